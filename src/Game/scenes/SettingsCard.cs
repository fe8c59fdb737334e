using System.Numerics;
using Engine;

namespace Game;

/// <summary>A row of buttons of which one is chosen; the chosen one is drawn filled.</summary>
public sealed class ChoiceRow : Component
{
    public List<Button> buttons = new();
    public Action<int>? OnChosen;
    public static readonly Color ChosenColor = Palette.Primary;
    public static readonly Color OtherColor = Color.FromBytes(0xDD, 0xE3, 0xEE);

    public int Selected { get; private set; } = -1;

    public void Select(int index)
    {
        Selected = index;
        for (int i = 0; i < buttons.Count; i++)
        {
            bool on = i == index;
            var image = buttons[i].GetComponent<Image>();
            if (image != null) image.Color = on ? ChosenColor : OtherColor;
            var label = buttons[i].Owner.Find("Text")?.GetComponent<Text>();
            if (label != null) label.Color = on ? Palette.White : Palette.Ink;
        }
    }

    internal void Choose(int index)
    {
        Select(index);
        OnChosen?.Invoke(index);
    }
}

/// <summary>The settings card's own settings: message speed, the fast-forward key, auto-advance and the window
/// size. Each choice is written to the player's settings file at once.</summary>
public sealed class PlayerSettingsPanel : Component
{
    public ChoiceRow? messageSpeed;
    public ChoiceRow? fastForward;
    public Toggle? autoAdvance;
    public ChoiceRow? windowSize;
    /// <summary>The size the window has now, beside the choices (dragged or shrunk to the screen, it is none of them).</summary>
    public Text? windowSizeText;

    public static string WindowSizeText(PlayerSettings s)
    {
        var (w, h) = s.windowWidth > 0 && s.windowHeight > 0 ? (s.windowWidth, s.windowHeight) : PlayerSettings.WindowSizeFor(PlayerSettings.DefaultWindowScaleIndex);
        return "いま " + w + "×" + h;
    }
    public Toggle? fullscreen;
    public Toggle? muteWhenUnfocused;

    public override void Awake()
    {
        Refresh();
        if (messageSpeed != null) messageSpeed.OnChosen = i => PlayerSettings.Change(s => s.messageSpeed = i);
        if (fastForward != null) fastForward.OnChosen = i => PlayerSettings.Change(s => s.fastForwardToggle = i == 1);
        if (autoAdvance != null) autoAdvance.OnValueChanged = v => PlayerSettings.Change(s => s.autoAdvance = v);
        if (fullscreen != null) fullscreen.OnValueChanged = v => PlayerSettings.Change(s => s.fullscreen = v);
        if (muteWhenUnfocused != null) muteWhenUnfocused.OnValueChanged = v => PlayerSettings.Change(s => s.muteWhenUnfocused = v);
        if (windowSize != null)
            windowSize.OnChosen = i => PlayerSettings.Change(s => (s.windowWidth, s.windowHeight) = PlayerSettings.WindowSizeFor(i));
        PlayerSettings.Changed += OnSettingsChanged;
    }

    public override void OnDestroy() => PlayerSettings.Changed -= OnSettingsChanged;

    private void OnSettingsChanged()
    {
        TextReveal.SpeedFactor = PlayerSettings.Current.MessageSpeedFactor;
        Refresh();
    }

    /// <summary>Shows what the settings hold now (the window may have been resized by hand meanwhile).</summary>
    public void Refresh()
    {
        var s = PlayerSettings.Current;
        messageSpeed?.Select(s.messageSpeed);
        fastForward?.Select(s.fastForwardToggle ? 1 : 0);
        autoAdvance?.SetIsOnWithoutNotify(s.autoAdvance);
        windowSize?.Select(s.WindowScaleIndex);
        if (windowSizeText != null) windowSizeText.Content = WindowSizeText(s);
        fullscreen?.SetIsOnWithoutNotify(s.fullscreen);
        muteWhenUnfocused?.SetIsOnWithoutNotify(s.muteWhenUnfocused);
    }

    /// <summary>Writes a change still waiting because the last write was a moment ago.</summary>
    public override void Update(float dt) => PlayerSettings.FlushIfDue();
}

/// <summary>Opens and closes the settings card. Escape closes it first: the press is taken here, so whatever
/// updates later in the frame does not see it, and whatever updated earlier sees the card open and leaves it.</summary>
public sealed class SettingsCard : Component
{
    public SceneObject? overlay;
    public PlayerSettingsPanel? panel;
    /// <summary>Whether the card takes Escape itself; where the scene's keys press the top-most back button, the
    /// card's close button answers Escape instead.</summary>
    public bool handleBack = true;

    /// <summary>True while a settings card is open in the scene (the scene's own Escape leaves the press to it).</summary>
    public static bool IsOpenIn(Scene? scene) =>
        scene != null && scene.FindComponents<SettingsCard>(includeInactive: true).Any(c => c.IsOpen);

    public bool IsOpen => overlay?.ActiveInHierarchy ?? false;

    public void Open()
    {
        panel?.Refresh();
        overlay?.SetActive(true);
    }

    public void Close()
    {
        overlay?.SetActive(false);
        PlayerSettings.Flush();
    }

