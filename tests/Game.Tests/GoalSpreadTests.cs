using Engine;
using Game.MasterData;

namespace Game.Tests;

/// <summary>The first quarter's goal of new games started from the title spreads over the whole table: a seed with
/// little entropy, or a goal left over from the last game, would put them all in one town.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GoalSpreadTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly GameHarness h = new(seed: 5);
    public void Dispose() => h.Dispose();

    [Fact]
    public void New_games_from_the_title_draw_their_first_goal_from_every_town()
    {
        // GOAL_SPREAD_GAMES=1000 runs the long check; the ordinary run keeps it short.
        int games = int.TryParse(Environment.GetEnvironmentVariable("GOAL_SPREAD_GAMES"), out var n) && n > 0 ? n : 150;
        var projects = ProjectMaster.Load().projects;
        var byTown = new Dictionary<int, int>();
        for (int i = 0; i < games; i++)
        {
            h.Load(GameApp.TitleScene);
            h.Driver.RunUntil(() => !FadeManager.IsFading, 120, "the title");
            h.Driver.Tap("StartButton");
            h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.GameScene && h.State == SceneBuilders.SQuarterReportAtStart, 300, "the first goal");
            int town = projects.First(p => p.id == GameData.goalProjectId).townId;
            byTown[town] = byTown.GetValueOrDefault(town) + 1;
        }
        // Pearson's chi-square against the table's share of each town (9 degrees of freedom: 27.9 is p = 0.001).
        double chi = projects.GroupBy(p => p.townId).Sum(g =>
        {
            double expected = games * (double)g.Count() / projects.Length;
            double seen = byTown.GetValueOrDefault(g.Key);
            return (seen - expected) * (seen - expected) / expected;
        });
        var spread = string.Join(" ", byTown.OrderBy(x => x.Key).Select(x => x.Key + ":" + x.Value));
        output.WriteLine($"{games} games, chi-square {chi:F1}: {spread}");
        Assert.True(chi < 27.9, $"chi-square {chi:F1} over {games} games: {spread}");
        Assert.Equal(projects.Select(p => p.townId).Distinct().Count(), byTown.Count);
    }
}
