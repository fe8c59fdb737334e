using Game.MasterData;

namespace Game.Rules.Simulation;

/// <summary>Where a count can walk from a square without turning back, as (end square, steps to get there), one route
/// per end square; built once for the board and shared by every policy, so choosing a route costs no allocation.</summary>
public sealed class RouteTable
{
    public readonly record struct Route(int End, int[] Steps);

    private readonly Route[][][] routes;   // [square][count] → routes
    public BoardGraph Graph { get; }
    public int StartSquare { get; }

    public RouteTable(BoardGraph graph, int maxCount = 6)
    {
        Graph = graph;
        StartSquare = Array.FindIndex(BoardLayout.Squares, s => s.Start);
        routes = new Route[graph.Count][][];
        var path = new int[maxCount];
        for (int sq = 0; sq < graph.Count; sq++)
        {
            routes[sq] = new Route[maxCount + 1][];
            for (int n = 0; n <= maxCount; n++)
            {
                var found = new List<Route>();
                Walk(sq, 0, 0, n, path, found);
                // One route per end square (the first found): where the piece stops is all that the turn decides.
                routes[sq][n] = found.DistinctBy(r => r.End).ToArray();
            }
        }
        anyCount = new Route[graph.Count][];
        anyCountFace = new int[graph.Count][];
        for (int sq = 0; sq < graph.Count; sq++)
        {
            var seen = new HashSet<int>();
            var ends = new List<Route>();
            var counts = new List<int>();
            for (int n = 1; n <= maxCount; n++)
                foreach (var r in routes[sq][n])
                    if (seen.Add(r.End)) { ends.Add(r); counts.Add(n); }
            anyCount[sq] = [.. ends];
            anyCountFace[sq] = [.. counts];
        }
    }

    private readonly Route[][] anyCount;
    private readonly int[][] anyCountFace;

    /// <summary>Every end square that some count from 1 to the table's largest reaches from <paramref name="square"/>,
    /// once, with the smallest such count (<paramref name="counts"/>) and a route of that length.</summary>
    public Route[] FromAnyCount(int square, out int[] counts)
    {
        counts = anyCountFace[square];
        return anyCount[square];
    }

    /// <summary>The end squares of exactly <paramref name="count"/> steps from <paramref name="square"/>, each with a route.</summary>
    public Route[] From(int square, int count) =>
        count >= 0 && count < routes[square].Length ? routes[square][count] : [];

    private void Walk(int sq, int last, int depth, int n, int[] path, List<Route> found)
    {
        if (depth == n)
        {
            found.Add(new Route(sq, path[..n]));
            return;
        }
        for (int d = 1; d <= 4; d++)
        {
            int next = Graph.Next(sq, d);
            if (next < 0 || d == BoardGraph.Opposite(last)) continue;
            path[depth] = d;
            Walk(next, d, depth + 1, n, path, found);
        }
    }
}

/// <summary>A policy that picks the slot's number and the whole route at once, by a score of where the route ends,
/// then walks it. Ties are broken by a noise source of its own (never the company's), so the rules' draws stay the
/// rules'.</summary>
public abstract class PlanningPolicy : IPolicy
{
    protected readonly RouteTable routes;
    private readonly List<int> hires = new();
    private int[] plan = [];
    private int planStep;
    /// <summary>Where the piece stands (the policy walks every route, so it knows).</summary>
    public int Square { get; set; }

    // The turn's score of each end square, worked out once however many routes end there.
    private readonly double[] values;
    private readonly int[] valueTurn;
    private int turn;

    protected PlanningPolicy(RouteTable routes, long seed)
    {
        this.routes = routes;
        noise = (ulong)seed * 0x9E3779B97F4A7C15UL | 1;
        Square = routes.StartSquare;
        values = new double[routes.Graph.Count];
        valueTurn = new int[routes.Graph.Count];
    }

    /// <summary>The squares of the board, in graph order.</summary>
    protected static readonly SquarePlan[] board = BoardLayout.Squares;

