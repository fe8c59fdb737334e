using Engine;

namespace Game;

/// <summary>Where the ranking requests go: the configured server, or the bundled one started on this machine.
/// Until <see cref="Install"/> runs (a headless test, a tool) there is no server and every request quietly fails.</summary>
public static class RankingService
{
    /// <summary>Long enough for a server across the internet, short enough that a dead one is noticed soon.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(4);

    private static readonly object gate = new();
    private static RankingSettings? settings;
    private static BundledServer? bundled;
    private static IHttpClient? http;
    private static int generation;

    /// <summary>Changes whenever rankings are turned on or off: a reply from before is not applied.</summary>
    public static int Generation => Volatile.Read(ref generation);

    public static bool IsInstalled
    {
        get { lock (gate) return settings != null; }
    }

    /// <summary>Turns rankings on: the title asks for a user id, the end reports upload. With no address set the
    /// bundled server is started in the background now, so it is up by the time a screen needs it.</summary>
    public static void Install(RankingSettings rankingSettings, string? serverExecutable = null, IHttpClient? client = null)
    {
        lock (gate)
        {
            Uninstall();
            if (rankingSettings.IsOff) return;
            settings = rankingSettings;
            http = client ?? new DotNetHttpClient(RequestTimeout);
            if (rankingSettings.UsesBundledServer)
            {
                var exe = serverExecutable ?? BundledServer.DefaultExecutable();
                if (exe != null) bundled = new BundledServer(Platform.DataFolder, exe, rankingSettings.gameCode, http);
            }
        }
        TitleController.CreateUserId = RankingRequests.CreateUserID;
        GameController.ScoreUploader = RankingRequests.UploadScore;
        if (rankingSettings.UsesBundledServer) Task.Run(() => Connect());
    }

    /// <summary>Turns rankings off again; a bundled server this game used stops once no game uses it.</summary>
    public static void Uninstall()
    {
        lock (gate)
        {
            Interlocked.Increment(ref generation);
            bundled?.Dispose();
            bundled = null;
            settings = null;
            if (http is IDisposable d && http != HttpService.Client) d.Dispose();
            http = null;
        }
        TitleController.CreateUserId = null;
        GameController.ScoreUploader = null;
    }

    /// <summary>A client for one request, or none when rankings are off or the bundled server cannot start. May
    /// block while the bundled server starts: call it off the main thread.</summary>
    public static ServerCommunication? Connect()
    {
        RankingSettings? s;
        BundledServer? b;
        IHttpClient? client;
        lock (gate) { s = settings; b = bundled; client = http; }
        if (s == null || client == null) return null;
        if (!s.UsesBundledServer) return new ServerCommunication(s.baseUrl, s.gameCode, client);
        var url = b?.EnsureRunning();
        return url == null ? null : new ServerCommunication(url, s.gameCode, client);
    }
}
