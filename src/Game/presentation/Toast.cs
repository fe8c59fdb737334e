using Engine;

namespace Game;

/// <summary>A short note that shows for a moment and fades ("セーブしました" after every save of the game).</summary>
public sealed class Toast : Component
{
    public float holdSeconds = 1.2f;
    public float fadeSeconds = 0.4f;
    private float shownFor = float.MaxValue;
    private Image? back;
    private Text? label;

    public override void Awake()
    {
        back = GetComponent<Image>();
        label = Owner.GetComponentInChildren<Text>();
        Apply(0);
    }

    public void Show(string text)
    {
        if (label != null) label.Content = text;
        shownFor = 0;
        Apply(1);
    }

    public bool IsShowing => shownFor < holdSeconds + fadeSeconds;

    public override void Update(float dt)
    {
        if (!IsShowing) return;
        Platform.RequestAnimationFrame(); // it stays still while held, then fades on its clock
        shownFor += dt;
        float a = shownFor <= holdSeconds ? 1 : Math.Max(0, 1 - (shownFor - holdSeconds) / fadeSeconds);
        Apply(a);
    }

    private void Apply(float alpha)
    {
        if (back != null) back.Color = back.Color with { A = 0.85f * alpha };
        if (label != null) label.Color = label.Color with { A = alpha };
    }
}
