using System.Numerics;
using Game;
using Raylib_cs;

namespace Desktop;

/// <summary>The window's size and place, remembered in the player's settings: restored at start, followed when
/// the size is chosen in settings, kept when the game closes.</summary>
internal sealed class WindowPlacement : IDisposable
{
    private bool resizeWanted;

    public WindowPlacement() => PlayerSettings.Changed += OnChanged;

    public void Dispose() => PlayerSettings.Changed -= OnChanged;

    /// <summary>Puts the window where it was last time, when that place is still on a monitor.</summary>
    public static void Restore(bool sizeGiven)
    {
        var s = PlayerSettings.Current;
        if (!sizeGiven && s.windowWidth > 0 && s.windowHeight > 0) Raylib.SetWindowSize(s.windowWidth, s.windowHeight);
        if (s.windowX is int x && s.windowY is int y && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        if (s.fullscreen) WindowMode.Set(true, remember: false);
    }

    /// <summary>True when the window's top-left corner area lies on a connected monitor (a monitor that was
    /// unplugged must not leave the window out of sight).</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            Vector2 p = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (x + 40 >= p.X && x + 40 < p.X + w && y + 20 >= p.Y && y + 20 < p.Y + h) return true;
        }
        return false;
    }

    private void OnChanged() => resizeWanted = true;

    /// <summary>Once per frame: a size chosen in settings is applied.</summary>
    public void Follow()
    {
        if (!resizeWanted) return;
        resizeWanted = false;
        var wanted = PlayerSettings.Current;
        if (wanted.fullscreen != WindowMode.IsFullscreen) WindowMode.Set(wanted.fullscreen, remember: false);
        // A size chosen while fullscreen applies when the window comes back.
        if (WindowMode.IsFullscreen) return;
        var s = PlayerSettings.Current;
        if (s.windowWidth > 0 && s.windowHeight > 0 &&
            (Raylib.GetScreenWidth() != s.windowWidth || Raylib.GetScreenHeight() != s.windowHeight))
            Raylib.SetWindowSize(s.windowWidth, s.windowHeight);
    }

    /// <summary>Keeps the size the window has now (the player may have dragged it) and its position.</summary>
    public static void Remember()
    {
        // Fullscreen is already remembered; the window's own size and place stay those of the window.
        if (WindowMode.IsFullscreen)
        {
            PlayerSettings.Flush();
            return;
        }
        var pos = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        PlayerSettings.Change(s =>
        {
            s.windowWidth = w;
            s.windowHeight = h;
            s.windowX = (int)pos.X;
            s.windowY = (int)pos.Y;
        });
        PlayerSettings.Flush();
    }
}
