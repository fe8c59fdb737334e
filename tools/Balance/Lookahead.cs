using Game;
using Game.MasterData;
using Game.Rules;
using Game.Rules.Events;
using Game.Rules.Simulation;

namespace Balance;

/// <summary>Best by lookahead: takes the squares the slot and a route can reach that the greedy policy rates best,
/// plays k sampled futures of a few turns from a copy of the company for each (with a random source of its own, so
/// the futures are guesses, not the year's real draws) and goes where they end best. In the futures, and for its
/// projects and hires, it plays as the greedy policy does.</summary>
public sealed class LookaheadPolicy(RouteTable routes, Futures futures, long seed, int k, int horizon, int width = 4) : IPolicy
{
    private readonly GreedyPolicy guide = new(routes, futures.Projects, seed);
    private readonly RulesRandom random = new(seed ^ 0x61C8864680B583EBL);

    public int Slot(Company c, IReadOnlyList<int> faces)
    {
        double best = double.NegativeInfinity;
        (int Face, RouteTable.Route Route, double Value) choice = default;
        foreach (var o in guide.Options(c, faces).OrderByDescending(o => o.Value).Take(width))
        {
            double sum = 0;
            for (int i = 0; i < k; i++) sum += futures.Value(c, o.Route.End, horizon, random.Range(0, int.MaxValue));
            if (sum / k > best) { best = sum / k; choice = o; }
        }
        if (choice.Route.Steps == null) return guide.Slot(c, faces);
        guide.Follow(choice.Route.Steps);
        return choice.Face;
    }

    public int Step(Company c, int square, int left, IReadOnlyList<int> directions) => guide.Step(c, square, left, directions);

    public int? Project(Company c, Town town, IReadOnlyList<Project> staffable) => guide.Project(c, town, staffable);

    public IReadOnlyList<int> Hires(Company c, IReadOnlyList<Character> candidates) => guide.Hires(c, candidates);
}

/// <summary>Plays a few turns on from a copy of a company: the arrival on a given square, then whole turns with the
/// greedy policy, each in the turn's order (<see cref="Turn"/>) as the simulator plays it.</summary>
public sealed class Futures(Simulator sim, RouteTable routes, Catalog catalog)
{
    private readonly EventRegistry events = EventRegistry.CreateDefault();
    private readonly Project[][] projects = GreedyPolicy.ProjectsBySquare(catalog);

    public Project[][] Projects => projects;
    private readonly Town?[] towns = BoardLayout.Squares.Select(s => s.Kind == SquareKind.Town ? catalog.GetTown(s.TownId) : null).ToArray();

    /// <summary>How well a future that starts by arriving on <paramref name="square"/> ends after
    /// <paramref name="turns"/> turns: the score it would have, far below anything else when it went bankrupt.</summary>
    public double Value(Company real, int square, int turns, long seed)
    {
        var c = Clone(real, seed);
        var policy = new GreedyPolicy(routes, projects, seed) { Square = square };
        for (int t = 0; t < turns; t++)
        {
            if (t > 0)
            {
                int count = policy.Slot(c, Game.Rules.Slot.Faces);
                int sq = policy.Square;
                for (int left = count; left > 0 && sq >= 0; left--) sq = sim.Graph.Next(sq, policy.Step(c, sq, left, Game.Rules.Slot.Faces));
                if (sq < 0) break;
                square = sq;
            }
            c.SlotGiven();
            Arrive(c, square, policy);
            var end = c.PlayRest(events);
            if (end == TurnEnd.GameOver) return -100_000 + 1000 * t;
            if (end == TurnEnd.Clear) break;
        }
        return c.Score() - (c.record.canRevival ? 0 : 3000);
    }

    private void Arrive(Company c, int square, PlanningPolicy policy)
    {
        var plan = BoardLayout.Squares[square];
        switch (plan.Kind)
        {
            case SquareKind.Town:
                var town = towns[square];
                if (town == null) return;
                var staffable = new List<Project>();
                while (true)
                {
                    staffable.Clear();
                    foreach (var p in projects[square])
                        if (c.CanStaff(p)) staffable.Add(p);
                    var id = policy.Project(c, town, staffable);
                    if (id == null) return;
                    c.StaffProject(town, staffable.First(p => p.id == id));
                }
            case SquareKind.Job:
                c.LevelUpJobs(plan.Jobs, 1);
                return;
            default:
                var candidates = c.DrawCandidates();
                foreach (var i in policy.Hires(c, candidates)) c.Hire(candidates[i]);
                return;
        }
    }

    /// <summary>A copy of everything the rules keep about the year, with a random source of its own; the copies of
    /// the ledger's entries point at the copies of the staff.</summary>
    public static Company Clone(Company c, long seed)
    {
        var r = c.record;
        var record = new CompanyRecord
        {
            characterCount = r.characterCount,
            canRevival = r.canRevival,
            achieveRegularDefaultEventList = [.. r.achieveRegularDefaultEventList],
            achieveRegularOtherEventList = [.. r.achieveRegularOtherEventList],
            achieveRandomDefaultEventList = [.. r.achieveRandomDefaultEventList],
            achieveRandomOtherEventList = [.. r.achieveRandomOtherEventList],
            randomEventIdHistoryList = [.. r.randomEventIdHistoryList],
            completedProjectIdList = [.. r.completedProjectIdList],
            reportProjectIdList = [.. r.reportProjectIdList],
            scoreProjectIdList = [.. r.scoreProjectIdList],
            goalProjectId = r.goalProjectId,
            isCompletedGoalProject = r.isCompletedGoalProject,
            achievement = new Dictionary<string, bool>(r.achievement),
        };
        var copy = new Company(record, new RulesRandom(seed), c.catalog)
        {
            money = c.money, year = c.year, month = c.month, week = c.week, tutorial = c.tutorial, step = c.step,
        };
        var staff = new Dictionary<Character, Character>(ReferenceEqualityComparer.Instance);
        foreach (var e in c.characterList)
        {
            var x = new Character(e.id, e.name, e.jobTypeName, e.job.level);
            staff[e] = x;
            copy.characterList.Add(x);
        }
        foreach (var a in c.asignList)
            copy.asignList.Add(new Asign(staff.TryGetValue(a.character, out var x) ? x : a.character, a.town, a.project, a.term));
        return copy;
    }
}
