using System.Text.Json;
using Engine;

namespace Game;

/// <summary>The share button: takes a picture of the screen without the listed objects, then hands it with the
/// game's message and link to the platform's share. The routine runs one step per frame, so the screen stays
/// responsive while the capture is written.</summary>
public sealed class ShareButton : Component
{
    public const string ScreenshotFileName = "screenShot.png";
    public const string Message = "ポポロンとすごろく中! #ポポロン #ワクワク盤\n";
    public const float WaitLimit = 2f;

    /// <summary>Hidden while the picture is taken (the share button itself, the way back and the like).</summary>
    public List<SceneObject> excludeObjects = new();
    /// <summary>Where the platform's answer is shown to the player (the picture's place on a desktop).</summary>
    public Toast? notice;

    private bool running;
    private bool captureAsked;
    private float waited;

    public bool IsRunning => running;

    public static string ScreenshotPath => Path.Combine(Platform.DataFolder, ScreenshotFileName);

    /// <summary>Starts the routine and returns at once; a tap while one runs is ignored.</summary>
    public void Share()
    {
        if (running) return;
        running = true;
        captureAsked = false;
        waited = 0;
    }

    public override void Update(float dt)
    {
        if (!running) return;
        if (!captureAsked)
        {
            foreach (var o in excludeObjects) o?.SetActive(false);
            try
            {
                if (File.Exists(ScreenshotPath)) File.Delete(ScreenshotPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("old screenshot could not be removed: " + e.GetType().Name);
            }
            // The capture is taken once this frame is drawn, without the hidden objects.
            Platform.ScreenCapture?.Capture(ScreenshotPath);
            captureAsked = true;
            return;
        }
        waited += dt;
        if (!File.Exists(ScreenshotPath) && waited < WaitLimit) return;
        foreach (var o in excludeObjects) o?.SetActive(true);
        running = false;
        string? answer = null;
        try
        {
            answer = Platform.ShareSheet?.Share(Message, ShareSettings.Current.link, ScreenshotPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError("share failed: " + e.GetType().Name);
            answer = "シェアできませんでした";
        }
        if (answer != null) notice?.Show(answer);
    }
}

/// <summary>The game's web page for the share message; a build setting in "Settings/ShareSettings.json",
/// overridden by the environment (SUGOROKU_SHARE_LINK).</summary>
public sealed class ShareSettings
{
    public const string ResourcePath = "Settings/ShareSettings";
    public const string LinkVariable = "SUGOROKU_SHARE_LINK";
    private static ShareSettings? current;

    public string link = "";

    public static ShareSettings Current => current ??= Read();

    public static void Override(ShareSettings? settings) => current = settings;

    private static ShareSettings Read()
    {
        var result = new ShareSettings();
        var file = Path.Combine(Resources.Root, ResourcePath + ".json");
        try
        {
            if (File.Exists(file))
                result = JsonSerializer.Deserialize<ShareSettings>(File.ReadAllText(file), Resources.JsonOptions) ?? new ShareSettings();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning("share settings could not be read: " + e.GetType().Name);
            result = new ShareSettings();
        }
        result.link ??= "";
        var env = Environment.GetEnvironmentVariable(LinkVariable);
        if (!string.IsNullOrEmpty(env)) result.link = env;
        return result;
    }
}
