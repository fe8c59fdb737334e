using System.Globalization;
using System.Text;
using Engine;

namespace Game;

/// <summary>File handling of the save: the file on disk is always a complete old or complete new record, and a file
/// that cannot be read is kept aside instead of being overwritten.</summary>
internal static class SaveStore
{
    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>Clock for the names of files put aside (tests pin it).</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>Writes the text to "path.tmp" beside the file, flushes it to the disk and renames it over the file,
    /// so a crash at any moment leaves either the old or the new content.</summary>
    public static void Write(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        var bytes = strictUtf8.GetBytes(text);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>The file's text; invalid UTF-8 counts as damage rather than being patched over.</summary>
    public static string ReadText(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return strictUtf8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>Moves an unreadable file to "SaveData.broken-yyyyMMddTHHmmssZ" (with a suffix if that name is
    /// taken); never overwrites an earlier one. Failures are logged, not thrown.</summary>
    public static string? SetAside(string path)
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
                    File.Move(path, target, overwrite: false);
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
            Debug.LogError("save file could not be put aside: " + e.GetType().Name);
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
