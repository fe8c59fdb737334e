using System.Diagnostics;
using Game;

namespace Game.Tests;

/// <summary>Hostile save files are loaded in a child process with a hard memory cap, so a reader that materialises
/// what a file merely declares fails the test instead of swapping the machine.</summary>
[Collection(GameStateCollection.Name)]
public class HostileSaveTests : GameStateTest
{
    private const string HeapCap = "0x10000000";   // 256 MB: a real record needs a few MB at most

    /// <summary>A 15-key table's stream with its pair array declared as 2^30 entries, filled by one "null × 2^30"
    /// record: a few bytes that a careless reader turns into gigabytes.</summary>
    private static string HugeAchievementTable()
    {
        var bytes = AchievementCodec.Encode(new Dictionary<string, bool>()).ToList();
        // BinaryArray record of object 3: tag 7, id 3, single, rank 1, then the length.
        byte[] arrayHead = [7, 3, 0, 0, 0, 0, 1, 0, 0, 0];
        int at = Enumerable.Range(0, bytes.Count - arrayHead.Length).First(i => bytes.Skip(i).Take(arrayHead.Length).SequenceEqual(arrayHead));
        int length = at + arrayHead.Length;
        bytes.RemoveRange(length, 4);
        bytes.InsertRange(length, BitConverter.GetBytes(1 << 30));
        bytes.InsertRange(bytes.Count - 1, new byte[] { 14 }.Concat(BitConverter.GetBytes(1 << 30)));   // ObjectNullMultiple
        return Convert.ToBase64String(bytes.ToArray());
    }

    public static TheoryData<string, string> Files => new()
    {
        { "table of 2^30 entries", "{\"money\":7,\"_achievement\":\"" + HugeAchievementTable() + "\"}" },
        { "achievement text of 10 MB", "{\"money\":7,\"_achievement\":\"" + new string('A', 10_000_000) + "\"}" },
        { "list of 5 million numbers", "{\"money\":7,\"completedProjectIdList\":[" + string.Join(",", Enumerable.Repeat("1", 5_000_000)) + "]}" },
        { "deeply nested", "{\"money\":7,\"characterList\":" + new string('[', 100_000) + "}" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AHostileFileIsKeptAsideWithinAFewMegabytes(string name, string content)
    {
        File.WriteAllText(SavePath, content);
        var (stdout, _) = RunChild("load", name);
        Assert.Equal("loaded money=0 broken=True", stdout.Trim());
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(DataFolder, "SaveData.broken-*"))));
    }

    /// <summary>Valid files of every other kind the data folder holds, which each case below spoils.</summary>
    private static readonly (string File, string Text)[] otherFiles =
    [
        (PlayerSettings.FileName, "{\"messageSpeed\":1,\"bgmVolume\":-10}"),
        (YearHistory.FileName, "{\"weeks\":[{\"index\":1,\"money\":1000,\"staff\":3,\"projects\":1}]}"),
        (DailyGame.AttemptFileName, "{\"day\":20261225,\"state\":\"pending\",\"score\":120,\"choices\":\"\"}"),
        (YearLog.FileName, new Game.Rules.Simulation.YearRecording(77).Write()),
    ];

    public static TheoryData<string> Spoilers => new() { "invalid UTF-8", "truncated", "10 MB", "deeply nested", "null", "garbage" };

    private static byte[] Spoil(string how, string valid)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(valid);
        return how switch
        {
            "invalid UTF-8" => [.. bytes[..(bytes.Length / 2)], 0xC3, 0x28, .. bytes[(bytes.Length / 2)..]],
            "truncated" => bytes[..(bytes.Length / 2)],
            "10 MB" => System.Text.Encoding.UTF8.GetBytes(valid[..(valid.Length / 2)] + new string('7', 10_000_000) + valid[(valid.Length / 2)..]),
            "deeply nested" => System.Text.Encoding.UTF8.GetBytes(new string('[', 100_000)),
            "null" => "null"u8.ToArray(),
            _ => [0xFF, 0xFE, 0x00, 0x9C, 0x80, 0x7B],
        };
    }

    /// <summary>One spoilt file of each kind at once: the game starts, none of them is used, each is kept aside as
    /// it was, and the log names each file.</summary>
    [Theory]
    [MemberData(nameof(Spoilers))]
    public void EveryOtherFileOfTheDataFolderSurvivesDamage(string how)
    {
        var spoilt = otherFiles.ToDictionary(f => f.File, f => Spoil(how, f.Text));
        foreach (var (file, bytes) in spoilt) File.WriteAllBytes(Path.Combine(DataFolder, file), bytes);
        var (stdout, stderr) = RunChild("read-all", how);
        Assert.Equal("read settings=True history=False attempt=False", stdout.Trim());
        foreach (var (file, bytes) in spoilt)
        {
            Assert.False(File.Exists(Path.Combine(DataFolder, file)), $"{how}: {file} was left in place");
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataFolder, file + ".broken-*"))));
            Assert.Contains(file, stderr + stdout);
        }
    }

    private (string Stdout, string Stderr) RunChild(string mode, string name)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(SaveCrashTests.StressDll());
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(DataFolder);
        psi.Environment["DOTNET_GCHeapHardLimit"] = HeapCap;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail(name + ": reading did not finish"); }
        Assert.True(p.ExitCode == 0, $"{name}: exit {p.ExitCode}: {stderr.Result}");
        return (stdout, stderr.Result);
    }
}
