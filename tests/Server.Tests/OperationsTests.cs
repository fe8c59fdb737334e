/*
 * Checks the batching writer directly against a scratch table, and the rate limits, shutdown and
 * metrics over HTTP against servers started through TestServer. The HTTP tests first obtain a user
 * id, because an upload must name an existing user, then post form bodies and compare exact
 * statuses. Tests taking a store argument run once per configured store; the two-instance test
 * needs PostgreSQL, since both servers must share one database. Waiting for a limit is done by
 * advancing each server's clock, whereas the shutdown test uses real delays and depends on their
 * order.
 */
using System.Data.Common;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;
using RankingServer.Storage;

namespace Server.Tests;

/// <summary>The server as several instances and an operator see it: batched commits, limits shared through the
/// database, draining on a stop, metrics.</summary>
public sealed class OperationsTests
{
    /// <summary>
    /// Returns the reply whatever its status, so a caller can assert a refusal as well as a
    /// success. The body goes out as given, so it must already be form-encoded.
    /// </summary>
    private static Task<HttpResponseMessage> Post(TestServer s, string path, string body, string? forwardedFor = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, s.Url + path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        return s.Http.SendAsync(request);
    }

    /// <summary>
    /// GetStringAsync throws on a non-success status, so a refused id request ends the test here
    /// and not later with a confusing upload error.
    /// </summary>
    private static async Task<string> NewUser(TestServer s)
    {
        var reply = await s.Http.GetStringAsync(s.Url + "api/user_id/" + s.GameCode);
        return (string)JsonNode.Parse(reply)!["result"]!["user_id"]!;
    }

