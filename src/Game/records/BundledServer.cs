using System.Diagnostics;
using Engine;

namespace Game;

/// <summary>The ranking server that ships with the game, run on the loopback address with its SQLite file in the
/// data folder. Every game window on the machine shares one: the first to need it starts it under a lock, the
/// server writes the address it got, and each game holds a file named by its process id in "owners", locked for as
/// long as it runs. The server waits on those locks and stops by itself once none is held: also when a game was
/// killed, since the lock ends with the process.</summary>
public sealed class BundledServer : IDisposable
{
    public const string ExecutableVariable = "SUGOROKU_RANKING_SERVER";
    public const string ExecutableName = "RankingServer";
    private static readonly TimeSpan startWait = TimeSpan.FromSeconds(15);

    private readonly string folder;
    private readonly string dataFolder;
    private readonly string executable;
    private readonly string gameCode;
    private readonly IHttpClient http;
    private readonly object gate = new();
    private string? ownerFile;
    private FileStream? ownerLock;
    private static int registrations;
    private string? knownUrl;
    private DateTime knownAt;
    /// <summary>How long an address that answered is trusted before it is checked again.</summary>
    private static readonly TimeSpan recheckAfter = TimeSpan.FromSeconds(10);
    private volatile bool disposed;

    public BundledServer(string dataFolder, string executable, string gameCode, IHttpClient http)
    {
        this.dataFolder = dataFolder;
        folder = Path.Combine(dataFolder, "ranking-server");
        this.executable = executable;
        this.gameCode = gameCode;
        this.http = http;
    }

    private string AddressPath => Path.Combine(folder, "address");
    private string OwnersFolder => Path.Combine(folder, "owners");

    /// <summary>The one the environment names, else the server in the game's own folder (the release packages put
    /// both programs in one folder, sharing one runtime), else the one ./play builds in ../server.</summary>
    public static string? DefaultExecutable()
    {
        var configured = Environment.GetEnvironmentVariable(ExecutableVariable);
        if (!string.IsNullOrWhiteSpace(configured)) return configured;
        return FindExecutable(AppContext.BaseDirectory);
    }

    internal static string? FindExecutable(string gameFolder)
    {
        string file = OperatingSystem.IsWindows() ? ExecutableName + ".exe" : ExecutableName;
        foreach (var dir in new[] { gameFolder, Path.Combine(gameFolder, "..", "server") })
        {
            var path = Path.GetFullPath(Path.Combine(dir, file));
            if (File.Exists(path)) return path;
            var bare = Path.GetFullPath(Path.Combine(dir, ExecutableName));
            if (File.Exists(bare + ".dll")) return bare;
        }
        return null;
    }

    /// <summary>The server's base address, starting the server when none answers; none when it cannot start.
    /// Blocks for up to a few seconds: call it off the main thread.</summary>
    public string? EnsureRunning()
    {
        lock (gate)
        {
            if (disposed) return null;
            try
            {
                Register();
                if (knownUrl != null && DateTime.UtcNow - knownAt < recheckAfter) return knownUrl;
                if (knownUrl != null && Answers(knownUrl)) return Known(knownUrl);
                knownUrl = null;
                if (ReadAddress() is { } running && Answers(running)) return Known(running);
                using var startLock = TakeStartLock();
                if (startLock == null) return null;
                // Another window may have started it while this one waited for the lock.
                if (ReadAddress() is { } started && Answers(started)) return Known(started);
                return Start() is { } url ? Known(url) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Engine.Debug.LogWarning("ranking server could not start: " + e.GetType().Name);
                return null;
            }
        }
    }

    private string Known(string url)
    {
        knownAt = DateTime.UtcNow;
        return knownUrl = url;
    }

    private void Register()
    {
        if (disposed) return;
        if (ownerLock != null && ownerFile != null && File.Exists(ownerFile)) return;
        ownerLock?.Dispose();
        Directory.CreateDirectory(OwnersFolder);
        // The process id, and which of this process's users it is (tests run several in one).
        var file = Path.Combine(OwnersFolder, Environment.ProcessId + "-" + Interlocked.Increment(ref registrations));
        if (OperatingSystem.IsWindows())
        {
            // There the server waits for the process itself; the open file only names it.
            ownerLock = new FileStream(file, FileMode.Create, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete);
        }
        else
        {
            // Locked (FileShare.None takes the lock) under a name the server ignores, then given its real name, so
            // the server never sees the file unlocked.
            var temp = file + ".tmp";
            ownerLock = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
            File.Move(temp, file, overwrite: true);
        }
        ownerFile = file;
        // Dispose may have run meanwhile: it must not leave the lock held.
        if (disposed) ReleaseOwner();
    }

    private string? ReadAddress()
    {
        try
        {
            var line = File.Exists(AddressPath) ? File.ReadLines(AddressPath).FirstOrDefault() : null;
            return string.IsNullOrWhiteSpace(line) ? null : RankingSettings.WithSlash(line.Trim());
        }
        catch (IOException) { return null; }
    }

    private bool Answers(string url)
    {
        var reply = http.Get(ServerCommunication.JoinPath(url, "api/health"));
        return reply != null && reply.IsSuccess;
    }

    private FileStream? TakeStartLock()
    {
        Directory.CreateDirectory(folder);
        var deadline = DateTime.UtcNow + startWait;
        while (true)
        {
            try { return new FileStream(Path.Combine(folder, "start.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < deadline) { Thread.Sleep(100); }
            catch (IOException) { return null; }
        }
    }

    private string? Start()
    {
        try { File.Delete(AddressPath); }
        catch (IOException) { }
        bool isDll = !File.Exists(executable) && File.Exists(executable + ".dll");
        // No console window of its own on Windows: the game runs as a window program there.
        var info = new ProcessStartInfo(isDll ? "dotnet" : executable) { UseShellExecute = false, CreateNoWindow = true };
        if (isDll) info.ArgumentList.Add(executable + ".dll");
        foreach (var arg in new[]
                 {
                     "--urls", "http://127.0.0.1:0",
                     "--Ranking:SqlitePath=" + Path.Combine(dataFolder, "Ranking.db"),
                     "--Ranking:AddressFile=" + AddressPath,
                     "--Ranking:OwnersFolder=" + OwnersFolder,
                     "--Ranking:GameCodes=" + gameCode,
                 })
            info.ArgumentList.Add(arg);
        // The game's terminal gets only the server's warnings and errors.
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        info.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Warning";
        using var process = Process.Start(info);
        if (process == null) return null;
        var deadline = DateTime.UtcNow + startWait;
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            if (ReadAddress() is { } url && Answers(url)) return url;
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>This game no longer uses the server; it stops when no other game does.</summary>
    public void Dispose()
    {
        // Not under the gate: a start in progress must not hold up the game's exit.
        disposed = true;
        ReleaseOwner();
    }

    private void ReleaseOwner()
    {
        Interlocked.Exchange(ref ownerLock, null)?.Dispose();
        var file = Interlocked.Exchange(ref ownerFile, null);
        if (file == null) return;
        try { File.Delete(file); }
        catch (IOException) { }
    }
}
