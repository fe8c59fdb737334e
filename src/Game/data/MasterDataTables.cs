using Engine;
using Game.Job;

namespace Game.MasterData;

/// <summary>Loads a master table by its resource path; a missing table is reported and read as empty, so that a
/// lookup finds nothing rather than failing.</summary>
internal static class MasterTable
{
    public static T Load<T>(string path) where T : class, new()
    {
        var table = Resources.Load<T>(path);
        if (table != null) return table;
        Debug.LogError("master table is missing: " + path);
        return new T();
    }
}

public sealed class TownMaster
{
    public const string ResourcePath = "MasterData/TownMaster";
    public Town[] towns = [];

    public static TownMaster Load() => MasterTable.Load<TownMaster>(ResourcePath);

    public Town? GetTown(int id) => Array.Find(towns, t => t.id == id);
}

public sealed class ProjectMaster
{
    public const string ResourcePath = "MasterData/ProjectMaster";
    public Project[] projects = [];

    public static ProjectMaster Load() => MasterTable.Load<ProjectMaster>(ResourcePath);

    public Project[] GetProjectsByTownId(int townId) => Array.FindAll(projects, p => p.townId == townId);

    public Project? GetProjectById(int id) => Array.Find(projects, p => p.id == id);

    /// <summary>Any project of the table, uniformly (the quarterly goal).</summary>
    public Project? GetGoalProject() => projects.RandomAt();
}

public sealed class JobMaster
{
    public const string ResourcePath = "MasterData/JobMaster";
    public Base[] jobs = [];

    public static JobMaster Load() => MasterTable.Load<JobMaster>(ResourcePath);

    public Base? GetJob(int id) => Array.Find(jobs, j => j.id == id);
}

public sealed class RegularEventMaster
{
    public const string ResourcePath = "MasterData/RegularEventMaster";
    public RegularEvent[] events = [];

    public static RegularEventMaster Load() => MasterTable.Load<RegularEventMaster>(ResourcePath);

    /// <summary>The first calendar event of that week of the business year.</summary>
    public RegularEvent? GetEvent(int month, int week) => Array.Find(events, e => e.month == month && e.week == week);
}

public sealed class RandomEventMaster
{
    public const string ResourcePath = "MasterData/RandomEventMaster";
    public RandomEvent[] events = [];

    public static RandomEventMaster Load() => MasterTable.Load<RandomEventMaster>(ResourcePath);

    public RandomEvent? GetEventbyId(int id) => Array.Find(events, e => e.id == id);

    /// <summary>Matches the rule name, never the title.</summary>
    public RandomEvent? GetEventbyName(string name) => Array.Find(events, e => e.methodName == name);

    /// <summary>One event drawn uniformly among those of the table not given (compared as the same record).</summary>
    public RandomEvent? GetEventExcludeSpecified(IEnumerable<RandomEvent?> specified)
    {
        var excluded = new HashSet<RandomEvent>(ReferenceEqualityComparer.Instance);
        foreach (var e in specified)
            if (e != null) excluded.Add(e);
        var seen = new HashSet<RandomEvent>(ReferenceEqualityComparer.Instance);
        var remaining = new List<RandomEvent>();
        foreach (var e in events)
            if (!excluded.Contains(e) && seen.Add(e)) remaining.Add(e);
        if (remaining.Count == 0) return null;
        return remaining[RandomRange.Range(0, remaining.Count)];
    }
}
