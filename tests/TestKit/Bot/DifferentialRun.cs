using Engine;
using Game.Rules;
using Game.Rules.Simulation;

namespace Game.Tests.Bot;

/// <summary>Plays random legal years through the real scenes (every route, project and hire the screens offer, with
/// the game saved and continued from its file at random points) and replays each year's recording with the rules
/// alone: the state's hash must agree after every turn. Counts the distinct (square kind, event, result, end) paths
/// the years went through.</summary>
public sealed class DifferentialRun
{
    public int Years { get; private set; }
    public int Turns { get; private set; }
    public int Continues { get; private set; }
    /// <summary>One line per year whose window and rules states differ, saying where.</summary>
    public List<string> Diverged { get; } = new();
    /// <summary>Years the bot could not bring to an end (no way on found), with where it stood.</summary>
    public List<string> Stuck { get; } = new();
    private LegalPolicy? lastPolicy;
    public HashSet<string> Paths { get; } = new();
    /// <summary>Events whose rule ran without its pages being paged through before the turn ended, and carry-over
    /// lists that differ from the staff as the year ended on screen.</summary>
    public List<string> Unshown { get; } = new();
    private string? lastEndStaff;
    public int EventsShown { get; private set; }

    public static DifferentialRun Play(int years, int seed, Action<DifferentialRun>? progress = null, int first = 0)
    {
        var run = new DifferentialRun();
        var simulator = new Simulator();
        using var h = new GameHarness(seed);
        for (int y = first; y < first + years; y++)
        {
            // A fresh data folder now and then, so first games (no one to take over, nothing seen) come up too.
            if (y % 50 == 0) { h.Restart(seed + y); DeleteGame(h); run.lastEndStaff = null; }
            // Each year's choices come from its own generator, so a year is told by (seed, year).
            var rng = new Random(seed * 100_003 + y);
            try { run.PlayYear(h, simulator, rng, y); }
            catch (InvalidOperationException e)
            {
                var fsm = SceneManager.Current?.FindComponent<GameController>()?.gameCtrlFsm;
                var where = fsm == null ? SceneManager.Current?.Name : fsm.CurrentState + " step " + fsm.RunningStep?.Describe();
                var errors = string.Join("; ", h.Log.Entries.Where(l => l.Level >= LogLevel.Warning).TakeLast(3).Select(l => l.Message));
                where += "; log: " + errors;
                run.Stuck.Add($"year {y}: {e.Message} (at {where}, {h.Year}年度{h.Month}月{h.Week}週; last: {run.lastPolicy?.Trail})");
            }
            run.Years++;
            progress?.Invoke(run);
        }
        return run;
    }

    private static void DeleteGame(GameHarness h)
    {
        foreach (var f in Directory.GetFiles(h.DataFolder)) File.Delete(f);
        h.Restart();
    }

