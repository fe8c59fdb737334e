using System.Data.Common;
using System.Threading.Channels;

namespace RankingServer.Storage;

/// <summary>The store's writer. Every write queued while a commit is on its way to disk joins the next
/// transaction, so a crowd of uploads costs one sync per batch instead of one each. A write is answered only once
/// the transaction holding it has committed. When one write of a batch fails, the batch runs again with each write
/// under its own savepoint: the failing one is refused alone and the others still commit. An engine that takes one
/// writer at a time gets one writing loop; a database server may get a few, each with a connection and batches of its
/// own, so that the round trips of one batch overlap the next one's.</summary>
public sealed class BatchWriter : IAsyncDisposable
{
    /// <summary>A queued write: code to run in the transaction, or one statement whose first value is the result.</summary>
    private sealed class Item
    {
        public Item(Func<DbConnection, DbTransaction, Task>? work, CancellationToken ct) { Work = work; Ct = ct; }
        public Func<DbConnection, DbTransaction, Task>? Work { get; }
        public CancellationToken Ct { get; }
        public string? Sql { get; init; }
        public (string Name, object Value)[] Args { get; init; } = Array.Empty<(string, object)>();
        public object? Result { get; set; }
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Large enough that a burst commits in a few batches, small enough that one batch stays short.</summary>
    public const int MaxBatch = 256;

    /// <summary>One writing loop: its connection and the statements prepared on it.</summary>
    private sealed class Loop
    {
        public DbConnection? Connection;
        public readonly Dictionary<string, DbCommand> Prepared = new(StringComparer.Ordinal);
    }

    private readonly Func<CancellationToken, ValueTask<DbConnection>> open;
    private readonly Channel<Item> queue;
    private readonly Loop[] loops;
    private readonly Task[] running;

    /// <summary>Called after each commit with the number of writes it held.</summary>
    public Action<int>? Committed { get; set; }

