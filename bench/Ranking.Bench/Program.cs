using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Ranking.Bench;

/// <summary>Load and fault runs against the real ranking server, started as its own process on a loopback port.
///   load: N clients make M requests in all (half uploads, a quarter lists, a quarter places); throughput,
///         p50/p99 latency and errors.
///   kill: N clients upload until K uploads are acknowledged, the server is killed with SIGKILL mid-load and
///         started again; every acknowledged upload must be there.
/// Usage: Ranking.Bench load|kill --server PATH [--postgres CONNECTION] [--clients N] [--ops M] [--kill-after K]</summary>
public static class Program
{
    private const string GameCode = "9ea95cf2-e00f-4669-9cc8-dbd1e109abc4";
    private static readonly string[] types = { "normal", "normal-daily", "game-clear", "game-clear-daily", "lowest", "lowest-daily", "game-over", "game-over-daily" };

    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: load|kill --server PATH [--postgres CS] [--clients N] [--ops M] [--kill-after K]"); return 2; }
        string Arg(string name, string fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        var server = Arg("--server", "");
        var postgres = Arg("--postgres", "");
        int clients = int.Parse(Arg("--clients", "50"));
        int ops = int.Parse(Arg("--ops", "20000"));
        int killAfter = int.Parse(Arg("--kill-after", "4000"));
        var folder = Directory.CreateTempSubdirectory("ranking-bench-").FullName;
        try
        {
            var store = string.IsNullOrEmpty(postgres) ? "SQLite" : "PostgreSQL";
            return args[0] switch
            {
                "load" => await Load(new ServerProcess(server, folder, postgres), store, clients, ops),
                "kill" => await Kill(new ServerProcess(server, folder, postgres), store, clients, killAfter),
                _ => 2,
            };
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static HttpClient NewHttp() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    private static StringContent Form(string body) => new(body, Encoding.UTF8, "application/x-www-form-urlencoded");

    private static async Task<string> NewUser(HttpClient http, string url, int n)
    {
        var reply = await http.GetStringAsync(url + "api/user_id/" + GameCode);
        var id = (string)JsonNode.Parse(reply)!["result"]!["user_id"]!;
        (await http.PostAsync(url + "api/user_name/", Form($"user_id={id}&nick_name=" + Uri.EscapeDataString("負荷" + n)))).EnsureSuccessStatusCode();
        return id;
    }

    private static async Task<int> Load(ServerProcess server, string store, int clients, int ops)
    {
        var url = await server.StartAsync();
        using var http = NewHttp();
        var ids = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => NewUser(http, url, i)));
        // Baseline in the same run: the same clients on the request that touches no database.
        var (baseSeconds, baseline, baseErrors) = await Hammer(clients, ops, (c, random) => ("health", http.GetAsync(url + "api/health")));
        var baseSorted = baseline.Select(l => l.Ms).OrderBy(x => x).ToArray();
        Console.WriteLine($"baseline {store} server, api/health: {ops} requests in {baseSeconds:F2} s: {ops / baseSeconds:F0} requests/s, " +
                          $"p50 {Percentile(baseSorted, 0.5):F2} ms, p99 {Percentile(baseSorted, 0.99):F2} ms, errors {baseErrors}");
        var (seconds, latencies, errors) = await Hammer(clients, ops, (c, random) =>
        {
            int pick = random.Next(4);
            return pick < 2 ? ("upload", http.PostAsync(url + "api/save/", Form($"user_id={ids[c]}&score={random.Next(-5000, 20000)}")))
                : pick == 2 ? ("list", http.GetAsync($"{url}api/ranking/{GameCode}/0/9/desc?type={types[random.Next(types.Length)]}"))
                : ("place", http.GetAsync($"{url}api/user_rank/{ids[c]}?type={types[random.Next(types.Length)]}"));
        });
        await server.StopAsync();
        var all = latencies.Select(l => l.Ms).OrderBy(x => x).ToArray();
        Console.WriteLine($"load {store}: {clients} clients, {all.Length} requests in {seconds:F2} s: {all.Length / seconds:F0} requests/s, " +
                          $"p50 {Percentile(all, 0.5):F2} ms, p99 {Percentile(all, 0.99):F2} ms, errors {errors}");
        Console.WriteLine($"  ratio ranking mix / baseline (requests/s): {all.Length / seconds / (ops / baseSeconds):F2}");
        foreach (var group in latencies.GroupBy(l => l.Kind).OrderBy(g => g.Key))
        {
            var ms = group.Select(l => l.Ms).OrderBy(x => x).ToArray();
            Console.WriteLine($"  {group.Key,-6} {ms.Length,6} requests, p50 {Percentile(ms, 0.5):F2} ms, p99 {Percentile(ms, 0.99):F2} ms");
        }
        return errors == 0 ? 0 : 1;
    }

