/*
 * Plays the title screen through the headless driver: its buttons, the questions asked before
 * overwriting or quitting, the settings card, and the fades that lead to other scenes. A test
 * usually sets GameData first, loads the title, ticks a couple of frames so the opening fade is
 * over, and only then taps. Scene changes take several frames, so tests wait with RunUntil or a
 * fixed number of ticks. A few small parts, such as the volume mapping, ChangeActive and Blinker,
 * are tested along the way.
 */
using Engine;

namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class TitleAndFadeTests : IDisposable
{
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continue_button_follows_the_saved_record(bool canContinue)
    {
        // Set before the load, because the button's state is checked right after it without a
        // tick.
        GameData.canContinue = canContinue;
        h.Load(GameApp.TitleScene);
        var button = h.Driver.Find("ContinueButton");
        Assert.Equal(canContinue, button.GetComponent<Button>()!.Interactable);
        Assert.Equal(canContinue ? TitleController.ContinueEnabledTint : TitleController.ContinueDisabledTint, button.GetComponent<Image>()!.Color);
        // The keyboard's focus starts on つづきから when it can be pressed, else on はじめから.
        h.Driver.Tick(2);
        h.Driver.PressKey("Tab");
        Assert.Equal(canContinue ? "ContinueButton" : "StartButton", FocusNavigator.Focused?.Owner.Name);
    }

    [Fact]
    public void Start_sets_the_globals_and_fades_into_a_new_game()
    {
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("StartButton");
        // The tap sets both flags at once, while the title is still the current scene; the game
        // scene comes only after the fade-out.
        Assert.True(FlowMachine.Globals.GetBool("newgame"));
        Assert.False(FlowMachine.Globals.GetBool("tutorial"));
        Assert.Equal(GameApp.TitleScene, SceneManager.Current!.BuildIndex);
        h.Driver.Tick(6); // 0.1 s of the 0.2 s fade: still the title
        Assert.Equal(GameApp.TitleScene, SceneManager.Current!.BuildIndex);
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.GameScene, 30, "the game scene");
        // The scene is swapped while the screen is fully covered, so the change itself is not
        // seen. The fade-in follows.
        Assert.Equal(1f, FadeManager.Alpha);
        h.Driver.RunUntil(() => !FadeManager.IsFading, 30, "the fade-in");
        Assert.Equal("1年度4月1週", h.Driver.Find("Date").GetComponent<Text>()!.Content);
        // A first game has nobody to bring along: no carry-over card, straight to the first quarter's goal.
        Assert.Equal(SceneBuilders.SQuarterReportAtStart, h.State);
        // FindAny also returns inactive objects, so this checks that the card exists but is
        // switched off.
        Assert.False(h.Driver.Scene.FindAny("InitialCharacterScreen")!.ActiveSelf);
    }

    /// <summary>
    /// With a game in progress, the start button opens a question instead of fading. Yes starts a
    /// new game, and No must leave both the scene and the saved values as they were.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_over_a_game_that_can_be_continued_asks_first(bool yes)
    {
        GameData.canContinue = true;
        // An arbitrary amount to recognise the old game by in the No case.
        GameData.money = 4321;
        GameData.reportProjectIdList = new List<int> { 1, 2 }; // the last game's month
        GameData.Save();
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("StartButton");
        Assert.True(h.Driver.Find("OverwriteQuestion").ActiveInHierarchy);
        Assert.Equal("進行中のゲームがあります。\nはじめからにしますか？", h.Driver.FindText("OverwriteQuestion/Card/Message"));
        Assert.False(FadeManager.IsFadeOut);
        h.Driver.Tap(yes ? "OverwriteYesButton" : "OverwriteNoButton");
        // Half a second, longer than the 0.2 s fade-out, so a scene change would have happened by
        // now in either case.
        h.Driver.Tick(30);
        if (yes)
        {
            Assert.Equal(GameApp.GameScene, SceneManager.Current!.BuildIndex);
            Assert.True(FlowMachine.Globals.GetBool("newgame"));
            h.Driver.Tick(2);
            Assert.Empty(GameData.reportProjectIdList); // the first monthly report starts empty
        }
        else
        {
            Assert.Equal(GameApp.TitleScene, SceneManager.Current!.BuildIndex);
            Assert.False(SceneManager.Current.FindAny("OverwriteQuestion")!.ActiveInHierarchy);
            Assert.True(GameData.canContinue);
            Assert.Equal(4321, GameData.money);
        }
    }

    [Fact]
    public void Title_buttons_exist_only_for_scenes_in_the_build_and_an_unknown_scene_never_loads()
    {
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        var scene = SceneManager.Current!;
        foreach (var (name, index) in new[] { ("TutorialButton", GameApp.TutorialScene), ("BookletButton", GameApp.BookletScene),
                                               ("AchievementButton", GameApp.AchievementScene), ("RankingButton", GameApp.RankingScene) })
            Assert.Equal(SceneManager.IsRegistered(index), scene.FindAny(name) != null);
        // The fade must also end for an index that is not registered, or the title would stay
        // covered.
        FadeManager.FadeOut(5); // no scene 5 in any build
        h.Driver.Tick(30);
        Assert.Equal(GameApp.TitleScene, SceneManager.Current!.BuildIndex);
        Assert.False(FadeManager.IsFading);
    }

    [Fact]
    public void The_title_shows_the_best_score_once_there_is_one()
    {
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        Assert.False(SceneManager.Current!.FindAny("HighScorePlate")!.ActiveSelf);
        // The plate was hidden on the first load, so the title is loaded again after the score is
        // set.
        GameData.highScore = 25345;
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        Assert.Equal("ハイスコア 25,345 ポイント", h.Driver.FindText("HighScoreText"));
    }

    [Fact]
    public void Continuing_from_the_title_restores_the_saved_week()
    {
        h.StartNewGame();
        PlayData.money = 1234;
        PlayData.Company.month = 7;
        PlayData.Company.week = 3;
        h.Controller.Save();
        // The flag must reach the file as well, since the reset below starts again from the same
        // data folder and the continue button depends on it.
        GameData.canContinue = true;
        GameData.Save();
        GameState.ResetForTests(h.DataFolder); // a new process
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("ContinueButton");
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.GameScene, 60, "the game scene");
        h.Driver.Tick(2);
        Assert.Equal("1年度7月3週", h.Driver.Find("Date").GetComponent<Text>()!.Content);
        Assert.Equal("1234万円", h.Driver.Find("Money").GetComponent<Text>()!.Content);
        Assert.Equal(3, PlayData.characterList.Count);
        // The date and money alone would not show which way the game was entered; the event log
        // proves that the continue path ran.
        Assert.Contains("CONTINUE_GAME", h.Machine.EventLog);
    }

    /// <summary>
    /// Each back press is used up by the topmost thing open: the settings card, then the question,
    /// and only with neither open does it ask to quit. Only the Yes button sets QuitRequested.
    /// </summary>
    [Fact]
    public void The_back_button_on_the_title_closes_the_settings_card_first_and_asks_before_quitting()
    {
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        // QuitRequested is static, so it is cleared before the test and again at the end.
        Platform.QuitRequested = false;
        // Goes to the host directly to send one frame with the back button pressed and no pointer
        // input.
        void Back() => h.Driver.Host.Tick(1 / 60f, default, false, 0, back: true);
        // An object that does not exist counts as closed.
        bool Open(string name) => SceneManager.Current!.FindAny(name)?.ActiveInHierarchy ?? false;

        h.Driver.Tap("SettingsButton");
        Back();
        Assert.False(Open(SceneBuilders.SettingsOverlayName));
        Assert.False(Open("QuitQuestion")); // the same press did not also ask to quit
        Back();
        Assert.True(Open("QuitQuestion"));
        Back(); // Escape on the question is "no"
        Assert.False(Open("QuitQuestion"));
        Assert.False(Platform.QuitRequested);
        Back();
        h.Driver.Tap("QuitNoButton");
        Assert.False(Platform.QuitRequested);
        Back();
        h.Driver.Tap("QuitYesButton");
        Assert.True(Platform.QuitRequested);
        Platform.QuitRequested = false;
    }

    /// <summary>
    /// The slider's 0..1 covers -80..0 dB, so 0.5 gives -80 + 0.5 * 80 = -40. A slider value of 2
    /// is clamped to 1 first, so the way back from 0 dB gives 1, not 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -40f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(2f, 0f)]
    public void Volume_sliders_map_linearly_to_decibels(float slider, float db)
    {
        Assert.Equal(db, SoundManager.SliderToDecibel(slider));
        Assert.Equal(Math.Clamp(slider, 0, 1), SoundManager.DecibelToSlider(db), 3);
    }

    [Fact]
    public void Settings_show_the_record_and_write_changes_back()
    {
        GameData.bgmVolume = 1; // a new record's value, above the slider's top
        // Starts off, so that one tap must turn it on in the record.
        GameData.autoSave = false;
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("SettingsButton");
        Assert.Equal(1f, h.Driver.Find("BgmSlider").GetComponent<Slider>()!.Value);
        Assert.False(h.Driver.Find("AutoSaveToggle").GetComponent<Toggle>()!.IsOn);
        h.Driver.Tap("AutoSaveToggle");
        Assert.True(GameData.autoSave);
        h.Driver.Find("BgmSlider").GetComponent<Slider>()!.Value = 0.5f;
        // Read from the mixer and not from the record: moving the slider must take effect at once,
        // without closing the card.
        Platform.Mixer.GetFloat("BGMVolume", out var db);
        Assert.Equal(-40f, db);
    }

    [Fact]
    public void First_fade_in_of_the_process_shows_black_for_one_frame()
    {
        h.Load(GameApp.TitleScene);
        // Checked before any tick: loading alone has put up the black image at full opacity. The
        // single tick after it ends the fade and disables the canvas.
        Assert.True(FadeManager.IsFadeIn);
        Assert.Equal(1f, FadeManager.FadeCanvas!.Owner.Find("ImageFade")!.GetComponent<Image>()!.Color.A);
        h.Driver.Tick();
        Assert.False(FadeManager.IsFading);
        Assert.False(FadeManager.FadeCanvas.Enabled);
    }

    [Fact]
    public void Change_active_skips_empty_entries_and_an_object_in_both_lists_ends_inactive()
    {
        var scene = h.Load(GameApp.TitleScene);
        var a = scene.Create("A");
        var b = scene.Create("B");
        // Starts inactive so that its final state proves the step switched it on. A is in both
        // lists, and the disabled list wins.
        b.SetActive(false);
        var step = new ChangeActive { enabledArr = new SceneObject?[] { null, a, b }, disabledArr = new SceneObject?[] { a, null } };
        step.Enter(null!);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }

    /// <summary>
    /// Only alpha changes, to 0.5; the red stays, and further frames at speed 0 do not move it.
    /// </summary>
    [Fact]
    public void Blinker_at_speed_zero_holds_half_opacity()
    {
        var scene = h.Load(GameApp.TitleScene);
        var o = scene.Create("Blink");
        o.AddComponent<RectTransform>();
        var image = o.AddComponent(new Image { Color = new Color(1, 0, 0, 1) });
        o.AddComponent(new Blinker { speed = 0 });
        h.Driver.Tick(3);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
    }
}
