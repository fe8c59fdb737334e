using System.Numerics;

namespace Engine;

/// <summary>What a component on a control's object tells the keyboard focus.</summary>
public interface IFocusHint
{
    /// <summary>The screen's main control: the focus starts here.</summary>
    bool IsMain { get; }
    /// <summary>The key does something of its own while this control is shown (a route step), so the focus
    /// leaves that key alone.</summary>
    bool Claims(string key);
}

/// <summary>Marks the control the focus starts on when nothing else on its screen is marked.</summary>
public sealed class FocusMain : Component, IFocusHint
{
    public bool IsMain => true;
    public bool Claims(string key) => false;
}

/// <summary>Keyboard and gamepad focus over the controls of the top screen: Tab and Shift+Tab ("BackTab") go
/// through them in reading order, the arrows move to the nearest one that way (unless a shown control claims
/// the arrows), Enter or Space press the focused one. A ring drawn as an ordinary UI element shows where the
/// focus is while keys are used; the mouse hides it again.</summary>
public static class FocusNavigator
{
    public const string TabKey = "Tab";
    public const string BackTabKey = "BackTab";
    /// <summary>Sent with every gamepad press: a pad has no pointer, so the focus shows and acts at once.</summary>
    public const string PadKey = "Pad";
    private static readonly string[] arrows = ["Up", "Down", "Left", "Right"];

    /// <summary>The focused control (a button, toggle, slider or input field), or null.</summary>
    public static Component? Focused { get; private set; }
    /// <summary>True while the ring shows (since the last key that moved the focus, until the pointer is pressed).</summary>
    public static bool Visible { get; private set; }

    public static Color RingColor { get; set; } = new(1f, 0.84f, 0.1f, 1f);
    public static Color RingShadow { get; set; } = new(0.05f, 0.05f, 0.12f, 0.9f);
    public const float RingPadding = 6f;
    public const string RingName = "FocusRing";

    private static string? focusKey;
    // The focus fell on the first control only because the screen had no main one (yet): a main control that
    // shows up a moment later (a button offered once the piece stands) takes it.
    private static bool provisional;
    private static Vector2 lastCenter;
    private static ScrollView? lastList;
    // Controls covered by a card that opened over them, latest last: the focus goes back to them when it closes.
    private static readonly List<Component> underneath = new();
    private static SceneObject? ring;

    public static void Reset()
    {
        Focused = null; Visible = false; focusKey = null; lastList = null; lastCenter = default; provisional = false;
        underneath.Clear();
        ring = null;
    }

    /// <summary>A new scene starts on its own main control; a ring that showed keeps showing.</summary>
    public static void SceneChanged()
    {
        Focused = null; focusKey = null; lastList = null; provisional = false;
        underneath.Clear();
        ring = null;
    }

    /// <summary>Before the scene's components run: moves or presses by this frame's keys, which are then taken
    /// out of the frame so the same key does not also act elsewhere.</summary>
    public static void Process(Scene scene, KeyboardInput keys, PointerInput pointer)
    {
        if (pointer.PressedThisFrame) Visible = false;
        bool shown = Visible;
        if (keys.IsPressed(PadKey)) Visible = true;
        // A pad's stick scrolls the list the focus is in, or the list shown.
        if (keys.Scroll.Y != 0 && ScrollList(scene, keys.Scroll.Y)) keys.Scroll = keys.Scroll with { Y = 0 };
        bool tab = keys.IsPressed(TabKey), backTab = keys.IsPressed(BackTabKey);
        string? arrow = arrows.FirstOrDefault(keys.IsPressed);
        bool press = keys.IsPressed("Enter") || keys.IsPressed("Space");
        int page = keys.IsPressed("PageNext") ? 1 : keys.IsPressed("PagePrev") ? -1 : 0;
        if (page != 0 && !Visible && !tab && !backTab && arrow == null)
        {
            // Paging needs no ring; it only needs to know nothing else turns pages here.
            if (!Claimed(scene, Focusables(scene), pageKeys)) PageList(scene, page);
            return;
        }
        if (!Visible && !tab && !backTab && arrow == null) return;

        var items = Focusables(scene);
        Validate(scene, items);
        var field = UiEventSystem.FocusedField;
        bool editing = field != null && field.Focused && field.IsActiveAndEnabled;
        if (tab || backTab)
        {
            if (editing) UiEventSystem.Focus(null);
            // The first key only shows where the focus already is.
            if (shown) Step(items, tab ? 1 : -1);
            Visible = true;
            keys.Consume(TabKey);
            keys.Consume(BackTabKey);
        }
        else if (editing) return;
        else if (arrow != null && !Claimed(scene, items, arrows))
        {
            if (shown && Focused is Slider s && arrow is "Left" or "Right")
                s.Value += (arrow == "Left" ? -0.1f : 0.1f) * (s.MaxValue - s.MinValue);
            else if (shown) MoveToward(items, arrow);
            Visible = true;
            keys.Consume(arrow);
        }
        else if (page != 0 && !Claimed(scene, items, pageKeys)) PageList(scene, page);
        else if (Visible && press && Focused != null)
        {
            keys.Consume("Enter");
            keys.Consume("Space");
            Activate(Focused);
        }
    }