    public BatchWriter(Func<CancellationToken, ValueTask<DbConnection>> open, int writers = 1)
    {
        this.open = open;
        queue = Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleReader = writers == 1 });
        loops = Enumerable.Range(0, Math.Max(1, writers)).Select(_ => new Loop()).ToArray();
        running = loops.Select(l => Task.Run(() => RunAsync(l))).ToArray();
    }

    /// <summary>Queues <paramref name="work"/>; completes once it is committed, or fails with what it threw.</summary>
    public Task WriteAsync(Func<DbConnection, DbTransaction, Task> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var item = new Item(work, ct);
        if (!queue.Writer.TryWrite(item)) throw new ObjectDisposedException(nameof(BatchWriter));
        return item.Done.Task;
    }

    /// <summary>Queues one statement that returns a row; completes with its first value once it is committed. A
    /// database that takes several statements in one round trip gets all of a batch's statements together.</summary>
    public Task<object?> StatementAsync(string sql, (string Name, object Value)[] args, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var item = new Item(null, ct) { Sql = sql, Args = args };
        if (!queue.Writer.TryWrite(item)) throw new ObjectDisposedException(nameof(BatchWriter));
        return item.Done.Task;
    }

    /// <summary>A command for <paramref name="sql"/> prepared once on the writer's connection and kept for it;
    /// null on any other connection. The writer's commands ignore a caller's cancellation: one caller giving up
    /// must not cancel a statement of the shared transaction.</summary>
    internal DbCommand? Prepared(DbConnection c, DbTransaction? tx, string sql, (string Name, object Value)[] args)
    {
        if (tx == null) return null;
        var prepared = Array.Find(loops, l => ReferenceEquals(l.Connection, c))?.Prepared;
        if (prepared == null) return null;
        if (!prepared.TryGetValue(sql, out var cmd) || cmd.Parameters.Count != args.Length)
        {
            cmd?.Dispose();
            cmd = SqlRankingStore.NewCommand(c, tx, sql, args);
            prepared[sql] = cmd;
            return cmd;
        }
        cmd.Transaction = tx;
        for (int i = 0; i < args.Length; i++) cmd.Parameters[i].Value = args[i].Value;
        return cmd;
    }

    private async Task RunAsync(Loop loop)
    {
        var batch = new List<Item>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var item))
            {
                // A caller that gave up before its turn writes nothing.
                if (item.Ct.IsCancellationRequested) item.Done.TrySetCanceled(item.Ct);
                else batch.Add(item);
            }
            if (batch.Count > 0) await CommitAsync(loop, batch);
        }
        await DropConnectionAsync(loop);
    }

    private async Task CommitAsync(Loop loop, List<Item> batch)
    {
        try
        {
            await InTransactionAsync(loop, batch, null);
            Done(batch, null);
            return;
        }
        catch (Exception e) when (batch.Count == 1)
        {
            await DropConnectionAsync(loop);
            batch[0].Done.TrySetException(e);
            return;
        }
        catch (Exception)
        {
            await DropConnectionAsync(loop);
        }
        var failed = new Exception?[batch.Count];
        try
        {
            await InTransactionAsync(loop, batch, failed);
        }
        catch (Exception e)
        {
            await DropConnectionAsync(loop);
            foreach (var item in batch) item.Done.TrySetException(e);
            return;
        }
        Done(batch, failed);
    }

    private void Done(List<Item> batch, Exception?[]? failed)
    {
        int committed = 0;
        for (int i = 0; i < batch.Count; i++)
        {
            if (failed?[i] is { } e) batch[i].Done.TrySetException(e);
            else
            {
                committed++;
                batch[i].Done.TrySetResult(batch[i].Result);
            }
        }
        Committed?.Invoke(committed);
    }

    /// <summary>Runs the batch in one transaction; with <paramref name="failed"/>, each write under a savepoint and
    /// what a write threw is kept there instead of ending the transaction.</summary>
    private async Task InTransactionAsync(Loop loop, List<Item> batch, Exception?[]? failed)
    {
        var c = loop.Connection ??= await open(CancellationToken.None);
        await using var tx = await c.BeginTransactionAsync();
        // Statements go in one round trip where the database allows; with savepoints each goes alone.
        bool together = failed == null && c.CanCreateBatch && batch.Count(i => i.Sql != null) > 1;
        for (int i = 0; i < batch.Count; i++)
        {
            if (together && batch[i].Sql != null) continue;
            if (failed == null)
            {
                await RunAsync(loop, c, tx, batch[i]);
                continue;
            }
            await tx.SaveAsync("w");
            try
            {
                await RunAsync(loop, c, tx, batch[i]);
                await tx.ReleaseAsync("w");
            }
            catch (Exception e) when (c.State == System.Data.ConnectionState.Open)
            {
                failed[i] = e;
                await tx.RollbackAsync("w");
            }
        }
        if (together) await RunTogetherAsync(c, tx, batch.Where(i => i.Sql != null).ToList());
        await tx.CommitAsync();
    }

    private async Task RunAsync(Loop loop, DbConnection c, DbTransaction tx, Item item)
    {
        if (item.Work != null)
        {
            await item.Work(c, tx);
            return;
        }
        var cmd = Prepared(c, tx, item.Sql!, item.Args)!;
        item.Result = await cmd.ExecuteScalarAsync(CancellationToken.None);
    }

    private static async Task RunTogetherAsync(DbConnection c, DbTransaction tx, List<Item> items)
    {
        await using var batch = c.CreateBatch();
        batch.Transaction = tx;
        foreach (var item in items)
        {
            var cmd = batch.CreateBatchCommand();
            cmd.CommandText = item.Sql!;
            foreach (var (name, value) in item.Args)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                p.Value = value;
                cmd.Parameters.Add(p);
            }
            batch.BatchCommands.Add(cmd);
        }
        await using var reader = await batch.ExecuteReaderAsync(CancellationToken.None);
        foreach (var item in items)
        {
            item.Result = await reader.ReadAsync(CancellationToken.None) ? reader.GetValue(0) : null;
            await reader.NextResultAsync(CancellationToken.None);
        }
    }

    /// <summary>After a failure the connection may be broken or mid-transaction: the next batch starts on a new one.</summary>
    private static async Task DropConnectionAsync(Loop loop)
    {
        foreach (var cmd in loop.Prepared.Values) await cmd.DisposeAsync();
        loop.Prepared.Clear();
        if (loop.Connection != null) await loop.Connection.DisposeAsync();
        loop.Connection = null;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(running);
    }
}
