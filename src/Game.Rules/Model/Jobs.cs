using System.Text.Json.Serialization;
using Game.Rules;

namespace Game.Job;

/// <summary>A job with its level (1–5) and monthly salary (万円). As saved, only the master fields and the level
/// travel; the concrete class is rebuilt from the employee's job kind.</summary>
public class Base
{
    public int id;
    public int level;
    [JsonIgnore] public int minLevel;
    [JsonIgnore] public int maxLevel;
    public string displayName = "";
    [JsonIgnore] public int salary;
    public int salaryBase;
    public int salaryCoefficient;
    public int displayOrder;

    /// <summary>A plain job holding only what the save or the job table gives.</summary>
    public Base() { }

    /// <summary>Sets up one of the six kinds: limits 1–5, level 0, the master fields copied from its table entry.</summary>
    protected Base(int jobId)
    {
        minLevel = 1;
        maxLevel = 5;
        id = jobId;
        level = 0;
        var entry = Catalog.Default.GetJob(jobId);
        if (entry == null) return;
        displayName = entry.displayName;
        salaryBase = entry.salaryBase;
        salaryCoefficient = entry.salaryCoefficient;
        displayOrder = entry.displayOrder;
    }

    [JsonIgnore] public int Id => id;
    [JsonIgnore] public string DisplayName => displayName;
    [JsonIgnore] public int DisplayOrder => displayOrder;
    [JsonIgnore] public int SalaryBase => salaryBase;
    [JsonIgnore] public int SalaryCoefficient => salaryCoefficient;

    /// <summary>Stored as given: no limits, no salary update.</summary>
    [JsonIgnore] public int Level { get => level; set => level = value; }

    /// <summary>The monthly salary, recomputed and remembered on every read.</summary>
    [JsonIgnore]
    public int Salary
    {
        get
        {
            salary = ReCulcSalary();
            return salary;
        }
    }

    /// <summary>Moves the level by n within the job's limits and updates the salary.</summary>
    public void LevelUp(int n)
    {
        level += n;
        if (level > maxLevel) level = maxLevel;
        else if (level < minLevel) level = minLevel;
        salary = salaryBase + level * salaryCoefficient;
    }

    protected int ReCulcSalary() => salaryBase + level * salaryCoefficient;
}

public sealed class Programmer : Base
{
    public const int JobId = 1;
    public Programmer() : base(JobId) { }
}

public sealed class Sales : Base
{
    public const int JobId = 2;
    public Sales() : base(JobId) { }
}

public sealed class Secretary : Base
{
    public const int JobId = 3;
    public Secretary() : base(JobId) { }
}

public sealed class Designer : Base
{
    public const int JobId = 4;
    public Designer() : base(JobId) { }
}

public sealed class Evangelist : Base
{
    public const int JobId = 5;
    public Evangelist() : base(JobId) { }
}

public sealed class PartTimeJob : Base
{
    public const int JobId = 6;
    public PartTimeJob() : base(JobId) { }
}

/// <summary>Turns a job kind's short class name into its class: exactly the six kinds, nothing else.</summary>
public static class JobClassFactory
{
    private static readonly Dictionary<string, (Type Type, Func<Base> Create)> classes = new()
    {
        [nameof(Programmer)] = (typeof(Programmer), () => new Programmer()),
        [nameof(Sales)] = (typeof(Sales), () => new Sales()),
        [nameof(Secretary)] = (typeof(Secretary), () => new Secretary()),
        [nameof(Designer)] = (typeof(Designer), () => new Designer()),
        [nameof(Evangelist)] = (typeof(Evangelist), () => new Evangelist()),
        [nameof(PartTimeJob)] = (typeof(PartTimeJob), () => new PartTimeJob()),
    };

    /// <summary>The six short class names.</summary>
    public static IReadOnlyCollection<string> Names => classes.Keys;

    public static bool IsKnown(string? name) => name != null && classes.ContainsKey(name);

    /// <summary>The job class of that name, or null for anything that is not one of the six. A switch rather than the
    /// table: every staffing check and new employee asks, and it needs no hash of the name.</summary>
    public static Type? GetJobClass(string? name) => name switch
    {
        nameof(Programmer) => typeof(Programmer),
        nameof(Sales) => typeof(Sales),
        nameof(Secretary) => typeof(Secretary),
        nameof(Designer) => typeof(Designer),
        nameof(Evangelist) => typeof(Evangelist),
        nameof(PartTimeJob) => typeof(PartTimeJob),
        _ => null,
    };

    /// <summary>A new job of the named kind; an unknown name is a programming error.</summary>
    public static Base Create(string name)
        => classes.TryGetValue(name, out var c) ? c.Create() : throw new ArgumentException("unknown job class: " + name, nameof(name));

    /// <summary>A new job of the given class; only the six kinds are accepted.</summary>
    public static Base Create(Type jobClass)
    {
        if (jobClass == typeof(Programmer)) return new Programmer();
        if (jobClass == typeof(Sales)) return new Sales();
        if (jobClass == typeof(Secretary)) return new Secretary();
        if (jobClass == typeof(Designer)) return new Designer();
        if (jobClass == typeof(Evangelist)) return new Evangelist();
        if (jobClass == typeof(PartTimeJob)) return new PartTimeJob();
        throw new ArgumentException("unknown job class: " + jobClass.FullName, nameof(jobClass));
    }
}
