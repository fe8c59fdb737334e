using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>Gamepads turned into the engine's keys: the d-pad and the left stick are the arrows (they move the
/// focus, or step the route), A is Enter (press, stop the reel), B is Escape (back), Start opens the menu, the
/// shoulders turn tabs and pages, X takes the last step back, the right stick scrolls lists and the map. Pads
/// are looked for at every poll, so one plugged in while the game runs is used at once, and one pulled out
/// simply stops counting: nothing waits for a pad.</summary>
public sealed class GamepadInput
{
    public const int MaxPads = 4;
    /// <summary>How far a stick must lean to count as a direction, and how far before it scrolls.</summary>
    public const float StickThreshold = 0.5f, ScrollDeadZone = 0.2f;
    /// <summary>A held direction repeats after this long, then at this interval.</summary>
    public const double RepeatDelay = 0.4, RepeatInterval = 0.12;
    /// <summary>Canvas pixels a fully leant right stick scrolls per second.</summary>
    public const float ScrollSpeed = 1400f;
    /// <summary>The key that tells the focus a pad is in use, so the first press already acts on the focused control.</summary>
    public const string PadKey = "Pad";

    private static readonly (GamepadButton Button, string Key)[] buttons =
    {
        (GamepadButton.RightFaceDown, "Enter"),
        (GamepadButton.RightFaceRight, "Escape"),
        (GamepadButton.RightFaceLeft, "Backspace"),
        (GamepadButton.MiddleRight, "Menu"),
        (GamepadButton.LeftTrigger1, "PagePrev"),
        (GamepadButton.RightTrigger1, "PageNext"),
    };

    private static readonly string[] directions = ["Up", "Down", "Left", "Right"];

    private readonly bool[,] wasDown = new bool[MaxPads, buttons.Length];
    private readonly double[,] heldSince = new double[MaxPads, 4];
    private readonly double[,] lastRepeat = new double[MaxPads, 4];
    private readonly bool[] present = new bool[MaxPads];
    private readonly List<string> keys = new();
    private Vector2 scroll;
    private double lastPoll = double.NaN;

    /// <summary>The pad's source (raylib; replaced in tests).</summary>
    internal Func<int, bool> Available { get; init; } = pad => Raylib.IsGamepadAvailable(pad);
    internal Func<int, GamepadButton, bool> Down { get; init; } = (pad, button) => Raylib.IsGamepadButtonDown(pad, button);
    internal Func<int, GamepadAxis, float> Axis { get; init; } = Raylib.GetGamepadAxisMovement;

    /// <summary>Pads seen at the last poll.</summary>
    public int Connected => present.Count(p => p);

    /// <summary>A pad pressed something or leans a stick (the window must not rest).</summary>
    public bool Active { get; private set; }

    /// <summary>Reads every pad after a poll of the window's events; <paramref name="now"/> in seconds.</summary>
    public void Poll(double now)
    {
        double dt = double.IsNaN(lastPoll) ? 0 : Math.Clamp(now - lastPoll, 0, 0.1);
        lastPoll = now;
        Active = false;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Available(pad))
            {
                // A pad that went away lets go of everything it held.
                if (present[pad]) Forget(pad);
                continue;
            }
            present[pad] = true;
            for (int b = 0; b < buttons.Length; b++)
            {
                bool down = Down(pad, buttons[b].Button);
                if (down && !wasDown[pad, b]) Add(buttons[b].Key);
                wasDown[pad, b] = down;
            }
            float lx = Axis(pad, GamepadAxis.LeftX), ly = Axis(pad, GamepadAxis.LeftY);
            bool[] held =
            [
                Down(pad, GamepadButton.LeftFaceUp) || ly < -StickThreshold,
                Down(pad, GamepadButton.LeftFaceDown) || ly > StickThreshold,
                Down(pad, GamepadButton.LeftFaceLeft) || lx < -StickThreshold,
                Down(pad, GamepadButton.LeftFaceRight) || lx > StickThreshold,
            ];
            for (int d = 0; d < 4; d++)
            {
                if (!held[d]) { heldSince[pad, d] = double.NaN; continue; }
                Active = true;
                if (double.IsNaN(heldSince[pad, d]))
                {
                    heldSince[pad, d] = now;
                    lastRepeat[pad, d] = now;
                    Add(directions[d]);
                }
                else if (now - heldSince[pad, d] >= RepeatDelay && now - lastRepeat[pad, d] >= RepeatInterval)
                {
                    lastRepeat[pad, d] = now;
                    Add(directions[d]);
                }
            }
            float rx = Axis(pad, GamepadAxis.RightX), ry = Axis(pad, GamepadAxis.RightY);
            var lean = new Vector2(Math.Abs(rx) > ScrollDeadZone ? rx : 0, Math.Abs(ry) > ScrollDeadZone ? ry : 0);
            if (lean != Vector2.Zero)
            {
                Active = true;
                // Stick down (positive) brings what is below into view: the canvas's y runs up.
                scroll += new Vector2(lean.X, lean.Y) * ScrollSpeed * (float)dt;
            }
        }
    }

    private void Forget(int pad)
    {
        present[pad] = false;
        for (int b = 0; b < buttons.Length; b++) wasDown[pad, b] = false;
        for (int d = 0; d < 4; d++) heldSince[pad, d] = double.NaN;
    }

    private void Add(string key)
    {
        Active = true;
        if (!keys.Contains(key)) keys.Add(key);
        if (!keys.Contains(PadKey)) keys.Add(PadKey);
    }

    /// <summary>The keys pressed on any pad since the last frame, and how far to scroll (canvas pixels, x right,
    /// y down the list).</summary>
    public (List<string> Keys, Vector2 Scroll) Take()
    {
        var result = (new List<string>(keys), scroll);
        keys.Clear();
        scroll = Vector2.Zero;
        return result;
    }

    public bool HasPending => keys.Count > 0 || scroll != Vector2.Zero;

    public GamepadInput()
    {
        for (int p = 0; p < MaxPads; p++)
            for (int d = 0; d < 4; d++) heldSince[p, d] = double.NaN;
    }
}
