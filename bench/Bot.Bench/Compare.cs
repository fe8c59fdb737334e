/*
 * Run passes each kind of game to Measure as a callback, all simulator games first and then all
 * bot games, and turns the raw totals into rates and ratios. Replay works apart from that: it
 * plays bot games only, hands each result to ReplayCheck and counts those without a mismatch. Both
 * report on the console and return nothing, so a caller can't tell a mismatch from a clean run.
 */
using System.Diagnostics;
using Game.Rules;
using Game.Rules.Simulation;
using Game.Tests;
using Game.Tests.Bot;

namespace Game.Bench;

/// <summary>The simulator and the bot measured side by side on one thread, and the replay check of bot games.</summary>
public static class Compare
{
    public static void Run(int simGames, int botGames)
    {
        var sim = new Simulator();
        // Warm both paths so the first games do not pay for the JIT.
        for (int i = 0; i < 50; i++) sim.Play(i, new Game.Rules.Simulation.RandomPolicy(sim, i));
        using (var warm = new GameHarness(seed: 1)) new GameBot(warm, new Game.Tests.Bot.RandomPolicy(), 1).PlayGame();

        var (simSeconds, simBytes, simTurns, simClears) = Measure(simGames, g =>
        {
            var r = sim.Play(g, new Game.Rules.Simulation.RandomPolicy(sim, g));
            return (r.Turns, r.End == TurnEnd.Clear);
        });
        Console.WriteLine($"simulator: {simGames} games in {simSeconds:F2} s = {simGames / simSeconds:F0} games/s, " +
                          $"{simBytes / (double)simGames / 1024:F1} KiB allocated a game, {simTurns / (double)simGames:F1} turns a game, {simClears} cleared");

        using var h = new GameHarness(seed: 7);
        var (botSeconds, botBytes, botTurns, botClears) = Measure(botGames, g =>
        {
            // HireChance runs through 0.1, 0.2, 0.3, 0.4 and 0.5 as g grows, then starts over, so
            // the averages cover thrifty and eager hiring alike.
            var r = new GameBot(h, new Game.Tests.Bot.RandomPolicy { HireChance = 0.1 + 0.1 * (g % 5) }, 100 + g).PlayGame();
            return (r.Weeks, r.End == SceneBuilders.SGameClear);
        });
        Console.WriteLine($"UI bot:    {botGames} games in {botSeconds:F2} s = {botGames / botSeconds:F2} games/s, " +
                          $"{botBytes / (double)botGames / (1024 * 1024):F1} MiB allocated a game, {botTurns / (double)botGames:F1} weeks a game, {botClears} cleared");
        // With 5000 simulator games in 2 s and 50 bot games in 10 s, this is 2500 / 5 = 500.
        double speed = simGames / simSeconds / (botGames / botSeconds);
        // Bot over simulator, the reverse of the speed ratio, so that both figures are above 1
        // when the simulator does better.
        double memory = botBytes / (double)botGames / (simBytes / (double)simGames);
        Console.WriteLine($"simulator vs bot: {speed:F0}x the games per second, {memory:F0}x less allocation per game");
    }

    /// <summary>
    /// The allocation counter covers the calling thread alone, so play must do its work on that
    /// thread for Bytes to be complete.
    /// </summary>
    private static (double Seconds, long Bytes, long Turns, int Clears) Measure(int games, Func<int, (int Turns, bool Clear)> play)
    {
        long turns = 0;
        int clears = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int g = 0; g < games; g++)
        {
            var (t, clear) = play(g);
            turns += t;
            if (clear) clears++;
        }
        clock.Stop();
        return (clock.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - before, turns, clears);
    }

    public static void Replay(int games)
    {
        int same = 0, clears = 0;
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        // Runs of 50 games in one data folder, so later games take over the previous game's staff.
        for (int run = 0; run * 50 < games; run++)
        {
            using var h = new GameHarness(seed: 9000 + run);
            // With 120 games the runs cover 0–49, 50–99 and 100–119; Math.Min cuts the last one
            // short.
            for (int g = run * 50; g < Math.Min(games, (run + 1) * 50); g++)
            {
                var r = new GameBot(h, new Game.Tests.Bot.RandomPolicy { HireChance = 0.1 + 0.1 * (g % 5) }, 20000 + g).PlayGame();
                var mismatch = ReplayCheck.Mismatch(r);
                // A null mismatch means the replay agreed; otherwise the text says what differed.
                if (mismatch == null) same++;
                else failures.Add($"game {g}: {mismatch}");
                if (r.End == SceneBuilders.SGameClear) clears++;
            }
        }
        Console.WriteLine($"replay: {same} of {games} bot games replayed by the rules to the same score, money and staff " +
                          $"({clears} cleared, {games - clears} bankrupt) in {clock.Elapsed.TotalSeconds:F0} s");
        foreach (var f in failures.Take(5)) Console.WriteLine(f);
    }
}
