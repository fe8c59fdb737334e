using BenchmarkDotNet.Attributes;
using Game.MasterData;
using Game.Rules;
using Game.Rules.Events;
using Game.Rules.Simulation;

namespace Game.Bench;

/// <summary>The rules' hot operations: a whole year, its replay, one turn, an arrival with staffing or hiring, the
/// turn's event pick and the achievement check; mean time and allocation of each.</summary>
[MemoryDiagnoser]
public class RulesBenchmarks
{
    private readonly Simulator sim = new();
    private RouteTable routes = null!;
    private readonly EventRegistry events = EventRegistry.CreateDefault();
    private List<YearRecording> recorded = [];
    private long seed;
    private int next;
    private Company turnCompany = null!;
    private Company staffed = null!;
    private Town town = null!;
    private Project[] townProjects = [];

    [GlobalSetup]
    public void Setup()
    {
        routes = new RouteTable(sim.Graph);
        recorded = Enumerable.Range(0, 64).Select(i => sim.Play(5000 + i, new CarefulPolicy(routes, 5000 + i)).Recording).ToList();
        turnCompany = NewCompany(1);
        staffed = NewCompany(2);
        town = Catalog.Default.towns[0];
        townProjects = Catalog.Default.ProjectsOfTown(town.id);
        // Two of the staff at work, so the pick meets assigned and free employees alike.
        var p = Catalog.Default.projects.First(p => staffed.CanStaff(p));
        staffed.StaffProject(Catalog.Default.GetTown(p.townId)!, p);
    }

    /// <summary>A company of the first week with ten employees of every kind.</summary>
    private static Company NewCompany(long seed)
    {
        var c = new Company(new CompanyRecord(), new RulesRandom(seed));
        c.StartNewGame();
        string[] kinds = ["Programmer", "Sales", "Secretary", "Designer", "Evangelist", "PartTimeJob", "Programmer"];
        foreach (var k in kinds) c.Hire(c.NewCharacter(k, 1 + (int)(seed + c.characterList.Count) % 3));
        c.money = 3000;
        return c;
    }

    [Benchmark(Description = "a whole year (careful policy)")]
    public int Year() => sim.Play(seed, new CarefulPolicy(routes, seed++)).Turns;

    [Benchmark(Description = "replay of a recorded year")]
    public int Replay() => sim.Replay(recorded[next++ & 63]).Turns;

    /// <summary>The rules of one turn after the route: a town's staffing, the weekly advance, the event, the end
    /// check. A year that ends starts again, one new game every few dozen turns.</summary>
    [Benchmark(Description = "a turn")]
    public TurnEnd Turn()
    {
        var c = turnCompany;
        foreach (var p in townProjects)
            if (c.CanStaff(p)) { c.StaffProject(town, p); break; }
        var week = c.AdvanceWeek();
        if (week.MonthChanged) c.record.reportProjectIdList.Clear();
        var run = c.PickTurnEvent();
        if (run != null) c.RunEvent(events, run);
        var end = c.EndTurn();
        if (end is TurnEnd.Clear or TurnEnd.GameOver || c.characterList.Count < 3) turnCompany = NewCompany(seed++);
        return end;
    }

    [Benchmark(Description = "an arrival with staffing")]
    public int ArriveAtTown()
    {
        var c = staffed;
        int n = 0;
        foreach (var p in townProjects)
            if (c.CanStaff(p)) n++;
        var who = c.WhoWouldGo(townProjects[0]);
        return n + who.Count;
    }

    [Benchmark(Description = "an arrival with hiring")]
    public int ArriveAtEmploy() => staffed.DrawCandidates().Count;

    [Benchmark(Description = "the turn's random event pick")]
    public EventRecord? PickRandomEvent() => staffed.PickRandomEvent(5, 2);

    [Benchmark(Description = "the achievement check")]
    public void Achievements() => staffed.Updateachievement();
}
