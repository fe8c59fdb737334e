using Engine;
using Game.Library;
using Game.MasterData;

namespace Game;

/// <summary>What the screens tell besides their own lists: who serves how many weeks, that a project was taken,
/// what the salaries come to after a hire, and what a job square really raised.</summary>
public static partial class SceneBuilders
{
    /// <summary>On the confirmation card: each person's weeks (paired as the confirmation will pair them) and
    /// whether the project is the quarter's goal.</summary>
    private static void ShowConfirmDetails(ScreenSet s)
    {
        var project = s.TownManager.SelectedProject;
        var row = s.TownManager.SelectedProjectObject;
        s.AsignGoalBadge.SetActive(project != null && project.id == GameData.goalProjectId);
        if (project == null || row == null) return;
        var pairs = TownManager.PairForConfirm(row.AsignedCharacterList, project.necessaryCharacterArray);
        for (int i = 0; i < row.asignedCharacterObjectList.Count && i < row.AsignedCharacterList.Count; i++)
        {
            var who = row.AsignedCharacterList[i];
            var pair = pairs.FirstOrDefault(p => p.Character == who);
            var weeks = row.asignedCharacterObjectList[i].Find("Weeks/Text")?.GetComponent<Text>();
            if (weeks != null) weeks.Content = pair.Requirement == null ? "" : pair.Requirement.term + "週間";
        }
    }

    /// <summary>The note after 決定: the project, who went for how long, and the goal when it is one.</summary>
    public static string AsignDoneText(Project project, IEnumerable<(string Who, int Weeks)> staff, bool goal)
    {
        var text = project.displayName + "を受注しました！\n" + string.Join("・", staff.Select(x => x.Who + " " + x.Weeks + "週間"));
        return goal ? text + "\n★ 今四半期の目標です" : text;
    }

    private static void ShowAsignDone(ScreenSet s)
    {
        var project = s.TownManager.SelectedProject;
        if (project == null) return;
        var staff = AsignManager.AsignList.Where(a => a.Project.id == project.id).Select(a => (a.Character.TitleName, a.Term));
        s.AsignToast.Show(AsignDoneText(project, staff, project.id == GameData.goalProjectId));
    }

    /// <summary>A line in the general message box, revealed as the arrival lines are.</summary>
    private static void ShowMessage(GameSceneRefs r, string text)
    {
        var box = r.GeneralMessage.Find("Text")?.GetComponent<Text>();
        if (box != null) box.Content = text;
        r.MessageReveal?.Play();
    }

    /// <summary>The hiring screen's salary lines: the month's salaries now, and after each candidate's hire.</summary>
    private static void ShowEmployPayroll(ScreenSet s)
    {
        int payroll = ReportManager.Payroll();
        s.EmployPayroll.Content = "今の給料 月" + CommonLibrary.FormatMoney(payroll) + "（" + PlayData.characterList.Count + "人）";
        var m = s.EmployManager;
        for (int i = 0; i < m.employeeObjectList.Count && i < m.employeeList.Count; i++)
        {
            var after = m.employeeObjectList[i].Find("PayrollAfter")?.GetComponent<Text>();
            if (after != null) after.Content = "採用後の給料 月" + CommonLibrary.FormatMoney(payroll + m.employeeList[i].job.Salary);
        }
    }

    /// <summary>What a job square's level-up did, job by job: who rose to which level, who was already at the
    /// top, or that the company has nobody of that job.</summary>
    public static string JobOutcomeText(IEnumerable<string> jobs, IReadOnlyList<(Character Who, int Before)> staff)
    {
        var lines = new List<string>();
        foreach (var job in jobs)
        {
            string name = JobObject.JobDisplayName(job);
            var ofJob = staff.Where(x => x.Who.jobTypeName == job).ToList();
            if (ofJob.Count == 0) { lines.Add(name + "がいないので、誰も上がりませんでした。"); continue; }
            var rose = ofJob.Where(x => x.Who.job.Level > x.Before).Select(x => x.Who.TitleName + "がLv" + x.Who.job.Level).ToList();
            var top = ofJob.Where(x => x.Who.job.Level <= x.Before).Select(x => x.Who.TitleName).ToList();
            var line = rose.Count > 0 ? string.Join("、", rose) + "に上がりました！" : "";
            if (top.Count > 0) line += string.Join("、", top) + "はもう最高レベルです。";
            lines.Add(line);
        }
        return string.Join("\n", lines);
    }
}

/// <summary>Runs a job square's level-up and keeps what it did, for the line shown after it.</summary>
public sealed class JobOutcome
{
    public string Text { get; private set; } = "";
    public bool AnyoneRose { get; private set; }

    public void Run(GameController c)
    {
        var square = c.player?.CurrentSquare;
        var jobs = square?.GetComponent<JobObject>()?.jobNameArray ?? Array.Empty<string>();
        var before = PlayData.characterList.Select(x => (x, x.job.Level)).ToList();
        bool forNobody = GameController.IsJobSquareForNobody(square);
        c.CurrentJobEvent();
        AnyoneRose = before.Any(b => b.x.job.Level > b.Item2);
        Text = SceneBuilders.JobOutcomeText(jobs, before);
        // The square's own lines were not shown: they open the one page.
        if (forNobody && square != null) Text = string.Join("\n", square.Messages) + "\n" + Text;
    }
}

/// <summary>Runs a refresh after every frame while its screen is shown (lines that follow a list rebuilt by taps).</summary>
public sealed class ScreenRefresh : Component
{
    public Action? Refresh { get; set; }
    public override void LateUpdate(float dt) => Refresh?.Invoke();
}
