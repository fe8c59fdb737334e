using System.Numerics;
using Engine;

namespace Game;

public static partial class SceneBuilders
{
    // States of the booklet machine.
    public const string BInit = "BookletInit";
    public const string BMenu = "BookletMenu";
    public const string BReplay = "BookletReplay";
    public const string BookletControllerName = "BookletController";

    /// <summary>The event booklet: every (event, result) as an entry of a scrolling list, the seen rate above it, a
    /// replay of a seen entry in the game's own event panel.</summary>
    public static Scene BuildBookletScene()
    {
        var scene = new Scene(GameApp.BookletScene, "Booklet");
        var canvas = Ui.Canvas(scene, "BookletCanvas", 0);
        var back = Ui.StretchNode(canvas, "Background");
        var paper = Ui.Sprite("UI/GameBack");
        back.AddComponent(new Image { Sprite = paper, Color = paper == null ? Palette.Paper : Color.White, RaycastTarget = false });
        SceneSound.AddTo(scene);

        var controllerObject = scene.Create(BookletControllerName);
        var machine = controllerObject.AddComponent(new FlowMachine { MachineName = BookletControllerName });
        var ctrl = new BookletController { bookletCtrlFsm = machine };
        var manager = new BookletManager { bookletCtrl = ctrl };

        // The list view.
        var bar = Ui.Panel(canvas, "TopBar", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(720, 132), Palette.Navy, 0f).Owner;
        manager.eventTypeText = Ui.Label(bar, "EventTypeText", "", 44, Palette.White, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(30, 0), new Vector2(260, 80), bold: true);
        var rateBox = Ui.Panel(bar, "RateBox", Ui.Right, Ui.Right, new Vector2(-20, 0), new Vector2(390, 84), Palette.Paper, 0.4f).Owner;
        Ui.Label(rateBox, "RateLabel", "見た割合", 22, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(100, 40), bold: true);
        manager.achievementText = Ui.Label(rateBox, "AchievementText", "", 32, Palette.Ink, TextAnchor.MiddleRight, Ui.Right, Ui.Right, new Vector2(-16, 0), new Vector2(256, 70), bold: true);
        manager.achievementText.Wrap = false;

        var list = Ui.ScrollList(canvas, "EventList", Ui.Top, Ui.Top, new Vector2(0, -150), new Vector2(680, 960), 12);
        manager.eventListContent = list.Content;
        manager.eventTemplate = EntryTemplate(canvas);
        var backButton = Ui.Button(canvas, "BookletBackButton", "タイトルへ", Palette.Muted, Ui.Bottom, Ui.Bottom, new Vector2(0, 36), new Vector2(360, 96),
            () => ctrl.LoadTitleScene(), 34);

        // The replay view: the event panel of the game, a tap anywhere turns the page.
        var replayRoot = Ui.StretchNode(canvas, "ReplayView");
        Ui.Dimmer(replayRoot);
        var panel = BuildEventPanel(replayRoot, "ReplayPanel");
        panel.Root.SetActive(true);
        var tap = Ui.StretchNode(replayRoot, "TapArea");
        tap.AddComponent(new Image { Color = new Color(0, 0, 0, 0.001f) });
        tap.AddComponent(new Button { OnClick = () => machine.Tap() });
        // The keys every screen promises: Space and Enter turn the page as a tap does.
        KeyShortcut.On(tap, "Space", "Enter");
        (ctrl.eventImage, ctrl.eventBGImage, ctrl.messageText, ctrl.textAnimator, ctrl.titleText, ctrl.pageCountText) = panel;
        ctrl.menuObjects = [bar, list.Owner, backButton.Owner];
        ctrl.eventObjects = [replayRoot];

        controllerObject.AddComponent(ctrl);
        new SceneObject("BookletManager", controllerObject).AddComponent(manager);

        machine.State(BInit).Do(manager.ReloadBooklet).Then(BMenu);
        machine.State(BMenu).On(FlowEvents.DisplayEvent, BReplay);
        machine.State(BReplay)
            .Message(ctrl.InitializeMessage, ctrl.ContinueMessage, () => ctrl.textAnimator, "replay pages")
            .Do(ctrl.TerminateEvent)
            .Then(BMenu)
            .On(FlowEvents.Back, BMenu);
        machine.SetInitial(BInit);
        // Leaving a replay early by the back key ends it like its last page.
        machine.Transitioned += (from, to, ev) => { if (from == BReplay && ev == FlowEvents.Back) ctrl.TerminateEvent(); };
        return scene;
    }

    /// <summary>One entry: the picture once seen, the title, when it happens and which ending it is.</summary>
    private static SceneObject EntryTemplate(SceneObject canvas)
    {
        var t = Ui.Node(canvas, "EventTemplate", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(660, 132));
        t.AddComponent(new Image { Color = Color.White, Roundness = 0.18f, BorderColor = Palette.PaperEdge, BorderWidth = 3 });
        t.AddComponent(new Button());
        // The picture's frame is a sibling drawn first: the entry's parts are looked up as its direct children.
        var frame = Ui.Panel(t, "ImageFrame", Ui.Left, Ui.Left, new Vector2(12, 0), new Vector2(112, 112), Palette.Chip, 0.2f);
        frame.RaycastTarget = false;
        Ui.Picture(t, "Image", Ui.Sprite("Event/Unknown"), Ui.Left, Ui.Left, new Vector2(18, 0), new Vector2(100, 100));
        Ui.Label(t, "Title", "", 34, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(146, 10), new Vector2(400, 60), bold: true);
        Ui.Label(t, "When", "", 22, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(148, -36), new Vector2(300, 34));
        var chip = Ui.Panel(t, "KindChip", Ui.Right, Ui.Right, new Vector2(-20, 0), new Vector2(110, 48), Palette.Chip, 0.5f).Owner;
        chip.GetComponent<Image>()!.RaycastTarget = false;
        Ui.FillLabel(chip, "Kind", "", 24, Palette.Navy, TextAnchor.MiddleCenter, 2, bold: true);
        t.SetActive(false);
        return t;
    }
}
