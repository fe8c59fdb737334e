using System.Text;
using Game.Tests.Bot;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Whole games played by the bot through the real scenes, by taps only, with the rules checked weekly.</summary>
[Collection(GameStateCollection.Name)]
public sealed class BotTests(ITestOutputHelper output)
{
    /// <summary>(calendar?, other?, id) of every event seen by the runs so far in this process.</summary>
    private static readonly HashSet<(bool, bool, int)> reached = new();

    /// <summary>The distinct (event, result) pairs the save record has seen.</summary>
    public static IEnumerable<(bool Regular, bool Other, int Id)> SeenPairs() =>
        GameData.achieveRegularDefaultEventList.Select(id => (true, false, id))
            .Concat(GameData.achieveRegularOtherEventList.Select(id => (true, true, id)))
            .Concat(GameData.achieveRandomDefaultEventList.Select(id => (false, false, id)))
            .Concat(GameData.achieveRandomOtherEventList.Select(id => (false, true, id)));

    /// <summary>Games run in runs of several in one data folder, so later games start with the previous game's
    /// staff to take over.</summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 50)]
    [InlineData(2, 50)]
    [InlineData(3, 50)]
    public void Bot_plays_whole_games_without_breaking_a_rule(int run, int games)
    {
        var ends = new Dictionary<string, int>();
        var summary = new StringBuilder();
        using var h = new GameHarness(seed: 1000 + run);
        for (int g = 0; g < games; g++)
        {
            int seed = run * 1000 + g;
            var policy = new RandomPolicy { HireChance = 0.1 + 0.5 * (g % 5) / 4.0 };
            GameResult r;
            try { r = new GameBot(h, policy, seed).PlayGame(); }
            catch (Exception e) { throw new Exception($"game {g} of run {run} (bot seed {seed}) failed: {e.Message}", e); }
            ends[r.End] = ends.GetValueOrDefault(r.End) + 1;
            summary.AppendLine($"game {g}: {r.End} at {r.Year}/{r.Month}/{r.Week}, money {r.Money}, staff {r.Staff}, weeks {r.Weeks}, " +
                               $"projects {r.ProjectsPaid}, bonuses {r.Bonuses}, rescues {r.Rescues}, events {r.Events}, frames {r.Frames}");
            Assert.True(r.End == SceneBuilders.SGameOver || (r.Year, r.Month, r.Week) == (2, 4, 1), $"game {g} ended early: {r}");
            Assert.True(r.End == SceneBuilders.SGameClear || r.Rescues == 1, $"game {g} went bankrupt without its rescue: {r}");
        }
        output.WriteLine(summary.ToString());
        output.WriteLine(string.Join(", ", ends.Select(e => $"{e.Key} {e.Value}")));
        var pairs = SeenPairs().ToList();
        lock (reached) reached.UnionWith(pairs);
        output.WriteLine($"events: {pairs.Count} distinct (event, result) pairs seen in this run, {reached.Count} over the runs so far");
        // Events happen: a run of whole years meets a good part of the booklet.
        Assert.True(pairs.Count >= 30, $"only {pairs.Count} pairs seen in {games} games");
    }
}
