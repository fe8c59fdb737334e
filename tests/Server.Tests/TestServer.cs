using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using RankingServer;

namespace Server.Tests;

/// <summary>A real ranking server on a loopback port, on a fresh SQLite file or on the PostgreSQL that ./test
/// starts (RANKING_TEST_POSTGRES). Each server gets a game code of its own, so tests sharing one PostgreSQL
/// database never see each other's rankings.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string PostgresVariable = "RANKING_TEST_POSTGRES";
    public static readonly TheoryData<string> Stores = new() { "sqlite", "postgres" };

    private readonly string folder;
    private WebApplication? app;

    public string Url { get; private set; } = "";
    public string GameCode { get; }
    public string Store { get; }
    public HttpClient Http { get; } = new();
    /// <summary>What the server logged (warnings and worse).</summary>
    public LogSink Log { get; } = new();
    public Dictionary<string, string?> Settings { get; } = new();
    /// <summary>The server's clock; starts at noon in Japan.</summary>
    public ManualTime Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 3, 0, 0, TimeSpan.Zero));

    private TestServer(string store, string? gameCode)
    {
        Store = store;
        GameCode = gameCode ?? Guid.NewGuid().ToString();
        folder = Path.Combine(Path.GetTempPath(), "ranking-test-" + Guid.NewGuid().ToString("N"));
        Settings["Ranking:GameCodes"] = GameCode;
        Settings["Ranking:UploadsPerMinute"] = "1000";
        // The address bucket is shared by every test on the one PostgreSQL: tests of the limit set their own.
        Settings["Ranking:UserIdsPerMinute"] = "100000";
        if (store == "postgres")
        {
            var cs = Environment.GetEnvironmentVariable(PostgresVariable);
            // Never a silent skip: ./test starts a throw-away cluster and sets this.
            if (string.IsNullOrEmpty(cs))
                throw new InvalidOperationException(PostgresVariable + " is not set: run ./test, which starts a PostgreSQL for the tests");
            Settings["ConnectionStrings:Ranking"] = cs;
        }
        else
        {
            Directory.CreateDirectory(folder);
            Settings["Ranking:SqlitePath"] = Path.Combine(folder, "Ranking.db");
        }
    }

    /// <summary>With <paramref name="gameCode"/> of another server on the same PostgreSQL, the two act as two
    /// instances of one service.</summary>
    public static async Task<TestServer> StartAsync(string store, Action<Dictionary<string, string?>>? settings = null,
                                                    string? gameCode = null)
    {
        var s = new TestServer(store, gameCode);
        settings?.Invoke(s.Settings);
        await s.RestartAsync();
        return s;
    }

    /// <summary>Stops the server (if running) and starts it again on the same store.</summary>
    public async Task RestartAsync()
    {
        if (app != null) await app.DisposeAsync();
        (app, Url) = await RankingHost.StartLoopbackAsync(Settings, b =>
        {
            b.Services.AddSingleton<TimeProvider>(Clock);
            b.Logging.AddProvider(Log);
        });
        Url = Url.TrimEnd('/') + "/";
    }

    /// <summary>The server's own store, for tests that set up rows the API would take long to make.</summary>
    public RankingServer.Storage.IRankingStore RankingStore => app!.Services.GetRequiredService<RankingServer.Storage.IRankingStore>();

    /// <summary>The running server, for stopping it the way a signal would.</summary>
    public WebApplication App => app ?? throw new InvalidOperationException("not started");

    public async ValueTask DisposeAsync()
    {
        if (app != null) await app.DisposeAsync();
        Http.Dispose();
        // SQLite may still be removing its side files as the pool closes: try again shortly.
        for (int attempt = 0; attempt < 5 && Directory.Exists(folder); attempt++)
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { await Task.Delay(50); }
        }
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime : TimeProvider
{
    private DateTimeOffset now;
    public ManualTime(DateTimeOffset start) => now = start;
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}

/// <summary>Keeps every line the server logs, with whether it carried an exception (and so a stack trace).</summary>
public sealed class LogSink : ILoggerProvider
{
    public sealed record Line(string Category, LogLevel Level, string Text, bool HasException);

    private readonly List<Line> lines = new();

    public IReadOnlyList<Line> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(LogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (sink.lines) sink.lines.Add(new Line(category, logLevel, formatter(state, exception), exception != null));
        }
    }
}
