using System.Text.Json.Serialization;
using Engine;

namespace Game.MasterData;

/// <summary>A town of the board.</summary>
public sealed class Town
{
    public int id;
    public string displayName = "";
    /// <summary>The town's picture; saved by its resource path.</summary>
    public Sprite? townSprite;

    [JsonIgnore] public int Id => id;
    [JsonIgnore] public string DisplayName => displayName;
    [JsonIgnore] public Sprite? TownSprite => townSprite;
    /// <summary>This town's projects in table order.</summary>
    [JsonIgnore] public Project[] Projects => ProjectMaster.Load().GetProjectsByTownId(id);
}

/// <summary>A project offered by a town.</summary>
public sealed class Project
{
    public int id;
    public int townId;
    public string displayName = "";
    /// <summary>Reward paid on completion, 万円.</summary>
    public int money;
    public NecessaryCharacter[] necessaryCharacterArray = [];

    [JsonIgnore] public int Id => id;
    [JsonIgnore] public int TownId => townId;
    [JsonIgnore] public string DisplayName => displayName;
    [JsonIgnore] public int Money => money;
    [JsonIgnore] public NecessaryCharacter[] NecessaryCharacterArray => necessaryCharacterArray;
}

/// <summary>One staffing requirement: a job kind, its minimum level and the weeks of work.</summary>
public sealed class NecessaryCharacter
{
    public string jobName = "";
    public int level;
    public int term;

    [JsonIgnore] public string JobName => jobName;
    [JsonIgnore] public int Level => level;
    [JsonIgnore] public int Term => term;
}

/// <summary>What calendar and random events have in common.</summary>
public class EventBase
{
    public string displayName = "";
    public int id;
    public string methodName = "";
    public int changeSpriteCount;
    public Sprite? introductionSprite;
    public Sprite? introductionBGSprite;
    public Sprite? defaultSprite;
    public Sprite? defaultBGSprite;
    public Sprite? otherSprite;
    public Sprite? otherBGSprite;
    public string[] defaultMessages = [];
    public string[] otherMessages = [];

    [JsonIgnore] public string DisplayName => displayName;
    [JsonIgnore] public int Id => id;
    [JsonIgnore] public string MethodName => methodName;
    [JsonIgnore] public int ChangeSpriteCount => changeSpriteCount;
    [JsonIgnore] public Sprite? IntroductionSprite => introductionSprite;
    [JsonIgnore] public Sprite? IntroductionBGSprite => introductionBGSprite;
    [JsonIgnore] public Sprite? DefaultSprite => defaultSprite;
    [JsonIgnore] public Sprite? DefaultBGSprite => defaultBGSprite;
    [JsonIgnore] public Sprite? OtherSprite => otherSprite;
    [JsonIgnore] public Sprite? OtherBGSprite => otherBGSprite;
    [JsonIgnore] public string[] DefaultMessages => defaultMessages;
    [JsonIgnore] public string[] OtherMessages => otherMessages;
}

/// <summary>An event bound to a week of the business year.</summary>
public sealed class RegularEvent : EventBase
{
    public int month;
    public int week;

    [JsonIgnore] public int Month => month;
    [JsonIgnore] public int Week => week;
}

/// <summary>An event drawn at random.</summary>
public sealed class RandomEvent : EventBase
{
}
