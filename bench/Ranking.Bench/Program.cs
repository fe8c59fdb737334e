using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Ranking.Bench;

/// <summary>Load and fault runs against the real ranking server, started as its own process on loopback ports.
///   load:    keep-alive clients in timed blocks that alternate with the baseline, raw durable SQLite inserts (one
///            commit each) into a file on the same disk: uploads only, then the mixed load; ratios with their spread,
///            latency percentiles.
///   kill:    clients upload until K uploads are acknowledged, the server is killed with SIGKILL mid-load and started
///            again; every acknowledged upload must be there.
///   cluster: several servers on one PostgreSQL behind HAProxy: throughput with 1, 2, 3 of them; one killed with
///            SIGKILL under load while clients retry through the balancer; a rolling restart with SIGTERM; a cheater's
///            attempts on the limits.
/// Usage: Ranking.Bench load|kill|cluster --server PATH [--postgres CONNECTION] [--haproxy PATH] [--clients N]
///        [--seconds S] [--pairs P] [--kill-after K]</summary>
public static class Program
{
    public const string GameCode = "9ea95cf2-e00f-4669-9cc8-dbd1e109abc4";
    private static readonly string[] types = { "normal", "normal-daily", "game-clear", "game-clear-daily", "lowest", "lowest-daily", "game-over", "game-over-daily" };

    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: load|kill|cluster --server PATH [--postgres CS] [--haproxy PATH] [--clients N] [--seconds S] [--pairs P] [--kill-after K]");
            return 2;
        }
        string Arg(string name, string fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        var server = Arg("--server", "");
        var postgres = Arg("--postgres", "");
        int clients = int.Parse(Arg("--clients", "50"));
        double seconds = double.Parse(Arg("--seconds", "3"), System.Globalization.CultureInfo.InvariantCulture);
        int pairs = int.Parse(Arg("--pairs", "5"));
        int killAfter = int.Parse(Arg("--kill-after", "4000"));
        var folder = Directory.CreateTempSubdirectory("ranking-bench-").FullName;
        try
        {
            var store = string.IsNullOrEmpty(postgres) ? "SQLite" : "PostgreSQL";
            return args[0] switch
            {
                "load" => await Load(new ServerProcess(server, folder, postgres), store, folder, clients, seconds, pairs),
                "kill" => await Kill(new ServerProcess(server, folder, postgres), store, clients, killAfter),
                "cluster" => await Cluster.Run(server, postgres, Arg("--haproxy", "haproxy"), folder, clients, seconds),
                _ => 2,
            };
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    public static HttpClient NewHttp() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    public static StringContent Form(string body) => new(body, Encoding.UTF8, "application/x-www-form-urlencoded");

    public static async Task<string> NewUser(HttpClient http, string url, int n)
    {
        var reply = await http.GetStringAsync(url + "api/user_id/" + GameCode);
        var id = (string)JsonNode.Parse(reply)!["result"]!["user_id"]!;
        (await http.PostAsync(url + "api/user_name/", Form($"user_id={id}&nick_name=" + Uri.EscapeDataString("負荷" + n)))).EnsureSuccessStatusCode();
        return id;
    }

    /// <summary>One timed block's result.</summary>
    public sealed record Block(int Done, double Seconds, int Errors, List<(string Kind, double Ms)> Latencies)
    {
        public double Rate => Done / Seconds;
    }

    private static async Task<int> Load(ServerProcess server, string store, string folder, int clients, double seconds, int pairs)
    {
        var url = await server.StartAsync();
        using var http = NewHttp();
        var ids = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => NewUser(http, url, i)));
        using var baseline = new RawInserts(Path.Combine(folder, "baseline.db"));
        Func<int, Random, (string, Task<HttpResponseMessage>)> upload = (c, random) =>
            ("upload", http.PostAsync(url + "api/save/", Form($"user_id={ids[c]}&score={random.Next(-5000, 20000)}")));
        Func<int, Random, (string, Task<HttpResponseMessage>)> mixed = (c, random) =>
        {
            int pick = random.Next(4);
            return pick < 2 ? upload(c, random)
                : pick == 2 ? ("list", http.GetAsync($"{url}api/ranking/{GameCode}/0/9/desc?type={types[random.Next(types.Length)]}"))
                : ("place", http.GetAsync($"{url}api/user_rank/{ids[c]}?type={types[random.Next(types.Length)]}"));
        };
        // Warm both sides up before anything is counted.
        await Hammer(clients, 1, upload);
        baseline.Run(clients, 1);

        var rows = new List<(double Base, double Uploads, double Mixed)>();
        var uploadBlocks = new List<Block>();
        var mixedBlocks = new List<Block>();
        for (int p = 0; p < pairs; p++)
        {
            var b = baseline.Run(clients, seconds);
            var u = await Hammer(clients, seconds, upload);
            var m = await Hammer(clients, seconds, mixed);
            uploadBlocks.Add(u);
            mixedBlocks.Add(m);
            rows.Add((b.Rate, u.Rate, m.Rate));
            Console.WriteLine($"  pair {p + 1}: baseline {b.Rate:F0} inserts/s | uploads {u.Rate:F0}/s (errors {u.Errors}) | mixed {m.Rate:F0} requests/s (errors {m.Errors})");
        }
        var metrics = await http.GetStringAsync(url + "metrics");
        await server.StopAsync();
        Console.WriteLine($"load {store}, {clients} keep-alive clients, {pairs} pairs of {seconds:F0} s blocks:");
        Console.WriteLine($"  server: {Metric(metrics, "ranking_commit_batch_size_count"):F0} commits, " +
                          $"{Metric(metrics, "ranking_commit_batch_size_sum") / Math.Max(1, Metric(metrics, "ranking_commit_batch_size_count")):F1} writes per commit on average");
        Console.WriteLine($"  baseline, raw durable SQLite inserts one per commit (WAL, synchronous=FULL), {clients} writers taking turns: " +
                          $"median {Median(rows.Select(r => r.Base)):F0}/s");
        Report("uploads only", uploadBlocks, rows.Select(r => r.Uploads / r.Base).ToList());
        Report("mixed (1/2 uploads, 1/4 lists, 1/4 places)", mixedBlocks, rows.Select(r => r.Mixed / r.Base).ToList());
        return uploadBlocks.Concat(mixedBlocks).Sum(b => b.Errors) == 0 ? 0 : 1;
    }

    private static void Report(string name, List<Block> blocks, List<double> ratios)
    {
        var all = blocks.SelectMany(b => b.Latencies).ToList();
        Console.WriteLine($"  {name}: median {Median(blocks.Select(b => b.Rate)):F0}/s, ratio to baseline median {Median(ratios):F2} " +
                          $"(pairs {ratios.Min():F2}–{ratios.Max():F2}), errors {blocks.Sum(b => b.Errors)}");
        foreach (var group in all.GroupBy(l => l.Kind).OrderBy(g => g.Key))
        {
            var ms = group.Select(l => l.Ms).OrderBy(x => x).ToArray();
            Console.WriteLine($"    {group.Key,-6} {ms.Length,7} requests, p50 {Percentile(ms, 0.5):F2} ms, p99 {Percentile(ms, 0.99):F2} ms, max {ms[^1]:F1} ms");
        }
    }

    /// <summary>One unlabelled value from the server's /metrics text.</summary>
    public static double Metric(string text, string name) =>
        text.Split('\n').Where(l => l.StartsWith(name + " ")).Select(l => double.Parse(l[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();

    public static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>Each client sends one request after another for the block's time; what was done, how long each took.</summary>
    public static async Task<Block> Hammer(int clients, double seconds, Func<int, Random, (string Kind, Task<HttpResponseMessage> Reply)> request)
    {
        var latencies = new ConcurrentBag<(string Kind, double Ms)>();
        int errors = 0, done = 0;
        var total = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var random = new Random(c * 7919 + Environment.TickCount);
            while (total.Elapsed < end)
            {
                var sw = Stopwatch.StartNew();
                string kind = "?";
                try
                {
                    var (k, pending) = request(c, random);
                    kind = k;
                    using var reply = await pending;
                    await reply.Content.ReadAsStringAsync();
                    if (!reply.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    else Interlocked.Increment(ref done);
                }
                catch (Exception) { Interlocked.Increment(ref errors); }
                latencies.Add((kind, sw.Elapsed.TotalMilliseconds));
            }
        })));
        return new Block(done, total.Elapsed.TotalSeconds, errors, latencies.ToList());
    }

    private static async Task<int> Kill(ServerProcess server, string store, int clients, int killAfter)
    {
        var url = await server.StartAsync();
        using var http = NewHttp();
        var ids = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => NewUser(http, url, i)));
        var acknowledged = new int[clients];
        int acked = 0, failed = 0;
        using var killed = new CancellationTokenSource();
        var load = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var random = new Random(c);
            while (!killed.IsCancellationRequested)
            {
                try
                {
                    // Scores of 0 or more, so the user's clear count is the number of uploads stored.
                    using var reply = await http.PostAsync(url + "api/save/", Form($"user_id={ids[c]}&score={random.Next(0, 20000)}"));
                    if (reply.StatusCode == HttpStatusCode.OK)
                    {
                        Interlocked.Increment(ref acknowledged[c]);
                        Interlocked.Increment(ref acked);
                    }
                    else Interlocked.Increment(ref failed);
                }
                catch (Exception) { Interlocked.Increment(ref failed); }
            }
        })).ToArray();
        while (Volatile.Read(ref acked) < killAfter) await Task.Delay(1);
        server.KillHard();
        int ackedAtKill = Volatile.Read(ref acked);
        await Task.Delay(300); // requests in flight fail against the dead server
        killed.Cancel();
        await Task.WhenAll(load);

        url = await server.StartAsync();
        var (present, lost, extra) = await Audit(http, url, ids, acknowledged);
        await server.StopAsync();
        Console.WriteLine($"kill {store}: {clients} clients, SIGKILL after {ackedAtKill} acknowledged uploads; {acked} acknowledged in all, " +
                          $"{failed} refused or cut off; after restart {present} of {acked} present, {lost} lost, " +
                          $"{extra} stored whose reply never arrived");
        return lost == 0 ? 0 : 1;
    }

    /// <summary>Compares what each user has stored (its clear count: every upload scored 0 or more) with what the
    /// clients saw acknowledged.</summary>
    public static async Task<(long Present, long Lost, long Extra)> Audit(HttpClient http, string url, string[] ids, int[] acknowledged, long[]? stored = null)
    {
        long present = 0, lost = 0, extra = 0;
        for (int c = 0; c < ids.Length; c++)
        {
            var reply = JsonNode.Parse(await http.GetStringAsync($"{url}api/user_rank/{ids[c]}?type=game-clear"))!["result"]!;
            long count = (long)reply["score"]!;
            if (stored != null) stored[c] = count;
            present += Math.Min(count, acknowledged[c]);
            if (count < acknowledged[c]) lost += acknowledged[c] - count;
            else extra += count - acknowledged[c];
        }
        return (present, lost, extra);
    }

    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>The baseline: the same number of writers take turns inserting one row per transaction into a SQLite file
