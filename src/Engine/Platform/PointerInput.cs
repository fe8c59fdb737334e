using System.Numerics;

namespace Engine;

/// <summary>The primary pointer in canvas coordinates (x right, y up, 0..720 x 0..1280), per frame.</summary>
public sealed class PointerInput
{
    public Vector2 Position { get; private set; }
    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public float Wheel { get; private set; }
    public Vector2 PressPosition { get; private set; }

    /// <summary>Feeds this frame's state; edges are derived from the previous frame.</summary>
    public void Set(Vector2 position, bool held, float wheel = 0)
    {
        PressedThisFrame = held && !Held;
        ReleasedThisFrame = !held && Held;
        if (PressedThisFrame) PressPosition = position;
        Held = held;
        Position = position;
        Wheel = wheel;
    }

    /// <summary>Back to no pointer at all (a fresh process).</summary>
    public void Reset()
    {
        Position = default; PressPosition = default; Held = false;
        PressedThisFrame = false; ReleasedThisFrame = false; Wheel = 0;
    }
}
