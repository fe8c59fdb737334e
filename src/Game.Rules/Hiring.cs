namespace Game.Rules;

/// <summary>Candidates on an Employ square, and level-ups on a Job square.</summary>
public static class Hiring
{
    /// <summary>The draws of a candidate set: job, and the chance in percent that the draw makes a candidate.</summary>
    public static readonly (string Job, int Chance)[] CandidateTable =
    [
        ("Programmer", 95),
        ("Programmer", 25),
        ("Sales", 90),
        ("Secretary", 45),
        ("Designer", 55),
        ("Evangelist", 35),
        ("PartTimeJob", 100),
    ];

    /// <summary>A new candidate set. Every candidate takes an id of the game, hired or not.</summary>
    public static List<Character> DrawCandidates(this Company c) => c.DrawCandidates(c.tutorial);

    /// <summary>A new candidate set, the tutorial's fixed pair or the drawn one.</summary>
    public static List<Character> DrawCandidates(this Company c, bool tutorial)
    {
        if (tutorial) return [c.NewCharacter("Programmer", 3), c.NewCharacter("Secretary", 1)];
        var list = new List<Character>();
        foreach (var (job, chance) in CandidateTable)
        {
            int r = c.random.Range(0, 100);
            if (r > chance - 1) continue;
            int level = c.random.Range(1, 3);
            list.Add(c.NewCharacter(job, level));
        }
        return list;
    }

    /// <summary>The candidate joins the staff at once, free for projects.</summary>
    public static void Hire(this Company c, Character candidate) => c.characterList.Add(candidate);

    /// <summary>Every employee of the listed job kinds gains <paramref name="increase"/> levels (within 1–5).</summary>
    public static void LevelUpJobs(this Company c, IEnumerable<string> jobNames, int increase)
    {
        foreach (var name in jobNames)
        {
            var jobClass = Job.JobClassFactory.GetJobClass(name);
            if (jobClass == null) continue;
            foreach (var e in c.characterList)
                if (e.job.GetType() == jobClass)
                    e.job.LevelUp(increase);
        }
    }
}
