namespace Game.Rules.Events;

/// <summary>The turn's event as rules on the company: which event the date or the draw gives, and running its rule.
/// The window's event controller and the simulator both go through here, so a replay meets the same events.</summary>
public static class EventScheduler
{
    /// <summary>The event of this turn, or null when the turn has none (no event tables yet: never one).</summary>
    public static EventRun? PickTurnEvent(this Company c) => null;

    /// <summary>Runs the picked event's rule and records the event as seen for its result.</summary>
    public static void RunEvent(this Company c, EventRegistry registry, EventRun run)
    {
        if (registry.TryGet(run.Record.methodName, out var rule)) rule(c, run);
        var r = c.record;
        var seen = run.Regular
            ? (run.OtherResult ? r.achieveRegularOtherEventList : r.achieveRegularDefaultEventList)
            : (run.OtherResult ? r.achieveRandomOtherEventList : r.achieveRandomDefaultEventList);
        if (!seen.Contains(run.Record.id)) seen.Add(run.Record.id);
    }
}
