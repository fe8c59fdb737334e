namespace Game.Rules;

/// <summary>The final score: money, head count and a progressive reward for completed projects, and the
/// achievements of the record.</summary>
public static class Scoring
{
    public static int ScoreMoney(this Company c) => c.money;

    public static int ScoreCharacters(this Company c) => c.characterList.Count * 1000;

    public static int ScoreProjects(this Company c) => ProjectScore(c.record.scoreProjectIdList.Count);

    /// <summary>The i-th completed project is worth 1000 × ⌈i ÷ 5⌉.</summary>
    public static int ProjectScore(int n)
    {
        int sum = 0;
        for (int k = 0; n - 5 * k > 0; k++) sum += 1000 * (n - 5 * k);
        return sum;
    }

    /// <summary>The score of a cleared year.</summary>
    public static int Score(this Company c) => c.ScoreMoney() + c.ScoreCharacters() + c.ScoreProjects();

    /// <summary>The end of a year: "Clear" or "GameOver" turns on, the achievements are evaluated, and the final
    /// score comes back (after a bankruptcy only the money counts).</summary>
    public static int FinishYear(this Company c, bool cleared)
    {
        c.record.achievement[cleared ? "Clear" : "GameOver"] = true;
        c.Updateachievement();
        return cleared ? c.Score() : c.ScoreMoney();
    }

    /// <summary>Turns on every achievement whose condition holds now; flags never turn off. The conditions are counts
    /// worked out first, and the table is only asked about those that hold, so a quiet week costs a few lookups.</summary>
    public static void Updateachievement(this Company c)
    {
        var r = c.record;
        var a = r.achievement;
        var staff = c.characterList;
        void On(string key)
        {
            if (!(a.TryGetValue(key, out var on) && on)) a[key] = true;
        }

        int atLevel5 = 0, kinds = 0;
        bool everyoneAsigned = true;
        HashSet<string>? otherKinds = null;
        foreach (var e in staff)
        {
            if (e.job.level >= 5) atLevel5++;
            if (everyoneAsigned && c.CanAsignByCharacterId(e.id)) everyoneAsigned = false;
            int bit = e.jobTypeName switch
            {
                "Programmer" => 1, "Sales" => 2, "Secretary" => 4, "Designer" => 8, "Evangelist" => 16, "PartTimeJob" => 32, _ => 0,
            };
            if (bit != 0) kinds |= bit;
            else (otherKinds ??= new HashSet<string>()).Add(e.jobTypeName);
        }
        int seen = r.SeenEventCount;
        if (staff.Count >= 5) On("Characters5");
        if (staff.Count >= 10) On("Characters10");
        if (everyoneAsigned) On("AllCharacterAsigned");
        if (System.Numerics.BitOperations.PopCount((uint)kinds) + (otherKinds?.Count ?? 0) == 6) On("AllJobs");
        if (atLevel5 >= 1) On("Level5Character1");
        if (atLevel5 >= 5) On("Level5Character5");
        if (seen >= 1) On("Event1");
        if (seen >= 5) On("Events5");
        if (seen >= 10) On("Events10");
        if (r.achieveRegularOtherEventList.Count + r.achieveRandomOtherEventList.Count >= 1) On("OtherEvent");
        if (r.achieveRegularDefaultEventList.Contains(2)) On("ITOfTheYear");
        if (seen >= 100) On("EventCompleted");
        // "Allachievement" when it is the only flag left off; two off flags already say no.
        int off = 0;
        foreach (var v in a.Values)
            if (!v && ++off > 1) return;
        if (off == 1) a["Allachievement"] = true;
    }
}
