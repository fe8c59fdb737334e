using System.Text.Json.Serialization;
using Engine;

namespace Game.MasterData;

/// <summary>What calendar and random events have in common: the rules' record of the event (its name, rule, pages
/// and, for a calendar event, its week) with the pictures the window shows it with.</summary>
public class EventBase : Rules.EventRecord
{
    public Sprite? introductionSprite;
    public Sprite? introductionBGSprite;
    public Sprite? defaultSprite;
    public Sprite? defaultBGSprite;
    public Sprite? otherSprite;
    public Sprite? otherBGSprite;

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
    [JsonIgnore] public int Month => month;
    [JsonIgnore] public int Week => week;
}

/// <summary>An event drawn at random.</summary>
public sealed class RandomEvent : EventBase
{
}
