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
        // Statements are prepared once per pooled connection, unless the operator chose otherwise.
        if (settings.MaxAutoPrepare == 0) settings.MaxAutoPrepare = 32;
        dataSource = NpgsqlDataSource.Create(settings.ConnectionString);
    }

    protected override IReadOnlyList<string[]> Migrations { get; } = new[] { SchemaVersion1("BIGSERIAL PRIMARY KEY", "BIGINT"), SchemaVersion2("BIGINT"), SchemaVersion3("DOUBLE PRECISION", "BIGINT"), SchemaVersion4("BIGINT") };

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = Command(connection, tx, "SELECT pg_advisory_xact_lock(@key)", ("key", migrationLock));
        await cmd.ExecuteScalarAsync(ct);
    }

    public override async ValueTask DisposeAsync()
    {
        await StopWriterAsync();
        await dataSource.DisposeAsync();
    }
}
