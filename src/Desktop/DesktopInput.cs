using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>One frame of mouse and keyboard, in the engine's terms.</summary>
public readonly record struct FrameInput(Vector2 Pointer, bool Held, float Wheel, bool Back, List<string> Keys, string Typed)
{
    public static FrameInput Idle => new(new Vector2(-1, -1), false, 0, false, new List<string>(), "");
}

public static class DesktopInput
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
    };

    public static FrameInput Read(Letterbox box)
    {
        var keys = new List<string>();
        foreach (var (key, name, repeats) in keyNames)
            if ((Raylib.IsKeyPressed(key) || (repeats && Raylib.IsKeyPressedRepeat(key))) && !keys.Contains(name))
                keys.Add(name);
        var typed = new StringBuilder();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 0x20 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) typed.Append(char.ConvertFromUtf32(cp));
        // Ctrl+V pastes: the window takes no composed input, so Japanese text arrives this way.
        if ((Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) && Raylib.IsKeyPressed(KeyboardKey.V))
            typed.Append(Raylib.GetClipboardText_() ?? "");
        var pointer = box.WindowToCanvas(Raylib.GetMousePosition());
        return new FrameInput(pointer, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove(),
                              Raylib.IsKeyPressed(KeyboardKey.Escape), keys, typed.ToString());
    }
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
