using System.Numerics;
using Engine;

namespace Game;

/// <summary>The monthly report and its steps.</summary>
public static partial class SceneBuilders
{
    private static void BuildReportScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        s.Report = ScreenFrame(r.Panels, "ReportScreen", ReportManager.Title, "", Palette.Accent, out var card);
        float top = HeaderBottom("") + 16;
        Ui.Label(card, "CompletedLabel", "完了したプロジェクト", 28, Palette.Muted, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(34, -top), new Vector2(600, 40), bold: true);
        // The list is shorter than it could be: the month's account of the cash needs the room below.
        const float cut = 150;
        var list = Ui.ScrollList(card, "ProjectList", Ui.Top, Ui.Top, new Vector2(0, -top - 46), new Vector2(listWidth, 330 - cut), 8);
        var empty = EmptyLabel(card, "完了したプロジェクトはありません", -top - 80);
        top -= cut;
        var total = Ui.Label(card, "AllProjectInfo", "", 32, Palette.Ink, TextAnchor.MiddleRight, Ui.Top, Ui.Top, new Vector2(0, -top - 386), new Vector2(620, 50), bold: true);
        total.Wrap = false;
        Ui.Panel(card, "Divider", Ui.Top, Ui.Top, new Vector2(0, -top - 446), new Vector2(620, 3), Palette.PaperEdge, 0f);

        var pay = Ui.Panel(card, "PayrollBox", Ui.Top, Ui.Top, new Vector2(0, -top - 462), new Vector2(620, 80), Palette.Chip, 0.3f).Owner;
        Ui.Label(pay, "Caption", "今月の人件費", 24, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(24, 0), new Vector2(200, 40), bold: true).Wrap = false;
        var payroll = Ui.Label(pay, "AllCharacterInfo", "", 32, Palette.Ink, TextAnchor.MiddleRight, Ui.Right, Ui.Right, new Vector2(-24, 0), new Vector2(380, 60), bold: true);
        payroll.Wrap = false;
        var netBox = Ui.Panel(card, "NetBox", Ui.Top, Ui.Top, new Vector2(0, -top - 552), new Vector2(620, 80), Palette.Chip, 0.3f).Owner;
        Ui.Label(netBox, "Caption", "今月の収支（報酬−給料）", 24, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(24, 0), new Vector2(330, 40), bold: true).Wrap = false;
        var net = Ui.Label(netBox, "NetInfo", "", 34, Palette.Ink, TextAnchor.MiddleRight, Ui.Right, Ui.Right, new Vector2(-24, 0), new Vector2(260, 60), bold: true);
        net.Wrap = false;
        var goalBox = Ui.Panel(card, "GoalBox", Ui.Top, Ui.Top, new Vector2(0, -top - 642), new Vector2(620, 150), Palette.Chip, 0.3f).Owner;
        var star = Ui.Picture(goalBox, "Star", Ui.Sprite("UI/Goal"), Ui.TopLeft, Ui.TopLeft, new Vector2(18, -12), new Vector2(52, 52));
        if (star.Sprite == null) { star.Color = Palette.Accent; star.Roundness = 1f; }
        Ui.Label(goalBox, "Caption", "今四半期の目標", 24, Palette.Muted, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(82, -18), new Vector2(260, 40), bold: true).Wrap = false;
        var goal = Ui.Label(goalBox, "GoalProjectProgressInfo", "", 36, Palette.Danger, TextAnchor.MiddleRight, Ui.TopRight, Ui.TopRight, new Vector2(-24, -10), new Vector2(200, 56), bold: true);
        goal.Wrap = false;
        var goalName = Ui.Label(goalBox, "GoalProjectName", "", 24, Palette.Ink, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -70), new Vector2(572, 74), bold: true);
        var cashBox = Ui.Panel(card, "CashBox", Ui.Top, Ui.Top, new Vector2(0, -top - 802), new Vector2(620, 170), Palette.Chip, 0.2f).Owner;
        Ui.Label(cashBox, "Caption", "お金の動き", 22, Palette.Muted, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -8), new Vector2(200, 30), bold: true).Wrap = false;
        var cashLines = Ui.Label(cashBox, "CashLines", "", 21, Palette.Ink, TextAnchor.UpperRight, Ui.TopRight, Ui.TopRight, new Vector2(-24, -8), new Vector2(400, 156), bold: true);
        var warning = Ui.Label(card, "MoneyWarning", "", 26, Palette.Danger, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -top - 980), new Vector2(620, 40), bold: true);
        warning.Owner.SetActive(false);

        var row = Ui.Node(templates, "ReportProjectRow", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(-20, 64));
        row.AddComponent(new Image { Color = Palette.Row, Roundness = 0.3f, BorderColor = Palette.PaperEdge, BorderWidth = 2, RaycastTarget = false });
        Ui.Panel(row, "Dot", Ui.Left, Ui.Left, new Vector2(18, 0), new Vector2(16, 16), Palette.Ok, 1f).RaycastTarget = false;
        Ui.Label(row, "ProjectInfo", "", 26, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(46, 0), new Vector2(580, 56), bold: true).Wrap = false;

        var m = s.ReportManager;
        m.goalProjectProgressInfoText = goal;
        m.allCharacterInfoText = payroll;
        m.allProjectInfoText = total;
        m.projectListContent = list.Content;
        m.projectTemplate = row;
        m.emptyObject = empty.Owner;
        m.netText = net;
        m.goalNameText = goalName;
        m.moneyWarningText = warning;
        m.cashLinesText = cashLines;
        m.titleText = card.Find("Header")?.Find("Title")?.GetComponent<Text>();
        FooterButton(card, "ReportCloseButton", "閉じる", Palette.Accent, () => m.QuitReport(), 0, 320);
    }

    /// <summary>The monthly report; at a quarter's start the goal screen follows.</summary>
    private static void DefineMonthlyReport(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        var m = r.Machine;
        m.State(SMonthlyReport)
            .Show(s.Report)
            .Do(s.ReportManager.ReloadProjectList)
            .On(FlowEvents.GoQuarterReport, SMonthlyToQuarter)
            .On(FlowEvents.Confirm, SMonthlyReportLeave);
        m.State(SMonthlyReportLeave)
            .Hide(s.Report)
            .Then(SEvent);
        m.State(SMonthlyToQuarter)
            .Hide(s.Report)
            .Then(SQuarterReport);
    }
}
