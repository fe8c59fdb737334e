using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>The window library crashes in native code when no X display can be reached, so the display is tried
/// first, the way the window library would open it.</summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open, or null when a display answers (or the platform is not X11-based).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "画面がありません: DISPLAY が設定されていません (デスクトップで起動するか、xvfb-run -a ./play)";
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero) return $"画面 {display} に接続できません (X サーバーが動いているか確かめてください)";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "X11 のライブラリ (libX11) がありません: ./play が入れるパッケージを確かめてください";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
