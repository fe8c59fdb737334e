namespace Game.Rules.Events;

/// <summary>The turn's event as rules on the company: the calendar event of the date, else in 40 percent of turns a
/// random event among those the company's state allows and the last three did not use, and running its rule. The
/// window's event controller and the simulator both go through here, so a replay meets the same events.</summary>
public static class EventScheduler
{
    /// <summary>Calendar events that need an assigned programmer to happen.</summary>
    public static readonly string[] ExcludeEmptyAsignProgrammerRegularEventNames = ["Hospital"];
    /// <summary>Random events that need a part-timer, assigned or free.</summary>
    public static readonly string[] ExcludeEmptyPartTimeJobRandomEventNames = ["MiryokuNiHikarete"];
    /// <summary>Random events that need a secretary, assigned or free.</summary>
    public static readonly string[] ExcludeEmptySecretaryRandomEventNames = ["SecretaryPresent"];
    /// <summary>Random events that need someone at work on a project.</summary>
    public static readonly string[] ExcludeEmptyAsignRandomEventNames =
        ["PersonnelChange", "Zenhaisoge", "BeatenNet", "SystemFailure", "NaturalDisaster", "Teiden", "SocialGame"];
    /// <summary>Random events that need a programmer at work on a project.</summary>
    public static readonly string[] ExcludeEmptyAsignProgrammerRandomEventNames =
        ["SpecIncrease", "SpecDecrease", "OhMyGit", "NewcomerMissed", "HipDrop", "Relocation"];
    /// <summary>Random events that need someone free (of any job).</summary>
    public static readonly string[] ExcludeEmptyFreeProgrammerRandomEventNames = ["Retirement", "Independence"];
    /// <summary>Random events of the last quarter of the business year only.</summary>
    public static readonly string[] ExcludeLatterRandomEventNames = ["CompanyService"];

    /// <summary>Share of eligible turns, in percent, in which a random event is drawn.</summary>
    public const int RandomEventPercent = 40;
    /// <summary>How many recent random events cannot come again.</summary>
    public const int HistoryLength = 3;

    /// <summary>The event of this turn (calendar first, then the draw), or null when the turn has none.</summary>
    public static EventRun? PickTurnEvent(this Company c)
    {
        var regular = c.PickRegularEvent(c.month, c.week);
        if (regular != null) return new EventRun(regular, true);
        var random = c.PickRandomEvent(c.month, c.week);
        return random == null ? null : new EventRun(random, false);
    }

    /// <summary>The calendar event of that date if the company's state allows it; changes nothing.</summary>
    public static EventRecord? PickRegularEvent(this Company c, int month, int week)
    {
        if (c.characterList.Count == 0) return null;
        var e = Array.Find(c.catalog.regularEvents, r => r.month == month && r.week == week);
        if (e == null) return null;
        if (!c.AsignedCharacterList().Exists(x => x.jobTypeName == "Programmer") &&
            ExcludeEmptyAsignProgrammerRegularEventNames.Contains(e.methodName)) return null;
        return e;
    }

    /// <summary>The 40 percent draw and the pick among the events not ruled out; a picked event enters the history
    /// at once, before it runs.</summary>
    public static EventRecord? PickRandomEvent(this Company c, int month, int week)
    {
        _ = week;
        if (c.random.Range(0, 100) >= RandomEventPercent) return null;
        var excluded = new HashSet<EventRecord>(c.ExcludeRandomEvent(month), ReferenceEqualityComparer.Instance);
        var candidates = new List<EventRecord>();
        foreach (var e in c.catalog.randomEvents)
            if (!excluded.Contains(e) && !candidates.Contains(e)) candidates.Add(e);
        if (candidates.Count == 0) return null;
        var picked = candidates[c.random.Range(0, candidates.Count)];
        c.EnqueueRandomEvent(picked);
        return picked;
    }

    /// <summary>The random events ruled out this month by the company's state and the recent history.</summary>
    public static List<EventRecord> ExcludeRandomEvent(this Company c, int month)
    {
        var table = c.catalog.randomEvents;
        var excluded = new List<EventRecord>();
        if (c.characterList.Count == 0)
        {
            excluded.AddRange(table);
            return excluded;
        }
        foreach (var id in c.record.randomEventIdHistoryList)
        {
            var e = Array.Find(table, r => r.id == id);
            if (e != null) excluded.Add(e);
        }
        var assigned = c.AsignedCharacterList();
        bool Anyone(string job) => c.characterList.Exists(x => x.jobTypeName == job);
        if (month is not (1 or 2 or 3)) Exclude(ExcludeLatterRandomEventNames);
        if (!Anyone("PartTimeJob")) Exclude(ExcludeEmptyPartTimeJobRandomEventNames);
        if (!Anyone("Secretary")) Exclude(ExcludeEmptySecretaryRandomEventNames);
        if (assigned.Count == 0) Exclude(ExcludeEmptyAsignRandomEventNames);
        if (!assigned.Exists(x => x.jobTypeName == "Programmer")) Exclude(ExcludeEmptyAsignProgrammerRandomEventNames);
        if (assigned.Count == c.characterList.Count) Exclude(ExcludeEmptyFreeProgrammerRandomEventNames);
        return excluded;

        // Every record that runs a ruled-out rule goes, not only the first: the tables tell some stories several
        // ways, and each of them needs what the rule needs.
        void Exclude(string[] names)
        {
            foreach (var e in table)
                if (names.Contains(e.methodName)) excluded.Add(e);
        }
    }

    /// <summary>Appends the event to the recent history, which keeps the last three.</summary>
    public static void EnqueueRandomEvent(this Company c, EventRecord e)
    {
        var history = c.record.randomEventIdHistoryList;
        history.Add(e.id);
        while (history.Count > HistoryLength) history.RemoveAt(0);
    }

    /// <summary>Runs the picked event's rule, fixes its pages and records the event as seen for its result. A record
    /// whose rule is not known shows its default pages and counts as seen with the default result.</summary>
    public static void RunEvent(this Company c, EventRegistry registry, EventRun run)
    {
        if (registry.TryGet(run.Record.methodName, out var rule)) rule(c, run);
        var r = c.record;
        var seen = run.Regular
            ? (run.OtherResult ? r.achieveRegularOtherEventList : r.achieveRegularDefaultEventList)
            : (run.OtherResult ? r.achieveRandomOtherEventList : r.achieveRandomDefaultEventList);
        seen.Add(run.Record.id);
        // Each id once, in the order first seen (this also mends a list a damaged save left with repeats).
        var distinct = seen.Distinct().ToList();
        seen.Clear();
        seen.AddRange(distinct);
    }
}