    /// <summary>How much the policy wants to end the route on <paramref name="square"/>; higher is better.</summary>
    protected abstract double Value(Company c, int square);

    private ulong noise;

    /// <summary>A tie-breaker below 0.001: a xorshift of the policy's own, cheaper than a fair draw, which a
    /// tie-breaker does not need.</summary>
    private double Noise()
    {
        ulong x = noise;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        noise = x;
        return (x >> 11) * (1.0 / (1UL << 53)) * 1e-3;
    }

    /// <summary>Called once before the turn's routes are scored, for what every score of the turn shares.</summary>
    protected virtual void BeginTurn(Company c) { }

    public virtual int Slot(Company c, IReadOnlyList<int> faces)
    {
        BeginTurn(c);
        turn++;
        double best = double.NegativeInfinity;
        int bestFace = faces[0];
        int[] bestSteps = [];
        if (ReferenceEquals(faces, Game.Rules.Slot.Faces))
        {
            // The game's reel has every count from 1 to 6: each square it can reach is scored once.
            var ends = routes.FromAnyCount(Square, out var counts);
            for (int i = 0; i < ends.Length; i++)
            {
                double v = Value(c, ends[i].End) + Noise();
                if (v > best) { best = v; bestFace = counts[i]; bestSteps = ends[i].Steps; }
            }
            Choose(bestSteps);
            return bestFace;
        }
        for (int f = 0; f < faces.Count; f++)
        {
            int face = faces[f];
            foreach (var r in routes.From(Square, face))
            {
                if (valueTurn[r.End] != turn)
                {
                    values[r.End] = Value(c, r.End);
                    valueTurn[r.End] = turn;
                }
                // A little noise, so equal squares share the play.
                double v = values[r.End] + Noise();
                if (v > best) { best = v; bestFace = face; bestSteps = r.Steps; }
            }
        }
        Choose(bestSteps);
        return bestFace;
    }

    /// <summary>Every end square the slot's faces can reach this turn, with one route there and the policy's score
    /// of it (no noise), for a player that weighs the options itself and then <see cref="Follow"/>s one.</summary>
    public List<(int Face, RouteTable.Route Route, double Value)> Options(Company c, IReadOnlyList<int> faces)
    {
        BeginTurn(c);
        var options = new List<(int, RouteTable.Route, double)>();
        var seen = new HashSet<int>();
        for (int f = 0; f < faces.Count; f++)
            foreach (var r in routes.From(Square, faces[f]))
                if (seen.Add(r.End)) options.Add((faces[f], r, Value(c, r.End)));
        return options;
    }

    /// <summary>Walks these steps from the next call of <see cref="Step"/> on.</summary>
    public void Follow(int[] steps) => Choose(steps);

    /// <summary>Walks these steps from the next call of <see cref="Step"/> on.</summary>
    protected void Choose(int[] steps)
    {
        plan = steps;
        planStep = 0;
    }

    public int Step(Company c, int square, int left, IReadOnlyList<int> directions)
    {
        int d = planStep < plan.Length ? plan[planStep++] : directions[0];
        Square = routes.Graph.Next(square, d);
        return d;
    }

    /// <summary>The best-paying project that can be staffed, taken one after the other while any is left.</summary>
    public virtual int? Project(Company c, Town town, IReadOnlyList<Project> staffable)
    {
        Project? best = null;
        foreach (var p in staffable)
            if (best == null || p.money > best.money) best = p;
        return best?.id;
    }

    public IReadOnlyList<int> Hires(Company c, IReadOnlyList<Character> candidates)
    {
        hires.Clear();
        int payroll = c.Payroll();
        int staff = c.characterList.Count;
        for (int i = 0; i < candidates.Count; i++)
        {
            int salary = candidates[i].job.Salary;
            if (!Hire(c, candidates[i], payroll + salary, staff + 1)) continue;
            hires.Add(i);
            payroll += salary;
            staff++;
        }
        return hires;
    }

