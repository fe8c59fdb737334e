using System.Globalization;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>A desktop has no share sheet: the picture is copied into the user's pictures folder and the message,
/// the link and the picture's place go on the clipboard, ready to paste wherever the player shares.</summary>
public sealed class DesktopShare : IShareSheet
{
    public const string FolderName = "wakuwaku-ban";

    /// <summary>The clipboard; the window's by default (tests put their own).</summary>
    private readonly Action<string> setClipboard;
    private readonly Func<string> picturesFolder;
    private readonly Func<DateTime> now;

    public DesktopShare(Action<string>? setClipboard = null, Func<string>? picturesFolder = null, Func<DateTime>? now = null)
    {
        this.setClipboard = setClipboard ?? Raylib.SetClipboardText;
        this.picturesFolder = picturesFolder ?? DefaultPicturesFolder;
        this.now = now ?? (() => DateTime.Now);
    }

    /// <summary>The user's pictures folder (the desktop's own setting), else "Pictures" in the home folder.</summary>
    public static string DefaultPicturesFolder()
    {
        var dir = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(dir))
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return dir;
    }

    public string? Share(string message, string link, string imagePath)
    {
        string? copy = null;
        if (File.Exists(imagePath))
        {
            try
            {
                var dir = Path.Combine(picturesFolder(), FolderName);
                Directory.CreateDirectory(dir);
                var stamp = now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                var target = Path.Combine(dir, FolderName + "-" + stamp + ".png");
                for (int n = 2; File.Exists(target); n++) target = Path.Combine(dir, FolderName + "-" + stamp + "-" + n + ".png");
                // Copied under a temporary name first, so the folder never shows half a picture.
                var temp = target + "." + Environment.ProcessId + ".tmp";
                File.Copy(imagePath, temp, overwrite: true);
                File.Move(temp, target, overwrite: false);
                copy = target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("shared picture could not be copied: " + e.GetType().Name);
            }
        }
        var picture = copy ?? imagePath;
        var text = message + (link.Length > 0 ? link + "\n" : "") + picture;
        try { setClipboard(text); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Debug.LogError("clipboard could not be set: " + e.GetType().Name);
        }
        return copy != null
            ? "画像を保存しました: " + copy + "\n文章と画像の場所をクリップボードにコピーしました"
            : "画像を保存できませんでした。文章をクリップボードにコピーしました";
    }
}
