using Game.Rules.Events;

namespace Game.Rules;

/// <summary>Where the company stands in its turn. A save records it, and continuing enters the same step, so a
/// continued game plays on exactly as the game would have without stopping.</summary>
public enum TurnStep
{
    /// <summary>The turn has not begun: the slot is next.</summary>
    Slot,
    /// <summary>The slot gave its count: the route is walked next (the count is the save's).</summary>
    Route,
    /// <summary>The week has advanced: the monthly report (when the month changed), the turn's event and the end
    /// check are left.</summary>
    AfterAdvance,
}

/// <summary>The order of a turn, in one place. The window's game machine and the simulator both follow it:
/// <list type="number">
/// <item>the slot gives the count (<see cref="TurnStep.Route"/> from here);</item>
/// <item>the route is walked square by square;</item>
/// <item>the square's action: a town's staffing, a job's level-up, or hiring;</item>
/// <item><see cref="Advance"/>: the week's advance (<see cref="TurnStep.AfterAdvance"/> from here; the weekly save);</item>
/// <item><see cref="CloseMonthlyReport"/> when the month changed;</item>
/// <item><see cref="PickEvent"/>, and the event runs;</item>
/// <item><see cref="End"/>: one outcome, and on a clear or a game over <see cref="Scoring.FinishYear"/>.</item>
/// </list></summary>
public static class Turn
{
    /// <summary>The slot gave this turn's count.</summary>
    public static void SlotGiven(this Company c) => c.step = TurnStep.Route;

    /// <summary>The week's advance; the rest of the turn is left.</summary>
    public static WeekReport Advance(this Company c)
    {
        var report = c.AdvanceWeek();
        c.step = TurnStep.AfterAdvance;
        return report;
    }

    /// <summary>Whether this turn's advance started a month, so its monthly report is due. Only the month's change
    /// brings the calendar to week 1, which makes it a fact of the calendar and needs no flag of its own.</summary>
    public static bool MonthlyReportDue(this Company c) => c.step == TurnStep.AfterAdvance && c.week == 1;

    /// <summary>The monthly report is closed: its list of completed projects starts again.</summary>
    public static void CloseMonthlyReport(this Company c) => c.record.reportProjectIdList.Clear();

    /// <summary>The turn's event (calendar first, then the draw), or null.</summary>
    public static EventRun? PickEvent(this Company c) => c.PickTurnEvent();

    /// <summary>The end of the turn as one outcome; the next turn starts at the slot.</summary>
    public static TurnEnd End(this Company c)
    {
        var end = c.EndTurn();
        c.step = TurnStep.Slot;
        return end;
    }

    /// <summary>The turn after the square's action, as the simulator plays it: advance, report, event, end.</summary>
    public static TurnEnd PlayRest(this Company c, EventRegistry events)
    {
        c.Advance();
        return c.PlayAfterAdvance(events);
    }

    /// <summary>What is left of a turn once the week has advanced.</summary>
    public static TurnEnd PlayAfterAdvance(this Company c, EventRegistry events)
    {
        if (c.MonthlyReportDue()) c.CloseMonthlyReport();
        var run = c.PickEvent();
        if (run != null) c.RunEvent(events, run);
        return c.End();
    }
}
