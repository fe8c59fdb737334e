using System.Text.Json;
using Engine;
using Game.MasterData;

namespace Game;

/// <summary>Start-up check of the master tables: the game cannot run without any of them, so a missing, unreadable
/// or empty table stops it with the file's name instead of letting screens go blank later.</summary>
public static class ContentCheck
{
    // The tables' own form, except that pictures are not loaded: this runs before anything else, side by side in
    // tests, and must not touch the shared resource cache.
    private static readonly JsonSerializerOptions options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions(Resources.JsonOptions);
        for (int i = o.Converters.Count - 1; i >= 0; i--)
            if (o.Converters[i] is SpriteJsonConverter) o.Converters.RemoveAt(i);
        o.Converters.Add(new SpritePathOnly());
        return o;
    }

    private sealed class SpritePathOnly : System.Text.Json.Serialization.JsonConverter<Sprite>
    {
        public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Read from a file stream the reader is not on its final block, where Skip refuses even a plain string;
            // a value handed to a converter is always whole, so TrySkip can step over it.
            _ = reader.TrySkip();
            return null;
        }

        public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) => writer.WriteNullValue();
    }

    /// <summary>The files <see cref="MasterTableProblems"/> reads.</summary>
    public static IEnumerable<string> MasterTableFiles(string contentRoot) =>
        new[] { TownMaster.ResourcePath, ProjectMaster.ResourcePath, JobMaster.ResourcePath, RegularEventMaster.ResourcePath, RandomEventMaster.ResourcePath }
            .Select(p => Path.Combine(contentRoot, p + ".json"));

    /// <summary>Problems found, one line each naming the file; empty when every table is usable.</summary>
    public static List<string> MasterTableProblems(string contentRoot)
    {
        var problems = new List<string>();
        Check<TownMaster>(contentRoot, TownMaster.ResourcePath, t => t.towns?.Length ?? 0, problems);
        Check<ProjectMaster>(contentRoot, ProjectMaster.ResourcePath, t => t.projects?.Length ?? 0, problems);
        var jobs = Check<JobMaster>(contentRoot, JobMaster.ResourcePath, t => t.jobs?.Length ?? 0, problems);
        // The event tables may be empty (a year without events still plays), but they must be there and readable.
        Check<RegularEventMaster>(contentRoot, RegularEventMaster.ResourcePath, null, problems);
        Check<RandomEventMaster>(contentRoot, RandomEventMaster.ResourcePath, null, problems);
        if (jobs?.jobs != null)
        {
            // Each job class finds its own entry by id; without it salaries and names go missing.
            var missing = Enumerable.Range(1, 6).Where(id => !jobs.jobs.Any(j => j?.id == id)).ToList();
            if (missing.Count > 0)
                problems.Add($"マスターデータ {FileOf(JobMaster.ResourcePath)} に職種 {string.Join(", ", missing)} がありません");
        }
        return problems;
    }

    private static T? Check<T>(string root, string resourcePath, Func<T, int>? count, List<string> problems) where T : class
    {
        var file = Path.Combine(root, resourcePath + ".json");
        var name = FileOf(resourcePath);
        if (!File.Exists(file))
        {
            problems.Add($"マスターデータ {name} がありません");
            return null;
        }
        T? table;
        try
        {
            using var fs = File.OpenRead(file);
            table = JsonSerializer.Deserialize<T>(fs, options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            problems.Add($"マスターデータ {name} を読めません ({e.Message})");
            return null;
        }
        if (table == null || (count != null && count(table) == 0))
        {
            problems.Add($"マスターデータ {name} が空です");
            return null;
        }
        return table;
    }

    private static string FileOf(string resourcePath) => "content/" + resourcePath + ".json";
}
