using Game.MasterData;

namespace Game;

/// <summary>The assignment ledger: which employee works on which project for how many more weeks. Employees and
/// projects are matched by id only, so a ledger restored from the save (which holds copies) behaves like the
/// one that was saved.</summary>
public static class AsignManager
{
    private static List<Asign> asignList = new();

    /// <summary>The live ledger in insertion order; writing replaces it (continuing a game).</summary>
    public static List<Asign> AsignList
    {
        get => asignList;
        set => asignList = value;
    }

    /// <summary>An empty ledger for a new game.</summary>
    public static void InitializeAsignList() => asignList = new List<Asign>();

    /// <summary>The live ledger itself (saving, project lists).</summary>
    public static List<Asign> GetAsign() => asignList;

    public static void Asign(Character character, Town town, Project project, int term)
        => asignList.Add(new Game.Asign(character, town, project, term));

    /// <summary>Counts every entry down a week, removes the finished ones and pays each project left with no entry.
    /// Returns the money paid this week.</summary>
    public static int AdvanceTurn()
    {
        foreach (var a in asignList) a.ReduceTerm(1);
        var finished = new List<Project>();
        foreach (var a in asignList.ToList())
        {
            if (a.term > 0) continue;
            asignList.Remove(a);
            finished.Add(a.project);
        }
        return CompletedProject(finished);
    }

    /// <summary>Pays and records each listed project (once, by id) that has no entry left; returns the sum.</summary>
    public static int CompletedProject(List<Project> completeProjectList)
    {
        int sum = 0;
        var done = new HashSet<int>();
        foreach (var project in completeProjectList)
        {
            if (!done.Add(project.id)) continue;
            if (!CanAsign(project)) continue;   // another employee is still on it
            sum += project.money;
            GameData.completedProjectIdList.Add(project.id);
            GameData.reportProjectIdList.Add(project.id);
            GameData.scoreProjectIdList.Add(project.id);
            if (project.id == GameData.goalProjectId) GameData.isCompletedGoalProject = true;
        }
        PlayData.money += sum;
        return sum;
    }

    /// <summary>True when the employee has no entry (is free).</summary>
    public static bool CanAsignByCharacterId(int characterId)
    {
        foreach (var a in asignList)
            if (a.character.id == characterId) return false;
        return true;
    }

    /// <summary>True when the project has no entry (is not in progress).</summary>
    public static bool CanAsign(Project project)
    {
        foreach (var a in asignList)
            if (a.project.id == project.id) return false;
        return true;
    }

    public static Asign? GetAsignByCharacterId(int characterId) => asignList.Find(a => a.character.id == characterId);

    public static Asign? GetAsignByProjectId(int projectId) => asignList.Find(a => a.project.id == projectId);

    /// <summary>A new list of the project's entries; the entries themselves are the ledger's.</summary>
    public static List<Asign> GetAsignsListByProjectId(int projectId) => asignList.FindAll(a => a.project.id == projectId);

    /// <summary>Cancels the entry's project: every entry of it goes, nothing is paid or recorded.</summary>
    public static void DestroyAsignProject(Asign asign)
    {
        int projectId = asign.project.id;
        asignList.RemoveAll(a => a.project.id == projectId);
    }

    /// <summary>Cancels every project; nothing is paid or recorded.</summary>
    public static void DestroyAllAsign() => asignList = new List<Asign>();
}
