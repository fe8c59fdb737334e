using System.Numerics;
using Engine;
using Engine.Testing;

namespace Game.Tests.Bot;

/// <summary>What a player sees of the current scene: which objects a finger could tap right now, what the turn
/// machine is doing. The bot reads this to choose; it never calls the game's operations.</summary>
public sealed class BotView
{
    private readonly ILookup<string, SceneObject> active;
    private readonly List<Canvas> canvases;

    public BotView(Scene scene)
    {
        Scene = scene;
        // One walk of the scene per look: the screen does not change while the bot decides.
        var objects = scene.AllObjects().Where(o => o.ActiveInHierarchy).ToList();
        active = objects.ToLookup(o => o.Name);
        canvases = UiEventSystem.CanvasesTopFirst(scene);
    }

    public Scene Scene { get; }

    private GameController? controller;
    private bool controllerLooked;

    public GameController? Controller
    {
        get
        {
            if (!controllerLooked) { controller = Scene.FindComponent<GameController>(); controllerLooked = true; }
            return controller;
        }
    }
    public FlowMachine? Machine => Controller?.gameCtrlFsm;
    public string State => Machine?.CurrentState ?? "";
    public bool IsTitle => Scene.BuildIndex == GameApp.TitleScene;
    public bool IsFading => FadeManager.IsFading;

    /// <summary>The first active object of that name if a tap at the centre of its visible part would reach it.</summary>
    public SceneObject? Tappable(string name)
    {
        var o = active[name].FirstOrDefault();
        return o != null && TapPoint(o) != null ? o : null;
    }

    /// <summary>Every active object of that name that a tap would reach (rows of a list share their name).</summary>
    public List<SceneObject> AllTappable(string name) => active[name].Where(o => TapPoint(o) != null).ToList();

    /// <summary>Every active object whose name starts so (rows named by what they show) that a tap would reach.</summary>
    public List<SceneObject> AllTappableStartingWith(string prefix) =>
        active.Where(g => g.Key.StartsWith(prefix, StringComparison.Ordinal)).SelectMany(g => g).Where(o => TapPoint(o) != null).ToList();

    /// <summary>Objects whose name starts so that are shown and would take a tap, but lie outside their list's view.</summary>
    public List<SceneObject> HiddenStartingWith(string prefix) =>
        active.Where(g => g.Key.StartsWith(prefix, StringComparison.Ordinal)).SelectMany(g => g)
            .Where(o => TapPoint(o) == null && WouldAnswer(o)).ToList();

    /// <summary>Every active object, for a bot that reads the whole screen.</summary>
    public IEnumerable<SceneObject> ActiveObjects => active.SelectMany(g => g);

    /// <summary>The point a finger would press to reach the object, or null when it cannot be reached: clipped by a
    /// list, off screen, covered by something else, or not answering taps.</summary>
    private readonly Dictionary<SceneObject, Vector2?> tapPoints = new();

    public Vector2? TapPoint(SceneObject o)
    {
        if (tapPoints.TryGetValue(o, out var known)) return known;
        return tapPoints[o] = FindTapPoint(o);
    }

    // A sliver at the edge of a list is not something a player would aim for; a tap must reach the object's own handler.
    private static readonly TapPlanner.TapOptions uiTaps = new(MinSize: 12, OwnHandler: true);
    private static readonly TapPlanner.TapOptions squareTaps = new(ScreenMargin: 20);

    private Vector2? FindTapPoint(SceneObject o)
    {
        if (o.GetComponent<RectTransform>() == null) return null;
        var plan = TapPlanner.Plan(Scene, o, uiTaps, canvases);
        return plan.Reaches ? plan.Point : null;
    }

    /// <summary>The engine's hit test over the canvases found once for this look (the plain call finds them anew
    /// for every point, which the bot, asking about many objects, need not pay for).</summary>
    private SceneObject? HitTest(Vector2 p) => UiEventSystem.HitTest(canvases, p);

    /// <summary>Squares of the board a tap would reach now: enabled, on screen, under no UI.</summary>
    public List<(SceneObject Square, Vector2 Point)> TappableSquares()
    {
        var camera = Scene.FindComponent<Camera2D>();
        var list = new List<(SceneObject, Vector2)>();
        if (camera == null) return list;
        foreach (var c in Scene.FindComponents<WorldClickable>())
        {
            var plan = TapPlanner.Plan(Scene, c.Owner, squareTaps, canvases);
            if (plan.Reaches) list.Add((c.Owner, plan.Point!.Value));
        }
        return list;
    }

    private static bool WouldAnswer(SceneObject o) => UiEventSystem.HandlerOf(o) is { Interactable: true } h && h is Button;

    /// <summary>The list view an object scrolls in, if any.</summary>
    public static ScrollView? ListOf(SceneObject o)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
            if (x.GetComponent<ScrollView>() is { } view) return view;
        return null;
    }
}
