using System.Numerics;

namespace Game;

/// <summary>Lays blocks out one under another from a top edge: each call gives the next block's place (its offset
/// from the parent's top) and moves past it and the gap that follows.</summary>
public sealed class TopStack(float top)
{
    /// <summary>How far below the parent's top the next block starts.</summary>
    public float Y { get; private set; } = top;

    public Vector2 Next(float height, float gap, float x = 0)
    {
        var at = new Vector2(x, -Y);
        Y += height + gap;
        return at;
    }
}
