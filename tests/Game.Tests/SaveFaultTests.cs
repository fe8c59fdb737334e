using System.Diagnostics;
using Engine;
using Game;
using Game.Tests.Bot;

namespace Game.Tests;

/// <summary>Faults of the disk during a game: the game goes on, the player is told, the last good file stays whole
/// and the next save succeeds.</summary>
[Collection(GameStateCollection.Name)]
public class SaveFaultTests : IDisposable
{
    private readonly GameHarness harness = new(seed: 7);
    private string SavePath => Path.Combine(harness.DataFolder, SaveData.FileName);

    public void Dispose()
    {
        SaveStore.FaultHook = null;
        harness.Dispose();
    }

    public static TheoryData<string, SaveStage, Exception, string> Faults => new()
    {
        { "write fails", SaveStage.Write, new IOException("Input/output error", 5), "書き込みに失敗しました" },
        { "disk full", SaveStage.Flush, new IOException("No space left on device", 28), "ディスクの空きがありません" },
        { "rename fails", SaveStage.Rename, new IOException("Input/output error", 5), "書き込みに失敗しました" },
        { "read-only folder", SaveStage.Write, new UnauthorizedAccessException("Access denied"), "フォルダに書き込めません" },
        { "read-only file system", SaveStage.Write, new IOException("Read-only file system", 30), "フォルダに書き込めません" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedSaveTellsThePlayerAndTheGameGoesOn(string name, SaveStage stage, Exception fault, string reason)
    {
        var bot = new GameBot(harness, new RandomPolicy(), seed: 3);
        harness.StartNewGame();
        int week = WeekNumber();
        bot.PlayUntil(() => WeekNumber() > week);   // the week's autosave has written a good file
        var good = File.ReadAllBytes(SavePath);

        var notices = new List<(bool Alert, string Text)>();
        void Seen(string _)
        {
            var toast = harness.Controller.saveToast!;
            notices.Add((toast.IsAlert, toast.Content));
        }
        SaveData.SaveFailed += Seen;
        try
        {
            SaveStore.FaultHook = (s, _) => { if (s == stage) throw fault; };
            week = WeekNumber();
            bot.PlayUntil(() => WeekNumber() > week);
            Assert.NotEmpty(notices);
            Assert.All(notices, n => Assert.Equal((true, "保存できませんでした\n" + reason), n));
            Assert.Equal(reason, SaveData.LastSaveFailure);
            Assert.Equal(good, File.ReadAllBytes(SavePath));
            Assert.Empty(Directory.GetFiles(harness.DataFolder, "*.tmp"));
            Assert.Equal(GameApp.GameScene, SceneManager.Current?.BuildIndex);

            // The fault is gone: the next save writes the week that is being played.
            SaveStore.FaultHook = null;
            notices.Clear();
            week = WeekNumber();
            bot.PlayUntil(() => WeekNumber() > week);
            Assert.Empty(notices);
            Assert.Null(SaveData.LastSaveFailure);
            int saved = WeekNumber();
            harness.Restart();
            Assert.Equal(saved, (GameData.month * 4 + GameData.week) % 48);
        }
        finally
        {
            SaveData.SaveFailed -= Seen;
        }
        Assert.False(string.IsNullOrEmpty(name));
    }

    /// <summary>The save and the year's record beside it are a pair: when either cannot be written, neither
    /// changes on disk, and the player is told the same as for any failed save.</summary>
    [Theory]
    [InlineData(".year")]
    [InlineData("SaveData")]
    public void TheSaveAndItsYearRecordSucceedOrFailTogether(string failing)
    {
        var bot = new GameBot(harness, new RandomPolicy(), seed: 3);
        harness.StartNewGame();
        int week = WeekNumber();
        bot.PlayUntil(() => WeekNumber() > week);
        var yearPath = SavePath + ".year";
        var (save, year) = (File.ReadAllBytes(SavePath), File.ReadAllBytes(yearPath));
        var notices = new List<string>();
        void Seen(string reason) => notices.Add(harness.Controller.saveToast!.Content);
        SaveData.SaveFailed += Seen;
        try
        {
            // A nearly full disk that takes one of the two files and not the other.
            SaveStore.FaultHook = (s, path) =>
            {
                if (s == SaveStage.Flush && Path.GetFileName(path).StartsWith(failing == ".year" ? "SaveData.year" : "SaveData.", StringComparison.Ordinal)
                    && (failing == ".year") == path.Contains(".year", StringComparison.Ordinal))
                    throw new IOException("No space left on device", 28);
            };
            week = WeekNumber();
            bot.PlayUntil(() => WeekNumber() > week);
            Assert.NotEmpty(notices);
            Assert.All(notices, n => Assert.Equal("保存できませんでした\nディスクの空きがありません", n));
            Assert.Equal(save, File.ReadAllBytes(SavePath));
            Assert.Equal(year, File.ReadAllBytes(yearPath));
        }
        finally
        {
            SaveStore.FaultHook = null;
            SaveData.SaveFailed -= Seen;
        }
    }

    /// <summary>Weeks since the start of the business year, to tell when one has gone by.</summary>
    private int WeekNumber() => (harness.Month * 4 + harness.Week) % 48;

    [Fact]
    public void AnUnreadableFileThatCannotBePutAsideIsNeverOverwritten()
    {
        const string broken = "{\"money\": broken";
        File.WriteAllText(SavePath, broken);
        SaveStore.FaultHook = (s, _) => { if (s == SaveStage.SetAside) throw new IOException("Read-only file system", 30); };
        Assert.Equal(SaveData.BrokenNotice, GameData.BrokenFileNotice);

        GameData.money = 5;
        Assert.False(GameData.Save());
        Assert.Equal("読めないセーブデータを退避できません", SaveData.LastSaveFailure);
        Assert.Equal(broken, File.ReadAllText(SavePath));
        Assert.Empty(Directory.GetFiles(harness.DataFolder, "SaveData.broken-*"));

        // Once it can be moved it is kept aside, and the save goes through.
        SaveStore.FaultHook = null;
        Assert.True(GameData.Save());
        Assert.Equal(broken, File.ReadAllText(Assert.Single(Directory.GetFiles(harness.DataFolder, "SaveData.broken-*"))));
        harness.Restart();
        Assert.Equal(5, GameData.money);
    }

    [Fact]
    public void LeftoverTemporaryFilesNeverBlockASaveAndThoseOfDeadProcessesGo()
    {
        // The name earlier builds used, taken by a directory, and one left by a process that no longer runs.
        Directory.CreateDirectory(SavePath + ".tmp");
        var dead = SavePath + ".999999999-deadbeef.tmp";
        File.WriteAllText(dead, "half");
        GameData.money = 10;
        Assert.True(GameData.Save());
        Assert.False(File.Exists(dead));
        Assert.Equal(new[] { SavePath + ".tmp" }, Directory.GetFileSystemEntries(harness.DataFolder, "*.tmp"));
        harness.Restart();
        Assert.Equal(10, GameData.money);
    }

    [Fact]
    public void TwoProcessesSavingIntoOneFolderBothCarryOn()
    {
        var runs = Enumerable.Range(0, 2).Select(_ =>
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(SaveCrashTests.StressDll());
            psi.ArgumentList.Add(harness.DataFolder);
            psi.ArgumentList.Add("2");
            return Process.Start(psi)!;
        }).ToList();
        foreach (var p in runs)
        {
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.True(p.ExitCode == 0, "a saving process failed: " + err.Result);
            p.Dispose();
        }
        harness.Restart();
        Assert.Null(GameData.BrokenFileNotice);
        Assert.Contains(GameData.money, new[] { 111_111, 222 });
    }
}