    /// <summary>
    /// Opens a connection and creates a one-column table whose UNIQUE constraint is what makes a
    /// repeated value fail. The name carries 12 hex digits of a fresh GUID, so runs sharing a
    /// database do not collide. The connection is handed over open: the caller drops the table and
    /// disposes it.
    /// </summary>
    private static async Task<(DbConnection Connection, string Table)> OpenScratch(string store)
    {
        var table = "batch_" + Guid.NewGuid().ToString("N")[..12];
        DbConnection c = store == "postgres"
            ? new NpgsqlConnection(Environment.GetEnvironmentVariable(TestServer.PostgresVariable))
            : new SqliteConnection("Data Source=" + Path.Combine(Path.GetTempPath(), table + ".db"));
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = $"CREATE TABLE {table} (v INTEGER NOT NULL UNIQUE)";
        await cmd.ExecuteNonQueryAsync();
        return (c, table);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Writes_queued_behind_a_commit_share_the_next_one_and_a_failing_row_spoils_nothing(string store)
    {
        var (check, table) = await OpenScratch(store);
        var connectionString = check.ConnectionString;
        // The callback adds to this list under a lock, because it may run on another thread. The
        // assertion reads it without one, but only after the writer has been disposed.
        var batches = new List<int>();
        await using (var writer = new BatchWriter(async ct =>
        {
            DbConnection c = store == "postgres" ? new NpgsqlConnection(connectionString) : new SqliteConnection(connectionString);
            await c.OpenAsync(ct);
            return c;
        }) { Committed = n => { lock (batches) batches.Add(n); } })
        {
            // Builds the write without running it; the writer supplies the connection and
            // transaction later. The command has to be enlisted in that transaction, as SQLite's
            // provider rejects a command that ignores the one open on its connection.
            Func<DbConnection, DbTransaction, Task> Insert(int v) => async (c, tx) =>
            {
                await using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = $"INSERT INTO {table} (v) VALUES ({v})";
                await cmd.ExecuteNonQueryAsync();
            };
            // Two signals fix the timing: started says the first transaction is open, gate keeps
            // it open. Without waiting for started, the later writes might be queued early enough
            // to join the first batch, and the expected sizes would no longer hold.
            var gate = new TaskCompletionSource();
            var started = new TaskCompletionSource();
            var first = writer.WriteAsync(async (c, tx) => { started.TrySetResult(); await gate.Task; await Insert(1)(c, tx); }, default);
            await started.Task;
            // The same insert as SQL text with a parameter; RETURNING v gives the task a value,
            // which shows that each caller gets its own result back.
            Task<object?> Statement(int v) => writer.StatementAsync($"INSERT INTO {table} (v) VALUES (@v) RETURNING v", new (string, object)[] { ("v", v) }, default);
            // Queued while the first transaction is still open: they go together into the next, as code and as
            // statements (which a database server gets in one round trip).
            var good = new Task[] { writer.WriteAsync(Insert(2), default), Statement(3) };
            // Both repeat a value queued just before them, so the UNIQUE constraint rejects them
            // inside the shared batch. The write of 4 comes after them to show that a failure does
            // not take its successors down.
            var duplicate = writer.WriteAsync(Insert(2), default);
            var duplicateStatement = Statement(3);
            var later = writer.WriteAsync(Insert(4), default);
            // Released only once everything is queued; opening the gate earlier could split the
            // remaining writes over several batches.
            gate.SetResult();
            await first;
            await Task.WhenAll(good);
            await later;
            // Converted because the providers return different integer types for the column.
            Assert.Equal(3L, Convert.ToInt64(await (Task<object?>)good[1]));
            // Each failure surfaces on the task of the write that caused it, while the tasks
            // awaited above complete normally.
            await Assert.ThrowsAnyAsync<DbException>(() => duplicate);
            await Assert.ThrowsAnyAsync<DbException>(() => duplicateStatement);
        }
        // The first batch holds 1 alone; the second receives five writes, of which 2, 3 and 4
        // succeed.
        Assert.Equal(new[] { 1, 3 }, batches); // the failing write is not counted as committed
        await using (var cmd = check.CreateCommand())
        {
            cmd.CommandText = $"SELECT COUNT(*), SUM(v) FROM {table}";
            await using var r = await cmd.ExecuteReaderAsync();
            await r.ReadAsync();
            // Four rows, 1 + 2 + 3 + 4 = 10: nothing was lost with the failed writes and nothing
            // was stored twice.
            Assert.Equal((4L, 10L), (Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1))));
        }
        await using (var drop = check.CreateCommand())
        {
            drop.CommandText = $"DROP TABLE {table}";
            await drop.ExecuteNonQueryAsync();
        }
        await check.DisposeAsync();
    }

    [Fact]
    public async Task Two_instances_on_one_database_share_the_upload_limit_and_say_when_to_retry()
    {
        static void Limited(Dictionary<string, string?> s)
        {
            s["Ranking:UploadsPerMinute"] = "3";
            s["Ranking:ListUnproven"] = "true"; // bare scores counted as sent
        }
        await using var a = await TestServer.StartAsync("postgres", Limited);
        // Started with the first server's game code, so the user created through one instance is
        // valid on the other.
        await using var b = await TestServer.StartAsync("postgres", Limited, a.GameCode);
        var id = await NewUser(a);
        var statuses = new List<int>();
        HttpResponseMessage? refused = null;
        // Alternates between the instances. The fourth request is only the second one b sees, so
        // its refusal shows that the count of three is kept in the database and not per process.
        foreach (var s in new[] { a, b, a, b, a })
        {
            var reply = await Post(s, "api/save/", $"user_id={id}&score=1");
            statuses.Add((int)reply.StatusCode);
            if (reply.StatusCode == HttpStatusCode.TooManyRequests) refused = reply;
        }
        Assert.Equal(new[] { 200, 200, 200, 429, 429 }, statuses);
        // Three uploads a minute means one every 60 / 3 = 20 seconds.
        Assert.Equal(TimeSpan.FromSeconds(20), refused!.Headers.RetryAfter?.Delta);
        // After that wait one more passes, on either instance, and only one.
        a.Clock.Advance(TimeSpan.FromSeconds(20));
        b.Clock.Advance(TimeSpan.FromSeconds(20));
        Assert.Equal(HttpStatusCode.OK, (await Post(b, "api/save/", $"user_id={id}&score=1")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Post(a, "api/save/", $"user_id={id}&score=1")).StatusCode);
        // Each stored score of 1 adds one to this ranking: three before the wait and one after.
        // The three refused uploads left no trace.
        var rank = JsonNode.Parse(await a.Http.GetStringAsync($"{a.Url}api/user_rank/{id}?type=game-clear"))!["result"]!;
        Assert.Equal(4L, (long)rank["score"]!);
    }

    [Theory]
    [InlineData("", 2)]           // no balancer trusted: the header is ignored, every request counts for the peer
    [InlineData("127.0.0.1", 5)]  // a trusted balancer: each forwarded client has its own bucket
    public async Task New_ids_are_limited_per_client_and_a_forged_forwarded_for_does_not_help(string trusted, int passed)
    {
        await using var s = await TestServer.StartAsync("sqlite", settings =>
        {
            settings["Ranking:UserIdsPerMinute"] = "2";
            settings["Ranking:TrustedProxies"] = trusted;
        });
        int ok = 0;
        for (int i = 0; i < 5; i++)
        {
            var request = new HttpRequestMessage(HttpMethod.Get, s.Url + "api/user_id/" + s.GameCode);
            // What a cheater sends in front; a balancer appends the real address last.
            request.Headers.Add("X-Forwarded-For", $"203.0.113.{i}, 198.51.100.{i}");
            var reply = await s.Http.SendAsync(request);
            if (reply.IsSuccessStatusCode) ok++;
            else
            {
                Assert.Equal(HttpStatusCode.TooManyRequests, reply.StatusCode);
                // Two ids a minute means one every 60 / 2 = 30 seconds.
                Assert.Equal(TimeSpan.FromSeconds(30), reply.Headers.RetryAfter?.Delta);
            }
        }
        Assert.Equal(passed, ok);
    }

    /// <summary>
    /// The key decides who shares a limit. The third and fourth rows must give the same key
    /// although their last 64 bits differ, and the fifth, differing in the fourth group, must give
    /// another. An IPv4-mapped address is folded into plain IPv4, so one client cannot hold two
    /// buckets.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]                 // the same client over a dual-stack socket
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]              // another address of the same subscriber
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    public void New_id_buckets_hold_an_IPv4_address_or_an_IPv6_slash_64(string address, string key)
    {
        Assert.Equal(key, RankingServer.RequestLimits.ClientKey(IPAddress.Parse(address)));
    }

    /// <summary>
    /// The stop begins with a request half sent. About 100 ms in, the 400 ms drain is still
    /// running, so readiness answers 503 while health answers 200. About 600 ms in, the drain is
    /// over, and the rest of the body must still be accepted and stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task A_stop_reports_not_ready_then_finishes_the_upload_in_flight(string store)
    {
        await using var s = await TestServer.StartAsync(store, settings =>
        {
            settings["Ranking:DrainMilliseconds"] = "400";
            settings["Ranking:ListUnproven"] = "true"; // bare scores counted as sent
        });
        var id = await NewUser(s);
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync(s.Url + "api/ready")).StatusCode);
        var uri = new Uri(s.Url);
        // A raw socket lets the body be sent in two pieces with the stop in between.
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        var body = Encoding.ASCII.GetBytes($"user_id={id}&score=777");
        // Content-Length announces the whole body, so the server keeps waiting after the first 10
        // bytes. Connection: close makes it end the connection after replying, without which
        // ReadToEndAsync would not return.
        var head = $"POST /api/save/ HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
                   $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body.AsMemory(0, 10));
        await Task.Delay(100); // the request is being read
        // Not awaited yet: the stop waits for the upload, which this test finishes only further
        // down, so awaiting here would hold both up.
        var stopping = s.App.StopAsync();
        await Task.Delay(100);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.Http.GetAsync(s.Url + "api/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync(s.Url + "api/health")).StatusCode);
        await Task.Delay(500); // past the drain: the server no longer accepts, the request in flight goes on
        await stream.WriteAsync(body.AsMemory(10));
        var reply = await new StreamReader(stream).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 200", reply);
        await stopping;
        // A new client has no pooled connection to reuse, so the request must connect afresh and
        // fails because nothing listens any more.
        using var fresh = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => fresh.GetAsync(s.Url + "api/health"));

        // Reads the score back after a restart, so the 200 sent during the stop stood for a stored
        // upload.
        await s.RestartAsync();
        var rank = JsonNode.Parse(await s.Http.GetStringAsync($"{s.Url}api/user_rank/{id}?type=normal"))!["result"]!;
        Assert.Equal(777L, (long)rank["score"]!);
    }

    /// <summary>
    /// One accepted and one malformed upload give each asserted series something to report. The
    /// user id is sent in both, which makes its absence from the metrics text meaningful.
    /// </summary>
    [Fact]
    public async Task Metrics_count_requests_batches_and_refusals_without_user_ids()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var id = await NewUser(s);
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/save/", $"user_id={id}&score=5")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(s, "api/save/", $"user_id={id}&score=lots")).StatusCode);
        var text = await s.Http.GetStringAsync(s.Url + "metrics");
        // Only the name and labels are matched, not the value, so the check does not depend on how
        // many requests were counted.
        Assert.Contains("http_requests_received_total{code=\"200\",method=\"POST\",controller=\"\",action=\"\",endpoint=\"/api/save\"}", text);
        Assert.Contains("http_request_duration_seconds_bucket", text);
        Assert.Contains("ranking_commit_batch_size_count", text);
        Assert.Contains("ranking_refusals_total{status=\"400\",reason=\"score must be a whole number in range\"}", text);
        Assert.DoesNotContain(id, text);
    }
}
