using System.Numerics;
using Engine;
using Game.Job;
using Game.Library;
using Game.MasterData;
using Game.Rules;

namespace Game;

/// <summary>One project row: the town screen's, the map's town view's and the goal screen's. It shows the
/// project, its staffing requirements with a mark on each one nobody free can cover, and, on the town screen,
/// opens the list of who would go.</summary>
public sealed class ProjectObject : Component
{
    public TownManager? townManager;
    public SceneObject? necessaryCharacterListContent;
    public SceneObject? asignCharacterListContent;
    public SceneObject? necessaryCharacterTemplate;
    public SceneObject? asignCharacterTemplate;
    public FlowMachine? gameCtrlFsm;
    public SceneObject? disabledObject;
    public SceneObject? goalObject;
    /// <summary>The "進行中" tag: only a look, so the player sees why a row is greyed.</summary>
    public SceneObject? progressTagObject;
    public Text? info;
    public List<SceneObject> asignedCharacterObjectList = new();
    public List<Character> asignedCharacterList = new();
    public List<NecessaryCharacter> missingCharacters = new();
    public Project? project;

    public Project? Project => project;
    public List<Character> AsignedCharacterList => asignedCharacterList;

    private Text? Info => info ??= ScreenParts.TextOf(Owner, "ProjectInfo");

    // ---- the matching rule ---------------------------------------------------------------------------

    /// <summary>The candidate order: lowest level first, then lowest id, so each requirement takes the least
    /// qualified employee who covers it and leaves the stronger ones for the requirements after it.</summary>
    public static List<Character> CandidateOrder(IEnumerable<Character> people) => Staffing.CandidateOrder(people);

    /// <summary>An employee covers a requirement when his job is of exactly that kind and at least that level.</summary>
    public static bool Matches(Character c, NecessaryCharacter nc) => Staffing.Matches(c, nc);

    /// <summary>The staffing check; also refills <see cref="missingCharacters"/> with what it could not cover.</summary>
    public bool CanAsign(Project project) => PlayData.Company.CanStaff(project, missingCharacters);

    // ---- the town screen -----------------------------------------------------------------------------

    /// <summary>Fills a town-screen row.</summary>
    public void InitProjectInfo(Project project)
    {
        this.project = project;
        SetInfo(project.displayName + "\n   " + project.money + "万");
        goalObject?.SetActive(project.id == GameData.goalProjectId);
        bool ok = CanAsign(project);
        SetTap(ok ? () => DisplayAsignConfirm(project) : null);
        disabledObject?.SetActive(!ok);
        foreach (var nc in project.necessaryCharacterArray)
        {
            var row = CreateNecessaryCharacter(nc);
            var jobClass = JobClassFactory.GetJobClass(nc.jobName);
            if (jobClass != null) row?.GetComponent<CharacterObject>()?.SetJob(jobClass, nc.level);
        }
        ShowProgressTag();
        FitHeight();
    }

    /// <summary>Where "… Lv" ends in a requirement chip, and the level begins.</summary>
    public const float RequirementLvEnd = 134;

    /// <summary>Builds one requirement row: job picture, missing mark, "プログラマ Lv" and the level, the weeks.</summary>
    public SceneObject? CreateNecessaryCharacter(NecessaryCharacter nc)
    {
        if (necessaryCharacterTemplate == null || necessaryCharacterListContent == null) return null;
        var row = necessaryCharacterTemplate.Instantiate(necessaryCharacterListContent);
        var image = ScreenParts.ImageOf(row, "CharacterImage");
        if (image != null) image.Sprite = ScreenParts.JobSprite(nc.jobName);
        var missing = ScreenParts.ImageOf(row, "Missing");
        if (missing != null && !missingCharacters.Contains(nc)) missing.Color = Color.White.WithAlpha(0);
        var displayName = CommonLibrary.ConvertDisplayJobName(nc.jobName);
        var jobInfo = ScreenParts.TextOf(row, "JobInfo");
        if (jobInfo != null)
        {
            jobInfo.Content = displayName + " Lv";
            jobInfo.FitToPreferredSize();
            // Every chip ends its "… Lv" at the same place, so the levels stand in one column.
            float width = jobInfo.Owner.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
            jobInfo.Owner.LocalPosition = new Vector3(RequirementLvEnd - width / 2, -17, 0);
        }
        var levelInfo = ScreenParts.TextOf(row, "LevelInfo");
        if (levelInfo != null)
        {
            levelInfo.Content = nc.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            levelInfo.Owner.LocalPosition = new Vector3(RequirementLvEnd + 4, -15, 0);
        }
        var term = ScreenParts.TextOf(row, "TermInfo/Text");
        if (term != null) term.Content = nc.term + "週間";
        return row;
    }

    /// <summary>Refreshes availability and the missing marks after employees were taken by another project.</summary>
    public void ReloadAsignButton(bool tutorial)
    {
        bool ok = project != null && CanAsign(project);
        disabledObject?.SetActive(!ok);
        foreach (var row in ActiveRequirementRows())
        {
            var missing = ScreenParts.ImageOf(row, "Missing");
            if (missing == null) continue;
            var job = row.GetComponent<CharacterObject>()?.job;
            bool mark = job != null && missingCharacters.Any(m => m.jobName == job.GetType().Name && m.level == job.Level);
            missing.Color = Color.White.WithAlpha(mark ? 1 : 0);
        }
        // A row that lost its staff stays untappable for the rest of the visit, as one never available does.
        if (!ok || (tutorial && project?.id != GameData.goalProjectId)) SetTap(null);
        ShowProgressTag();
    }

