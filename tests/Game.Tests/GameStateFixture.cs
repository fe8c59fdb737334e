using Engine;
using Game;

namespace Game.Tests;

/// <summary>Everything that touches the game's static state runs in this one collection, one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "game state";
}

/// <summary>A fresh game state per test: a temp data folder, a seeded generator and a log to read.</summary>
public abstract class GameStateTest : IDisposable
{
    protected GameStateTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "sugoroku-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Log = new MemoryLog();
        TestReset.Process(DataFolder, 1234, Log, strictFlows: false);
    }

    protected string DataFolder { get; }
    protected MemoryLog Log { get; }
    protected string SavePath => Path.Combine(DataFolder, "SaveData");

    protected IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>As if the process started again: the record is read from the file on next use.</summary>
    protected void Restart() => GameState.ResetForTests(DataFolder);

    public virtual void Dispose()
    {
        SceneManager.Reset();
        GameState.ResetForTests(DataFolder);
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
