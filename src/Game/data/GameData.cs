namespace Game;

/// <summary>The static facade of the save record: every property reads or writes the one record directly, lists
/// and the achievement table are handed out as the record's own objects. As a scene component it only adds the
/// duplicate check of the single-instance base.</summary>
public sealed class GameData : SingletonComponent<GameData>
{
    private static SaveData R => SaveData.Instance;

    /// <summary>Japanese notice for the title screen when the save file was unreadable and was put aside; null otherwise.</summary>
    public static string? BrokenFileNotice
    {
        get { _ = SaveData.Instance; return SaveData.BrokenFileNotice; }
        set => SaveData.BrokenFileNotice = value;
    }

    public static string userId { get => R.userId; set => R.userId = value; }
    public static string nickName { get => R.nickName; set => R.nickName = value; }
    public static int year { get => R.year; set => R.year = value; }
    public static int month { get => R.month; set => R.month = value; }
    public static int week { get => R.week; set => R.week = value; }
    public static int money { get => R.money; set => R.money = value; }
    public static int characterCount { get => R.characterCount; set => R.characterCount = value; }
    public static float bgmVolume { get => R.bgmVolume; set => R.bgmVolume = value; }
    public static float seVolume { get => R.seVolume; set => R.seVolume = value; }
    public static bool autoSave { get => R.autoSave; set => R.autoSave = value; }
    public static bool canContinue { get => R.canContinue; set => R.canContinue = value; }
    public static bool canRevival { get => R.canRevival; set => R.canRevival = value; }
    public static float[] currentSquarePosition { get => R.currentSquarePosition; set => R.currentSquarePosition = value; }
    public static List<Asign> asignList { get => R.asignList; set => R.asignList = value; }
    public static List<Character> characterList { get => R.characterList; set => R.characterList = value; }
    public static List<int> achieveRegularDefaultEventList { get => R.achieveRegularDefaultEventList; set => R.achieveRegularDefaultEventList = value; }
    public static List<int> achieveRegularOtherEventList { get => R.achieveRegularOtherEventList; set => R.achieveRegularOtherEventList = value; }
    public static List<int> achieveRandomDefaultEventList { get => R.achieveRandomDefaultEventList; set => R.achieveRandomDefaultEventList = value; }
    public static List<int> achieveRandomOtherEventList { get => R.achieveRandomOtherEventList; set => R.achieveRandomOtherEventList = value; }
    public static List<int> randomEventIdHistoryList { get => R.randomEventIdHistoryList; set => R.randomEventIdHistoryList = value; }
    public static List<int> completedProjectIdList { get => R.completedProjectIdList; set => R.completedProjectIdList = value; }
    public static List<int> reportProjectIdList { get => R.reportProjectIdList; set => R.reportProjectIdList = value; }
    public static List<int> scoreProjectIdList { get => R.scoreProjectIdList; set => R.scoreProjectIdList = value; }
    public static Dictionary<string, bool> achievement { get => R.achievement; set => R.achievement = value; }
    public static int highScore { get => R.highScore; set => R.highScore = value; }
    public static int goalProjectId { get => R.goalProjectId; set => R.goalProjectId = value; }
    public static bool isCompletedGoalProject { get => R.isCompletedGoalProject; set => R.isCompletedGoalProject = value; }
    public static int uploadedHighScore { get => R.uploadedHighScore; set => R.uploadedHighScore = value; }
    public static int lowScore { get => R.lowScore; set => R.lowScore = value; }
    public static int uploadedLowScore { get => R.uploadedLowScore; set => R.uploadedLowScore = value; }
    public static bool isProgress { get => R.isProgress; set => R.isProgress = value; }
    public static int progressCount { get => R.progressCount; set => R.progressCount = value; }

    /// <summary>Writes the record. A failure never ends the game: it is logged, kept in
    /// <see cref="SaveData.LastSaveFailure"/> and announced through <see cref="SaveData.SaveFailed"/>; the file on disk
    /// stays as it was and the next save tries again. Returns whether the file now holds the record.</summary>
    public static bool Save()
    {
        // A watched year is played in a record of its own that never reaches the disk (and no "saved" is shown).
        if (DailyWatch.Active) return false;
        try
        {
            R.Save();
            SaveData.LastSaveFailure = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Debug.LogError("save failed: " + e.GetType().Name + ": " + e.Message);
            SaveData.ReportSaveFailure(SaveFailureText.Reason(e));
            return false;
        }
    }
    public static void Reload() => R.Reload();
    public static void Delete() => R.Delete();
}
