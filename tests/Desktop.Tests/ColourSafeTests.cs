using Engine;
using Game;
using Game.Tests;

namespace Desktop.Tests;

/// <summary>Marks that must not rely on hue, checked through the simulated colour-blind filter.</summary>
[Collection("Window")]
public sealed class ColourSafeTests
{
    private static (byte R, byte G, byte B) Filtered(Color c, ColourVision.Kind kind)
    {
        var px = new[] { (byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)255 };
        ColourVision.Apply(px, kind);
        return (px[0], px[1], px[2]);
    }

    private static double Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    [Theory]
    [InlineData(ColourVision.Kind.Deuteranopia)]
    [InlineData(ColourVision.Kind.Protanopia)]
    public void The_filter_leaves_greys_alone_and_folds_the_route_s_green_and_yellow_together(ColourVision.Kind kind)
    {
        foreach (var grey in new[] { Color.Black, Color.White, new Color(0.5f, 0.5f, 0.5f) })
        {
            var f = Filtered(grey, kind);
            Assert.True(Math.Abs(f.R - f.G) <= 3 && Math.Abs(f.G - f.B) <= 3, $"grey {grey} became {f}");
        }
        // Seen this way the town arrow's green and the job arrow's yellow are nearly one colour (they are 255
        // apart to everyone else): the arrows' words must carry the difference.
        double seen = Distance(Filtered(SystemSettings.TownColor, kind), Filtered(SystemSettings.JobColor, kind));
        Assert.True(seen < 50, $"green and yellow stay {seen:F0} apart under {kind}");
    }

    /// <summary>The chosen ranking tab against one beside it, in a screenshot filtered for each kind: the
    /// chosen one has a frame of dark pixels the other has not, whatever the hues became.</summary>
    [WindowFact]
    public void The_chosen_ranking_tab_keeps_its_frame_under_both_filters()
    {
        var dir = Directory.CreateTempSubdirectory("sugoroku-cvd-").FullName;
        try
        {
            var r = WindowTestHelper.Run("--screenshot", Path.Combine(dir, "plain.png"), "--data-dir", Path.Combine(dir, "data"), "--scene", "4",
                "--script", $"wait 40; cvdshot deutan {Path.Combine(dir, "deutan.png")}; cvdshot protan {Path.Combine(dir, "protan.png")}");
            Assert.True(r.ExitCode == 0, r.Stderr);
            var chosen = RectOf("Tab0");
            var other = RectOf("Tab2");
            foreach (var (file, kind) in new[] { ("deutan.png", ColourVision.Kind.Deuteranopia), ("protan.png", ColourVision.Kind.Protanopia) })
            {
                var img = Png.Decode(File.ReadAllBytes(Path.Combine(dir, file)));
                var navy = Filtered(Palette.Navy, kind);
                var ink = new Color(navy.R / 255f, navy.G / 255f, navy.B / 255f);
                int Frame(UiRect t) => WindowTestHelper.CountPixelsNear(img, new UiRect(t.X, t.Y, t.Width, 8), ink, 0.1f);
                int a = Frame(chosen), b = Frame(other);
                Assert.True(a > 400 && a > 4 * b, $"{kind}: chosen tab frame {a} dark pixels, other {b}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static UiRect RectOf(string name)
    {
        var dir = Directory.CreateTempSubdirectory("sugoroku-layout-").FullName;
        try
        {
            TestReset.Process(dir);
            GameApp.RegisterScenes();
            var s = SceneManager.LoadNow(GameApp.RankingScene);
            return s.FindAny(name)!.GetComponent<RectTransform>()!.GetRect();
        }
        finally
        {
            SceneManager.Reset();
            Directory.Delete(dir, true);
        }
    }
}
