using System.Numerics;

namespace Engine.Testing;

/// <summary>Thrown when a scripted step cannot do what it was asked (an object missing or covered, a wait that ran out).</summary>
public sealed class HeadlessDriverException : Exception
{
    public HeadlessDriverException(string message) : base(message) { }
    public HeadlessDriverException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Plays the current scene headless through the real frame loop and input path: taps land only where
/// a player's finger could land, and waits are counted in frames, never in wall-clock time.</summary>
public sealed class HeadlessDriver
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessDriver(GameHost? host = null) => Host = host ?? new GameHost();

    public GameHost Host { get; }
    /// <summary>Frame time used by taps, drags, keys and waits.</summary>
    public float FrameTime { get; set; } = DefaultFrameTime;

    public Scene Scene => SceneManager.Current ?? throw new HeadlessDriverException("no scene is loaded");

    /// <summary>Puts every static engine service back to its start state, so that tests do not leak into each other.</summary>
    public static void ResetEngine(bool strictFlows = true)
    {
        SceneManager.Reset();
        MainThread.Clear();
        UiEventSystem.Reset();
        FocusNavigator.Reset();
        FlowMachine.Globals.Clear();
        FlowMachine.StrictMode = strictFlows;
        Resources.ClearCache();
        Platform.Clock = new ManualClock();
        Platform.Random = new SeededRandom(0);
        Platform.Log = new MemoryLog();
        Platform.TextMeasurer = new HeadlessTextMeasurer();
        Platform.Mixer = new AudioMixer();
        Platform.Pointer.Reset();
        Platform.Keyboard.Set(null);
        Platform.BackPressed = false;
        Platform.QuitRequested = false;
        Platform.ScreenWidth = 720;
        Platform.ScreenHeight = 1280;
    }

    /// <summary>Runs frames with the pointer left as it is.</summary>
    public void Tick(int frames = 1, float dt = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++) Host.Tick(dt);
    }

    /// <summary>Runs frames for at least the given time.</summary>
    public void Wait(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Tick(Math.Max(0, frames), FrameTime);
    }

    /// <summary>Ticks until the condition holds (checked before each frame); returns the frames it took.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            if (i < maxFrames) Host.Tick(FrameTime);
        }
        throw new HeadlessDriverException($"gave up waiting until {what} after {maxFrames} frames ({DescribeFlows()})");
    }

    /// <summary>Taps the active object with this name (or path "Parent/Child") at the centre of what is visible of it,
    /// after checking that a finger there would really reach it.</summary>
    public void Tap(string nameOrPath)
    {
        var plan = PlanTap(nameOrPath);
        if (!plan.Reaches) throw new HeadlessDriverException($"cannot tap {nameOrPath}: {plan.Problem}");
        TapAt(plan.Point!.Value);
    }

    /// <summary>Whether <see cref="Tap"/> would succeed.</summary>
    public bool CanTap(string nameOrPath) => PlanTap(nameOrPath).Reaches;

    /// <summary>A press frame and a release frame at a canvas point (y up), with no checks.</summary>
    public void TapAt(Vector2 canvasPoint)
    {
        if (Platform.Pointer.Held) Host.Tick(FrameTime, Platform.Pointer.Position, false);
        Host.Tick(FrameTime, canvasPoint, true);
        Host.Tick(FrameTime, canvasPoint, false);
    }

    /// <summary>Presses at from, moves evenly by delta over the given frames, then releases there.</summary>
    public void Drag(Vector2 from, Vector2 delta, int frames = 10)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "a drag needs at least one frame of movement");
        if (Platform.Pointer.Held) Host.Tick(FrameTime, Platform.Pointer.Position, false);
        Host.Tick(FrameTime, from, true);
        for (int i = 1; i <= frames; i++) Host.Tick(FrameTime, from + delta * (i / (float)frames), true);
        Host.Tick(FrameTime, from + delta, false);
    }

    /// <summary>One frame with a key pressed ("Space", "Enter", "Escape", "Backspace"). "Escape" also counts as back.</summary>
    public void PressKey(string key) =>
        Host.Tick(FrameTime, Platform.Pointer.Position, Platform.Pointer.Held, keys: new[] { key }, back: key == "Escape");

    /// <summary>One frame in which the text is typed (it goes to the focused input field).</summary>
    public void Type(string text) => Host.Tick(FrameTime, Platform.Pointer.Position, Platform.Pointer.Held, typed: text);

    /// <summary>The active object with this name or path, or an exception naming what is missing.</summary>
    public SceneObject Find(string nameOrPath) =>
        Scene.Find(nameOrPath) ?? throw new HeadlessDriverException(
            Scene.FindAny(nameOrPath) != null
                ? $"{nameOrPath} is in scene {Scene.Name} but not active"
                : $"no object {nameOrPath} in scene {Scene.Name}");

    /// <summary>The content of the text on the named object (or the first text below it).</summary>
    public string FindText(string nameOrPath)
    {
        var o = Find(nameOrPath);
        var text = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>();
        return text?.Content ?? throw new HeadlessDriverException($"{nameOrPath} has no text");
    }

    private static TapPlanner.TapPlan PlanTap(string nameOrPath)
    {
        var scene = SceneManager.Current;
        if (scene == null) return new TapPlanner.TapPlan(null, "no scene is loaded");
        var target = scene.Find(nameOrPath);
        if (target == null)
            return new TapPlanner.TapPlan(null, scene.FindAny(nameOrPath) != null ? "it is not active" : $"there is no such object in scene {scene.Name}");
        return TapPlanner.Plan(scene, target);
    }

    /// <summary>"Canvas/Panel/Button", for messages.</summary>
    public static string PathOf(SceneObject o) => TapPlanner.PathOf(o);

    private string DescribeFlows()
    {
        var scene = SceneManager.Current;
        if (scene == null) return "no scene";
        var flows = scene.FindComponents<FlowMachine>().Select(f => $"{f.MachineName} in {f.CurrentState}").ToList();
        return $"scene {scene.Name}" + (flows.Count > 0 ? "; " + string.Join(", ", flows) : "");
    }
}