    /// <summary>Builds the list of who would go, one employee per requirement, and tells the machine.</summary>
    public void DisplayAsignConfirm(Project project)
    {
        // The employees may have gone to another project since the row was built: then nothing opens.
        if (!CanAsign(project)) return;
        if (townManager != null) townManager.ResetAsign();
        else DestroyAsignCharacterObject();
        asignCharacterListContent ??= Owner.Find("AsignCharacterList/Content");
        foreach (var c in PlayData.Company.WhoWouldGo(project))
        {
            if (asignCharacterTemplate != null && asignCharacterListContent != null)
            {
                var row = asignCharacterTemplate.Instantiate(asignCharacterListContent);
                asignedCharacterObjectList.Add(row);
                var image = ScreenParts.ImageOf(row, "Image");
                if (image != null) image.Sprite = ScreenParts.JobSprite(c.job.GetType().Name);
                var text = ScreenParts.TextOf(row, "Text");
                if (text != null) text.Content = c.name + "\nLevel" + c.job.Level + "\n" + c.job.Salary + "万/月";
            }
            asignedCharacterList.Add(c);
        }
        if (townManager != null)
        {
            townManager.SelectedProject = project;
            townManager.SelectedProjectObject = this;
        }
        gameCtrlFsm?.SendEvent(FlowEvents.Asign);
    }

    public void DestroyAsignCharacterObject()
    {
        ScreenParts.DestroyAll(asignedCharacterObjectList, o => o);
        asignedCharacterList.Clear();
    }

    // ---- the map's town view and the goal screen -----------------------------------------------------

    /// <summary>Fills a row of the map's town view: what the town offers, never staffed from here.</summary>
    public void InitMapProjectInfo(Project project)
    {
        this.project = project;
        SetInfo(project.displayName + "\n   " + project.money + "万");
        goalObject?.SetActive(project.id == GameData.goalProjectId);
        if (CanAsign(project)) disabledObject?.SetActive(false);
        else if (AsignManager.GetAsignByProjectId(project.id) == null) disabledObject?.SetActive(true);
        foreach (var nc in project.necessaryCharacterArray) CreateNecessaryCharacter(nc);
        SetTap(null);
        ShowProgressTag();
        FitHeight();
    }

    /// <summary>Fills the goal screen's row; it may be shown again, so earlier requirement rows go first.</summary>
    public void InitGoalProjectInfo(Project project)
    {
        this.project = project;
        SetInfo(project.displayName + "\n   " + project.money + "万");
        disabledObject?.SetActive(!CanAsign(project));
        foreach (var row in ActiveRequirementRows().ToList()) row.Destroy();
        foreach (var nc in project.necessaryCharacterArray) CreateNecessaryCharacter(nc);
        SetTap(null);
        ShowProgressTag();
        FitHeight();
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private void SetInfo(string text)
    {
        if (Info != null) Info.Content = text;
    }

    /// <summary>A row without an action takes no taps at all (its button is off, so a drag on it still scrolls
    /// the list and it is not drawn as a greyed button: the veil says whether it can be staffed).</summary>
    private void SetTap(Action? action)
    {
        var button = Owner.GetComponent<Button>();
        if (button == null) return;
        button.OnClick = action;
        button.Enabled = action != null;
    }

    /// <summary>Whether a tap on the row does something.</summary>
    public bool AnswersTaps => Owner.GetComponent<Button>() is { Enabled: true, Interactable: true, OnClick: not null };

    private IEnumerable<SceneObject> ActiveRequirementRows()
    {
        if (necessaryCharacterListContent == null) yield break;
        foreach (var c in necessaryCharacterListContent.Children)
            if (c.ActiveSelf && !c.IsDestroyed) yield return c;
    }

    private void ShowProgressTag() =>
        progressTagObject?.SetActive(project != null && !AsignManager.CanAsign(project));

    /// <summary>Grows the row to hold its requirement rows, so the list spaces the rows by their real height.</summary>
    private void FitHeight() => necessaryCharacterListContent?.GetComponent<RequirementGrid>()?.Arrange();
}

/// <summary>Lays requirement rows out in columns and sizes the project row around them.</summary>
public sealed class RequirementGrid : Component
{
    public int columns = 2;
    public Vector2 cellSize = new(254, 44);
    public Vector2 spacing = new(66, 10);
    /// <summary>Room left of each cell for its job picture, which sits outside the cell.</summary>
    public float offsetX = 50;
    /// <summary>The row to size: its height is this base plus the grid's.</summary>
    public RectTransform? resizeTarget;
    public float baseHeight;

    public float Arrange()
    {
        int i = 0;
        foreach (var c in Owner.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt == null) continue;
            int col = i % columns, row = i / columns;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = cellSize;
            rt.AnchoredPosition = new Vector2(offsetX + col * (cellSize.X + spacing.X), -row * (cellSize.Y + spacing.Y));
            i++;
        }
        int rows = (i + columns - 1) / columns;
        float height = rows == 0 ? 0 : rows * cellSize.Y + (rows - 1) * spacing.Y;
        var own = GetComponent<RectTransform>();
        if (own != null) own.SizeDelta = new Vector2(own.SizeDelta.X, height);
        if (resizeTarget != null) resizeTarget.SizeDelta = new Vector2(resizeTarget.SizeDelta.X, baseHeight + height);
        return height;
    }

    public override void LateUpdate(float dt) => Arrange();
}
