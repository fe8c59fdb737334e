/*
 * Pins down how FlowMachine runs its states: step order, event queueing, taps, timed waits and
 * moves, strict errors, graph export and variables. Each test declares states through the Flow
 * helper, which loads a scene holding one machine, then advances frames with the driver and
 * compares the current state or the shared log. Times are counted in frames of a sixtieth of a
 * second, so the tick counts sit just before and just after an expected change. The base class
 * resets the engine's static state before each test, which matters because StrictMode and Globals
 * are static.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests;

public sealed class FlowMachineTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> log = new();
    private readonly HeadlessDriver driver = new();

    /// <summary>
    /// Loads a scene whose build code creates the machine and passes it to configure, so the states
    /// exist before the first tick. The machine is captured from inside the build callback, which
    /// Load runs before it returns.
    /// </summary>
    private FlowMachine Flow(Action<FlowMachine, Scene> configure)
    {
        FlowMachine fm = null!;
        Load(s =>
        {
            fm = s.Create("Flow").AddComponent<FlowMachine>();
            configure(fm, s);
        });
        return fm;
    }

    /// <summary>
    /// Wraps the log entry in an action, so it is written when the step runs, not when the state is
    /// declared.
    /// </summary>
    private Action Note(string what) => () => log.Add(what);

    [Fact]
    public void EntryStepsRunInOrderAndFinishedLeadsOn()
    {
        var fm = Flow((fm, _) =>
        {
            fm.State("Intro").Do(Note("a")).Do(Note("b")).Then("Main");
            fm.State("Main").Do(Note("main")).On(FlowMachine.Finished, "End");   // FINISHED as a plain transition
            fm.State("End").Do(Note("end"));
        });
        Assert.Equal("", fm.CurrentState);     // nothing runs before the first frame
        // One tick is enough for three states, because none of their steps takes time and FINISHED
        // is followed at once.
        driver.Tick();
        Assert.Equal(new[] { "a", "b", "main", "end" }, log);
        Assert.Equal("End", fm.CurrentState);
    }

    [Fact]
    public void ATimedStepAsksForFramesAndAWaitForATapDoesNot()
    {
        // A window that rests while nothing changes must keep ticking through a wait that shows nothing.
        var fm = Flow((fm, _) =>
        {
            fm.State("Pause").Wait(0.5f).Then("Ask");
            fm.State("Ask").WaitTap().Then("Done");
            fm.State("Done");
        });
        driver.Tick();
        Assert.True(Platform.AnimationRequested);
        // The wait of 0.5 s takes about 30 frames, so 40 are enough to reach Ask, where the
        // machine rests until a tap.
        driver.Tick(40);
        Assert.Equal("Ask", fm.CurrentState);
        Assert.False(Platform.AnimationRequested);
        fm.Tap();
        driver.Tick();
        Assert.Equal("Done", fm.CurrentState);
        Assert.False(Platform.AnimationRequested);
    }

    [Fact]
    public void EventsSentWhileAStepRunsWaitForItToEnd()
    {
        var fm = Flow((fm, _) =>
        {
            // The Wait keeps Busy in the middle of its steps, so GO has to queue; the note after
            // it must not appear in the log.
            fm.State("Busy").Do(Note("start")).Wait(0.5f).Do(Note("after wait")).On("GO", "Next");
            fm.State("Next").Do(Note("next"));
        });
        driver.Tick();
        fm.SendEvent("GO");
        Assert.Equal("Busy", fm.CurrentState);
        // This makes 29 frames in total, just short of the 30 that 0.5 s needs; the next two pass
        // the mark.
        driver.Tick(28);
        Assert.Equal("Busy", fm.CurrentState);
        driver.Tick(2);
        Assert.Equal("Next", fm.CurrentState);
        Assert.Equal(new[] { "start", "next" }, log);   // the queued event goes before the steps that follow the wait

        // Asking for an existing state by name extends it, even while the machine is in it.
        fm.State("Next").On("BACK", "Busy");
        fm.SendEvent("BACK");                           // idle: handled at once, no frame needed
        Assert.Equal("Busy", fm.CurrentState);
    }

    [Theory]
    [InlineData("GAME_OVER", "GameOver")]
    [InlineData("CONFIRM", "Confirmed")]
    [InlineData("CONFIRM,GAME_OVER", "GameOver")]
    [InlineData("CONFIRM,GAME_CLEAR,GAME_OVER", "GameClear")]
    [InlineData("GAME_OVER,CONFIRM,GAME_CLEAR", "GameOver")]
    [InlineData("CONFIRM,CONFIRM", "Confirmed")]
    public void WhenAStepSignalsSeveralEventsTheFirstThatIsNotConfirmWins(string signalled, string expected)
    {
        var fm = Flow((fm, _) =>
        {
            // The events are sent from inside a running step, so the choice is made among the
            // collected ones once it ends. CONFIRM,GAME_CLEAR,GAME_OVER skips CONFIRM and takes
            // GAME_CLEAR; CONFIRM wins when nothing else was signalled. The target states have no
            // transitions, so a losing event delivered there would be unhandled.
            fm.State("Judge").Do(() => { foreach (var e in signalled.Split(',')) fm.SendEvent(e); })
                .On("GAME_OVER", "GameOver").On("GAME_CLEAR", "GameClear").On(FlowMachine.Confirm, "Confirmed");
            fm.State("GameOver");
            fm.State("GameClear");
            fm.State("Confirmed");
        });
        driver.Tick();
        Assert.Equal(expected, fm.CurrentState);
    }

    [Fact]
    public void MessageLinesAdvanceTapByTapAndATapFirstCompletesTheReveal()
    {
        var lines = new[] { "一行目", "二行目", "三行目" };
        Text text = null!;
        TextReveal reveal = null!;
        int i = 0;
        var fm = Flow((fm, s) =>
        {
            text = Ui.Label(Ui.Canvas(s), "Message", "");
            // One character per second keeps the reveal playing when the tap comes, as no frames
            // pass between taps.
            reveal = text.Owner.AddComponent(new TextReveal { CharactersPerSecond = 1 });
            // Returns true on the last line, which tells the Message step that the next completed
            // tap ends it.
            bool Show() { text.Content = lines[i]; reveal.Play(); return i == lines.Length - 1; }
            fm.State("Talk").Message(() => { i = 0; return Show(); }, () => { i++; return Show(); }, () => reveal, "talk").Then("Done");
            fm.State("Done").Do(Note("done"));
        });
        driver.Tick();
        Assert.True(fm.IsWaitingForTap);
        var seen = new List<string>();
        // Three lines at two taps each, one to complete the reveal and one to go on. The text is
        // noted before the tap, so the first entry is the first line still appearing.
        for (int tap = 0; tap < 6; tap++)
        {
            seen.Add($"{text.Content}{(reveal.IsPlaying ? "…" : "")}");
            fm.Tap();
        }
        Assert.Equal(new[] { "一行目…", "一行目", "二行目…", "二行目", "三行目…", "三行目" }, seen);
        Assert.Equal("Done", fm.CurrentState);
        Assert.Equal(new[] { "done" }, log);
        fm.Tap();                                    // a stray tap with nothing waiting is harmless
    }

    [Fact]
    public void WaitTapCompletesARunningRevealBeforeItEnds()
    {
        TextReveal reveal = null!;
        var fm = Flow((fm, s) =>
        {
            var t = Ui.Label(Ui.Canvas(s), "Message", "長いメッセージ");
            reveal = t.Owner.AddComponent(new TextReveal { CharactersPerSecond = 1 });
            fm.State("Read").Do(reveal.Play).WaitTap(() => reveal).Then("Next");
            fm.State("Next");
        });
        driver.Tick();
        // The first tap is used up by the running reveal, so the state stays Read; the second
        // satisfies the wait.
        fm.Tap();
        Assert.False(reveal.IsPlaying);
        Assert.Equal("Read", fm.CurrentState);
        fm.Tap();
        Assert.Equal("Next", fm.CurrentState);
    }

    [Fact]
    public void AMoveArrivesExactlyAtItsDestinationAtTheGivenSpeed()
    {
        SceneObject piece = null!;
        var fm = Flow((fm, s) =>
        {
            piece = s.Create("Piece");
            piece.LocalPosition = new Vector3(0.1f, 0.2f, 0);
            fm.State("Walk").MoveTo(() => piece, () => new Vector3(3.1f, 4.2f, 0), () => 5f).Then("Arrived");   // 5 units at 5/s
            fm.State("Arrived").MoveTo(() => piece, () => Vector3.Zero, () => 0f).Then("Home");               // speed 0: at once
            fm.State("Home");
        });
        // The offset is (3, 4), a distance of 5, so the walk takes one second or 60 frames; 59
        // leave it one step short.
        driver.Tick(59);
        Assert.Equal("Walk", fm.CurrentState);
        Assert.True(Vector3.Distance(piece.WorldPosition, new Vector3(3.1f, 4.2f, 0)) > 0.01f);
        var seen = new List<Vector3>();
        // Samples the position at the moment Arrived is entered. Its own move has speed 0 and
        // jumps to the origin in the same tick, so a look after the tick would miss the arrival.
        // Comparing exact vectors rules out overshoot and rounding left over from the steps.
        fm.Transitioned += (from, to, ev) => { if (to == "Arrived") seen.Add(piece.WorldPosition); };
        driver.Tick(2);
        Assert.Equal(new[] { new Vector3(3.1f, 4.2f, 0) }, seen);
        Assert.Equal("Home", fm.CurrentState);
        Assert.Equal(Vector3.Zero, piece.WorldPosition);
    }

    [Fact]
    public void AWaitLastsItsTimeInFrames()
    {
        var fm = Flow((fm, _) => { fm.State("Pause").Wait(1f).Then("After"); fm.State("After"); });
        // One second is 60 frames: 59 must not be enough, and the next one must be.
        driver.Tick(59);
        Assert.Equal("Pause", fm.CurrentState);
        driver.Tick();
        Assert.Equal("After", fm.CurrentState);
    }

    [Fact]
    public void ChangeActiveAndCompleteRevealStepsActAtOnce()
    {
        SceneObject panel = null!, title = null!;
        TextReveal reveal = null!;
        var fm = Flow((fm, s) =>
        {
            var canvas = Ui.Canvas(s);
            panel = Ui.Rect(canvas, "Panel", 0, 0, 10, 10);
            panel.SetActive(false);
            title = Ui.Rect(canvas, "Title", 0, 0, 10, 10);
            reveal = Ui.Label(canvas, "Line", "文字").Owner.AddComponent<TextReveal>();
            // The first array is switched on and the second off; the reveal is started first so
            // that CompleteReveal has something to finish. One tick covers the whole chain.
            fm.State("Open").Do(reveal.Play).ChangeActive(new[] { panel }, new[] { title }).CompleteReveal(() => reveal).Then("Idle");
            fm.State("Idle");
        });
        driver.Tick();
        Assert.True(panel.ActiveSelf);
        Assert.False(title.ActiveSelf);
        Assert.False(reveal.IsPlaying);
    }

    [Fact]
    public void ReentryRunsTheEntryStepsAgain()
    {
        var fm = Flow((fm, _) => fm.State("Turn").Do(Note("turn")).On("NEXT", "Turn"));
        driver.Tick();
        fm.SendEvent("NEXT");
        fm.SendEvent("NEXT");
        // One entry comes from the first frame and one from each NEXT, which leads back to the
        // same state and is handled without a tick.
        Assert.Equal(new[] { "turn", "turn", "turn" }, log);
    }

    [Fact]
    public void AnUnhandledEventThrowsInStrictModeAndIsLoggedOtherwise()
    {
        var fm = Flow((fm, _) => fm.State("Only").On("KNOWN", "Only"));
        driver.Tick();
        var e = Assert.Throws<InvalidOperationException>(() => fm.SendEvent("STRAY"));
        Assert.Contains("STRAY", e.Message);
        Assert.Contains("Only", e.Message);

        // StrictMode is static, so this would carry over to other tests if the base class did not
        // reset it.
        FlowMachine.StrictMode = false;
        fm.SendEvent("STRAY");
        Assert.Equal("Only", fm.CurrentState);
        Assert.Contains(((MemoryLog)Platform.Log).Entries, x => x.Level == LogLevel.Warning && x.Message.Contains("STRAY"));
    }

    [Fact]
    public void ATransitionToAStateThatDoesNotExistIsReported()
    {
        var fm = Flow((fm, _) => fm.State("Start").On("GO", "Nowhere"));
        fm.State("Other").Then("Ghost");
        // Problems lists missing targets without running anything, in the order the states were
        // declared, and includes Other although nothing leads to it. Loading does not fail on
        // them; taking the transition does.
        Assert.Equal(new[] { "Start -> Nowhere: no such state", "Other -> Ghost: no such state" }, fm.Problems());
        driver.Tick();
        var e = Assert.Throws<InvalidOperationException>(() => fm.SendEvent("GO"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void TheGraphExportShowsStatesStepsAndTransitions()
    {
        var fm = Flow((fm, _) =>
        {
            fm.MachineName = "Title";
            // The second argument names the step, and the DOT graph is checked for that name.
            fm.State("Waiting").Do(Note("x"), "ShowTitle").On("START", "Loading");
            fm.State("Loading").Wait(0.5f).Then("Waiting");
        });
        var dot = fm.ToDotGraph();
        var mermaid = fm.ToMermaidGraph();
        foreach (var graph in new[] { dot, mermaid })
            foreach (var word in new[] { "Waiting", "Loading", "START", FlowMachine.Finished })
                Assert.Contains(word, graph);
        Assert.Contains("ShowTitle", dot);
        Assert.StartsWith("stateDiagram", mermaid.TrimStart());
    }

    [Fact]
    public void ExportingTheGraphEarlyDoesNotFreezeTheMachine()
    {
        var fm = Flow((fm, _) => fm.State("A").On("GO", "B"));
        // Exporting must not fix the set of states: B is already a target but isn't declared until
        // the next line.
        fm.ToDotGraph();
        fm.State("B").On("ON", "C");       // added after the export
        fm.State("C");
        driver.Tick();
        fm.SendEvent("GO");
        fm.SendEvent("ON");
        Assert.Equal("C", fm.CurrentState);
    }

    [Fact]
    public void GlobalsAreSharedAcrossMachinesAndScenesWhileVariablesAreEach()
    {
        FlowMachine other = null!;
        var fm = Flow((fm, s) =>
        {
            other = s.Create("Other").AddComponent<FlowMachine>();
            fm.State("Set").Do(() => { FlowMachine.Globals.SetBool("newgame", true); fm.Variables.SetInt("turn", 3); });
            other.State("Read");
        });
        driver.Tick();
        Assert.True(FlowMachine.Globals.GetBool("newgame"));
        Assert.Equal(3, fm.Variables.GetInt("turn"));
        Assert.False(other.Variables.Has("turn"));

        SceneManager.Register(1, () => new Scene(1, "Next"));
        // Unlike LoadNow, this is followed by a tick before the new scene is expected to be
        // current.
        SceneManager.LoadScene(1);
        driver.Tick();
        Assert.Equal("Next", SceneManager.Current!.Name);
        Assert.True(FlowMachine.Globals.GetBool("newgame"));
    }

    [Fact]
    public void VariablesReadBackWithTheirTypesAndDefaults()
    {
        var v = new FlowVariables();
        v.SetFloat("speed", 2.5f);
        v.SetInt("count", 4);
        v.SetVector3("to", new Vector3(1, 2, 3));
        v.Set("name", "社長");
        Assert.Equal(2.5f, v.GetFloat("speed"));
        // An int can be read as a float, so 4 comes back as 4f; missing names give 0 or false
        // instead of throwing.
        Assert.Equal(4f, v.GetFloat("count"));
        Assert.Equal(new Vector3(1, 2, 3), v.GetVector3("to"));
        Assert.Equal("社長", v.GetObject<string>("name"));
        Assert.Equal(0, v.GetInt("missing"));
        Assert.False(v.GetBool("missing"));
    }
}