    /// <summary>After the scene's components ran: keeps the focus on a control that is still there (a list
    /// rebuilt this frame) and puts the ring over it.</summary>
    public static void Follow(Scene scene)
    {
        if (!Visible)
        {
            if (ring is { IsDestroyed: false } && ring.ActiveSelf) ring.SetActive(false);
            return;
        }
        // Most frames nothing moved: one hit test on the focused control is enough.
        if ((!provisional || !AnyMainShown(scene)) && StillReachable(scene)) { PlaceRing(scene); return; }
        Validate(scene, Focusables(scene));
        PlaceRing(scene);
    }

    private static bool AnyMainShown(Scene scene)
    {
        foreach (var h in scene.FindComponents<IFocusHint>())
            if (h is Component c && c.IsActiveAndEnabled && h.IsMain && c.Owner.Components.Any(x => x.IsActiveAndEnabled && IsControl(x))) return true;
        return false;
    }

    private static bool StillReachable(Scene scene)
    {
        var c = Focused;
        if (c == null || c.Owner.Scene != scene || !c.IsActiveAndEnabled || !IsControl(c)) return false;
        var canvases = UiEventSystem.CanvasesTopFirst(scene);
        var list = ScrollOf(c.Owner);
        bool reach = list != null ? ListReachable(scene, list, canvases) : Reaches(canvases, (IPointerHandler)c, c.Owner);
        if (reach && c.GetComponent<RectTransform>() is { } rt) lastCenter = rt.GetRect().Center;
        return reach;
    }

    /// <summary>Scrolls the list the focus is in (or the first shown list) by canvas pixels; false when there is none.</summary>
    public static bool ScrollList(Scene scene, float delta)
    {
        var list = ShownList(scene);
        if (list == null) return false;
        list.ScrollBy(delta);
        return true;
    }

    /// <summary>Turns the shown list by most of its height.</summary>
    private static void PageList(Scene scene, int pages)
    {
        var list = ShownList(scene);
        if (list?.GetComponent<RectTransform>()?.GetRect() is UiRect v) list.ScrollBy(pages * v.Height * 0.9f);
    }

    private static ScrollView? ShownList(Scene scene) =>
        (Focused != null ? ScrollOf(Focused.Owner) : null)
        ?? scene.FindComponents<ScrollView>().FirstOrDefault(l => l.IsActiveAndEnabled && ListReachable(scene, l));

    /// <summary>Presses a control as Enter would.</summary>
    private static void Activate(Component c)
    {
        switch (c)
        {
            case Button b: b.Click(); break;
            case Toggle t when t.Interactable: t.IsOn = !t.IsOn; break;
            case InputField f when f.Interactable: UiEventSystem.Focus(f); break;
        }
    }

    private static readonly string[] pageKeys = ["PagePrev", "PageNext"];

