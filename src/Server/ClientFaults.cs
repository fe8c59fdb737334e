using System.Text;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Primitives;

namespace RankingServer;

/// <summary>A refused request: a 4xx with {"error": reason}. The reason is kept on the request so the one log line
/// of a client fault can say it.</summary>
public sealed class Refusal(int status, string message) : IResult
{
    public const string ItemKey = "ranking.refusal";
    public int Status { get; } = status;
    public string Message { get; } = message;

    public Task ExecuteAsync(HttpContext http)
    {
        http.Items[ItemKey] = Message;
        return Results.Json(new { error = Message }, statusCode: Status).ExecuteAsync(http);
    }
}

/// <summary>One short log line per client fault, at most a few a minute from one address, so a flood of bad
/// requests cannot grow the log; the request's path is cut to its route (a user id is never logged) and nothing
/// the client sent reaches the line unfiltered.</summary>
public sealed class ClientFaultLog : IDisposable
{
    private readonly PartitionedRateLimiter<string> lines;
    private readonly ILogger log;

    public ClientFaultLog(IOptions<RankingOptions> options, ILoggerFactory loggers)
    {
        int perMinute = Math.Max(1, options.Value.ClientFaultLinesPerMinute);
        lines = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
        log = loggers.CreateLogger("RankingServer.ClientFault");
    }

    public void Note(HttpContext http)
    {
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "-";
        using (var lease = lines.AttemptAcquire(address))
            if (!lease.IsAcquired) return;
        var reason = http.Items.TryGetValue(Refusal.ItemKey, out var r) && r is string s ? s : "refused";
        log.LogWarning("client fault {Status} {Method} {Route} from {Address}: {Reason}", http.Response.StatusCode,
                       http.Request.Method, Route(http.Request.Path.Value), address, Printable(reason));
    }

    /// <summary>The first two segments ("/api/daily"), enough to tell the request without its ids.</summary>
    public static string Route(string? path)
    {
        var parts = (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        return "/" + Printable(string.Join('/', parts.Take(2)));
    }

    private static string Printable(string text)
    {
        var chars = text.Where(ch => ch >= ' ' && ch < 0x7F).Take(160).ToArray();
        return new string(chars);
    }

    public void Dispose() => lines.Dispose();
}

/// <summary>A form body read strictly: fields split by "&amp;", key and value by the first "=", "+" for a space,
/// every "%" followed by two hex digits, the decoded bytes valid UTF-8, every key once, a bounded number of
/// short keys. What a lenient reader would quietly keep as literal text is refused here.</summary>
public static class StrictForm
{
    public const int MaxFields = 16;
    public const int MaxKeyLength = 32;

    public static Dictionary<string, StringValues>? Parse(string text, out string error)
    {
        error = "";
        var form = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        if (text.Length == 0) return form;
        var pairs = text.Split('&');
        if (pairs.Length > MaxFields) { error = $"the form has more than {MaxFields} fields"; return null; }
        foreach (var pair in pairs)
        {
            if (pair.Length == 0) continue;
            int eq = pair.IndexOf('=');
            var rawKey = eq < 0 ? pair : pair[..eq];
            var rawValue = eq < 0 ? "" : pair[(eq + 1)..];
            if (rawKey.Length > MaxKeyLength * 3) { error = $"a form key is longer than {MaxKeyLength} characters"; return null; }
            var key = Decode(rawKey);
            var value = Decode(rawValue);
            if (key == null || value == null) { error = "the form has a malformed percent escape or is not UTF-8"; return null; }
            if (key.Length == 0 || key.Length > MaxKeyLength) { error = $"a form key is empty or longer than {MaxKeyLength} characters"; return null; }
            if (!form.TryAdd(key, value)) { error = "a form field appears more than once"; return null; }
        }
        return form;
    }

    /// <summary>Percent-decodes strictly; none on a bad escape or bytes that are not UTF-8.</summary>
    private static string? Decode(string raw)
    {
        if (raw.IndexOf('%') < 0 && raw.IndexOf('+') < 0) return raw;
        var bytes = new List<byte>(raw.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = 0; i < raw.Length; i++)
        {
            char ch = raw[i];
            if (ch == '%')
            {
                if (i + 2 >= raw.Length || !IsHex(raw[i + 1]) || !IsHex(raw[i + 2])) return null;
                bytes.Add((byte)Convert.ToInt32(raw.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (ch == '+') bytes.Add((byte)' ');
            else if (ch < 0x80) bytes.Add((byte)ch);
            else
            {
                // Raw UTF-8 in the body was already checked; a surrogate pair is re-encoded whole.
                int n = char.IsHighSurrogate(ch) && i + 1 < raw.Length
                    ? Encoding.UTF8.GetBytes(raw.AsSpan(i++, 2), utf8)
                    : Encoding.UTF8.GetBytes(raw.AsSpan(i, 1), utf8);
                for (int k = 0; k < n; k++) bytes.Add(utf8[k]);
            }
        }
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return null; }
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
