using System.Numerics;
using Engine;

namespace Game;

/// <summary>A short note that shows for a moment and fades ("セーブしました" after every save of the game). An
/// alert ("保存できませんでした" with its reason) uses the same place, larger, in red and for longer.</summary>
public sealed class Toast : Component
{
    public float holdSeconds = 1.2f;
    public float fadeSeconds = 0.4f;
    public float alertHoldSeconds = 5f;
    public Vector2 alertSize = new(440, 96);
    public Color alertColor = Palette.Danger;
    private float shownFor = float.MaxValue;
    private float hold;
    private Image? back;
    private Text? label;
    private RectTransform? rect;
    private Vector2 noteSize;
    private Color noteColor;

    /// <summary>True while the alert form is showing.</summary>
    public bool IsAlert { get; private set; }

    public string Content => label?.Content ?? "";

    public override void Awake()
    {
        back = GetComponent<Image>();
        label = Owner.GetComponentInChildren<Text>();
        rect = GetComponent<RectTransform>();
        noteSize = rect?.SizeDelta ?? Vector2.Zero;
        noteColor = back?.Color ?? Color.Clear;
        hold = holdSeconds;
        Apply(0);
    }

    public void Show(string text) => Present(text, alert: false);

    /// <summary>A note that must be read: it stays up longer and is not replaced by a plain note meanwhile.</summary>
    public void ShowAlert(string text) => Present(text, alert: true);

    private void Present(string text, bool alert)
    {
        if (!alert && IsAlert && IsShowing) return;
        IsAlert = alert;
        hold = alert ? alertHoldSeconds : holdSeconds;
        if (rect != null) rect.SizeDelta = alert ? alertSize : noteSize;
        if (back != null) back.Color = alert ? alertColor : noteColor;
        if (label != null) label.Content = text;
        shownFor = 0;
        Apply(1);
    }

    public bool IsShowing => shownFor < hold + fadeSeconds;

    public override void Update(float dt)
    {
        if (!IsShowing) return;
        Platform.RequestAnimationFrame(); // it stays still while held, then fades on its clock
        shownFor += dt;
        float a = shownFor <= hold ? 1 : Math.Max(0, 1 - (shownFor - hold) / fadeSeconds);
        Apply(a);
        if (!IsShowing) IsAlert = false;
    }

    private void Apply(float alpha)
    {
        if (back != null) back.Color = back.Color with { A = (IsAlert ? 0.97f : 0.85f) * alpha };
        if (label != null) label.Color = label.Color with { A = alpha };
    }
}
