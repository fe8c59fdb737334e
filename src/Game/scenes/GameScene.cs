/*
 * Builds the game or tutorial scene in code: camera and board, controllers, top bar, panels, and
 * the state machine that shows and hides them. BuildGameScene creates the controller and machine
 * first, puts them in one GameSceneRefs, and passes it to each later step. BuildHud and
 * BuildPanels fill its fields, and also hand texts and toasts straight to the GameController. The
 * order counts, because the subsystem screens hang under r.Panels and state definitions read the
 * panel objects as they are defined, so a panel built later would reach them as null.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Objects of the game scene that the machine graph and the layout share.</summary>
public sealed class GameSceneRefs
{
    /// <summary>
    /// These three must be given at construction, so a build step can rely on them from the start.
    /// </summary>
    public required Scene Scene { get; init; }
    public required GameController Controller { get; init; }
    public required FlowMachine Machine { get; init; }
    /// <summary>
    /// The null! fields hold null until BuildHud or BuildPanels assigns them, although their type
    /// says otherwise. The compiler will not warn about a read that comes too early.
    /// </summary>
    public SceneObject Hud = null!;
    public SceneObject Panels = null!;
    public SceneObject TapArea = null!;
    public SceneObject GeneralMessage = null!;
    public SceneObject WeekSummary = null!;
    public SceneObject RevivalPanel = null!;
    public SceneObject ClearPanel = null!;
    public SceneObject OverPanel = null!;
    public SceneObject EventPanel = null!;
    /// <summary>
    /// Each reveal sits on the same object as its text. ShowMessage sets the text first and then
    /// plays the reveal, and SJobResult waits on it for the tap.
    /// </summary>
    public TextReveal? MessageReveal;
    public TextReveal? SummaryReveal;
    public TextReveal? RevivalReveal;
    public TextReveal? EventReveal;
    public GameSounds Sounds = null!;
    /// <summary>Screens added by the subsystems, by name.</summary>
    public Dictionary<string, SceneObject> Screens { get; } = new();
}

public static partial class SceneBuilders
{
    public const string GameControllerName = "GameController";

    /// <summary>The game scene (and the tutorial scene, which differs by the controller object's name).</summary>
    public static Scene BuildGameScene(int buildIndex, string controllerName)
    {
        var scene = new Scene(buildIndex, buildIndex == GameApp.TutorialScene ? "Tutorial" : "Game");

        var camera = scene.Create("Main Camera");
        camera.AddComponent(new Camera2D { PixelsPerUnit = 100, Background = Color.FromBytes(0x9C, 0xD3, 0x8E) });
        BuildBoard(scene, camera);

        SceneSound.AddTo(scene);
        scene.Create("SquareController").AddComponent<SquareController>();
        scene.Create("EventController").AddComponent<EventController>();

        var controllerObject = scene.Create(controllerName);
        var machine = controllerObject.AddComponent(new FlowMachine { MachineName = controllerName });
        var controller = controllerObject.AddComponent<GameController>();
        // Machine and controller share one object, and the controller reaches the machine through
        // this field.
        controller.gameCtrlFsm = machine;
        // Before the keys, so Escape while watching a year leaves it rather than opening a card.
        if (buildIndex == GameApp.GameScene) AddDailyWatch(scene, controller);

        var refs = new GameSceneRefs { Scene = scene, Controller = controller, Machine = machine };
        refs.Sounds = GameSounds.AddTo(scene);
        BuildHud(refs);
        BuildPanels(refs);
        // Needs r.Panels from BuildPanels as the parent of its row templates and screens, and must
        // run before the graph, whose states show those screens.
        BuildSubsystemScreens(refs);
        DefineGameGraph(refs);
        // The tutorial gets the whole game graph first and then its own definitions on the same
        // machine.
        if (buildIndex == GameApp.TutorialScene) DefineTutorialGraph(refs);
        AddGameKeys(refs);
        AddAutoAdvance(refs);
        return scene;
    }

    private static void BuildHud(GameSceneRefs r)
    {
        // The canvases stack by this number: HUD 10, Panels 20, TapCanvas 30. Panels therefore
        // cover the top bar where they overlap it.
        var hud = Ui.Canvas(r.Scene, "HUD", 10);
        r.Hud = hud;
        // The height of 132 is repeated in ScreenFrame, whose dimmer starts 132 below the top to
        // leave the bar bright. Change both together.
        var bar = Ui.Panel(hud, "TopBar", Ui.Top, Ui.Top, new Vector2(0, 0), new Vector2(720, 132), Palette.Navy, 0f).Owner;
        var dateBox = Ui.Panel(bar, "DateBox", Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(300, 92), Palette.Paper, 0.4f).Owner;
        Ui.Picture(dateBox, "CalendarIcon", Ui.Sprite("UI/Calendar"), Ui.Left, Ui.Left, new Vector2(12, 0), new Vector2(52, 52));
        // Shifted 28 right to clear the icon: in the 300-wide box the label runs from 150 + 28 -
        // 115 = 63 to 293, and the icon ends at 12 + 52 = 64.
        var date = Ui.Label(dateBox, "Date", "", 32, Palette.Ink, TextAnchor.MiddleCenter, Ui.Center, Ui.Center, new Vector2(28, 0), new Vector2(230, 80), bold: true);
        date.Wrap = false;
        var moneyBox = Ui.Panel(bar, "MoneyBox", Ui.Right, Ui.Right, new Vector2(-16, 0), new Vector2(290, 92), Palette.Paper, 0.4f).Owner;
        Ui.Picture(moneyBox, "CoinIcon", Ui.Sprite("UI/Coin"), Ui.Left, Ui.Left, new Vector2(12, 0), new Vector2(52, 52));
        var money = Ui.Label(moneyBox, "Money", "", 30, Palette.Ink, TextAnchor.MiddleCenter, Ui.Center, Ui.Center, new Vector2(28, 0), new Vector2(220, 80), bold: true);
        money.Wrap = false;
        // The day's year says so on the bar: it is played in a slot of its own and ranked on its own.
        var daily = Ui.Panel(bar, "DailyBadge", Ui.BottomLeft, Ui.BottomLeft, new Vector2(16, 0), new Vector2(420, 22), DailyColor, 0.5f).Owner;
        // The strip is decoration and must not catch taps. It is 22 high at the foot of the bar,
        // where the centred 92-high boxes leave (132 - 92) / 2 = 20, so it overlaps the date box
        // by 2.
        daily.GetComponent<Image>()!.RaycastTarget = false;
        var dailyText = Ui.FillLabel(daily, "Text", "", 17, Palette.White, TextAnchor.MiddleCenter, 2, bold: true);
        dailyText.Wrap = false;
        daily.AddComponent(new DailyBadge { label = dailyText });
        var iconBack = Ui.Panel(bar, "BusinessIconBack", Ui.Center, Ui.Center, new Vector2(8, 0), new Vector2(92, 92), new Color(1, 1, 1, 0.18f), 1f).Owner;
        var icon = Ui.Picture(iconBack, "BusinessIcon", Ui.Sprite("BusinessIcon/Sunny"), Ui.Center, Ui.Center, Vector2.Zero, new Vector2(80, 80));
        r.Controller.businessIcon = icon;

        // The offset of 142 is the bar's height of 132 plus a gap of 10.
        var toast = Ui.Panel(hud, "SaveToast", Ui.TopRight, Ui.TopRight, new Vector2(-16, -142), new Vector2(200, 48), Palette.Navy, 1f);
        toast.RaycastTarget = false;
        Ui.FillLabel(toast.Owner, "Text", "", 22, Palette.White, TextAnchor.MiddleCenter, 4, bold: true);
        r.Controller.saveToast = toast.Owner.AddComponent<Toast>();
    }

    private static void BuildPanels(GameSceneRefs r)
    {
        var panels = Ui.Canvas(r.Scene, "Panels", 20);
        r.Panels = panels;
        var c = r.Controller;

        // A tap anywhere goes to the machine's running message or wait step; it lies above every panel.
        var tapCanvas = Ui.Canvas(r.Scene, "TapCanvas", 30);
        var tap = Ui.StretchNode(tapCanvas, "TapArea");
        tap.AddComponent(new Image { Color = Palette.HitOnly });
        tap.AddComponent(new Button { OnClick = () => r.Machine.Tap() });
        // Starts hidden because, while active, it covers the buttons of the panels beneath. A
        // state shows it for its wait and hides it again, as SJobResult does around WaitTap.
        tap.SetActive(false);
        r.TapArea = tap;

        var message = Ui.Card(panels, "GeneralMessage", Ui.Bottom, Ui.Bottom, new Vector2(0, 40), new Vector2(680, 220)).Owner;
        // ShowMessage looks this label up by the name "Text" and skips the write when it finds
        // none, so a rename would lose the message without an error.
        var messageText = Ui.FillLabel(message, "Text", "", 28, Palette.Ink, TextAnchor.MiddleCenter, 20, bold: true);
        r.MessageReveal = messageText.Owner.AddComponent<TextReveal>();
        Ui.Label(message, "TapHint", "タップで次へ ▼", 20, Palette.Muted, TextAnchor.LowerRight, Ui.BottomRight, Ui.BottomRight, new Vector2(-18, 10), new Vector2(260, 30));
        message.SetActive(false);
        r.GeneralMessage = message;

        var summary = Ui.Card(panels, "WeekSummary", Ui.Center, Ui.Center, new Vector2(0, 0), new Vector2(640, 380)).Owner;
        Ui.Label(summary, "Title", "今週の結果", 34, Palette.Primary, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -20), new Vector2(600, 50), bold: true);
        var summaryText = Ui.Label(summary, "AdvanceTurnMessage", "", 29, Palette.Ink, TextAnchor.MiddleCenter, Ui.Center, Ui.Center, new Vector2(0, -14), new Vector2(590, 250));
        r.SummaryReveal = summaryText.Owner.AddComponent<TextReveal>();
        // The controller gets the text to write, while the refs keep the reveal on the same object
        // for the graph.
        c.advanceTurnMessage = summaryText;
        Ui.Label(summary, "TapHint", "タップで次へ ▼", 20, Palette.Muted, TextAnchor.LowerRight, Ui.BottomRight, Ui.BottomRight, new Vector2(-18, 10), new Vector2(260, 30));
        summary.SetActive(false);
        r.WeekSummary = summary;

        var eventPanel = BuildEventPanel(panels, "EventPanel");
        r.EventReveal = eventPanel.Reveal;
        r.EventPanel = eventPanel.Root;
        WireEventController(r.Scene, eventPanel);

        var revival = Ui.Card(panels, "RevivalPanel", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(640, 320)).Owner;
        var revivalText = Ui.FillLabel(revival, "RevivalMessage", "", 32, Palette.Danger, TextAnchor.MiddleCenter, 30, bold: true);
        r.RevivalReveal = revivalText.Owner.AddComponent<TextReveal>();
        c.revivalMessageText = revivalText;
        revival.SetActive(false);
        r.RevivalPanel = revival;

        // The out arguments write directly into the controller's members, which must stay fields:
        // C# does not allow a property there.
        r.ClearPanel = EndPanel(r, "ClearPanel", "ゲームクリア！", Palette.Accent, out c.gameClearMessageText, out c.gameClearReport);
        r.OverPanel = EndPanel(r, "OverPanel", "ゲームオーバー", Palette.Danger, out c.gameOverMessageText, out c.gameOverReport);
    }

    /// <summary>
    /// Both endings share this layout and differ in name, heading and accent. Message and report
    /// start empty and go back to the caller, to be filled when the game ends.
    /// </summary>
    private static SceneObject EndPanel(GameSceneRefs r, string name, string heading, Color accent, out Text? message, out Text? report)
    {
        var panel = Ui.StretchNode(r.Panels, name);
        Ui.Dimmer(panel);
        // The parts are stacked by hand in the 1120-high card: heading 14 to 124, message 132 to
        // 232, sheet 240 to 670, chart 684 to 974, buttons from 1120 - 30 - 96 = 994. Making one
        // taller means moving those below it.
        var card = Ui.Card(panel, "Card", Ui.Center, Ui.Center, new Vector2(0, -10), new Vector2(660, 1120)).Owner;
        var band = Ui.Panel(card, "Heading", Ui.Top, Ui.Top, new Vector2(0, -14), new Vector2(632, 110), accent, 0.3f).Owner;
        Ui.FillLabel(band, "HeadingText", heading, 52, Palette.White, TextAnchor.MiddleCenter, 6, bold: true);
        message = Ui.Label(card, "Message", "", 30, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -132), new Vector2(600, 100), bold: true);
        var sheet = Ui.Panel(card, "Sheet", Ui.Top, Ui.Top, new Vector2(0, -240), new Vector2(560, 430), Color.FromBytes(0xF1, 0xF3, 0xFA), 0.08f).Owner;
        report = Ui.Label(sheet, "Report", "", 30, Palette.Ink, TextAnchor.UpperLeft, Ui.Top, Ui.Top, new Vector2(20, -16), new Vector2(480, 404));
        BuildYearChart(card, new Vector2(0, -684), new Vector2(600, 290));
        // Centres at -150 and 150 with a width of 280 leave 20 between the two buttons.
        var toTitle = Ui.Button(card, "ToTitleButton", "タイトルへ", accent, Ui.Bottom, Ui.Bottom, new Vector2(-150, 30), new Vector2(280, 96), () => r.Controller.LoadTitleScene()).Owner;
        var share = ShareButtonAt(card, new Vector2(150, 30), new Vector2(280, 96), toTitle);
        // The notice hangs on the panel, not the card, so it is hidden together with the whole
        // ending.
        share.notice = ShareNotice(panel);
        panel.SetActive(false);
        return panel;
    }
}
