using Engine;

namespace Game;

/// <summary>The title: sets the globals that tell the game scene what to do and changes scenes by fading.</summary>
public sealed class TitleController : Component
{
    public static readonly Color ContinueEnabledTint = new(1, 1, 225f / 255f, 1);
    public static readonly Color ContinueDisabledTint = new(140f / 255f, 130f / 255f, 130f / 255f, 1);

    public Image? continueImage;
    public Button? continueButton;
    public AudioMixer? mixer;
    public Text? noticeText;
    /// <summary>The continue button's label: dark on the cream of an enabled button, light on the grey.</summary>
    public Text? continueLabel;
    /// <summary>The best score of every game so far.</summary>
    public Text? highScoreText;
    public SettingsCard? settingsCard;
    /// <summary>"進行中のゲームがあります。はじめからにしますか？", asked before a new game replaces one that can be continued.</summary>
    public SceneObject? overwriteQuestion;
    /// <summary>Asked before Escape closes the game.</summary>
    public SceneObject? quitQuestion;

    public static string HighScoreText(int highScore) => "ハイスコア " + GameController.FormatScore(highScore) + " ポイント";

    /// <summary>Asks the ranking server for a user id; plugged in where a server is configured.</summary>
    public static Action? CreateUserId { get; set; }

    /// <summary>The line under the 今日の一年 button: the day, whether it is still the ranked chance, the answer.</summary>
    public Text? dailyLine;
    /// <summary>"昨日の一年のつづき（練習）": shown while yesterday's daily year can still be finished.</summary>
    public SceneObject? yesterdayButton;
    public RectTransform? dailyButton;

    public override void Awake()
    {
        // The title always shows the ordinary game; a daily year's slot is entered again from its button.
        DailyGame.Leave();
        if (string.IsNullOrEmpty(GameData.userId)) CreateUserId?.Invoke();
        DailyGame.Upload(); // a ranked daily year that found no server last time
        if (RankingService.IsInstalled)
        {
            YearProofs.SendWaiting(); // ordinary years whose proof found no server last time
            DailyGame.AskSeed();
        }
        ReloadDailyLine();
        DailyGame.LineChanged += OnDailyLine;
        mixer ??= Platform.Mixer;
        // The player's levels and message speed live in the settings file (the record's are the fallback).
        PlayerSettings.Apply(mixer);
        bool canContinue = GameData.canContinue;
        if (continueImage != null) continueImage.Color = canContinue ? ContinueEnabledTint : ContinueDisabledTint;
        if (continueButton != null) continueButton.Interactable = canContinue;
        if (continueLabel != null) continueLabel.Color = canContinue ? Palette.Navy : new Color(0.85f, 0.83f, 0.83f, 1);
        if (highScoreText != null)
        {
            highScoreText.Content = HighScoreText(GameData.highScore);
            // Nothing to show before the first finished game.
            highScoreText.Owner.Parent?.SetActive(GameData.highScore != 0);
        }
        if (noticeText != null)
        {
            var notice = GameData.BrokenFileNotice;
            noticeText.Content = notice ?? "";
            noticeText.Owner.Parent?.SetActive(!string.IsNullOrEmpty(notice));
        }
        FadeManager.FadeIn();
    }

    public override void Update(float dt)
    {
        if (!Platform.BackPressed) return;
        // Escape closes what is open first (the settings card takes its own press); only then asks to quit.
        if (settingsCard != null && settingsCard.IsOpen) return;
        if (IsOpen(overwriteQuestion) || IsOpen(quitQuestion))
        {
            CloseQuestions();
            Platform.BackPressed = false;
            return;
        }
        if (FadeManager.IsFadeOut) return;
        if (quitQuestion == null) Platform.QuitRequested = true;
        else quitQuestion.SetActive(true);
        Platform.BackPressed = false;
    }

    private static bool IsOpen(SceneObject? o) => o != null && o.ActiveSelf;

    public override void OnDestroy() => DailyGame.LineChanged -= OnDailyLine;

    private void OnDailyLine(string _) { if (!IsDestroyed) ReloadDailyLine(); }

    public void ReloadDailyLine()
    {
        if (dailyLine != null) dailyLine.Content = DailyGame.TitleLine();
        bool yesterday = DailyGame.CanContinue(DailyGame.Yesterday);
        yesterdayButton?.SetActive(yesterday);
        // Side by side with yesterday's button, else as wide as the buttons above.
        if (dailyButton != null)
        {
            dailyButton.AnchoredPosition = new System.Numerics.Vector2(yesterday ? -80 : 0, dailyButton.AnchoredPosition.Y);
            dailyButton.SizeDelta = new System.Numerics.Vector2(yesterday ? 300 : 460, dailyButton.SizeDelta.Y);
        }
    }

