using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>What the rules keep straight in the player's record rather than in the company of one game: the id
/// counter of employees, the one rescue, the quarter's goal, the completed-project lists, the events seen and the
/// achievements. The save record of the window is one of these; the simulator keeps one in memory.</summary>
public class CompanyRecord
{
    /// <summary>Achievement keys of a new record, in their order.</summary>
    public static readonly string[] AchievementKeys =
    [
        "GameOver", "Clear", "Characters5", "Characters10", "AllCharacterAsigned", "AllJobs", "Level5Character1",
        "Level5Character5", "Event1", "Events5", "Events10", "OtherEvent", "ITOfTheYear", "EventCompleted", "Allachievement",
    ];

    [JsonPropertyOrder(7)] public int characterCount;
    [JsonPropertyOrder(12)] public bool canRevival;
    [JsonPropertyOrder(16)] public List<int> achieveRegularDefaultEventList = new();
    [JsonPropertyOrder(17)] public List<int> achieveRegularOtherEventList = new();
    [JsonPropertyOrder(18)] public List<int> achieveRandomDefaultEventList = new();
    [JsonPropertyOrder(19)] public List<int> achieveRandomOtherEventList = new();
    [JsonPropertyOrder(20)] public List<int> randomEventIdHistoryList = new();
    [JsonPropertyOrder(21)] public List<int> completedProjectIdList = new();
    [JsonPropertyOrder(22)] public List<int> reportProjectIdList = new();
    [JsonPropertyOrder(23)] public List<int> scoreProjectIdList = new();
    [JsonPropertyOrder(25)] public int goalProjectId;
    [JsonPropertyOrder(26)] public bool isCompletedGoalProject;

    /// <summary>A copy of what the rules keep here, every list its own, so a turn can be tried out without touching
    /// this record.</summary>
    public CompanyRecord CopyOfRules() => new()
    {
        characterCount = characterCount,
        canRevival = canRevival,
        achieveRegularDefaultEventList = new(achieveRegularDefaultEventList),
        achieveRegularOtherEventList = new(achieveRegularOtherEventList),
        achieveRandomDefaultEventList = new(achieveRandomDefaultEventList),
        achieveRandomOtherEventList = new(achieveRandomOtherEventList),
        randomEventIdHistoryList = new(randomEventIdHistoryList),
        completedProjectIdList = new(completedProjectIdList),
        reportProjectIdList = new(reportProjectIdList),
        scoreProjectIdList = new(scoreProjectIdList),
        goalProjectId = goalProjectId,
        isCompletedGoalProject = isCompletedGoalProject,
        achievement = new(achievement),
    };

    /// <summary>Achievement key → achieved, in insertion order.</summary>
    [JsonIgnore] public Dictionary<string, bool> achievement = NewAchievementTable();

    public static Dictionary<string, bool> NewAchievementTable()
    {
        var table = new Dictionary<string, bool>();
        foreach (var key in AchievementKeys) table[key] = false;
        return table;
    }

    /// <summary>Distinct (event, result) pairs ever seen.</summary>
    [JsonIgnore]
    public int SeenEventCount => achieveRegularDefaultEventList.Count + achieveRegularOtherEventList.Count +
                                 achieveRandomDefaultEventList.Count + achieveRandomOtherEventList.Count;
}
