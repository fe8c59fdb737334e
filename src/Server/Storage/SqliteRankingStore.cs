using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace RankingServer.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode. Every commit is synced before the reply
/// goes out, and writers take turns here instead of waiting on the file's lock.</summary>
public sealed class SqliteRankingStore : SqlRankingStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writer = new(1, 1);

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

    protected override IReadOnlyList<string[]> Migrations { get; } = new[] { SchemaVersion1("INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER"), SchemaVersion2("INTEGER"), SchemaVersion3("INTEGER") };

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        // FULL: a commit is on disk before it returns, which is what makes an acknowledged upload safe.
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    protected override async Task WriteAsync(Func<DbConnection, DbTransaction, Task> work, CancellationToken ct)
    {
        await writer.WaitAsync(ct);
        try { await base.WriteAsync(work, ct); }
        finally { writer.Release(); }
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        writer.Dispose();
        return ValueTask.CompletedTask;
    }
}
