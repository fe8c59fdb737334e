namespace RankingServer;

/// <summary>The server's settings, section "Ranking" (appsettings.json, then RANKING-style environment variables such
/// as Ranking__GameCodes, then --Ranking:Key=value on the command line).</summary>
public sealed class RankingOptions
{
    public const string Section = "Ranking";
    /// <summary>The PostgreSQL connection string lives with the other connection strings: ConnectionStrings:Ranking.</summary>
    public const string ConnectionStringName = "Ranking";

    /// <summary>The game codes this server accepts, separated by commas.</summary>
    public string GameCodes { get; set; } = "";
    /// <summary>The SQLite file when no PostgreSQL connection string is given; empty means the game's data folder.</summary>
    public string SqlitePath { get; set; } = "";
    /// <summary>Uploads and nickname changes one user id may make per minute (a burst of as many is allowed).</summary>
    public int UploadsPerMinute { get; set; } = 12;
    /// <summary>New user ids one client address may ask for per minute.</summary>
    public int UserIdsPerMinute { get; set; } = 30;
    public int MaxBodyBytes { get; set; } = 2048;
    /// <summary>A daily year's upload carries its recorded choices; a real year is a few kilobytes.</summary>
    public int MaxDailyBodyBytes { get; set; } = 100 * 1024;
    /// <summary>The longest one replay of a daily year may take before it is refused.</summary>
    public int VerifyTimeoutMilliseconds { get; set; } = 2000;
    /// <summary>The most one replay may allocate before it is refused.</summary>
    public long VerifyMaxAllocatedBytes { get; set; } = 64L * 1024 * 1024;
    /// <summary>Replays run at most this many at once (0: one per processor).</summary>
    public int VerifyWorkers { get; set; }
    /// <summary>Lists ordinary scores as soon as they are sent, without the replay of their year: for a server whose
    /// players' games send no recordings. Off, only scores whose recorded year replayed to them are listed.</summary>
    public bool ListUnproven { get; set; }
    /// <summary>A hosted server's secret: the daily year's seed is made from it and the day, so nobody can search a
    /// day's year before it begins. Empty: the seed comes from the date and the game code (the bundled server).</summary>
    public string DailySecret { get; set; } = "";
    /// <summary>Log lines about refused requests one client address may cause per minute.</summary>
    public int ClientFaultLinesPerMinute { get; set; } = 10;
    /// <summary>On a stop, how long the server still serves while reporting "not ready", so that a balancer's
    /// health check takes it out first. 0 for a server no balancer fronts.</summary>
    public int DrainMilliseconds { get; set; }
    /// <summary>Addresses of balancers whose X-Forwarded-For is believed, separated by commas; empty: none, and the
    /// peer's own address is the client's.</summary>
    public string TrustedProxies { get; set; } = "";
    /// <summary>When set, the address the server listens on is written here once it is up, and removed at the end.</summary>
    public string AddressFile { get; set; } = "";
    /// <summary>When set, the server stops once no process that registered a file named by its id here is alive.</summary>
    public string OwnersFolder { get; set; } = "";

    public IReadOnlySet<string> GameCodeSet =>
        GameCodes.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                 .Select(c => c.ToLowerInvariant()).ToHashSet();

    /// <summary>Same folder as the game's save file, so a bundled and a stand-alone server on one machine share it.</summary>
    public string ResolvedSqlitePath
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(SqlitePath)) return SqlitePath;
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "wakuwaku-ban", "Ranking.db");
            var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(baseDir))
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "wakuwaku-ban", "Ranking.db");
        }
    }
}
