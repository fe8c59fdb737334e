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

    /// <summary>Room the window manager's frame and panels take on the screen.</summary>
    public const int FrameAllowance = 48;

    /// <summary>The size that shows a window of w x h whole on a screen of mw x mh (less the frame's room), keeping
    /// its shape; the size itself when it fits or the screen is unknown.</summary>
    public static (int Width, int Height) Fit(int w, int h, int mw, int mh)
    {
        int room = Math.Max(Options.MinWindowSize, mh - FrameAllowance);
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= room)) return (w, h);
        float scale = Math.Min((float)mw / w, (float)room / h);
        return (Math.Max(Options.MinWindowSize, (int)(w * scale)), Math.Max(Options.MinWindowSize, (int)(h * scale)));
    }

    /// <summary>A window larger than the screen cannot be shown whole; it is shrunk to fit, keeping its shape.</summary>
    public static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var (fw, fh) = Fit(w, h, mw, mh);
        if ((fw, fh) == (w, h)) return;
        Engine.Debug.LogWarning($"ウィンドウ {w}x{h} は画面 {mw}x{mh} に収まらないため {fw}x{fh} にします");
        Raylib.SetWindowSize(fw, fh);
    }

    /// <summary>Once per frame: a size chosen in settings is applied, shrunk to the screen when it does not fit; the
    /// settings then hold the size the window really has (also after the window manager resized it), so the
    /// settings card shows the real size.</summary>
    public void Follow()
    {
        if (resizeWanted)
        {
            resizeWanted = false;
            var wanted = PlayerSettings.Current;
            if (wanted.fullscreen != WindowMode.IsFullscreen) WindowMode.Set(wanted.fullscreen, remember: false);
            // A size chosen while fullscreen applies when the window comes back.
            if (WindowMode.IsFullscreen) return;
            var s = PlayerSettings.Current;
            if (s.windowWidth > 0 && s.windowHeight > 0 &&
                (Raylib.GetScreenWidth() != s.windowWidth || Raylib.GetScreenHeight() != s.windowHeight))
            {
                Raylib.SetWindowSize(s.windowWidth, s.windowHeight);
                FitToMonitor();
            }
        }
        if (WindowMode.IsFullscreen) return;
        var now = PlayerSettings.Current;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var shown = now.windowWidth > 0 && now.windowHeight > 0 ? (now.windowWidth, now.windowHeight)
            : PlayerSettings.WindowSizeFor(PlayerSettings.DefaultWindowScaleIndex);
        if (shown != (w, h)) PlayerSettings.Change(x => (x.windowWidth, x.windowHeight) = (w, h));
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
