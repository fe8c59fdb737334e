/*
 * Starts three ranking servers on one PostgreSQL, puts HAProxy in front and runs four stages in a
 * fixed order: throughput with one to three servers, a hard kill under load, a rolling restart,
 * and a client trying to get past the limits. Run owns the servers for the whole run and replaces
 * the balancer between stages; each stage returns or adds failures, and their sum decides the exit
 * code. The servers keep their ports across restarts, so a running balancer finds them again
 * without a new configuration. Settings reach a server only on its command line, so a change takes
 * effect at its next start.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Ranking.Bench;

/// <summary>Three servers on one PostgreSQL behind HAProxy, all on loopback. The balancer connects to the servers
/// from 127.0.0.2 and only that address is trusted for X-Forwarded-For, so a client reaching a server directly
/// (from 127.0.0.1) cannot pass as someone else.</summary>
public static class Cluster
{
    /// <summary>
    /// Used in two places that must agree: the servers' trusted proxy setting and the source line
    /// of the HAProxy configuration. If they differed, the servers would not take the balancer's
    /// X-Forwarded-For from a trusted address.
    /// </summary>
    private const string balancerSource = "127.0.0.2";

    /// <summary>
    /// Returns 2 when no PostgreSQL connection is given, 1 when a stage counted a failure,
    /// otherwise 0. An exception from a stage passes through after the finally block has stopped
    /// the processes.
    /// </summary>
    public static async Task<int> Run(string executable, string postgres, string haproxy, string folder, int clients, double seconds)
    {
        if (string.IsNullOrEmpty(postgres)) { Console.Error.WriteLine("cluster needs --postgres"); return 2; }
        var servers = Enumerable.Range(1, 3).Select(i => new ServerProcess(executable, folder, postgres, "s" + i)).ToArray();
        foreach (var s in servers)
        {
            s.Settings["Ranking:TrustedProxies"] = balancerSource;
            // 1500 ms spans six of the balancer's 250 ms health checks, and a single failed check
            // takes a server out of rotation.
            s.Settings["Ranking:DrainMilliseconds"] = "1500";
        }
        int failures = 0;
        // Null whenever no balancer is running, so the finally block disposes only one that a
        // stage left behind.
        Balancer? balancer = null;
        try
        {
            // The first start lets the system pick a port, which must be known before a balancer
            // can be configured with it.
            foreach (var s in servers) await s.StartAsync();
            using var http = Program.NewHttp();

            // ---- throughput with 1, 2, 3 servers, uploads only, two rounds ----
            var rates = new Dictionary<int, List<double>> { [1] = new(), [2] = new(), [3] = new() };
            for (int round = 0; round < 2; round++)
                for (int n = 1; n <= 3; n++)
                {
                    // All three servers run throughout; n only decides how many of them the
                    // balancer knows. Alternating 1, 2, 3 over two rounds keeps slow drift of the
                    // machine from falling on one count alone.
                    balancer = await Balancer.StartAsync(haproxy, folder, servers.Take(n).Select(s => s.Port));
                    var ids = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Program.NewUser(http, balancer.Url, i)));
                    // The result is dropped, so errors and latencies of the warm-up do not count.
                    await Program.Hammer(clients, 0.5, Upload(http, balancer.Url, ids)); // warm
                    var block = await Program.Hammer(clients, seconds, Upload(http, balancer.Url, ids));
                    rates[n].Add(block.Rate);
                    // Percentile needs ascending input. With 150 samples p99 is index ceil(148.5)
                    // - 1 = 148. Failed requests have latencies in here too, while Rate counts
                    // successes only.
                    var ms = block.Latencies.Select(l => l.Ms).OrderBy(x => x).ToArray();
                    Console.WriteLine($"  round {round + 1}, {n} server(s): {block.Rate:F0} uploads/s, p99 {Program.Percentile(ms, 0.99):F1} ms, errors {block.Errors}");
                    failures += block.Errors;
                    await balancer.DisposeAsync();
                    balancer = null;
                }
            // With two rounds the median is the mean of both: 900 and 1000 give 950.
            Console.WriteLine($"cluster throughput (uploads/s, {clients} clients through the balancer): " +
                              string.Join(", ", rates.Select(r => $"{r.Key} server(s) {Program.Median(r.Value):F0}")));

            balancer = await Balancer.StartAsync(haproxy, folder, servers.Select(s => s.Port));
            failures += await KillOne(http, balancer.Url, servers, clients, seconds);
            failures += await RollingRestart(http, balancer.Url, servers, clients);
            await balancer.DisposeAsync();
            balancer = null;

            // ---- a cheater: limits set low, every server restarted with them ----
            foreach (var s in servers)
            {
                // These numbers are checked again as 5 and 10 at the end of Cheat and appear in
                // its report; change them together.
                s.Settings["Ranking:UserIdsPerMinute"] = "5";
                s.Settings["Ranking:UploadsPerMinute"] = "10";
                await s.StopAsync();
                await s.StartAsync();
            }
            balancer = await Balancer.StartAsync(haproxy, folder, servers.Select(s => s.Port));
            failures += await Cheat(http, balancer.Url, servers);
        }
        finally
        {
            // Also reached when a start failed half-way; StopAsync returns at once for a server
            // that was never started or has already exited.
            if (balancer != null) await balancer.DisposeAsync();
            foreach (var s in servers) await s.StopAsync();
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Builds the request function for Hammer. The client number indexes ids, so there must be at
    /// least as many ids as clients.
    /// </summary>
    private static Func<int, Random, (string, Task<HttpResponseMessage>)> Upload(HttpClient http, string url, string[] ids) =>
        (c, random) => ("upload", http.PostAsync(url + "api/save/", Program.Form($"user_id={ids[c]}&score={random.Next(0, 20000)}")));

    /// <summary>Clients upload as fast as they can (past the limit: a cheater ignores Retry-After) and retry what
    /// failed; one server is killed with SIGKILL part-way and started again.</summary>
    private static async Task<int> KillOne(HttpClient http, string url, ServerProcess[] servers, int clients, double seconds)
    {
        // The limit that every server must keep for all of them together.
        const int perMinute = 120;
        foreach (var s in servers)
        {
            // Replaces the practically unlimited default; the restart below hands it to the
            // server.
            s.Settings["Ranking:UploadsPerMinute"] = perMinute.ToString();
            await s.StopAsync();
            await s.StartAsync();
        }
        await Task.Delay(1000); // the balancer sees them up again
        var ids = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Program.NewUser(http, url, i)));
        // Each slot is written by its own client's task alone, so a plain increment is enough
        // here, while the shared totals need Interlocked.
        var acknowledged = new int[clients];
        int acked = 0, limited = 0, retried = 0;
        var clock = Stopwatch.StartNew();
        // With seconds = 3 the load runs 6 s: the kill comes at about 2 s and the restart at about
        // 4 s, leaving 2 s with all three. The minimum of 4 s keeps each third longer than the
        // checks need.
        var duration = TimeSpan.FromSeconds(Math.Max(4, seconds * 2));
        var load = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var random = new Random(c);
            // Scores stay at 0 or more because Audit reads the clear count, which would miss
            // negative ones.
            int score = random.Next(0, 20000);
            while (clock.Elapsed < duration)
            {
                // A failed upload is sent again as it was, through the balancer; an answered one is followed by the next.
                try
                {
                    using var reply = await http.PostAsync(url + "api/save/", Program.Form($"user_id={ids[c]}&score={score}"));
                    if (reply.StatusCode == HttpStatusCode.OK) { acknowledged[c]++; Interlocked.Increment(ref acked); }
                    else if (reply.StatusCode == HttpStatusCode.TooManyRequests) Interlocked.Increment(ref limited);
                    else { Interlocked.Increment(ref retried); continue; }
                }
                catch (Exception) { Interlocked.Increment(ref retried); continue; }
                // Reached only after a 200 or a 429. The continue statements skip it, so a failed
                // upload goes out again with the same score.
                score = random.Next(0, 20000);
            }
        })).ToArray();
        await Task.Delay(duration / 3);
        servers[1].KillHard();
        // Read while the clients are still running, so it serves the report only and not the
        // verdict.
        int ackedAtKill = Volatile.Read(ref acked);
        await Task.Delay(duration / 3);
        await servers[1].StartAsync();
        await Task.WhenAll(load);
        double minutes = clock.Elapsed.TotalMinutes;
        var stored = new long[clients];
        // Compared user by user: 100 acknowledged and 103 stored give 100 present and 3 extra; 98
        // stored give 98 present and 2 lost. Audit also fills stored with each user's count.
        var (present, lost, extra) = await Program.Audit(http, url, ids, acknowledged, stored);
        // A full bucket, then the refill over the run.
        long allowed = perMinute + (long)Math.Ceiling(perMinute * minutes);
        // Judged on what was stored, so uploads whose reply was lost count as well. A run of 6.3 s
        // is 0.105 minutes and allows 120 + ceil(12.6) = 133.
        int over = stored.Count(n => n > allowed);
        Console.WriteLine($"cluster kill -9: {clients} clients over {clock.Elapsed.TotalSeconds:F1} s, SIGKILL of one of 3 servers after {ackedAtKill} acknowledged; " +
                          $"{acked} acknowledged, {limited} refused by the limit, {retried} failed and retried; {present} of {acked} present, " +
                          $"{lost} lost, {extra} stored whose reply never arrived; most stored for one user {stored.Max()} (limit {allowed}), users over the limit {over}");
        // The running servers still hold the limit of 120; the restart that opens RollingRestart
        // applies this value.
        foreach (var s in servers) s.Settings["Ranking:UploadsPerMinute"] = "1000000";
        // Extra uploads are no failure: a server may die after storing one and before answering.
        return (lost == 0 && over == 0) ? 0 : 1;
    }

    /// <summary>Each server in turn gets SIGTERM while clients upload through the balancer, and is started again
    /// once it has exited; clients do not retry, so every failure counts.</summary>
    private static async Task<int> RollingRestart(HttpClient http, string url, ServerProcess[] servers, int clients)
    {
        // Needed before the load starts, since otherwise the limit left by KillOne would show up
        // as errors.
        foreach (var s in servers)
        {
            await s.StopAsync();
            await s.StartAsync();
        }
        await Task.Delay(1000);
        var ids = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Program.NewUser(http, url, i)));
        // Only polled between requests and not passed to them, so requests in flight finish and
        // are counted.
        using var done = new CancellationTokenSource();
        int ok = 0, errors = 0;
        var statuses = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var load = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var random = new Random(c);
            while (!done.IsCancellationRequested)
            {
                try
                {
                    using var reply = await http.PostAsync(url + "api/save/", Program.Form($"user_id={ids[c]}&score={random.Next(0, 20000)}"));
                    if (reply.IsSuccessStatusCode) Interlocked.Increment(ref ok);
                    else { Interlocked.Increment(ref errors); statuses.AddOrUpdate(((int)reply.StatusCode).ToString(), 1, (_, n) => n + 1); }
                }
                catch (Exception e) { Interlocked.Increment(ref errors); statuses.AddOrUpdate(e.GetType().Name, 1, (_, n) => n + 1); }
            }
        })).ToArray();
        var exits = new List<int>();
        var clock = Stopwatch.StartNew();
        foreach (var s in servers)
        {
            await Task.Delay(1000);
            // Gives -1 if the server had to be killed after 30 s, which fails the run like any
            // other non-zero code.
            exits.Add(await s.TerminateAsync(TimeSpan.FromSeconds(30)));
            await s.StartAsync();
            // Up again and seen as up by the balancer (two good checks) before the next one goes.
            await Task.Delay(1000);
        }
        await Task.Delay(500);
        done.Cancel();
        await Task.WhenAll(load);
        Console.WriteLine($"cluster rolling restart (SIGTERM each of 3 in turn, {clock.Elapsed.TotalSeconds:F1} s): {ok} uploads, {errors} errors" +
                          (statuses.IsEmpty ? "" : " (" + string.Join(", ", statuses.Select(kv => kv.Key + "×" + kv.Value)) + ")") +
                          $"; exit codes {string.Join(" ", exits)}");
        return errors == 0 && exits.All(e => e == 0) ? 0 : 1;
    }

    /// <summary>New ids with forged X-Forwarded-For, through the balancer and straight at each server; one user's
    /// uploads spread over every server at once. Both must stay within one client's limit.</summary>
    private static async Task<int> Cheat(HttpClient http, string url, ServerProcess[] servers)
    {
        await Task.Delay(1000);
        // The balancer comes first, then the three servers, so i % 4 spreads 40 id requests as ten
        // per target and 60 uploads as fifteen.
        var targets = new[] { url }.Concat(servers.Select(s => $"http://127.0.0.1:{s.Port}/")).ToArray();
        int ids = 0;
        string? user = null;
        // The query is lazy: requests start when WhenAll enumerates it, and they overlap.
        // Enumerating it again would send them again.
        var attempts = Enumerable.Range(0, 40).Select(async i =>
        {
            var request = new HttpRequestMessage(HttpMethod.Get, targets[i % targets.Length] + "api/user_id/" + Program.GameCode);
            // Every attempt claims different addresses, so a server that believed any of these
            // headers would see many clients. The balancer strips X-Forwarded-For and Forwarded
            // but passes X-Real-IP on.
            request.Headers.Add("X-Forwarded-For", $"198.51.100.{i}, 203.0.113.{i}");
            request.Headers.Add("X-Real-IP", $"192.0.2.{i}");
            request.Headers.Add("Forwarded", $"for=192.0.2.{i}");
            using var reply = await http.SendAsync(request);
            if (reply.IsSuccessStatusCode)
            {
                Interlocked.Increment(ref ids);
                // Any issued id will do for the upload part, so it does not matter which reply
                // gets here first.
                user ??= (string)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["result"]!["user_id"]!;
            }
        });
        await Task.WhenAll(attempts);
        int uploads = 0;
        if (user != null)
            await Task.WhenAll(Enumerable.Range(0, 60).Select(async i =>
            {
                using var reply = await http.PostAsync(targets[i % targets.Length] + "api/save/", Program.Form($"user_id={user}&score=1"));
                if (reply.IsSuccessStatusCode) Interlocked.Increment(ref uploads);
            }));
        Console.WriteLine($"cluster cheater: {ids} of 40 new ids with forged forwarded headers (limit 5 per client, through the balancer and " +
                          $"straight at the servers); {uploads} of 60 uploads of one user spread over all servers (limit 10)");
        return ids <= 5 && uploads <= 10 ? 0 : 1;
    }

    /// <summary>HAProxy in front of the given servers: health checks on readiness, round robin, a connection
    /// failure retried on another server, the client's own forwarded header replaced by its real address.</summary>
    private sealed class Balancer : IAsyncDisposable
    {
        private readonly Process process;
        public string Url { get; }

        /// <summary>
        /// Private so that an instance exists only once StartAsync has had a successful reply
        /// through HAProxy.
        /// </summary>
        private Balancer(Process process, string url)
        {
            this.process = process;
            Url = url;
        }

        public static async Task<Balancer> StartAsync(string haproxy, string folder, IEnumerable<int> ports)
        {
            int port = FreePort();
            var config = Path.Combine(folder, "haproxy.cfg");
            // Overwrites the same file each time, so balancers are run one after another.
            File.WriteAllText(config, Config(port, ports));
            var info = new ProcessStartInfo(haproxy) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // The -db option keeps haproxy in the foreground, so this Process object is the one to
            // watch and kill.
            foreach (var a in new[] { "-f", config, "-db" }) info.ArgumentList.Add(a);
            var process = Process.Start(info) ?? throw new InvalidOperationException("haproxy did not start");
            // Both pipes are drained, as haproxy could block on writing once a redirected pipe is
            // full.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var url = $"http://127.0.0.1:{port}/";
            using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            for (int i = 0; i < 100; i++)
            {
                if (process.HasExited) throw new InvalidOperationException("haproxy exited with " + process.ExitCode);
                try
                {
                    if ((await probe.GetAsync(url + "api/ready")).IsSuccessStatusCode)
                    {
                        await Task.Delay(800); // every server through its first checks
                        return new Balancer(process, url);
                    }
                }
                catch (HttpRequestException) { }
                await Task.Delay(100);
            }
            // No Balancer has been handed out yet, so the caller could not stop this process.
            process.Kill();
            throw new TimeoutException("haproxy did not serve");
        }

        public static string Config(int port, IEnumerable<int> servers) =>
            $$"""
            global
              maxconn 4096
            defaults
              mode http
              timeout connect 2s
              timeout client 30s
              timeout server 30s
              timeout http-keep-alive 30s
              option http-keep-alive
              option redispatch
              retries 3
            frontend ranking
              bind 127.0.0.1:{{port}}
              http-request del-header X-Forwarded-For
              http-request del-header Forwarded
              option forwardfor
              default_backend servers
            backend servers
              balance roundrobin
              source {{balancerSource}}
              option httpchk GET /api/ready
              http-check expect status 200
              default-server inter 250ms fall 1 rise 2
            {{string.Join("\n", servers.Select((p, i) => $"  server s{i + 1} 127.0.0.1:{p} check"))}}

            """;

        /// <summary>
        /// Binding to port 0 makes the system choose; the listener is closed on return so that
        /// haproxy can bind the port.
        /// </summary>
        private static int FreePort()
        {
            using var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            return ((IPEndPoint)l.LocalEndpoint).Port;
        }

        public async ValueTask DisposeAsync()
        {
            // Waiting after the kill ensures the old process is gone before the next stage starts
            // another.
            if (!process.HasExited) process.Kill();
            await process.WaitForExitAsync();
        }
    }
}
