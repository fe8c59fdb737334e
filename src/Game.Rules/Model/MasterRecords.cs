using System.Text.Json.Serialization;

namespace Game.MasterData;

/// <summary>A town of the board.</summary>
public sealed class Town
{
    public int id;
    public string displayName = "";
    /// <summary>Resource path of the town's picture; the window loads it, the rules never look at it.</summary>
    public string? townSprite;

    [JsonIgnore] public int Id => id;
    [JsonIgnore] public string DisplayName => displayName;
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

    private string? kindOf;
    private Type? kind;

    /// <summary>The job class <see cref="jobName"/> names (null: not one of the six), looked up again only when the
    /// name is replaced; every staffing check asks.</summary>
    [JsonIgnore]
    internal Type? Kind
    {
        get
        {
            // The tables are shared by years on several threads: the name is published after the class it names.
            if (!ReferenceEquals(Volatile.Read(ref kindOf), jobName))
            {
                var name = jobName;
                kind = Game.Job.JobClassFactory.GetJobClass(name);
                Volatile.Write(ref kindOf, name);
                return kind;
            }
            return kind;
        }
    }
}
