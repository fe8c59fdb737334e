using System.Numerics;
using Engine;

namespace Game;

/// <summary>Black full-screen overlay that fades every scene in and fades out before the next scene loads.
/// The state is static so a fade-out in one scene hands its darkness to the next scene's fade-in.</summary>
public sealed class FadeManager : Component
{
    private static Canvas? fadeCanvas;
    private static Image? fadeImage;
    private static float alpha;
    private static bool isFadeIn;
    private static bool isFadeOut;
    private static float fadeTime = 0.2f;
    private static int nextScene = 1;

    public static float Alpha => alpha;
    public static bool IsFadeIn => isFadeIn;
    public static bool IsFadeOut => isFadeOut;
    public static bool IsFading => isFadeIn || isFadeOut;
    public static int NextScene => nextScene;
    public static float FadeTime { get => fadeTime; set => fadeTime = value; }
    public static Canvas? FadeCanvas => fadeCanvas;

    public static void FadeIn()
    {
        if (NeedsInit()) Init();
        fadeImage!.Color = new Color(0, 0, 0, 1);
        isFadeIn = true;
    }

    public static void FadeOut(int n)
    {
        // A scene this build does not have is logged and the current one stays, rather than fading into nothing.
        if (!SceneManager.IsRegistered(n))
        {
            Debug.LogWarning("scene " + n + " is not in this build");
            return;
        }
        if (NeedsInit()) Init();
        nextScene = n;
        fadeImage!.Color = new Color(0, 0, 0, 0);
        fadeCanvas!.Enabled = true;
        isFadeOut = true;
    }

    private static bool NeedsInit() =>
        fadeCanvas == null || fadeImage == null || fadeCanvas.IsDestroyed || fadeCanvas.Owner.Scene != SceneManager.Current;

    public static void Init()
    {
        var scene = SceneManager.Current ?? throw new InvalidOperationException("no scene to fade");
        var canvasObject = scene.Create("CanvasFade");
        fadeCanvas = canvasObject.AddComponent(new Canvas { SortOrder = 100, BlocksRaycasts = true });
        canvasObject.AddComponent<FadeManager>();
        var imageObject = scene.Create("ImageFade", canvasObject);
        imageObject.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(SystemManager.screenWidth, SystemManager.screenHeight));
        fadeImage = imageObject.AddComponent(new Image { Color = new Color(0, 0, 0, 0), RaycastTarget = true });
    }

    public override void Update(float dt)
    {
        if (fadeImage == null || fadeCanvas == null) return;
        if (isFadeIn)
        {
            alpha -= dt / fadeTime;
            if (alpha <= 0)
            {
                isFadeIn = false;
                alpha = 0;
                fadeCanvas.Enabled = false;
            }
            fadeImage.Color = new Color(0, 0, 0, alpha);
        }
        else if (isFadeOut)
        {
            alpha += dt / fadeTime;
            if (alpha >= 1)
            {
                isFadeOut = false;
                alpha = 1;
                SceneManager.LoadScene(nextScene);
            }
            fadeImage.Color = new Color(0, 0, 0, alpha);
        }
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void ResetStatics()
    {
        fadeCanvas = null; fadeImage = null; alpha = 0; isFadeIn = false; isFadeOut = false; fadeTime = 0.2f; nextScene = 1;
    }
}

/// <summary>Makes the picture on the same object pulse between transparent and opaque.</summary>
public sealed class Blinker : Component
{
    public float speed = 1f;
    private Image? image;
    private float time;

    public override void Start() => image = GetComponent<Image>();

    public override void Update(float dt)
    {
        if (image == null) return;
        time += dt * 5f * speed;
        image.Color = image.Color with { A = MathF.Sin(time) * 0.5f + 0.5f };
    }
}

/// <summary>A marker with no behaviour; scenes use it to tag objects drawn later in their canvas.</summary>
public sealed class IncrementRenderQueue : Component { }

/// <summary>Flow step that switches objects on, then others off, and ends at once. Empty entries are skipped.</summary>
public sealed class ChangeActive : IFlowStep
{
    public const int enabledSize = 1;
    public const int disabledSize = 1;
    public SceneObject?[] enabledArr = new SceneObject?[enabledSize];
    public SceneObject?[] disabledArr = new SceneObject?[disabledSize];

    public bool Done => true;
    public string Describe() => "ChangeActive";
    public void Enter(FlowMachine machine) => new ChangeActiveStep(enabledArr, disabledArr).Enter(machine);
    public void Update(FlowMachine machine, float dt) { }
    public void OnTap(FlowMachine machine) { }
}

/// <summary>Flow step that shows the whole of a revealing text at once and ends.</summary>
public sealed class ToCompleteTypefaceProgress : IFlowStep
{
    public TextReveal? target;
    public bool Done => true;
    public string Describe() => "ToCompleteTypefaceProgress";
    public void Enter(FlowMachine machine) => new CompleteRevealStep(() => target).Enter(machine);
    public void Update(FlowMachine machine, float dt) { }
    public void OnTap(FlowMachine machine) { }
}
