using System.Globalization;

namespace Engine;

/// <summary>The desktop's log: warnings and errors go to the terminal (standard error) and every line to a log file
/// in the data folder. A log file that cannot be written is given up with one warning; logging never throws.</summary>
public sealed class FileLog : ILogSink, IDisposable
{
    public const string FileName = "Sugoroku.log";
    /// <summary>A log file past this size is moved to "*.1" when the game starts, so it never grows without end.</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly TextWriter terminal;
    private readonly object gate = new();
    private StreamWriter? file;

    public FileLog(TextWriter terminal, string? filePath)
    {
        this.terminal = terminal;
        FilePath = filePath;
        if (filePath != null) Open(filePath);
    }

    /// <summary>The log file's path, or null when it could not be opened.</summary>
    public string? FilePath { get; private set; }

    private void Open(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            SafeTerminal($"[Warning] ログファイルに書けません: {path}: {e.Message}");
        }
    }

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

    private void WriteFile(LogLevel level, string message)
    {
        if (file == null) return;
        try
        {
            file.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " [" + level + "] " + message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk or a folder gone read-only: the terminal still gets warnings and errors.
            var path = FilePath;
            CloseFile();
            SafeTerminal($"[Warning] ログファイルに書けなくなりました: {path}: {e.Message}");
        }
    }

    private void SafeTerminal(string line)
    {
        try { terminal.WriteLine(line); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    private void CloseFile()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        FilePath = null;
    }

    public void Dispose()
    {
        lock (gate) CloseFile();
    }
}
