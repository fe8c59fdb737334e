using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;
using Raylib_cs;

namespace Desktop;

/// <summary>The --bench mode: frame times of every scene a player sees, each against the empty window in the
/// same run, then how much CPU the idle title and route screens take. Scene and empty window are measured in
/// alternating blocks, so a burst of load elsewhere on the machine hits one pair's ratio, not the scene's
/// figure: the median of the pairs' ratios is the figure, their range its spread.</summary>
internal sealed class BenchRunner
{
    private const int frames = 60, warmup = 60;
    /// <summary>Pairs of blocks (scene, empty) per scene; five at least, or one pair's burst still shows.</summary>
    public const int DefaultPairs = 7;
    private const double idleSeconds = 4;
    private readonly DesktopApp app;
    private readonly Options options;

    public BenchRunner(DesktopApp app, Options options)
    {
        this.app = app;
        this.options = options;
    }

    /// <summary>A scene to measure: how to get there, then the input of each measured frame.</summary>
    private sealed record Scenario(string Name, Action Setup, Func<int, FrameInput> Input);

    public int Run()
    {
        int pairs = Math.Max(5, options.BenchPairs ?? DefaultPairs);
        Console.WriteLine($"bench {DesktopApp.Describe()}, {pairs} pairs of {frames}-frame blocks (scene, empty) a scene");
        Console.WriteLine($"{"scene",-16} {"scene p50",9} {"empty p50",9}  ratio median [min-max]");
        var scenarios = options.Scene != null || options.Script != null ? new List<Scenario> { Custom() } : Standard();
        foreach (var s in scenarios)
        {
            s.Setup();
            for (int i = 0; i < warmup; i++) app.Step(s.Input(i));
            int frame = warmup;
            var scene = new double[pairs];
            var empty = new double[pairs];
            var ratio = new double[pairs];
            for (int p = 0; p < pairs; p++)
            {
                scene[p] = Measure(_ => app.Step(s.Input(frame++)));
                empty[p] = Measure(_ => DesktopApp.EmptyFrame());
                ratio[p] = scene[p] / Math.Max(1e-6, empty[p]);
            }
            Console.WriteLine($"{s.Name,-16} {Median(scene),6:F2} ms {Median(empty),6:F2} ms  {Median(ratio),5:F2} [{ratio.Min():F2}-{ratio.Max():F2}]");
        }
        if (scenarios.Count > 1)
        {
            WindowEvents.Install();
            Console.WriteLine($"mouse buttons read as {(WindowEvents.Hooked ? "events" : "levels after each poll")}");
            Idle("title", () => DesktopApp.StartScene(GameApp.TitleScene));
            Idle("route", ToRoute);
        }
        return app.ReportCheckedFrames() ? 0 : 1;
    }

    private Scenario Custom()
    {
        int start = options.Scene ?? GameApp.TitleScene;
        return new Scenario($"scene {start}", () =>
        {
            DesktopApp.StartScene(start);
            if (options.Script != null) app.PlayScript(options.Script);
        }, _ => FrameInput.Idle);
    }

    private List<Scenario> Standard() => new()
    {
        new("title", () => { DesktopApp.StartScene(GameApp.TitleScene); app.PlayScript("wait 30"); }, _ => FrameInput.Idle),
        new("slot spinning", ToSlot, _ => FrameInput.Idle),
        new("route", ToRoute, _ => FrameInput.Idle),
        new("walking", () => { ToRoute(); TapFirst("Cursol"); }, _ => FrameInput.Idle),
        new("map drag", () => { ToRoute(); app.PlayScript("tap MapButton; wait 30"); }, MapDrag),
        new("town list", ToTownList, _ => FrameInput.Idle),
        new("town list scroll", ToTownList, ListScroll),
        new("report", ToReport, _ => FrameInput.Idle),
        new("event paging", ToEvent, EventPage),
    };

    private void ToSlot()
    {
        DesktopApp.StartScene(GameApp.GameScene);
        app.PlayScript("wait 30");
        // The carry-over card shows only when the last game left someone.
        if (SceneManager.Current?.Find("InitialStartButton") is { ActiveInHierarchy: true }) app.PlayScript("tap InitialStartButton");
        app.PlayScript("wait 60");
        // A goal card may come first at a new game.
        if (SceneManager.Current?.Find("GoalCloseButton") is { ActiveInHierarchy: true }) app.PlayScript("tap GoalCloseButton; wait 30");
    }

