using Engine;
using Game.Rules;

namespace Game;

/// <summary>The hiring screen of an Employ square: a fresh set of candidates, any number of whom can be hired.</summary>
public sealed class EmployManager : Component
{
    public SceneObject? employeeListContent;
    public SceneObject? employeeTemplate;
    public List<Character> employeeList = new();
    public List<SceneObject> employeeObjectList = new();
    public bool tutorial;
    public FlowMachine? gameCtrlFsm;
    /// <summary>Shown when every candidate was hired.</summary>
    public SceneObject? emptyObject;

    /// <summary>The draws of a candidate set: job, and the chance in percent that the draw makes a candidate.</summary>
    public static (string Job, int Chance)[] CandidateTable => Hiring.CandidateTable;

    public override void Awake()
    {
        tutorial = FlowMachine.Globals.GetBool(FlowVars.Tutorial);
        if (tutorial) gameCtrlFsm = ScreenParts.FindControllerMachine(Owner.Scene, true);
    }

    public void InitEmployList()
    {
        DecideEmployeeList();
        ReloadEmployList();
    }

    public void DecideEmployeeList()
    {
        employeeList = DrawCandidates(tutorial);
        if (!tutorial) YearLog.Candidates(employeeList);
    }

    /// <summary>A new candidate set. Every candidate takes an id of the game, hired or not.</summary>
    public static List<Character> DrawCandidates(bool tutorial) => PlayData.Company.DrawCandidates(tutorial);

    public void ReloadEmployList()
    {
        ResetEmploeeObject();
        foreach (var candidate in employeeList)
        {
            if (employeeTemplate == null || employeeListContent == null) break;
            var row = employeeTemplate.Instantiate(employeeListContent);
            employeeObjectList.Add(row);
            var image = ScreenParts.ImageOf(row, "CharacterImage");
            if (image != null) image.Sprite = candidate.job.GetJobSprite();
            var job = ScreenParts.TextOf(row, "JobInfo");
            if (job != null) job.Content = candidate.job.DisplayName;
            var info = ScreenParts.TextOf(row, "CharacterInfo");
            if (info != null) info.Content = CharacterObject.InfoText(candidate.name, candidate.job);
            var hired = candidate;
            ScreenParts.Bind(row, "EmployButton", () => Employ(hired));
        }
        emptyObject?.SetActive(employeeList.Count == 0);
        ScreenParts.ScrollToTop(employeeListContent);
    }

    /// <summary>Hires the candidate: he joins the staff at once, free for projects; the others stay on offer.</summary>
    public void Employ(Character candidate)
    {
        if (!employeeList.Contains(candidate)) return;
        PlayData.Company.Hire(candidate);
        if (!tutorial) YearLog.Hire(candidate);
        employeeList.Remove(candidate);
        ReloadEmployList();
        if (tutorial && candidate.job.DisplayName == "プログラマー") gameCtrlFsm?.SendEvent(FlowEvents.Complete);
    }

    public void ResetEmploeeObject()
    {
        ScreenParts.DestroyAll(employeeObjectList, o => o);
        employeeObjectList = new List<SceneObject>();
    }
}
