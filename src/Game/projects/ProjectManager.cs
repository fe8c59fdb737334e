/*
 * Builds the list of projects in progress from the assignment ledger. ReloadProjectList groups the
 * entries by project, then makes a row for each group and a member cell for each entry in it, and
 * last writes the total and the empty notice. Reloading only appends rows, so ResetProjectList has
 * to run before the next reload or the old rows stay beside the new ones.
 */
using System.Numerics;
using Engine;
using Game.Library;
using Game.MasterData;

namespace Game;

/// <summary>The projects in progress: every project of the ledger with its employees and their weeks left.</summary>
public sealed class ProjectManager : Component
{
    public Text? allProjectInfoText;
    public SceneObject? projectListContent;
    public SceneObject? projectTemplate;
    public SceneObject? asignCharacterTemplate;
    public List<SceneObject> projectObjectList = new();
    public int displayProjectMoneySum;
    /// <summary>Shown while the ledger is empty.</summary>
    public SceneObject? emptyObject;

    public override void Awake() => ResetProjectList();

    /// <summary>The ledger's entries by project, the best paid project first; each group keeps ledger order.</summary>
    public static List<List<Asign>> GroupByProject(IEnumerable<Asign> ledger)
    {
        var groups = new List<List<Asign>>();
        var byId = new Dictionary<int, List<Asign>>();
        // The sort is stable, so entries of equal pay keep ledger order, and a group takes its
        // place when its first entry is met: A 500, B 800, A 500 gives B, then A with two entries.
        foreach (var a in ledger.OrderByDescending(a => a.project.money))
        {
            if (!byId.TryGetValue(a.project.id, out var group))
            {
                byId[a.project.id] = group = new List<Asign>();
                groups.Add(group);
            }
            group.Add(a);
        }
        return groups;
    }

    public static string TotalText(int projects, int money) => "全" + projects + "プロジェクト " + CommonLibrary.FormatMoney(money);

    public void ReloadProjectList()
    {
        displayProjectMoneySum = 0;
        var master = ProjectMaster.Load();
        var groups = GroupByProject(AsignManager.GetAsign());
        foreach (var group in groups)
        {
            // The ledger may hold copies restored from a save, so the master's record is preferred
            // and the copy serves only when the id is not found.
            var project = master.GetProjectById(group[0].project.id) ?? group[0].project;
            // Added once per project, not per employee, and before the template check, so the
            // total is right even when no row can be built.
            displayProjectMoneySum += project.money;
            if (projectTemplate == null || projectListContent == null) continue;
            var row = projectTemplate.Instantiate(projectListContent);
            projectObjectList.Add(row);
            var info = ScreenParts.TextOf(row, "ProjectInfo");
            if (info != null) info.Content = project.displayName + "\n   " + CommonLibrary.FormatMoney(project.money);
            var list = row.Find("CharacterList");
            if (list == null || asignCharacterTemplate == null) continue;
            for (int d = 0; d < group.Count; d++)
            {
                var a = group[d];
                var member = asignCharacterTemplate.Instantiate(list);
                // Cells stand 130 apart from x 70: 70, 200, 330.
                member.LocalPosition = new Vector3(130 * d + 70, -70, 0);
                var image = ScreenParts.ImageOf(member, "CharacterImage");
                if (image != null) image.Sprite = a.character.GetJobSprite();
                var name = ScreenParts.TextOf(member, "NameInfo");
                if (name != null) name.Content = a.character.TitleName;
                var term = ScreenParts.TextOf(member, "TermInfo/Text");
                if (term != null) term.Content = a.term + "週間";
            }
        }
        if (allProjectInfoText != null) allProjectInfoText.Content = TotalText(groups.Count, displayProjectMoneySum);
        emptyObject?.SetActive(groups.Count == 0);
        ScreenParts.ScrollToTop(projectListContent);
    }

    public void ResetProjectList() => ScreenParts.DestroyAll(projectObjectList, o => o);
}