    /// <summary>Clients take requests from one shared count until it runs out; each request's kind and latency.</summary>
    private static async Task<(double Seconds, List<(string Kind, double Ms)> Latencies, int Errors)> Hammer(
        int clients, int ops, Func<int, Random, (string Kind, Task<HttpResponseMessage> Reply)> request)
    {
        var latencies = new ConcurrentBag<(string Kind, double Ms)>();
        int errors = 0, next = 0;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var random = new Random(c);
            while (Interlocked.Increment(ref next) <= ops)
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
                }
                catch (Exception) { Interlocked.Increment(ref errors); }
                latencies.Add((kind, sw.Elapsed.TotalMilliseconds));
            }
        })));
        return (total.Elapsed.TotalSeconds, latencies.ToList(), errors);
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
        long present = 0, lost = 0, extra = 0;
        for (int c = 0; c < clients; c++)
        {
            var reply = JsonNode.Parse(await http.GetStringAsync($"{url}api/user_rank/{ids[c]}?type=game-clear"))!["result"]!;
            long stored = (long)reply["score"]!;
            present += Math.Min(stored, acknowledged[c]);
            if (stored < acknowledged[c]) lost += acknowledged[c] - stored;
            else extra += stored - acknowledged[c];
        }
        await server.StopAsync();
        Console.WriteLine($"kill {store}: {clients} clients, SIGKILL after {ackedAtKill} acknowledged uploads; {acked} acknowledged in all, " +
                          $"{failed} refused or cut off; after restart {present} of {acked} present, {lost} lost, " +
                          $"{extra} stored whose reply never arrived");
        return lost == 0 ? 0 : 1;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>The server executable as its own process, told where to write its address.</summary>
public sealed class ServerProcess
{
    private readonly string executable;
    private readonly string folder;
    private readonly string postgres;
    private Process? process;

    public ServerProcess(string executable, string folder, string postgres)
    {
        this.executable = executable;
        this.folder = folder;
        this.postgres = postgres;
    }

    private string AddressFile => Path.Combine(folder, "address");

    public async Task<string> StartAsync()
    {
        File.Delete(AddressFile);
        var info = new ProcessStartInfo(executable) { UseShellExecute = false };
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--Ranking:AddressFile=" + AddressFile,
                                  "--Ranking:SqlitePath=" + Path.Combine(folder, "Ranking.db"),
                                  "--Ranking:UploadsPerMinute=1000000", "--Ranking:UserIdsPerMinute=1000000",
                                  // bare scores counted as sent: this run is about what an acknowledgement promises
                                  "--Ranking:ListUnproven=true" })
            info.ArgumentList.Add(a);
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        info.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Warning";
        if (!string.IsNullOrEmpty(postgres)) info.Environment["ConnectionStrings__Ranking"] = postgres;
        process = Process.Start(info) ?? throw new InvalidOperationException("server did not start");
        for (int i = 0; i < 600; i++)
        {
            if (File.Exists(AddressFile)) return File.ReadLines(AddressFile).First().TrimEnd('/') + "/";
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

    public async Task StopAsync()
    {
        if (process == null || process.HasExited) return;
        process.Kill(); // the data is committed; a graceful stop proves nothing more here
        await process.WaitForExitAsync();
    }
}
