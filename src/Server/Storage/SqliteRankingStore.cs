using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace RankingServer.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode. Every commit is synced before the reply
/// goes out; the batch writer is the only writer of this process.</summary>
public sealed class SqliteRankingStore : SqlRankingStore
{
    private readonly string connectionString;
    /// <summary>The pooled connections already set up: settings stay with a connection while the pool keeps it.</summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> prepared = new();

    public SqliteRankingStore(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL";
        cmd.ExecuteNonQuery();
    }

    protected override IReadOnlyList<string[]> Migrations { get; } = new[] { SchemaVersion1("INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER"), SchemaVersion2("INTEGER"), SchemaVersion3("REAL", "INTEGER"), SchemaVersion4("INTEGER") };

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        if (c.Handle is { } handle && !prepared.TryGetValue(handle, out _))
        {
            await using var cmd = c.CreateCommand();
            // FULL: a commit is on disk before it returns, which is what makes an acknowledged upload safe.
            cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000";
            await cmd.ExecuteNonQueryAsync(ct);
            prepared.AddOrUpdate(handle, prepared);
        }
        return c;
    }

    public override async ValueTask DisposeAsync()
    {
        await StopWriterAsync();
        SqliteConnection.ClearAllPools();
    }
}
