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
        if (resolvedAt != Platform.Clock.Time)
        {
            winners.Clear();
            resolvedAt = Platform.Clock.Time;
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
        ("InitialStartButton", ["Enter", "Space", "Escape"]),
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
    }
}
