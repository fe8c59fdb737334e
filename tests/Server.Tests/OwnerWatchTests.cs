using RankingServer;

namespace Server.Tests;

/// <summary>The bundled server's wait for its games: owners hold a locked file; the wait ends only once every
/// lock is gone, however the owner went, and a late owner keeps it going.</summary>
public sealed class OwnerWatchTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "owners-test-" + Guid.NewGuid().ToString("N"));
    private static readonly TimeSpan bound = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan grace = TimeSpan.FromMilliseconds(300);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>An owner as a game makes one: locked under a temporary name, then renamed.</summary>
    private FileStream Own(string name)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        var stream = new FileStream(path + ".tmp", FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        File.Move(path + ".tmp", path, overwrite: true);
        return stream;
    }

    [Fact]
    public async Task The_wait_ends_only_when_the_last_owner_lets_go_and_a_late_owner_extends_it()
    {
        if (OperatingSystem.IsWindows()) return; // there the server waits on the process, not the lock
        var first = Own("101-1");
        // A leftover of a game that was killed: its file is there but nothing holds it.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "102-1"), "");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
        using var set = new OwnerSet(folder, grace);
        var wait = set.WaitUntilNoneAsync(CancellationToken.None);

        await Task.Delay(500);
        Assert.False(wait.IsCompleted);
        Assert.Equal(1, set.Alive);
        Assert.False(File.Exists(Path.Combine(folder, "102-1")), "a dead owner's file is cleared");

        var second = Own("103-1");
        await Until(() => set.Alive == 2);
        first.Dispose();
        await Task.Delay(800);
        Assert.False(wait.IsCompleted, "another owner still holds its lock");

        second.Dispose();
        Assert.Same(wait, await Task.WhenAny(wait, Task.Delay(bound)));
        Assert.Equal(0, set.Alive);
    }

    [Fact]
    public async Task An_owner_that_arrives_within_the_grace_keeps_the_server()
    {
        if (OperatingSystem.IsWindows()) return;
        using var set = new OwnerSet(folder, TimeSpan.FromSeconds(1));
        var wait = set.WaitUntilNoneAsync(CancellationToken.None);
        using var late = Own("104-1");
        await Task.Delay(1500);
        Assert.False(wait.IsCompleted);
        Assert.Equal(1, set.Alive);
    }

    [Theory]
    [InlineData("123", 123)]
    [InlineData("123-4", 123)]
    [InlineData("123-4.tmp", null)]
    [InlineData("123.tmp", null)]
    [InlineData("-4", null)]
    [InlineData("123-", null)]
    [InlineData("1-2-3", null)]
    [InlineData("notes", null)]
    public void Owner_files_are_told_by_name(string name, int? pid) => Assert.Equal(pid, OwnerSet.OwnerPid(name));

    private static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + bound;
        while (!condition() && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.True(condition());
    }
}
