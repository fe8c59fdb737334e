using Game.MasterData;

namespace Game.Rules;

/// <summary>The assignment ledger's rules. Employees and projects are matched by id only, so a ledger restored from
/// a save (which holds copies) behaves like the one that was saved.</summary>
public static class Ledger
{
    public static void Asign(this Company c, Character character, Town town, Project project, int term)
        => c.asignList.Add(new Game.Asign(character, town, project, term));

    /// <summary>Counts every entry down a week, removes the finished ones and pays each project left with no entry.
    /// Returns the money paid this week.</summary>
    public static int CountDownLedger(this Company c)
    {
        var list = c.asignList;
        foreach (var a in list) a.ReduceTerm(1);
        // Finished entries leave in one pass that keeps the order of the others; their projects are paid in the
        // order the entries stood.
        var finished = c.Scratch.Finished(list.Count);
        int done = 0, w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.term > 0) { list[w++] = a; continue; }
            finished[done++] = a.project;
        }
        if (done == 0) return 0;
        list.RemoveRange(w, list.Count - w);
        int paid = c.CompletedProject(finished.AsSpan(0, done));
        Array.Clear(finished, 0, done);
        return paid;
    }

    /// <summary>Pays and records each listed project (once, by id) that has no entry left; returns the sum.</summary>
    public static int CompletedProject(this Company c, List<Project> completeProjectList) =>
        c.CompletedProject(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(completeProjectList));

    private static int CompletedProject(this Company c, ReadOnlySpan<Project> completeProjectList)
    {
        int sum = 0;
        var r = c.record;
        for (int i = 0; i < completeProjectList.Length; i++)
        {
            var project = completeProjectList[i];
            if (SeenBefore(completeProjectList, i)) continue;
            if (!c.CanAsign(project)) continue;   // another employee is still on it
            sum += project.money;
            r.completedProjectIdList.Add(project.id);
            r.reportProjectIdList.Add(project.id);
            r.scoreProjectIdList.Add(project.id);
            if (project.id == r.goalProjectId) r.isCompletedGoalProject = true;
        }
        c.money += sum;
        return sum;
    }

    /// <summary>Whether a project of the same id stands before place <paramref name="i"/> (a week finishes a handful).</summary>
    private static bool SeenBefore(ReadOnlySpan<Project> projects, int i)
    {
        for (int j = 0; j < i; j++)
            if (projects[j].id == projects[i].id) return true;
        return false;
    }

    /// <summary>True when the employee has no entry (is free).</summary>
    public static bool CanAsignByCharacterId(this Company c, int characterId)
    {
        foreach (var a in c.asignList)
            if (a.character.id == characterId) return false;
        return true;
    }

    /// <summary>True when the project has no entry (is not in progress).</summary>
    public static bool CanAsign(this Company c, Project project)
    {
        foreach (var a in c.asignList)
            if (a.project.id == project.id) return false;
        return true;
    }

    public static Asign? GetAsignByCharacterId(this Company c, int characterId) => c.asignList.Find(a => a.character.id == characterId);

    public static Asign? GetAsignByProjectId(this Company c, int projectId) => c.asignList.Find(a => a.project.id == projectId);

    /// <summary>A new list of the project's entries; the entries themselves are the ledger's.</summary>
    public static List<Asign> GetAsignsListByProjectId(this Company c, int projectId) => c.asignList.FindAll(a => a.project.id == projectId);

    /// <summary>Cancels the entry's project: every entry of it goes, nothing is paid or recorded.</summary>
    public static void DestroyAsignProject(this Company c, Asign asign)
    {
        int projectId = asign.project.id;
        c.asignList.RemoveAll(a => a.project.id == projectId);
    }

    /// <summary>Cancels every project; nothing is paid or recorded. The list is emptied where it is, so the save
    /// record, which may hold this very list, can never write the cancelled entries back.</summary>
    public static void DestroyAllAsign(this Company c) => c.asignList.Clear();
}
