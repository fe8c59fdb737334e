using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Engine;
using Game.Rules;

namespace Game;

/// <summary>The one persisted record of the installation: the game in progress, settings, ranking identity, best
/// scores, achievements and events seen. Stored as compact UTF-8 JSON in the file "SaveData" of the data folder,
/// fields in declaration order.</summary>
public sealed class SaveData : CompanyRecord, IJsonOnSerializing, IJsonOnDeserialized
{
    public const string FileName = "SaveData";
    public const string DefaultNickName = "名前を変えてください";
    public const string BrokenNotice = "セーブデータを読み込めなかったため、新しいデータで始めます。";

    /// <summary>Achievement keys of a new record, in their order.</summary>
    public static new readonly string[] AchievementKeys = CompanyRecord.AchievementKeys;

    private static SaveData? instance;
    private static string jsonText = "";
    /// <summary>The file of the record in use: the ordinary game's, or a daily year's own slot.</summary>
    private static string slotFileName = FileName;
    /// <summary>Set when an unreadable file could not be put aside: it stays where it is and is never overwritten.</summary>
    private static bool unreadableKeptInPlace;

    [JsonPropertyOrder(1)] public string userId = "";
    [JsonPropertyOrder(2)] public string nickName = DefaultNickName;
    [JsonPropertyOrder(3)] public int year = 1;
    [JsonPropertyOrder(4)] public int month = 4;
    [JsonPropertyOrder(5)] public int week = 1;
    [JsonPropertyOrder(6)] public int money;
    [JsonPropertyOrder(8)] public float bgmVolume = 1;
    [JsonPropertyOrder(9)] public float seVolume = 1;
    [JsonPropertyOrder(10)] public bool autoSave = true;
    [JsonPropertyOrder(11)] public bool canContinue;
    [JsonPropertyOrder(13)] public float[] currentSquarePosition = [0, 0];
    [JsonPropertyOrder(14)] public List<Asign> asignList = new();
    [JsonPropertyOrder(15)] public List<Character> characterList = new();
    [JsonPropertyOrder(24)] [JsonInclude] [JsonPropertyName("_achievement")] private string achievementText = "";
    [JsonPropertyOrder(27)] public int highScore;
    [JsonPropertyOrder(28)] public int uploadedHighScore;
    [JsonPropertyOrder(29)] public int lowScore;
    [JsonPropertyOrder(30)] public int uploadedLowScore;
    [JsonPropertyOrder(31)] public bool isProgress;
    [JsonPropertyOrder(32)] public int progressCount;
    /// <summary>Where in the turn the game was saved ("Slot", "Route", "AfterAdvance"); a continued game enters that
    /// step. Absent in files of earlier builds, which <see cref="ContinueStep"/> reads as they meant it.</summary>
    [JsonPropertyOrder(33)] public string? turnStep;

    /// <summary>The cipher switch in force (a build setting, off when shipped).</summary>
    public static bool isEncrypt => SaveSettings.Current.cipher;

    /// <summary>The record; read from the file on first use.</summary>
    public static SaveData Instance => instance ??= Load();

    /// <summary>Set when the file on disk could not be read and was put aside; the title screen shows it.</summary>
    internal static string? BrokenFileNotice { get; set; }

    /// <summary>The reason the last save failed, for the player ("ディスクの空きがありません"); null after a good save.</summary>
    public static string? LastSaveFailure { get; internal set; }

    /// <summary>Raised with the reason whenever a save fails, so whatever screen is up can tell the player.</summary>
    public static event Action<string>? SaveFailed;

    internal static void ReportSaveFailure(string reason)
    {
        LastSaveFailure = reason;
        SaveFailed?.Invoke(reason);
    }

