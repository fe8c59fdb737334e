using Engine;
using Game.Job;
using Game.Library;
using Game.MasterData;
using Game.Rules;

namespace Game;

/// <summary>A Town square: its town and the town's projects.</summary>
public sealed class TownObject : Component
{
    public int townId;
    private Town? town;
    private Project[] projectArray = Array.Empty<Project>();

    public Town? Town => town;
    public Project[] ProjectArray => projectArray;
    public Sprite? TownSprite => town?.TownSprite;

    public override void Awake()
    {
        town = Resources.Load<TownMaster>("MasterData/TownMaster")?.GetTown(townId);
        projectArray = town?.Projects ?? Array.Empty<Project>();
        var square = GetComponent<SquareObject>();
        if (square != null && town != null) square.Messages = new[] { town.displayName + "に到着しました。" };
    }
}

/// <summary>A Job square: every employee of the listed job kinds gains a level.</summary>
public sealed class JobObject : Component
{
    public string[] jobNameArray = Array.Empty<string>();
    public int increaseNumber = 1;

    public string[] JobNameArray => jobNameArray;
    public int IncreaseNumber => increaseNumber;

    public override void Awake()
    {
        var square = GetComponent<SquareObject>();
        if (square != null)
            square.Messages = jobNameArray.Select(n => "全ての" + JobDisplayName(n) + "が" + increaseNumber + "レベルアップ！").ToArray();
    }

    public void LevelUp() => PlayData.Company.LevelUpJobs(jobNameArray, increaseNumber);

    /// <summary>The master table's display name of a job kind.</summary>
    public static string JobDisplayName(string jobName) =>
        JobClassFactory.IsKnown(jobName) ? JobClassFactory.Create(jobName).displayName : jobName;
}

/// <summary>An Employ square: candidates can be hired.</summary>
public sealed class EmployObject : Component
{
    public override void Awake()
    {
        var square = GetComponent<SquareObject>();
        if (square != null) square.Messages = new[] { "求人に応募がありました！" };
    }
}
