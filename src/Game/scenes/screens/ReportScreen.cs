using System.Numerics;
using Engine;

namespace Game;

/// <summary>The monthly report as one screen: its layout, its objects and its flow states. It lists the projects
/// completed since the last report, the month's payroll and net, and the quarter's goal; closing it empties the
/// list and, at a quarter's start, leads to the goal screen.</summary>
public sealed class ReportScreen
{
    /// <summary>The screen's root, shown and hidden by its states.</summary>
    public SceneObject Root { get; }
    public ReportManager Manager { get; }
    public Text CompletedLabel { get; }
    public ScrollView ProjectList { get; }
    public Text EmptyLabel { get; }
    public Text Total { get; }
    public Text Payroll { get; }
    public Text Net { get; }
    public Text GoalVerdict { get; }
    public Text GoalName { get; }
    public Text MoneyWarning { get; }
    public Text CashLines { get; }
    public SceneObject RowTemplate { get; }

    /// <summary>A box of the report's lower half: a caption on the left and its figure on the right.</summary>
    private const float boxWidth = 620;
    private const float boxHeight = 80;
    private const float boxPadding = 24;

    public ReportScreen(SceneObject panels, SceneObject templates, ReportManager manager)
    {
        Manager = manager;
        Root = SceneBuilders.ScreenFrame(panels, "ReportScreen", ReportManager.Title, "", Palette.Accent, out var card);
        var stack = new TopStack(SceneBuilders.HeaderBottom("") + 16);
        CompletedLabel = Ui.Label(card, "CompletedLabel", "完了したプロジェクト", TextStyles.Section, Palette.Muted, TextAnchor.MiddleLeft,
            Ui.TopLeft, Ui.TopLeft, stack.Next(40, 6, x: 34), new Vector2(600, 40));
        // The list is shorter than it could be: the month's account of the cash needs the room below.
        const float listHeight = 180;
        var listAt = stack.Next(listHeight, 10);
        ProjectList = Ui.ScrollList(card, "ProjectList", Ui.Top, Ui.Top, listAt, new Vector2(Metrics.ListWidth, listHeight), 8);
        // With nothing completed, a line stands in the list's place, a little below its top.
        EmptyLabel = SceneBuilders.EmptyLabel(card, "完了したプロジェクトはありません", listAt.Y - 34);
        Total = Ui.Label(card, "AllProjectInfo", "", TextStyles.Heading, Palette.Ink, TextAnchor.MiddleRight, Ui.Top, Ui.Top, stack.Next(50, 10), new Vector2(boxWidth, 50));
        Total.Wrap = false;
        Ui.Panel(card, "Divider", Ui.Top, Ui.Top, stack.Next(3, 13), new Vector2(boxWidth, 3), Palette.PaperEdge, 0f);

        var pay = Box(card, "PayrollBox", stack.Next(boxHeight, 10), boxHeight, "今月の人件費", 200);
        Payroll = Figure(pay, "AllCharacterInfo", TextStyles.Heading, 380);
        var netBox = Box(card, "NetBox", stack.Next(boxHeight, 10), boxHeight, "今月の収支（報酬−給料）", 330);
        Net = Figure(netBox, "NetInfo", TextStyles.Figure, 260);

        var goalBox = Box(card, "GoalBox", stack.Next(150, 12), 150, null, 0);
        var star = Ui.Picture(goalBox, "Star", Ui.Sprite("UI/Goal"), Ui.TopLeft, Ui.TopLeft, new Vector2(18, -12), new Vector2(52, 52));
        if (star.Sprite == null) { star.Color = Palette.Accent; star.Roundness = 1f; }
        Ui.Label(goalBox, "Caption", "今四半期の目標", TextStyles.Label, Palette.Muted, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft,
            new Vector2(82, -18), new Vector2(260, 40)).Wrap = false;
        GoalVerdict = Ui.Label(goalBox, "GoalProjectProgressInfo", "", TextStyles.Verdict, Palette.Danger, TextAnchor.MiddleRight, Ui.TopRight, Ui.TopRight,
            new Vector2(-boxPadding, -10), new Vector2(200, 56));
        GoalVerdict.Wrap = false;
        GoalName = Ui.Label(goalBox, "GoalProjectName", "", TextStyles.Label, Palette.Ink, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft,
            new Vector2(boxPadding, -70), new Vector2(boxWidth - 2 * boxPadding, 74));
        // Every change of the month's cash, line by line, and the total.
        var cashBox = Ui.Panel(card, "CashBox", Ui.Top, Ui.Top, stack.Next(170, 12), new Vector2(boxWidth, 170), Palette.Chip, 0.2f).Owner;
        Ui.Label(cashBox, "Caption", "お金の動き", 22, Palette.Muted, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(boxPadding, -8), new Vector2(200, 30), bold: true).Wrap = false;
        CashLines = Ui.Label(cashBox, "CashLines", "", 21, Palette.Ink, TextAnchor.UpperRight, Ui.TopRight, Ui.TopRight, new Vector2(-boxPadding, -8), new Vector2(400, 156), bold: true);
        MoneyWarning = Ui.Label(card, "MoneyWarning", "", TextStyles.Row, Palette.Danger, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, stack.Next(40, 0), new Vector2(boxWidth, 40));
        MoneyWarning.Owner.SetActive(false);

        RowTemplate = Ui.Node(templates, "ReportProjectRow", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(-20, 64));
        RowTemplate.AddComponent(new Image { Color = Palette.Row, Roundness = 0.3f, BorderColor = Palette.PaperEdge, BorderWidth = 2, RaycastTarget = false });
        Ui.Panel(RowTemplate, "Dot", Ui.Left, Ui.Left, new Vector2(18, 0), new Vector2(16, 16), Palette.Ok, 1f).RaycastTarget = false;
        Ui.Label(RowTemplate, "ProjectInfo", "", TextStyles.Row, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(46, 0), new Vector2(580, 56)).Wrap = false;

        manager.goalProjectProgressInfoText = GoalVerdict;
        manager.allCharacterInfoText = Payroll;
        manager.allProjectInfoText = Total;
        manager.projectListContent = ProjectList.Content;
        manager.projectTemplate = RowTemplate;
        manager.emptyObject = EmptyLabel.Owner;
        manager.netText = Net;
        manager.goalNameText = GoalName;
        manager.moneyWarningText = MoneyWarning;
        manager.cashLinesText = CashLines;
        manager.titleText = card.Find("Header")?.Find("Title")?.GetComponent<Text>();
        SceneBuilders.FooterButton(card, "ReportCloseButton", "閉じる", Palette.Accent, manager.QuitReport, 0, 320);
    }

