using Engine;
using Engine.Testing;

namespace Game.Tests;

/// <summary>The one reset of the process's engine and game state that every test project uses, so that no test
/// leaks into the next.</summary>
public static class TestReset
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Engine services back to their start, the game's statics forgotten, the data folder pointed at
    /// <paramref name="dataFolder"/>, a seeded generator and (when given) the log to write to.</summary>
    public static void Process(string dataFolder, int seed = 1, ILogSink? log = null, bool strictFlows = true)
    {
        HeadlessDriver.ResetEngine(strictFlows);
        if (log != null) Platform.Log = log;
        FadeManager.ResetStatics();
        RankingRequests.ResetForTests();
        GameState.ResetForTests(dataFolder);
        Platform.Random = new SeededRandom(seed);
        Resources.Root = ContentRoot;
    }
}
