using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;
using Raylib_cs;

namespace Desktop;

/// <summary>The --bench mode: frame times of every scene a player sees, each against the empty window in the
/// same run, then how much CPU the idle title and route screens take.</summary>
internal sealed class BenchRunner
{
    private const int frames = 300, warmup = 60;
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
        Console.WriteLine($"bench {DesktopApp.Describe()}, {frames} frames a scene");
        var scenarios = options.Scene != null || options.Script != null ? new List<Scenario> { Custom() } : Standard();
        foreach (var s in scenarios)
        {
            s.Setup();
            for (int i = 0; i < warmup; i++) app.Step(s.Input(i));
            var scene = Measure(i => app.Step(s.Input(warmup + i)));
            var empty = Measure(_ => DesktopApp.EmptyFrame());
            Console.WriteLine($"{s.Name,-14} {scene.Format()}   empty {empty.Format()}   p50 ratio {scene.P50 / Math.Max(1e-6, empty.P50):F2}");
        }
        if (scenarios.Count > 1)
        {
            WindowEvents.Install();
            Console.WriteLine($"mouse buttons read as {(WindowEvents.Hooked ? "events" : "levels after each poll")}");
            Idle("title", () => DesktopApp.StartScene(GameApp.TitleScene));
            Idle("route", ToRoute);
        }
        return 0;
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
        new("town list", ToTownList, ListScroll),
        new("report", ToReport, _ => FrameInput.Idle),
    };

    private void ToSlot()
    {
        DesktopApp.StartScene(GameApp.GameScene);
        app.PlayScript("wait 30; tap InitialStartButton; wait 60");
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

    private void Idle(string name, Action setup)
    {
        setup();
        var (share, drawn) = app.MeasureIdle(idleSeconds);
        Console.WriteLine($"idle {name,-9} {share * 100:F1} % of one core over {idleSeconds:F0} s ({drawn} frames drawn)");
    }

    private static Result Measure(Action<int> frame)
    {
        var times = new double[frames];
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame(i);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return new Result(times, total.Elapsed.TotalSeconds);
    }

    private readonly record struct Result(double[] Times, double Seconds)
    {
        private double Percentile(double p)
        {
            var sorted = Times.OrderBy(t => t).ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
        public double P50 => Percentile(0.5);
        public string Format() => $"p50 {P50,6:F2} ms p99 {Percentile(0.99),6:F2} ms";
    }
}