    private void ToRoute()
    {
        ToSlot();
        app.PlayScript("key Space; wait 150");
    }

    /// <summary>Taps the first active button whose name starts so (the route's arrows differ from seed to seed).</summary>
    private void TapFirst(string prefix)
    {
        var b = SceneManager.Current?.FindComponents<Button>()
            .FirstOrDefault(x => x.IsActiveAndEnabled && x.Interactable && x.Owner.Name.StartsWith(prefix, StringComparison.Ordinal));
        if (b == null) { Console.Error.WriteLine($"bench: no {prefix} button to tap"); return; }
        app.PlayScript($"tap {Path(b.Owner)}");
    }

    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;

    private static FrameInput MapDrag(int i)
    {
        // Back and forth across the middle of the board, the button held all along.
        float x = 360 + 180 * MathF.Sin(i * 0.08f);
        return new FrameInput(new Vector2(x, 700), true, 0, false, new List<string>(), "");
    }

    private void ToTownList()
    {
        ToRoute();
        app.PlayScript("tap MapButton; wait 30");
        // A town square of the map, as if tapped.
        var town = SceneManager.Current?.FindComponents<SquareObject>().FirstOrDefault(q => q.IsTown && q.IsActiveAndEnabled);
        town?.GetComponent<WorldClickable>()?.OnClick?.Invoke();
        app.PlayScript("wait 40");
    }

    private static FrameInput ListScroll(int i)
    {
        var list = SceneManager.Current?.FindComponents<ScrollView>().FirstOrDefault(v => v.IsActiveAndEnabled);
        var centre = list?.GetComponent<RectTransform>()?.GetRect().Center ?? new Vector2(360, 640);
        // A notch a frame, down for a while and back up.
        float wheel = (i / 20) % 2 == 0 ? -1 : 1;
        return new FrameInput(centre, false, wheel, false, new List<string>(), "");
    }

    private void ToReport()
    {
        ToRoute();
        // The monthly report's screen as the month's end shows it.
        SceneManager.Current?.FindAny("ReportScreen")?.SetActive(true);
        app.PlayScript("wait 30");
    }

    private Text? eventMessage, eventCount;
    private TextReveal? eventReveal;
    private static readonly string[] eventPages =
    [
        "取引先から急ぎの相談が来た。\n今週中に見積もりを出してほしいという。",
        "社員たちは顔を見合わせた。\n<B>やるしかない!</B>",
        "見積もりは無事に間に合い、\n次の仕事にもつながりそうだ。",
    ];

    private void ToEvent()
    {
        ToRoute();
        // The game's own event screen, paged as a player taps through it: each page revealed, then the next.
        var scene = SceneManager.Current;
        var root = scene?.FindAny("EventPanel");
        if (scene == null || root == null) { Console.Error.WriteLine("bench: no event panel"); return; }
        root.SetActive(true);
        if (scene.FindAny("EventTitle")?.GetComponent<Text>() is { } title) title.Content = "急な相談";
        eventMessage = scene.FindAny("EventMessage")?.GetComponent<Text>();
        eventReveal = eventMessage?.GetComponent<TextReveal>();
        eventCount = scene.FindAny("PageCount")?.GetComponent<Text>();
    }

    private FrameInput EventPage(int i)
    {
        // A page a second: most frames reveal a character or two, as on a player's screen.
        if (i % 60 == 0 && eventMessage != null)
        {
            int page = i / 60 % eventPages.Length;
            eventMessage.Content = eventPages[page];
            if (eventCount != null) eventCount.Content = $"{page + 1}/{eventPages.Length}";
            eventReveal?.Play();
        }
        return FrameInput.Idle;
    }

    private void Idle(string name, Action setup)
    {
        setup();
        var (share, drawn) = app.MeasureIdle(idleSeconds);
        Console.WriteLine($"idle {name,-9} {share * 100:F1} % of one core over {idleSeconds:F0} s ({drawn} frames drawn)");
    }

    /// <summary>The median frame time of one block, in milliseconds.</summary>
    private static double Measure(Action<int> frame)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame(i);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return Median(times);
    }

    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return 0;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
