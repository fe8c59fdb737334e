using System.Data.Common;

namespace RankingServer.Storage;

/// <summary>The store over any SQL database both engines understand: the queries are shared, each engine gives its
/// connections, its schema steps and how writers take turns. Values always travel as parameters; the only text
/// put into a query is a column name chosen from the fixed table below.</summary>
public abstract class SqlRankingStore : IRankingStore
{
    /// <summary>The schema, one list of statements per version; a new version is appended, never edited.</summary>
    protected abstract IReadOnlyList<string[]> Migrations { get; }

    /// <summary>The first schema; the engines differ only in how a row number and a wide integer are spelled.</summary>
    protected static string[] SchemaVersion1(string rowId, string bigint) => new[]
    {
        $"""
        CREATE TABLE users (
          id {rowId},
          user_id TEXT NOT NULL UNIQUE,
          game_code TEXT NOT NULL,
          nick_name TEXT NULL,
          created_at {bigint} NOT NULL)
        """,
        $"""
        CREATE TABLE scores (
          id {rowId},
          user_ref {bigint} NOT NULL REFERENCES users (id),
          score INTEGER NOT NULL,
          day INTEGER NOT NULL,
          created_at {bigint} NOT NULL)
        """,
        "CREATE INDEX scores_by_user ON scores (user_ref)",
        $"""
        CREATE TABLE user_totals (
          user_ref {bigint} NOT NULL REFERENCES users (id),
          day INTEGER NOT NULL,
          game_code TEXT NOT NULL,
          best INTEGER NOT NULL,
          lowest INTEGER NOT NULL,
          clears INTEGER NOT NULL,
          overs INTEGER NOT NULL,
          PRIMARY KEY (user_ref, day))
        """,
        "CREATE INDEX totals_best ON user_totals (game_code, day, best)",
        "CREATE INDEX totals_lowest ON user_totals (game_code, day, lowest)",
        "CREATE INDEX totals_clears ON user_totals (game_code, day, clears)",
        "CREATE INDEX totals_overs ON user_totals (game_code, day, overs)",
    };

    /// <summary>The daily years: one verified year per user and day, with the choices that proved it.</summary>
    protected static string[] SchemaVersion2(string bigint) => new[]
    {
        $"""
        CREATE TABLE daily_scores (
          user_ref {bigint} NOT NULL REFERENCES users (id),
          day INTEGER NOT NULL,
          game_code TEXT NOT NULL,
          score INTEGER NOT NULL,
          rules_version INTEGER NOT NULL,
          choices TEXT NOT NULL,
          created_at {bigint} NOT NULL,
          PRIMARY KEY (user_ref, day))
        """,
        "CREATE INDEX daily_by_score ON daily_scores (game_code, day, score)",
    };

    /// <summary>Token buckets shared by every server on the store: uploads per user, new ids per address.</summary>
    protected static string[] SchemaVersion3(string real, string bigint) => new[]
    {
        $"""
        CREATE TABLE rate_limits (
          bucket TEXT NOT NULL PRIMARY KEY,
          tokens {real} NOT NULL,
          at {bigint} NOT NULL)
        """,
        "CREATE INDEX rate_limits_by_time ON rate_limits (at)",
    };

    /// <summary>Proven years: an ordinary score is listed only once its recorded year has replayed to it, and each
    /// year (its choices, however spelled) counts once, under one user, whether daily or ordinary.</summary>
    protected static string[] SchemaVersion4(string bigint) => new[]
    {
        "ALTER TABLE scores ADD COLUMN proven INTEGER NOT NULL DEFAULT 0",
        $"""
        CREATE TABLE year_proofs (
          choices_hash TEXT NOT NULL PRIMARY KEY,
          user_ref {bigint} NOT NULL REFERENCES users (id),
          game_code TEXT NOT NULL,
          day INTEGER NOT NULL,
          score INTEGER NOT NULL,
          daily INTEGER NOT NULL,
          created_at {bigint} NOT NULL)
        """,
    };

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    private BatchWriter? writer;

    /// <summary>How many transactions may be on their way at once.</summary>
    protected virtual int Writers => 1;

