/*
 * Starts the ranking server on a temporary folder, prepares users and recorded years, then times
 * pairs of blocks, Verify uploads first and Save uploads second. ForEach spreads the requests over
 * the clients, and Block wraps it with readings of wall time and of the server's CPU time. The
 * order of setup matters: the server must have written its address before any request, and years
 * and users must exist before the first block. Run returns 0 only if every timed upload was
 * answered with 200, and it stops the server and removes the folder on the way out, also after an
 * exception.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Game.Rules.Simulation;

namespace Game.Bench;

/// <summary>Verified daily uploads by many users in parallel against the server as its own process, with the
/// server's CPU time read from /proc: verified uploads per second of server CPU, that is per core. The baseline in
/// the same run is the plain score upload by as many distinct users with the same clients, in blocks that alternate
/// with the verified ones. Users are made before any block is timed.</summary>
public static class ParallelBench
{
    /// <summary>
    /// The server's settings, the user id requests and the seed of the daily years all take this
    /// one value, so they stay in step.
    /// </summary>
    private const string code = "5a1c9e0b-3f4d-4b7a-8e21-6d0f9c2b7a45";

    [DllImport("libc")]
    private static extern long sysconf(int name);

    /// <summary>User plus system time of a process, in seconds.</summary>
    private static double CpuSeconds(int pid)
    {
        // The process name stands in parentheses and may itself hold spaces or parentheses, so
        // splitting starts after the last closing one. That makes the state letter index 0, and
        // user and system time, fields 14 and 15 of the whole line, indexes 11 and 12.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        // At 100 ticks a second, 250 ticks give 2.5 s, and nothing finer than 10 ms shows; blocks
        // need to be long enough for that step not to matter.
        return ticks / (double)sysconf(2); // _SC_CLK_TCK
    }

    public static async Task<int> Run(string[] args)
    {
        int perBlock = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
        int pairs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
        var folder = Directory.CreateTempSubdirectory("daily-parallel-").FullName;
        // Declared outside the try so that the finally block can stop the server wherever the run
        // fails.
        Process? server = null;
        try
        {
            var addressFile = Path.Combine(folder, "address");
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            // Port 0 lets the system pick a free port; the address file is how the chosen one gets
            // back here.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "RankingServer.dll"), "--urls", "http://127.0.0.1:0",
                                      "--Ranking:AddressFile=" + addressFile, "--Ranking:SqlitePath=" + Path.Combine(folder, "Ranking.db"),
                                      "--Ranking:GameCodes=" + code, "--Ranking:UploadsPerMinute=1000000", "--Ranking:UserIdsPerMinute=1000000" })
                info.ArgumentList.Add(a);
            info.Environment["Logging__LogLevel__Default"] = "Warning";
            server = Process.Start(info) ?? throw new InvalidOperationException("server did not start");
            // Waits at most 600 × 50 ms, about 30 s. If the file is still missing, reading it
            // below throws and the cleanup runs.
            for (int i = 0; i < 600 && !File.Exists(addressFile); i++) await Task.Delay(50);
            var url = File.ReadLines(addressFile).First().TrimEnd('/') + "/";

            // Years of today's seed, played by the rules' own random policy, one of its own for every user: a year
            // is listed once.
            int today = DailyYear.JapanDay(DateTimeOffset.UtcNow);
            var simulator = new Simulator();
            // One year for each timed verified upload plus 50 for the warm-up, 10,050 with the
            // defaults. All share the day's seed and differ by the policy's seed, 100 + i. ToArray
            // plays and writes them here; left lazy, that work would fall into the timed blocks.
            var years = Enumerable.Range(0, pairs * perBlock + 50).Select(i => simulator.Play(DailyYear.Seed(today, code), new RandomPolicy(simulator, 100 + i)))
                                  .Select(y => (y.Score, Choices: y.Recording.Write())).ToArray();
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 });
            var users = new string[pairs * perBlock];
            // Each index is handed out once, so the clients fill separate slots of the array
            // without a lock.
            await ForEach(users.Length, clients, async i =>
            {
                var reply = await http.GetStringAsync(url + "api/user_id/" + code);
                users[i] = (string)JsonNode.Parse(reply)!["result"]!["user_id"]!;
                return true;
            });
            // Warm both paths on users of their own.
            for (int i = 0; i < 50; i++)
            {
                var warm = (string)JsonNode.Parse(await http.GetStringAsync(url + "api/user_id/" + code))!["result"]!["user_id"]!;
                // Takes its year from the 50 behind the blocks' share, so no timed upload sends a
                // year already used here.
                await Verify(http, url, warm, today, years[pairs * perBlock + i]);
                await Save(http, url, warm, i);
            }

            var rows = new List<(double VerifiedWall, double VerifiedPerCpu, double PlainWall, double PlainPerCpu)>();
            int refused = 0;
            for (int p = 0; p < pairs; p++)
            {
                // Pair p owns its own slice of users and years: with 2000 per block, the second
                // pair uses 2000 to 3999. The plain block reuses the same users as the verified
                // block before it.
                int first = p * perBlock;
                var (vWall, vCpu, vOk) = await Block(server.Id, perBlock, clients,
                    i => Verify(http, url, users[first + i], today, years[first + i]));
                var (sWall, sCpu, sOk) = await Block(server.Id, perBlock, clients, i => Save(http, url, users[first + i], i));
                // Two blocks of 2000 with 1998 and 2000 successes add 2.
                refused += 2 * perBlock - vOk - sOk;
                // Rates count successes only, while the time and CPU spent on refused uploads stay
                // in the divisor.
                rows.Add((vOk / vWall, vOk / vCpu, sOk / sWall, sOk / sCpu));
                Console.WriteLine($"  pair {p + 1}: verified {vOk / vWall:F0}/s, server CPU {vCpu * 1000 / vOk:F2} ms each ({vOk / vCpu:F0} per core-second) | " +
                                  $"plain {sOk / sWall:F0}/s, server CPU {sCpu * 1000 / sOk:F2} ms each ({sOk / sCpu:F0} per core-second)");
            }
            // Five values give the one at index 2; four give the mean of those at indexes 1 and 2.
            double Median(IEnumerable<double> xs) { var s = xs.OrderBy(x => x).ToArray(); return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2; }
            // Divided pair by pair before taking the median, so each verified block is held
            // against the plain block run right after it and slow drift in the machine's load
            // largely cancels out.
            var ratio = rows.Select(r => r.VerifiedPerCpu / r.PlainPerCpu).ToList();
            Console.WriteLine($"daily verified uploads, {perBlock} distinct users per block, {clients} keep-alive clients, {pairs} pairs, server on {Environment.ProcessorCount} processors:");
            Console.WriteLine($"  verified: median {Median(rows.Select(r => r.VerifiedWall)):F0}/s wall, {Median(rows.Select(r => r.VerifiedPerCpu)):F0} per core-second of server CPU " +
                              $"(pairs {rows.Min(r => r.VerifiedPerCpu):F0}–{rows.Max(r => r.VerifiedPerCpu):F0})");
            Console.WriteLine($"  plain score uploads (baseline): median {Median(rows.Select(r => r.PlainWall)):F0}/s wall, {Median(rows.Select(r => r.PlainPerCpu)):F0} per core-second " +
                              $"(pairs {rows.Min(r => r.PlainPerCpu):F0}–{rows.Max(r => r.PlainPerCpu):F0})");
            Console.WriteLine($"  verified / plain, per core-second: median {Median(ratio):F2} (pairs {ratio.Min():F2}–{ratio.Max():F2}); refused or failed {refused}");
            return refused == 0 ? 0 : 1;
        }
        finally
        {
            // Waits for the exit before deleting, since the server keeps its database in that
            // folder. An IOException from the delete is swallowed and leaves the folder behind.
            if (server is { HasExited: false }) { server.Kill(); await server.WaitForExitAsync(); }
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Any status but 200 counts as a failure without a reason being kept; a broken connection
    /// throws instead and ends the run.
    /// </summary>
    private static async Task<bool> Verify(HttpClient http, string url, string user, int day, (int Score, string Choices) year)
    {
        var body = ServerCommunication.FormBody(("user_id", user), ("day", day.ToString(CultureInfo.InvariantCulture)),
            ("rules", RulesVersion.Current.ToString(CultureInfo.InvariantCulture)), ("score", year.Score.ToString(CultureInfo.InvariantCulture)),
            ("choices", year.Choices));
        using var reply = await http.PostAsync(url + "api/daily/verify", new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));
        return reply.StatusCode == HttpStatusCode.OK;
    }

    private static async Task<bool> Save(HttpClient http, string url, string user, int score)
    {
        var body = ServerCommunication.FormBody(("user_id", user), ("score", score.ToString(CultureInfo.InvariantCulture)));
        using var reply = await http.PostAsync(url + "api/save/", new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));
        return reply.StatusCode == HttpStatusCode.OK;
    }

    /// <summary>Runs items 0..count-1 on the given number of clients; wall seconds, server CPU seconds, successes.</summary>
    private static async Task<(double Wall, double Cpu, int Ok)> Block(int pid, int count, int clients, Func<int, Task<bool>> work)
    {
        // CPU time is read outside the wall clock's span at both ends, so reading /proc doesn't
        // lengthen the wall time. The difference takes in everything the server process did
        // meanwhile, background work included.
        double cpu = CpuSeconds(pid);
        var wall = Stopwatch.StartNew();
        int ok = await ForEach(count, clients, work);
        return (wall.Elapsed.TotalSeconds, CpuSeconds(pid) - cpu, ok);
    }

    /// <summary>
    /// Clients draw indexes from one shared counter, so a fast client takes more items and none
    /// waits for a fixed share. If work throws, that client stops, the others carry on, and WhenAll
    /// rethrows once all have ended.
    /// </summary>
    private static async Task<int> ForEach(int count, int clients, Func<int, Task<bool>> work)
    {
        // Starts at -1 because Increment returns the new value: the first draw is 0. With 3 items
        // and 2 clients, the draws 0, 1 and 2 are worked on, and 3 and 4 end the two loops.
        int next = -1, ok = 0;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
                if (await work(i)) Interlocked.Increment(ref ok);
        })));
        return ok;
    }
}