    /// <summary>今日の一年: today's daily year, continued when one is under way, else a new one.</summary>
    public void PressDaily()
    {
        int today = DailyGame.Today;
        if (DailyGame.CanContinue(today)) DailyGame.Continue(today);
        else DailyGame.StartNew(today);
        LoadGameScene();
    }

    /// <summary>Yesterday's unfinished daily year, finished as practice.</summary>
    public void ContinueYesterday()
    {
        int yesterday = DailyGame.Yesterday;
        if (!DailyGame.CanContinue(yesterday)) return;
        DailyGame.Continue(yesterday);
        LoadGameScene();
    }

    /// <summary>はじめから: straight into a new game, or first the question when a saved game can still be continued.</summary>
    public void PressStart()
    {
        if (GameData.canContinue && overwriteQuestion != null) overwriteQuestion.SetActive(true);
        else ConfirmNewGame();
    }

    public void ConfirmNewGame()
    {
        CloseQuestions();
        StartGame();
        LoadGameScene();
    }

    public void CloseQuestions()
    {
        overwriteQuestion?.SetActive(false);
        quitQuestion?.SetActive(false);
    }

    public void StartGame()
    {
        FlowMachine.Globals.SetBool(FlowVars.NewGame, true);
        FlowMachine.Globals.SetBool(FlowVars.Tutorial, false);
    }

    public void ContinueGame()
    {
        FlowMachine.Globals.SetBool(FlowVars.NewGame, false);
        FlowMachine.Globals.SetBool(FlowVars.Tutorial, false);
    }

    public void TutorialGame()
    {
        FlowMachine.Globals.SetBool(FlowVars.NewGame, true);
        FlowMachine.Globals.SetBool(FlowVars.Tutorial, true);
    }

    public void LoadGameScene() => LoadScene(GameApp.GameScene);
    public void LoadBookletScene() => LoadScene(GameApp.BookletScene);
    public void LoadAchievementScene() => LoadScene(GameApp.AchievementScene);
    public void LoadRankingScene() => LoadScene(GameApp.RankingScene);
    public void LoadTutorialScene() => LoadScene(GameApp.TutorialScene);

    private static void LoadScene(int buildIndex) => FadeManager.FadeOut(buildIndex);
}

/// <summary>Keeps the autosave toggle in step with the save record.</summary>
public sealed class SettingManager : Component
{
    public Toggle? autoSave;

    public bool autoSaveValue
    {
        set => GameData.autoSave = value;
    }

    public override void Awake()
    {
        if (autoSave == null) return;
        autoSave.SetIsOnWithoutNotify(GameData.autoSave);
        autoSave.OnValueChanged = v => autoSaveValue = v;
    }
}

/// <summary>Keeps the music and effect sliders in step with the mixer (levels in decibels, -80..0).</summary>
public sealed class SoundManager : Component
{
    public AudioMixer? mixer;
    public Slider? bgmSlider;
    public Slider? seSlider;

    public static float SliderToDecibel(float value) => -80f + 80f * Math.Clamp(value, 0f, 1f);
    public static float DecibelToSlider(float db) => (db + 80f) / 80f;

    // A change is kept at once: in the player's settings file (written now) and in the record's levels, so a
    // quit before the next save of the game keeps it and the game scene starts with it.
    public float bgmVolume
    {
        set
        {
            float db = SliderToDecibel(value);
            (mixer ?? Platform.Mixer).SetFloat("BGMVolume", db);
            GameData.bgmVolume = db;
            PlayerSettings.Change(s => s.bgmVolume = db);
        }
    }

    public float seVolume
    {
        set
        {
            float db = SliderToDecibel(value);
            (mixer ?? Platform.Mixer).SetFloat("SEVolume", db);
            GameData.seVolume = db;
            PlayerSettings.Change(s => s.seVolume = db);
        }
    }

    public override void Start()
    {
        mixer ??= Platform.Mixer;
        if (bgmSlider != null)
        {
            mixer.GetFloat("BGMVolume", out var bgm);
            bgmSlider.SetValueWithoutNotify(DecibelToSlider(bgm));
            bgmSlider.OnValueChanged = v => bgmVolume = v;
        }
        if (seSlider != null)
        {
            mixer.GetFloat("SEVolume", out var se);
            seSlider.SetValueWithoutNotify(DecibelToSlider(se));
            seSlider.OnValueChanged = v => seVolume = v;
        }
    }
}
