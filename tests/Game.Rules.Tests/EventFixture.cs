using Game.MasterData;
using Game.Rules.Events;

namespace Game.Rules.Tests;

/// <summary>Draws given in advance, each checked against the range asked for; once they run out every draw is the
/// lowest value of its range.</summary>
public sealed class ScriptedRandom(params int[] draws) : IRulesRandom
{
    private readonly Queue<int> queue = new(draws);
    public List<(int Min, int Max)> Asked { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        if (queue.Count == 0) return minInclusive;
        int v = queue.Dequeue();
        if (v < minInclusive || v >= maxExclusive) throw new InvalidOperationException($"scripted draw {v} outside [{minInclusive}, {maxExclusive})");
        return v;
    }
}

/// <summary>A company built by hand for one case: employees named A, B, C... in joining order, projects made up on
/// the spot, events with placeholder pages ("d0".. for the default, "o0".. for the other) so every page a rule keeps
/// or adds can be read off exactly.</summary>
public sealed class EventFixture
{
    public static readonly EventRegistry Registry = EventRegistry.CreateDefault();
    private static readonly Town town = new() { id = 1, displayName = "町" };

    public Company Company { get; }
    private readonly Dictionary<int, Project> projects = new();

    public EventFixture(params int[] draws) => Company = new Company(new CompanyRecord(), new ScriptedRandom(draws), Catalog.Default);

    public ScriptedRandom Random => (ScriptedRandom)Company.random;

    /// <summary>A new employee, named by joining order (A, B, C...).</summary>
    public Character Hire(string job, int level)
    {
        var c = new Character(Company.characterList.Count, ((char)('A' + Company.characterList.Count)).ToString(), job, level);
        Company.characterList.Add(c);
        return c;
    }

    /// <summary>Puts the employee on the project (made up with that id and reward) for the weeks given.</summary>
    public Asign Assign(Character c, int projectId, int term, int money = 100)
    {
        if (!projects.TryGetValue(projectId, out var p))
            projects[projectId] = p = new Project { id = projectId, townId = 1, displayName = "案件" + projectId, money = money };
        var a = new Asign(c, town, p, term);
        Company.asignList.Add(a);
        return a;
    }

    public static EventRecord Record(string method, int id = 1, int pages = 6, int changeSpriteCount = 1, int month = 0, int week = 0) => new()
    {
        id = id, methodName = method, displayName = method, changeSpriteCount = changeSpriteCount, month = month, week = week,
        defaultMessages = Enumerable.Range(0, pages).Select(i => "d" + i).ToArray(),
        otherMessages = Enumerable.Range(0, pages).Select(i => "o" + i).ToArray(),
    };

    /// <summary>Runs the rule through the scheduler's run step, as the turn does.</summary>
    public EventRun Run(string method, bool regular = false)
    {
        var run = new EventRun(Record(method), regular);
        Company.RunEvent(Registry, run);
        return run;
    }

    public string Levels() => string.Join(",", Company.characterList.Select(c => c.name + c.job.Level));
    public string Staff() => string.Join(",", Company.characterList.Select(c => c.name));
    public string Ledger() => string.Join(",", Company.asignList.Select(a => a.character.name + ":" + a.project.id + ":" + a.term));
}
