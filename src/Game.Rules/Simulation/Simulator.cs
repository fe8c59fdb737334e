using Game.MasterData;
using Game.Rules.Events;

namespace Game.Rules.Simulation;

/// <summary>Decides the player's choices of a simulated year. Each call gets the legal options; the answer must be
/// one of them.</summary>
public interface IPolicy
{
    /// <summary>The slot's number, one of the reel's faces.</summary>
    int Slot(Company c, IReadOnlyList<int> faces);
    /// <summary>The next step of the route from <paramref name="square"/> with <paramref name="left"/> steps to go.</summary>
    int Step(Company c, int square, int left, IReadOnlyList<int> directions);
    /// <summary>On a Town square: a project to staff, or null to leave.</summary>
    int? Project(Company c, Town town, IReadOnlyList<Project> staffable);
    /// <summary>On an Employ square: the candidates to hire by their place in the set, in the order hired.</summary>
    IReadOnlyList<int> Hires(Company c, IReadOnlyList<Character> candidates);
}

/// <summary>A recorded choice the rules could not have allowed.</summary>
public sealed class ReplayException(int turn, string reason) : Exception("turn " + turn + ": " + reason)
{
    public int Turn { get; } = turn;
    public string Reason { get; } = reason;
}

/// <summary>How a simulated year ended.</summary>
public sealed class YearResult
{
    public required Company Company { get; init; }
    public required TurnEnd End { get; init; }
    /// <summary>The final score as the end screen computes it (money only after a bankruptcy).</summary>
    public required int Score { get; init; }
    public required int Turns { get; init; }
    public required YearRecording Recording { get; init; }
    /// <summary>The state's hash after every turn, when asked for.</summary>
    public List<ulong>? TurnHashes { get; init; }
    public int Money => Company.money;
    public int Staff => Company.characterList.Count;
}

/// <summary>Plays a whole year with the rules alone: from a seed and a policy, or from a recorded list of choices,
/// which it checks one by one. The turn runs as in the window: slot, route, the square's action, the weekly
/// advance, the monthly report, the turn's event, the end check.</summary>
public sealed class Simulator
{
    private readonly Catalog catalog;
    private readonly EventRegistry events;
    private readonly BoardGraph graph;
    private readonly int startSquare;
    private readonly Town?[] squareTown;
    private readonly Project[][] squareProjects;
    // viable[(square * 5 + last) * 8 + left]: a route of that length exists from there without turning back.
    private readonly bool[] viable;
    private const int maxRoute = 7;

    public Simulator(Catalog? catalog = null, EventRegistry? events = null)
    {
        this.catalog = catalog ?? Catalog.Default;
        this.events = events ?? EventRegistry.CreateDefault();
        graph = BoardGraph.FromLayout();
        var squares = BoardLayout.Squares;
        startSquare = Array.FindIndex(squares, s => s.Start);
        squareTown = squares.Select(s => s.Kind == SquareKind.Town ? this.catalog.GetTown(s.TownId) : null).ToArray();
        squareProjects = squares.Select(s => s.Kind == SquareKind.Town ? this.catalog.ProjectsOfTown(s.TownId) : []).ToArray();
        viable = new bool[graph.Count * 5 * (maxRoute + 1)];
        for (int left = 0; left <= maxRoute; left++)
            for (int sq = 0; sq < graph.Count; sq++)
                for (int last = 0; last <= 4; last++)
                {
                    bool ok = left == 0;
                    for (int d = 1; d <= 4 && !ok; d++)
                    {
                        int n = graph.Next(sq, d);
                        if (n >= 0 && d != BoardGraph.Opposite(last)) ok = viable[(n * 5 + d) * (maxRoute + 1) + left - 1];
                    }
                    viable[(sq * 5 + last) * (maxRoute + 1) + left] = ok;
                }
    }

    public BoardGraph Graph => graph;

    /// <summary>Whether a route of <paramref name="left"/> more steps can go on from a square reached by
    /// <paramref name="last"/> (0 at the route's start).</summary>
    public bool CanWalk(int square, int last, int left) =>
        left > maxRoute || viable[(square * 5 + last) * (maxRoute + 1) + left];

    /// <summary>A new year from a seed, every choice from the policy.</summary>
    public YearResult Play(long seed, IPolicy policy, CompanyRecord? record = null, bool hashes = false)
        => Run(seed, policy, null, record, hashes);

