using Engine;
using Game.Job;

namespace Game;

/// <summary>One employee entry: the job picture, the job's name and the employee's name, level and salary. The
/// entry keeps a job object of its own, so showing a level never touches the employee's.</summary>
public sealed class CharacterObject : Component
{
    public Character? character;
    public Base? job;
    public Image? characterImage;
    public Text? jobInfo;
    public Text? characterInfo;

    private Image? CharacterImage => characterImage ??= ScreenParts.ImageOf(Owner, "CharacterImage");
    private Text? JobInfo => jobInfo ??= ScreenParts.TextOf(Owner, "JobInfo");
    private Text? CharacterInfo => characterInfo ??= ScreenParts.TextOf(Owner, "CharacterInfo");

    public void SetCharacter(Character employee) => character = employee;

    /// <summary>A new job of that class raised from level 0, so the level lands within 1–5 and the salary is set.</summary>
    public void SetJob(Type jobClass, int level)
    {
        job = JobClassFactory.Create(jobClass);
        job.LevelUp(level);
    }

    /// <summary>"佐藤\nLevel2\n30万/月": the surname, the level and the monthly salary on three lines.</summary>
    public static string InfoText(string name, Base job) => name + "\nLevel" + job.Level + "\n" + job.Salary + "万/月";

    public void ReloadCharacterInfo()
    {
        if (job == null) return;
        if (CharacterImage != null) CharacterImage.Sprite = job.GetJobSprite();
        if (JobInfo != null) JobInfo.Content = job.DisplayName;
        if (CharacterInfo != null) CharacterInfo.Content = InfoText(character?.name ?? "", job);
    }
}
