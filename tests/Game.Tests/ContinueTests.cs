using Game.Rules;
using Game.Rules.Simulation;
using Game.Tests.Bot;

namespace Game.Tests;

/// <summary>Continuing a saved game enters the step of the turn the save was written at, so the year goes on exactly
/// as it would have without stopping; saves of the released build still load.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ContinueTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "release-save", name);

    /// <summary>Written by the released build: in the middle of a turn, during the weekly advance's summary (the
    /// month changed, so its report was due), and on the route after the slot.</summary>
    [Theory]
    [InlineData("after-advance", SceneBuilders.SMonthlyReport)]
    [InlineData("after-slot", SceneBuilders.SRouteSelect)]
    public void A_save_of_the_released_build_continues_at_its_step_and_plays_on_as_the_rules_do(string name, string state)
    {
        using var h = new GameHarness(seed: 5);
        foreach (var file in new[] { SaveData.FileName, YearLog.FileName })
            File.Copy(Path.Combine(Fixture(name), file), Path.Combine(h.DataFolder, file));
        var expect = File.ReadAllText(Path.Combine(Fixture(name), "expect.txt")).Split(' ').Take(5).Select(int.Parse).ToArray();
        h.Restart(seed: 5);
        h.ContinueGame();
        Assert.Equal(expect, new[] { h.Year, h.Month, h.Week, PlayData.money, PlayData.characterList.Count });
        Assert.Equal(state, h.State);
        int turns = YearLog.Current!.turns.Count;

        // On to the next turn's slot: the state is the one the rules reach playing the recorded turns in one go.
        var bot = new GameBot(h, new Bot.RandomPolicy { LookAroundChance = 0 }, 1);
        bot.PlayUntil(() => h.State == SceneBuilders.SSlot && !h.Machine.IsWaitingForTap, maxActions: 2000);
        Assert.Equal(turns, YearLog.Current!.turns.Count);
        Assert.False(YearLog.Current.turns[^1].Resumed);
        var rules = new Simulator().ReplayTurnHashes(YearRecording.Parse(YearLog.Current.Write()));
        Assert.Equal(rules[^1], StateHash.Of(PlayData.Company));
    }

    /// <summary>Which step a save continues at: its own word, else (a file of an earlier build) the slot's flag and
    /// the phase its year's record was written in; a word it cannot stand by falls back to the slot.</summary>
    [Theory]
    [InlineData("AfterAdvance", false, "advance", TurnStep.AfterAdvance)]
    [InlineData("Route", true, "slot", TurnStep.Route)]
    [InlineData("Route", false, "slot", TurnStep.Slot)]
    [InlineData("Slot", false, "advance", TurnStep.Slot)]
    [InlineData(null, true, "slot", TurnStep.Route)]
    [InlineData(null, false, "advance", TurnStep.AfterAdvance)]
    [InlineData(null, false, "end", TurnStep.Slot)]
    [InlineData(null, false, null, TurnStep.Slot)]
    [InlineData("7", false, "advance", TurnStep.AfterAdvance)]
    [InlineData("nonsense", false, null, TurnStep.Slot)]
    public void The_step_a_save_continues_at(string? turnStep, bool isProgress, string? phase, TurnStep expected)
    {
        var record = new SaveData { turnStep = turnStep, isProgress = isProgress, progressCount = isProgress ? 3 : 0 };
        Assert.Equal(expected, record.ContinueStep(phase));
    }
}
