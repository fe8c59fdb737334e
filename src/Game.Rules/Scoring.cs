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

    /// <summary>Turns on every achievement whose condition holds now; flags never turn off.</summary>
    public static void Updateachievement(this Company c)
    {
        var r = c.record;
        var a = r.achievement;
        var staff = c.characterList;
        int seen = r.SeenEventCount;
        int level5 = 0;
        bool allAsigned = true;
        var kinds = new HashSet<string>();
        foreach (var e in staff)
        {
            if (e.job.level >= 5) level5++;
            if (allAsigned && c.CanAsignByCharacterId(e.id)) allAsigned = false;
            kinds.Add(e.jobTypeName);
        }
        void Check(string key, bool holds) { if (holds) a[key] = true; }
        Check("Characters5", staff.Count >= 5);
        Check("Characters10", staff.Count >= 10);
        Check("AllCharacterAsigned", allAsigned);
        Check("AllJobs", kinds.Count == 6);
        Check("Level5Character1", level5 >= 1);
        Check("Level5Character5", level5 >= 5);
        Check("Event1", seen >= 1);
        Check("Events5", seen >= 5);
        Check("Events10", seen >= 10);
        Check("OtherEvent", r.achieveRegularOtherEventList.Count + r.achieveRandomOtherEventList.Count >= 1);
        Check("ITOfTheYear", r.achieveRegularDefaultEventList.Contains(2));
        Check("EventCompleted", seen >= 100);
        int off = 0;
        foreach (var v in a.Values) if (!v) off++;
        if (off == 1) a["Allachievement"] = true;
    }
}
