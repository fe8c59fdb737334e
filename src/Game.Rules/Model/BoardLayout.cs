using System.Numerics;

namespace Game;

public enum SquareKind { Town, Job, Employ }

/// <summary>One square of the board as laid out: grid cell, kind and what the kind needs.</summary>
public sealed record SquarePlan(string Id, int Column, int Row, SquareKind Kind, int TownId, string[] Jobs, bool Start)
{
    /// <summary>World position of the square's centre. Every square of a row (or column) is computed from the
    /// same integer, so squares meant to be in line have bit-identical coordinates.</summary>
    public Vector3 Position => new(Column * BoardLayout.Spacing, Row * BoardLayout.Spacing, 0);
}

/// <summary>The board of the game scene. Squares in one line are neighbours across any gap, so the layout gives
/// every grid line at most one street, and a street meets another only at a square. The streets are also
/// written out below; the board test checks them against the neighbour rule, and the roads are drawn from them.</summary>
public static class BoardLayout
{
    /// <summary>One grid step in world units.</summary>
    public const float Spacing = 0.8f;

    public static readonly SquarePlan[] Squares =
    {
        Town("Ikebukuro", -6, 12, 8),
        Job("Job01", -4, 12, "Designer"),
        Town("Otemachi", 0, 12, 9),
        Employ("Employ01", 3, 12),
        Job("Job02", 5, 12, "Programmer", "Secretary"),
        Town("Akihabara", 8, 12, 7),
        Job("Job03", 0, 10, "Programmer"),
        Job("Job04", 5, 10, "Evangelist"),
        Employ("Employ02", 8, 10),
        Employ("Employ03", -6, 9),
        Job("Job05", 5, 7, "Sales"),
        Employ("Employ04", 8, 7),
        Town("Shinjuku", -6, 6, 3),
        Job("Job06", -3, 6, "Sales", "Secretary"),
        Town("Marunouchi", 0, 6, 4),
        Job("Job07", 2, 4, "Designer", "Evangelist"),
        Employ("Employ05", 5, 4),
        Town("Roppongi", 8, 4, 5),
        Employ("Employ06", -6, 3),
        Job("Job08", -3, 3, "Programmer", "Sales"),
        Job("Job09", 0, 3, "Secretary"),
        Employ("Employ07", 2, 1),
        Job("Job10", 5, 1, "Programmer"),
        Employ("Employ08", 8, 1),
        Town("Shibuya", -6, 0, 2),
        Employ("Employ09", -3, 0),
        Employ("Start", 0, 0, start: true),
        Job("Job11", 0, -2, "Programmer"),
        Employ("Employ10", 2, -2),
        Employ("Employ11", 5, -2),
        Town("Gotanda", -6, -4, 10),
        Job("Job12", -3, -4, "Secretary", "PartTimeJob"),
        Job("Job13", 0, -4, "Designer"),
        Town("Toyosu", 2, -4, 1),
        Job("Job14", 5, -4, "Evangelist"),
        Town("Shinagawa", 8, -4, 6),
        Employ("Employ12", -6, -7),
        Job("Job15", -2, -7, "Sales"),
        Job("Job16", 2, -7, "Programmer", "Designer"),
        Employ("Employ13", 5, -7),
    };

    /// <summary>The streets, each a run of squares along one grid line (west to east, or south to north).</summary>
    public static readonly string[][] Streets =
    {
        // east-west
        new[] { "Ikebukuro", "Job01", "Otemachi", "Employ01", "Job02", "Akihabara" },
        new[] { "Job03", "Job04", "Employ02" },
        new[] { "Job05", "Employ04" },
        new[] { "Shinjuku", "Job06", "Marunouchi" },
        new[] { "Job07", "Employ05", "Roppongi" },
        new[] { "Employ06", "Job08", "Job09" },
        new[] { "Employ07", "Job10", "Employ08" },
        new[] { "Shibuya", "Employ09", "Start" },
        new[] { "Job11", "Employ10", "Employ11" },
        new[] { "Gotanda", "Job12", "Job13", "Toyosu", "Job14", "Shinagawa" },
        new[] { "Employ12", "Job15", "Job16", "Employ13" },
        // south-north
        new[] { "Employ12", "Gotanda", "Shibuya", "Employ06", "Shinjuku", "Employ03", "Ikebukuro" },
        new[] { "Job12", "Employ09", "Job08", "Job06" },
        new[] { "Job13", "Job11", "Start", "Job09", "Marunouchi", "Job03", "Otemachi" },
        new[] { "Job16", "Toyosu", "Employ10", "Employ07", "Job07" },
        new[] { "Employ13", "Job14", "Employ11", "Job10", "Employ05", "Job05", "Job04", "Job02" },
        new[] { "Shinagawa", "Employ08", "Roppongi", "Employ04", "Employ02", "Akihabara" },
    };

    /// <summary>Every road as a pair of square ids.</summary>
    public static IEnumerable<(string From, string To)> Roads =>
        Streets.SelectMany(s => s.Zip(s.Skip(1), (a, b) => (a, b)));

    public static SquarePlan Get(string id) => Squares.First(s => s.Id == id);

    private static SquarePlan Town(string id, int column, int row, int townId) =>
        new(id, column, row, SquareKind.Town, townId, Array.Empty<string>(), false);

    private static SquarePlan Job(string id, int column, int row, params string[] jobs) =>
        new(id, column, row, SquareKind.Job, 0, jobs, false);

    private static SquarePlan Employ(string id, int column, int row, bool start = false) =>
        new(id, column, row, SquareKind.Employ, 0, Array.Empty<string>(), start);
}
