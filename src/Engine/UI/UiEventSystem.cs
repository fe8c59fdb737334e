using System.Numerics;

namespace Engine;

/// <summary>Routes the primary pointer to UI elements (canvases by sort order, last drawn first) and, when no
/// UI element is hit, to world clickables through the scene's camera.</summary>
public static class UiEventSystem
{
    private static IPointerHandler? pressed;
    private static SceneObject? pressedObject;
    private static WorldClickable? pressedWorld;
    private static bool dragged;
    private static long pressedAtClock;
    private static Vector2 lastPosition;
    public const float DragThreshold = 12f;

    /// <summary>The current press began on a UI element (so the map should not be dragged).</summary>
    public static bool PressIsOnUi { get; private set; }
    public static InputField? FocusedField { get; private set; }

    public static void Reset()
    {
        pressed = null; pressedObject = null; pressedWorld = null; dragged = false; PressIsOnUi = false; FocusedField = null;
        lastClick = null;
    }

    /// <summary>Presses closer in time and place than this to a click are the second half of a double click.</summary>
    public const float DoubleClickTime = 0.5f;
    public const float DoubleClickDistance = 24f;

    // The last click that landed on a row of a list: when the list is rebuilt by that click (a hired candidate
    // leaves, the next slides up), the second click of a double click must not fall on the row that moved in.
    private sealed record ListClick(double Time, Vector2 Position, ScrollView List, SceneObject Row);
    private static ListClick? lastClick;
    private static bool swallowed;

    /// <summary>The row of the list (a child of its content) that holds the object, or null.</summary>
    private static SceneObject? RowOf(ScrollView? list, SceneObject? o)
    {
        if (list?.Content == null) return null;
        for (var x = o; x != null; x = x.Parent)
            if (x.Parent == list.Content) return x;
        return null;
    }

    /// <summary>Whether a press here is the second click of a double click whose first click changed the row
    /// under the pointer.</summary>
    private static bool IsSecondClickOnReflowedRow(ScrollView? list, SceneObject? row, Vector2 p)
    {
        var c = lastClick;
        if (c == null || list == null || c.List != list) return false;
        if (Platform.Clock.Time - c.Time > DoubleClickTime || Vector2.Distance(p, c.Position) > DoubleClickDistance) return false;
        return row != c.Row;
    }

    /// <summary>Moves the keyboard to a field; the field that loses it ends its edit (as Enter would).</summary>
    public static void Focus(InputField? field)
    {
        var old = FocusedField;
        FocusedField = field;
        if (old != null && old != field && old.Focused) old.Submit();
        if (field != null) field.Focused = true;
    }

    /// <summary>Canvases of the scene, top-most first: higher sort order first, and among equal ones the one later
    /// in the scene (drawn last, so on top) first. Drawing goes in the reverse of this order.</summary>
    public static List<Canvas> CanvasesTopFirst(Scene scene) =>
        scene.FindComponents<Canvas>().Where(c => c.IsActiveAndEnabled)
            .Select((c, i) => (c, i)).OrderByDescending(x => x.c.SortOrder).ThenByDescending(x => x.i)
            .Select(x => x.c).ToList();

    /// <summary>The object under a canvas point that takes hits, or null.</summary>
    public static SceneObject? HitTest(Scene scene, Vector2 p) => HitTest(CanvasesTopFirst(scene), p);

