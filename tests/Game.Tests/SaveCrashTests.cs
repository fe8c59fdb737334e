using System.Diagnostics;
using Game;

namespace Game.Tests;

/// <summary>A process killed while it saves leaves a file that loads as the old or the new record, never broken.</summary>
[Collection(GameStateCollection.Name)]
public class SaveCrashTests : GameStateTest
{
    private const int Kills = 40;
    private const int BigMoney = 111_111;
    private const int SmallMoney = 222;

    /// <summary>The stress program's build output beside this test assembly's (same configuration and framework).</summary>
    internal static string StressDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var testsDir = here.Parent!.Parent!.Parent!.Parent!.FullName;   // .../tests/Game.Tests/bin/<config>/<tfm>
        var dll = Path.Combine(testsDir, "SaveStress", "bin", configuration, framework, "SaveStress.dll");
        Assert.True(File.Exists(dll), "stress program not built: " + dll);
        return dll;
    }

    [Fact]
    public void KilledWhileSavingTheFileIsAlwaysTheOldOrTheNewRecord()
    {
        var dll = StressDll();
        var rnd = new Random(4711);
        var seen = new HashSet<int>();
        for (int kill = 0; kill < Kills; kill++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(DataFolder);
            psi.ArgumentList.Add("20");
            using var p = Process.Start(psi)!;
            try
            {
                // Wait until it is saving in its loop, then let it run a random while before the kill.
                var line = p.StandardOutput.ReadLineAsync();
                Assert.True(line.Wait(TimeSpan.FromSeconds(30)), "stress program did not start saving");
                Assert.Equal("saving", line.Result);
                Thread.Sleep(rnd.Next(0, 40));
                Thread.SpinWait(rnd.Next(0, 200_000));
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }

            Restart();
            var money = GameData.money;
            Assert.Null(GameData.BrokenFileNotice);
            Assert.Contains(money, new[] { BigMoney, SmallMoney });
            Assert.Equal(money == BigMoney ? 60 : 3, GameData.characterList.Count);
            Assert.Equal(GameData.characterList.Count, GameData.asignList.Count);
            Assert.Empty(Directory.GetFiles(DataFolder, "SaveData.broken-*"));
            seen.Add(money);
        }
        Assert.Equal(2, seen.Count);   // the kills landed on both records
    }
}
