using System.Text.RegularExpressions;
using Prometheus;

namespace RankingServer;

/// <summary>What an operator watches, served at /metrics. Requests by endpoint and status and their latency come
/// from the HTTP middleware; these are the ranking server's own. No label ever holds a user id or a client's text.</summary>
public static partial class ServerMetrics
{
    public static readonly Histogram CommitBatch = Metrics.CreateHistogram("ranking_commit_batch_size",
        "Writes committed together in one transaction.",
        new HistogramConfiguration { Buckets = new double[] { 1, 2, 4, 8, 16, 32, 64, 128, 256 } });

    public static readonly Histogram Verify = Metrics.CreateHistogram("ranking_verify_seconds",
        "Time one replay of a daily year took, by verdict.",
        new HistogramConfiguration { LabelNames = new[] { "verdict" }, Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16) });

    public static readonly Counter Refusals = Metrics.CreateCounter("ranking_refusals_total",
        "Requests refused, by status and reason.", new CounterConfiguration { LabelNames = new[] { "status", "reason" } });

    private const int maxReasons = 64;
    private static int reasons;

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();

    /// <summary>A refusal's reason is its fixed text: whatever follows a colon may come from the request and is cut,
    /// numbers are folded, and past a bound every new reason counts as "other".</summary>
    public static void Refused(int status, string message)
    {
        int colon = message.IndexOf(':');
        var reason = Digits().Replace(colon >= 0 ? message[..colon] : message, "N").Trim();
        if (reason.Length > 80) reason = reason[..80];
        var code = status.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var known = Refusals.GetAllLabelValues().Any(l => l[1] == reason);
        if (!known && Interlocked.Increment(ref reasons) > maxReasons) reason = "other";
        Refusals.WithLabels(code, reason).Inc();
    }
}
