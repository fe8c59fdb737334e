using System.Text.Json;
using Game.Job;
using Game.MasterData;

namespace Game.Rules;

/// <summary>A calendar or random event as the rules see it: what it is called, which rule runs it and its pages.
/// Pictures are the window's business.</summary>
public sealed class EventRecord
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

    public Town? GetTown(int id) => Array.Find(towns, t => t.id == id);
    public Project? GetProject(int id) => Array.Find(projects, p => p.id == id);
    public Project[] ProjectsOfTown(int townId) => Array.FindAll(projects, p => p.townId == townId);
    public Base? GetJob(int id) => Array.Find(jobs, j => j.id == id);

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
