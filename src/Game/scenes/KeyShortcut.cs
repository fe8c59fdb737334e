using Engine;

namespace Game;

/// <summary>Presses the button on the same object when one of its keys is pressed, as a tap would (only while the
/// button is shown and can be pressed). When several shown buttons answer the same key, only the top-most one
/// (the card above the screen below it) is pressed, so Escape closes one card at a time.</summary>
public sealed class KeyShortcut : Component, IFocusHint
{
    /// <summary>A button that Space or Enter press is its screen's main one, where the keyboard focus starts.</summary>
    public bool IsMain => Keys.Contains("Enter") || Keys.Contains("Space");
    public bool Claims(string key) => Keys.Contains(key);

    public string Key { get; set; } = "Space";
    /// <summary>More keys that press the same button.</summary>
    public string[] OtherKeys { get; set; } = Array.Empty<string>();

    private static double resolvedAt = double.NaN;
    private static Scene? resolvedIn;
    private static readonly Dictionary<string, KeyShortcut?> winners = new();

    public static KeyShortcut On(SceneObject o, string key, params string[] others) =>
        o.AddComponent(new KeyShortcut { Key = key, OtherKeys = others });

    private IEnumerable<string> Keys => OtherKeys.Prepend(Key);

    public override void Update(float dt)
    {
        if (FadeManager.IsFading) return;
        foreach (var key in Keys)
        {
            if (!Platform.Keyboard.IsPressed(key)) continue;
            if (Winner(key) == this) GetComponent<Button>()?.Click();
            return;
        }
    }

    private static Canvas? CanvasOf(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The top-most shown, pressable button answering the key this frame (worked out once a frame).</summary>
    private KeyShortcut? Winner(string key)
    {
        // Per frame and scene: a fresh clock (a new process in tests) starts at the same times again.
        if (resolvedAt != Platform.Clock.Time || resolvedIn != Owner.Scene)
        {
            winners.Clear();
            resolvedAt = Platform.Clock.Time;
            resolvedIn = Owner.Scene;
        }
        if (winners.TryGetValue(key, out var known)) return known;
        var scene = Owner.Scene;
        KeyShortcut? best = null;
        if (scene != null)
        {
            var canvases = UiEventSystem.CanvasesTopFirst(scene);
            var order = scene.AllObjects().Select((o, i) => (o, i)).ToDictionary(x => x.o, x => x.i);
            (int Canvas, int Draw) bestRank = (int.MaxValue, int.MinValue);
            foreach (var s in scene.FindComponents<KeyShortcut>())
            {
                if (!s.IsActiveAndEnabled || !s.Keys.Contains(key)) continue;
                if (s.GetComponent<Button>() is not { Interactable: true, IsActiveAndEnabled: true }) continue;
                var canvas = CanvasOf(s.Owner);
                int c = canvas == null ? int.MaxValue - 1 : canvases.IndexOf(canvas);
                if (c < 0) continue;
                int d = order.GetValueOrDefault(s.Owner);
                // A higher canvas first; on one canvas, the one drawn last (on top).
                if (c < bestRank.Canvas || (c == bestRank.Canvas && d > bestRank.Draw))
                {
                    best = s;
                    bestRank = (c, d);
                }
            }
        }
        winners[key] = best;
        return best;
    }
}

public static partial class SceneBuilders
{
    /// <summary>Keys of the game scene: Escape is back on every card, list and the map; Space and Enter advance a
    /// message and press a screen's main button; the arrow keys step along the offered cursors.</summary>
    private static readonly (string Button, string[] Keys)[] gameKeys =
    {
        ("TapArea", ["Space", "Enter"]),
        ("StopButton", ["Space", "Enter"]),
        ("ArriveButton", ["Space", "Enter"]),
        ("AsignConfirmButton", ["Enter", "Space"]),
        ("InitialStartButton", ["Enter", "Space"]),
        ("InitialBackKey", ["Escape"]),
        ("GoalCloseButton", ["Enter", "Space", "Escape"]),
        ("ReportCloseButton", ["Enter", "Space", "Escape"]),
        ("ToTitleButton", ["Enter"]),
        ("AsignBackButton", ["Escape"]),
        ("LeaveTownButton", ["Escape"]),
        ("LeaveEmployButton", ["Escape"]),
        ("MenuBackButton", ["Escape"]),
        ("StaffBackButton", ["Escape"]),
        ("CompanyBackButton", ["Escape"]),
        ("ProjectsBackButton", ["Escape"]),
        ("MapTownBackButton", ["Escape"]),
        ("MapBackButton", ["Escape"]),
        ("MenuButton", ["Menu"]),
        ("Cursol0", ["Up"]),
        ("Cursol1", ["Right"]),
        ("Cursol2", ["Down"]),
        ("Cursol3", ["Left"]),
    };

