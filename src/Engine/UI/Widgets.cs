using System.Text;
using System.Numerics;

namespace Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FillMethod { None, Radial360, Horizontal }

/// <summary>Base of what draws in a UI rect.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>UI picture: sprite (or a plain rounded panel), tint, alpha and radial fill.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>0..1 of the full turn (radial) or width (horizontal).</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Radial fill runs clockwise from the top when true.</summary>
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
    /// <summary>Corner roundness of a plain panel (no sprite), 0..1.</summary>
    public float Roundness { get; set; }
    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderWidth { get; set; }
    /// <summary>Inner radius of a radial fill as a share of the outer one (a ring), 0 for a pie.</summary>
    public float RingInner { get; set; }
}

/// <summary>UI text with &lt;B&gt;..&lt;/B&gt; bold markup and line breaks.</summary>
public sealed class Text : Graphic
{
    private string content = "";
    public Text() { RaycastTarget = false; Color = Color.Black; }

    public string Content
    {
        get => content;
        set => content = value ?? "";
    }
    public float FontSize { get; set; } = 28;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Bold { get; set; }
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.25f;
    /// <summary>Whether &lt;B&gt; markup in the content is applied; off for texts from outside (players' nicknames),
    /// which are drawn exactly as written.</summary>
    public bool Markup { get; set; } = true;
    /// <summary>How many visible characters are drawn (the reveal effect sets it); -1 draws all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>Size the text wants at its font size, without wrapping.</summary>
    public Vector2 PreferredSize => Platform.TextMeasurer.Measure(content, FontSize);

    /// <summary>Sizes the rect to the preferred size ("the text box takes its preferred width and height").</summary>
    public void FitToPreferredSize()
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.SizeDelta = PreferredSize;
    }

    public string PlainText => Markup ? RichText.StripMarkup(content) : content;
}

/// <summary>Reveals a text character by character; progress 0..1.</summary>
public sealed class TextReveal : Component
{
    private Text? text;
    private float progress = 1f;
    public float CharactersPerSecond { get; set; } = 40f;

    /// <summary>The player's message speed for every reveal: a multiple of each reveal's own speed; infinity shows
    /// texts whole at once.</summary>
    public static float SpeedFactor { get; set; } = 1f;

    /// <summary>Share of the text shown, 0..1; setting it shows that much at once.</summary>
    public float Progress
    {
        get => progress;
        set
        {
            progress = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            Apply();
        }
    }

    public bool IsPlaying => progress < 1f;

    private Text? Target => text ??= GetComponent<Text>();

    public override void Awake() => Apply();

    public void Play() => Progress = float.IsPositiveInfinity(SpeedFactor) ? 1f : 0f;

    public void Complete() => Progress = 1f;

    public override void Update(float dt)
    {
        if (progress >= 1f) return;
        Platform.RequestAnimationFrame();
        int total = Target == null ? 0 : RichText.VisibleLength(Target.Content);
        float speed = CharactersPerSecond * SpeedFactor;
        Progress = total == 0 || float.IsPositiveInfinity(speed) ? 1f : progress + dt * speed / total;
    }

    private void Apply()
    {
        // Before it is attached (an initialiser setting Progress) there is nothing to show yet.
        if (!IsAttached) return;
        var t = Target;
        if (t == null) return;
        if (progress >= 1f) { t.MaxVisibleCharacters = -1; return; }
        t.MaxVisibleCharacters = (int)MathF.Floor(RichText.VisibleLength(t.Content) * progress);
    }
}

/// <summary>Anything that takes pointer presses.</summary>
public interface IPointerHandler
{
    bool Interactable { get; }
    void OnPointerDown(Vector2 p);
    void OnPointerDrag(Vector2 p, Vector2 delta);
    void OnPointerUp(Vector2 p, bool inside, bool dragged);
}

public sealed class Button : Component, IPointerHandler
{
    public bool Interactable { get; set; } = true;
    public Action? OnClick { get; set; }
    public bool IsPressed { get; private set; }
    public int ClickCount { get; private set; }

    public void SetOnClick(Action? action) => OnClick = action;