    private void PlayYear(GameHarness h, Simulator simulator, Random rng, int year)
    {
        h.Restart(rng.Next());
        // The record as the year starts from it (seen events, the previous game's staff to take over).
        string start = SaveData.ToJson(SaveData.Instance);
        // The next game offers the staff as the last year ended on its end card, no one changed after it.
        var offered = StaffKey(SaveData.FromJson(start).characterList);
        if (lastEndStaff != null && offered != lastEndStaff)
            Unshown.Add($"year {year}: the carry-over offers [{offered}], the year ended with [{lastEndStaff}]");
        lastEndStaff = null;   // set again only by a year that comes to its end card
        var policy = LegalPolicy.Random(rng);
        lastPolicy = policy;
        var bot = new GameBot(h, policy, rng.Next()) { };
        var watch = new Watch();
        Enter(h, watch, newgame: true);
        // Where to stop the process and continue from the file: a few random points of the year, by action count.
        var stops = new Queue<int>(Enumerable.Range(0, rng.Next(0, 4)).Select(_ => rng.Next(20, 600)).Order());
        int actions = 0;
        while (!watch.Ended)
        {
            int until = stops.Count > 0 ? stops.Dequeue() : int.MaxValue;
            bot.PlayUntil(() => watch.Ended || ++actions >= until, maxActions: 20000);
            if (watch.Ended) break;
            // Only a game that the title would offer to continue: a weekly save has happened.
            if ((YearLog.Current?.turns.Count ?? 0) < 2 || !GameData.canContinue) continue;
            watch.Detach();
            h.Restart(rng.Next());
            Enter(h, watch, newgame: false);
            Continues++;
        }
        watch.Detach();
        foreach (var f in watch.Faults) Unshown.Add($"year {year}: {f}");
        EventsShown += watch.EventsShown;
        lastEndStaff = watch.EndStaff;
        var recording = YearLog.Current ?? throw new InvalidOperationException("year " + year + " was not recorded");
        var text = recording.Write();
        Turns += recording.turns.Count;
        foreach (var p in watch.Paths) Paths.Add(p);
        YearResult rules;
        try { rules = simulator.Replay(YearRecording.Parse(text), SaveData.FromJson(start), hashes: true); }
        catch (ReplayException e) { Diverged.Add($"year {year}: replay refused: {e.Message}"); return; }
        var hashes = rules.TurnHashes!;
        for (int t = 1; t <= hashes.Count; t++)
        {
            if (!watch.Hashes.TryGetValue(t, out var window)) { Diverged.Add($"year {year}: the window has no state after turn {t}"); return; }
            if (window != hashes[t - 1])
            {
                var theirs = Describe(simulator.ReplayPrefix(YearRecording.Parse(text), t, SaveData.FromJson(start)));
                Diverged.Add($"year {year}: states differ after turn {t} of {hashes.Count}\n window {watch.States[t]}\n rules  {theirs}\n{text}");
                return;
            }
        }
        if (watch.Hashes.Count != hashes.Count) Diverged.Add($"year {year}: the window played {watch.Hashes.Count} turns, the rules {hashes.Count}");
    }

    private static string StaffKey(IEnumerable<Character> staff) =>
        string.Join(" ", staff.OrderBy(x => x.id).Select(x => x.id + ":" + x.jobTypeName + ":" + x.job.Level));

    /// <summary>What the state hash covers, readable, to tell where two runs part.</summary>
    private static string Describe(Company c)
    {
        var r = c.record;
        static string L(IEnumerable<int> l) => "[" + string.Join(",", l) + "]";
        return $"{c.year}/{c.month}/{c.week} money {c.money} staff {string.Join(" ", c.characterList.Select(e => e.id + ":" + e.jobTypeName + e.job.level))}" +
               $" ledger {string.Join(" ", c.asignList.Select(a => a.character.id + ">" + a.project.id + ":" + a.term))} ids {r.characterCount} revival {r.canRevival}" +
               $" goal {r.goalProjectId}:{r.isCompletedGoalProject} completed {L(r.completedProjectIdList)} report {L(r.reportProjectIdList)} score {L(r.scoreProjectIdList)}" +
               $" history {L(r.randomEventIdHistoryList)} seen {L(r.achieveRegularDefaultEventList)}{L(r.achieveRegularOtherEventList)}{L(r.achieveRandomDefaultEventList)}{L(r.achieveRandomOtherEventList)}" +
               $" ach {string.Concat(r.achievement.Values.Select(v => v ? '1' : '0'))} random {(c.random as RulesRandom)?.State}";
    }

    /// <summary>Opens the game scene as the title does and watches its machine from its first step: a game continued
    /// after the week's advance may run the rest of its turn in the first frames.</summary>
    private static void Enter(GameHarness h, Watch watch, bool newgame)
    {
        FlowMachine.Globals.SetBool(FlowVars.NewGame, newgame);
        FlowMachine.Globals.SetBool(FlowVars.Tutorial, false);
        h.Load(GameApp.GameScene);
        watch.Attach(h);
        h.Driver.Tick(2);
    }

