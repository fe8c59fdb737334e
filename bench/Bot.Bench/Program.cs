using System.Diagnostics;
using Game.Tests;
using Game.Tests.Bot;

// Games per second of the bot playing headless, and the process's peak memory.
// Run with: dotnet run -c Release --project bench/Bot.Bench -- [games] [--temp DIR]
// Or: ... -- --years [N] [--policy careful|random] [--threads 1,2,4,8]  or  -- --scaling [PAIRS] [--threads 8]
//     or  -- --rules-replay [N]
// Or: ... -- --quiet-weeks [games]  for the player's inputs per quiet week (with automatic messages off and on).
// (--temp puts the games' data folders under DIR, e.g. a RAM disk, to leave the disk's flush time out.)
if (args.Length > 0 && args[0] is "--years" or "--rules-replay" or "--block" or "--scaling")
{
    // The rules' simulator alone: turns and years per second on 1, 2, 4 and 8 threads, allocation per year, and
    // replays of recorded years per second (bench/simulator-compare.sh times it against an older copy of the rules).
    Game.Bench.Throughput.Run(args);
    return;
}
if (args.Length > 0 && args[0] == "--quiet-weeks")
{
    int quietGames = args.Length > 1 && int.TryParse(args[1], out var q) ? q : 5;
    Game.Bench.QuietWeeks.Run(quietGames, autoAdvance: false);
    Game.Bench.QuietWeeks.Run(quietGames, autoAdvance: true);
    return;
}

if (args.Length > 0 && args[0] == "--compare")
{
    // The rules' simulator against the bot through the scenes, in one run: games/s and allocation per game.
    int simGames = args.Length > 1 && int.TryParse(args[1], out var sg) ? sg : 5000;
    int botGames = args.Length > 2 && int.TryParse(args[2], out var bg) ? bg : 50;
    Game.Bench.Compare.Run(simGames, botGames);
    return;
}
if (args.Length > 0 && args[0] == "--replay")
{
    // Years played by the bot through the real scenes, replayed by the rules alone.
    int replayGames = args.Length > 1 && int.TryParse(args[1], out var rg) ? rg : 1000;
    Game.Bench.Compare.Replay(replayGames);
    return;
}

int games = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100;
int at = Array.IndexOf(args, "--temp");
string? temp = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
if (temp != null) Environment.SetEnvironmentVariable("TMPDIR", temp);

using (var warm = new GameHarness(seed: 1)) new GameBot(warm, new RandomPolicy(), 1).PlayGame();

var clock = Stopwatch.StartNew();
long frames = 0, actions = 0, projects = 0, bonuses = 0, hired = 0;
int weeks = 0;
var ends = new Dictionary<string, int>();
using (var h = new GameHarness(seed: 7))
{
    for (int g = 0; g < games; g++)
    {
        var r = new GameBot(h, new RandomPolicy { HireChance = 0.1 + 0.1 * (g % 5) }, 100 + g).PlayGame();
        frames += r.Frames;
        actions += r.Actions;
        projects += r.ProjectsPaid;
        bonuses += r.Bonuses;
        hired += r.Staff;
        weeks += r.Weeks;
        ends[r.End] = ends.GetValueOrDefault(r.End) + 1;
    }
}
clock.Stop();
var p = Process.GetCurrentProcess();
p.Refresh();
double s = clock.Elapsed.TotalSeconds;
Console.WriteLine($"{games} games in {s:F2} s: {games / s:F1} games/s, {weeks / s:F0} weeks/s, {frames / s:F0} frames/s");
Console.WriteLine($"{actions / (double)games:F0} actions and {frames / (double)games:F0} frames a game; " +
                  $"{projects / (double)games:F1} projects paid, {bonuses / (double)games:F2} goal bonuses, {hired / (double)games:F1} staff at the end");
Console.WriteLine($"ends: {string.Join(", ", ends.Select(e => $"{e.Key} {e.Value}"))}; data folders under {Path.GetTempPath()}");
Console.WriteLine($"peak working set {p.PeakWorkingSet64 / (1024.0 * 1024):F1} MiB, managed heap now {GC.GetTotalMemory(false) / (1024.0 * 1024):F1} MiB, " +
                  $"allocated {GC.GetTotalAllocatedBytes() / (1024.0 * 1024 * 1024):F2} GiB, gen2 collections {GC.CollectionCount(2)}");