    /// <summary>The one writer, made on first use so that it opens its connection the engine's way.</summary>
    protected BatchWriter Writer
    {
        get
        {
            if (writer != null) return writer;
            var made = new BatchWriter(ct => OpenAsync(ct), Writers) { Committed = n => ServerMetrics.CommitBatch.Observe(n) };
            if (Interlocked.CompareExchange(ref writer, made, null) != null) _ = made.DisposeAsync().AsTask();
            return writer;
        }
    }

    /// <summary>Runs a write in the writer's next transaction; returns once that transaction is committed.</summary>
    protected virtual Task WriteAsync(Func<DbConnection, DbTransaction, Task> work, CancellationToken ct) => Writer.WriteAsync(work, ct);

    /// <summary>Lets the writer commit what is queued, then stops it.</summary>
    protected async ValueTask StopWriterAsync()
    {
        if (writer != null) await writer.DisposeAsync();
    }

    /// <summary>Taken inside the migration's transaction so that two servers starting together do not both migrate.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    private static (string Column, bool Ascending, string Filter) Measure(RankingMeasure measure) => measure switch
    {
        RankingMeasure.Best => ("best", false, "1 = 1"),
        RankingMeasure.Clears => ("clears", false, "clears > 0"),
        RankingMeasure.Lowest => ("lowest", true, "1 = 1"),
        RankingMeasure.Overs => ("overs", false, "overs > 0"),
        _ => throw new ArgumentOutOfRangeException(nameof(measure)),
    };

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await WriteAsync(async (c, tx) =>
        {
            await LockForMigrationAsync(c, tx, ct);
            await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
            var current = await Scalar(c, tx, "SELECT MAX(version) FROM schema_version", ct);
            int version = current is null or DBNull ? 0 : Convert.ToInt32(current);
            for (int v = version; v < Migrations.Count; v++)
            {
                foreach (var statement in Migrations[v]) await Exec(c, tx, statement, ct);
                await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", v + 1));
            }
        }, ct);
    }

    public async Task<string> CreateUserAsync(string gameCode, DateTimeOffset now, CancellationToken ct = default)
    {
        var userId = RankingRules.NewUserId();
        await WriteAsync((c, tx) => Exec(c, tx,
            "INSERT INTO users (user_id, game_code, created_at) VALUES (@id, @game, @at)", ct,
            ("id", userId), ("game", gameCode), ("at", now.ToUnixTimeMilliseconds())), ct);
        return userId;
    }

    public async Task<StoredUser?> FindUserAsync(string userId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT id, game_code FROM users WHERE user_id = @id", ("id", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new StoredUser(r.GetInt64(0), r.GetString(1));
    }

    public Task<bool> AddScoreAsync(StoredUser user, int score, int day, DateTimeOffset now, RateLimit? limit = null,
                                    CancellationToken ct = default) =>
        StoreScoreAsync(user, score, day, now, limit, counted: true, ct);

    public Task<bool> AddPendingScoreAsync(StoredUser user, int score, int day, DateTimeOffset now, RateLimit? limit = null,
                                           CancellationToken ct = default) =>
        StoreScoreAsync(user, score, day, now, limit, counted: false, ct);

    /// <summary>One score (and its token, with a limit) in the writer's next transaction: counted in the totals at
    /// once, or kept as pending until a proof of its year counts it.</summary>
    private async Task<bool> StoreScoreAsync(StoredUser user, int score, int day, DateTimeOffset now, RateLimit? limit, bool counted,
                                             CancellationToken ct)
    {
        long at = now.ToUnixTimeMilliseconds();
        if (ScoreStatement(user, score, day, at, limit, counted) is { } statement)
        {
            var taken = await Writer.StatementAsync(statement.Sql, statement.Args, ct);
            if (Interlocked.Increment(ref takes) % 4096 == 0) await WriteAsync((c, tx) => PruneAsync(c, tx, at, ct), ct);
            return Convert.ToInt64(taken) == 1;
        }
        bool stored = false;
        await WriteAsync(async (c, tx) =>
        {
            stored = false;
            if (limit != null && !await TakeAsync(c, tx, limit, at, ct)) return;
            var args = ScoreArgs(user, score, day, at);
            if (counted)
            {
                await Exec(c, tx, "INSERT INTO scores (user_ref, score, day, created_at) VALUES (@u, @s, @d, @now)", ct,
                    args[0], args[3], args[1], args[4]);
                await CountAsync(c, tx, user, score, day, at, ct);
            }
            else
                await Exec(c, tx, "INSERT INTO scores (user_ref, score, day, created_at, proven) VALUES (@u, @s, @d, @now, 0)", ct,
                    args[0], args[3], args[1], args[4]);
            stored = true;
        }, ct);
        return stored;
    }

    /// <summary>The token and the score as one statement returning 1 when stored, for an engine that has one.</summary>
    protected virtual (string Sql, (string, object)[] Args)? ScoreStatement(StoredUser user, int score, int day, long at, RateLimit? limit,
                                                                            bool counted) => null;

    /// <summary>What follows the two rows of totals (all time, then the day): they keep the best, the lowest and
    /// the counts, so a ranking is one indexed read.</summary>
    protected const string totalsConflictSql = """
        ON CONFLICT (user_ref, day) DO UPDATE SET
          best = CASE WHEN excluded.best > user_totals.best THEN excluded.best ELSE user_totals.best END,
          lowest = CASE WHEN excluded.lowest < user_totals.lowest THEN excluded.lowest ELSE user_totals.lowest END,
          clears = user_totals.clears + excluded.clears,
          overs = user_totals.overs + excluded.overs
        """;

    protected static (string, object)[] ScoreArgs(StoredUser user, int score, int day, long at) => new (string, object)[]
    {
        ("u", user.Ref), ("d", day), ("game", user.GameCode), ("s", score), ("now", at),
        ("clear", score >= 0 ? 1 : 0), ("over", score < 0 ? 1 : 0),
    };

    public async Task<ProofOutcome> AddProvenYearAsync(StoredUser user, int score, int day, string choicesHash, bool pendingCounted,
                                                       DateTimeOffset now, CancellationToken ct = default)
    {
        var outcome = ProofOutcome.Duplicate;
        long at = now.ToUnixTimeMilliseconds();
        await WriteAsync(async (c, tx) =>
        {
            outcome = ProofOutcome.Duplicate;
            if (!await ClaimYearAsync(c, tx, user, day, score, choicesHash, false, now, ct)) return;
            outcome = ProofOutcome.Listed;
            // The score the game sent just before is the one this year proves; without one (its sending failed),
            // the proof brings the score itself.
            var pending = await Scalar(c, tx,
                "SELECT MAX(id) FROM scores WHERE user_ref = @u AND score = @s AND proven = 0", ct, ("u", user.Ref), ("s", score));
            if (pending is null or DBNull)
            {
                await Exec(c, tx, "INSERT INTO scores (user_ref, score, day, created_at, proven) VALUES (@u, @s, @d, @at, 1)", ct,
                    ("u", user.Ref), ("s", score), ("d", day), ("at", at));
                await CountAsync(c, tx, user, score, day, at, ct);
                return;
            }
            long id = Convert.ToInt64(pending);
            var savedDay = await Scalar(c, tx, "SELECT day FROM scores WHERE id = @id", ct, ("id", id));
            await Exec(c, tx, "UPDATE scores SET proven = 1 WHERE id = @id", ct, ("id", id));
            if (!pendingCounted) await CountAsync(c, tx, user, score, Convert.ToInt32(savedDay), at, ct);
        }, ct);
        return outcome;
    }

    public async Task<bool> IsYearListedAsync(string choicesHash, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        var n = await Scalar(c, null, "SELECT COUNT(*) FROM year_proofs WHERE choices_hash = @h", ct, ("h", choicesHash));
        return Convert.ToInt64(n) > 0;
    }

    /// <summary>Takes a year's place in the proofs; false when those choices are already listed by anyone.</summary>
    private async Task<bool> ClaimYearAsync(DbConnection c, DbTransaction tx, StoredUser user, int day, int score, string choicesHash,
                                                   bool daily, DateTimeOffset now, CancellationToken ct)
    {
        return await Exec(c, tx,
            """
            INSERT INTO year_proofs (choices_hash, user_ref, game_code, day, score, daily, created_at)
            VALUES (@h, @u, @game, @d, @s, @daily, @at)
            ON CONFLICT (choices_hash) DO NOTHING
            """, ct,
            ("h", choicesHash), ("u", user.Ref), ("game", user.GameCode), ("d", day), ("s", score), ("daily", daily ? 1 : 0),
            ("at", now.ToUnixTimeMilliseconds())) == 1;
    }

    /// <summary>Counts one score in the user's totals, all time (day 0) and the day's, in one statement.</summary>
    private async Task CountAsync(DbConnection c, DbTransaction tx, StoredUser user, int score, int day, long at, CancellationToken ct)
    {
        await Exec(c, tx,
            $"""
            INSERT INTO user_totals (user_ref, day, game_code, best, lowest, clears, overs)
            VALUES (@u, 0, @game, @s, @s, @clear, @over), (@u, @d, @game, @s, @s, @clear, @over)
            {totalsConflictSql}
            """, ct, ScoreArgs(user, score, day, at).Where(a => a.Item1 != "now").ToArray());
    }

    public Task SetNickNameAsync(StoredUser user, string nickName, CancellationToken ct = default) =>
        WriteAsync((c, tx) => Exec(c, tx, "UPDATE users SET nick_name = @name WHERE id = @u", ct,
            ("name", nickName), ("u", user.Ref)), ct);

    public async Task<IReadOnlyList<RankingRow>> GetRankingAsync(string gameCode, RankingMeasure measure, int day, int offset,
                                                                 int count, CancellationToken ct = default)
    {
        var (col, asc, filter) = Measure(measure);
        string dir = asc ? "ASC" : "DESC";
        // Equal values share a place; among them the user who joined first is listed first.
        var sql = $"""
            SELECT RANK() OVER (ORDER BY t.{col} {dir}) AS place, u.nick_name, t.{col}
            FROM user_totals t JOIN users u ON u.id = t.user_ref
            WHERE t.game_code = @game AND t.day = @day AND {filter}
            ORDER BY t.{col} {dir}, t.user_ref
            LIMIT @count OFFSET @offset
            """;
        return await ReadRowsAsync(sql, gameCode, day, offset, count, ct);
    }

    /// <summary>Runs a list query (place, nickname, value) over one game's day, from a position, for a count.</summary>
    private async Task<IReadOnlyList<RankingRow>> ReadRowsAsync(string sql, string gameCode, int day, int offset, int count, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, sql, ("game", gameCode), ("day", day), ("count", count), ("offset", offset));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<RankingRow>();
        while (await r.ReadAsync(ct))
            rows.Add(new RankingRow(Convert.ToInt32(r.GetValue(0)), r.IsDBNull(1) ? RankingRules.DefaultNickName : r.GetString(1),
                                    Convert.ToInt64(r.GetValue(2))));
        return rows;
    }

    public async Task<UserPlace> GetUserPlaceAsync(StoredUser user, RankingMeasure measure, int day, CancellationToken ct = default)
    {
        var (col, asc, filter) = Measure(measure);
        await using var c = await OpenAsync(ct);
        var own = await Scalar(c, null, $"SELECT {col} FROM user_totals WHERE user_ref = @u AND day = @day AND {filter}", ct,
            ("u", user.Ref), ("day", day));
        if (own is null or DBNull) return new UserPlace(null, 0);
        long value = Convert.ToInt64(own);
        var better = await Scalar(c, null,
            $"SELECT COUNT(*) FROM user_totals WHERE game_code = @game AND day = @day AND {filter} AND {col} {(asc ? "<" : ">")} @v", ct,
            ("game", user.GameCode), ("day", day), ("v", value));
        return new UserPlace((int)Convert.ToInt64(better) + 1, value);
    }

    private long takes;

    public async Task<bool> TryTakeAsync(RateLimit limit, DateTimeOffset now, CancellationToken ct = default)
    {
        bool taken = false;
        await WriteAsync(async (c, tx) => taken = await TakeAsync(c, tx, limit, now.ToUnixTimeMilliseconds(), ct), ct);
        return taken;
    }

    /// <summary>Takes a token: one row per bucket, changed only when it holds a whole token after its refill, which
    /// runs for the time since it was last touched (never for a clock that went back), up to the cap. Parameters
    /// @key, @cap, @now, @rate (tokens per millisecond); it changes one row when the token was taken.</summary>
    protected const string takeSql = """
        INSERT INTO rate_limits (bucket, tokens, at) VALUES (@key, @cap - 1, @now)
        ON CONFLICT (bucket) DO UPDATE SET
          tokens = (CASE WHEN rate_limits.tokens + (CASE WHEN @now > rate_limits.at THEN @now - rate_limits.at ELSE 0 END) * @rate > @cap
                    THEN @cap
                    ELSE rate_limits.tokens + (CASE WHEN @now > rate_limits.at THEN @now - rate_limits.at ELSE 0 END) * @rate END) - 1,
          at = CASE WHEN @now > rate_limits.at THEN @now ELSE rate_limits.at END
        WHERE rate_limits.tokens + (CASE WHEN @now > rate_limits.at THEN @now - rate_limits.at ELSE 0 END) * @rate >= 1
        """;

    protected static (string, object)[] TakeArgs(RateLimit limit, long at)
    {
        double cap = Math.Max(1, limit.PerMinute);
        return new (string, object)[] { ("key", limit.Key), ("cap", cap), ("now", at), ("rate", cap / 60_000.0) };
    }

    private async Task<bool> TakeAsync(DbConnection c, DbTransaction tx, RateLimit limit, long at, CancellationToken ct)
    {
        int taken = await Exec(c, tx, takeSql, ct, TakeArgs(limit, at));
        await PruneLimitsAsync(c, tx, at, ct);
        return taken == 1;
    }

    /// <summary>Now and then: a bucket untouched for a minute is full again, the same as no row at all.</summary>
    private async Task PruneLimitsAsync(DbConnection c, DbTransaction tx, long at, CancellationToken ct)
    {
        if (Interlocked.Increment(ref takes) % 4096 == 0) await PruneAsync(c, tx, at, ct);
    }

    private Task PruneAsync(DbConnection c, DbTransaction tx, long at, CancellationToken ct) =>
        Exec(c, tx, "DELETE FROM rate_limits WHERE at < @old", ct, ("old", at - 60_000));

    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM schema_version", ct)) > 0;
    }

    public async Task<long> CountScoresAsync(StoredUser user, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM scores WHERE user_ref = @u", ct, ("u", user.Ref)));
    }

    public async Task<DailyOutcome> AddDailyAsync(StoredUser user, int day, int score, int rulesVersion, string choices, string choicesHash,
                                                  DateTimeOffset now, CancellationToken ct = default)
    {
        var outcome = DailyOutcome.UserHasDay;
        await WriteAsync(async (c, tx) =>
        {
            // The year first: a copy of someone's year is refused before it can take the user's one chance of the day.
            if (!await ClaimYearAsync(c, tx, user, day, score, choicesHash, true, now, ct))
            {
                outcome = DailyOutcome.Duplicate;
                return;
            }
            int added = await Exec(c, tx,
                """
                INSERT INTO daily_scores (user_ref, day, game_code, score, rules_version, choices, created_at)
                VALUES (@u, @d, @game, @s, @r, @choices, @at)
                ON CONFLICT (user_ref, day) DO NOTHING
                """, ct,
                ("u", user.Ref), ("d", day), ("game", user.GameCode), ("s", score), ("r", rulesVersion), ("choices", choices),
                ("at", now.ToUnixTimeMilliseconds()));
            if (added == 1) outcome = DailyOutcome.Added;
            else await Exec(c, tx, "DELETE FROM year_proofs WHERE choices_hash = @h", ct, ("h", choicesHash));
        }, ct);
        return outcome;
    }

    public async Task<bool> HasDailyAsync(StoredUser user, int day, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        var n = await Scalar(c, null, "SELECT COUNT(*) FROM daily_scores WHERE user_ref = @u AND day = @d", ct, ("u", user.Ref), ("d", day));
        return Convert.ToInt64(n) > 0;
    }

    public async Task<IReadOnlyList<RankingRow>> GetDailyRankingAsync(string gameCode, int day, int offset, int count,
                                                                      CancellationToken ct = default)
    {
        // Equal scores share a place; among them the year verified first is listed first.
        const string sql = """
            SELECT RANK() OVER (ORDER BY d.score DESC) AS place, u.nick_name, d.score
            FROM daily_scores d JOIN users u ON u.id = d.user_ref
            WHERE d.game_code = @game AND d.day = @day
            ORDER BY d.score DESC, d.created_at, d.user_ref
            LIMIT @count OFFSET @offset
            """;
        return await ReadRowsAsync(sql, gameCode, day, offset, count, ct);
    }

    public async Task<UserPlace> GetDailyPlaceAsync(StoredUser user, int day, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        var own = await Scalar(c, null, "SELECT score FROM daily_scores WHERE user_ref = @u AND day = @d", ct, ("u", user.Ref), ("d", day));
        if (own is null or DBNull) return new UserPlace(null, 0);
        long value = Convert.ToInt64(own);
        var better = await Scalar(c, null, "SELECT COUNT(*) FROM daily_scores WHERE game_code = @game AND day = @d AND score > @v", ct,
            ("game", user.GameCode), ("d", day), ("v", value));
        return new UserPlace((int)Convert.ToInt64(better) + 1, value);
    }

    public async Task<DailySpread> GetDailySpreadAsync(string gameCode, int day, int buckets, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        long count;
        int low, high;
        await using (var cmd = Command(c, null, "SELECT COUNT(*), MIN(score), MAX(score) FROM daily_scores WHERE game_code = @game AND day = @d",
                                       ("game", gameCode), ("d", day)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            await r.ReadAsync(ct);
            count = Convert.ToInt64(r.GetValue(0));
            if (count == 0) return new DailySpread(0, 0, 0, new long[buckets], 0, 0);
            low = Convert.ToInt32(r.GetValue(1));
            high = Convert.ToInt32(r.GetValue(2));
        }
        // Tukey's fences around the middle half: wide enough for every ordinary score, narrow enough that an
        // outlier far away does not set the scale.
        async Task<long> ScoreAt(long offset) => Convert.ToInt64(await Scalar(c, null,
            "SELECT score FROM daily_scores WHERE game_code = @game AND day = @d ORDER BY score LIMIT 1 OFFSET @o", ct,
            ("game", gameCode), ("d", day), ("o", offset)));
        long q1 = await ScoreAt((count - 1) / 4), q3 = await ScoreAt((count - 1) * 3 / 4);
        long fence = (q3 - q1) * 3 / 2;
        int from = (int)Math.Max(low, q1 - fence), to = (int)Math.Min(high, q3 + fence);
        var counts = new long[buckets];
        long span = (long)to - from + 1;
        // Wide integers throughout: a score range times the bucket count does not fit in 32 bits.
        await using (var cmd = Command(c, null,
            """
            SELECT CASE WHEN score < @from THEN 0 WHEN score > @to THEN @n - 1
                        ELSE (CAST(score AS BIGINT) - @from) * @n / @span END AS bucket, COUNT(*)
            FROM daily_scores WHERE game_code = @game AND day = @d GROUP BY bucket
            """, ("from", (long)from), ("to", (long)to), ("n", (long)buckets), ("span", span), ("game", gameCode), ("d", day)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
            {
                long b = Convert.ToInt64(r.GetValue(0));
                if (b >= 0 && b < buckets) counts[b] += Convert.ToInt64(r.GetValue(1));
            }
        return new DailySpread(count, low, high, counts, from, to);
    }

    public Task<DailyYearRow?> GetDailyBestAsync(string gameCode, int day, CancellationToken ct = default) => GetDailyYearAsync(gameCode, day, 0, ct);

    public async Task<DailyYearRow?> GetDailyYearAsync(string gameCode, int day, int offset, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            """
            SELECT u.nick_name, d.score, d.rules_version, d.choices
            FROM daily_scores d JOIN users u ON u.id = d.user_ref
            WHERE d.game_code = @game AND d.day = @day
            ORDER BY d.score DESC, d.created_at, d.user_ref
            LIMIT 1 OFFSET @offset
            """, ("game", gameCode), ("day", day), ("offset", offset));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new DailyYearRow(r.IsDBNull(0) ? RankingRules.DefaultNickName : r.GetString(0), Convert.ToInt32(r.GetValue(1)),
                                Convert.ToInt32(r.GetValue(2)), r.GetString(3));
    }

    public abstract ValueTask DisposeAsync();

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args) =>
        NewCommand(c, tx, sql, args);

    internal static DbCommand NewCommand(DbConnection c, DbTransaction? tx, string sql, (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>Runs a statement; returns the rows it changed. On the writer's connection the statement is prepared once.</summary>
    protected async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        if (writer?.Prepared(c, tx, sql, args) is { } kept) return await kept.ExecuteNonQueryAsync(CancellationToken.None);
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    protected async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        if (writer?.Prepared(c, tx, sql, args) is { } kept) return await kept.ExecuteScalarAsync(CancellationToken.None);
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }
}
