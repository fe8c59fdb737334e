/*
 * Checks which object a screen point hits when canvases, panels, masks and switched-off parts
 * overlap, and that a tap reaches the world where no UI lies. BuildLayers stacks the cases in one
 * scene, and the tests ask UiEventSystem.HitTest for a point and compare the name of the object
 * returned. The nested canvas and camera tests build small scenes of their own. The last one also
 * sends real taps through a HeadlessDriver to see the click arrive.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class HitTestTests : EngineTest
{
    private static Scene BuildLayers() => Load(s =>
    {
        var low = Ui.Canvas(s, "Low", sortOrder: 0);
        // Fills the whole screen at the bottom, so a point that something above fails to take
        // falls through to "Under" instead of giving null.
        Ui.Button(low, "Under", 0, 0, 720, 1280);
        var card = Ui.Panel(low, "Card", 100, 100, 200, 200).Owner;
        Ui.Button(card, "CardButton", 50, 50, 50, 50);              // (150,150)-(200,200)
        var viewport = Ui.Rect(low, "Viewport", 400, 100, 200, 200);
        viewport.AddComponent<RectMask>();
        // Placed from the viewport's corner, it spans (400, -50) to (600, 150); the mask keeps
        // only what lies above y 100.
        Ui.Button(viewport, "Clipped", 0, -150, 200, 200);          // only (400,100)-(600,150) shows
        Ui.Button(low, "Gone", 100, 900, 100, 100).Owner.SetActive(false);
        Ui.Rect(low, "Disabled", 300, 900, 100, 100).AddComponent<Button>().Enabled = false;
        Ui.Label(low, "Caption", "text takes no hits", 500, 300, 200, 40);

        Ui.Button(Ui.Canvas(s, "High", sortOrder: 10), "Top", 500, 1000, 100, 100);
        var fade = Ui.Canvas(s, "Fade", sortOrder: 5);
        Ui.Panel(fade, "Overlay", 0, 600, 720, 100).Color = Color.Clear;   // invisible, still in the way
        // Full screen in the highest sort order: if it took hits, every on-screen case would
        // answer "Ignored".
        Ui.Panel(Ui.Canvas(s, "Glass", sortOrder: 20, blocksRaycasts: false), "Ignored", 0, 0, 720, 1280);
        Ui.Panel(Ui.Canvas(s, "TieA", sortOrder: 7), "TieAPanel", 600, 0, 100, 100);
        Ui.Panel(Ui.Canvas(s, "TieB", sortOrder: 7), "TieBPanel", 600, 0, 100, 100);   // same order, drawn later
    });

    [Theory]
    [InlineData(160, 160, "CardButton")]
    [InlineData(110, 110, "Card")]
    [InlineData(550, 1050, "Top")]          // higher canvas wins
    [InlineData(10, 650, "Overlay")]        // an invisible full-width overlay blocks what is below
    [InlineData(500, 120, "Clipped")]
    [InlineData(500, 60, "Under")]          // the clipped part of a masked child takes no hits
    [InlineData(150, 950, "Under")]         // inactive object
    [InlineData(350, 950, "Under")]         // disabled handler
    [InlineData(550, 320, "Under")]         // text is not a raycast target
    [InlineData(650, 50, "TieBPanel")]      // equal sort order: the one drawn last is on top
    [InlineData(-5, -5, null)]
    public void HitsGoToTheTopMostTargetUnderThePoint(float x, float y, string? expected)
    {
        var scene = BuildLayers();
        // Outside the screen nothing is hit, not even Under, and the null result carries through
        // to the expected null.
        Assert.Equal(expected, UiEventSystem.HitTest(scene, new Vector2(x, y))?.Name);
    }

    [Fact]
    public void ADisabledMaskClipsNothing()
    {
        var scene = BuildLayers();
        // (500, 60) lies inside the button but below the viewport. With the mask on, the same
        // point gives "Under", so the mask alone makes the difference.
        scene.Find("Viewport")!.GetComponent<RectMask>()!.Enabled = false;
        Assert.Equal("Clipped", UiEventSystem.HitTest(scene, new Vector2(500, 60))?.Name);
    }

    [Fact]
    public void ANestedCanvasIsHitInItsOwnSortOrder()
    {
        var scene = Load(s =>
        {
            // Sort orders are Back 20, PopupLayer 50, BelowLayer 0 and Middle 10, so one nested
            // canvas should rise above Middle and the other sink beneath it.
            var back = Ui.Canvas(s, "Back", sortOrder: 20);
            var popup = new SceneObject("PopupLayer", back);
            popup.AddComponent(new Canvas { SortOrder = 50 });
            Ui.Panel(popup, "Popup", 0, 0, 100, 100);
            var below = new SceneObject("BelowLayer", back);
            below.AddComponent(new Canvas { SortOrder = 0 });
            Ui.Panel(below, "Below", 200, 0, 100, 100);
            Ui.Panel(Ui.Canvas(s, "Middle", sortOrder: 10), "MiddlePanel", 0, 0, 300, 100);
        });
        Assert.Equal("Popup", UiEventSystem.HitTest(scene, new Vector2(50, 50))?.Name);
        // This is the telling point: if BelowLayer took its parent's 20 it would beat Middle's 10
        // and "Below" would be hit.
        Assert.Equal("MiddlePanel", UiEventSystem.HitTest(scene, new Vector2(250, 50))?.Name);
    }

    [Fact]
    public void WorldTapsGoThroughTheCameraOnlyWhereNoUiIs()
    {
        int clicks = 0;
        var scene = Load(s =>
        {
            var cam = s.Create("Camera");
            // Off the origin, so a conversion that ignored the camera's position would give wrong
            // numbers below.
            cam.LocalPosition = new Vector3(5, 5, 0);
            cam.AddComponent(new Camera2D { PixelsPerUnit = 100 });
            var square = s.Create("Square");
            square.LocalPosition = new Vector3(6, 5, 0);                       // 100 px right of the centre
            // One unit is 100 px, so the square covers (410, 590) to (510, 690): the first tap at
            // x 460 is inside, the second at x 300 is outside.
            square.AddComponent(new WorldClickable { Size = new Vector2(1, 1), OnClick = () => clicks++ });
            // Sits at y 1180 and up, clear of both taps, so the scene has UI without blocking
            // them.
            Ui.Panel(Ui.Canvas(s), "Hud", 0, 1180, 720, 100);
        });
        var cam = scene.FindComponent<Camera2D>()!;
        Assert.Equal(new Vector2(460, 640), cam.WorldToScreen(new Vector3(6, 5, 0)));
        Assert.Equal(new Vector2(6, 5), cam.ScreenToWorld(new Vector2(460, 640)));

        var driver = new Engine.Testing.HeadlessDriver();
        driver.TapAt(new Vector2(460, 640));
        driver.TapAt(new Vector2(300, 640));    // beside it
        Assert.Equal(1, clicks);
        Assert.Null(UiEventSystem.WorldHit(scene, new Vector2(300, 640)));
    }
}