    private static void AddGameKeys(GameSceneRefs r)
    {
        foreach (var (name, keys) in gameKeys)
            foreach (var o in r.Scene.AllObjects().Where(o => o.Name == name).ToList())
            {
                if (o.GetComponent<Button>() == null) continue;
                var existing = o.GetComponent<KeyShortcut>();
                if (existing != null) existing.OtherKeys = existing.OtherKeys.Concat(keys).Where(k => k != existing.Key).Distinct().ToArray();
                else KeyShortcut.On(o, keys[0], keys[1..]);
            }

        // Backspace takes the last step back, as the arrow back the way the piece came would.
        var routeUi = r.Scene.FindAny("RouteUi");
        if (routeUi == null) return;
        var c = r.Controller;
        var undo = new SceneObject("UndoStepKey", routeUi);
        undo.AddComponent(new Button
        {
            OnClick = () =>
            {
                int d = c.UndoDirection;
                if (r.Machine.CanTake(FlowEvents.Move) && d != 0 && c.CanSelectCursol(d)) c.SelectCursol(d);
            },
        });
        KeyShortcut.On(undo, "Backspace");
        routeUi.AddComponent(new StepQueue { machine = r.Machine, undo = undo.GetComponent<Button>() });
    }
}

/// <summary>Steps pressed while the piece walks (the arrows, Backspace) are kept, in order, and played one by
/// one as soon as the piece stands and the cursors are offered again.</summary>
public sealed class StepQueue : Component, IFocusHint
{
    public const int MaxQueued = 8;
    private static readonly string[] stepKeys = ["Up", "Right", "Down", "Left", "Backspace"];

    public FlowMachine? machine;
    public Button? undo;
    private readonly Queue<string> queued = new();
    // Walking already when the frame began: the key that started the walk is not queued again.
    private bool wasWalking;

    public int Count => queued.Count;

    private bool Walking => machine?.CurrentState is SceneBuilders.SRouteWalk or SceneBuilders.SRouteWalkNext;

    public bool IsMain => false;
    /// <summary>While the piece walks the arrows are steps to come, not moves of the focus.</summary>
    public bool Claims(string key) => Walking && stepKeys.Contains(key);

    public override void Update(float dt)
    {
        if (machine == null) return;
        if (Walking)
        {
            if (!wasWalking) return;
            foreach (var key in stepKeys)
                if (Platform.Keyboard.IsPressed(key) && queued.Count < MaxQueued) queued.Enqueue(key);
            return;
        }
        if (machine.CurrentState != SceneBuilders.SRouteSelect) { queued.Clear(); return; }
        if (queued.Count == 0) return;
        var next = queued.Dequeue();
        int i = Array.IndexOf(stepKeys, next);
        var button = i < 4 ? Owner.Scene?.Find("Cursol" + i)?.GetComponent<Button>() : undo;
        // A step that is not offered from here (no square that way) is dropped, as the key would be.
        if (button == null || !button.Click()) queued.Clear();
    }

    public override void LateUpdate(float dt) => wasWalking = Walking;
}

/// <summary>A route arrow that leads on (not back the way the piece came) is where the keyboard focus goes once
/// the piece stands, so Enter alone walks the route instead of landing on the map button and stepping back.</summary>
public sealed class ForwardCursol : Component, IFocusHint
{
    public GameController? controller;
    public int direction;

    public bool IsMain => controller != null && direction != controller.UndoDirection && controller.CanSelectCursol(direction);
    public bool Claims(string key) => false;
}

/// <summary>PageUp and PageDown (a gamepad's shoulders) turn to the tab before or after the shown one, round.</summary>
public sealed class TabKeys : Component, IFocusHint
{
    public int Count { get; init; }
    public Func<int>? Current { get; init; }
    public Action<int>? Select { get; init; }

    public bool IsMain => false;
    public bool Claims(string key) => key is "PagePrev" or "PageNext";

    public override void Update(float dt)
    {
        if (FadeManager.IsFading || Count <= 0 || Select == null) return;
        int step = Platform.Keyboard.IsPressed("PageNext") ? 1 : Platform.Keyboard.IsPressed("PagePrev") ? -1 : 0;
        if (step == 0) return;
        int at = Math.Max(0, Current?.Invoke() ?? 0);
        Select((at + step + Count) % Count);
    }
}
