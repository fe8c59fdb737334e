using System.Text.Json;

namespace Desktop.Tests;

/// <summary>Fullscreen fills the monitor with the canvas letterboxed in it, and the choice is kept.</summary>
[Collection("Window")]
public sealed class WindowModeTests
{
    [WindowFact]
    public void Fullscreen_fills_the_screen_keeps_the_canvas_s_shape_and_is_remembered()
    {
        var dir = Directory.CreateTempSubdirectory("sugoroku-full-").FullName;
        try
        {
            string full = Path.Combine(dir, "full.png"), back = Path.Combine(dir, "back.png"), data = Path.Combine(dir, "data");
            var r = WindowTestHelper.Run("--screenshot", Path.Combine(dir, "end.png"), "--data-dir", data,
                "--script", $"wait 20; key Fullscreen; wait 20; winshot {full}");
            Assert.True(r.ExitCode == 0, r.Stderr);
            var img = Png.Decode(File.ReadAllBytes(full));
            // The test display is 1280x1024: the portrait canvas sits in the middle at 1024 high, bars beside it.
            Assert.Equal((1280, 1024), (img.Width, img.Height));
            Assert.Equal((0, 0, 0), Rgb(img.At(10, 500)));
            Assert.Equal((0, 0, 0), Rgb(img.At(1270, 500)));
            Assert.NotEqual((0, 0, 0), Rgb(img.At(640, 500)));
            using (var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "PlayerSettings.json"))))
                Assert.True(json.RootElement.GetProperty("fullscreen").GetBoolean());

            // And back: the window's own size again, and the choice with it.
            r = WindowTestHelper.Run("--screenshot", Path.Combine(dir, "end.png"), "--data-dir", data,
                "--script", $"wait 20; key Fullscreen; wait 20; key Fullscreen; wait 20; winshot {back}");
            Assert.True(r.ExitCode == 0, r.Stderr);
            img = Png.Decode(File.ReadAllBytes(back));
            Assert.Equal((Options.DefaultWidth, Options.DefaultHeight), (img.Width, img.Height));
            using (var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "PlayerSettings.json"))))
                Assert.False(json.RootElement.GetProperty("fullscreen").GetBoolean());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (byte, byte, byte) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}
