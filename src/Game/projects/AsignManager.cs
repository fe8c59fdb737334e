using Game.MasterData;
using Game.Rules;

namespace Game;

/// <summary>The assignment ledger as the screens reach it: the live company's ledger and its rules. Employees and
/// projects are matched by id only, so a ledger restored from the save (which holds copies) behaves like the one
/// that was saved.</summary>
public static class AsignManager
{
    // The ledger alone needs no save record; only payouts write into it.
    private static Company L => PlayData.LiveLedger;
    private static Company C => PlayData.Company;

    /// <summary>The live ledger in insertion order; writing replaces it (continuing a game).</summary>
    public static List<Asign> AsignList
    {
        get => L.asignList;
        set => L.asignList = value;
    }

    /// <summary>An empty ledger for a new game.</summary>
    public static void InitializeAsignList() => L.asignList = new List<Asign>();

    /// <summary>The live ledger itself (saving, project lists).</summary>
    public static List<Asign> GetAsign() => L.asignList;

    public static void Asign(Character character, Town town, Project project, int term) => L.Asign(character, town, project, term);

    /// <summary>Counts every entry down a week, removes the finished ones and pays each project left with no entry.
    /// Returns the money paid this week.</summary>
    public static int AdvanceTurn() => C.CountDownLedger();

    /// <summary>True when the employee has no entry (is free).</summary>
    public static bool CanAsignByCharacterId(int characterId) => L.CanAsignByCharacterId(characterId);

    /// <summary>True when the project has no entry (is not in progress).</summary>
    public static bool CanAsign(Project project) => L.CanAsign(project);

    public static Asign? GetAsignByCharacterId(int characterId) => L.GetAsignByCharacterId(characterId);

    public static Asign? GetAsignByProjectId(int projectId) => L.GetAsignByProjectId(projectId);

    /// <summary>A new list of the project's entries; the entries themselves are the ledger's.</summary>
    public static List<Asign> GetAsignsListByProjectId(int projectId) => L.GetAsignsListByProjectId(projectId);

    /// <summary>Cancels the entry's project: every entry of it goes, nothing is paid or recorded.</summary>
    public static void DestroyAsignProject(Asign asign) => L.DestroyAsignProject(asign);

    /// <summary>Cancels every project; nothing is paid or recorded.</summary>
    public static void DestroyAllAsign() => L.DestroyAllAsign();
}
