using Engine;
using Game.MasterData;

namespace Game;

/// <summary>The quarterly goal screen: the goal project, its town, whether it is done, in progress or not
/// started, and the quarter's message.</summary>
public sealed class GoalProjectManager : Component
{
    public ProjectMaster? projectMaster;
    public TownMaster? townMaster;
    public Project? project;
    public Town? town;
    public ProjectObject? projectObject;
    public Text? townText;
    public SceneObject? completedObject;
    public SceneObject? notCompletedObject;
    public SceneObject? inProgressObject;
    public Text? messageText;
    private TextReveal? messageReveal;
    /// <summary>The town's picture beside its name.</summary>
    public Image? townImage;

    public override void Awake() => messageReveal = messageText?.GetComponent<TextReveal>();

    public static string QuarterMessage(string townName, string projectName) =>
        "今四半期は" + InTown(townName, projectName) + "の案件を完了させよう!";

    /// <summary>"六本木の美術館 デジタルガイド"; a project named after its town ("豊洲 スマート物流基盤開発" in 豊洲)
    /// already says where it is, so the town is not said twice.</summary>
    public static string InTown(string townName, string projectName) =>
        townName.Length == 0 || projectName.StartsWith(townName, StringComparison.Ordinal) ? projectName : townName + "の" + projectName;

    public void DisplayProject()
    {
        projectMaster ??= Resources.Load<ProjectMaster>(ProjectMaster.ResourcePath) ?? new ProjectMaster();
        townMaster ??= Resources.Load<TownMaster>(TownMaster.ResourcePath) ?? new TownMaster();
        project = projectMaster.GetProjectById(GameData.goalProjectId);
        if (project != null) projectObject?.InitGoalProjectInfo(project);
        town = project == null ? null : townMaster.GetTown(project.townId);
        if (townText != null) townText.Content = town?.displayName ?? "";
        if (townImage != null)
        {
            townImage.Sprite = town?.TownSprite;
            townImage.Color = town?.TownSprite != null ? Color.White : Palette.PaperEdge;
        }
        completedObject?.SetActive(false);
        notCompletedObject?.SetActive(false);
        inProgressObject?.SetActive(false);
        if (GameData.isCompletedGoalProject) completedObject?.SetActive(true);
        else if (project != null && AsignManager.GetAsignByProjectId(project.id) != null) inProgressObject?.SetActive(true);
        else notCompletedObject?.SetActive(true);
    }

    public void DisplayQuater()
    {
        DisplayProject();
        if (messageText != null) messageText.Content = QuarterMessage(town?.displayName ?? "", project?.displayName ?? "");
        messageReveal ??= messageText?.GetComponent<TextReveal>();
        messageReveal?.Play();
    }
}
