using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>Where a write of the save can fail; tests inject faults at each of them.</summary>
public enum SaveStage { Write, Flush, Rename, SetAside }

/// <summary>File handling of the save: the file on disk is always a complete old or complete new record, and a file
/// that cannot be read is kept aside instead of being overwritten.</summary>
internal static class SaveStore
{
    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>Files larger than this are not save files of this game (a full record is a few tens of KB).</summary>
    internal const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Clock for the names of files put aside (tests pin it).</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>Called before each stage of a write with the path it is about to touch; throws to inject a fault.</summary>
    internal static Action<SaveStage, string>? FaultHook;

    private const string tempSuffix = ".tmp";

    /// <summary>Writes the text to a temporary file of this process beside the file, flushes it to the disk, renames
    /// it over the file and flushes the folder, so a crash at any moment leaves either the old or the new content,
    /// and a failure at any step leaves the old file untouched.</summary>
    public static void Write(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = TempName(path);
        var bytes = strictUtf8.GetBytes(text);
        try
        {
            FaultHook?.Invoke(SaveStage.Write, tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                FaultHook?.Invoke(SaveStage.Flush, tmp);
                fs.Flush(flushToDisk: true);
            }
            FaultHook?.Invoke(SaveStage.Rename, path);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        // The rename itself lives in the folder: without this a power cut can bring the old name back.
        if (!string.IsNullOrEmpty(dir)) FlushFolder(dir);
        RemoveStaleTemps(path);
    }

    /// <summary>"SaveData.&lt;pid&gt;-&lt;random&gt;.tmp": two processes saving into one folder never share a temporary
    /// file, and a file left by a killed process never stands in the way.</summary>
    internal static string TempName(string path) =>
        path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + tempSuffix;

    /// <summary>The file's text; invalid UTF-8 counts as damage rather than being patched over.</summary>
    public static string ReadText(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length > MaxFileBytes) throw new InvalidDataException("save file is too large: " + fs.Length + " bytes");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return strictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException)
        {
            // Readers catch damage as InvalidDataException; a decoder's ArgumentException would slip past them.
            throw new InvalidDataException(Path.GetFileName(path) + " is not valid UTF-8");
        }
    }

    /// <summary>True for what a damaged or foreign file makes a reader throw (as opposed to a fault of the game).</summary>
    public static bool IsDamage(Exception e) =>
        e is JsonException or InvalidDataException or NotSupportedException or FormatException or DecoderFallbackException
          or InvalidOperationException or ArgumentException or OverflowException;

    /// <summary>A small file of the data folder as JSON of the type; null when it is missing. A file that is not
    /// such JSON (damaged, foreign, too large, not UTF-8) is kept aside under a "broken" name, so the next write
    /// does not destroy it, and the log names it; a file the game may not read stays where it is.</summary>
    public static T? ReadJson<T>(string path, JsonSerializerOptions options, long maxBytes, string what) where T : class
    {
        var name = Path.GetFileName(path);
        try
        {
            if (!File.Exists(path)) return null;
            if (new FileInfo(path).Length > maxBytes) throw new InvalidDataException(name + " is larger than " + maxBytes + " bytes");
            return JsonSerializer.Deserialize<T>(ReadText(path), options) ?? throw new JsonException(name + " holds null");
        }
        catch (Exception e) when (IsDamage(e))
        {
            KeptAside(path, what, e);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning(what + " could not be read from " + name + " (" + e.GetType().Name + ": " + e.Message + ")");
            return null;
        }
    }

    /// <summary>Logs that a damaged file of the data folder was not used and puts it aside by name.</summary>
    public static void KeptAside(string path, string what, Exception e)
    {
        var aside = SetAside(path);
        Debug.LogWarning(what + " could not be read from " + Path.GetFileName(path) + " (" + e.GetType().Name + ": " + e.Message + ")"
                         + (aside != null ? "; kept aside as " + Path.GetFileName(aside) : ""));
    }

    /// <summary>Moves an unreadable file to "SaveData.broken-yyyyMMddTHHmmssZ" (with a suffix if that name is
    /// taken); never overwrites an earlier one. Returns the new name, or null when the file is still where it was
    /// (failures are logged, not thrown).</summary>
    public static string? SetAside(string path) => KeepAside(path, move: true);

    /// <summary>Copies the file under a "broken" name and leaves it in place; for a record that loads but whose game
    /// had to be dropped, so that nothing of the original is lost when the next save replaces it.</summary>
    public static string? CopyAside(string path) => KeepAside(path, move: false);

    private static string? KeepAside(string path, bool move)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var stamp = UtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var baseName = path + ".broken-" + stamp;
            for (int n = 0; n < 1000; n++)
            {
                var target = n == 0 ? baseName : baseName + "-" + n;
                if (File.Exists(target)) continue;
                try
                {
                    FaultHook?.Invoke(SaveStage.SetAside, target);
                    if (move) File.Move(path, target, overwrite: false);
                    else File.Copy(path, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Taken meanwhile; try the next name.
                }
            }
            Debug.LogError("save file could not be put aside: no free name");
        }
        catch (Exception e)
        {
            Debug.LogError("save file could not be put aside: " + e.GetType().Name + ": " + e.Message);
        }
        return null;
    }

    /// <summary>Deletes temporary files of processes that no longer run (killed in the middle of a save).</summary>
    private static void RemoveStaleTemps(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var prefix = Path.GetFileName(path) + ".";
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*" + tempSuffix))
            {
                var middle = Path.GetFileName(file)[prefix.Length..^tempSuffix.Length];
                int dash = middle.IndexOf('-');
                if (dash <= 0 || !int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying only; the save itself has succeeded.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>fsync of the folder where the platform has one; a file system that refuses it is not an error.</summary>
    private static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
