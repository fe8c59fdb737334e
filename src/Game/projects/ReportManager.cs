using Engine;
using Game.Library;
using Game.MasterData;
using Game.Rules;

namespace Game;

/// <summary>The monthly report: projects completed since the last report, the payroll and the quarter's goal.
/// Closing it empties the record's list of completed projects to report.</summary>
public sealed class ReportManager : Component
{
    public Text? goalProjectProgressInfoText;
    public Text? allCharacterInfoText;
    public Text? allProjectInfoText;
    public SceneObject? projectListContent;
    public SceneObject? projectTemplate;
    public List<SceneObject> projectObjectList = new();
    public int displayProjectMoneySum;
    public List<int> reportProjectIdList = new();
    public FlowMachine? gameCtrlFsm;
    /// <summary>Shown when no project was completed.</summary>
    public SceneObject? emptyObject;
    /// <summary>The month's net: the reported projects' money minus the payroll.</summary>
    public Text? netText;
    /// <summary>Which project the quarter's goal is, and what it pays.</summary>
    public Text? goalNameText;
    /// <summary>Shown when the cash would not cover next month's salaries.</summary>
    public Text? moneyWarningText;
    /// <summary>The heading, which says the month the report covers, and the month's every change of cash.</summary>
    public Text? titleText;
    public Text? cashLinesText;
    public const string Title = "月次レポート";

    public override void Awake() =>
        gameCtrlFsm = Owner.Scene?.FindAny(ScreenParts.GameControllerName)?.GetComponent<FlowMachine>();

    public static string GoalText(bool completed) => completed ? "達成" : "未達成";

    public static string PayrollText(int payroll, int employees) =>
        "給料 " + CommonLibrary.FormatMoney(payroll) + "(" + employees + "人)";

    /// <summary>"+120万円" or "-80万円": income less salaries.</summary>
    public static string NetText(int income, int payroll)
    {
        int net = income - payroll;
        return (net > 0 ? "+" : "") + CommonLibrary.FormatMoney(net);
    }

    /// <summary>The goal project by town and name, and its bonus.</summary>
    public static string GoalNameText(int goalProjectId)
    {
        var project = ProjectMaster.Load().GetProjectById(goalProjectId);
        if (project == null) return "";
        var town = TownMaster.Load().GetTown(project.townId);
        return GoalProjectManager.InTown(town?.displayName ?? "", project.displayName) + "\n達成でボーナス " + CommonLibrary.FormatMoney(SystemSettings.GoalProjectMoney);
    }

    /// <summary>The warning when the cash does not cover a month's salaries, or "".</summary>
    public static string MoneyWarning(int money, int payroll) =>
        money < payroll ? "※ 所持金が来月の給料(" + CommonLibrary.FormatMoney(payroll) + ")に足りません" : "";

    public static int Payroll() => PlayData.Company.Payroll();

    /// <summary>The month a report shown in <paramref name="month"/> covers: the one that just ended.</summary>
    public static int CoveredMonth(int month) => month == 1 ? 12 : month - 1;

    public static string TitleText(int month) => Title + "　" + CoveredMonth(month) + "月";

    public static string TotalText(int projects, int money) => "全" + projects + "プロジェクト " + CommonLibrary.FormatMoney(money);

    /// <summary>The event that closing the report sends in that (new) month: the goal screen at a quarter's start.</summary>
    public static string CloseEvent(int month) => Week.IsQuarterMonth(month) ? FlowEvents.GoQuarterReport : FlowEvents.Confirm;

    public void ReloadProjectList()
    {
        reportProjectIdList = GameData.reportProjectIdList;
        displayProjectMoneySum = 0;
        var master = ProjectMaster.Load();
        int listed = 0;
        foreach (var id in reportProjectIdList)
        {
            var project = master.GetProjectById(id);
            if (project == null) continue;
            displayProjectMoneySum += project.money;
            listed++;
            if (projectTemplate == null || projectListContent == null) continue;
            var row = projectTemplate.Instantiate(projectListContent);
            projectObjectList.Add(row);
            var info = ScreenParts.TextOf(row, "ProjectInfo");
            if (info != null) info.Content = project.displayName + " " + CommonLibrary.FormatMoney(project.money);
        }
        int payroll = Payroll();
        if (goalProjectProgressInfoText != null)
        {
            goalProjectProgressInfoText.Content = GoalText(GameData.isCompletedGoalProject);
            goalProjectProgressInfoText.Color = GameData.isCompletedGoalProject ? Palette.Ok : Palette.Danger;
        }
        if (allCharacterInfoText != null) allCharacterInfoText.Content = PayrollText(payroll, PlayData.characterList.Count);
        if (allProjectInfoText != null) allProjectInfoText.Content = TotalText(reportProjectIdList.Count, displayProjectMoneySum);
        if (netText != null)
        {
            netText.Content = NetText(displayProjectMoneySum, payroll);
            netText.Color = displayProjectMoneySum >= payroll ? Palette.Ok : Palette.Danger;
        }
        if (goalNameText != null) goalNameText.Content = GoalNameText(GameData.goalProjectId);
        if (titleText != null) titleText.Content = TitleText(PlayData.Company.month);
        if (cashLinesText != null)
            cashLinesText.Content = (MonthCash.Partial ? "（つづきから：それより前の分は含みません）\n" : "") + MonthCash.Text(PlayData.money);
        if (moneyWarningText != null)
        {
            moneyWarningText.Content = MoneyWarning(PlayData.money, payroll);
            moneyWarningText.Owner.SetActive(moneyWarningText.Content.Length > 0);
        }
        emptyObject?.SetActive(listed == 0);
        ScreenParts.ScrollToTop(projectListContent);
    }

    public void QuitReport()
    {
        ResetProjectList();
        var machine = gameCtrlFsm;
        if (machine == null) return;
        var c = PlayData.Company;
        // Once the year is over there is no quarter left to aim at: the goal screen is skipped.
        machine.SendEvent(c.IsYearOver() ? FlowEvents.Confirm : CloseEvent(c.month));
    }

    public void ResetProjectList()
    {
        ScreenParts.DestroyAll(projectObjectList, o => o);
        ResetReportProjectList();
    }

    public void ResetReportProjectList()
    {
        PlayData.Company.CloseMonthlyReport();
        // The next report counts from here.
        MonthCash.Begin(PlayData.money, partial: false);
    }
}
