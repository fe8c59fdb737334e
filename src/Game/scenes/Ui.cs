/*
 * Creates the objects that screens are put together from, keeping no state of its own. Canvas
 * makes a root in the scene; Node and StretchNode make children with a fixed size or with insets
 * from the parent's edges, and the other widgets add their components on top of these two. Widget
 * factories return the component rather than the object, so callers go through Owner to hang
 * children on it. Children made later draw over earlier ones, which makes the order of calls part
 * of the layout.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Widget factories, so every screen shares one look (the look itself is in the theme).</summary>
public static class Ui
{
    /// <summary>
    /// Points as fractions of a rectangle, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. They serve as anchor and as pivot: with Top for both, a position of (0, -90) puts the
    /// widget's top edge 90 below its parent's.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>
    /// The canvas fills the whole area, and sortOrder ranks it against other canvases: the title
    /// uses 0, the tutorial's messages 25 to stand above the screens.
    /// </summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var o = scene.Create(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>
    /// The position leads from the anchor point in the parent to the pivot point of the new node,
    /// with y growing upwards.
    /// </summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(anchor, pivot, pos, size);
        return o;
    }

    /// <summary>
    /// The insets go left, bottom, right, top. With none given, the node covers its parent exactly.
    /// </summary>
    public static SceneObject StretchNode(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return o;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size,
        Color color, float roundness = 0.18f, Color? border = null, float borderWidth = 0)
    {
        var o = Node(parent, name, anchor, pivot, pos, size);
        // Without a border colour the edge is clear. Hits are not switched off here, so a panel
        // that must let presses through needs RaycastTarget set to false by its caller, as the
        // tutorial's plates do.
        return o.AddComponent(new Image { Color = color, Roundness = roundness, BorderColor = border ?? Color.Clear, BorderWidth = borderWidth });
    }

    /// <summary>A card: paper colour with a soft edge.</summary>
    public static Image Card(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size) =>
        Panel(parent, name, anchor, pivot, pos, size, Palette.Paper, Metrics.CardRoundness, Palette.PaperEdge, Metrics.CardEdge);

    /// <summary>A full-screen dimmer that also catches taps meant for what lies below.</summary>
    public static Image Dimmer(SceneObject parent, string name = "Dimmer")
    {
        // Must be created before the content it backs, or it would cover that content and take its
        // taps.
        var o = StretchNode(parent, name);
        return o.AddComponent(new Image { Color = Palette.Dim });
    }

    public static Text Label(SceneObject parent, string name, string text, float fontSize, Color color, TextAnchor align,
        Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, bool bold = false)
    {
        var o = Node(parent, name, anchor, pivot, pos, size);
        return o.AddComponent(new Text { Content = text, FontSize = fontSize, Color = color, Alignment = align, Bold = bold });
    }

    /// <summary>A label in one of the theme's text styles.</summary>
    public static Text Label(SceneObject parent, string name, string text, TextStyle style, Color color, TextAnchor align,
        Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size) =>
        Label(parent, name, text, style.Size, color, align, anchor, pivot, pos, size, style.Bold);

    public static Text FillLabel(SceneObject parent, string name, string text, float fontSize, Color color, TextAnchor align,
        float inset = 0, bool bold = false)
    {
        var o = StretchNode(parent, name, inset, inset, inset, inset);
        return o.AddComponent(new Text { Content = text, FontSize = fontSize, Color = color, Alignment = align, Bold = bold });
    }

    /// <summary>
    /// The handler may be null. The face colour lives on the Image beside the returned Button, and
    /// the caption on a child named "Text".
    /// </summary>
    public static Button Button(SceneObject parent, string name, string label, Color color, Vector2 anchor, Vector2 pivot,
        Vector2 pos, Vector2 size, Action? onClick, float fontSize = TextStyles.ButtonSize)
    {
        var o = Node(parent, name, anchor, pivot, pos, size);
        o.AddComponent(new Image { Color = color, Roundness = Metrics.ButtonRoundness, BorderColor = Palette.Shadow, BorderWidth = Metrics.ButtonBorder });
        var b = o.AddComponent(new Button { OnClick = onClick });
        // An empty label creates no child at all, so a lookup of "Text" has to allow for null.
        if (label.Length > 0)
            FillLabel(o, "Text", label, fontSize, Palette.White, TextAnchor.MiddleCenter, 4, bold: true);
        return b;
    }

    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = Node(parent, name, anchor, pivot, pos, size);
        // Takes no hits, so a picture laid on a button does not block it. A null sprite is
        // accepted and still creates the Image; callers that want nothing shown must clear its
        // colour.
        return o.AddComponent(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = false });
    }

    /// <summary>A vertical scroll list: returns the viewport's scroll view; its Content lays children out top down.</summary>
    public static ScrollView ScrollList(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, float spacing = 10)
    {
        var view = Node(parent, name, anchor, pivot, pos, size);
        // Gives the viewport a surface to be hit on, also in the gaps between rows.
        view.AddComponent(new Image { Color = Palette.HitOnly });
        view.AddComponent<RectMask>();
        var content = new SceneObject("Content", view);
        content.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X, 0));
        // Set takes a single anchor point, so the two anchors are spread afterwards, to the left
        // and right ends of the viewport's top edge.
        content.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0, 1);
        content.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1, 1);
        // With spread anchors the size counts on top of the span between them, so the width passed
        // to Set must go back to zero for the content to match the viewport.
        content.GetComponent<RectTransform>()!.SizeDelta = Vector2.Zero;
        content.AddComponent(new VerticalLayout { Spacing = spacing });
        return view.AddComponent(new ScrollView { Content = content });
    }

    /// <summary>
    /// Null when there is no such picture; each caller picks its own fallback, such as the title's
    /// sky colour.
    /// </summary>
    public static Sprite? Sprite(string path) => Resources.Load<Sprite>(path);
}