    /// <summary>Presses the button as a tap would, if it can be pressed.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        ClickCount++;
        AnyClicked?.Invoke(this);
        OnClick?.Invoke();
        return true;
    }

    /// <summary>Raised for every button pressed anywhere (a scene's click sound listens to it).</summary>
    public static event Action<Button>? AnyClicked;

    public void OnPointerDown(Vector2 p) => IsPressed = true;
    public void OnPointerDrag(Vector2 p, Vector2 delta) { }
    public void OnPointerUp(Vector2 p, bool inside, bool dragged)
    {
        IsPressed = false;
        if (inside && !dragged) Click();
    }
}

public sealed class Toggle : Component, IPointerHandler
{
    private bool isOn;
    public bool Interactable { get; set; } = true;
    public Action<bool>? OnValueChanged { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without calling the change handler.</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    public void OnPointerDown(Vector2 p) { }
    public void OnPointerDrag(Vector2 p, Vector2 delta) { }
    public void OnPointerUp(Vector2 p, bool inside, bool dragged)
    {
        if (inside && !dragged && Interactable) IsOn = !IsOn;
    }
}

public sealed class Slider : Component, IPointerHandler
{
    private float value;
    public bool Interactable { get; set; } = true;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public Action<float>? OnValueChanged { get; set; }

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (this.value == v) return;
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, MinValue, MaxValue);

    /// <summary>Share of the track filled, 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0;

    private void SetFromPointer(Vector2 p)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || !Interactable) return;
        var r = rt.GetRect();
        float t = r.Width <= 0 ? 0 : Math.Clamp((p.X - r.X) / r.Width, 0, 1);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    public void OnPointerDown(Vector2 p) => SetFromPointer(p);
    public void OnPointerDrag(Vector2 p, Vector2 delta) => SetFromPointer(p);
    public void OnPointerUp(Vector2 p, bool inside, bool dragged) { }
}

/// <summary>Vertical scroll view: the owner is the viewport (it clips), Content is the moving child.</summary>
public sealed class ScrollView : Component, IPointerHandler
{
    public SceneObject? Content { get; set; }
    public bool Interactable => true;
    public float Scroll { get; private set; }
    public float WheelStep { get; set; } = 60;

    public float MaxScroll
    {
        get
        {
            // Lay the list out first, so rows added this frame count before its LateUpdate.
            Content?.GetComponent<VerticalLayout>()?.Arrange();
            var view = GetComponent<RectTransform>();
            var content = Content?.GetComponent<RectTransform>();
            if (view == null || content == null) return 0;
            return Math.Max(0, content.GetRect().Height - view.GetRect().Height);
        }
    }

    public void ScrollToTop() => SetScroll(0);

    public void SetScroll(float value)
    {
        Scroll = Math.Clamp(value, 0, MaxScroll);
        if (Content != null) Content.LocalPosition = new Vector3(Content.LocalPosition.X, Scroll, 0);
    }

    public void ScrollBy(float delta) => SetScroll(Scroll + delta);

    public override void LateUpdate(float dt) => SetScroll(Scroll);

    public void OnPointerDown(Vector2 p) { }
    public void OnPointerDrag(Vector2 p, Vector2 delta) => ScrollBy(delta.Y);
    public void OnPointerUp(Vector2 p, bool inside, bool dragged) { }
}

/// <summary>A one-line text field. The caret sits between characters (runes); Left, Right, Home and End move it,
/// Ctrl+A selects everything (the next key replaces or deletes it), Backspace and Delete remove the character
/// before or after the caret. <see cref="Placeholder"/> shows, dimmed, while the field is empty and is never part
/// of its value.</summary>
public sealed class InputField : Component, IPointerHandler
{
    /// <summary>The names of the editing keys the field takes while it has the keyboard.</summary>
    public const string HomeKey = "Home", EndKey = "End", DeleteKey = "Delete", SelectAllKey = "SelectAll";

    private string text = "";
    private int caret;

