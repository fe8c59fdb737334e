using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle in canvas pixels, x right and y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public UiRect Intersect(UiRect o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float xm = Math.Min(XMax, o.XMax), ym = Math.Min(YMax, o.YMax);
        return new UiRect(x, y, Math.Max(0, xm - x), Math.Max(0, ym - y));
    }
}

/// <summary>Rect layout: anchors (0..1 of the parent rect), pivot, size delta. The anchored position is the
/// owner's LocalPosition (x, y).</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(Owner.LocalPosition.X, Owner.LocalPosition.Y);
        set => Owner.LocalPosition = new Vector3(value, Owner.LocalPosition.Z);
    }

    /// <summary>The rect's size on the canvas (scales included).</summary>
    public Vector2 Size
    {
        get
        {
            var r = GetRect();
            return new Vector2(r.Width, r.Height);
        }
    }

    private static UiRect ScreenRect => new(0, 0, Platform.ScreenWidth, Platform.ScreenHeight);

    /// <summary>The nearest rect above an object whose layout it sits in; null when that is the canvas (the screen).</summary>
    private static RectTransform? ParentRectTransform(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            // A canvas is always the whole screen, whatever rect it carries.
            if (p.GetComponent<Canvas>() != null) return null;
            var rt = p.GetComponent<RectTransform>();
            if (rt != null) return rt;
        }
        return null;
    }

    /// <summary>The rect of what an object is laid out in, on the canvas (scales included).</summary>
    public static UiRect ParentRectOf(SceneObject o) => ParentRectTransform(o)?.GetRect() ?? ScreenRect;

    /// <summary>The rect before any scale: anchors into the parent's unscaled rect.</summary>
    private UiRect LayoutRect()
    {
        if (Owner.GetComponent<Canvas>() != null) return ScreenRect;
        var parent = ParentRectTransform(Owner)?.LayoutRect() ?? ScreenRect;
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X;
        float h = ay1 - ay0 + SizeDelta.Y;
        var pos = AnchoredPosition;
        float px = ax0 + (ax1 - ax0) * Pivot.X + pos.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + pos.Y;
        return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The rect on the canvas. Each rect's scale shrinks or grows it and everything inside it about its
    /// pivot, so a popup scaling in takes its contents along.</summary>
    public UiRect GetRect()
    {
        var r = LayoutRect();
        for (var t = this; t != null; t = ParentRectTransform(t.Owner))
        {
            if (t.Owner.GetComponent<Canvas>() != null) break;
            var s = t.Owner.LocalScale;
            if (s.X == 1 && s.Y == 1) continue;
            var lr = t.LayoutRect();
            var pivot = new Vector2(lr.X + lr.Width * t.Pivot.X, lr.Y + lr.Height * t.Pivot.Y);
            float x0 = pivot.X + (r.X - pivot.X) * s.X, x1 = pivot.X + (r.XMax - pivot.X) * s.X;
            float y0 = pivot.Y + (r.Y - pivot.Y) * s.Y, y1 = pivot.Y + (r.YMax - pivot.Y) * s.Y;
            r = new UiRect(Math.Min(x0, x1), Math.Min(y0, y1), Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        }
        return r;
    }

    /// <summary>Fixed size, anchored at one point of the parent.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Stretches over the parent with insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }
}

/// <summary>Root of a screen-space UI tree, drawn in sort order above the world.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    /// <summary>When false the canvas's elements never receive pointer hits.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips its descendants (drawing and hits) to its rect.</summary>
public sealed class RectMask : Component { }

/// <summary>Lays out active children top to bottom, each at its own height, and sizes the owner to fit.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; } = 8;
    public float PaddingTop { get; set; } = 8;
    public float PaddingBottom { get; set; } = 8;

    public float Arrange()
    {
        float y = -PaddingTop;
        int placed = 0;
        foreach (var c in Owner.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt == null) continue;
            // Rows span the list's width exactly, whatever width their template had.
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, rt.SizeDelta.Y);
            rt.AnchoredPosition = new Vector2(0, y);
            y -= rt.SizeDelta.Y * c.LocalScale.Y + Spacing;
            placed++;
        }
        float height = placed == 0 ? PaddingTop + PaddingBottom : -y - Spacing + PaddingBottom;
        var own = GetComponent<RectTransform>();
        if (own != null) own.SizeDelta = new Vector2(own.SizeDelta.X, Math.Max(0, height));
        return height;
    }

    public override void LateUpdate(float dt) => Arrange();
}
