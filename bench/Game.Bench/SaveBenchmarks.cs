using BenchmarkDotNet.Attributes;
using Engine;
using Game.MasterData;

namespace Game.Bench;

/// <summary>Save and load of a late-game record: 50 employees and 50 assignments.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sugoroku-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        GameState.ResetForTests(folder);
        Platform.Random = new SeededRandom(1);
        string[] kinds = ["Programmer", "Sales", "Secretary", "Designer", "Evangelist", "PartTimeJob"];
        var staff = Enumerable.Range(0, 50).Select(i => PlayData.NewCharacter(kinds[i % kinds.Length], 1 + i % 5)).ToList();
        var projects = ProjectMaster.Load().projects;
        var towns = TownMaster.Load();
        GameData.characterList = staff;
        GameData.asignList = staff.Select((c, i) =>
        {
            var p = projects[i % projects.Length];
            return new Asign(c, towns.GetTown(p.townId)!, p, 1 + i % 8);
        }).ToList();
        GameData.completedProjectIdList = Enumerable.Range(1, 40).ToList();
        GameData.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameState.ResetForTests(Path.GetTempPath());
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Serialise and write the file atomically (temp file, flush to disk, rename).</summary>
    [Benchmark]
    public void Save() => GameData.Save();

    /// <summary>A cold start: read the file, parse and check the record, decode the achievements, rebuild every job.</summary>
    [Benchmark]
    public int Load()
    {
        GameState.ResetForTests(folder);
        int n = 0;
        foreach (var c in GameData.characterList) { c.Reload(); n++; }
        foreach (var a in GameData.asignList) { a.Character.Reload(); n++; }
        return n;
    }

    /// <summary>Only the in-memory part of a save: the JSON text of the record.</summary>
    [Benchmark]
    public int Serialize() => SaveDataText.Of().Length;
}

internal static class SaveDataText
{
    public static string Of() => System.Text.Json.JsonSerializer.Serialize(SaveData.Instance, BenchJson.Options);
}

internal static class BenchJson
{
    public static readonly System.Text.Json.JsonSerializerOptions Options = new(Resources.JsonOptions)
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };
}
