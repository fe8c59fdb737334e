/*
 * Checks how anchors, pivot, size, scale and nesting turn into screen rectangles, and how
 * VerticalLayout stacks its children. Each test builds a canvas inside Load, keeps the transforms
 * it needs in outer locals, and compares GetRect with rectangles worked out by hand. No frame is
 * ticked, so results must be right on demand. The canvas is 720 by 1280 and y grows upwards, so an
 * anchor y of 1 is the top edge.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class RectTransformTests : EngineTest
{
    /// <summary>
    /// On each axis the size is the anchor span times the parent's size plus sizeDelta, and the low
    /// edge is the anchor point plus position minus pivot times size. For "top bar" the width is
    /// 720 - 40 = 680 and x is 360 - 340 = 20; the height is 100 and y is 1280 - 10 - 100 = 1170.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, position, sizeDelta, expected rect on the 720x1280 canvas
        { "centre default", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new(310, 590, 100, 100) },
        { "top left", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 50), new(20, 1200, 200, 50) },
        { "bottom right", new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 40), new(610, 10, 100, 40) },
        { "pivot corner at centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), Vector2.Zero, new(100, 100), new(360, 640, 100, 100) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-40, 100), new(20, 1170, 680, 100) },
        { "stretch with pivot low", Vector2.Zero, Vector2.One, new(0, 0), new(5, 5), new(-10, -10), new(5, 5, 710, 1270) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectsFollowAnchorsPivotAndSize(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        RectTransform rt = null!;
        Load(s =>
        {
            var canvas = Ui.Canvas(s);
            rt = new SceneObject(name, canvas).AddComponent<RectTransform>();
            rt.AnchorMin = min; rt.AnchorMax = max; rt.Pivot = pivot; rt.SizeDelta = size; rt.AnchoredPosition = pos;
        });
        Assert.Equal(expected, rt.GetRect());
    }

    [Fact]
    public void StretchInsetsEachSide()
    {
        RectTransform rt = null!;
        Load(s => rt = new SceneObject("Full", Ui.Canvas(s)).AddComponent<RectTransform>().Stretch(10, 20, 30, 40));
        // The insets run left, bottom, right, top: 720 - 10 - 30 = 680 wide and 1280 - 20 - 40 =
        // 1220 high.
        Assert.Equal(new UiRect(10, 20, 680, 1220), rt.GetRect());
    }

    [Fact]
    public void NestedRectsLayOutInsideTheirParentAndCanvasesAreTheWholeScreen()
    {
        RectTransform inner = null!, corner = null!;
        Load(s =>
        {
            var canvas = Ui.Canvas(s);
            canvas.AddComponent<RectTransform>();   // a canvas's own rect never shrinks its tree
            var panel = Ui.Rect(canvas, "Panel", 100, 200, 400, 300);
            inner = new SceneObject("Inner", panel).AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
            var group = new SceneObject("Group", inner.Owner);   // no rect: its children use the nearest rect above
            corner = new SceneObject("Corner", group).AddComponent<RectTransform>()
                .Set(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50));
        });
        Assert.Equal(new UiRect(110, 210, 380, 280), inner.GetRect());
        // Inner's top right corner is at (110 + 380, 210 + 280) = (490, 490), and a 50 square hung
        // there by its own top right corner starts at 440. This holds only if Group passes Inner's
        // rect through.
        Assert.Equal(new UiRect(440, 440, 50, 50), corner.GetRect());
    }

    [Fact]
    public void ScaleShrinksTheWholeSubtreeAboutThePivot()
    {
        RectTransform panel = null!, child = null!;
        Load(s =>
        {
            var canvas = Ui.Canvas(s);
            panel = new SceneObject("Popup", canvas).AddComponent<RectTransform>();
            panel.SizeDelta = new Vector2(400, 400);
            // The scale belongs to the object, not to its RectTransform. About the centre pivot at
            // (360, 640) the 400 square becomes 200, so its low corner is (260, 540).
            panel.Owner.LocalScale = new Vector3(0.5f, 0.5f, 1);
            child = Ui.Rect(panel.Owner, "Corner", 0, 0, 100, 100).GetComponent<RectTransform>()!;
        });
        Assert.Equal(new UiRect(260, 540, 200, 200), panel.GetRect());
        Assert.Equal(new UiRect(260, 540, 50, 50), child.GetRect());
        // Size gives the scaled extent, although SizeDelta is still 400.
        Assert.Equal(new Vector2(200, 200), panel.Size);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenAndFitsItsHeight()
    {
        VerticalLayout layout = null!;
        Load(s =>
        {
            var content = Ui.Rect(Ui.Canvas(s), "Content", 0, 0, 300, 10);
            layout = content.AddComponent<VerticalLayout>();
            Ui.Rect(content, "A", 0, 0, 10, 50);
            Ui.Rect(content, "Off", 0, 0, 10, 500).SetActive(false);
            Ui.Rect(content, "B", 0, 0, 10, 30);
        });
        Assert.Equal(104, layout.Arrange());   // 8 + 50 + 8 + 30 + 8
        var rect = (string n) => layout.Owner.Find(n)!.GetComponent<RectTransform>()!.GetRect();
        // Stacking starts at the top, so A ends 8 below the upper edge and B comes another 8 below
        // A. Both take the content's width of 300 in place of their own 10.
        Assert.Equal(new UiRect(0, 104 - 8 - 50, 300, 50), rect("A"));
        Assert.Equal(new UiRect(0, 8, 300, 30), rect("B"));
        Assert.Equal(104, layout.GetComponent<RectTransform>()!.SizeDelta.Y);

        // With no active child left, no spacing may be counted either: 8 above and 8 below remain.
        foreach (var c in layout.Owner.Children) c.SetActive(false);
        Assert.Equal(16, layout.Arrange());    // just the padding
    }
}
