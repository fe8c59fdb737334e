using System.Data.Common;
using System.Threading.Channels;

namespace RankingServer.Storage;

/// <summary>The store's one writer. Every write queued while a commit is on its way to disk joins the next
/// transaction, so a crowd of uploads costs one sync per batch instead of one each. A write is answered only once
/// the transaction holding it has committed. When one write of a batch fails, the batch runs again with each write
/// under its own savepoint: the failing one is refused alone and the others still commit.</summary>
public sealed class BatchWriter : IAsyncDisposable
{
    private sealed record Item(Func<DbConnection, DbTransaction, Task> Work, CancellationToken Ct)
    {
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Large enough that a burst commits in a few batches, small enough that one batch stays short.</summary>
    public const int MaxBatch = 256;

    private readonly Func<CancellationToken, ValueTask<DbConnection>> open;
    private readonly Channel<Item> queue = Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<string, DbCommand> prepared = new(StringComparer.Ordinal);
    private readonly Task loop;
    private DbConnection? connection;

    /// <summary>Called after each commit with the number of writes it held.</summary>
    public Action<int>? Committed { get; set; }

    public BatchWriter(Func<CancellationToken, ValueTask<DbConnection>> open)
    {
        this.open = open;
        loop = Task.Run(RunAsync);
    }

    /// <summary>Queues <paramref name="work"/>; completes once it is committed, or fails with what it threw.</summary>
    public Task WriteAsync(Func<DbConnection, DbTransaction, Task> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var item = new Item(work, ct);
        if (!queue.Writer.TryWrite(item)) throw new ObjectDisposedException(nameof(BatchWriter));
        return item.Done.Task;
    }

    /// <summary>A command for <paramref name="sql"/> prepared once on the writer's connection and kept for it;
    /// null on any other connection. The writer's commands ignore a caller's cancellation: one caller giving up
    /// must not cancel a statement of the shared transaction.</summary>
    internal DbCommand? Prepared(DbConnection c, DbTransaction? tx, string sql, (string Name, object Value)[] args)
    {
        if (!ReferenceEquals(c, connection) || tx == null) return null;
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

    private async Task RunAsync()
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
            if (batch.Count > 0) await CommitAsync(batch);
        }
        await DropConnectionAsync();
    }

    private async Task CommitAsync(List<Item> batch)
    {
        try
        {
            await InTransactionAsync(batch, null);
            Done(batch, null);
            return;
        }
        catch (Exception e) when (batch.Count == 1)
        {
            await DropConnectionAsync();
            batch[0].Done.TrySetException(e);
            return;
        }
        catch (Exception)
        {
            await DropConnectionAsync();
        }
        var failed = new Exception?[batch.Count];
        try
        {
            await InTransactionAsync(batch, failed);
        }
        catch (Exception e)
        {
            await DropConnectionAsync();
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
                batch[i].Done.TrySetResult();
            }
        }
        Committed?.Invoke(committed);
    }

    /// <summary>Runs the batch in one transaction; with <paramref name="failed"/>, each write under a savepoint and
    /// what a write threw is kept there instead of ending the transaction.</summary>
    private async Task InTransactionAsync(List<Item> batch, Exception?[]? failed)
    {
        var c = connection ??= await open(CancellationToken.None);
        await using var tx = await c.BeginTransactionAsync();
        for (int i = 0; i < batch.Count; i++)
        {
            if (failed == null)
            {
                await batch[i].Work(c, tx);
                continue;
            }
            await tx.SaveAsync("w");
            try
            {
                await batch[i].Work(c, tx);
                await tx.ReleaseAsync("w");
            }
            catch (Exception e) when (c.State == System.Data.ConnectionState.Open)
            {
                failed[i] = e;
                await tx.RollbackAsync("w");
            }
        }
        await tx.CommitAsync();
    }

    /// <summary>After a failure the connection may be broken or mid-transaction: the next batch starts on a new one.</summary>
    private async Task DropConnectionAsync()
    {
        foreach (var cmd in prepared.Values) await cmd.DisposeAsync();
        prepared.Clear();
        if (connection != null) await connection.DisposeAsync();
        connection = null;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }
}
