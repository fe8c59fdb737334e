using System.Numerics;

namespace Engine.Testing;

/// <summary>Where a finger would land to reach an object, and why it could not: the one rule the headless driver,
/// the bot and the desktop's script runner share.</summary>
public static class TapPlanner
{
    /// <summary>The point to press (when there is one) and the reason the tap would not reach, or null when it does.</summary>
    public readonly record struct TapPlan(Vector2? Point, string? Problem)
    {
        public bool Reaches => Problem == null && Point != null;
    }

    /// <summary>How strict the plan is. <paramref name="MinSize"/>: a visible part smaller than this (a sliver at the
    /// edge of a list) does not count; <paramref name="ScreenMargin"/>: a world object this close to the edge does not
    /// count; <paramref name="OwnHandler"/>: the tap must go to the object's own handler, not a child's.</summary>
    public readonly record struct TapOptions(float MinSize = 0, float ScreenMargin = 0, bool OwnHandler = false);

    /// <summary>Plans a tap on a UI object (by its visible rect) or a world object (by its clickable).</summary>
    public static TapPlan Plan(Scene scene, SceneObject target, TapOptions options = default, IReadOnlyList<Canvas>? canvases = null)
    {
        if (!target.ActiveInHierarchy) return new TapPlan(null, "it is not active");
        var rt = target.GetComponent<RectTransform>();
        if (rt != null) return PlanUi(scene, target, rt, options, canvases ?? UiEventSystem.CanvasesTopFirst(scene));
        var world = target.GetComponent<WorldClickable>();
        if (world != null) return PlanWorld(scene, world, options, canvases ?? UiEventSystem.CanvasesTopFirst(scene));
        return new TapPlan(null, "it has neither a UI rect nor a world clickable");
    }

    private static TapPlan PlanUi(Scene scene, SceneObject target, RectTransform rt, TapOptions options, IReadOnlyList<Canvas> canvases)
    {
        var visible = UiEventSystem.VisibleRect(target);
        if (visible is not UiRect r || r.Width <= 0 || r.Height <= 0)
            return new TapPlan(null, $"it is clipped away by a mask (rect {rt.GetRect()})");
        var screen = new UiRect(0, 0, Platform.ScreenWidth, Platform.ScreenHeight).Intersect(r);
        if (screen.Width <= 0 || screen.Height <= 0) return new TapPlan(null, $"it is off screen (rect {r})");
        var p = screen.Center;
        if (screen.Width < options.MinSize || screen.Height < options.MinSize) return new TapPlan(p, $"only a sliver of it shows ({screen})");
        var hit = UiEventSystem.HitTest(canvases, p);
        if (hit == null)
            return new TapPlan(p, $"nothing takes hits at {p} (no raycast target there, or its canvas does not block raycasts)");
        var handler = UiEventSystem.HandlerOf(hit);
        var own = UiEventSystem.HandlerOf(target);
        bool reaches = hit == target || IsAncestor(target, hit) || IsAncestor(hit, target) || (handler != null && handler == own);
        if (!reaches) return new TapPlan(p, $"{PathOf(hit)} covers it at {p}");
        if (handler == null) return new TapPlan(p, $"nothing handles a tap at {p} ({PathOf(hit)} takes the hit)");
        if ((options.OwnHandler || IsAncestor(hit, target)) && handler != own)
            return new TapPlan(p, $"the tap goes to {PathOf(hit)} instead");
        if (!handler.Interactable) return new TapPlan(p, $"{PathOf(((Component)handler).Owner)} is not interactable");
        return new TapPlan(p, null);
    }

    private static TapPlan PlanWorld(Scene scene, WorldClickable clickable, TapOptions options, IReadOnlyList<Canvas> canvases)
    {
        if (!clickable.IsActiveAndEnabled) return new TapPlan(null, "its world clickable is disabled");
        var cam = scene.FindComponent<Camera2D>();
        if (cam == null) return new TapPlan(null, "the scene has no active camera");
        var p = cam.WorldToScreen(clickable.Owner.WorldPosition);
        float m = options.ScreenMargin;
        if (p.X < m || p.Y < m || p.X > Platform.ScreenWidth - m || p.Y > Platform.ScreenHeight - m)
            return new TapPlan(p, $"it is off screen at {p}");
        var ui = UiEventSystem.HitTest(canvases, p);
        if (ui != null) return new TapPlan(p, $"{PathOf(ui)} covers it at {p}");
        var world = UiEventSystem.WorldHit(scene, p);
        if (world != clickable) return new TapPlan(p, $"{(world == null ? "nothing" : PathOf(world.Owner))} takes the world tap at {p}");
        return new TapPlan(p, null);
    }

    private static bool IsAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    /// <summary>"Canvas/Panel/Button", for messages.</summary>
    public static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
