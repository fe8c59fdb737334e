/*
 * Feeds a company's state, value by value, into a 64-bit FNV-1a hash whose result depends on the
 * order of the calls, so moving or adding a field changes what earlier hashes can be compared
 * with.
 */
namespace Game.Rules.Simulation;

/// <summary>A hash of everything the rules keep about a year, to compare two runs turn by turn.</summary>
public static class StateHash
{
    public static ulong Of(Company c)
    {
        var h = new Fnv();
        h.Add(c.money); h.Add(c.year); h.Add(c.month); h.Add(c.week);
        foreach (var e in c.characterList) { h.Add(e.id); h.Add(e.jobTypeName); h.Add(e.job.level); h.Add(e.name); }
        h.Add(-1);
        foreach (var a in c.asignList) { h.Add(a.character.id); h.Add(a.project.id); h.Add(a.town.id); h.Add(a.term); }
        h.Add(-2);
        var r = c.record;
        h.Add(r.characterCount); h.Add(r.canRevival ? 1 : 0); h.Add(r.goalProjectId); h.Add(r.isCompletedGoalProject ? 1 : 0);
        foreach (var list in new[] { r.completedProjectIdList, r.reportProjectIdList, r.scoreProjectIdList, r.randomEventIdHistoryList,
                     r.achieveRegularDefaultEventList, r.achieveRegularOtherEventList, r.achieveRandomDefaultEventList, r.achieveRandomOtherEventList })
        {
            foreach (var v in list) h.Add(v);
            // Closes each list: [5] then [] feeds 5, -3, -3, but [] then [5] feeds -3, 5, -3.
            h.Add(-3);
        }
        foreach (var (k, v) in r.achievement) { h.Add(k); h.Add(v ? 1 : 0); }
        // Equal companies can still differ in their next draws, so the generator's state counts
        // too; another random source adds nothing.
        if (c.random is RulesRandom rr) h.Add((long)rr.State);
        return h.Value;
    }

    private struct Fnv
    {
        private ulong value;
        public Fnv() => value = 14695981039346656037UL;
        public readonly ulong Value => value;

        public void Add(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                // Lowest byte first: 258 feeds 2, 1, then six zeros.
                value ^= (byte)(v >> (8 * i));
                value *= 1099511628211UL;
            }
        }

        public void Add(string s)
        {
            foreach (var ch in s) Add(ch);
            // A char is never negative, so -9 can only mark the string's end.
            Add(-9);
        }
    }
}
