using Engine;
using Game;
using Game.Tests;

namespace Desktop.Tests;

/// <summary>The title and the game scene in the real window: text must be drawn inside their boxes, not a
/// blank screen and not boxes of missing glyphs.</summary>
[Collection("Window")]
public sealed class GameWindowTests
{
    /// <summary>Where a named object lies on the canvas, from the same scene built headless.</summary>
    private static UiRect RectOf(int scene, string name)
    {
        var dir = Directory.CreateTempSubdirectory("sugoroku-layout-").FullName;
        try
        {
            TestReset.Process(dir);
            FlowMachine.Globals.SetBool("newgame", true);
            GameApp.RegisterScenes();
            var s = SceneManager.LoadNow(scene);
            return s.FindAny(name)!.GetComponent<RectTransform>()!.GetRect();
        }
        finally
        {
            SceneManager.Reset();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Text pixels: dark ink on the light boxes, counted in the middle band of the box.</summary>
    private static int InkPixels(RgbaImage img, UiRect box, Color ink) =>
        WindowTestHelper.CountPixelsNear(img, new UiRect(box.X + 80, box.Y + 14, box.Width - 90, box.Height - 28), ink, 0.12f);

    [WindowFact]
    public void Title_draws_its_name_inside_the_logo_plate()
    {
        var img = WindowTestHelper.RunScreenshot("--frames", "20");
        var logo = RectOf(GameApp.TitleScene, "TitleText");
        Assert.True(WindowTestHelper.CountPixelsNear(img, logo, Palette.Navy, 0.08f) > 4000, "title text missing");
        var start = RectOf(GameApp.TitleScene, "StartButton");
        Assert.True(WindowTestHelper.CountPixelsNear(img, start, Palette.White, 0.08f) > 800, "start button label missing");
    }

    [WindowFact]
    public void Game_scene_draws_the_date_and_the_money_in_their_boxes()
    {
        var img = WindowTestHelper.RunScreenshot("--scene", "1", "--frames", "30");
        var date = InkPixels(img, RectOf(GameApp.GameScene, "DateBox"), Palette.Ink);
        var money = InkPixels(img, RectOf(GameApp.GameScene, "MoneyBox"), Palette.Ink);
        // "1年度4月1週" and "500万円" at 30-32 px leave several hundred dark pixels; an empty box or
        // a row of missing-glyph rectangles outlines would leave far fewer or none.
        Assert.True(date > 600, $"date box has {date} text pixels");
        Assert.True(money > 400, $"money box has {money} text pixels");
    }

    [WindowFact]
    public void Frames_drawn_only_where_they_changed_match_whole_redraws()
    {
        // Through the title, a new game's opening, the slot and the route: every frame is also drawn whole and compared.
        var dir = Directory.CreateTempSubdirectory("sugoroku-frames-").FullName;
        try
        {
            var r = WindowTestHelper.Run("--data-dir", dir, "--seed", "7", "--check-frames", "--scene", "1", "--frames", "5",
                "--script", "wait 30; tap InitialStartButton; wait 60; key Space; wait 90", "--screenshot", Path.Combine(dir, "shot.png"));
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            Assert.Matches(@"frames checked \d{3,}, differing from a whole redraw 0", r.Stdout);
        }
        finally { Directory.Delete(dir, true); }
    }
}
