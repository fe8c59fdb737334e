using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Engine;

namespace Game;

/// <summary>How the player likes to play, kept in "PlayerSettings.json" beside the save file rather than in the
/// save record: a change is written when it is made, so it survives a quit before the first weekly save, and a
/// settings file that cannot be read never touches the game. A missing or broken file gives the defaults.</summary>
public sealed class PlayerSettings
{
    public const string FileName = "PlayerSettings.json";

    /// <summary>Message speeds in the order the settings card offers them.</summary>
    public static readonly string[] MessageSpeedNames = ["遅い", "普通", "速い", "一瞬"];
    public const int MessageSpeedSlow = 0, MessageSpeedNormal = 1, MessageSpeedFast = 2, MessageSpeedInstant = 3;

    /// <summary>The window sizes offered, as multiples of the base window.</summary>
    public static readonly float[] WindowScales = [1f, 1.5f, 2f];
    public const int BaseWindowWidth = 360, BaseWindowHeight = 640;
    public const int DefaultWindowScaleIndex = 1;

    /// <summary>How much faster walking, the reel's settling and fades run while fast-forward is on.</summary>
    public const float FastForwardFactor = 3f;

    /// <summary>Writes closer together than this wait for the next flush, so dragging a slider does not write
    /// the file every frame.</summary>
    public const long MinWriteIntervalMs = 250;

    private static PlayerSettings? current;
    private static bool pending;
    private static long lastWriteTicks = long.MinValue / 2;

    /// <summary>0 遅い, 1 普通, 2 速い, 3 一瞬.</summary>
    public int messageSpeed = MessageSpeedNormal;
    /// <summary>False: fast-forward while Ctrl is held; true: each press of Ctrl switches it on or off.</summary>
    public bool fastForwardToggle;
    /// <summary>Screens that only acknowledge something (a week's result and the like) move on by themselves.</summary>
    public bool autoAdvance;
    /// <summary>Music and effect levels in decibels (-80..0); null until the player first sets them.</summary>
    public float? bgmVolume;
    public float? seVolume;
    /// <summary>Window size in pixels (0: not chosen yet) and top-left position (null: the system's choice).</summary>
    public int windowWidth;
    public int windowHeight;
    public int? windowX;
    public int? windowY;
    /// <summary>Borderless fullscreen on the window's monitor (F11, Alt+Enter).</summary>
    public bool fullscreen;
    /// <summary>No sound while another window has the focus.</summary>
    public bool muteWhenUnfocused;

    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        MaxDepth = 8,
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(ContentJson.Default,
            new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Raised after any change, so open screens and the window can follow.</summary>
    public static event Action? Changed;

    /// <summary>The settings in force; read from the data folder on first use.</summary>
    public static PlayerSettings Current => current ??= Load();

    public static string FilePath => Path.Combine(Platform.DataFolder, FileName);

    /// <summary>Characters per second of a text reveal at the chosen speed, relative to the normal speed;
    /// infinity shows every text at once.</summary>
    [JsonIgnore]
    public float MessageSpeedFactor => messageSpeed switch
    {
        MessageSpeedSlow => 0.5f,
        MessageSpeedFast => 2f,
        MessageSpeedInstant => float.PositiveInfinity,
        _ => 1f,
    };

    /// <summary>The window size chosen in settings, as one of <see cref="WindowScales"/>; -1 for a size the
    /// player dragged the window to.</summary>
    [JsonIgnore]
    public int WindowScaleIndex
    {
        get
        {
            // Until the player picks or drags a size the window opens at its default, which is 1.5x.
            if (windowWidth == 0 && windowHeight == 0) return DefaultWindowScaleIndex;
            for (int i = 0; i < WindowScales.Length; i++)
            {
                var (w, h) = WindowSizeFor(i);
                if (w == windowWidth && h == windowHeight) return i;
            }
            return -1;
        }
    }

    public static (int Width, int Height) WindowSizeFor(int scaleIndex)
    {
        float s = WindowScales[Math.Clamp(scaleIndex, 0, WindowScales.Length - 1)];
        return ((int)MathF.Round(BaseWindowWidth * s), (int)MathF.Round(BaseWindowHeight * s));
    }

    /// <summary>Reads the file; anything unreadable or out of range falls back to the defaults.</summary>
    public static PlayerSettings Load()
    {
        // A settings file is a few hundred bytes; anything large is not ours.
        var result = SaveStore.ReadJson<PlayerSettings>(FilePath, jsonOptions, 64 * 1024, "player settings (using the defaults)") ?? new PlayerSettings();
        result.Sanitize();
        return result;
    }

    /// <summary>Keeps every value inside what the game can use.</summary>
    private void Sanitize()
    {
        if (messageSpeed < MessageSpeedSlow || messageSpeed > MessageSpeedInstant) messageSpeed = MessageSpeedNormal;
        bgmVolume = CleanVolume(bgmVolume);
        seVolume = CleanVolume(seVolume);
        if (windowWidth < 64 || windowHeight < 64 || windowWidth > 16384 || windowHeight > 16384) windowWidth = windowHeight = 0;
        if (windowX is < -32768 or > 32768 || windowY is < -32768 or > 32768) windowX = windowY = null;
        if (windowX == null || windowY == null) windowX = windowY = null;
    }

    private static float? CleanVolume(float? db) =>
        db is float v && !float.IsNaN(v) ? Math.Clamp(v, -80f, 0f) : null;

    /// <summary>Applies a change and writes it (or schedules the write when the last one was a moment ago).</summary>
    public static void Change(Action<PlayerSettings> change)
    {
        change(Current);
        Current.Sanitize();
        pending = true;
        if (Environment.TickCount64 - lastWriteTicks >= MinWriteIntervalMs) Flush();
        Changed?.Invoke();
    }

    /// <summary>Writes a change that is still waiting; called every frame by the scenes and at exit.</summary>
    public static void Flush()
    {
        if (!pending || current == null) return;
        pending = false;
        lastWriteTicks = Environment.TickCount64;
        try
        {
            SaveStore.Write(FilePath, JsonSerializer.Serialize(current, jsonOptions));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Settings are a comfort: a failed write is logged and the game goes on with them in memory.
            Debug.LogError("player settings could not be written: " + e.GetType().Name);
        }
    }

    /// <summary>Writes what waits once the last write is old enough.</summary>
    public static void FlushIfDue()
    {
        if (pending && Environment.TickCount64 - lastWriteTicks >= MinWriteIntervalMs) Flush();
    }

    public static bool HasPendingWrite => pending;

    /// <summary>The music level to use: the player's setting, else the save record's.</summary>
    public static float BgmDecibel => Current.bgmVolume ?? GameData.bgmVolume;
    public static float SeDecibel => Current.seVolume ?? GameData.seVolume;

    /// <summary>Puts the player's levels into the mixer and the record, and the message speed into every reveal.</summary>
    public static void Apply(AudioMixer mixer)
    {
        mixer.SetFloat("BGMVolume", BgmDecibel);
        mixer.SetFloat("SEVolume", SeDecibel);
        TextReveal.SpeedFactor = Current.MessageSpeedFactor;
    }

    /// <summary>Forgets the settings in memory (tests: a new process).</summary>
    public static void ResetStatics()
    {
        current = null;
        pending = false;
        lastWriteTicks = long.MinValue / 2;
        Changed = null;
        TextReveal.SpeedFactor = 1f;
        Platform.TimeScale = 1f;
    }
}
