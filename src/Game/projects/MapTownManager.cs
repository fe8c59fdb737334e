using Engine;

namespace Game;

/// <summary>The map's town view: the projects of a town square tapped on the map, with what they need and
/// whether the company could take them now. Nothing is staffed from here.</summary>
public sealed class MapTownManager : Component
{
    public SceneObject? projectListContent;
    public SceneObject? projectTemplate;
    public GameController? gameCtrl;
    public FlowMachine? gameCtrlFsm;
    public MapManager? mapManager;
    public List<ProjectObject> projectObjectList = new();
    public bool tutorial;
    /// <summary>The screen's heading: the town's name.</summary>
    public Text? townNameText;

    public override void Awake()
    {
        tutorial = FlowMachine.Globals.GetBool(FlowVars.Tutorial);
        var controller = ScreenParts.FindController(Owner.Scene, tutorial);
        gameCtrl = controller?.GetComponent<GameController>();
        gameCtrlFsm = controller?.GetComponent<FlowMachine>();
        mapManager ??= Owner.Scene?.FindAny("MapManager")?.GetComponent<MapManager>();
    }

    /// <summary>Where the picked square comes from when not the map inspection's own choice.</summary>
    public Func<SquareObject?>? selectedSquare;

    private SquareObject? SelectedSquare => selectedSquare != null ? selectedSquare() : mapManager?.SelectedSquareObject;

    public void InitProjectList()
    {
        var town = SelectedSquare?.GetComponent<TownObject>();
        if (townNameText != null) townNameText.Content = town?.Town?.displayName ?? "";
        if (town != null && projectTemplate != null && projectListContent != null)
        {
            foreach (var project in town.ProjectArray)
            {
                var row = projectTemplate.Instantiate(projectListContent);
                // Named by project, so a script or a test can point at one row.
                row.Name = projectTemplate.Name + project.id;
                var po = row.GetComponent<ProjectObject>();
                if (po == null) { row.Destroy(); continue; }
                po.gameCtrlFsm = gameCtrlFsm;
                po.InitMapProjectInfo(project);
                projectObjectList.Add(po);
            }
        }
        ScreenParts.ScrollToTop(projectListContent);
    }

    public void Reset()
    {
        ResetAsign();
        ResetProjectList();
    }

    public void ResetAsign()
    {
        foreach (var po in projectObjectList) po.DestroyAsignCharacterObject();
    }

    public void ResetProjectList() => ScreenParts.DestroyAll(projectObjectList, po => po.Owner);
}
