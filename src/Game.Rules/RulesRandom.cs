namespace Game.Rules;

/// <summary>Uniform integers in [min, max): the one source of every draw that changes the game.</summary>
public interface IRulesRandom
{
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>A small seedable generator (PCG32) whose whole state is one number, so a game's draws can be
/// replayed anywhere and its position saved beside the game. The output never depends on the runtime's own
/// generator, which may change between versions.</summary>
public sealed class RulesRandom : IRulesRandom
{
    private const ulong multiplier = 6364136223846793005UL;
    private const ulong increment = 1442695040888963407UL;
    private ulong state;

    public RulesRandom(long seed)
    {
        state = 0;
        Next();
        state += unchecked((ulong)seed);
        Next();
    }

    private RulesRandom() { }

    /// <summary>A generator that continues exactly from a saved <see cref="State"/>.</summary>
    public static RulesRandom FromState(ulong state) => new() { state = state };

    /// <summary>The generator's position; <see cref="FromState"/> resumes from it.</summary>
    public ulong State => state;

    /// <summary>How many numbers were drawn since it was made (a cheap check that two runs drew alike).</summary>
    public long Draws { get; private set; }

    private uint Next()
    {
        ulong old = state;
        state = unchecked(old * multiplier + increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        Draws++;
        // The span of two ints fits in 32 bits, so 32-bit division does: 2^32 mod span is (2^32 − span) mod span.
        uint span = (uint)((long)maxExclusive - minInclusive);
        // Rejection keeps every value equally likely whatever the span: a draw at or above the last whole multiple
        // of the span below 2^32 is drawn again.
        uint rest = (0u - span) % span;
        uint r;
        do r = Next(); while (rest != 0 && r >= 0u - rest);
        return (int)(minInclusive + (long)(r % span));
    }
}