    /// <summary>Whether something shown takes these keys itself: a control that can be reached, or a hint on an
    /// object of its own (a queue of steps, a row of tabs) that is active.</summary>
    private static bool Claimed(Scene scene, List<Item> items, string[] which)
    {
        foreach (var it in items)
            foreach (var comp in it.Control.Owner.Components)
                if (comp is IFocusHint h && comp.IsActiveAndEnabled && which.Any(h.Claims)) return true;
        foreach (var h in scene.FindComponents<IFocusHint>())
            if (h is Component c && c.IsActiveAndEnabled && !c.Owner.Components.Any(IsControl) && which.Any(h.Claims)) return true;
        return false;
    }

    private static void Step(List<Item> items, int direction)
    {
        if (items.Count == 0) return;
        int i = Focused == null ? -1 : items.FindIndex(x => x.Control == Focused);
        int next = i < 0 ? (direction > 0 ? 0 : items.Count - 1) : (i + direction + items.Count) % items.Count;
        SetFocus(items[next]);
    }

    /// <summary>The nearest control whose centre lies that way, preferring ones straight ahead.</summary>
    private static void MoveToward(List<Item> items, string arrow)
    {
        var from = items.FirstOrDefault(x => x.Control == Focused);
        if (from == null) { if (items.Count > 0) SetFocus(items[0]); return; }
        var dir = arrow switch { "Up" => new Vector2(0, 1), "Down" => new Vector2(0, -1), "Left" => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        Item? best = null;
        float bestScore = float.MaxValue;
        foreach (var it in items)
        {
            if (it == from) continue;
            var d = it.Rect.Center - from.Rect.Center;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            // Sideways distance counts only beyond the overlap of the two rects across the direction.
            float side = dir.X == 0
                ? Math.Max(0, Math.Max(it.Rect.X, from.Rect.X) - Math.Min(it.Rect.XMax, from.Rect.XMax))
                : Math.Max(0, Math.Max(it.Rect.Y, from.Rect.Y) - Math.Min(it.Rect.YMax, from.Rect.YMax));
            // Beside the line of sight and more sideways than ahead: not that way at all.
            float across = dir.X == 0 ? Math.Abs(d.X) : Math.Abs(d.Y);
            if (side > 0 && across > ahead) continue;
            float score = ahead + 3 * side;
            if (score < bestScore) { bestScore = score; best = it; }
        }
        if (best != null) SetFocus(best);
    }

    private static void SetFocus(Item it)
    {
        provisional = false;
        Focused = it.Control;
        focusKey = KeyOf(it.Control.Owner);
        lastCenter = it.Rect.Center;
        lastList = it.List;
        if (it.List != null) ScrollIntoView(it.List, it.Control);
    }

    private static void ScrollIntoView(ScrollView list, Component c)
    {
        var view = list.GetComponent<RectTransform>()?.GetRect();
        var r = c.GetComponent<RectTransform>()?.GetRect();
        if (view is not UiRect v || r is not UiRect rr) return;
        const float margin = 8;
        if (rr.Y < v.Y) list.ScrollBy(v.Y - rr.Y + margin);
        else if (rr.YMax > v.YMax) list.ScrollBy(-(rr.YMax - v.YMax) - margin);
    }

    /// <summary>Keeps the focus valid: on the same control while it can be reached; on the control that took its
    /// place when a list was rebuilt; back on the one a closed card covered; else on the screen's main control.</summary>
    private static void Validate(Scene scene, List<Item> items)
    {
        if (Focused != null && items.FirstOrDefault(x => x.Control == Focused) is { } still)
        {
            lastCenter = still.Rect.Center;
            if (provisional && items.FirstOrDefault(x => x.IsMain) is { } arrived) SetFocus(arrived);
            return;
        }
        var old = Focused;
        Focused = null;
        if (old != null && old.Owner.Scene == scene && old.IsActiveAndEnabled && !old.Owner.IsDestroyed)
        {
            // Still there but covered: a card opened over it.
            underneath.Remove(old);
            underneath.Add(old);
        }
        else if (old != null && old.Owner.Scene == scene)
        {
            var same = items.FirstOrDefault(x => focusKey != null && KeyOf(x.Control.Owner) == focusKey);
            if (same == null && lastList != null)
                same = items.Where(x => x.List == lastList).OrderBy(x => Vector2.Distance(x.Rect.Center, lastCenter)).FirstOrDefault();
            if (same != null) { SetFocus(same); return; }
        }
        underneath.RemoveAll(c => c.Owner.Scene != scene || c.Owner.IsDestroyed);
        for (int i = underneath.Count - 1; i >= 0; i--)
        {
            var back = items.FirstOrDefault(x => x.Control == underneath[i]);
            if (back == null) continue;
            underneath.RemoveAt(i);
            SetFocus(back);
            return;
        }
        var main = items.FirstOrDefault(x => x.IsMain);
        if (main != null) SetFocus(main);
        else if (items.Count > 0) { SetFocus(items[0]); provisional = true; }
    }

    /// <summary>"Root/Panel/Row#3/Button": names with the place among siblings, so a rebuilt row has the key of
    /// the row it replaced.</summary>
    private static string KeyOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var x = o; x != null; x = x.Parent)
        {
            int index = x.Parent == null ? 0 : x.Parent.Children.Where(s => !s.IsDestroyed).ToList().IndexOf(x);
            parts.Add(x.Name + "#" + index);
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    private sealed record Item(Component Control, UiRect Rect, ScrollView? List, bool IsMain);

    /// <summary>Every control a finger could reach now (rows of a shown list count even when scrolled out of
    /// view), in reading order: rows top to bottom, each left to right; a list's rows take the list's place.</summary>
    private static List<Item> Focusables(Scene scene)
    {
        var canvases = UiEventSystem.CanvasesTopFirst(scene);
        var found = new List<Item>();
        var listReach = new Dictionary<ScrollView, bool>();
        foreach (var o in scene.ActiveObjects())
        {
            if (o.Name == RingName && o.Parent == null) continue;
            foreach (var comp in o.Components)
            {
                if (!IsControl(comp) || !comp.IsActiveAndEnabled) continue;
                var rt = o.GetComponent<RectTransform>();
                if (rt == null) continue;
                var rect = rt.GetRect();
                if (rect.Width <= 0 || rect.Height <= 0) continue;
                var list = ScrollOf(o);
                bool reach;
                if (list != null)
                {
                    if (!listReach.TryGetValue(list, out reach)) listReach[list] = reach = ListReachable(scene, list, canvases);
                }
                else reach = Reaches(canvases, (IPointerHandler)comp, o);
                if (!reach) continue;
                bool main = o.Components.Any(x => x is IFocusHint h && x.IsActiveAndEnabled && h.IsMain);
                found.Add(new Item(comp, rect, list, main));
                break;
            }
        }
        return ReadingOrder(found);
    }

    private static bool IsControl(Component c) => c switch
    {
        Button b => b.Interactable,
        Toggle t => t.Interactable,
        Slider s => s.Interactable,
        InputField f => f.Interactable,
        _ => false,
    };

    private static bool Reaches(IReadOnlyList<Canvas> canvases, IPointerHandler handler, SceneObject o)
    {
        if (UiEventSystem.VisibleRect(o) is not UiRect r) return false;
        var screen = new UiRect(0, 0, Platform.ScreenWidth, Platform.ScreenHeight).Intersect(r);
        if (screen.Width <= 0 || screen.Height <= 0) return false;
        return UiEventSystem.HandlerOf(UiEventSystem.HitTest(canvases, screen.Center)) == handler;
    }

    private static bool ListReachable(Scene scene, ScrollView list) => ListReachable(scene, list, UiEventSystem.CanvasesTopFirst(scene));

    private static bool ListReachable(Scene scene, ScrollView list, IReadOnlyList<Canvas> canvases)
    {
        if (UiEventSystem.VisibleRect(list.Owner) is not UiRect r || r.Width <= 0 || r.Height <= 0) return false;
        var hit = UiEventSystem.HitTest(canvases, r.Center);
        for (var x = hit; x != null; x = x.Parent)
            if (x == list.Owner) return true;
        return false;
    }

    /// <summary>The scroll view whose content holds the object, or null.</summary>
    private static ScrollView? ScrollOf(SceneObject o)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
        {
            var s = x.GetComponent<ScrollView>();
            if (s != null && s.IsActiveAndEnabled && s.Content != null && IsInside(o, s.Content)) return s;
        }
        return null;
    }

