using Engine.Testing;
using Engine;

namespace Game.Tests;

/// <summary>A fresh process state for one test: temp data folder, seeded random, scenes registered, strict
/// flow machines. Dispose removes the folder.</summary>
public sealed class GameHarness : IDisposable
{
    public string DataFolder { get; }
    public HeadlessDriver Driver { get; }
    public MemoryLog Log { get; } = new();

    public GameHarness(int seed = 1)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "wakuwaku-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        ResetProcess(DataFolder, seed, Log);
        Driver = new HeadlessDriver();
    }

    public static void ResetProcess(string dataFolder, int seed, ILogSink? log = null)
    {
        RankingService.Uninstall();
        TestReset.Process(dataFolder, seed, log);
        GameApp.RegisterScenes();
    }

    public Scene Load(int scene) => SceneManager.LoadNow(scene);

    /// <summary>As if the process were started again on the same data folder: the save record is read anew.</summary>
    public void Restart(int seed = 1) => ResetProcess(DataFolder, seed, Log);

    /// <summary>Starts the game scene the way the title does. A first game skips the carry-over card; the tests
    /// that start on it get one employee of a "last game" unless <paramref name="firstGame"/>.</summary>
    public Scene StartNewGame(bool firstGame = false)
    {
        if (!firstGame && GameData.characterList.Count == 0) GameData.characterList = [PlayData.NewCharacter("Sales", 1)];
        FlowMachine.Globals.SetBool("newgame", true);
        FlowMachine.Globals.SetBool("tutorial", false);
        var s = Load(GameApp.GameScene);
        Driver.Tick(2);
        return s;
    }

    public Scene ContinueGame()
    {
        FlowMachine.Globals.SetBool("newgame", false);
        FlowMachine.Globals.SetBool("tutorial", false);
        var s = Load(GameApp.GameScene);
        Driver.Tick(2);
        return s;
    }

    public GameController Controller => SceneManager.Current!.FindComponent<GameController>()!;
    public FlowMachine Machine => Controller.gameCtrlFsm!;
    public int Year => PlayData.Company.year;
    public int Month => PlayData.Company.month;
    public int Week => PlayData.Company.week;
    public string State => Machine.CurrentState;

    public void Dispose()
    {
        RankingService.Uninstall();
        SceneManager.Reset();
        FlowMachine.StrictMode = false;
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
