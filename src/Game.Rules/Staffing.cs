using Game.MasterData;

namespace Game.Rules;

/// <summary>Who can staff a project: each requirement, in order, takes the least qualified free employee who
/// covers it, leaving the stronger ones for the requirements after it.</summary>
public static class Staffing
{
    /// <summary>The candidate order: lowest level first, then lowest id.</summary>
    public static List<Character> CandidateOrder(IEnumerable<Character> people) =>
        people.OrderBy(c => c.job.Level).ThenBy(c => c.id).ToList();

    /// <summary>An employee covers a requirement when his job is of exactly that kind and at least that level.</summary>
    public static bool Matches(Character c, NecessaryCharacter nc) =>
        c.job.GetType().Name == nc.jobName && c.job.Level >= nc.level;

    /// <summary>Whether the free employees cover every requirement of a project that is not in progress;
    /// <paramref name="missing"/> (when given) is refilled with the requirements nobody covers.</summary>
    public static bool CanStaff(this Company c, Project project, List<NecessaryCharacter>? missing = null)
    {
        missing?.Clear();
        if (!c.CanAsign(project)) return false;
        var candidates = CandidateOrder(c.FreeCharacterList());
        var picked = new List<Character>();
        bool all = true;
        foreach (var nc in project.necessaryCharacterArray)
        {
            var found = FirstMatch(c, candidates, picked, nc);
            if (found != null) picked.Add(found);
            else
            {
                all = false;
                missing?.Add(nc);
            }
        }
        return all;
    }

    /// <summary>Who would go: one free employee per requirement that someone covers, in requirement order.</summary>
    public static List<Character> WhoWouldGo(this Company c, Project project)
    {
        var free = CandidateOrder(c.FreeCharacterList());
        var chosen = new List<Character>();
        foreach (var nc in project.necessaryCharacterArray)
        {
            var found = FirstMatch(c, free, chosen, nc);
            if (found != null) chosen.Add(found);
        }
        return chosen;
    }

    private static Character? FirstMatch(Company company, List<Character> candidates, List<Character> taken, NecessaryCharacter nc)
    {
        foreach (var c in candidates)
            if (!taken.Contains(c) && Matches(c, nc) && company.CanAsignByCharacterId(c.id)) return c;
        return null;
    }

    /// <summary>Pairs the chosen employees with the requirements anew, highest requirement first, each taking the
    /// least qualified chosen employee who covers it; this decides how many weeks each one serves.</summary>
    public static List<(Character Character, NecessaryCharacter Requirement)> PairForConfirm(
        IEnumerable<Character> chosen, IEnumerable<NecessaryCharacter> requirements)
    {
        var sorted = CandidateOrder(chosen);
        var used = new List<Character>();
        var pairs = new List<(Character, NecessaryCharacter)>();
        foreach (var nc in requirements.OrderByDescending(r => r.level))
        {
            var c = sorted.FirstOrDefault(x => !used.Contains(x) && Matches(x, nc));
            if (c == null) continue;
            used.Add(c);
            pairs.Add((c, nc));
        }
        return pairs;
    }

    /// <summary>Writes one ledger entry per pairing of the chosen employees with the project's requirements.</summary>
    public static void ConfirmStaffing(this Company c, Town town, Project project, IEnumerable<Character> chosen)
    {
        foreach (var (character, nc) in PairForConfirm(chosen, project.necessaryCharacterArray))
            c.Asign(character, town, project, nc.term);
    }

    /// <summary>Staffs a project with who would go, as a tap on the project and then on confirm does; false (and
    /// nothing written) when it cannot be staffed.</summary>
    public static bool StaffProject(this Company c, Town town, Project project)
    {
        if (!c.CanStaff(project)) return false;
        c.ConfirmStaffing(town, project, c.WhoWouldGo(project));
        return true;
    }
}