    /// <summary>Whether to hire the candidate, given the monthly payroll and head count with him.</summary>
    protected abstract bool Hire(Company c, Character candidate, int payrollWith, int staffWith);

    protected static int FreeCount(Company c)
    {
        int free = 0;
        foreach (var e in c.characterList)
            if (c.CanAsignByCharacterId(e.id)) free++;
        return free;
    }

    private static readonly string[] kinds = ["Programmer", "Sales", "Secretary", "Designer", "Evangelist", "PartTimeJob"];
    private static readonly int[][] squareKinds = BoardLayout.Squares
        .Select(s => s.Jobs.Select(j => Array.IndexOf(kinds, j)).Where(k => k >= 0).Distinct().ToArray()).ToArray();
    private readonly int[] belowTop = new int[6];

    /// <summary>Counts, per job kind, the employees a level-up would still raise (see <see cref="LevelUps"/>).</summary>
    protected void CountLevelUps(Company c)
    {
        Array.Clear(belowTop);
        foreach (var e in c.characterList)
            if (e.job.level < 5 && Array.IndexOf(kinds, e.jobTypeName) is var k and >= 0) belowTop[k]++;
    }

    /// <summary>How many employees the Job square's level-up would help, as counted by <see cref="CountLevelUps"/>.</summary>
    protected int LevelUps(int square)
    {
        int n = 0;
        foreach (var k in squareKinds[square]) n += belowTop[k];
        return n;
    }
}

/// <summary>Careful with cash: works with the staff it has, hires only while three months of salaries stay covered,
/// and sends free staff to towns. Cheap to run: it asks the rules nothing beyond the ledger.</summary>
public sealed class CarefulPolicy(RouteTable routes, long seed) : PlanningPolicy(routes, seed)
{
    private int free, cushion;

    protected override void BeginTurn(Company c)
    {
        free = FreeCount(c);
        cushion = c.money - 3 * c.Payroll();
        CountLevelUps(c);
    }

    protected override double Value(Company c, int square)
    {
        var plan = board[square];
        switch (plan.Kind)
        {
            case SquareKind.Town: return free == 0 ? 0 : 2 + free;
            case SquareKind.Job: return 1 + 0.3 * LevelUps(square);
            default:
                return cushion > 200 && c.characterList.Count < 12 ? 3 : 0.5;
        }
    }

    protected override bool Hire(Company c, Character candidate, int payrollWith, int staffWith) =>
        staffWith <= 12 && c.money > 3 * payrollWith;
}

/// <summary>Greedy for money: goes where the best-paying project can be staffed now, and hires whoever the cash
/// covers for a month.</summary>
public sealed class GreedyPolicy(RouteTable routes, Project[][] projects, long seed) : PlanningPolicy(routes, seed)
{
    public GreedyPolicy(RouteTable routes, Catalog catalog, long seed) : this(routes, ProjectsBySquare(catalog), seed) { }

    /// <summary>The projects of each square's town (none for the other squares), to share among many policies.</summary>
    public static Project[][] ProjectsBySquare(Catalog catalog) => BoardLayout.Squares
        .Select(s => s.Kind == SquareKind.Town ? catalog.ProjectsOfTown(s.TownId) : []).ToArray();

    protected override void BeginTurn(Company c) => CountLevelUps(c);

    protected override double Value(Company c, int square)
    {
        var plan = board[square];
        switch (plan.Kind)
        {
            case SquareKind.Town:
                int best = 0;
                foreach (var p in projects[square])
                    if (p.money > best && c.CanStaff(p)) best = p.money;
                return best / 50.0;
            case SquareKind.Job: return 0.5 + 0.2 * LevelUps(square);
            default: return c.money > 2 * c.Payroll() ? 2 : 0.2;
        }
    }

    protected override bool Hire(Company c, Character candidate, int payrollWith, int staffWith) => c.money > payrollWith;
}
