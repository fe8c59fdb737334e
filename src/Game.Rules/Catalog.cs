using System.Text.Json;
using Game.Job;
using Game.MasterData;

namespace Game.Rules;

/// <summary>A calendar or random event as the rules see it: what it is called, which rule runs it and its pages.
/// Pictures are the window's business: its event tables hold these records with their pictures added.</summary>
public class EventRecord
{
    public int id;
    public string displayName = "";
    public string methodName = "";
    public int changeSpriteCount;
    public string[] defaultMessages = [];
    public string[] otherMessages = [];
    /// <summary>Calendar events only: the month and week of the business year.</summary>
    public int month;
    public int week;
}

/// <summary>The company states that rule a random event out, as flags per record of the random table.</summary>
internal sealed class RandomEventRules
{
    public const byte NotLatter = 1, NoPartTimer = 2, NoSecretary = 4, NoneAssigned = 8, NoAssignedProgrammer = 16, NoneFree = 32,
        /// <summary>The same record object earlier in the table: it is a candidate once at most.</summary>
        Repeat = 64;

    public readonly EventRecord[] Table;
    public readonly byte[] Flags;
    private readonly Dictionary<int, int> firstById = new();

    public RandomEventRules(EventRecord[] table)
    {
        Table = table;
        Flags = new byte[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            var e = table[i];
            string name = e.methodName;
            byte f = 0;
            if (Events.EventScheduler.ExcludeLatterRandomEventNames.Contains(name)) f |= NotLatter;
            if (Events.EventScheduler.ExcludeEmptyPartTimeJobRandomEventNames.Contains(name)) f |= NoPartTimer;
            if (Events.EventScheduler.ExcludeEmptySecretaryRandomEventNames.Contains(name)) f |= NoSecretary;
            if (Events.EventScheduler.ExcludeEmptyAsignRandomEventNames.Contains(name)) f |= NoneAssigned;
            if (Events.EventScheduler.ExcludeEmptyAsignProgrammerRandomEventNames.Contains(name)) f |= NoAssignedProgrammer;
            if (Events.EventScheduler.ExcludeEmptyFreeProgrammerRandomEventNames.Contains(name)) f |= NoneFree;
            if (Array.IndexOf(table, e) < i) f |= Repeat;
            Flags[i] = f;
            firstById.TryAdd(e.id, i);
        }
    }

    /// <summary>The place of the first record with that id, or −1.</summary>
    public int IndexOf(int id) => firstById.TryGetValue(id, out var i) ? i : -1;
}

/// <summary>The read-only master tables the rules play with: towns, projects, jobs and events.</summary>
public sealed class Catalog
{
    private static readonly Lazy<Catalog> embedded = new(LoadEmbedded);

    public Town[] towns = [];
    public Project[] projects = [];
    public Base[] jobs = [];
    public EventRecord[] regularEvents = [];
    public EventRecord[] randomEvents = [];

    /// <summary>The tables shipped with the game (built into this assembly from the content folder).</summary>
    public static Catalog Default => embedded.Value;

    // Plain loops: a lambda that captures the id is an allocation on every call, and every new employee's job
    // looks itself up here.
    public Town? GetTown(int id)
    {
        foreach (var t in towns) if (t.id == id) return t;
        return null;
    }

    public Project? GetProject(int id)
    {
        foreach (var p in projects) if (p.id == id) return p;
        return null;
    }

    public Project[] ProjectsOfTown(int townId) => Array.FindAll(projects, p => p.townId == townId);

    public Base? GetJob(int id)
    {
        foreach (var j in jobs) if (j.id == id) return j;
        return null;
    }

    private RandomEventRules? randomEventRules;

    /// <summary>What rules each random event out, worked out once per table (again only if the table is replaced).</summary>
    internal RandomEventRules RandomEventRules
    {
        get
        {
            var r = Volatile.Read(ref randomEventRules);
            if (r == null || !ReferenceEquals(r.Table, randomEvents))
            {
                r = new RandomEventRules(randomEvents);
                Volatile.Write(ref randomEventRules, r);
            }
            return r;
        }
    }

    private static readonly JsonSerializerOptions jsonOptions = new() { IncludeFields = true };

    private sealed class TownTable { public Town[] towns = []; }
    private sealed class ProjectTable { public Project[] projects = []; }
    private sealed class JobTable { public Base[] jobs = []; }
    private sealed class EventTable { public EventRecord[] events = []; }

    /// <summary>Reads the five tables from their JSON texts (the content folder's format).</summary>
    public static Catalog FromJson(string towns, string projects, string jobs, string regularEvents, string randomEvents) => new()
    {
        towns = Read<TownTable>(towns).towns,
        projects = Read<ProjectTable>(projects).projects,
        jobs = Read<JobTable>(jobs).jobs,
        regularEvents = Read<EventTable>(regularEvents).events,
        randomEvents = Read<EventTable>(randomEvents).events,
    };

    private static T Read<T>(string json) where T : new() =>
        string.IsNullOrWhiteSpace(json) ? new T() : JsonSerializer.Deserialize<T>(json, jsonOptions) ?? new T();

    private static Catalog LoadEmbedded()
    {
        static string Text(string name)
        {
            using var s = typeof(Catalog).Assembly.GetManifestResourceStream("MasterData/" + name);
            if (s == null) return "";
            using var r = new StreamReader(s);
            return r.ReadToEnd();
        }
        return FromJson(Text("TownMaster"), Text("ProjectMaster"), Text("JobMaster"), Text("RegularEventMaster"), Text("RandomEventMaster"));
    }
}
