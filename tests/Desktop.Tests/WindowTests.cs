using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>Renders the demo scene once (in a small window, to show the capture is the canvas, not the
/// window) and shares the picture among the checks.</summary>
public sealed class DemoShot
{
    private readonly Lazy<RgbaImage> image = new(() =>
        WindowTestHelper.RunScreenshot("--demo", "--frames", "10", "--width", "360", "--height", "500"));
    public RgbaImage Image => image.Value;
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }

[Collection("Window")]
public sealed class WindowTests : IClassFixture<DemoShot>
{
    private readonly DemoShot shot;
    public WindowTests(DemoShot shot) => this.shot = shot;

    private static readonly Color White = Color.White;

    [WindowFact]
    public void CaptureIsTheWholeVirtualCanvasAndNotBlank()
    {
        var img = shot.Image;
        Assert.Equal((720, 1280), (img.Width, img.Height));
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Pixels.Length; i += 4 * 97)
            colours.Add(img.Pixels[i] << 16 | img.Pixels[i + 1] << 8 | img.Pixels[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours");
        // Opaque everywhere, translucent panels included.
        for (int i = 3; i < img.Pixels.Length; i += 4 * 13) Assert.Equal(255, img.Pixels[i]);
    }

    [WindowFact]
    public void HeaderSitsAtTheTopWithItsTitleDrawnInside()
    {
        var img = shot.Image;
        var header = DemoScene.HeaderRect;
        // y up: the header's rect is at the top of the picture, its navy fills the top rows.
        Assert.True(WindowTestHelper.CountPixelsNear(img, header, DemoScene.Navy, 0.03f) > header.Width * header.Height * 0.7f);
        Assert.Equal(0, WindowTestHelper.CountPixelsNear(img, new UiRect(0, 0, 720, 16), DemoScene.Navy, 0.03f));
        // The white title is in the middle of the header (kanji included, so the atlas grew), not on its edges.
        var middle = new UiRect(150, header.Y + 20, 420, 60);
        Assert.True(WindowTestHelper.CountPixelsNear(img, middle, White, 0.1f) > 1500);
        var leftEdge = new UiRect(0, header.Y, 120, header.Height);
        Assert.Equal(0, WindowTestHelper.CountPixelsNear(img, leftEdge, White, 0.1f));
    }

    [WindowFact]
    public void WorldSquareIsWhereTheCameraPutsIt()
    {
        var img = shot.Image;
        // Camera at the origin, 100 px per unit: world (x, y) lands at canvas (360 + 100x, 640 + 100y).
        var c = new Vector2(360 + DemoScene.RedSquareWorld.X * 100, 640 + DemoScene.RedSquareWorld.Y * 100);
        var inner = new UiRect(c.X - 30, c.Y - 30, 60, 60);
        Assert.True(WindowTestHelper.CountPixelsNear(img, inner, DemoScene.Red, 0.05f) > 3400);
        var mirrored = new UiRect(c.X - 30, 1280 - c.Y - 30, 60, 60);
        Assert.Equal(0, WindowTestHelper.CountPixelsNear(img, mirrored, DemoScene.Red, 0.05f));
    }

    [WindowFact]
    public void RectMaskCutsItemsAtTheViewportEdge()
    {
        var img = shot.Image;
        var v = DemoScene.ListViewport;
        Assert.True(WindowTestHelper.CountPixelsNear(img, v, DemoScene.ListItemColor, 0.05f) > 5000);
        var below = new UiRect(v.X, v.Y - 18, v.Width, 16);
        var above = new UiRect(v.X, v.YMax + 2, v.Width, 16);
        Assert.Equal(0, WindowTestHelper.CountPixelsNear(img, below, DemoScene.ListItemColor, 0.1f));
        Assert.Equal(0, WindowTestHelper.CountPixelsNear(img, above, DemoScene.ListItemColor, 0.1f));
    }

    [WindowFact]
    public void TypedKanjiShowInTheInputField()
    {
        var img = shot.Image;
        var r = DemoScene.InputRect;
        // Dark text pixels on the white box: the field's kanji were not in the starting atlas.
        Assert.True(WindowTestHelper.CountPixelsNear(img, r, Color.Black, 0.25f) > 600);
    }

    [WindowFact]
    public void UnregisteredSceneIsRefusedWithUsage()
    {
        var dir = Directory.CreateTempSubdirectory("sugoroku-scene-").FullName;
        try
        {
            var r = WindowTestHelper.Run("--scene", "77", "--screenshot", Path.Combine(dir, "never.png"), "--data-dir", dir);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("77", r.Stderr);
            Assert.Contains("--scene", r.Stderr);
            Assert.False(File.Exists(Path.Combine(dir, "never.png")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
