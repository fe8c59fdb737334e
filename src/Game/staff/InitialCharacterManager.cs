using Engine;
using Game.Job;

namespace Game;

/// <summary>The initial-employee screen of a new game: the previous game's employees, one of whom joins the new
/// company.</summary>
public sealed class InitialCharacterManager : Component
{
    public FlowMachine? gameCtrlFsm;
    public SceneObject? characterListContent;
    public SceneObject? characterTemplate;
    public List<CharacterObject> characterObjectList = new();
    /// <summary>Shown when there is nobody to take over.</summary>
    public SceneObject? emptyObject;
    /// <summary>The card's line under its title, and the button that starts without anyone.</summary>
    public Text? subtitleText;
    public Text? startLabel;
    public const string Subtitle = "前の会社の社員を1人だけ連れて行けます";
    public const string AskSubtitle = "だれも連れて行かずに始めるなら、もう一度押してください";
    public const string StartLabel = "はじめる";
    public const string AskStartLabel = "連れずに始める";
    /// <summary>The first "はじめる" (or Escape) with somebody to bring along asked; the second one starts.</summary>
    private bool asked;

    /// <summary>Nobody of the last game can come along (a first game): the card has nothing to offer.</summary>
    public bool IsEmpty => characterObjectList.Count == 0;

    public override void Awake()
    {
        gameCtrlFsm = Owner.Scene?.FindAny(ScreenParts.GameControllerName)?.GetComponent<FlowMachine>();
        ResetCharacterList();
    }

    /// <summary>By job (its display order), then the highest level first; stable otherwise.</summary>
    public static List<Character> ListOrder(IEnumerable<Character> staff) =>
        staff.OrderBy(c => c.job.DisplayOrder).ThenByDescending(c => c.job.Level).ToList();

    public void ReloadCharacterList()
    {
        int shown = 0;
        foreach (var employee in ListOrder(GameData.characterList))
        {
            if (characterTemplate == null || characterListContent == null) break;
            // The record's employees may be plain jobs just read from the file: rebuild them from the job kind.
            var jobClass = JobClassFactory.GetJobClass(employee.jobTypeName);
            if (jobClass == null) continue;
            var row = characterTemplate.Instantiate(characterListContent);
            var entry = row.GetComponent<CharacterObject>() ?? row.AddComponent<CharacterObject>();
            entry.SetCharacter(employee);
            employee.SetJob(jobClass, employee.job.Level);
            entry.SetJob(jobClass, employee.job.Level);
            entry.ReloadCharacterInfo();
            characterObjectList.Add(entry);
            var chosen = employee;
            ScreenParts.Bind(row, "EmployButton", () => Employ(chosen));
            shown++;
        }
        emptyObject?.SetActive(shown == 0);
        ScreenParts.ScrollToTop(characterListContent);
        Ask(false);
    }

    private void Ask(bool ask)
    {
        asked = ask;
        if (subtitleText != null) subtitleText.Content = ask ? AskSubtitle : Subtitle;
        if (startLabel != null) startLabel.Content = ask ? AskStartLabel : StartLabel;
    }

    /// <summary>"はじめる": starts without anyone.</summary>
    public void StartWithoutAnyone()
    {
        Ask(false);
        gameCtrlFsm?.SendEvent(FlowEvents.Confirm);
    }

    /// <summary>Escape, the back key, means "not now" elsewhere: here it would leave the whole old company behind, so
    /// it asks first and starts only when pressed again.</summary>
    public void BackPressed()
    {
        if (!IsEmpty && !asked) { Ask(true); return; }
        StartWithoutAnyone();
    }

    /// <summary>Takes the employee over into the new company and ends the step.</summary>
    public void Employ(Character employee)
    {
        // His old id belongs to the previous game; the new game's ids restart at 0, and a shared id would make
        // the ledger's free/busy test treat him and a new colleague as one person.
        employee.id = GameData.characterCount;
        GameData.characterCount = employee.id + 1;
        PlayData.characterList.Add(employee);
        YearLog.TakeOver(employee);
        gameCtrlFsm?.SendEvent(FlowEvents.Confirm);
    }

    public void ResetCharacterList() => ScreenParts.DestroyAll(characterObjectList, e => e.Owner);
}
