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
        EventRecord? e = null;
        foreach (var r in c.catalog.regularEvents)
            if (r.month == month && r.week == week) { e = r; break; }
        if (e == null) return null;
        if (ExcludeEmptyAsignProgrammerRegularEventNames.Contains(e.methodName) && !c.HasAssigned("Programmer")) return null;
        return e;
    }

    /// <summary>Whether an employee of the job kind (any, when null) has a ledger entry.</summary>
    private static bool HasAssigned(this Company c, string? job)
    {
        foreach (var x in c.characterList)
            if ((job == null || x.jobTypeName == job) && !c.CanAsignByCharacterId(x.id)) return true;
        return false;
    }

    /// <summary>The 40 percent draw and the pick among the events not ruled out; a picked event enters the history
    /// at once, before it runs. The same events as <see cref="ExcludeRandomEvent"/> leave, found from the flags the
    /// catalog keeps per record, so the weekly draw builds no list.</summary>
    public static EventRecord? PickRandomEvent(this Company c, int month, int week)
    {
        _ = week;
        if (c.random.Range(0, 100) >= RandomEventPercent) return null;
        var staff = c.characterList;
        if (staff.Count == 0) return null;   // every record is ruled out
        var rules = c.catalog.RandomEventRules;
        var table = rules.Table;

        bool partTimer = false, secretary = false, programmerAtWork = false;
        int assigned = 0;
        foreach (var x in staff)
        {
            string job = x.jobTypeName;
            if (job == "PartTimeJob") partTimer = true;
            else if (job == "Secretary") secretary = true;
            if (c.CanAsignByCharacterId(x.id)) continue;
            assigned++;
            if (job == "Programmer") programmerAtWork = true;
        }
        int ruledOut = RandomEventRules.Repeat;
        if (month is not (1 or 2 or 3)) ruledOut |= RandomEventRules.NotLatter;
        if (!partTimer) ruledOut |= RandomEventRules.NoPartTimer;
        if (!secretary) ruledOut |= RandomEventRules.NoSecretary;
        if (assigned == 0) ruledOut |= RandomEventRules.NoneAssigned;
        if (!programmerAtWork) ruledOut |= RandomEventRules.NoAssignedProgrammer;
        if (assigned == staff.Count) ruledOut |= RandomEventRules.NoneFree;

        Span<bool> recent = table.Length <= 512 ? stackalloc bool[table.Length] : new bool[table.Length];
        foreach (var id in c.record.randomEventIdHistoryList)
            if (rules.IndexOf(id) is var i and >= 0) recent[i] = true;

        int count = 0;
        for (int i = 0; i < table.Length; i++)
            if ((rules.Flags[i] & ruledOut) == 0 && !recent[i]) count++;
        if (count == 0) return null;
        int k = c.random.Range(0, count);
        EventRecord? picked = null;
        for (int i = 0; i < table.Length; i++)
            if ((rules.Flags[i] & ruledOut) == 0 && !recent[i] && k-- == 0) { picked = table[i]; break; }
        c.EnqueueRandomEvent(picked!);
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
        KeepFirstOfEach(seen);
    }

    /// <summary>Removes every repeat of an earlier value, in place, keeping the order of first occurrence.</summary>
    internal static void KeepFirstOfEach(List<int> list)
    {
        // Event ids are small: a bit per id finds repeats in one pass; other values take the set.
        const int bits = 1024;
        Span<ulong> small = stackalloc ulong[bits / 64];
        HashSet<int>? other = null;
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            int v = list[i];
            bool first;
            if ((uint)v < bits)
            {
                ref ulong word = ref small[v >> 6];
                ulong bit = 1UL << (v & 63);
                first = (word & bit) == 0;
                word |= bit;
            }
            else first = (other ??= new HashSet<int>()).Add(v);
            if (!first) continue;
            if (w != i) list[w] = v;
            w++;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
