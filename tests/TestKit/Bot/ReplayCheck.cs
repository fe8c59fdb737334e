using Game.Library;
using Game.Rules;
using Game.Rules.Simulation;

namespace Game.Tests.Bot;

/// <summary>Replays the year just played through the scenes with the rules alone and compares the outcome.</summary>
public static class ReplayCheck
{
    private static readonly Simulator Simulator = new();

    /// <summary>The window's end of the year: the final score as the end screen shows it, the money and the staff.</summary>
    public static (int Score, int Money, string Staff) WindowOutcome(bool cleared) =>
        (cleared ? CommonLibrary.CalculateScore() : CommonLibrary.CalculateScoreMoney(),
         PlayData.money, Describe(PlayData.characterList));

    /// <summary>Replays the year's record; null when it gives the same score, money and staff, else what differs.</summary>
    public static string? Mismatch(GameResult r) => Mismatch(r.End == SceneBuilders.SGameClear);

    public static string? Mismatch(bool cleared)
    {
        var recording = YearLog.Current ?? throw new InvalidOperationException("the year was not recorded");
        var text = recording.Write();
        var window = WindowOutcome(cleared);
        YearResult replay;
        try { replay = Simulator.Replay(YearRecording.Parse(text)); }
        catch (ReplayException e) { return "replay refused: " + e.Message + "\n" + text; }
        var rules = (replay.Score, replay.Money, Describe(replay.Company.characterList));
        bool endsAlike = (replay.End == TurnEnd.Clear) == cleared;
        return rules == window && endsAlike ? null : $"window {window} cleared {cleared}, rules {rules} {replay.End}\n{text}";
    }

    private static string Describe(IEnumerable<Character> staff) =>
        string.Join(" ", staff.Select(c => c.id + ":" + c.name + ":" + c.jobTypeName + c.job.level));
}
