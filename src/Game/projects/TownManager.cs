using Engine;
using Game.MasterData;
using Game.Rules;

namespace Game;

/// <summary>The town screen: the projects of the town under the piece, who would go on the one tapped, and the
/// ledger entries written when the player confirms.</summary>
public sealed class TownManager : Component
{
    public SceneObject? projectListContent;
    public SceneObject? projectTemplate;
    public GameController? gameCtrl;
    public FlowMachine? gameCtrlFsm;
    public List<ProjectObject> projectObjectList = new();
    public TownObject? currentTown;
    public Project? selectedProject;
    public ProjectObject? selectedProjectObject;
    public bool tutorial;
    /// <summary>The screen's heading: the town's name and picture.</summary>
    public Text? townNameText;
    public Image? townImage;

    public Project? SelectedProject { get => selectedProject; set => selectedProject = value; }
    public ProjectObject? SelectedProjectObject { get => selectedProjectObject; set => selectedProjectObject = value; }

    public override void Awake()
    {
        tutorial = FlowMachine.Globals.GetBool(FlowVars.Tutorial);
        var controller = ScreenParts.FindController(Owner.Scene, tutorial);
        gameCtrl = controller?.GetComponent<GameController>();
        gameCtrlFsm = controller?.GetComponent<FlowMachine>();
    }

    public void InitProjectList()
    {
        ResetAsign();
        ResetProjectList();
        currentTown = gameCtrl?.player?.CurrentSquare?.GetComponent<TownObject>();
        var town = currentTown?.Town;
        if (townNameText != null) townNameText.Content = town?.displayName ?? "";
        if (townImage != null)
        {
            townImage.Sprite = town?.TownSprite;
            townImage.Color = town?.TownSprite != null ? Color.White : Palette.PaperEdge;
        }
        if (currentTown != null && projectTemplate != null && projectListContent != null)
        {
            foreach (var project in currentTown.ProjectArray)
            {
                var row = projectTemplate.Instantiate(projectListContent);
                // Named by project, so a script or a test can point at one row.
                row.Name = projectTemplate.Name + project.id;
                var po = row.GetComponent<ProjectObject>();
                if (po == null) { row.Destroy(); continue; }
                po.townManager = this;
                po.gameCtrlFsm = gameCtrlFsm;
                po.InitProjectInfo(project);
                projectObjectList.Add(po);
            }
        }
        ScreenParts.ScrollToTop(projectListContent);
    }

    /// <summary>Hides the projects that went into progress and refreshes the others.</summary>
    public void ReloadProjectList()
    {
        foreach (var po in projectObjectList)
        {
            if (po.project != null && !AsignManager.CanAsign(po.project)) po.Owner.SetActive(false);
            else po.ReloadAsignButton(tutorial);
        }
        ScreenParts.ScrollToTop(projectListContent);
    }

    public void ResetAsign()
    {
        foreach (var po in projectObjectList) po.DestroyAsignCharacterObject();
        selectedProject = null;
        selectedProjectObject = null;
    }

    public void ResetProjectList() => ScreenParts.DestroyAll(projectObjectList, po => po.Owner);

    /// <summary>Writes one ledger entry per requirement of the selected project and tells the machine.</summary>
    public void ConfirmAsign()
    {
        var row = selectedProjectObject;
        var project = selectedProject;
        var town = currentTown?.Town;
        if (row == null || project == null || town == null) return;
        PlayData.Company.ConfirmStaffing(town, project, row.AsignedCharacterList);
        if (!tutorial) YearLog.Staff(project.id);
        gameCtrlFsm?.SendEvent(FlowEvents.Confirm);
    }

    /// <summary>Pairs the chosen employees with the requirements anew, highest requirement first, each taking the
    /// least qualified chosen employee who covers it; this decides how many weeks each one serves.</summary>
    public static List<(Character Character, NecessaryCharacter Requirement)> PairForConfirm(
        IEnumerable<Character> chosen, IEnumerable<NecessaryCharacter> requirements) => Staffing.PairForConfirm(chosen, requirements);
}
