/*
 * Tests how games find and share the ranking server program that comes with them. The first test
 * starts a real server process through two BundledServer objects on one data folder and follows it
 * until the last user lets go; the second checks the search order for the executable with empty
 * files.
 */
using Engine;

namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class BundledServerTests : IDisposable
{
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    [Fact]
    public async Task Two_games_share_one_bundled_server_which_stops_when_neither_uses_it()
    {
        const string code = "9ea95cf2-e00f-4669-9cc8-dbd1e109abc4";
        var exe = Path.Combine(AppContext.BaseDirectory, BundledServer.ExecutableName);
        using var http = new DotNetHttpClient(TimeSpan.FromSeconds(2));
        var first = new BundledServer(h.DataFolder, exe, code, http);
        var second = new BundledServer(h.DataFolder, exe, code, http);
        // A failed assertion must not leave a server process behind, so both objects are disposed
        // again in the finally block; Dispose therefore has to bear a second call.
        try
        {
            // Both ask at once, as two windows opening together would.
            var urls = await Task.WhenAll(Task.Run(first.EnsureRunning), Task.Run(second.EnsureRunning));
            // Checked first because two null results would also be equal.
            Assert.NotNull(urls[0]);
            Assert.Equal(urls[0], urls[1]);
            Assert.NotNull(new ServerCommunication(urls[0]!, code, http).RequestUserId());
            Assert.True(File.Exists(Path.Combine(h.DataFolder, "Ranking.db")));
            // The second line of the address file holds the server's process id.
            var pid = int.Parse(File.ReadLines(Path.Combine(h.DataFolder, "ranking-server", "address")).ElementAt(1));

            first.Dispose();
            Assert.Equal(urls[0], second.EnsureRunning()); // still up for the other game
            second.Dispose();
            // The process ends some time after the last Dispose, so its /proc entry, a Linux
            // feature, is polled for up to 15 seconds.
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (Directory.Exists("/proc/" + pid) && DateTime.UtcNow < deadline) await Task.Delay(100);
            Assert.False(Directory.Exists("/proc/" + pid), "the server should stop once no game uses it");
        }
        finally
        {
            first.Dispose();
            second.Dispose();
        }
    }

    [Fact]
    public void The_server_in_the_games_own_folder_comes_before_the_one_beside_it()
    {
        // Release packages put both programs in one folder; ./play builds the server in ../server.
        var root = Path.Combine(h.DataFolder, "install");
        var game = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
        var apart = Directory.CreateDirectory(Path.Combine(root, "server")).FullName;
        Assert.Null(BundledServer.FindExecutable(game));
        File.WriteAllText(Path.Combine(apart, BundledServer.ExecutableName + ".dll"), "");
        // Only the .dll exists here, yet the path returned carries no suffix.
        Assert.Equal(Path.Combine(apart, BundledServer.ExecutableName), BundledServer.FindExecutable(game));
        File.WriteAllText(Path.Combine(game, BundledServer.ExecutableName), "");
        Assert.Equal(Path.Combine(game, BundledServer.ExecutableName), BundledServer.FindExecutable(game));
    }
}
