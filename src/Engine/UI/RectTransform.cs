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

    /// <summary>The rect's size as laid out in its parent.</summary>
    public Vector2 Size => GetRect().Width is var w ? new Vector2(w, GetRect().Height) : default;

    public static UiRect ParentRectOf(SceneObject o)
    {
        var p = o.Parent;
        while (p != null)
        {
            var rt = p.GetComponent<RectTransform>();
            if (rt != null) return rt.GetRect();
            if (p.GetComponent<Canvas>() != null) break;
            p = p.Parent;
        }
        return new UiRect(0, 0, Platform.ScreenWidth, Platform.ScreenHeight);
    }

    public UiRect GetRect()
    {
        var parent = ParentRectOf(Owner);
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        var scale = Owner.LocalScale;
        float w = (ax1 - ax0 + SizeDelta.X) * scale.X;
        float h = (ay1 - ay0 + SizeDelta.Y) * scale.Y;
        var pos = AnchoredPosition;
        float px = ax0 + (ax1 - ax0) * Pivot.X + pos.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + pos.Y;
        return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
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
        foreach (var c in Owner.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.AnchoredPosition = new Vector2(0, y);
            y -= rt.SizeDelta.Y * c.LocalScale.Y + Spacing;
        }
        float height = -y - Spacing + PaddingBottom;
        var own = GetComponent<RectTransform>();
        if (own != null) own.SizeDelta = new Vector2(own.SizeDelta.X, Math.Max(0, height));
        return height;
    }

    public override void LateUpdate(float dt) => Arrange();
}
