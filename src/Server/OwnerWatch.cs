using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Options;

namespace RankingServer;

/// <summary>For a server a game started: each game using it holds a file named by its process id (and a number) in the owners
/// folder, locked for as long as it runs (the lock goes with the process, however it ends). The server waits on
/// those locks and on the folder's change notices, so it costs nothing while it waits, and stops once no owner
/// is left.</summary>
public sealed class OwnerWatch : BackgroundService
{
    private readonly RankingOptions options;
    private readonly IHostApplicationLifetime lifetime;

    public OwnerWatch(IOptions<RankingOptions> options, IHostApplicationLifetime lifetime)
    {
        this.options = options.Value;
        this.lifetime = lifetime;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (string.IsNullOrEmpty(options.OwnersFolder)) return;
        using var owners = new OwnerSet(options.OwnersFolder);
        try { await owners.WaitUntilNoneAsync(stoppingToken); }
        catch (OperationCanceledException) { return; }
        lifetime.StopApplication();
    }
}

/// <summary>The owners of one folder, each waited on until its lock is free.</summary>
public sealed class OwnerSet : IDisposable
{
    /// <summary>How long the set may stay empty before it counts as gone: a window that just started the
    /// server, or one opening while the last closes, has that long to register.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(2);

    private readonly TimeSpan grace;
    private readonly string folder;
    private readonly ConcurrentDictionary<string, byte> watched = new();
    private readonly FileSystemWatcher? watcher;
    private readonly SemaphoreSlim changed = new(0);
    private int alive;

    public OwnerSet(string folder, TimeSpan? grace = null)
    {
        this.folder = folder;
        this.grace = grace ?? DefaultGrace;
        Directory.CreateDirectory(folder);
        try
        {
            watcher = new FileSystemWatcher(folder) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.FileName };
            watcher.Created += (_, e) => Watch(e.FullPath);
            watcher.Renamed += (_, e) => Watch(e.FullPath);
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or ArgumentException)
        {
            // Without change notices only the owners present at the start are known; they still keep it running.
            watcher = null;
        }
        foreach (var file in Directory.EnumerateFiles(folder)) Watch(file);
    }

    /// <summary>Owners whose lock is still held.</summary>
    public int Alive => Volatile.Read(ref alive);

    /// <summary>Returns once no owner has been left for the grace.</summary>
    public async Task WaitUntilNoneAsync(CancellationToken cancel)
    {
        while (true)
        {
            if (Alive > 0)
            {
                await changed.WaitAsync(cancel);
                continue;
            }
            // Empty: a change within the grace (a new owner) starts the wait again.
            if (!await changed.WaitAsync(grace, cancel) && Alive == 0) return;
        }
    }

    private void Watch(string path)
    {
        // Only names of owners ("pid" or "pid-n"): a game writes its file under another name first and renames it once locked.
        if (OwnerPid(Path.GetFileName(path)) is not int pid || !watched.TryAdd(path, 0)) return;
        Interlocked.Increment(ref alive);
        var thread = new Thread(() =>
        {
            try { WaitForOwner(path, pid); }
            finally
            {
                TryDelete(path);
                watched.TryRemove(path, out _);
                Interlocked.Decrement(ref alive);
                changed.Release();
            }
        }) { IsBackground = true, Name = "owner " + pid };
        thread.Start();
        changed.Release();
    }

    /// <summary>The process id an owner's file is named by, or none when the name is not an owner's.</summary>
    public static int? OwnerPid(string name)
    {
        var parts = name.Split('-');
        if (parts.Length > 2 || parts.Any(p => p.Length == 0 || p.AsSpan().ContainsAnyExceptInRange('0', '9'))) return null;
        return int.TryParse(parts[0], out int id) ? id : null;
    }

    /// <summary>Blocks until the owner has gone: its lock is free, or (where file locks cannot be waited on) its process has ended.</summary>
    private static void WaitForOwner(string path, int pid)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                using var p = System.Diagnostics.Process.GetProcessById(pid);
                p.WaitForExit();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }
            return;
        }
        // Opened by the C library itself: the runtime's own open would try the lock at once and refuse.
        int fd = open(path, readOnly);
        if (fd < 0) return;
        try
        {
            // A blocking lock: the kernel wakes this thread when the owner's lock goes, and not before.
            while (flock(fd, lockExclusive) != 0 && Marshal.GetLastPInvokeError() == eintr) { }
        }
        finally { close(fd); }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private const int readOnly = 0, lockExclusive = 2, eintr = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc")]
    private static extern int close(int fd);

    public void Dispose()
    {
        watcher?.Dispose();
        // Threads still waiting on an owner are background threads: they end with the process.
    }
}