    /// <summary>Replays a recorded year, checking every choice; an impossible one is a <see cref="ReplayException"/>.</summary>
    public YearResult Replay(YearRecording recording, CompanyRecord? record = null, bool hashes = false)
    {
        if (recording.rulesVersion != RulesVersion.Current)
            throw new ReplayException(0, "recorded under rules " + recording.rulesVersion + ", these are " + RulesVersion.Current);
        return Run(recording.seed, new RecordedPolicy(recording), recording, record, hashes);
    }

    /// <summary>The state's hash after each recorded turn of a year still in progress (the recording of a game
    /// that goes on), checking every choice as <see cref="Replay"/> does.</summary>
    public List<ulong> ReplayTurnHashes(YearRecording recording, CompanyRecord? record = null)
    {
        if (recording.rulesVersion != RulesVersion.Current)
            throw new ReplayException(0, "recorded under rules " + recording.rulesVersion + ", these are " + RulesVersion.Current);
        return Run(recording.seed, new RecordedPolicy(recording), recording, record, true, recording.turns.Count).TurnHashes!;
    }

    /// <summary>The company as the first <paramref name="turns"/> recorded turns leave it (to see where two runs part).</summary>
    public Company ReplayPrefix(YearRecording recording, int turns, CompanyRecord? record = null) =>
        Run(recording.seed, new RecordedPolicy(recording), recording, record, false, turns).Company;

    private YearResult Run(long seed, IPolicy policy, YearRecording? replay, CompanyRecord? record, bool hashes, int? stopAfter = null,
                           int tryOutTurn = 0)
    {
        // A replay that holds "resume" marks tries each marked turn out in full on a second run, so it needs the
        // record as it was before this run writes into it.
        var startRecord = replay != null && tryOutTurn == 0 && replay.turns.Exists(t => t.Resumed) ? record?.CopyOfRules() : null;
        var c = new Company(record ?? new CompanyRecord(), new RulesRandom(seed), catalog);
        c.StartNewGame();
        var rec = new YearRecording(seed);
        if (replay?.takeOver is { } t)
        {
            if (!Job.JobClassFactory.IsKnown(t.JobTypeName) || Array.IndexOf(Character.NAMES, t.Name) < 0)
                throw new ReplayException(0, "no such employee to take over");
            int id = c.record.characterCount;
            c.record.characterCount = id + 1;
            c.characterList.Add(new Character(id, t.Name, t.JobTypeName, t.Level));
            rec.takeOver = t;
        }
        var turnHashes = hashes ? new List<ulong>() : null;
        int square = startSquare;
        int turn = 0;
        var directions = new List<int>(4);
        while (true)
        {
            turn++;
            if (replay != null && turn > replay.turns.Count) throw new ReplayException(turn, "the recording ends before the year does");
            var choices = new TurnChoices();
            rec.turns.Add(choices);

            int count = policy.Slot(c, Slot.Faces);
            if (!Slot.CanGive(count)) throw new ReplayException(turn, "the reel has no " + count);
            choices.Slot = count;

            if (replay != null && replay.turns[turn - 1].Route.Count != count)
                throw new ReplayException(turn, "the route is not " + count + " squares long");
            int last = 0;
            for (int left = count; left > 0; left--)
            {
                directions.Clear();
                for (int d = 1; d <= 4; d++)
                    if (graph.Next(square, d) >= 0 && d != BoardGraph.Opposite(last)) directions.Add(d);
                int step = policy.Step(c, square, left, directions);
                if (!directions.Contains(step)) throw new ReplayException(turn, "no road in direction " + step);
                square = graph.Next(square, step);
                last = step;
                choices.Route.Add(step);
            }

            Arrive(c, square, policy, choices, turn);
            if (replay != null)
            {
                var recorded = replay.turns[turn - 1];
                if (recorded.Projects.Count != choices.Projects.Count) throw new ReplayException(turn, "a project cannot be staffed here now");
                if (recorded.Hires.Count != choices.Hires.Count) throw new ReplayException(turn, "no candidate to hire here");
            }

            c.SlotGiven();
            c.Advance();
            // A recording of an earlier build may mark a turn continued from its weekly save; that build skipped the
            // rest of such a turn, and so does its replay.
            bool resumed = replay != null && replay.turns[turn - 1].Resumed && turn != tryOutTurn;
            // A "resume" skips the turn's event and end check. Where the rest of the turn would have ended the year
            // (its last week, a bankruptcy with the rescue spent, or an event that makes one) the year is over, and a
            // recording going on is padded: a skipped event must never dodge a game over.
            if (resumed && (c.IsYearOver() || (c.money < 0 && !(c.record.canRevival && c.year < 2))
                            || (tryOutTurn == 0 && RestOfTurnEndsYear(seed, replay!, startRecord, turn))))
                throw new ReplayException(turn, "the recording goes on after the year ended");
            choices.Resumed = resumed;
            if (resumed) c.step = TurnStep.Slot;
            else
            {
                var end = c.PlayAfterAdvance(events);
                if (turn == tryOutTurn)
                    return new YearResult { Company = c, End = end, Score = c.Score(), Turns = turn, Recording = rec };
                if (end is TurnEnd.Clear or TurnEnd.GameOver)
                {
                    turnHashes?.Add(StateHash.Of(c));
                    if (replay != null && replay.turns.Count != turn) throw new ReplayException(turn, "the recording goes on after the year ended");
                    int score = c.FinishYear(end == TurnEnd.Clear);
                    return new YearResult { Company = c, End = end, Score = score, Turns = turn, Recording = rec, TurnHashes = turnHashes };
                }
            }
            turnHashes?.Add(StateHash.Of(c));
            if (turn == stopAfter)
                return new YearResult { Company = c, End = TurnEnd.Continue, Score = c.Score(), Turns = turn, Recording = rec, TurnHashes = turnHashes };
        }
    }

