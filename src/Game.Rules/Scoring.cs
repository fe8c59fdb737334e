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

    /// <summary>Turns on every achievement whose condition holds now; flags never turn off. A flag already on is not
    /// looked at again, so once the staff's flags are held the weekly check no longer walks the staff.</summary>
    public static void Updateachievement(this Company c)
    {
        var r = c.record;
        var a = r.achievement;
        var staff = c.characterList;
        bool Off(string key) => !(a.TryGetValue(key, out var on) && on);

        if (Off("Characters5") && staff.Count >= 5) a["Characters5"] = true;
        if (Off("Characters10") && staff.Count >= 10) a["Characters10"] = true;
        bool allAsigned = Off("AllCharacterAsigned"), allJobs = Off("AllJobs"),
            level1 = Off("Level5Character1"), level5 = Off("Level5Character5");
        if (allAsigned || allJobs || level1 || level5)
        {
            int atLevel5 = 0;
            bool everyoneAsigned = true;
            int kinds = 0;
            HashSet<string>? otherKinds = null;
            foreach (var e in staff)
            {
                if (e.job.level >= 5) atLevel5++;
                if (allAsigned && everyoneAsigned && c.CanAsignByCharacterId(e.id)) everyoneAsigned = false;
                if (!allJobs) continue;
                int bit = e.jobTypeName switch
                {
                    "Programmer" => 1, "Sales" => 2, "Secretary" => 4, "Designer" => 8, "Evangelist" => 16, "PartTimeJob" => 32, _ => 0,
                };
                if (bit != 0) kinds |= bit;
                else (otherKinds ??= new HashSet<string>()).Add(e.jobTypeName);
            }
            if (allAsigned && everyoneAsigned) a["AllCharacterAsigned"] = true;
            if (allJobs && System.Numerics.BitOperations.PopCount((uint)kinds) + (otherKinds?.Count ?? 0) == 6) a["AllJobs"] = true;
            if (level1 && atLevel5 >= 1) a["Level5Character1"] = true;
            if (level5 && atLevel5 >= 5) a["Level5Character5"] = true;
        }
        int seen = r.SeenEventCount;
        if (Off("Event1") && seen >= 1) a["Event1"] = true;
        if (Off("Events5") && seen >= 5) a["Events5"] = true;
        if (Off("Events10") && seen >= 10) a["Events10"] = true;
        if (Off("OtherEvent") && r.achieveRegularOtherEventList.Count + r.achieveRandomOtherEventList.Count >= 1) a["OtherEvent"] = true;
        if (Off("ITOfTheYear") && r.achieveRegularDefaultEventList.Contains(2)) a["ITOfTheYear"] = true;
        if (Off("EventCompleted") && seen >= 100) a["EventCompleted"] = true;
        if (!Off("Allachievement")) return;
        int off = 0;
        foreach (var v in a.Values) if (!v) off++;
        if (off == 1) a["Allachievement"] = true;
    }
}
