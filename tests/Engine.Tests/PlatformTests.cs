/*
 * Checks loading of resources by path, mixer levels, seeded random draws and the choice of the
 * data folder. The resource tests use real files: the constructor writes a small tree under the
 * system temp folder and points the static Resources.Root at it, and Dispose puts the old root
 * back and deletes the tree. The data folder test changes an environment variable of the whole
 * process and restores it in a finally block. The mixer and random tests create their own objects
 * and leave nothing to restore.
 */
using System.Buffers.Binary;

namespace Engine.Tests;

/// <summary>
/// Target type for the JSON tests. Its public fields carry the names used in Programmer.json, where
/// icon is a path string that must arrive as a loaded Sprite.
/// </summary>
public sealed class JobRecord
{
    public string name = "";
    public int salary;
    public Sprite? icon;
}

public sealed class ResourcesTests : EngineTest, IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "engine-res-" + Guid.NewGuid().ToString("N"));
    private readonly string root;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test replaces it.
    /// </summary>
    private readonly string oldRoot = Resources.Root;

    public ResourcesTests()
    {
        // The root lies one level below temp, so outside.json sits just beyond it: a real file
        // that "../outside" would reach if paths could leave the root.
        root = Path.Combine(temp, "content");
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(temp).FullName, "outside.json"), "{}");
        Directory.CreateDirectory(Path.Combine(root, "Job"));
        WritePng(Path.Combine(root, "Job", "ProgrammerIcon.png"), 64, 32);
        // The comma after the last field is not strict JSON, so a successful load also shows that
        // trailing commas are accepted.
        File.WriteAllText(Path.Combine(root, "Job", "Programmer.json"),
            """{ "name": "プログラマー", "salary": 30, "icon": "Job/ProgrammerIcon", }""");
        File.WriteAllText(Path.Combine(root, "Job", "Broken.json"), "{ not json");
        Resources.Root = root;
    }

    public void Dispose()
    {
        Resources.Root = oldRoot;
        Directory.Delete(temp, recursive: true);
    }

    /// <summary>
    /// Writes just the start of a PNG: the 8-byte signature and an IHDR chunk with big-endian width
    /// and height at offsets 16 and 20. There is no pixel data, so tests may rely on the size only.
    /// </summary>
    private static void WritePng(string path, int w, int h)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void TheSamePathGivesTheSameSharedObject()
    {
        var job = Resources.Load<JobRecord>("Job/Programmer");
        Assert.NotNull(job);
        Assert.Same(job, Resources.Load<JobRecord>("Job/Programmer"));
        Assert.Same(Resources.Load<Sprite>("Job/ProgrammerIcon"), Resources.Load<Sprite>("Job/ProgrammerIcon"));
    }

    [Fact]
    public void JsonRecordsReadTheirFieldsAndSpritesByPath()
    {
        var job = Resources.Load<JobRecord>("Job/Programmer")!;
        Assert.Equal("プログラマー", job.name);
        Assert.Equal(30, job.salary);
        Assert.Same(Resources.Load<Sprite>("Job/ProgrammerIcon"), job.icon);
        // The numbers WritePng put in the header; as they differ, swapped sides would be noticed.
        Assert.Equal((64, 32), (job.icon!.Texture.Width, job.icon.Texture.Height));
        Assert.Equal("Job/ProgrammerIcon", job.icon.ToString());
    }

    [Theory]
    [InlineData("Job/Nobody")]
    [InlineData("Job/Broken")]
    [InlineData("../outside")]
    [InlineData("Job/../../outside")]
    [InlineData("/etc/hostname")]
    public void MissingBrokenOrEscapingPathsGiveNull(string path)
    {
        // outside.json holds valid JSON, so null for the two "outside" paths comes from refusing
        // the path and not from a failed parse.
        Assert.Null(Resources.Load<JobRecord>(path));
        Assert.Null(Resources.Load<Texture>(path));
    }

    [Fact]
    public void ChangingTheRootForgetsWhatWasLoadedFromTheOldOne()
    {
        Assert.NotNull(Resources.Load<JobRecord>("Job/Programmer"));
        var other = Path.Combine(root, "other");
        Directory.CreateDirectory(other);
        // The new folder is empty, so a record still served under the old path could only come
        // from the cache.
        Resources.Root = other;
        Assert.Null(Resources.Load<JobRecord>("Job/Programmer"));
    }
}

public sealed class AudioMixerTests
{
    /// <summary>
    /// Between the limits the gain is 10^(dB/20): -20 gives 0.1 and -6.0206 gives 0.5. The
    /// comparison uses three decimals, where the formula's 0.0001 at -80 rounds to zero as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(10f, 1f)]      // never louder than full
    [InlineData(float.NaN, 0f)]
    public void GainIsTheDecibelLevelAsALinearFactor(float db, float gain)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat("BGMVolume", db));
        Assert.Equal(gain, mixer.Gain("BGMVolume"), 3);
        Assert.True(mixer.GetFloat("BGMVolume", out var back));
        // The level is kept as it was set even where the gain is capped: 10 reads back as 10
        // though the gain is 1.
        Assert.Equal(db, back);
        Assert.Equal(1f, mixer.Gain("SEVolume"));
    }

    [Fact]
    public void UnknownParametersAreRefused()
    {
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat("Master", -10));
        Assert.False(mixer.GetFloat("Master", out _));
        // An unknown name is silent, unlike a known one that was never set, which plays at full
        // gain.
        Assert.Equal(0f, mixer.Gain("Master"));
    }
}

public sealed class SeededRandomTests
{
    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        var a = new SeededRandom(1234);
        var b = new SeededRandom(1234);
        var c = new SeededRandom(1235);
        var da = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToList();
        Assert.Equal(da, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(da, Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)));
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(-3, 2)]
    [InlineData(5, 6)]
    public void DrawsStayInTheHalfOpenRangeAndReachBothEnds(int min, int max)
    {
        var r = new SeededRandom(7);
        // The widest case has six values, so 2000 draws are ample to meet each one, and the fixed
        // seed makes the result repeatable. For -3 and 2 the set must be -3 to 1.
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void AnEmptyRangeGivesItsMinimum() => Assert.Equal(4, new SeededRandom(1).Range(4, 4));
}

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("relative/data", false)]
    [InlineData("", false)]
    [InlineData("/srv/xdg", true)]
    public void OnlyAnAbsoluteXdgDataHomeIsUsed(string value, bool used)
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", value);
            var folder = Platform.DefaultDataFolder();
            Assert.True(Path.IsPathRooted(folder), folder);
            // The added slash asks for a whole path segment: the result must lie inside the given
            // folder, not just begin with the same letters.
            Assert.Equal(used, folder.StartsWith(value + "/", StringComparison.Ordinal) && value.Length > 0);
            Assert.EndsWith("wakuwaku-ban", folder);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
