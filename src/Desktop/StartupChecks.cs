using System.IO.Hashing;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Desktop;

/// <summary>The start-up checks that passed, remembered in the data folder with the size, time and content hash of
/// the files they read. A check whose files are unchanged is not run again; any change (or a lost or damaged
/// record) runs it before the window opens, as the first time.</summary>
public sealed class StartupChecks
{
    public const string FileName = "startup-checks.json";
    private const long maxFileBytes = 64 * 1024;

    private readonly string path;
    private readonly Dictionary<string, string> passed;
    private bool changed;

    private StartupChecks(string path, Dictionary<string, string> passed)
    {
        this.path = path;
        this.passed = passed;
    }

    public static StartupChecks Open(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var passed = new Dictionary<string, string>();
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length <= maxFileBytes)
                passed = JsonSerializer.Deserialize(File.ReadAllText(path), StartupJson.Default.DictionaryStringString) ?? passed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Forgotten: every check runs again.
        }
        return new StartupChecks(path, passed);
    }

    public bool Passed(string check, string key) => passed.TryGetValue(check, out var k) && k == key;

    public void Remember(string check, string key)
    {
        if (Passed(check, key)) return;
        passed[check] = key;
        changed = true;
    }

    /// <summary>Writes the record when something new passed; whole or not at all, and a failure only costs the next start its checks.</summary>
    public void Save()
    {
        if (!changed) return;
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(passed, StartupJson.Default.DictionaryStringString));
            File.Move(temp, path, overwrite: true);
            changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (IOException) { }
        }
    }

    /// <summary>What the files are now: each one's full path, size, last write time and a hash of its bytes, as one
    /// value (a missing file counts as such).</summary>
    public static string KeyOf(IEnumerable<string> files)
    {
        var all = new XxHash3();
        foreach (var file in files.Select(Path.GetFullPath).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            string part = info.Exists
                ? $"{file}|{info.Length}|{info.LastWriteTimeUtc.Ticks}|{HashOf(file):x16}\n"
                : $"{file}|missing\n";
            all.Append(Encoding.UTF8.GetBytes(part));
        }
        return all.GetCurrentHashAsUInt64().ToString("x16");
    }

    /// <summary>Read in pieces: a font is megabytes the start need not hold twice.</summary>
    private static ulong HashOf(string file)
    {
        var hash = new XxHash3();
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        hash.Append(stream);
        return hash.GetCurrentHashAsUInt64();
    }
}

[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class StartupJson : JsonSerializerContext;