    /// <summary>Whether turn <paramref name="turn"/> of the replay, played to its end instead of skipped as resumed,
    /// ends the year: the same recording replayed again up to that turn, whose event and end check then run.</summary>
    private bool RestOfTurnEndsYear(long seed, YearRecording replay, CompanyRecord? startRecord, int turn)
    {
        var tried = Run(seed, new RecordedPolicy(replay), replay, startRecord?.CopyOfRules(), false, tryOutTurn: turn);
        return tried.End is TurnEnd.Clear or TurnEnd.GameOver;
    }

    private void Arrive(Company c, int square, IPolicy policy, TurnChoices choices, int turn)
    {
        var plan = BoardLayout.Squares[square];
        switch (plan.Kind)
        {
            case SquareKind.Town:
            {
                var town = squareTown[square];
                if (town == null) return;
                var staffable = c.Scratch.Staffable;
                while (true)
                {
                    c.StaffableProjects(squareProjects[square], staffable);
                    int? id = policy.Project(c, town, staffable);
                    if (id == null) return;
                    Project? project = null;
                    foreach (var p in staffable)
                        if (p.id == id) { project = p; break; }
                    if (project == null) throw new ReplayException(turn, "project " + id + " cannot be staffed here now");
                    c.StaffProject(town, project);
                    choices.Projects.Add(project.id);
                }
            }
            case SquareKind.Job:
                c.LevelUpJobs(plan.Jobs, 1);
                return;
            default:
            {
                var candidates = c.DrawCandidates();
                var hires = policy.Hires(c, candidates);
                Span<bool> taken = stackalloc bool[candidates.Count];
                foreach (var i in hires)
                {
                    if (i < 0 || i >= candidates.Count || taken[i]) throw new ReplayException(turn, "no candidate " + i + " to hire");
                    taken[i] = true;
                    c.Hire(candidates[i]);
                    choices.Hires.Add(i);
                }
                return;
            }
        }
    }

    /// <summary>Answers with the recorded choices; the simulator checks each against the options.</summary>
    private sealed class RecordedPolicy(YearRecording recording) : IPolicy
    {
        private int turn = -1;
        private int step;
        private int project;

        private TurnChoices T => recording.turns[turn];

        public int Slot(Company c, IReadOnlyList<int> faces)
        {
            turn++;
            step = 0;
            project = 0;
            return T.Slot;
        }

        public int Step(Company c, int square, int left, IReadOnlyList<int> directions) =>
            step < T.Route.Count ? T.Route[step++] : 0;

        public int? Project(Company c, Town town, IReadOnlyList<Project> staffable) =>
            project < T.Projects.Count ? T.Projects[project++] : null;

        public IReadOnlyList<int> Hires(Company c, IReadOnlyList<Character> candidates) => T.Hires;
    }
}
