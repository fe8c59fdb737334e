/*
 * Builds the title screen and connects it to one TitleController, which receives the button
 * presses and keeps references to the widgets that change. BuildTitleScene lays the canvas from
 * back to front: background, logo, best score, a menu column, the corner controls, then the
 * settings card and two yes/no questions. The column is placed by a running y offset that moves
 * down only for entries whose scene is registered, and BuildDailyButton takes over at the offset
 * left. Texts created empty are handed to the controller through its fields.
 */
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
        // White leaves the picture's own colours unchanged; without a picture the same image
        // becomes a plain sky-coloured ground.
        back.AddComponent(new Image { Sprite = Ui.Sprite("UI/TitleBack"), Color = Ui.Sprite("UI/TitleBack") == null ? Palette.Sky : Color.White, RaycastTarget = false });

        var logo = Ui.Panel(canvas, "LogoPlate", Ui.Top, Ui.Top, new Vector2(0, -90), new Vector2(600, 230), new Color(1, 1, 1, 0.82f), 0.3f, Palette.PaperEdge, 4).Owner;
        Ui.Label(logo, "TitleText", "ワクワク盤", 96, Palette.Navy, TextAnchor.MiddleCenter, Ui.Center, Ui.Center, new Vector2(0, 24), new Vector2(580, 120), bold: true);
        Ui.Label(logo, "SubTitle", "～ IT企業すごろく経営 ～", 30, Palette.Accent, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Bottom, new Vector2(0, 22), new Vector2(580, 50), bold: true);

        SceneSound.AddTo(scene);
        var controllerObject = scene.Create("TitleController");
        // The controller must exist before the widgets: button handlers are bound to this
        // instance, and the lines below store widgets in its fields.
        var title = controllerObject.AddComponent<TitleController>();

        var bestPlate = Ui.Panel(canvas, "HighScorePlate", Ui.Top, Ui.Top, new Vector2(0, -336), new Vector2(420, 58), Palette.Navy.WithAlpha(0.82f), 0.5f).Owner;
        title.highScoreText = Ui.FillLabel(bestPlate, "HighScoreText", "", 28, Palette.White, TextAnchor.MiddleCenter, 4, bold: true);

        var menu = Ui.Node(canvas, "Menu", Ui.Top, Ui.Top, new Vector2(0, -430), new Vector2(520, 600));
        // Offsets run downwards from the menu's top edge. This button takes 0 to -108, and the
        // next starts at -128, a gap of 20.
        Ui.Button(menu, "StartButton", "はじめから", Palette.Accent, Ui.Top, Ui.Top, new Vector2(0, 0), new Vector2(460, 108),
            title.PressStart, 40);
        var cont = Ui.Button(menu, "ContinueButton", "つづきから", Palette.Primary, Ui.Top, Ui.Top, new Vector2(0, -128), new Vector2(460, 108),
            () => { title.ContinueGame(); title.LoadGameScene(); }, 40);
        title.continueButton = cont;
        // A saved game to go on with is the likely choice: the keyboard's focus starts there (a greyed button
        // cannot take it, and it falls to はじめから).
        cont.Owner.AddComponent<FocusMain>();
        title.continueImage = cont.GetComponent<Image>();
        // "Text" is the child that Ui.Button creates for a label that is not empty; a different
        // name there would leave this field null.
        title.continueLabel = cont.Owner.Find("Text")?.GetComponent<Text>();
        // Replaces the translucent edge set by Ui.Button with the fill's own colour.
        cont.Owner.GetComponent<Image>()!.BorderColor = Palette.Primary;
        // The first free place under the two fixed buttons: 128 + 108 + 20 = 256.
        float y = -256;
        // A button whose scene is not built into this game does not exist at all.
        if (SceneManager.IsRegistered(GameApp.TutorialScene))
        {
            Ui.Button(menu, "TutorialButton", "チュートリアル", Palette.Ok, Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(460, 96),
                () => { title.TutorialGame(); title.LoadTutorialScene(); }, 34);
            // Height 96 plus a gap of 24. Without the tutorial, the next entry moves up into this
            // place.
            y -= 120;
        }
        // Collected before anything is placed, because the width and the centring both depend on
        // how many there are.
        var side = new List<(string Name, string Label, string Icon, Action Load)>();
        if (SceneManager.IsRegistered(GameApp.BookletScene)) side.Add(("BookletButton", "イベント帳", "UI/Book", title.LoadBookletScene));
        if (SceneManager.IsRegistered(GameApp.AchievementScene)) side.Add(("AchievementButton", "実績", "UI/Trophy", title.LoadAchievementScene));
        if (SceneManager.IsRegistered(GameApp.RankingScene)) side.Add(("RankingButton", "ランキング", "UI/Crown", title.LoadRankingScene));
        if (side.Count > 0)
        {
            var row = Ui.Node(menu, "SideButtons", Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(620, 96));
            // Shares the 620 wide row but stops at 200. Three buttons get (620 - 28) / 3 = 197.3
            // each; two could have 303 and are held to 200.
            float gap = 14, w = Math.Min(200, (620 - gap * (side.Count - 1)) / side.Count);
            // The centre of the leftmost button, so that the group sits centred. Two buttons of
            // 200 span 414, giving -207 + 100 = -107, and the second lands at 107.
            float x0 = -(w * side.Count + gap * (side.Count - 1)) / 2 + w / 2;
            for (int i = 0; i < side.Count; i++)
            {
                var (name, label, _, load) = side[i];
                Ui.Button(row, name, label, Palette.Navy.WithAlpha(0.92f), Ui.Center, Ui.Center, new Vector2(x0 + i * (w + gap), 0), new Vector2(w, 96), load, 30);
            }
        }

        if (side.Count > 0) y -= 120;
        BuildDailyButton(menu, title, y);

        // Declared ahead of the card so the handler can capture the variable. The press reads its
        // value at that moment, so the card assigned further down is found.
        SettingsCard? settings = null;
        var settingsButton = Ui.Button(canvas, "SettingsButton", "設定", Palette.Navy.WithAlpha(0.85f), Ui.BottomRight, Ui.BottomRight, new Vector2(-24, 64), new Vector2(150, 72),
            () => settings?.Open(), 28);
        // A gamepad's Start opens the settings here, as it opens the menu in the game.
        KeyShortcut.On(settingsButton.Owner, "Menu");
        var noticePlate = Ui.Panel(canvas, "NoticePlate", Ui.Bottom, Ui.Bottom, new Vector2(0, 160), new Vector2(660, 80), Palette.Danger.WithAlpha(0.92f), 0.3f).Owner;
        title.noticeText = Ui.FillLabel(noticePlate, "NoticeText", "", 22, Palette.White, TextAnchor.MiddleCenter, 14, bold: true);
        Ui.Label(canvas, "Copyright", "© ワクワク盤 製作委員会", 20, Palette.White, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Bottom, new Vector2(0, 16), new Vector2(600, 30));
        Ui.Label(canvas, "VersionText", "v" + GameApp.Version, 18, Palette.White.WithAlpha(0.75f), TextAnchor.MiddleLeft, Ui.BottomLeft, Ui.BottomLeft,
            new Vector2(14, 12), new Vector2(160, 26));

        // Built after the buttons, so the cards draw over them.
        settings = BuildSettingsCard(canvas);
        title.settingsCard = settings;
        title.overwriteQuestion = Question(canvas, "OverwriteQuestion", "進行中のゲームがあります。\nはじめからにしますか？",
            "OverwriteYesButton", "OverwriteNoButton", title.ConfirmNewGame, title.CloseQuestions);
        // Yes only raises a flag; the handler itself does not end the program. No shares
        // CloseQuestions with the other question.
        title.quitQuestion = Question(canvas, "QuitQuestion", "ゲームを終了しますか？",
            "QuitYesButton", "QuitNoButton", () => Platform.QuitRequested = true, title.CloseQuestions);
        return scene;
    }

    /// <summary>今日の一年: the day's year for everyone, its line (ranked chance, practice, the server's answer) and, while
    /// yesterday's can still be finished, a smaller button for it.</summary>
    /// <summary>The daily year's own colour, apart from the ordinary game's buttons.</summary>
    public static readonly Color DailyColor = Color.FromBytes(0xC2, 0x3B, 0x7A);

    /// <summary>
    /// Places the daily row at the given y, with its line of text beneath. As built, the two
    /// buttons overlap: the daily one spans -230 to 230 and yesterday's 90 to 230. The controller
    /// therefore gets the first one's RectTransform and the second one's object, through which the
    /// row can be rearranged while the title is showing.
    /// </summary>
    private static void BuildDailyButton(SceneObject menu, TitleController title, float y)
    {
        var daily = Ui.Button(menu, "DailyButton", DailyGame.Title, DailyColor, Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(460, 96),
            title.PressDaily, 34);
        title.dailyButton = daily.Owner.GetComponent<RectTransform>();
        var yesterday = Ui.Button(menu, "YesterdayButton", "昨日のつづき\n（練習）", Palette.Muted, Ui.Top, Ui.Top, new Vector2(160, y),
            new Vector2(140, 96), title.ContinueYesterday, 20);
        title.yesterdayButton = yesterday.Owner;
        // The button's height of 96 and a gap of 8 put the plate 104 below the row's top.
        var plate = Ui.Panel(menu, "DailyLinePlate", Ui.Top, Ui.Top, new Vector2(0, y - 104), new Vector2(620, 48), Palette.Navy.WithAlpha(0.78f), 0.5f).Owner;
        title.dailyLine = Ui.FillLabel(plate, "DailyLineText", "", 20, Palette.White, TextAnchor.MiddleCenter, 4, bold: true);
    }

    /// <summary>A yes/no card over a dimmer; starts closed.</summary>
    private static SceneObject Question(SceneObject canvas, string name, string message, string yesName, string noName, Action yes, Action no)
    {
        var overlay = Ui.StretchNode(canvas, name);
        // Comes before the card, so it lies beneath it and the card's buttons stay within reach.
        Ui.Dimmer(overlay);
        var card = Ui.Card(overlay, "Card", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(620, 360)).Owner;
        Ui.Label(card, "Message", message, 32, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -34), new Vector2(560, 160), bold: true);
        // The centres at -140 and 140 with a width of 240 leave 40 between the two buttons.
        Ui.Button(card, noName, "いいえ", Palette.Muted, Ui.Bottom, Ui.Bottom, new Vector2(-140, 36), new Vector2(240, 92), no, 32);
        Ui.Button(card, yesName, "はい", Palette.Accent, Ui.Bottom, Ui.Bottom, new Vector2(140, 36), new Vector2(240, 92), yes, 32);
        // Closed only once complete; the caller keeps the returned overlay to open it later.
        overlay.SetActive(false);
        return overlay;
    }
}
