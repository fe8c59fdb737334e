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

    public static DifferentialRun Play(int years, int seed, Action<DifferentialRun>? progress = null, int first = 0)
    {
        var run = new DifferentialRun();
        var simulator = new Simulator();
        using var h = new GameHarness(seed);
        for (int y = first; y < first + years; y++)
        {
            // A fresh data folder now and then, so first games (no one to take over, nothing seen) come up too.
            if (y % 50 == 0) { h.Restart(seed + y); DeleteGame(h); }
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

        public void Attach(GameHarness h)
        {
            harness = h;
            machine = h.Machine;
            machine.Transitioned += OnTransition;
        }

        public void Detach()
        {
            if (machine != null) machine.Transitioned -= OnTransition;
            machine = null;
        }

        private void OnTransition(string from, string to, string ev)
        {
            if (from == SceneBuilders.SEvent)
                eventKey = ev == FlowEvents.Complete ? "none" : (ev == FlowEvents.ExecRegularEvent ? "r" : "e") + harness!.Controller.eventCtrl?.execEvent?.id;
            if (from is SceneBuilders.SRegularEvent or SceneBuilders.SRandomEvent && harness!.Controller.eventCtrl is { } events)
                eventKey += events.otherResult ? ":other" : ":default";
            if (from != SceneBuilders.SEndCheck) return;
            var c = PlayData.Company;
            int turn = c.recording?.turns.Count ?? 0;
            Hashes[turn] = StateHash.Of(c);
            States[turn] = Describe(c);
            var square = harness!.Controller.player?.CurrentSquare;
            string kind = square == null ? "?" : square.IsTown ? "town" : square.IsJob ? "job" : "employ";
            Paths.Add(kind + "/" + eventKey + "/" + ev);
            eventKey = "none";
            if (to is SceneBuilders.SGameClear or SceneBuilders.SGameOver) Ended = true;
        }
    }
}