    /// <summary>Follows the game machine: the state's hash at the end of every turn, and the turn's path.</summary>
    private sealed class Watch
    {
        private FlowMachine? machine;
        private GameHarness? harness;
        private string eventKey = "none";
        public Dictionary<int, ulong> Hashes { get; } = new();
        public Dictionary<int, string> States { get; } = new();
        public HashSet<string> Paths { get; } = new();
        public bool Ended { get; private set; }
        public List<string> Faults { get; } = new();
        public int EventsShown { get; private set; }
        /// <summary>The staff as the end card showed them.</summary>
        public string? EndStaff { get; private set; }
        // The events whose rule ran this turn, and whether their last page was reached while the pages were up.
        private readonly List<(string Name, bool Shown)> ran = new();
        private HashSet<string> seen = new();
        private EventController? events;

        public void Attach(GameHarness h)
        {
            harness = h;
            machine = h.Machine;
            machine.Transitioned += OnTransition;
            events = h.Controller.eventCtrl;
            if (events != null) events.Ran += OnRan;
            ran.Clear();
            seen = Seen();
        }

        private static HashSet<string> Seen()
        {
            var r = PlayData.Company.record;
            return r.achieveRegularDefaultEventList.Select(i => "r" + i + ":default")
                .Concat(r.achieveRegularOtherEventList.Select(i => "r" + i + ":other"))
                .Concat(r.achieveRandomDefaultEventList.Select(i => "e" + i + ":default"))
                .Concat(r.achieveRandomOtherEventList.Select(i => "e" + i + ":other")).ToHashSet();
        }

        private static string Name(Game.Rules.Events.EventRun run) =>
            (run.Regular ? "r" : "e") + run.Record.id + (run.OtherResult ? ":other" : ":default");

        private void OnRan(Game.Rules.Events.EventRun run)
        {
            var state = machine?.CurrentState;
            if (state is not (SceneBuilders.SRegularEvent or SceneBuilders.SRandomEvent))
                Faults.Add($"event {run.Record.methodName} ran in state {state}, not on its pages");
            ran.Add((Name(run), false));
        }

        public void Detach()
        {
            if (machine != null) machine.Transitioned -= OnTransition;
            machine = null;
            if (events != null) events.Ran -= OnRan;
            events = null;
        }

        private void OnTransition(string from, string to, string ev)
        {
            if (from == SceneBuilders.SEvent)
                eventKey = ev == FlowEvents.Complete ? "none" : (ev == FlowEvents.ExecRegularEvent ? "r" : "e") + harness!.Controller.eventCtrl?.execEvent?.id;
            if (from is SceneBuilders.SRegularEvent or SceneBuilders.SRandomEvent && harness!.Controller.eventCtrl is { } ec)
            {
                eventKey += ec.otherResult ? ":other" : ":default";
                if (ran.Count > 0 && ec.messageCount + 1 >= ec.messages.Length) ran[^1] = (ran[^1].Name, true);
            }
            if (from == SceneBuilders.SEndCheck) CheckShown(ev);
            if (from != SceneBuilders.SEndCheck) return;
            var c = PlayData.Company;
            int turn = c.recording?.turns.Count ?? 0;
            Hashes[turn] = StateHash.Of(c);
            States[turn] = Describe(c);
            var square = harness!.Controller.player?.CurrentSquare;
            string kind = square == null ? "?" : square.IsTown ? "town" : square.IsJob ? "job" : "employ";
            Paths.Add(kind + "/" + eventKey + "/" + ev);
            eventKey = "none";
            if (to is SceneBuilders.SGameClear or SceneBuilders.SGameOver)
            {
                Ended = true;
                EndStaff = StaffKey(PlayData.characterList);
            }
        }

        /// <summary>At the end of a turn every event the rules ran was paged through to its last page, and every
        /// event newly counted as seen is one of those.</summary>
        private void CheckShown(string end)
        {
            var c = PlayData.Company;
            string at = c.month + "月" + c.week + "週 (" + end + ")";
            foreach (var (name, shown) in ran)
                if (shown) EventsShown++;
                else Faults.Add($"event {name} ran at {at} and the turn ended before its last page");
            var now = Seen();
            foreach (var name in now.Except(seen))
                if (!ran.Any(r => r.Name == name)) Faults.Add($"event {name} counted as seen at {at} without running on its pages");
            seen = now;
            ran.Clear();
        }
    }
}
