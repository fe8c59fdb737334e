using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>One frame of mouse and keyboard, in the engine's terms.</summary>
public readonly record struct FrameInput(Vector2 Pointer, bool Held, float Wheel, bool Back, List<string> Keys, string Typed, Vector2 Scroll = default)
{
    public static FrameInput Idle => new(new Vector2(-1, -1), false, 0, false, new List<string>(), "");
}

/// <summary>Mouse and keyboard gathered after every poll of the window's events, so nothing that happened
/// between two frames is lost: each press and release becomes its own engine tick, keys come from raylib's
/// queue of presses rather than from the level once a frame.</summary>
public sealed class DesktopInput
{
    private static readonly (KeyboardKey key, string name, bool repeats)[] keyNames =
    {
        (KeyboardKey.Space, "Space", false),
        (KeyboardKey.Enter, "Enter", false),
        (KeyboardKey.KpEnter, "Enter", false),
        (KeyboardKey.Escape, "Escape", false),
        (KeyboardKey.Backspace, "Backspace", true),
        (KeyboardKey.Up, "Up", true),
        (KeyboardKey.Down, "Down", true),
        (KeyboardKey.Left, "Left", true),
        (KeyboardKey.Right, "Right", true),
        (KeyboardKey.Home, InputField.HomeKey, false),
        (KeyboardKey.End, InputField.EndKey, false),
        (KeyboardKey.Delete, InputField.DeleteKey, true),
        (KeyboardKey.Tab, "Tab", true),
        (KeyboardKey.PageUp, "PagePrev", false),
        (KeyboardKey.PageDown, "PageNext", false),
    };

    private readonly List<string> keys = new();
    private readonly StringBuilder typed = new();
    private float wheel;
    private bool back;
    private bool moved;
    private bool modifier;
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool held;

    /// <summary>The gamepads, read at every poll with the keyboard.</summary>
    internal GamepadInput Pads { get; init; } = new();
    private readonly System.Diagnostics.Stopwatch padClock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Where the mouse is in the window (replaced in tests).</summary>
    internal Func<Vector2> Mouse { get; init; } = Raylib.GetMousePosition;

    /// <summary>The window's size changed since the last frame.</summary>
    public bool Resized { get; private set; }

    /// <summary>Something came in since the last frame (a button, a key, text, the wheel, a drag).</summary>
    public bool HasInput => keys.Count > 0 || typed.Length > 0 || wheel != 0 || back || moved || modifier || WindowEvents.HasPending
        || Pads.Active || Pads.HasPending;

    /// <summary>Reads what the poll just made known. raylib forgets its key queue at the next poll, so this runs
    /// after each one.</summary>
    public void AfterPoll()
    {
        WindowEvents.AfterPoll();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // Ctrl+V pastes: the window takes no composed input, so Japanese text arrives this way.
            if ((KeyboardKey)k == KeyboardKey.V && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)))
                typed.Append(Raylib.GetClipboardText_() ?? "");
            // Ctrl+A selects the text of the field being edited.
            if ((KeyboardKey)k == KeyboardKey.A && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
                && !keys.Contains(InputField.SelectAllKey))
                keys.Add(InputField.SelectAllKey);
            // F11 and Alt+Enter switch the window to fullscreen and back; that Enter presses nothing in the game.
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if ((KeyboardKey)k == KeyboardKey.F11 || (alt && (KeyboardKey)k is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                if (!keys.Contains(WindowMode.ToggleKey)) keys.Add(WindowMode.ToggleKey);
                continue;
            }
            AddKey((KeyboardKey)k, repeat: false);
            // Ctrl is also the fast-forward key: its press wakes a resting window.
            if ((KeyboardKey)k is KeyboardKey.LeftControl or KeyboardKey.RightControl) modifier = true;
        }
        foreach (var (key, _, repeats) in keyNames)
            if (repeats && Raylib.IsKeyPressedRepeat(key)) AddKey(key, repeat: true);
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 0x20 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) typed.Append(char.ConvertFromUtf32(cp));
        wheel += Raylib.GetMouseWheelMove();
        // Only a drag changes anything: the mouse moving with no button down shows nothing.
        var mouse = Mouse();
        if (mouse != lastMouse) { moved |= held || WindowEvents.HasPending; lastMouse = mouse; }
        if (Raylib.IsWindowResized()) Resized = true;
        Pads.Poll(padClock.Elapsed.TotalSeconds);
    }

    private void AddKey(KeyboardKey key, bool repeat)
    {
        foreach (var (k, name, repeats) in keyNames)
        {
            if (k != key || (repeat && !repeats)) continue;
            var n = name == "Tab" && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) ? FocusNavigator.BackTabKey : name;
            if (!keys.Contains(n)) keys.Add(n);
            if (name == "Escape") back = true;
        }
    }

    /// <summary>The engine ticks for this frame: one per button press or release that came in (in order), or
    /// one with the pointer where it is. Keys, text and the wheel go with the first.</summary>
    public List<FrameInput> TakeFrame(Letterbox box)
    {
        var result = new List<FrameInput>();
        var events = WindowEvents.Take();
        var pointer = box.WindowToCanvas(Mouse());
        var k = new List<string>(keys);
        var (padKeys, scroll) = Pads.Take();
        foreach (var pk in padKeys)
            if (!k.Contains(pk)) k.Add(pk);
        bool b = back || padKeys.Contains("Escape");
        string t = typed.ToString();
        if (events.Count == 0)
            result.Add(new FrameInput(pointer, held, wheel, b, k, t, scroll));
        for (int i = 0; i < events.Count; i++)
        {
            held = events[i].Down;
            var at = box.WindowToCanvas(events[i].WindowPosition);
            result.Add(i == 0 ? new FrameInput(at, held, wheel, b, k, t, scroll) : new FrameInput(at, held, 0, false, new List<string>(), ""));
        }
        keys.Clear();
        typed.Clear();
        wheel = 0;
        back = false;
        moved = false;
        modifier = false;
        Resized = false;
        return result;
    }

    /// <summary>A tick with nothing new: the pointer stays where and as it is.</summary>
    public FrameInput Continue(Letterbox box) =>
        new(box.WindowToCanvas(Mouse()), held, 0, false, new List<string>(), "");
}

/// <summary>Where the canvas sits in the window: scaled to fit, centred, black bars around.</summary>
public readonly record struct Letterbox(float X, float Y, float Scale)
{
    public static Letterbox Fit(int windowW, int windowH, int canvasW, int canvasH)
    {
        float s = Math.Min(windowW / (float)canvasW, windowH / (float)canvasH);
        if (s <= 0) s = 1;
        return new Letterbox((windowW - canvasW * s) / 2, (windowH - canvasH * s) / 2, s);
    }

    /// <summary>Window pixel (rows down) to canvas point (y up).</summary>
    public Vector2 WindowToCanvas(Vector2 p) =>
        new((p.X - X) / Scale, Platform.ScreenHeight - (p.Y - Y) / Scale);
}
