using Game.Job;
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

    /// <summary>The place of a job class among the six (0–5), or −1 for any other job (a plain one not yet rebuilt).</summary>
    internal static int KindOf(Base job) => job switch
    {
        Programmer => 0, Sales => 1, Secretary => 2, Designer => 3, Evangelist => 4, PartTimeJob => 5, _ => -1,
    };

    /// <summary>The place among the six of the class a requirement names, or −1 when it names none of them.</summary>
    internal static int KindOf(Type? jobClass) =>
        jobClass == typeof(Programmer) ? 0 : jobClass == typeof(Sales) ? 1 : jobClass == typeof(Secretary) ? 2 :
        jobClass == typeof(Designer) ? 3 : jobClass == typeof(Evangelist) ? 4 : jobClass == typeof(PartTimeJob) ? 5 : -1;

    /// <summary><see cref="Matches"/> with the requirement's job class looked up once (null: not one of the six).</summary>
    private static bool Matches(Character c, NecessaryCharacter nc, Type? kind) =>
        (kind != null ? c.job.GetType() == kind : c.job.GetType().Name == nc.jobName) && c.job.Level >= nc.level;

    /// <summary><see cref="Matches"/> on the work space's copy of the candidate's kind and level; a job or a
    /// requirement outside the six compares the names, as <see cref="Matches"/> does.</summary>
    private static bool Matches(Scratch s, int i, NecessaryCharacter nc, int kind)
    {
        if (s.FreeLevel[i] < nc.level) return false;
        int k = s.FreeKind[i];
        return k >= 0 && kind >= 0 ? k == kind : s.FreeStaff[i].job.GetType().Name == nc.jobName;
    }

    /// <summary>The free employees in candidate order into the work space (with their kinds and levels); returns how
    /// many. Sorted by insertion (stable, like the candidate order's sort), which beats a general sort at a
    /// company's size.</summary>
    private static int FreeInCandidateOrder(Company company)
    {
        var staff = company.characterList;
        var ledger = company.asignList;
        var s = company.Scratch;
        s.EnsureFree(staff.Count);
        // The ids at work, once, instead of a walk over the ledger for every employee.
        var atWork = s.AtWork(ledger.Count);
        for (int i = 0; i < atWork.Length; i++) atWork[i] = ledger[i].character.id;
        var free = s.FreeStaff;
        var levels = s.FreeLevel;
        var kinds = s.FreeKind;
        int n = 0;
        foreach (var c in staff)
        {
            if (atWork.Contains(c.id)) continue;
            int level = c.job.Level, id = c.id;
            int i = n++;
            while (i > 0 && (levels[i - 1] > level || (levels[i - 1] == level && free[i - 1].id > id)))
            {
                free[i] = free[i - 1];
                levels[i] = levels[i - 1];
                kinds[i] = kinds[i - 1];
                i--;
            }
            free[i] = c;
            levels[i] = level;
            kinds[i] = KindOf(c.job);
        }
        return n;
    }

    /// <summary>Puts <paramref name="c"/> into the sorted first <paramref name="n"/> places, after every equal one.</summary>
    private static void Insert(Character[] sorted, int n, Character c)
    {
        int level = c.job.Level, id = c.id;
        int i = n;
        while (i > 0 && (sorted[i - 1].job.Level > level || (sorted[i - 1].job.Level == level && sorted[i - 1].id > id)))
        {
            sorted[i] = sorted[i - 1];
            i--;
        }
        sorted[i] = c;
    }

    /// <summary>Picks, for each requirement in order, the first unpicked free employee (of the work space's first
    /// <paramref name="n"/>) who covers it; adds each pick to <paramref name="chosen"/> (when given) and returns
    /// whether every requirement found one.</summary>
    private static bool Pick(Scratch s, int n, NecessaryCharacter[] requirements, List<NecessaryCharacter>? missing,
        List<Character>? chosen)
    {
        var picked = s.Flags(n);
        Array.Clear(picked, 0, n);
        bool all = true;
        foreach (var nc in requirements)
        {
            int kind = KindOf(nc.Kind);
            int found = -1;
            for (int i = 0; i < n; i++)
                if (!picked[i] && Matches(s, i, nc, kind)) { found = i; break; }
            if (found >= 0)
            {
                picked[found] = true;
                chosen?.Add(s.FreeStaff[found]);
            }
            else
            {
                all = false;
                if (missing == null && chosen == null) return false;
                missing?.Add(nc);
            }
        }
        return all;
    }

    /// <summary>Whether the free employees cover every requirement of a project that is not in progress;
    /// <paramref name="missing"/> (when given) is refilled with the requirements nobody covers.</summary>
    public static bool CanStaff(this Company c, Project project, List<NecessaryCharacter>? missing = null)
    {
        missing?.Clear();
        if (!c.CanAsign(project)) return false;
        int n = FreeInCandidateOrder(c);
        return Pick(c.Scratch, n, project.necessaryCharacterArray, missing, null);
    }

    /// <summary>The projects of <paramref name="projects"/> that <see cref="CanStaff"/> would pass, in their order,
    /// into <paramref name="staffable"/> (emptied first): the free staff is ordered once for all of them.</summary>
    public static void StaffableProjects(this Company c, Project[] projects, List<Project> staffable)
    {
        staffable.Clear();
        int n = -1;
        foreach (var p in projects)
        {
            if (!c.CanAsign(p)) continue;
            if (n < 0) n = FreeInCandidateOrder(c);
            if (Pick(c.Scratch, n, p.necessaryCharacterArray, null, null)) staffable.Add(p);
        }
    }

    /// <summary>Who would go: one free employee per requirement that someone covers, in requirement order.</summary>
    public static List<Character> WhoWouldGo(this Company c, Project project)
    {
        int n = FreeInCandidateOrder(c);
        var chosen = new List<Character>(project.necessaryCharacterArray.Length);
        Pick(c.Scratch, n, project.necessaryCharacterArray, null, chosen);
        return chosen;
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
        if (chosen is List<Character> list) ConfirmStaffing(c, town, project, list);
        else foreach (var (character, nc) in PairForConfirm(chosen, project.necessaryCharacterArray))
            c.Asign(character, town, project, nc.term);
    }

    /// <summary><see cref="PairForConfirm"/> and the ledger entries without building the pairs: the same
    /// requirements take the same employees in the same order.</summary>
    private static void ConfirmStaffing(Company c, Town town, Project project, List<Character> chosen)
    {
        int n = chosen.Count;
        var sorted = c.Scratch.Pair(n);
        for (int i = 0; i < n; i++) Insert(sorted, i, chosen[i]);
        var used = c.Scratch.Flags(n);
        Array.Clear(used, 0, n);
        var requirements = project.necessaryCharacterArray;
        // Highest level first; equal levels keep their order (a stable descending sort, walked level by level).
        int top = int.MinValue, bottom = int.MaxValue;
        foreach (var r in requirements) { top = Math.Max(top, r.level); bottom = Math.Min(bottom, r.level); }
        for (int level = top; level >= bottom && requirements.Length > 0; level = NextLower(requirements, level))
            foreach (var nc in requirements)
            {
                if (nc.level != level) continue;
                var kind = nc.Kind;
                for (int i = 0; i < n; i++)
                    if (!used[i] && Matches(sorted[i], nc, kind))
                    {
                        used[i] = true;
                        c.Asign(sorted[i], town, project, nc.term);
                        break;
                    }
            }
        Array.Clear(sorted, 0, n);
    }

    /// <summary>The highest requirement level below <paramref name="level"/>, or int.MinValue when none is.</summary>
    private static int NextLower(NecessaryCharacter[] requirements, int level)
    {
        int next = int.MinValue;
        foreach (var r in requirements)
            if (r.level < level && r.level > next) next = r.level;
        return next;
    }

    /// <summary>Staffs a project with who would go, as a tap on the project and then on confirm does; false (and
    /// nothing written) when it cannot be staffed.</summary>
    public static bool StaffProject(this Company c, Town town, Project project)
    {
        if (!c.CanAsign(project)) return false;
        // Who would go and whether everyone is covered come from the same pick.
        int n = FreeInCandidateOrder(c);
        var chosen = new List<Character>(project.necessaryCharacterArray.Length);
        if (!Pick(c.Scratch, n, project.necessaryCharacterArray, null, chosen)) return false;
        ConfirmStaffing(c, town, project, chosen);
        return true;
    }
}
