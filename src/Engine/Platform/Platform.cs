using System.Numerics;

namespace Engine;

/// <summary>Frame time: the duration of the current frame and the time since start, in seconds.</summary>
public interface IFrameClock
{
    float DeltaTime { get; }
    double Time { get; }
}

/// <summary>Uniform random integers in [min, max).</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>Log sink for diagnostics.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public enum LogLevel { Info, Warning, Error }

/// <summary>Measures text for layout (preferred sizes); the desktop measures with the real font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Writes the current frame to a PNG file.</summary>
public interface IScreenCapture
{
    bool Capture(string path);
}

/// <summary>Hands a message, a link and a picture to whatever the platform shares with. Returns what to tell the
/// player about it (where the picture went, say), or null when there is nothing to tell.</summary>
public interface IShareSheet
{
    string? Share(string message, string link, string imagePath);
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random random;
    public SeededRandom(int seed) => random = new Random(seed);
    public SeededRandom() => random = new Random();
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
}

public sealed class ManualClock : IFrameClock
{
    public float DeltaTime { get; set; }
    public double Time { get; set; }
    public void Advance(float dt) { DeltaTime = dt; Time += dt; }
}

public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        var lines = RichText.StripMarkup(text).Split('\n');
        float w = 0;
        foreach (var l in lines)
        {
            float lw = 0;
            foreach (var ch in l) lw += ch < 128 ? fontSize * 0.55f : fontSize;
            w = Math.Max(w, lw);
        }
        return new Vector2(w, lines.Length * fontSize * 1.25f);
    }
}

public sealed class MemoryLog : ILogSink
{
    public List<(LogLevel Level, string Message)> Entries { get; } = new();
    public bool Echo { get; set; }
    public void Write(LogLevel level, string message)
    {
        lock (Entries) Entries.Add((level, message));
        if (Echo) Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>The platform services the game reaches. The desktop backend and the headless host fill them in.</summary>
public static class Platform
{
    public static IFrameClock Clock { get; set; } = new ManualClock();
    public static IRandomSource Random { get; set; } = new SeededRandom();
    public static ILogSink Log { get; set; } = new MemoryLog();
    public static ITextMeasurer TextMeasurer { get; set; } = new HeadlessTextMeasurer();
    public static IScreenCapture? ScreenCapture { get; set; }
    public static IShareSheet? ShareSheet { get; set; }
    public static PointerInput Pointer { get; } = new();
    public static KeyboardInput Keyboard { get; } = new();
    public static AudioMixer Mixer { get; set; } = new();

    /// <summary>The persistent private data folder (save file and settings live here).</summary>
    public static string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>The virtual canvas: a portrait 720x1280.</summary>
    public static int ScreenWidth { get; set; } = 720;
    public static int ScreenHeight { get; set; } = 1280;

    /// <summary>How fast game time runs against the wall clock (fast-forward sets it above 1).</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>True when the device back button (Escape on the desktop) was pressed this frame.</summary>
    public static bool BackPressed { get; set; }
    /// <summary>Set when the game asks the application to close.</summary>
    public static bool QuitRequested { get; set; }

    /// <summary>Something timed (a wait, a reveal, a note on its clock) wants the next frame soon although the
    /// screen may not change yet. A window that rests while nothing changes keeps ticking while this is asked;
    /// the host clears it at the start of every frame.</summary>
    public static bool AnimationRequested { get; private set; }
    public static void RequestAnimationFrame() => AnimationRequested = true;
    internal static void ClearAnimationRequest() => AnimationRequested = false;

    public static string DefaultDataFolder()
    {
        // Windows keeps a program's per-user files under %APPDATA% (roaming with the user's profile).
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "wakuwaku-ban");
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The base directory rules: a relative path is invalid and is ignored.
        if (string.IsNullOrEmpty(baseDir) || !Path.IsPathRooted(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "wakuwaku-ban");
    }
}

/// <summary>The engine's debug log.</summary>
public static class Debug
{
    public static void Log(string message) => Platform.Log.Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Platform.Log.Write(LogLevel.Warning, message);
    public static void LogError(string message) => Platform.Log.Write(LogLevel.Error, message);
}

/// <summary>Uniform integer draws through the platform's generator.</summary>
public static class RandomRange
{
    public static int Range(int minInclusive, int maxExclusive) => Platform.Random.Range(minInclusive, maxExclusive);
}

/// <summary>Frame time as components read it.</summary>
public static class Time
{
    public static float DeltaTime => Platform.Clock.DeltaTime;
    public static double Now => Platform.Clock.Time;
}
