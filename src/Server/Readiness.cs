using Microsoft.Extensions.Options;

namespace RankingServer;

/// <summary>Whether this server should still be sent new work. A stop (SIGTERM, or the last game gone) first
/// reports "not ready" for the drain time while still serving, so a balancer moves new requests elsewhere; then
/// the web server stops accepting and finishes the requests in flight before the process exits.</summary>
public sealed class Readiness : IHostedLifecycleService
{
    private readonly TimeSpan drain;
    private readonly ILogger<Readiness> log;
    private volatile bool draining;

    public Readiness(IOptions<RankingOptions> options, ILogger<Readiness> log)
    {
        drain = TimeSpan.FromMilliseconds(Math.Max(0, options.Value.DrainMilliseconds));
        this.log = log;
    }

    public bool Draining => draining;

    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        draining = true;
        log.LogInformation("draining for {DrainMilliseconds} ms", drain.TotalMilliseconds);
        if (drain > TimeSpan.Zero)
        {
            try { await Task.Delay(drain, cancellationToken); }
            catch (OperationCanceledException) { }
        }
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
