using Game.Tests.Bot;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Random legal years played through the real scenes, saved and continued at random points, reach after
/// every turn the state the rules alone reach from the same choices. DIFFERENTIAL_YEARS sets how many and
/// DIFFERENTIAL_SEED their seed; DIFFERENTIAL_PATHS names a file the covered paths are written to (the fault run,
/// scripts/differential.sh, runs 10,000 years this way).</summary>
[Collection(GameStateCollection.Name)]
public sealed class DifferentialTests(ITestOutputHelper output)
{
    [Fact]
    public void Random_years_through_the_scenes_match_the_rules_after_every_turn()
    {
        int years = int.TryParse(Environment.GetEnvironmentVariable("DIFFERENTIAL_YEARS"), out var n) && n > 0 ? n : 100;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("DIFFERENTIAL_SEED"), out var s) ? s : 2026;
        int first = int.TryParse(Environment.GetEnvironmentVariable("DIFFERENTIAL_FIRST"), out var f) ? f : 0;
        var run = DifferentialRun.Play(years, seed, first: first, progress: r =>
        {
            if (r.Years % 500 == 0) output.WriteLine($"{r.Years} years, {r.Diverged.Count} diverged, {r.Paths.Count} paths");
        });
        output.WriteLine($"{run.Years} years, {run.Turns} turns, {run.Continues} continues, {run.Stuck.Count} stuck: {run.Diverged.Count} diverged, {run.Paths.Count} distinct (square kind, event, result, end) paths");
        foreach (var d in run.Stuck.Take(20)) output.WriteLine("STUCK " + d);
        if (Environment.GetEnvironmentVariable("DIFFERENTIAL_PATHS") is { Length: > 0 } file) File.WriteAllLines(file, run.Paths.Order());
        foreach (var d in run.Diverged.Take(20)) output.WriteLine("DIVERGED " + d.Replace("\n", "\n  "));
        Assert.True(run.Diverged.Count == 0, string.Join("\n", run.Diverged.Take(3)));
        Assert.True(run.Stuck.Count == 0, string.Join("\n", run.Stuck.Take(3)));
        Assert.True(run.Continues > 0);
    }
}
