using System.Data.Common;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using Prometheus;
using RankingServer;
using RankingServer.Storage;

namespace RankingServer
{
    /// <summary>Builds the ranking server: settings, the store, the limits and the endpoints.</summary>
    public static class RankingHost
    {
        public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
        {
            var builder = WebApplication.CreateBuilder(new WebApplicationOptions
            {
                Args = args,
                // Settings sit next to the executable, wherever it is started from.
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.Services.Configure<RankingOptions>(builder.Configuration.GetSection(RankingOptions.Section));
            builder.Services.AddSingleton(TimeProvider.System);
            builder.Services.AddSingleton<RequestLimits>();
            builder.Services.AddSingleton<DailyVerifier>();
            builder.Services.AddSingleton<ClientFaultLog>();
            builder.Services.AddSingleton<IRankingStore>(services =>
            {
                var log = services.GetRequiredService<ILoggerFactory>().CreateLogger("RankingServer");
                var postgres = builder.Configuration.GetConnectionString(RankingOptions.ConnectionStringName);
                if (!string.IsNullOrWhiteSpace(postgres))
                {
                    // The connection string holds a password: only the engine's name is logged.
                    log.LogInformation("storage: PostgreSQL");
                    return new PostgresRankingStore(postgres);
                }
                var path = services.GetRequiredService<IOptions<RankingOptions>>().Value.ResolvedSqlitePath;
                log.LogInformation("storage: SQLite {Path}", path);
                return new SqliteRankingStore(path);
            });
            builder.Services.AddHostedService<OwnerWatch>();
            builder.Services.AddSingleton<Readiness>();
            builder.Services.AddHostedService(services => services.GetRequiredService<Readiness>());
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.Limits.MaxRequestBodySize = 128 * 1024; // each endpoint caps lower (a daily year's choices at 100 KB); this bounds anything else
                k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            });
            configure?.Invoke(builder);

            var app = builder.Build();
            var faults = app.Services.GetRequiredService<ClientFaultLog>();
            var trusted = app.Services.GetRequiredService<IOptions<RankingOptions>>().Value.TrustedProxies
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (trusted.Length > 0)
            {
                // Only the named balancers' header is believed, and only its last entry: the one the balancer itself
                // added. Whatever a client put in front of it is ignored.
                var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
                forwarded.KnownIPNetworks.Clear();
                forwarded.KnownProxies.Clear();
                foreach (var proxy in trusted) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
                app.UseForwardedHeaders(forwarded);
            }
            app.UseHttpMetrics();
            app.Use(async (context, next) =>
            {
                // A client's fault is answered with a 4xx and one capped log line; only a server fault gets a trace.
                try
                {
                    try { await next(context); }
                    finally
                    {
                        if (context.Response.StatusCode is >= 400 and < 500) faults.Note(context);
                    }
                }
                catch (DbException e) when (!context.Response.HasStarted)
                {
                    // The database is down or refused: the client retries later; details stay out of the reply. The
                    // log names the error's kind and code only: a database's message may quote the values of a row.
                    app.Logger.LogError("storage failure on {Path}: {Error} {SqlState}",
                        context.Request.Path.Value?.Split('/').Take(3).Aggregate((a, b) => a + "/" + b), e.GetType().Name, e.SqlState);
                    await RankingApi.Refuse(503, "storage unavailable").ExecuteAsync(context);
                }
                catch (BadHttpRequestException e) when (!context.Response.HasStarted)
                {
                    context.Response.StatusCode = e.StatusCode;
                    await RankingApi.Refuse(e.StatusCode, "bad request").ExecuteAsync(context);
                    faults.Note(context);
                }
                catch (InvalidDataException) when (!context.Response.HasStarted)
                {
                    context.Response.StatusCode = 400;
                    await RankingApi.Refuse(400, "malformed request").ExecuteAsync(context);
                    faults.Note(context);
                }
            });
            RankingApi.Map(app);
            app.MapMetrics();
            app.MapFallback(() => RankingApi.Refuse(404, "no such request"));
            return app;
        }

        /// <summary>A server on a free loopback port with the given settings ("Ranking:Key" or
        /// "ConnectionStrings:Ranking"), started; for tests, load runs and tools.</summary>
        public static async Task<(WebApplication App, string Url)> StartLoopbackAsync(IDictionary<string, string?> settings,
                                                                                      Action<WebApplicationBuilder>? configure = null)
        {
            var args = new List<string> { "--urls", "http://127.0.0.1:0" };
            args.AddRange(settings.Select(kv => "--" + kv.Key + "=" + kv.Value));
            var app = Build(args.ToArray(), b =>
            {
                b.Logging.SetMinimumLevel(LogLevel.Warning);
                configure?.Invoke(b);
            });
            try { return (app, await StartAsync(app)); }
            catch
            {
                await app.DisposeAsync();
                throw;
            }
        }

        /// <summary>Migrates the store and starts listening; returns the first address it listens on.</summary>
        public static async Task<string> StartAsync(WebApplication app)
        {
            var options = app.Services.GetRequiredService<IOptions<RankingOptions>>().Value;
            if (options.GameCodeSet.Count == 0 || !options.GameCodeSet.All(RankingRules.IsGameCode))
                throw new InvalidOperationException("Ranking:GameCodes must list game codes (8-4-4-4-12 hex digits)");
            await app.Services.GetRequiredService<IRankingStore>().MigrateAsync();
            await app.StartAsync();
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            var address = addresses?.FirstOrDefault() ?? "";
            if (!string.IsNullOrEmpty(options.AddressFile)) AddressFile.Write(options.AddressFile, address);
            return address;
        }
    }

    /// <summary>Tells a game that started the server where it listens: written whole (temp file, then rename),
    /// removed when the server stops.</summary>
    public static class AddressFile
    {
        public static void Write(string path, string address)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temp = path + "." + Environment.ProcessId + ".tmp";
            File.WriteAllText(temp, address + "\n" + Environment.ProcessId + "\n");
            File.Move(temp, path, overwrite: true);
        }

        public static void Remove(string path)
        {
            try
            {
                // Only our own file: another server may have replaced it since.
                if (File.Exists(path) && File.ReadAllLines(path).ElementAtOrDefault(1) == Environment.ProcessId.ToString())
                    File.Delete(path);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var app = RankingHost.Build(args);
        var options = app.Services.GetRequiredService<IOptions<RankingOptions>>().Value;
        try
        {
            var address = await RankingHost.StartAsync(app);
            app.Logger.LogInformation("ranking server listening on {Address}", address);
            await app.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or DbException)
        {
            Console.Error.WriteLine("ranking server: " + e.Message);
            return 1;
        }
        finally
        {
            if (!string.IsNullOrEmpty(options.AddressFile)) AddressFile.Remove(options.AddressFile);
            await app.DisposeAsync();
        }
    }
}