    private static bool IsInside(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    private static List<Item> ReadingOrder(List<Item> found)
    {
        // Units: a control on its own, or a whole list at the place of its viewport.
        var units = new List<(UiRect Rect, List<Item> Items)>();
        foreach (var g in found.GroupBy(x => x.List))
        {
            if (g.Key == null) units.AddRange(g.Select(x => (x.Rect, new List<Item> { x })));
            else
            {
                var view = g.Key.GetComponent<RectTransform>()!.GetRect();
                units.Add((view, g.OrderByDescending(x => x.Rect.Center.Y).ThenBy(x => x.Rect.X).ToList()));
            }
        }
        units.Sort((a, b) => b.Rect.Center.Y.CompareTo(a.Rect.Center.Y));
        var result = new List<Item>();
        int i = 0;
        while (i < units.Count)
        {
            // One line: what sits level with the line's first unit (centres within half the smaller height).
            var line = new List<(UiRect Rect, List<Item> Items)> { units[i] };
            int j = i + 1;
            while (j < units.Count && Math.Abs(units[j].Rect.Center.Y - units[i].Rect.Center.Y) < Math.Min(units[j].Rect.Height, units[i].Rect.Height) / 2)
                line.Add(units[j++]);
            foreach (var u in line.OrderBy(u => u.Rect.X)) result.AddRange(u.Items);
            i = j;
        }
        return result;
    }

    private static void PlaceRing(Scene scene)
    {
        var target = Focused?.GetComponent<RectTransform>();
        if (Focused == null || target == null)
        {
            if (ring is { IsDestroyed: false }) ring.SetActive(false);
            return;
        }
        if (ring == null || ring.IsDestroyed || ring.Scene != scene) ring = BuildRing(scene);
        // Drawn with the control's canvas, after it.
        var canvas = CanvasOf(Focused.Owner);
        var own = ring.GetComponent<Canvas>()!;
        own.SortOrder = canvas?.SortOrder ?? 0;
        if (scene.Roots[^1] != ring) { scene.ForgetRoot(ring); scene.KeepRoot(ring); }
        var r = UiEventSystem.VisibleRect(Focused.Owner) ?? target.GetRect();
        // A tap-anywhere area over the whole screen needs no ring round the screen's edge.
        if (r.Width * r.Height > 0.8f * Platform.ScreenWidth * Platform.ScreenHeight)
        {
            if (ring.ActiveSelf) ring.SetActive(false);
            return;
        }
        foreach (var (child, pad) in new[] { (ring.Children[0], RingPadding + 3), (ring.Children[1], RingPadding) })
        {
            var rt = child.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(r.X - pad, r.Y - pad);
            rt.SizeDelta = new Vector2(r.Width + 2 * pad, r.Height + 2 * pad);
        }
        ring.Children[0].GetComponent<Image>()!.BorderColor = RingShadow;
        ring.Children[1].GetComponent<Image>()!.BorderColor = RingColor;
        if (!ring.ActiveSelf) ring.SetActive(true);
    }

    private static SceneObject BuildRing(Scene scene)
    {
        var root = scene.Create(RingName);
        root.AddComponent(new Canvas { BlocksRaycasts = false });
        foreach (var (name, width) in new[] { ("Shadow", 9f), ("Ring", 5f) })
        {
            var o = scene.Create(name, root);
            o.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero });
            o.AddComponent(new Image { Color = Color.Clear, BorderWidth = width, Roundness = 0.3f, RaycastTarget = false });
        }
        return root;
    }

    private static Canvas? CanvasOf(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
