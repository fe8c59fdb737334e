/*
 * Builds the ranking screen in code: the header, tabs, player card, list and daily panel on one
 * canvas, plus the flow machine that drives them. The machine, controller and manager share one
 * object, and the builder hands the controller and manager the widgets they work on, so most texts
 * start empty here. Tabs and the nickname field call the controller, while the machine's graph
 * sends the score, loads the ranking and then rests in an idle state. From there a reload or
 * nickname event leads to one working state, which returns to idle on completion.
 */
using System.Numerics;
using Engine;

namespace Game;

public static partial class SceneBuilders
{
    public const string RankingControllerName = "RankingController";

    /// <summary>Tab labels in the order of <see cref="RankingManager.Types"/>: all time and today for each ranking.</summary>
    private static readonly string[] rankingTabLabels =
        { "ハイスコア", "今日の\nハイスコア", "クリア回数", "今日の\nクリア回数", "最低スコア", "今日の\n最低スコア", "ゲームオーバー", "今日の\nゲームオーバー" };

    public static Scene BuildRankingScene()
    {
        var scene = new Scene(GameApp.RankingScene, "Ranking");
        var canvas = Ui.Canvas(scene, "RankingCanvas", 0);
        var back = Ui.StretchNode(canvas, "Background");
        // Without the title picture the backdrop is a plain sky colour. It takes no raycasts,
        // since it covers the whole canvas and is only scenery.
        back.AddComponent(new Image { Sprite = Ui.Sprite("UI/TitleBack"), Color = Ui.Sprite("UI/TitleBack") == null ? Palette.Sky : Color.White, RaycastTarget = false });
        SceneSound.AddTo(scene);

        var controllerObject = scene.Create(RankingControllerName);
        var fsm = controllerObject.AddComponent(new FlowMachine { MachineName = "rankingCtrlFsm" });
        var controller = controllerObject.AddComponent<RankingController>();
        var manager = controllerObject.AddComponent<RankingManager>();
        controller.rankingCtrlFsm = fsm;
        controller.rankingManager = manager;

        var header = Ui.Panel(canvas, "Header", Ui.Top, Ui.Top, new Vector2(0, -16), new Vector2(688, 96), Palette.Navy.WithAlpha(0.92f), 0.3f).Owner;
        // Shifted 60 left of the middle so the heading fits between the buttons: its box starts at
        // 688/2 - 60 - 260/2 = 154, exactly where the back button ends (14 + 140).
        Ui.Label(header, "HeaderText", "ランキング", 44, Palette.White, TextAnchor.MiddleCenter, Ui.Center, Ui.Center, new Vector2(-60, 0), new Vector2(260, 80), bold: true);
        Ui.Button(header, "BackButton", "もどる", Palette.Primary, Ui.Left, Ui.Left, new Vector2(14, 0), new Vector2(140, 68), controller.LoadTitleScene, 28);
        // The busy mark sits between the heading and the 今日の一年 tab.
        var busy = Ui.Panel(header, "BusyMark", Ui.Right, Ui.Right, new Vector2(-180, 0), new Vector2(104, 44), Palette.Accent, 0.5f).Owner;
        Ui.FillLabel(busy, "BusyText", "通信中…", 20, Palette.White, TextAnchor.MiddleCenter, 2, bold: true);
        busy.SetActive(false);
        controller.busyMark = busy;

        // Declared before the panel exists because the tab handlers below capture the variable.
        // They read it when clicked, by which time the assignment further down has filled it.
        DailyRankingPanel? daily = null;
        Ui.Button(header, "DailyTab", DailyGame.Title, DailyColor, Ui.Right, Ui.Right, new Vector2(-12, 0), new Vector2(160, 68), () => daily?.Open(), 26);

        // Two rows of four: all-time rankings above, today's below, each column one kind of ranking.
        var tabs = Ui.Node(canvas, "Tabs", Ui.Top, Ui.Top, new Vector2(0, -124), new Vector2(688, 168));
        for (int i = 0; i < RankingManager.Types.Length; i++)
        {
            // Even entries go in the upper row and odd ones below, so the types must alternate
            // all-time and today. Index 5 gives column 2, row 1, placed at (348, -86). The step of
            // 174 is the width 166 plus a gap of 8, and four columns fill the 688 exactly.
            int column = i / 2, row = i % 2;
            // A copy for the click handler: the loop variable is shared by the closures, so
            // capturing it directly would make each tab select the index one past the end.
            int index = i;
            var tabObject = Ui.Node(tabs, "Tab" + i, Ui.TopLeft, Ui.TopLeft, new Vector2(column * 174, -row * 86), new Vector2(166, 78));
            var tab = tabObject.AddComponent(new Button { OnClick = () => { daily?.Close(); controller.SelectTab(index); } });
            // The tab's colour lives on its part "Image".
            Ui.StretchNode(tabObject, "Image").AddComponent(new Image { Color = RankingManager.TabColor, Roundness = 0.35f,
                BorderColor = Palette.Navy.WithAlpha(0.35f), BorderWidth = 2 });
            // Labels are matched to types by index alone, so a type added without a label here
            // throws while the scene is being built.
            Ui.FillLabel(tabObject, "Text", rankingTabLabels[i], 21, Palette.Navy, TextAnchor.MiddleCenter, 4, bold: true);
            // Added in type order, so a button's place in this list equals its type's index.
            manager.menuButtons.Add(tab);
        }
        // The shown tab is worked out from the manager's type at each key press, so clicks and
        // keys stay in step. With eight tabs, PageNext on index 7 gives (7 + 1 + 8) % 8 = 0.
        tabs.AddComponent(new TabKeys { Count = RankingManager.Types.Length, Current = () => Array.IndexOf(RankingManager.Types, manager.type),
            Select = i => { daily?.Close(); controller.SelectTab(i); } });

        var player = Ui.Card(canvas, "PlayerCard", Ui.Top, Ui.Top, new Vector2(0, -306), new Vector2(688, 226)).Owner;
        Ui.Label(player, "YouLabel", "あなた", 26, Palette.Muted, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -14), new Vector2(110, 44), bold: true);
        manager.nickNameText = Ui.Label(player, "NickNameText", "", 30, Palette.Ink, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(134, -14), new Vector2(530, 44), bold: true);
        manager.rankText = Ui.Label(player, "RankText", RankingManager.NoRank, 44, Palette.Danger, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -62), new Vector2(260, 64), bold: true);
        manager.rankNoteText = Ui.Label(player, "RankNoteText", "", 18, Palette.Muted, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -122), new Vector2(640, 24));
        manager.highScoreText = Ui.Label(player, "HighScoreText", "", 38, Palette.Navy, TextAnchor.MiddleRight, Ui.TopRight, Ui.TopRight, new Vector2(-24, -62), new Vector2(380, 64), bold: true);
        var fieldObject = Ui.Node(player, "NickNameField", Ui.BottomLeft, Ui.BottomLeft, new Vector2(24, 18), new Vector2(470, 70));
        var field = fieldObject.AddComponent(new InputField { CharacterLimit = 16, Placeholder = SaveData.DefaultNickName });
        Ui.FillLabel(fieldObject, "Text", "", 28, Palette.Ink, TextAnchor.MiddleLeft, 0);
        // Ending the edit makes the same request as the send button. The typed text is not passed
        // on; the controller holds the field itself.
        field.OnEndEdit = _ => controller.RequestNickName();
        manager.nickNameField = field;
        controller.nickNameText = field;
        Ui.Button(player, "NickNameButton", "名前を送信", Palette.Ok, Ui.BottomRight, Ui.BottomRight, new Vector2(-24, 18), new Vector2(170, 70), controller.RequestNickName, 26);

        // Offsets are fixed numbers from the canvas top: the player card ends at 306 + 226 = 532,
        // and the list starts 18 below. A change of height above has to be carried down here by
        // hand.
        var list = Ui.Card(canvas, "RankingCard", Ui.Top, Ui.Top, new Vector2(0, -550), new Vector2(688, 710)).Owner;
        manager.rankingText = Ui.FillLabel(list, "RankingText", "", 27, Palette.Ink, TextAnchor.UpperLeft, 26);
        manager.rankingText.LineSpacing = 1.2f;
        // Players' nicknames are drawn as written: markup in one is shown, never applied to the rest of the list.
        manager.rankingText.Markup = false;
        manager.nickNameText.Markup = false;
        manager.rankingText.Content = RankingManager.RenderList(null, RankingManager.PointsUnit, _ => false);

        // Built after the list, so it draws over the player card and the list while it is open.
        daily = BuildDailyRankingPanel(canvas, controllerObject, manager);

        BuildRankingGraph(fsm, controller);
        return scene;
    }

    /// <summary>Send the best score if it is not up yet, show the all-time ranking, then wait for the tabs and the nickname.</summary>
    private static void BuildRankingGraph(FlowMachine fsm, RankingController c)
    {
        // The score goes up before the ranking is loaded, so the first list can already include
        // it. Complete is the only way out, so a failed send must raise it too, or the screen
        // never reaches the list.
        fsm.State(SceneBuilders.SRankingSendScore).Do(c.SendScore, "SendScore").On(FlowEvents.Complete, SceneBuilders.SRankingInitialize);
        fsm.State(SceneBuilders.SRankingInitialize).Do(c.InitializeRanking, "InitializeRanking").On(FlowEvents.Complete, SceneBuilders.SRankingIdle);
        fsm.State(SceneBuilders.SRankingIdle).Do(c.TakeRequest, "TakeRequest")
            .On(FlowEvents.Reload, SceneBuilders.SRankingReload)
            .On(FlowEvents.SendNickName, SceneBuilders.SRankingNickName)
            .On(FlowEvents.Complete, SceneBuilders.SRankingIdle); // an action called outside the machine's own steps
        fsm.State(SceneBuilders.SRankingReload).Do(c.ReloadRequested, "ReloadRanking").On(FlowEvents.Complete, SceneBuilders.SRankingIdle);
        fsm.State(SceneBuilders.SRankingNickName).Do(c.UpdateNickName, "UpdateNickName").On(FlowEvents.Complete, SceneBuilders.SRankingIdle);
        fsm.SetInitial(SceneBuilders.SRankingSendScore);
    }
}
