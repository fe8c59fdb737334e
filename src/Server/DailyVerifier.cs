using System.Collections.Concurrent;
using Game.Rules.Simulation;
using Microsoft.Extensions.Options;

namespace RankingServer;

/// <summary>What a replay of uploaded choices found.</summary>
public enum ReplayVerdict { Verified, ScoreMismatch, Impossible, TooSlow, TooLarge, Busy }

public sealed record ReplayOutcome(ReplayVerdict Verdict, string Detail = "");

/// <summary>Replays a daily year's recorded choices with the game's own rules on a small pool of workers. Each
/// replay has a time limit and an allocation limit; the recording's own bounds (turns, route and list lengths)
/// keep the worst case small, so a replay past its time is refused while it finishes on its worker, and a flood
/// of uploads waits for a worker instead of starting more.</summary>
public sealed class DailyVerifier : IDisposable
{
    private readonly SemaphoreSlim workers;
    private readonly ConcurrentBag<Simulator> simulators = new();
    private readonly TimeSpan timeout;
    private readonly long maxAllocated;

    public DailyVerifier(IOptions<RankingOptions> options)
    {
        var o = options.Value;
        int n = o.VerifyWorkers > 0 ? o.VerifyWorkers : Environment.ProcessorCount;
        workers = new SemaphoreSlim(n, n);
        timeout = TimeSpan.FromMilliseconds(Math.Max(1, o.VerifyTimeoutMilliseconds));
        maxAllocated = o.VerifyMaxAllocatedBytes;
    }

    /// <summary>Replays <paramref name="recording"/> and compares its final score with <paramref name="score"/>.</summary>
    public async Task<ReplayOutcome> VerifyAsync(YearRecording recording, int score, CancellationToken ct)
    {
        // Waiting for a worker counts against the same limit as the replay itself.
        var started = DateTime.UtcNow;
        if (!await workers.WaitAsync(timeout, ct)) return new ReplayOutcome(ReplayVerdict.Busy);
        var work = Task.Run(() =>
        {
            try { return Replay(recording, score); }
            finally { workers.Release(); }
        }, CancellationToken.None);
        var left = timeout - (DateTime.UtcNow - started);
        try
        {
            return await work.WaitAsync(left > TimeSpan.Zero ? left : TimeSpan.FromMilliseconds(1), ct);
        }
        catch (TimeoutException)
        {
            return new ReplayOutcome(ReplayVerdict.TooSlow);
        }
    }

    private ReplayOutcome Replay(YearRecording recording, int score)
    {
        if (!simulators.TryTake(out var simulator)) simulator = new Simulator();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var outcome = new ReplayOutcome(ReplayVerdict.Impossible);
        try
        {
            var result = simulator.Replay(recording);
            if (GC.GetAllocatedBytesForCurrentThread() - before > maxAllocated) return outcome = new ReplayOutcome(ReplayVerdict.TooLarge);
            return outcome = result.Score == score
                ? new ReplayOutcome(ReplayVerdict.Verified)
                : new ReplayOutcome(ReplayVerdict.ScoreMismatch);
        }
        catch (ReplayException e)
        {
            return outcome = new ReplayOutcome(ReplayVerdict.Impossible, e.Message);
        }
        finally
        {
            simulators.Add(simulator);
            ServerMetrics.Verify.WithLabels(outcome.Verdict.ToString())
                         .Observe(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    }

    public void Dispose() => workers.Dispose();
}