    public bool Interactable { get; set; } = true;
    /// <summary>The value; setting it puts the caret at its end and clears the selection.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            caret = Runes(text).Count;
            AllSelected = false;
        }
    }
    /// <summary>Shown dimmed while the value is empty (what the field is for, or the default it stands for).</summary>
    public string Placeholder { get; set; } = "";
    /// <summary>Where typing goes, in runes from the start.</summary>
    public int Caret
    {
        get => Math.Clamp(caret, 0, Runes(text).Count);
        set => caret = Math.Clamp(value, 0, Runes(text).Count);
    }
    /// <summary>Ctrl+A marked the whole value.</summary>
    public bool AllSelected { get; private set; }
    /// <summary>Most characters (runes) the field takes; 0 or less means no limit.</summary>
    public int CharacterLimit { get; set; } = 16;
    public bool Focused { get; set; }
    public Action<string>? OnEndEdit { get; set; }
    public Action<string>? OnValueChanged { get; set; }

    private static List<string> Runes(string s) => s.EnumerateRunes().Select(r => r.ToString()).ToList();

    public void OnPointerDown(Vector2 p) { }
    public void OnPointerDrag(Vector2 p, Vector2 delta) { }
    public void OnPointerUp(Vector2 p, bool inside, bool dragged)
    {
        if (inside && Interactable) UiEventSystem.Focus(this);
    }

    private void Replace(List<string> runes, int newCaret)
    {
        var before = text;
        text = string.Concat(runes);
        caret = newCaret;
        AllSelected = false;
        if (text != before) OnValueChanged?.Invoke(text);
    }

    /// <summary>Removes the selection, if any; true when something was selected.</summary>
    private bool DropSelection(List<string> runes)
    {
        if (!AllSelected) return false;
        runes.Clear();
        caret = 0;
        AllSelected = false;
        return true;
    }

    public void Type(string chars)
    {
        var runes = Runes(text);
        DropSelection(runes);
        int at = Math.Clamp(caret, 0, runes.Count);
        foreach (var rune in chars.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (CharacterLimit > 0 && runes.Count >= CharacterLimit) break;
            runes.Insert(at++, rune.ToString());
        }
        Replace(runes, at);
    }

    public void Backspace()
    {
        var runes = Runes(text);
        if (DropSelection(runes)) { Replace(runes, 0); return; }
        int at = Math.Clamp(caret, 0, runes.Count);
        if (at == 0) return;
        runes.RemoveAt(at - 1);
        Replace(runes, at - 1);
    }

    public void Delete()
    {
        var runes = Runes(text);
        if (DropSelection(runes)) { Replace(runes, 0); return; }
        int at = Math.Clamp(caret, 0, runes.Count);
        if (at >= runes.Count) return;
        runes.RemoveAt(at);
        Replace(runes, at);
    }

    public void SelectAll() => AllSelected = text.Length > 0;

    /// <summary>Moves the caret; a selection ends at the side moved to.</summary>
    public void MoveCaret(int to)
    {
        AllSelected = false;
        Caret = to;
    }

    /// <summary>The frame's keys while the field has the keyboard; the editing keys it used are taken out of the
    /// frame, so nothing else (moving the focus, pressing a button) acts on them too.</summary>
    public void HandleKeys(KeyboardInput keys)
    {
        if (keys.IsPressed(SelectAllKey)) { SelectAll(); keys.Consume(SelectAllKey); }
        if (keys.TypedText.Length > 0) Type(keys.TypedText);
        (string Key, Action Act)[] editing =
        [
            ("Backspace", Backspace), (DeleteKey, Delete), (HomeKey, () => MoveCaret(0)), (EndKey, () => MoveCaret(Runes(text).Count)),
            ("Left", () => MoveCaret(AllSelected ? 0 : Caret - 1)), ("Right", () => MoveCaret(AllSelected ? Runes(text).Count : Caret + 1)),
        ];
        foreach (var (key, act) in editing)
        {
            if (!keys.IsPressed(key)) continue;
            act();
            keys.Consume(key);
        }
    }

    public void Submit()
    {
        Focused = false;
        AllSelected = false;
        OnEndEdit?.Invoke(Text);
    }
}