    /// <summary>The report's states: shown with its rows built; closed to the turn's event, or at a quarter's start
    /// to the goal screen.</summary>
    public void DefineStates(FlowMachine m)
    {
        m.State(SceneBuilders.SMonthlyReport)
            .Show(Root)
            .Do(Manager.ReloadProjectList)
            .On(FlowEvents.GoQuarterReport, SceneBuilders.SMonthlyToQuarter)
            .On(FlowEvents.Confirm, SceneBuilders.SMonthlyReportLeave);
        m.State(SceneBuilders.SMonthlyReportLeave)
            .Hide(Root)
            .Then(SceneBuilders.SEvent);
        m.State(SceneBuilders.SMonthlyToQuarter)
            .Hide(Root)
            .Then(SceneBuilders.SQuarterReport);
    }

    private static SceneObject Box(SceneObject card, string name, Vector2 at, float height, string? caption, float captionWidth)
    {
        var box = Ui.Panel(card, name, Ui.Top, Ui.Top, at, new Vector2(boxWidth, height), Palette.Chip, 0.3f).Owner;
        if (caption != null)
            Ui.Label(box, "Caption", caption, TextStyles.Label, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left,
                new Vector2(boxPadding, 0), new Vector2(captionWidth, 40)).Wrap = false;
        return box;
    }

    private static Text Figure(SceneObject box, string name, TextStyle style, float width)
    {
        var text = Ui.Label(box, name, "", style, Palette.Ink, TextAnchor.MiddleRight, Ui.Right, Ui.Right, new Vector2(-boxPadding, 0), new Vector2(width, 60));
        text.Wrap = false;
        return text;
    }
}
