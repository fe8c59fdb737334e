using System.Data.Common;
using Npgsql;

namespace RankingServer.Storage;

/// <summary>The store for a server that outgrows one machine: PostgreSQL (or a database that speaks its protocol)
/// through a pooled data source. Commits are synchronous on the database's side, as it is configured by default.</summary>
public sealed class PostgresRankingStore : SqlRankingStore
{
    /// <summary>Any fixed number: it names the lock that lets one server at a time migrate the schema.</summary>
    private const long migrationLock = 0x52414e4b; // "RANK"
    private readonly NpgsqlDataSource dataSource;

    public PostgresRankingStore(string connectionString)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString }.Keys
            .Cast<string>().Select(k => k.Replace(" ", "").ToLowerInvariant()).ToHashSet();
        // Statements are prepared once per pooled connection, unless the operator chose otherwise.
        if (!given.Contains("maxautoprepare")) settings.MaxAutoPrepare = 32;
        // Several servers share the database's connections (100 by default): each keeps to a few unless told.
        if (!given.Overlaps(new[] { "maxpoolsize", "maximumpoolsize" })) settings.MaxPoolSize = 24;
        dataSource = NpgsqlDataSource.Create(settings.ConnectionString);
    }

    protected override IReadOnlyList<string[]> Migrations { get; } = new[] { SchemaVersion1("BIGSERIAL PRIMARY KEY", "BIGINT"), SchemaVersion2("BIGINT"), SchemaVersion3("DOUBLE PRECISION", "BIGINT"), SchemaVersion4("BIGINT") };

    /// <summary>The database server syncs each commit on its own and lets several run at once: a few batches on
    /// their way together hide each other's round trips.</summary>
    protected override int Writers => 4;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = Command(connection, tx, "SELECT pg_advisory_xact_lock(@key)", ("key", migrationLock));
        await cmd.ExecuteScalarAsync(ct);
    }

    /// <summary>One statement for the token and the score together: the score's rows are written only when the
    /// token was taken. The writer sends a batch's statements in one round trip.</summary>
    protected override (string Sql, (string, object)[] Args)? ScoreStatement(StoredUser user, int score, int day, long at, RateLimit? limit,
                                                                             bool counted) =>
        limit == null ? null : (
            counted
                ? $"""
                  WITH take AS ({takeSql} RETURNING 1),
                  stored AS (INSERT INTO scores (user_ref, score, day, created_at) SELECT @u, @s, @d, @now FROM take),
                  totals AS (
                    INSERT INTO user_totals (user_ref, day, game_code, best, lowest, clears, overs)
                    SELECT v.* FROM (VALUES (@u, 0, @game, @s, @s, @clear, @over), (@u, @d, @game, @s, @s, @clear, @over))
                      AS v (user_ref, day, game_code, best, lowest, clears, overs) CROSS JOIN take
                    {totalsConflictSql})
                  SELECT COUNT(*) FROM take
                  """
                : $"""
                  WITH take AS ({takeSql} RETURNING 1),
                  stored AS (INSERT INTO scores (user_ref, score, day, created_at, proven) SELECT @u, @s, @d, @now, 0 FROM take)
                  SELECT COUNT(*) FROM take
                  """,
            TakeArgs(limit, at).Concat(ScoreArgs(user, score, day, at).Where(a => a.Item1 != "now" && (counted || a.Item1 is "u" or "s" or "d")))
                               .ToArray());

    public override async ValueTask DisposeAsync()
    {
        await StopWriterAsync();
        await dataSource.DisposeAsync();
    }
}