    internal static readonly JsonSerializerOptions JsonOptions = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        // Engine defaults (fields, sprites as resource paths), compact, Japanese kept readable.
        return new JsonSerializerOptions(Resources.JsonOptions)
        {
            WriteIndented = false,
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            MaxDepth = 32,
        };
    }

    // ---- the live company ----

    /// <summary>The live company as the record keeps it: the calendar, the cash, the staff, the ledger and where in
    /// the turn it stands, written by every save of a game.</summary>
    public void TakeSnapshot(Company c, float[]? square)
    {
        year = c.year;
        month = c.month;
        week = c.week;
        money = c.money;
        characterList = c.characterList;
        asignList = c.asignList;
        turnStep = c.step.ToString();
        isProgress = c.step == TurnStep.Route;
        if (!isProgress) progressCount = 0;
        if (square != null) currentSquarePosition = square;
    }

    /// <summary>The step a continued game enters. Files of earlier builds say it through the slot's flag and the
    /// phase their year's record was written in: the weekly save ("advance") left the rest of its turn to run.</summary>
    public TurnStep ContinueStep(string? savedPhase)
    {
        // The route needs the slot's count; without it the slot is drawn again.
        if (Enum.TryParse<TurnStep>(turnStep, out var step) && Enum.IsDefined(step))
            return step == TurnStep.Route && !isProgress ? TurnStep.Slot : step;
        if (isProgress) return TurnStep.Route;
        return savedPhase == "advance" ? TurnStep.AfterAdvance : TurnStep.Slot;
    }

    /// <summary>A continued game: the company takes the saved year (the record's own lists, rebuilt jobs).</summary>
    public void RestoreInto(Company c, TurnStep step)
    {
        c.year = year;
        c.month = month;
        c.week = week;
        c.money = money;
        c.characterList = characterList;
        c.asignList = asignList;
        c.step = step;
        foreach (var e in c.characterList) e.Reload();
        foreach (var a in c.asignList) a.Character.Reload();
    }

    // ---- record operations ----

    /// <summary>Writes the record to the file, replacing it atomically. Failures reach the caller (the facade turns
    /// them into a note for the player); a failed attempt leaves the file and the cached text as they were.</summary>
    public void Save()
    {
        if (!SaveSettings.Current.IsUsable) throw new SaveRefusedException(SaveSettings.Current.Problem ?? "save settings are unusable", SaveRefusal.Settings);
        var path = GetSaveFilePath();
        if (unreadableKeptInPlace && File.Exists(path))
        {
            // The unreadable file could not be moved aside at load; it is never overwritten, so try again first.
            if (SaveStore.SetAside(path) == null)
                throw new SaveRefusedException("the unreadable save file could not be put aside", SaveRefusal.UnreadableFileInPlace);
        }
        unreadableKeptInPlace = false;
        var text = ToJson(this);
        SaveStore.Write(path, isEncrypt ? StringEncryptor.Encrypt(text) : text);
        jsonText = text;
    }

    /// <summary>Fills this record from the text last read or written; in-memory changes since then are lost.</summary>
    public void Reload()
    {
        SaveData source;
        try
        {
            source = FromJson(GetJson());
        }
        catch (Exception e)
        {
            // The cache only ever holds text that was parsed or written; keep the record as it is.
            Debug.LogError("save record could not be reloaded: " + e.GetType().Name);
            return;
        }
        CopyPersistedFrom(source);
        OnAfterDeserialize();
    }

    /// <summary>Resets the record in memory to a new record; the file is left alone until the next Save.</summary>
    public void Delete()
    {
        jsonText = ToJson(new SaveData());
        Reload();
    }

    public void OnBeforeSerialize() => achievementText = Serialize(achievement);

    public void OnAfterDeserialize()
    {
        if (!string.IsNullOrEmpty(achievementText)) achievement = Deserialize(achievementText);
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized()
    {
        Repair();
        OnAfterDeserialize();
    }

    // ---- store ----

    private static SaveData Load()
    {
        var path = GetSaveFilePath();
        if (!SaveSettings.Current.IsUsable)
        {
            // A configuration fault, not a bad file: leave the file alone; Save refuses until it is fixed.
            Debug.LogError(SaveSettings.Current.cipher
                ? "save cipher is on but no pass phrase or salt is configured; the save file is left untouched"
                : "save settings file is unreadable; the save file is left untouched");
            jsonText = ToJson(new SaveData());
            return FromJson(jsonText);
        }
        try
        {
            return Repaired(FromJson(GetJson()), path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)   // running out of memory says nothing about the file
        {
            Debug.LogError("save file could not be read (" + e.GetType().Name + ": " + e.Message + "); starting a new record");
            if (SaveStore.SetAside(path) == null && File.Exists(path))
            {
                unreadableKeptInPlace = true;
                Debug.LogError("the unreadable save file stays where it is and will not be overwritten: " + path);
            }
            BrokenFileNotice = BrokenNotice;
            jsonText = ToJson(new SaveData());
            return FromJson(jsonText);
        }
    }

    /// <summary>A record that parsed may still hold nonsense; what is changed is logged, and a dropped game keeps a
    /// copy of the original file aside.</summary>
    private static SaveData Repaired(SaveData record, string path)
    {
        var result = SaveRepair.Apply(record);
        if (!result.Changed) return record;
        foreach (var fix in result.Fixes) Debug.LogWarning("save record repaired: " + fix);
        if (result.DroppedGame != null)
        {
            Debug.LogError("save record's game in progress cannot go on (" + result.DroppedGame + "); it is dropped, the rest is kept");
            SaveStore.CopyAside(path);
            BrokenFileNotice = SaveRepair.DroppedGameNotice;
        }
        // Reload goes back to the repaired record, not to the nonsense.
        jsonText = ToJson(record);
        return record;
    }

    private static string GetJson()
    {
        if (!string.IsNullOrEmpty(jsonText)) return jsonText;
        var path = GetSaveFilePath();
        if (File.Exists(path))
        {
            var text = SaveStore.ReadText(path);
            // A file from a build without the cipher still starts with its JSON object.
            if (isEncrypt && !text.StartsWith('{')) text = StringEncryptor.Decrypt(text);
            jsonText = text;
        }
        else
        {
            jsonText = ToJson(new SaveData());
        }
        return jsonText;
    }

    private static string GetSaveFilePath() => Platform.DataFolder + "/" + slotFileName;

    /// <summary>The file name of the record in use ("SaveData" for the ordinary game).</summary>
    internal static string SlotFileName => slotFileName;

    /// <summary>Points the record at another file of the data folder; it is read from there on first use. The record
    /// in use before is not written: callers save first when they must.</summary>
    internal static void UseSlot(string fileName)
    {
        if (fileName == slotFileName) return;
        slotFileName = fileName;
        instance = null;
        jsonText = "";
        unreadableKeptInPlace = false;
    }

    /// <summary>Reads another slot's record without making it the one in use; none when it is missing or unreadable.</summary>
    internal static SaveData? Peek(string fileName)
    {
        var path = Platform.DataFolder + "/" + fileName;
        try
        {
            if (!File.Exists(path)) return null;
            var text = SaveStore.ReadText(path);
            if (isEncrypt && !text.StartsWith('{')) text = StringEncryptor.Decrypt(text);
            return FromJson(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    internal static string SaveFilePath => GetSaveFilePath();

    private static string Serialize(Dictionary<string, bool> table) => AchievementCodec.Serialize(table);

    private static Dictionary<string, bool> Deserialize(string text) => AchievementCodec.Deserialize(text);

    internal static string ToJson(SaveData record) => JsonSerializer.Serialize(record, JsonOptions);

    /// <summary>Builds the record's JSON reader and writer now, on any thread (they are made once per process and
    /// shared): the title's first read of the save then does not wait for them. Reads no file.</summary>
    public static void PrepareJson() => FromJson(ToJson(new SaveData()));

    /// <summary>Parses a record; throws on text that is not a usable record.</summary>
    internal static SaveData FromJson(string text)
        => JsonSerializer.Deserialize<SaveData>(text, JsonOptions) ?? throw new JsonException("save record is null");

    internal static string CachedText => jsonText;

    internal static void ResetStatics()
    {
        instance = null;
        jsonText = "";
        slotFileName = FileName;
        unreadableKeptInPlace = false;
        BrokenFileNotice = null;
        LastSaveFailure = null;
    }

    /// <summary>Fills in what a damaged or older text left out, and rejects what cannot be made whole.</summary>
    private void Repair()
    {
        var fresh = new SaveData();
        userId ??= fresh.userId;
        nickName ??= fresh.nickName;
        achievementText ??= "";
        if (currentSquarePosition is not { Length: 2 }) currentSquarePosition = fresh.currentSquarePosition;
        asignList ??= new();
        characterList ??= new();
        achieveRegularDefaultEventList ??= new();
        achieveRegularOtherEventList ??= new();
        achieveRandomDefaultEventList ??= new();
        achieveRandomOtherEventList ??= new();
        randomEventIdHistoryList ??= new();
        completedProjectIdList ??= new();
        reportProjectIdList ??= new();
        scoreProjectIdList ??= new();
        foreach (var c in characterList) CheckCharacter(c);
        foreach (var a in asignList)
        {
            if (a == null || a.project == null || a.town == null) throw new JsonException("assignment is incomplete");
            CheckCharacter(a.character);
            a.project.necessaryCharacterArray ??= [];
            a.project.displayName ??= "";
            a.town.displayName ??= "";
        }
    }

    private static void CheckCharacter(Character? c)
    {
        // An employee must be rebuildable from his job kind when the game is continued.
        if (c == null || c.job == null || !Job.JobClassFactory.IsKnown(c.jobTypeName)) throw new JsonException("employee is incomplete");
        c.name ??= "";
        c.job.displayName ??= "";
    }

    private void CopyPersistedFrom(SaveData s)
    {
        userId = s.userId; nickName = s.nickName; year = s.year; month = s.month; week = s.week; money = s.money;
        characterCount = s.characterCount; bgmVolume = s.bgmVolume; seVolume = s.seVolume; autoSave = s.autoSave;
        canContinue = s.canContinue; canRevival = s.canRevival; currentSquarePosition = s.currentSquarePosition;
        asignList = s.asignList; characterList = s.characterList;
        achieveRegularDefaultEventList = s.achieveRegularDefaultEventList; achieveRegularOtherEventList = s.achieveRegularOtherEventList;
        achieveRandomDefaultEventList = s.achieveRandomDefaultEventList; achieveRandomOtherEventList = s.achieveRandomOtherEventList;
        randomEventIdHistoryList = s.randomEventIdHistoryList; completedProjectIdList = s.completedProjectIdList;
        reportProjectIdList = s.reportProjectIdList; scoreProjectIdList = s.scoreProjectIdList; achievementText = s.achievementText;
        goalProjectId = s.goalProjectId; isCompletedGoalProject = s.isCompletedGoalProject; highScore = s.highScore;
        uploadedHighScore = s.uploadedHighScore; lowScore = s.lowScore; uploadedLowScore = s.uploadedLowScore;
        isProgress = s.isProgress; progressCount = s.progressCount; turnStep = s.turnStep;
    }
}
