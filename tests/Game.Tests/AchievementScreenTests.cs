/*
 * Plays the achievement screen through the harness: the rate text, the dimming of entries, the way
 * in from the title and back, and sharing a screenshot. The share tests put fakes into the static
 * Platform slots, and each fake notes the visibility of the excluded buttons at the moment it is
 * called. Those slots and the ShareSettings override outlive a test, so they are cleared in
 * finally blocks.
 */
using Engine;

namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class AchievementScreenTests : IDisposable
{
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(0, "0%(0/15)")]
    [InlineData(1, "7%(1/15)")]
    [InlineData(5, "33%(5/15)")]
    [InlineData(7, "47%(7/15)")]
    [InlineData(15, "100%(15/15)")]
    public void The_screen_reads_the_rate_and_dims_what_is_not_held(int held, string rate)
    {
        // Achievements are granted from the front of the key list, so i < held tells in the loop
        // below which entries must look held. The rate rounds to the nearest percent: 5 of 15 is
        // 33.3 and shows 33, 7 of 15 is 46.7 and shows 47.
        var keys = SaveData.AchievementKeys;
        for (int i = 0; i < held; i++) GameData.achievement[keys[i]] = true;
        h.Load(GameApp.AchievementScene);
        h.Driver.Tick(2);
        Assert.Equal("実績", h.Driver.FindText("TitleText"));
        Assert.Equal(rate, h.Driver.FindText("RateText"));
        var content = h.Driver.Find("AchievementList/Content");
        // The children must stand in key order, because the loop pairs them with the keys by
        // index.
        Assert.Equal(keys, content.Children.Select(c => c.Name));
        for (int i = 0; i < keys.Length; i++)
        {
            var entry = content.Children[i];
            bool on = i < held;
            Assert.Equal(on ? AchievementManager.HeldOverlay : AchievementManager.NotHeldOverlay, entry.Find("DisabledImage")!.GetComponent<Image>()!.Color);
            Assert.Equal(on, entry.Find("Image")!.ActiveSelf);
        }
    }

    [Fact]
    public void The_title_opens_the_screen_and_its_back_button_returns()
    {
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("AchievementButton");
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.AchievementScene, 60, "the achievement scene");
        // The scene index does not tell whether the fade is over, so that is waited for separately
        // before the tap.
        h.Driver.RunUntil(() => !FadeManager.IsFading, 30, "the fade-in");
        h.Driver.Tap("BackButton");
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.TitleScene, 60, "the title");
    }

    /// <summary>
    /// Notes what was visible, then writes the file before returning, so the image exists as soon
    /// as Capture reports success.
    /// </summary>
    private sealed class FakeCapture : IScreenCapture
    {
        public required Func<bool[]> Visible { get; init; }
        public List<bool[]> SeenAtCapture { get; } = new();
        public bool Capture(string path)
        {
            SeenAtCapture.Add(Visible());
            File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47]);
            return true;
        }
    }

    private sealed class FakeShare : IShareSheet
    {
        public List<(string Message, string Link, string Path, bool[] Visible)> Calls { get; } = new();
        public required Func<bool[]> Visible { get; init; }
        /// <summary>
        /// The returned text is what the screen must then show in ShareNotice.
        /// </summary>
        public string? Share(string message, string link, string imagePath)
        {
            Calls.Add((message, link, imagePath, Visible()));
            return "保存しました";
        }
    }

    [Fact]
    public void Share_captures_without_the_excluded_objects_and_shares_on_the_next_frame()
    {
        h.Load(GameApp.AchievementScene);
        h.Driver.RunUntil(() => !FadeManager.IsFading, 30, "the fade-in");
        var scene = SceneManager.Current!;
        var excluded = new[] { scene.FindAny("ShareButton")!, scene.FindAny("BackButton")! };
        // Evaluated at each call, so the two fakes see the buttons as they are at their own
        // moments: hidden at capture, shown again at sharing.
        bool[] Visible() => excluded.Select(o => o.ActiveSelf).ToArray();
        var capture = new FakeCapture { Visible = Visible };
        var share = new FakeShare { Visible = Visible };
        Platform.ScreenCapture = capture;
        Platform.ShareSheet = share;
        ShareSettings.Override(new ShareSettings { link = "https://example.com/game" });
        try
        {
            // A stale file is planted first; the later check that its content is no longer "old"
            // proves that a new capture was shared and not a leftover.
            File.WriteAllText(ShareButton.ScreenshotPath, "old");
            h.Driver.Tap("ShareButton");
            h.Driver.Tick(2);
            Assert.Equal(new[] { false, false }, Assert.Single(capture.SeenAtCapture));
            var call = Assert.Single(share.Calls);
            Assert.Equal("ポポロンとすごろく中! #ポポロン #ワクワク盤\n", call.Message);
            Assert.Equal("https://example.com/game", call.Link);
            Assert.Equal(Path.Combine(h.DataFolder, "screenShot.png"), call.Path);
            Assert.Equal(new[] { true, true }, call.Visible);
            Assert.NotEqual("old", File.ReadAllText(call.Path));
            Assert.Equal("保存しました", scene.FindAny("ShareNotice/Text")!.GetComponent<Text>()!.Content);
        }
        finally
        {
            Platform.ScreenCapture = null;
            Platform.ShareSheet = null;
            ShareSettings.Override(null);
        }
    }

    [Fact]
    public void A_capture_that_never_appears_shares_the_same_path_after_two_seconds()
    {
        h.Load(GameApp.AchievementScene);
        h.Driver.RunUntil(() => !FadeManager.IsFading, 30, "the fade-in");
        var share = new FakeShare { Visible = () => [] };
        // With no capture service no file is announced, so sharing has to come from the timeout.
        Platform.ScreenCapture = null;
        Platform.ShareSheet = share;
        try
        {
            h.Driver.Tap("ShareButton");
            h.Driver.Tick(100); // 1.67 s
            Assert.Empty(share.Calls);
            // Brings the total to 130 frames, about 2.17 s, just past the two-second limit.
            h.Driver.Tick(30);
            Assert.Equal(ShareButton.ScreenshotPath, Assert.Single(share.Calls).Path);
            // The button has to come back even though nothing was captured.
            Assert.True(SceneManager.Current!.FindAny("ShareButton")!.ActiveSelf);
        }
        finally { Platform.ShareSheet = null; }
    }
}