    public override void Update(float dt)
    {
        if (handleBack && Platform.BackPressed && IsOpen)
        {
            Close();
            Platform.BackPressed = false;
        }
    }

    public override void OnDestroy() => PlayerSettings.Flush();
}

public static partial class SceneBuilders
{
    public const string SettingsOverlayName = "SettingsOverlay";

    /// <summary>The settings card over a canvas (the title's and the game menu's): autosave, the two volumes,
    /// message speed, the fast-forward key, auto-advance and the window size. Starts closed.</summary>
    public static SettingsCard BuildSettingsCard(SceneObject canvas)
    {
        var overlay = Ui.StretchNode(canvas, SettingsOverlayName);
        Ui.Dimmer(overlay);
        var card = Ui.Card(overlay, "SettingsCard", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(680, 1220)).Owner;
        Ui.Label(card, "SettingsTitle", "設定", 38, Palette.Navy, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -18), new Vector2(600, 60), bold: true);
        var panel = Ui.Node(card, "SettingsPanel", Ui.Top, Ui.Top, new Vector2(0, -90), new Vector2(640, 1000));
        var settings = panel.AddComponent<SettingManager>();
        var sound = panel.AddComponent<SoundManager>();
        var own = panel.AddComponent<PlayerSettingsPanel>();

        float y = -10;
        void RowLabel(string name, string text) =>
            Ui.Label(panel, name, text, 28, Palette.Ink, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, y), new Vector2(440, 50), bold: true);

        RowLabel("AutoSaveLabel", "オートセーブ");
        settings.autoSave = Ui.Node(panel, "AutoSaveToggle", Ui.TopRight, Ui.TopRight, new Vector2(-30, y), new Vector2(110, 50)).AddComponent<Toggle>();
        y -= 78;
        RowLabel("BgmLabel", "BGM");
        sound.bgmSlider = Ui.Node(panel, "BgmSlider", Ui.TopRight, Ui.TopRight, new Vector2(-40, y - 5), new Vector2(400, 40)).AddComponent<Slider>();
        y -= 78;
        RowLabel("SeLabel", "効果音");
        sound.seSlider = Ui.Node(panel, "SeSlider", Ui.TopRight, Ui.TopRight, new Vector2(-40, y - 5), new Vector2(400, 40)).AddComponent<Slider>();
        y -= 90;

        RowLabel("MessageSpeedLabel", "メッセージの速さ");
        y -= 56;
        own.messageSpeed = Choices(panel, "MessageSpeed", PlayerSettings.MessageSpeedNames, y);
        y -= 96;
        RowLabel("FastForwardLabel", "早送り (Ctrl キー)");
        y -= 56;
        own.fastForward = Choices(panel, "FastForward", ["押している間", "押して切り替え"], y);
        y -= 104;
        RowLabel("AutoAdvanceLabel", "確認画面を自動で進める");
        own.autoAdvance = Ui.Node(panel, "AutoAdvanceToggle", Ui.TopRight, Ui.TopRight, new Vector2(-30, y), new Vector2(110, 50)).AddComponent<Toggle>();
        y -= 78;
        RowLabel("WindowSizeLabel", "ウィンドウの大きさ");
        own.windowSizeText = Ui.Label(panel, "WindowSizeNow", "", 24, Palette.Muted, TextAnchor.MiddleRight, Ui.TopRight, Ui.TopRight, new Vector2(-30, y), new Vector2(260, 50), bold: true);
        y -= 56;
        own.windowSize = Choices(panel, "WindowSize", ["1倍", "1.5倍", "2倍"], y);
        y -= 100;
        RowLabel("FullscreenLabel", "全画面 (F11)");
        own.fullscreen = Ui.Node(panel, "FullscreenToggle", Ui.TopRight, Ui.TopRight, new Vector2(-30, y), new Vector2(110, 50)).AddComponent<Toggle>();
        y -= 78;
        RowLabel("MuteAwayLabel", "ほかのウィンドウの間は音を消す");
        own.muteWhenUnfocused = Ui.Node(panel, "MuteAwayToggle", Ui.TopRight, Ui.TopRight, new Vector2(-30, y), new Vector2(110, 50)).AddComponent<Toggle>();

        var keeper = overlay.AddComponent<SettingsCard>();
        keeper.overlay = overlay;
        keeper.panel = own;
        Ui.Button(card, "SettingsCloseButton", "閉じる", Palette.Primary, Ui.Bottom, Ui.Bottom, new Vector2(0, 26), new Vector2(280, 84),
            keeper.Close, 30);
        overlay.SetActive(false);
        return keeper;
    }

    private static ChoiceRow Choices(SceneObject parent, string name, string[] labels, float y)
    {
        var row = Ui.Node(parent, name, Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(600, 76));
        var choice = row.AddComponent<ChoiceRow>();
        float gap = 12, w = (600 - gap * (labels.Length - 1)) / labels.Length;
        for (int i = 0; i < labels.Length; i++)
        {
            int index = i;
            var b = Ui.Button(row, name + "Choice" + i, labels[i], ChoiceRow.OtherColor, Ui.TopLeft, Ui.TopLeft,
                new Vector2(i * (w + gap), 0), new Vector2(w, 76), () => choice.Choose(index), labels[i].Length > 4 ? 26 : 30);
            choice.buttons.Add(b);
        }
        return choice;
    }
}
