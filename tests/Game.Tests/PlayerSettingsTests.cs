/*
 * Exercises the player settings from the file on disk to their effect in the running game: saving
 * and reloading, recovery from bad content, volume, text speed, fast forward and the settings
 * card. Each test drives a GameHarness, whose Restart plays the part of quitting and starting
 * again, so values read after it must have survived on disk. PlayerSettings.Change edits the
 * current record, Flush writes it out, and Apply passes it on to the running game. Settings live
 * in their own file, apart from the save record.
 */
using Engine;

namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no two cases share a harness.
    /// </summary>
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    private string SettingsPath => Path.Combine(h.DataFolder, PlayerSettings.FileName);

    [Fact]
    public void Settings_round_trip_through_the_file_beside_the_save()
    {
        PlayerSettings.Change(s =>
        {
            s.messageSpeed = PlayerSettings.MessageSpeedInstant;
            s.fastForwardToggle = true;
            s.autoAdvance = true;
            s.bgmVolume = -12.5f;
            (s.windowWidth, s.windowHeight) = PlayerSettings.WindowSizeFor(2);
            s.windowX = 40;
            s.windowY = 60;
        });
        // Writes can wait for an interval, so Flush is needed before the file is looked for.
        PlayerSettings.Flush();
        Assert.True(File.Exists(SettingsPath));
        Assert.False(File.Exists(Path.Combine(h.DataFolder, SaveData.FileName))); // the save record is not written

        h.Restart();
        var s = PlayerSettings.Current;
        Assert.Equal(PlayerSettings.MessageSpeedInstant, s.messageSpeed);
        Assert.True(s.fastForwardToggle);
        Assert.True(s.autoAdvance);
        Assert.Equal(-12.5f, s.bgmVolume);
        // A volume that was never set stays null, which keeps "not chosen" apart from a chosen
        // level of 0.
        Assert.Null(s.seVolume);
        Assert.Equal((720, 1280), (s.windowWidth, s.windowHeight));
        // The size 720 by 1280 came from WindowSizeFor(2), and the index is worked back from the
        // stored size.
        Assert.Equal(2, s.WindowScaleIndex);
        Assert.Equal((40, 60), (s.windowX, s.windowY));
    }

    /// <summary>
    /// The cases are broken JSON, an empty file, a JSON null, an array in place of an object,
    /// numbers out of range, and a string where a number belongs. In the range case the width of -3
    /// ends as 0, and windowX, given without a windowY, ends as null.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"messageSpeed\":99,\"bgmVolume\":5000,\"windowWidth\":-3,\"windowHeight\":100,\"windowX\":7}")]
    [InlineData("{\"messageSpeed\":\"fast\"}")]
    public void A_broken_or_nonsense_settings_file_gives_usable_defaults(string text)
    {
        File.WriteAllText(SettingsPath, text);
        var s = PlayerSettings.Current;
        Assert.Equal(PlayerSettings.MessageSpeedNormal, s.messageSpeed);
        // The excessive volume of 5000 may be either dropped or limited to 0, so both results are
        // accepted.
        Assert.True(s.bgmVolume is null or 0f);
        Assert.Equal(0, s.windowWidth);
        Assert.Null(s.windowX);
        Assert.False(s.autoAdvance);
        // The game still starts on it.
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
    }

    [Fact]
    public void Volume_set_on_the_title_is_kept_across_a_restart_and_used_by_the_game()
    {
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("SettingsButton");
        h.Driver.Find("BgmSlider").GetComponent<Slider>()!.Value = 0.25f;
        h.Driver.Find("SeSlider").GetComponent<Slider>()!.Value = 0.75f;
        h.Driver.Tick(30); // a write that waited for the interval goes out
        h.Driver.Tap("SettingsCloseButton");

        h.Restart(); // quit before any week was saved
        // With no save file present, the levels checked below can only have come from the settings
        // file.
        Assert.False(File.Exists(Path.Combine(h.DataFolder, SaveData.FileName)));
        h.StartNewGame();
        Platform.Mixer.GetFloat("BGMVolume", out var bgm);
        Platform.Mixer.GetFloat("SEVolume", out var se);
        // Both levels fit -80 + 80 × slider: 0.25 gives -60 and 0.75 gives -20.
        Assert.Equal(-60f, bgm);
        Assert.Equal(-20f, se);
        // Reopened in the game's menu, the sliders show the same levels.
        var s = SceneManager.Current!;
        Assert.NotNull(s.FindAny("MenuSettingsButton"));
        // The closed card is inactive, so the search has to include inactive objects; Single also
        // fails if the scene holds more than one card.
        s.FindComponents<SettingsCard>(includeInactive: true).Single().Open();
        h.Driver.Tick(2);
        // Compared to three decimals, as the value has been turned into a mixer level and back.
        Assert.Equal(0.25f, h.Driver.Find("BgmSlider").GetComponent<Slider>()!.Value, 3);
    }

    [Fact]
    public void Message_speed_scales_every_text_reveal()
    {
        var scene = h.Load(GameApp.TitleScene);
        var o = scene.Create("Line");
        var text = o.AddComponent(new Text { Content = new string('あ', 40) });
        var reveal = o.AddComponent(new TextReveal { CharactersPerSecond = 40 });
        // Forty characters at 40 per second take one second at normal speed, and 30 ticks are half
        // a second. So slow is expected at about 0.25 and normal at about 0.5, while fast has to
        // be finished, which takes at least double speed.
        float ShownAfterHalfASecond(int speed)
        {
            PlayerSettings.Change(s => s.messageSpeed = speed);
            PlayerSettings.Apply(Platform.Mixer);
            reveal.Play();
            h.Driver.Tick(30);
            return reveal.Progress;
        }
        Assert.InRange(ShownAfterHalfASecond(PlayerSettings.MessageSpeedSlow), 0.23f, 0.27f);
        Assert.InRange(ShownAfterHalfASecond(PlayerSettings.MessageSpeedNormal), 0.48f, 0.52f);
        Assert.Equal(1f, ShownAfterHalfASecond(PlayerSettings.MessageSpeedFast));
        PlayerSettings.Change(s => s.messageSpeed = PlayerSettings.MessageSpeedInstant);
        PlayerSettings.Apply(Platform.Mixer);
        // No tick runs between Play and the checks, so at instant speed Play itself has to
        // complete the reveal.
        reveal.Play();
        Assert.Equal(1f, reveal.Progress);
        Assert.Equal(-1, text.MaxVisibleCharacters);
    }

    /// <summary>
    /// Entry i of the second array is the state expected after update i. In the switched case the
    /// press turns it on, holding the key does not flip it again, release leaves it on, the next
    /// press turns it off and the last release changes nothing.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { false, true, true, false, false }, new[] { false, true, true, false, false })]
    [InlineData(true, new[] { false, true, true, false, true, false }, new[] { false, true, true, true, false, false })]
    public void Fast_forward_follows_the_key_held_or_switched(bool toggle, bool[] keyDown, bool[] active)
    {
        PlayerSettings.Change(s => s.fastForwardToggle = toggle);
        for (int i = 0; i < keyDown.Length; i++)
        {
            FastForward.Update(keyDown[i]);
            Assert.Equal(active[i], FastForward.Active);
            Assert.Equal(active[i] ? PlayerSettings.FastForwardFactor : 1f, Platform.TimeScale);
        }
        // FastForward is static, so its state would otherwise carry over into the next test.
        FastForward.Reset();
    }

    [Fact]
    public void Choices_on_the_card_are_written_at_once()
    {
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("SettingsButton");
        h.Driver.Tap("MessageSpeedChoice2");
        // The ticks after each tap let the delayed write go out; there is no call to Flush in this
        // test.
        h.Driver.Tick(30);
        h.Driver.Tap("WindowSizeChoice0");
        h.Driver.Tick(30);
        h.Driver.Tap("AutoAdvanceToggle");
        h.Driver.Tick(30);
        h.Driver.Tap("FastForwardChoice1");
        h.Driver.Tick(30);
        Assert.Equal(2, h.Driver.Find("MessageSpeed").GetComponent<ChoiceRow>()!.Selected);
        h.Restart();
        var s = PlayerSettings.Current;
        Assert.Equal(PlayerSettings.MessageSpeedFast, s.messageSpeed);
        Assert.Equal((360, 640), (s.windowWidth, s.windowHeight));
        Assert.True(s.autoAdvance);
        Assert.True(s.fastForwardToggle);
    }

    [Fact]
    public void In_the_game_the_menu_opens_the_settings_card_and_Escape_closes_only_the_card()
    {
        h.StartNewGame();
        h.Driver.Tap("InitialStartButton");
        h.Driver.RunUntil(() => h.State != SceneBuilders.SInitialCharacter && !FadeManager.IsFading, 30, "the start");
        // The goal card is not sure to be showing at this point, so it is closed only when its
        // button is found.
        if (SceneManager.Current!.Find("GoalCloseButton") != null) h.Driver.Tap("GoalCloseButton");
        h.Driver.RunUntil(() => h.State == SceneBuilders.SSlot, 60, "the slot");
        h.Driver.Tick(10);
        h.Driver.Tap("StopButton");
        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 300, "the route");
        h.Driver.Tap("MenuButton");
        h.Driver.RunUntil(() => h.State == SceneBuilders.SMenu, 30, "the menu");
        h.Driver.Tap("MenuSettingsButton");
        Assert.True(SettingsCard.IsOpenIn(SceneManager.Current));
        h.Driver.PressKey("Escape");
        Assert.False(SettingsCard.IsOpenIn(SceneManager.Current));
        // Two more ticks give the menu the chance to react to the same key press, which it must
        // not do.
        h.Driver.Tick(2);
        Assert.Equal(SceneBuilders.SMenu, h.State);
    }
}
