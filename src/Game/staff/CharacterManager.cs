/*
 * Fills the staff list from PlayData.characterList, making one row per employee and totalling
 * heads, those at work and salaries along the way. Each row's CharacterObject draws the job and
 * name, while this class adds the project's town picture and remaining weeks, looked up through
 * AsignManager. The totals then go into the summary line. Reloading only appends rows, so
 * ResetCharacterList has to come first.
 */
using Engine;
using Game.Job;
using Game.Library;

namespace Game;

/// <summary>The staff list: every employee with his job, level and salary, and for one at work the picture of
/// the project's town and the weeks left; a summary line counts heads, those at work and the payroll.</summary>
public sealed class CharacterManager : Component
{
    public Text? allCharacterInfoText;
    public SceneObject? characterListContent;
    public SceneObject? characterTemplate;
    public List<CharacterObject> characterObjectList = new();
    public int displayCharacterCount;
    public int displayAsignCharacterCount;
    public int displayCharacterSalarySum;

    public override void Awake() => ResetCharacterList();

    /// <summary>Staff-list order: by job (its display order), the highest level first, then the lowest id.</summary>
    public static List<Character> ListOrder(IEnumerable<Character> staff) =>
        staff.OrderBy(c => c.job.DisplayOrder).ThenByDescending(c => c.job.Level).ThenBy(c => c.id).ToList();

    /// <summary>
    /// For example 3, 1 and 90 give "全3人(1人仕事中) 90万円".
    /// </summary>
    public static string SummaryText(int count, int atWork, int salarySum) =>
        "全" + count + "人(" + atWork + "人仕事中) " + CommonLibrary.FormatMoney(salarySum);

    public static string RestTermText(int term) => "あと" + term + "週間";

    /// <summary>Adds an entry per employee; call <see cref="ResetCharacterList"/> first to refill.</summary>
    public void ReloadCharacterList()
    {
        // The totals restart on each reload, though the rows do not: refilling without a reset
        // would show people twice while the summary counts them once.
        displayCharacterCount = 0;
        displayAsignCharacterCount = 0;
        displayCharacterSalarySum = 0;
        // ListOrder returns a new list, so the order of the company's own staff list is untouched.
        foreach (var employee in ListOrder(PlayData.characterList))
        {
            if (characterTemplate == null || characterListContent == null) break;
            // An employee whose job is still a plain Base gets the class named by jobTypeName. If
            // that names no class, he is skipped and left out of the totals too.
            var jobClass = employee.job.GetType() == typeof(Base) ? JobClassFactory.GetJobClass(employee.jobTypeName) : employee.job.GetType();
            if (jobClass == null) continue;
            var row = characterTemplate.Instantiate(characterListContent);
            var entry = row.GetComponent<CharacterObject>() ?? row.AddComponent<CharacterObject>();
            entry.SetCharacter(employee);
            // Must come before ReloadCharacterInfo, which returns without drawing while the entry
            // has no job; the salary sum below relies on it as well.
            entry.SetJob(jobClass, employee.job.Level);
            var asign = AsignManager.GetAsignByCharacterId(employee.id);
            var townImage = ScreenParts.ImageOf(row, "ProjectTownImage");
            var rest = ScreenParts.TextOf(row, "ProjectTownImage/RestTerm");
            if (asign != null)
            {
                if (townImage != null)
                {
                    townImage.Sprite = asign.town?.TownSprite;
                    townImage.Color = townImage.Color.WithAlpha(1);
                }
                // The weeks are shown even when the assignment has no town and the picture stays
                // without a sprite.
                if (rest != null) rest.Content = RestTermText(asign.term);
                displayAsignCharacterCount++;
            }
            else
            {
                // The picture is made transparent, not inactive, and the weeks text is emptied
                // separately.
                if (townImage != null) townImage.Color = townImage.Color.WithAlpha(0);
                if (rest != null) rest.Content = "";
            }
            entry.ReloadCharacterInfo();
            characterObjectList.Add(entry);
            displayCharacterCount++;
            // Uses the entry's own job, so the sum matches the level on the row: base 20,
            // coefficient 5 and level 2 add 30.
            displayCharacterSalarySum += entry.job!.SalaryBase + entry.job.Level * entry.job.SalaryCoefficient;
        }
        ReloadAllCharacterInfo();
        ScreenParts.ScrollToTop(characterListContent);
    }

    public void ReloadAllCharacterInfo()
    {
        if (allCharacterInfoText != null)
            allCharacterInfoText.Content = SummaryText(displayCharacterCount, displayAsignCharacterCount, displayCharacterSalarySum);
    }

    /// <summary>
    /// The selector hands over each entry's owner, so the whole row goes and not just its
    /// component.
    /// </summary>
    public void ResetCharacterList() => ScreenParts.DestroyAll(characterObjectList, e => e.Owner);
}
