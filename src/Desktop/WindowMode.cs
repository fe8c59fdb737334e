using Game;
using Raylib_cs;

namespace Desktop;

/// <summary>Window or borderless fullscreen on the monitor the window is on (F11, Alt+Enter), remembered in the
/// player's settings. The canvas keeps its shape either way: the letterbox fits it to whatever the window is.</summary>
internal static class WindowMode
{
    /// <summary>The key name the keyboard (F11, Alt+Enter) and input scripts use for the switch.</summary>
    public const string ToggleKey = "Fullscreen";

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches and remembers the choice.</summary>
    public static void Toggle() => Set(!IsFullscreen, remember: true);

    public static void Set(bool fullscreen, bool remember)
    {
        if (fullscreen != IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            // Back in a window: the size chosen in settings meanwhile (or the one before) applies.
            var s = PlayerSettings.Current;
            if (!fullscreen && s.windowWidth > 0 && s.windowHeight > 0) Raylib.SetWindowSize(s.windowWidth, s.windowHeight);
        }
        if (remember && PlayerSettings.Current.fullscreen != fullscreen) PlayerSettings.Change(s => s.fullscreen = fullscreen);
    }

    /// <summary>Writes what the window shows now, bars included, to a PNG (input scripts' "winshot").</summary>
    public static bool SaveWindow(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Engine.Debug.LogError($"window capture {path}: {e.Message}");
            return false;
        }
    }
}