    /// <summary>The same test over canvases already found (top first), for callers that test many points.</summary>
    public static SceneObject? HitTest(IReadOnlyList<Canvas> canvasesTopFirst, Vector2 p)
    {
        foreach (var canvas in canvasesTopFirst)
        {
            if (!canvas.BlocksRaycasts) continue;
            var hit = HitInSubtree(canvas.Owner, p, clip: null, canvas.Owner);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitInSubtree(SceneObject o, Vector2 p, UiRect? clip, SceneObject canvasRoot)
    {
        // The walk only descends into active objects, so below the canvas its own flag is enough.
        if (o == canvasRoot ? !o.ActiveInHierarchy : !o.ActiveSelf || o.IsDestroyed) return null;
        // A nested canvas is tested in its own sort order, not as part of the canvas around it.
        if (o != canvasRoot && o.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return null;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null && o.GetComponent<RectMask>() is { Enabled: true })
        {
            var r = rt.GetRect();
            clip = clip?.Intersect(r) ?? r;
        }
        if (clip is UiRect c && !c.Contains(p)) return null;
        for (int i = o.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitInSubtree(o.Children[i], p, clip, canvasRoot);
            if (hit != null) return hit;
        }
        if (rt == null) return null;
        bool target = o.Components.Any(x => x.Enabled && !x.IsDestroyed && (x is Graphic g ? g.RaycastTarget : x is IPointerHandler));
        return target && rt.GetRect().Contains(p) ? o : null;
    }

    /// <summary>The part of an object's rect left visible by the masks above it (null when it has no rect).</summary>
    public static UiRect? VisibleRect(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return null;
        var r = rt.GetRect();
        for (var x = o; x != null; x = x.Parent)
        {
            if (x.GetComponent<RectMask>() is not { Enabled: true }) continue;
            var m = x.GetComponent<RectTransform>();
            if (m != null) r = r.Intersect(m.GetRect());
        }
        return r;
    }

    /// <summary>The pointer handler a hit on this object goes to: its own or the nearest above it.</summary>
    public static IPointerHandler? HandlerOf(SceneObject? o)
    {
        for (var x = o; x != null; x = x.Parent)
            foreach (var c in x.Components)
                if (c is IPointerHandler h && c.IsActiveAndEnabled) return h;
        return null;
    }

    /// <summary>Nearest scroll view above a handler, so drags inside lists scroll them.</summary>
    private static ScrollView? ScrollOf(SceneObject? o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var s = x.GetComponent<ScrollView>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private static ScrollView? dragScroll;

    public static void Process(Scene scene, PointerInput pointer)
    {
        var p = pointer.Position;
        if (pointer.PressedThisFrame)
        {
            var hit = HitTest(scene, p);
            PressIsOnUi = hit != null;
            pressedObject = hit;
            pressed = HandlerOf(hit);
            dragScroll = ScrollOf(hit);
            // The list may still be scrolled by this press, but nothing in it is pressed.
            if (dragScroll != null && IsSecondClickOnReflowedRow(dragScroll, RowOf(dragScroll, hit), p))
            {
                pressed = dragScroll;
                pressedObject = dragScroll.Owner;
                swallowed = true;
            }
            else swallowed = false;
            dragged = false;
            pressedAtClock = SceneObject.ActivationClock;
            lastPosition = p;
            pressedWorld = null;
            if (hit == null) pressedWorld = WorldHit(scene, p);
            if (pressed != null && pressed.Interactable) pressed.OnPointerDown(p);
            if (FocusedField != null && pressed != FocusedField) Focus(null);
        }
        else if (pointer.Held)
        {
            var delta = p - lastPosition;
            if (!dragged && Vector2.Distance(p, pointer.PressPosition) > DragThreshold) dragged = true;
            if (dragged && delta != Vector2.Zero)
            {
                if (pressed is Slider s) s.OnPointerDrag(p, delta);
                else dragScroll?.OnPointerDrag(p, delta);
            }
            lastPosition = p;
        }
        if (pointer.ReleasedThisFrame)
        {
            // A pointer that moved far between two frames is a drag even if the release is the first frame we see it.
            if (Vector2.Distance(p, pointer.PressPosition) > DragThreshold) dragged = true;
            if (pressed != null && pressedObject != null)
            {
                var still = HitTest(scene, p);
                bool inside = still != null && HandlerOf(still) == pressed;
                // Always told of the release (so a button made non-interactable mid-press lets go); handlers act only
                // when interactable.
                // A press that began before its target was shown (a card that opened under a held finger) is not
                // a tap on it: the player pressed something else, or nothing yet.
                inside &= !ShownSince(pressedObject, pressedAtClock);
                bool click = inside && pressed.Interactable && !dragged;
                var list = ScrollOf(pressedObject);
                var row = RowOf(list, pressedObject);
                pressed.OnPointerUp(p, inside && pressed.Interactable, dragged);
                // A swallowed press keeps the first click in mind, so a triple click hires no one more either.
                if (!swallowed) lastClick = click && list != null && row != null ? new ListClick(Platform.Clock.Time, p, list, row) : null;
            }
            else if (pressedWorld != null && !dragged && HitTest(scene, p) == null && WorldHit(scene, p) == pressedWorld)
            {
                pressedWorld.OnClick?.Invoke();
            }
            pressed = null; pressedObject = null; pressedWorld = null; dragScroll = null;
        }
        if (pointer.Wheel != 0)
        {
            var over = ScrollOf(HitTest(scene, p));
            over?.ScrollBy(-pointer.Wheel * over.WheelStep);
        }
        if (!pointer.Held && !pointer.ReleasedThisFrame) PressIsOnUi = false;
    }

    private static bool ShownSince(SceneObject o, long clock)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.ShownAt > clock) return true;
        return false;
    }

    /// <summary>Typing goes to the focused input field.</summary>
    public static void ProcessKeys(KeyboardInput keys)
    {
        var f = FocusedField;
        if (f == null || !f.IsActiveAndEnabled || !f.Focused) return;
        f.HandleKeys(keys);
        // The Enter that ends the edit is spent: the keyboard focus must not press the field again at once.
        if (keys.IsPressed("Enter")) { FocusedField = null; f.Submit(); keys.Consume("Enter"); }
    }

    public static WorldClickable? WorldHit(Scene scene, Vector2 p)
    {
        var cam = scene.FindComponent<Camera2D>();
        if (cam == null) return null;
        var w = cam.ScreenToWorld(p);
        WorldClickable? best = null;
        foreach (var c in scene.FindComponents<WorldClickable>())
            if (c.IsActiveAndEnabled && c.Contains(w)) best = c;
        return best;
    }
}
