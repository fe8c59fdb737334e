using Engine;

namespace Game;

/// <summary>A scene's music and its button click: the music loops on the music group, every button press
/// plays the click on the effects group.</summary>
public sealed class SceneSound : Component
{
    private AudioSource? bgm;
    private AudioSource? click;

    public static SceneSound AddTo(Scene scene)
    {
        var o = scene.Create("SceneSound");
        var bgmSource = o.AddComponent(new AudioSource { Clip = Resources.Load<AudioClip>("Sound/BGM"), Loop = true, MixerGroup = "BGMVolume" });
        var clickObject = new SceneObject("ClickSound", o);
        var clickSource = clickObject.AddComponent(new AudioSource { Clip = Resources.Load<AudioClip>("Sound/Click"), MixerGroup = "SEVolume" });
        var s = o.AddComponent<SceneSound>();
        s.bgm = bgmSource;
        s.click = clickSource;
        return s;
    }

    public override void Awake() => Button.AnyClicked += OnClick;
    public override void Start() => bgm?.Play();
    public override void OnDestroy() => Button.AnyClicked -= OnClick;

    private void OnClick(Button b)
    {
        if (b.Name != "TapArea") click?.Play();
    }
}
