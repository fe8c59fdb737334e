using System.Diagnostics;
using System.Globalization;
using System.Text;
using Balance;
using Game;
using Game.Rules;
using Game.Rules.Simulation;

// The balance report: plays the year with several policies over many seeds with the rules alone and writes what a
// designer needs to know (clear rate, bankruptcy week, scores, money per week, each event's effect on the clear
// rate, the squares played) into docs/balance.md with its charts.
//   dotnet run -c Release --project tools/Balance -- [--seeds 10000] [--threads 6] [--k 3] [--horizon 6] [--docs docs]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
int seeds = Arg("--seeds", 10000), threads = Arg("--threads", 6), k = Arg("--k", 3), horizon = Arg("--horizon", 6);
int di = Array.IndexOf(args, "--docs");
string docs = di >= 0 && di + 1 < args.Length ? args[di + 1] : Path.Combine(Repo.Root(), "docs");
// The command as anyone would type it: where this run put its files is left out.
string command = "dotnet run -c Release --project tools/Balance -- " +
                 string.Join(' ', args.Where((a, i) => a != "--docs" && (i == 0 || args[i - 1] != "--docs")));

var sim = new Simulator();
var routes = new RouteTable(sim.Graph);
var catalog = Catalog.Default;
var futures = new Futures(sim, routes, catalog);
var policies = new (string Name, string Title, Func<long, IPolicy> Make)[]
{
    ("random", "random", s => new RandomPolicy(sim, s)),
    ("greedy", "greedy for money", s => new GreedyPolicy(routes, catalog, s)),
    ("careful", "careful with cash", s => new CarefulPolicy(routes, s)),
    ("lookahead", $"best of {k} sampled futures, {horizon} turns ahead, of the greedy policy's 4 best squares", s => new LookaheadPolicy(routes, futures, s, k, horizon)),
};

var results = new List<(string Name, string Title, Year[] Years, double Seconds)>();
foreach (var (name, title, make) in policies)
{
    var years = new Year[seeds];
    var clock = Stopwatch.StartNew();
    Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
    {
        var watch = new Watcher(make(i), sim.Graph);
        var r = sim.Play(i, watch);
        years[i] = watch.Finish(r);
    });
    clock.Stop();
    Console.WriteLine($"{name}: {seeds} years in {clock.Elapsed.TotalSeconds:F1} s, {100.0 * years.Count(y => y.Cleared) / seeds:F1} % cleared");
    results.Add((name, title, years, clock.Elapsed.TotalSeconds));
}

Report.Write(docs, command, seeds, results, catalog);
Console.WriteLine("wrote " + Path.Combine(docs, "balance.md"));

namespace Balance
{
    /// <summary>What one year did: its end, score, money after every turn, the random events it met (turn, id), where
    /// its routes ended and which projects it staffed.</summary>
    public sealed record Year(bool Cleared, int Turns, int Score, int RescueTurn, int[] Money, List<(int Turn, int Id)> Events,
        List<int> Squares, List<int> Projects, HashSet<(int Id, bool Other)> Regular, HashSet<(int Id, bool Other)> Random);

    /// <summary>Passes the policy's choices through and watches the company between turns: money, the random event
    /// the last turn picked (the history list changes with every pick) and the rescue.</summary>
    public sealed class Watcher(IPolicy inner, BoardGraph graph) : IPolicy
    {
        private readonly List<int> money = new();
        private readonly List<(int, int)> events = new();
        private readonly List<int> squares = new();
        private int[] history = [];
        private int turn, rescue;

        private void Observe(Company c)
        {
            if (turn > 0)
            {
                money.Add(c.money);
                var h = c.record.randomEventIdHistoryList;
                if (!h.SequenceEqual(history) && h.Count > 0) events.Add((turn, h[^1]));
                history = [.. h];
                if (rescue == 0 && !c.record.canRevival) rescue = turn;
            }
        }

        public int Slot(Company c, IReadOnlyList<int> faces)
        {
            Observe(c);
            turn++;
            return inner.Slot(c, faces);
        }

        public int Step(Company c, int square, int left, IReadOnlyList<int> directions)
        {
            int d = inner.Step(c, square, left, directions);
            if (left == 1) squares.Add(graph.Next(square, d));
            return d;
        }

        public int? Project(Company c, Game.MasterData.Town town, IReadOnlyList<Game.MasterData.Project> staffable) => inner.Project(c, town, staffable);

        public IReadOnlyList<int> Hires(Company c, IReadOnlyList<Character> candidates) => inner.Hires(c, candidates);

        public Year Finish(YearResult r)
        {
            Observe(r.Company);
            var rec = r.Company.record;
            var regular = new HashSet<(int, bool)>();
            foreach (var id in rec.achieveRegularDefaultEventList) regular.Add((id, false));
            foreach (var id in rec.achieveRegularOtherEventList) regular.Add((id, true));
            var random = new HashSet<(int, bool)>();
            foreach (var id in rec.achieveRandomDefaultEventList) random.Add((id, false));
            foreach (var id in rec.achieveRandomOtherEventList) random.Add((id, true));
            return new Year(r.End == TurnEnd.Clear, r.Turns, r.Score, rescue, [.. money], events, squares,
                r.Recording.turns.SelectMany(t => t.Projects).ToList(), regular, random);
        }
    }

    internal static class Repo
    {
        /// <summary>The repository's folder: the first one up from here that holds the solution.</summary>
        public static string Root()
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Sugoroku.slnx"))) return d.FullName;
            return Directory.GetCurrentDirectory();
        }
    }
}
