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

    /// <summary>Asks the ranking server for a user id; plugged in where a server is configured.</summary>
    public static Action? CreateUserId { get; set; }

    public override void Awake()
    {
        if (string.IsNullOrEmpty(GameData.userId)) CreateUserId?.Invoke();
        mixer ??= Platform.Mixer;
        mixer.SetFloat("BGMVolume", GameData.bgmVolume);
        mixer.SetFloat("SEVolume", GameData.seVolume);
        bool canContinue = GameData.canContinue;
        if (continueImage != null) continueImage.Color = canContinue ? ContinueEnabledTint : ContinueDisabledTint;
        if (continueButton != null) continueButton.Interactable = canContinue;
        if (continueLabel != null) continueLabel.Color = canContinue ? Palette.Navy : new Color(0.85f, 0.83f, 0.83f, 1);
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
        // The device's back button closes the application from the title.
        if (Platform.BackPressed) Platform.QuitRequested = true;
    }

    public void StartGame()
    {
        FlowMachine.Globals.SetBool("newgame", true);
        FlowMachine.Globals.SetBool("tutorial", false);
    }

    public void ContinueGame()
    {
        FlowMachine.Globals.SetBool("newgame", false);
        FlowMachine.Globals.SetBool("tutorial", false);
    }

    public void TutorialGame()
    {
        FlowMachine.Globals.SetBool("newgame", true);
        FlowMachine.Globals.SetBool("tutorial", true);
    }

    public void LoadGameScene() => FadeManager.FadeOut(GameApp.GameScene);
    public void LoadBookletScene() => FadeManager.FadeOut(GameApp.BookletScene);
    public void LoadAchievementScene() => FadeManager.FadeOut(GameApp.AchievementScene);
    public void LoadRankingScene() => FadeManager.FadeOut(GameApp.RankingScene);
    public void LoadTutorialScene() => FadeManager.FadeOut(GameApp.TutorialScene);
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

    public float bgmVolume
    {
        set => (mixer ?? Platform.Mixer).SetFloat("BGMVolume", SliderToDecibel(value));
    }

    public float seVolume
    {
        set => (mixer ?? Platform.Mixer).SetFloat("SEVolume", SliderToDecibel(value));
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
