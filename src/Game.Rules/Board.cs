namespace Game.Rules;

/// <summary>The board as a graph: two squares are neighbours when they lie exactly on one horizontal or vertical
/// line, and the neighbour in a direction is the nearest one along it (1 up, 2 right, 3 down, 4 left). Built once
/// from the squares' positions; ties keep the squares' order.</summary>
public sealed class BoardGraph
{
    private readonly int[] next;

    public BoardGraph(IReadOnlyList<(float X, float Y)> positions)
    {
        Count = positions.Count;
        next = new int[Count * 4];
        for (int i = 0; i < Count; i++)
            for (int d = 1; d <= 4; d++)
                next[i * 4 + d - 1] = Find(positions, i, d);
    }

    public int Count { get; }

    /// <summary>The graph of the game's board, squares in <see cref="BoardLayout.Squares"/> order.</summary>
    public static BoardGraph FromLayout() =>
        new(BoardLayout.Squares.Select(s => (s.Position.X, s.Position.Y)).ToArray());

    /// <summary>The neighbour of square <paramref name="from"/> in a direction, or −1 when there is none (or the
    /// direction is not 1–4).</summary>
    public int Next(int from, int direction) =>
        from < 0 || from >= Count || direction < 1 || direction > 4 ? -1 : next[from * 4 + direction - 1];

    public static int Opposite(int direction) => direction switch { 1 => 3, 3 => 1, 2 => 4, 4 => 2, _ => 0 };

    private static int Find(IReadOnlyList<(float X, float Y)> p, int from, int direction)
    {
        var c = p[from];
        int best = -1;
        for (int i = 0; i < p.Count; i++)
        {
            var s = p[i];
            bool candidate = direction switch
            {
                1 => s.X == c.X && s.Y > c.Y,
                2 => s.Y == c.Y && s.X > c.X,
                3 => s.X == c.X && s.Y < c.Y,
                _ => s.Y == c.Y && s.X < c.X,
            };
            if (!candidate) continue;
            if (best < 0) { best = i; continue; }
            var b = p[best];
            bool nearer = direction switch
            {
                1 => s.Y < b.Y,
                2 => s.X < b.X,
                3 => s.Y > b.Y,
                _ => s.X > b.X,
            };
            if (nearer) best = i;
        }
        return best;
    }
}

/// <summary>The progress slot's reel as the rules see it: the numbers on its tiles. A stop can land on any tile.</summary>
public static class Slot
{
    /// <summary>The numbers of the game's reel, one tile each.</summary>
    public static readonly int[] Faces = [1, 2, 3, 4, 5, 6];

    /// <summary>Whether the reel of a turn can give this number (the tutorial's reel shows one number only).</summary>
    public static bool CanGive(int count, int? tutorialValue = null) =>
        tutorialValue is int v ? count == v : Array.IndexOf(Faces, count) >= 0;
}
