using Engine;
using Game.Tests.Bot;

namespace Game.Tests;

/// <summary>A year played through the real scenes is recorded, and the rules alone replay it to the same end:
/// the adapters show the rules faithfully, and the record holds every choice that mattered.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ReplayTests
{
    [Fact]
    public void Bot_games_replay_to_the_same_score_money_and_staff()
    {
        using var h = new GameHarness(seed: 4242);
        for (int g = 0; g < 12; g++)
        {
            var r = new GameBot(h, new RandomPolicy { HireChance = 0.1 + 0.1 * (g % 5) }, 500 + g).PlayGame();
            var mismatch = ReplayCheck.Mismatch(r);
            Assert.True(mismatch == null, $"game {g}: {mismatch}");
        }
    }

    /// <summary>Left during a route (saved by the slot) or between turns (saved by the weekly advance).</summary>
    [Theory]
    [InlineData(SceneBuilders.SRouteSelect)]
    [InlineData(SceneBuilders.SSlot)]
    public void A_continued_year_records_on_from_its_save(string leaveIn)
    {
        using var h = new GameHarness(seed: 99);
        var bot = new GameBot(h, new RandomPolicy(), 3);
        string State() => SceneManager.Current?.FindComponent<GameController>()?.gameCtrlFsm?.CurrentState ?? "";
        h.StartNewGame();
        bot.PlayUntil(() => (YearLog.Current?.turns.Count ?? 0) >= 6 && State() == leaveIn);
        int turns = YearLog.Current!.turns.Count;
        h.Restart(seed: 5);
        h.ContinueGame();
        bot.PlayUntil(() => State() is SceneBuilders.SGameClear or SceneBuilders.SGameOver, maxActions: 20000);
        Assert.True(YearLog.Current!.turns.Count > turns);
        // No step of the turn is skipped, so nothing marks the turn continued.
        Assert.False(YearLog.Current.turns[turns - 1].Resumed);
        var mismatch = ReplayCheck.Mismatch(State() == SceneBuilders.SGameClear);
        Assert.True(mismatch == null, mismatch);
    }
}
