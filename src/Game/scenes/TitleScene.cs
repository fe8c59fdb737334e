using System.Numerics;
using Engine;

namespace Game;

public static partial class SceneBuilders
{
    public static Scene BuildTitleScene()
    {
        var scene = new Scene(GameApp.TitleScene, "Title");
        var canvas = Ui.Canvas(scene, "TitleCanvas", 0);
        var back = Ui.StretchNode(canvas, "Background");
        back.AddComponent(new Image { Sprite = Ui.Sprite("UI/TitleBack"), Color = Ui.Sprite("UI/TitleBack") == null ? Color.FromBytes(0x8E, 0xC5, 0xEA) : Color.White, RaycastTarget = false });

        var logo = Ui.Panel(canvas, "LogoPlate", Ui.Top, Ui.Top, new Vector2(0, -110), new Vector2(600, 230), new Color(1, 1, 1, 0.82f), 0.3f, Palette.PaperEdge, 4).Owner;
        Ui.Label(logo, "TitleText", "ワクワク盤", 96, Palette.Navy, TextAnchor.MiddleCenter, Ui.Center, Ui.Center, new Vector2(0, 24), new Vector2(580, 120), bold: true);
        Ui.Label(logo, "SubTitle", "～ IT企業すごろく経営 ～", 30, Palette.Accent, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Bottom, new Vector2(0, 22), new Vector2(580, 50), bold: true);

        SceneSound.AddTo(scene);
        var controllerObject = scene.Create("TitleController");
        var title = controllerObject.AddComponent<TitleController>();

        var menu = Ui.Node(canvas, "Menu", Ui.Center, Ui.Center, new Vector2(0, -70), new Vector2(520, 520));
        Ui.Button(menu, "StartButton", "はじめから", Palette.Accent, Ui.Top, Ui.Top, new Vector2(0, 0), new Vector2(460, 108),
            () => { title.StartGame(); title.LoadGameScene(); }, 40);
        var cont = Ui.Button(menu, "ContinueButton", "つづきから", Palette.Primary, Ui.Top, Ui.Top, new Vector2(0, -132), new Vector2(460, 108),
            () => { title.ContinueGame(); title.LoadGameScene(); }, 40);
        title.continueButton = cont;
        title.continueImage = cont.GetComponent<Image>();
        title.continueLabel = cont.Owner.Find("Text")?.GetComponent<Text>();
        cont.Owner.GetComponent<Image>()!.BorderColor = Palette.Primary;
        if (SceneManager.IsRegistered(GameApp.TutorialScene))
            Ui.Button(menu, "TutorialButton", "チュートリアル", Palette.Ok, Ui.Top, Ui.Top, new Vector2(0, -264), new Vector2(460, 96),
                () => { title.TutorialGame(); title.LoadTutorialScene(); }, 34);

        if (SceneManager.IsRegistered(GameApp.RankingScene))
            Ui.Button(menu, "RankingButton", "ランキング", Palette.Navy, Ui.Top, Ui.Top, new Vector2(0, -384), new Vector2(460, 96),
                title.LoadRankingScene, 34);

        BuildSettings(scene, canvas);

        var noticePlate = Ui.Panel(canvas, "NoticePlate", Ui.Top, Ui.Top, new Vector2(0, -356), new Vector2(660, 80), Palette.Danger.WithAlpha(0.92f), 0.3f).Owner;
        title.noticeText = Ui.FillLabel(noticePlate, "NoticeText", "", 22, Palette.White, TextAnchor.MiddleCenter, 14, bold: true);
        Ui.Label(canvas, "Copyright", "© ワクワク盤 製作委員会", 20, Palette.White, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Bottom, new Vector2(0, 16), new Vector2(600, 30));
        return scene;
    }

    /// <summary>Settings open in a card over the title, so the picture stays calm.</summary>
    private static void BuildSettings(Scene scene, SceneObject canvas)
    {
        var overlay = Ui.StretchNode(canvas, "SettingsOverlay");
        Ui.Button(canvas, "SettingsButton", "設定", Palette.Navy.WithAlpha(0.85f), Ui.BottomRight, Ui.BottomRight, new Vector2(-24, 64), new Vector2(150, 72),
            () => overlay.SetActive(true), 28);
        Ui.Dimmer(overlay);
        var card = Ui.Card(overlay, "SettingsCard", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(640, 420)).Owner;
        Ui.Label(card, "SettingsTitle", "設定", 36, Palette.Navy, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -20), new Vector2(600, 56), bold: true);
        var panel = Ui.Node(card, "SettingsPanel", Ui.Center, Ui.Center, new Vector2(0, 6), new Vector2(620, 230));
        Ui.Button(card, "SettingsCloseButton", "閉じる", Palette.Primary, Ui.Bottom, Ui.Bottom, new Vector2(0, 24), new Vector2(260, 76),
            () => overlay.SetActive(false), 28);
        var settings = panel.AddComponent<SettingManager>();
        var sound = panel.AddComponent<SoundManager>();
        Ui.Label(panel, "AutoSaveLabel", "オートセーブ", 28, Palette.Ink, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(30, -18), new Vector2(260, 50), bold: true);
        var toggleObject = Ui.Node(panel, "AutoSaveToggle", Ui.TopRight, Ui.TopRight, new Vector2(-30, -20), new Vector2(110, 50));
        settings.autoSave = toggleObject.AddComponent<Toggle>();
        Ui.Label(panel, "BgmLabel", "BGM", 28, Palette.Ink, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(30, -88), new Vector2(120, 50), bold: true);
        var bgm = Ui.Node(panel, "BgmSlider", Ui.TopRight, Ui.TopRight, new Vector2(-50, -94), new Vector2(380, 40));
        sound.bgmSlider = bgm.AddComponent<Slider>();
        Ui.Label(panel, "SeLabel", "効果音", 28, Palette.Ink, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(30, -156), new Vector2(120, 50), bold: true);
        var se = Ui.Node(panel, "SeSlider", Ui.TopRight, Ui.TopRight, new Vector2(-50, -162), new Vector2(380, 40));
        sound.seSlider = se.AddComponent<Slider>();
        overlay.SetActive(false);
    }
}
