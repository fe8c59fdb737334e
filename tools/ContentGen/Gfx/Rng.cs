namespace ContentGen.Gfx;

/// <summary>A small seeded generator so that every run draws the same scatter.</summary>
public sealed class Rng(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) / 16777216f;

    public float Range(float a, float b) => a + (b - a) * Next();

    public int Int(int lo, int hiExclusive) => lo + (int)(NextUInt() % (uint)(hiExclusive - lo));

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];
}