/// in write-ahead-log mode with full sync, which is what one durable insert per request costs on this disk. Turns
/// are taken on a lock, not on SQLite's busy wait, so the baseline is the best that one-per-commit can do.</summary>
public sealed class RawInserts : IDisposable
{
    private readonly string connectionString;
    private readonly SemaphoreSlim turn = new(1, 1);

    public RawInserts(string path)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        using var c = Open();
        Exec(c, "PRAGMA journal_mode=WAL");
        Exec(c, "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY AUTOINCREMENT, user_ref INTEGER NOT NULL, score INTEGER NOT NULL, day INTEGER NOT NULL, created_at INTEGER NOT NULL)");
        Exec(c, "CREATE INDEX IF NOT EXISTS scores_by_user ON scores (user_ref)");
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Exec(c, "PRAGMA synchronous=FULL");
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public Program.Block Run(int writers, double seconds)
    {
        int done = 0;
        var total = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        var threads = Enumerable.Range(0, writers).Select(w => new Thread(() =>
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO scores (user_ref, score, day, created_at) VALUES ($u, $s, 20261225, $at)";
            var u = cmd.Parameters.Add("$u", SqliteType.Integer);
            var s = cmd.Parameters.Add("$s", SqliteType.Integer);
            var at = cmd.Parameters.Add("$at", SqliteType.Integer);
            var random = new Random(w);
            while (total.Elapsed < end)
            {
                turn.Wait();
                try
                {
                    u.Value = w;
                    s.Value = random.Next(-5000, 20000);
                    at.Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                    cmd.ExecuteNonQuery(); // its own transaction: one commit, one sync
                }
                finally { turn.Release(); }
                Interlocked.Increment(ref done);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return new Program.Block(done, total.Elapsed.TotalSeconds, 0, new());
    }

    public void Dispose() => turn.Dispose();
}

/// <summary>The server executable as its own process, told where to write its address.</summary>
public sealed class ServerProcess
{
    private readonly string executable;
    private readonly string folder;
    private readonly string postgres;
    private readonly string name;
    private Process? process;

    public ServerProcess(string executable, string folder, string postgres, string name = "server")
    {
        this.executable = executable;
        this.folder = folder;
        this.postgres = postgres;
        this.name = name;
    }

    /// <summary>Where it listens; 0 until the first start picks a free port, then kept for restarts.</summary>
    public int Port { get; private set; }
    public Dictionary<string, string> Settings { get; } = new()
    {
        ["Ranking:UploadsPerMinute"] = "1000000",
        ["Ranking:UserIdsPerMinute"] = "1000000",
        // bare scores counted as sent: these runs are about what an acknowledgement promises
        ["Ranking:ListUnproven"] = "true",
    };
    public int Pid => process?.Id ?? 0;

    private string AddressFile => Path.Combine(folder, name + ".address");

    public async Task<string> StartAsync()
    {
        File.Delete(AddressFile);
        var info = new ProcessStartInfo(executable) { UseShellExecute = false };
        foreach (var a in new[] { "--urls", $"http://127.0.0.1:{Port}", "--Ranking:AddressFile=" + AddressFile,
                                  "--Ranking:SqlitePath=" + Path.Combine(folder, "Ranking.db") })
            info.ArgumentList.Add(a);
        foreach (var (key, value) in Settings) info.ArgumentList.Add($"--{key}={value}");
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        info.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Warning";
        if (!string.IsNullOrEmpty(postgres)) info.Environment["ConnectionStrings__Ranking"] = postgres;
        // Runtime settings for the server alone (for instance its GC), as NAME=VALUE;NAME=VALUE.
        foreach (var pair in (Environment.GetEnvironmentVariable("RANKING_BENCH_SERVER_ENV") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (pair.Split('=', 2) is [var name, var value]) info.Environment[name] = value;
        process = Process.Start(info) ?? throw new InvalidOperationException("server did not start");
        for (int i = 0; i < 600; i++)
        {
            if (File.Exists(AddressFile))
            {
                var address = File.ReadLines(AddressFile).First().TrimEnd('/') + "/";
                Port = new Uri(address).Port;
                return address;
            }
            if (process.HasExited) throw new InvalidOperationException("server exited with " + process.ExitCode);
            await Task.Delay(50);
        }
        throw new TimeoutException("server did not write its address");
    }

    public void KillHard()
    {
        process?.Kill(); // SIGKILL on Linux: no shutdown, no flush
        process?.WaitForExit();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>SIGTERM, as a service manager stops it; the exit code once it has drained and exited.</summary>
    public async Task<int> TerminateAsync(TimeSpan limit)
    {
        if (process == null || process.HasExited) return process?.ExitCode ?? 0;
        kill(process.Id, 15);
        using var wait = new CancellationTokenSource(limit);
        try { await process.WaitForExitAsync(wait.Token); }
        catch (OperationCanceledException) { KillHard(); return -1; }
        return process.ExitCode;
    }

    public async Task StopAsync()
    {
        if (process == null || process.HasExited) return;
        process.Kill(); // the data is committed; a graceful stop proves nothing more here
        await process.WaitForExitAsync();
    }
}
