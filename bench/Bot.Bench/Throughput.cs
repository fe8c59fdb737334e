using System.Diagnostics;
using System.Globalization;
using Game.Rules;
using Game.Rules.Simulation;

namespace Game.Bench;

/// <summary>The rules' simulator alone: years and turns per second on one or more threads, allocation per year, and
/// replays of recorded years per second. Uses the rules' public operations only, so bench/simulator-compare.sh can
/// build the same file against an older copy of the rules and time both in one run.</summary>
public static class Throughput
{
    public readonly record struct Block(int Threads, long Years, long Turns, double Seconds, long Bytes, long Clears)
    {
        public double YearsPerSecond => Years / Seconds;
        public double TurnsPerSecond => Turns / Seconds;
        /// <summary>Turns per second as whole 48-turn years.</summary>
        public double FullYearsPerSecond => Turns / 48.0 / Seconds;
        public double KiBPerYear => Bytes / 1024.0 / Years;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"threads {Threads}: {Years} years, {Turns / (double)Years:F1} turns a year, {YearsPerSecond:F0} years/s, " +
            $"{TurnsPerSecond:F0} turns/s = {FullYearsPerSecond:F0} full 48-turn years/s, {KiBPerYear:F2} KiB allocated a year, " +
            $"{100.0 * Clears / Years:F1} % cleared");
    }

    /// <summary>Plays <paramref name="yearsPerThread"/> years on each of <paramref name="threads"/> threads at once.</summary>
    public static Block Years(Simulator sim, RouteTable routes, string policy, int yearsPerThread, int threads, long firstSeed = 0)
    {
        var turns = new long[threads];
        var bytes = new long[threads];
        var clears = new long[threads];
        using var start = new Barrier(threads + 1);
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            int me = t;
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < yearsPerThread; i++)
                {
                    long seed = firstSeed + (long)i * threads + me;
                    var r = sim.Play(seed, Make(sim, routes, policy, seed));
                    turns[me] += r.Turns;
                    if (r.End == TurnEnd.Clear) clears[me]++;
                }
                bytes[me] = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            workers[t].Start();
        }
        start.SignalAndWait();
        var clock = Stopwatch.StartNew();
        foreach (var w in workers) w.Join();
        clock.Stop();
        return new Block(threads, (long)yearsPerThread * threads, turns.Sum(), clock.Elapsed.TotalSeconds, bytes.Sum(), clears.Sum());
    }

    public static IPolicy Make(Simulator sim, RouteTable routes, string policy, long seed) => policy switch
    {
        "random" => new RandomPolicy(sim, seed),
        "careful" => new CarefulPolicy(routes, seed),
        _ => throw new ArgumentException("policies: careful, random"),
    };

    /// <summary>Replays recorded years, each as the server would: from the text, and from the parsed recording.</summary>
    public static (double FromText, double Parsed, double KiBPerReplay) Replays(Simulator sim, List<string> texts, int rounds)
    {
        var parsed = texts.Select(YearRecording.Parse).ToList();
        var clock = Stopwatch.StartNew();
        for (int k = 0; k < rounds; k++)
            foreach (var t in texts) sim.Replay(YearRecording.Parse(t));
        double fromText = rounds * texts.Count / clock.Elapsed.TotalSeconds;
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (int k = 0; k < rounds; k++)
            foreach (var r in parsed) sim.Replay(r);
        double fromParsed = rounds * texts.Count / clock.Elapsed.TotalSeconds;
        double kib = (GC.GetAllocatedBytesForCurrentThread() - before) / 1024.0 / (rounds * texts.Count);
        return (fromText, fromParsed, kib);
    }

    public static List<string> Record(Simulator sim, RouteTable routes, int years, long firstSeed = 1_000_000) =>
        Enumerable.Range(0, years).Select(i => sim.Play(firstSeed + i, new CarefulPolicy(routes, firstSeed + i)).Recording.Write()).ToList();

    /// <summary>Prints the state hashes of the simulator's golden test (tests/Game.Rules.Tests), as the rules this file
    /// is built against make them: built against an older copy of the rules, it shows what those gave.</summary>
    public static void Golden()
    {
        var sim = new Simulator();
        var routes = new RouteTable(sim.Graph);
        IPolicy Policy(string name, long seed) => name == "random" ? new RandomPolicy(sim, seed) : new CarefulPolicy(routes, seed);
        static ulong YearHash(YearResult r)
        {
            ulong h = 14695981039346656037UL;
            foreach (var t in r.TurnHashes!) h = (h ^ t) * 1099511628211UL;
            return h;
        }
        foreach (var p in new[] { "random", "careful" })
            foreach (var seed in new long[] { 0, 1, 2, 3, 5, 8, 13, 21, 34, 55, 89, 144, 233, 377, 610, 987, 20261225 })
                Console.WriteLine($"        {{ \"{p}\", {seed}, 0x{YearHash(sim.Play(seed, Policy(p, seed), hashes: true)):X16}UL }},");
        var record = new CompanyRecord();
        ulong chain = 14695981039346656037UL;
        for (long seed = 0; seed < 40; seed++)
            chain = (chain ^ YearHash(sim.Play(seed, Policy(seed % 2 == 0 ? "random" : "careful", seed), record, hashes: true))) * 1099511628211UL;
        Console.WriteLine($"chain 0x{chain:X16}UL");
    }

    /// <summary>The command line: <c>--years N [--policy careful|random] [--threads 1,2,4,8]</c>,
    /// <c>--scaling PAIRS [--threads 8] [--years N]</c> (one thread against N in alternating blocks),
    /// <c>--rules-replay N</c>, or <c>--block N</c> (one line of figures for the comparison script).</summary>
    public static void Run(string[] args)
    {
        int Arg(string name, int fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
        }
        if (args.Contains("--golden"))
        {
            Golden();
            return;
        }
        string policy = Array.IndexOf(args, "--policy") is var p and >= 0 && p + 1 < args.Length ? args[p + 1] : "careful";
        var sim = new Simulator();
        var routes = new RouteTable(sim.Graph);
        // Warm up: the JIT's tiers and the tables' first use stay out of the figures.
        Years(sim, routes, policy, 3000, 1, firstSeed: 900_000);

        if (args.Contains("--block"))
        {
            int n = Arg("--block", 20000);
            var b = Years(sim, routes, policy, n, 1);
            var texts = Record(sim, routes, 500);
            var replay = Replays(sim, texts, Math.Max(1, n / 2000));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"block years/s {b.YearsPerSecond:F0} turns/s {b.TurnsPerSecond:F0} full/s {b.FullYearsPerSecond:F0} " +
                $"kib/year {b.KiBPerYear:F2} replays/s {replay.Parsed:F0} text-replays/s {replay.FromText:F0} clear% {100.0 * b.Clears / b.Years:F1}"));
            return;
        }
        if (args.Contains("--rules-replay"))
        {
            int n = Arg("--rules-replay", 1000);
            var texts = Record(sim, routes, n);
            Replays(sim, texts, 1);
            var r = Replays(sim, texts, 5);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay of {n} recorded years ({policy} policy): {r.Parsed:F0} replays/s parsed, {r.FromText:F0} replays/s from the text, {r.KiBPerReplay:F2} KiB a replay"));
            return;
        }
        if (args.Contains("--scaling"))
        {
            // One thread and N threads in alternating blocks, so a load that comes and goes hits both.
            int pairs = Arg("--scaling", 5), n = Arg("--threads", 8), per = Arg("--years", 8000);
            var ratios = new List<double>();
            for (int i = 0; i < pairs; i++)
            {
                var single = Years(sim, routes, policy, per, 1);
                var many = Years(sim, routes, policy, per, n);
                ratios.Add(many.TurnsPerSecond / single.TurnsPerSecond);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"pair {i + 1}: 1 thread {single.FullYearsPerSecond:F0} full years/s, {n} threads {many.FullYearsPerSecond:F0} full years/s = {ratios[^1]:F2}x"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n} threads against one: {ratios.Average():F2}x (pairs {ratios.Min():F2}..{ratios.Max():F2}) on {Environment.ProcessorCount} cores"));
            return;
        }
        int years = Arg("--years", 20000);
        int ti = Array.IndexOf(args, "--threads");
        var threads = ti >= 0 && ti + 1 < args.Length ? args[ti + 1].Split(',').Select(int.Parse).ToArray() : [1, 2, 4, 8];
        Console.WriteLine($"{policy} policy, {years} years per thread");
        Block? one = null;
        foreach (var t in threads)
        {
            var b = Years(sim, routes, policy, years, t);
            one ??= t == 1 ? b : null;
            string scale = one is { } o && t > 1 ? string.Create(CultureInfo.InvariantCulture, $" ({b.TurnsPerSecond / o.TurnsPerSecond:F2}x one thread)") : "";
            Console.WriteLine(b + scale);
        }
    }
}
