using Engine;
using Game.Library;
using Game.MasterData;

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

    public override void Awake() =>
        gameCtrlFsm = Owner.Scene?.FindAny(ScreenParts.GameControllerName)?.GetComponent<FlowMachine>();

    public static string GoalText(bool completed) => completed ? "達成" : "未達成";

    public static string PayrollText(int payroll, int employees) =>
        "給料 " + CommonLibrary.FormatMoney(payroll) + "(" + employees + "人)";

    public static string TotalText(int projects, int money) => "全" + projects + "プロジェクト " + CommonLibrary.FormatMoney(money);

    /// <summary>The event that closing the report sends in that (new) month: the goal screen at a quarter's start.</summary>
    public static string CloseEvent(int month) => month % 3 == 1 ? "GO_QUARTER_REPORT" : "CONFIRM";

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
        int payroll = 0;
        foreach (var c in PlayData.characterList) payroll += c.job.Salary;
        if (goalProjectProgressInfoText != null)
        {
            goalProjectProgressInfoText.Content = GoalText(GameData.isCompletedGoalProject);
            goalProjectProgressInfoText.Color = GameData.isCompletedGoalProject ? Palette.Ok : Palette.Danger;
        }
        if (allCharacterInfoText != null) allCharacterInfoText.Content = PayrollText(payroll, PlayData.characterList.Count);
        if (allProjectInfoText != null) allProjectInfoText.Content = TotalText(reportProjectIdList.Count, displayProjectMoneySum);
        emptyObject?.SetActive(listed == 0);
        ScreenParts.ScrollToTop(projectListContent);
    }

    public void QuitReport()
    {
        ResetProjectList();
        var machine = gameCtrlFsm;
        if (machine == null) return;
        machine.SendEvent(CloseEvent(machine.Variables.GetInt("month")));
    }

    public void ResetProjectList()
    {
        ScreenParts.DestroyAll(projectObjectList, o => o);
        ResetReportProjectList();
    }

    public void ResetReportProjectList() => GameData.reportProjectIdList.Clear();
}
