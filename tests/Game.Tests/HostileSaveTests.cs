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
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(SaveCrashTests.StressDll());
        psi.ArgumentList.Add("load");
        psi.ArgumentList.Add(DataFolder);
        psi.Environment["DOTNET_GCHeapHardLimit"] = HeapCap;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail(name + ": loading did not finish"); }
        Assert.True(p.ExitCode == 0, $"{name}: exit {p.ExitCode}: {stderr.Result}");
        Assert.Equal("loaded money=0 broken=True", stdout.Trim());
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(DataFolder, "SaveData.broken-*"))));
    }
}
