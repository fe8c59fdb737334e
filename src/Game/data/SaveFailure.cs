namespace Game;

/// <summary>Why the game declined to write the save file.</summary>
public enum SaveRefusal
{
    /// <summary>The save settings cannot work (the cipher is on without its phrase or salt).</summary>
    Settings,
    /// <summary>An unreadable file still lies where the save goes and could not be moved aside.</summary>
    UnreadableFileInPlace,
}

/// <summary>A save that the game refused to attempt, so that nothing on disk is harmed.</summary>
public sealed class SaveRefusedException : IOException
{
    public SaveRefusedException(string message, SaveRefusal refusal) : base(message) => Refusal = refusal;

    public SaveRefusal Refusal { get; }
}

/// <summary>Turns a failed save into the few words the player reads under "保存できませんでした".</summary>
public static class SaveFailureText
{
    public const string Heading = "保存できませんでした";

    // errno values as the runtime reports them in IOException.HResult on Unix, and their Windows counterparts.
    private const int enospc = 28, edquot = 122, erofs = 30, eacces = 13, eperm = 1;
    private const int winDiskFull = unchecked((int)0x80070070), winHandleDiskFull = unchecked((int)0x80070027);

    public static string Reason(Exception e) => e switch
    {
        SaveRefusedException { Refusal: SaveRefusal.Settings } => "セーブの設定が正しくありません",
        SaveRefusedException { Refusal: SaveRefusal.UnreadableFileInPlace } => "読めないセーブデータを退避できません",
        UnauthorizedAccessException => "フォルダに書き込めません",
        IOException io when io.HResult is enospc or edquot or winDiskFull or winHandleDiskFull => "ディスクの空きがありません",
        IOException io when io.HResult is erofs or eacces or eperm => "フォルダに書き込めません",
        DirectoryNotFoundException => "フォルダがありません",
        _ => "書き込みに失敗しました",
    };

    /// <summary>The whole note: heading, then the reason on its own line.</summary>
    public static string Notice(string reason) => Heading + "\n" + reason;
}
