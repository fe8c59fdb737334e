using System.Globalization;

namespace Engine;

/// <summary>The desktop's log: warnings and errors go to the terminal (standard error) and every line to a log file
/// in the data folder. Logging never throws: a file that cannot be written is reported once and tried again with
/// the next line.</summary>
public sealed class FileLog : ILogSink
{
    public const string FileName = "Sugoroku.log";
    /// <summary>A log file past this size is moved to "*.1" when the game starts, so it never grows without end.</summary>
    public const long MaxBytes = 1024 * 1024;

    private static readonly System.Text.UTF8Encoding utf8 = new(false);
    private readonly TextWriter terminal;
    private readonly object gate = new();
    private bool failing;

    public FileLog(TextWriter terminal, string? filePath)
    {
        this.terminal = terminal;
        FilePath = filePath;
        if (filePath == null) return;
        try
        {
            var info = new FileInfo(filePath);
            if (info.Exists && info.Length > MaxBytes) File.Move(filePath, filePath + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fault(e);
        }
    }

    /// <summary>The log file's path, or null for the terminal only.</summary>
    public string? FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (level >= LogLevel.Warning) SafeTerminal($"[{level}] {message}");
            WriteFile(level, message);
        }
    }

    /// <summary>Only to the file: for long details (a stack trace) that would bury the terminal's short message.</summary>
    public void WriteFileOnly(LogLevel level, string message)
    {
        lock (gate) WriteFile(level, message);
    }

    /// <summary>Opens the file for each line: nothing stays open in the data folder between lines, so the folder can be
    /// moved, cleaned or made read-only while the game runs.</summary>
    private void WriteFile(LogLevel level, string message)
    {
        if (FilePath == null) return;
        var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " [" + level + "] " + message + "\n";
        try
        {
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            fs.Write(utf8.GetBytes(line));
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fault(e);
        }
    }

    private void Fault(Exception e)
    {
        // A full disk or a folder gone read-only: said once; the terminal still gets warnings and errors.
        if (failing) return;
        failing = true;
        SafeTerminal($"[Warning] ログファイルに書けません: {FilePath}: {e.Message}");
    }

    private void SafeTerminal(string line)
    {
        try { terminal.WriteLine(line); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }
}
