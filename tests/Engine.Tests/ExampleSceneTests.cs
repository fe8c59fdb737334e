/*
 * Plays a small greeting scene through a headless driver, from fade-in to last line, as a pattern
 * for scene tests. Build lays out the objects, and GreetingController.Awake finds them by name and
 * wires them to a FlowMachine: the start button sends START, the tap area calls Tap. The tests
 * register and load the scene, then either walk it with SceneSteps or inspect the flow graph
 * without running it. Object names and state names are plain strings shared by scene, controller
 * and tests, so a rename must reach all three.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests;

/// <summary>A tiny greeting screen, built the way the game builds its scenes: objects and layout in code, and a
/// controller that wires the buttons to its flow machine. It fades in, waits for "はじめる", then talks line by line.</summary>
public static class GreetingScene
{
    public const int BuildIndex = 90;
    public static readonly string[] Lines = { "ようこそ、社長。", "まずは<B>会社の名前</B>を決めましょう。" };

    public static void Register() => SceneManager.Register(BuildIndex, Build);

    private static Scene Build()
    {
        var scene = new Scene(BuildIndex, "Greeting");
        var ui = Ui.Canvas(scene, "UI");
        var start = Ui.Button(ui, "StartButton", 210, 300, 300, 120);
        Ui.Label(start.Owner, "Label", "はじめる", 0, 0, 300, 120);
        var message = Ui.Label(ui, "Message", "", 40, 700, 640, 200);
        message.Owner.AddComponent(new TextReveal { CharactersPerSecond = 30 });
        var tapArea = Ui.Button(ui, "TapArea", 0, 0, 720, 1280);      // the whole screen, for "tap to go on"
        tapArea.GetComponent<Image>()!.Color = Color.Clear;
        // Starts inactive so that it doesn't cover the start button; the Talk state shows it and
        // Ready hides it again.
        tapArea.Owner.SetActive(false);
        // The higher sort order places the black overlay over the UI canvas, so the start button
        // can't be tapped until FadeIn hides it.
        var fade = Ui.Panel(Ui.Canvas(scene, "Fade", sortOrder: 100), "FadeOverlay", 0, 0, 720, 1280);
        fade.Color = Color.Black;
        scene.Create("Controller").AddComponent<GreetingController>();
        return scene;
    }
}

public sealed class GreetingController : Component
{
    private FlowMachine flow = null!;
    /// <summary>
    /// Index into GreetingScene.Lines, set to 0 on entering Talk so that a second visit would begin
    /// at the first line.
    /// </summary>
    private int line;

    public override void Awake()
    {
        var scene = Owner.Scene!;
        var text = scene.Find("Message")!.GetComponent<Text>()!;
        var reveal = text.GetComponent<TextReveal>()!;
        var overlay = scene.Find("FadeOverlay")!;
        // TapArea is inactive at this point, and is looked up with FindAny where the active
        // objects use Find.
        var tapArea = scene.FindAny("TapArea")!;
        flow = Owner.AddComponent(new FlowMachine { MachineName = "Greeting" });
        scene.Find("StartButton")!.GetComponent<Button>()!.OnClick = () => flow.SendEvent("START");
        tapArea.GetComponent<Button>()!.OnClick = flow.Tap;

        bool Show() { text.Content = GreetingScene.Lines[line]; reveal.Play(); return line == GreetingScene.Lines.Length - 1; }
        flow.State("FadeIn").Wait(0.5f).Hide(overlay).Then("Title");
        flow.State("Title").On("START", "Talk");
        flow.State("Talk").Show(tapArea).Message(() => { line = 0; return Show(); }, () => { line++; return Show(); }, () => reveal, "greeting").Then("Ready");
        flow.State("Ready").Hide(tapArea).Do(() => FlowMachine.Globals.SetBool("greeted", true), "MarkGreeted");
    }
}

/// <summary>How a scene test reads: named steps that drive the real scene with real taps and wait on conditions,
/// never on the clock.</summary>
public sealed class ExampleSceneTests : EngineTest
{
    private readonly HeadlessDriver driver = new();

    private FlowMachine Flow => driver.Scene.FindComponent<FlowMachine>()!;

    [Fact]
    public void TheGreetingPlaysFromFadeToTheLastLine()
    {
        GreetingScene.Register();
        SceneManager.LoadNow(GreetingScene.BuildIndex);

        // The three taps on TapArea do different jobs: the first completes the first line's
        // reveal, the second moves to the second line, and the third, with that line fully shown,
        // leaves Talk. The fade lasts 0.5 s, about 30 frames, so the limit of 60 leaves room.
        new SceneSteps(driver)
            .Step("first frame", () => driver.Tick())
            .Check("the fade covers the start button", () => !driver.CanTap("StartButton"))
            .Until("the start button can be tapped", () => driver.CanTap("StartButton"), maxFrames: 60)
            .Check("the title waits", () => Flow.CurrentState == "Title")
            .Tap("StartButton")
            .Check("the first line starts to appear", () => driver.FindText("Message") == GreetingScene.Lines[0] && Flow.IsWaitingForTap)
            .Tap("TapArea")
            .Check("a tap while it appears shows it whole", () => driver.FindText("Message") == GreetingScene.Lines[0]
                                                                  && !driver.Find("Message").GetComponent<TextReveal>()!.IsPlaying)
            .Tap("TapArea")
            .Until("the second line is fully shown", () => !driver.Find("Message").GetComponent<TextReveal>()!.IsPlaying, maxFrames: 120)
            .Check("it is the second line", () => driver.FindText("Message") == GreetingScene.Lines[1])
            .Tap("TapArea")
            .Check("the flow is ready and the tap area gone", () => Flow.CurrentState == "Ready" && !driver.CanTap("TapArea"))
            .Check("the greeting is remembered", () => FlowMachine.Globals.GetBool("greeted"));
    }

    [Fact]
    public void TheGreetingGraphIsWhatTheControllerSays()
    {
        GreetingScene.Register();
        SceneManager.LoadNow(GreetingScene.BuildIndex);
        // No tick is needed, since loading the scene has already let Awake declare the states.
        Assert.Empty(Flow.Problems());
        var mermaid = Flow.ToMermaidGraph();
        Assert.Contains("Title --> Talk : START", mermaid);
        Assert.Contains("Talk --> Ready : FINISHED", mermaid);
    }
}
