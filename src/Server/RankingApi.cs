using System.Text;
using System.Text.Json.Serialization;
using System.Threading.RateLimiting;
using Game.Rules.Simulation;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using RankingServer.Storage;

namespace RankingServer;

public sealed record UserIdReply([property: JsonPropertyName("user_id")] string UserId);
public sealed record SavedReply([property: JsonPropertyName("saved")] bool Saved);
public sealed record UserRankReply([property: JsonPropertyName("rank")] int? Rank, [property: JsonPropertyName("score")] long Score);
public sealed record RankingEntry([property: JsonPropertyName("rank")] int Rank,
                                  [property: JsonPropertyName("nick_name")] string NickName,
                                  [property: JsonPropertyName("score")] long Score);

/// <summary>Per-key token buckets: uploads per user id, new ids per client address.</summary>
public sealed class RequestLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> writes;
    private readonly PartitionedRateLimiter<string> newIds;

    public RequestLimits(IOptions<RankingOptions> options)
    {
        writes = PerMinute(options.Value.UploadsPerMinute);
        newIds = PerMinute(options.Value.UserIdsPerMinute);
    }

    private static PartitionedRateLimiter<string> PerMinute(int perMinute) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, perMinute),
            TokensPerPeriod = Math.Max(1, perMinute),
            ReplenishmentPeriod = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    public bool TryWrite(string userId) => Take(writes, userId);
    public bool TryNewId(string address) => Take(newIds, address);

    private static bool Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        writes.Dispose();
        newIds.Dispose();
    }
}

/// <summary>The six requests the game makes, each checked whole before it touches the store. Replies carry their
/// payload under "result"; refusals carry a 4xx status and an "error" text and change nothing.</summary>
public static class RankingApi
{
    public const string FormContentType = "application/x-www-form-urlencoded";

    public static void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api");
        api.MapGet("/user_id/{gameCode}", CreateUserId);
        api.MapPost("/save", Save);
        api.MapPost("/user_name", UserName);
        api.MapGet("/user_rank/{userId}", UserRank);
        api.MapGet("/ranking/{gameCode}/{from}/{to}/{order}", Ranking);
        api.MapGet("/health", () => Results.Json(new { result = "ok" }));
        api.MapPost("/year/proof", YearApi.Prove);
        DailyApi.Map(api);
    }

    public static IResult Refuse(int status, string message) => new Refusal(status, message);

    internal static IResult Ok(object result) => Results.Json(new { result });

    internal static int Today(TimeProvider clock) => DailyYear.JapanDay(clock.GetUtcNow());

    private static async Task<IResult> CreateUserId(string gameCode, HttpContext http, IRankingStore store,
                                                    IOptions<RankingOptions> options, RequestLimits limits, TimeProvider clock)
    {
        if (!KnownGameCode(gameCode, options.Value)) return Refuse(404, "unknown game code");
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "-";
        if (!limits.TryNewId(address)) return Refuse(429, "too many new user ids");
        var id = await store.CreateUserAsync(gameCode.ToLowerInvariant(), clock.GetUtcNow(), http.RequestAborted);
        return Ok(new UserIdReply(id));
    }

    private static async Task<IResult> Save(HttpContext http, IRankingStore store, IOptions<RankingOptions> options,
                                            RequestLimits limits, TimeProvider clock)
    {
        var (form, refusal) = await ReadFormAsync(http, options.Value.MaxBodyBytes);
        if (refusal != null) return refusal;
        if (!RankingRules.TryParseScore(Single(form!, "score"), out int score)) return Refuse(400, "score must be a whole number in range");
        var (user, userRefusal) = await FindUserAsync(store, Single(form!, "user_id"), http.RequestAborted);
        if (userRefusal != null) return userRefusal;
        if (!limits.TryWrite(Single(form!, "user_id")!)) return Refuse(429, "too many uploads");
        // Answered as always; listed only once the year behind it has been replayed (api/year/proof), unless this
        // server serves games that send no recordings.
        if (options.Value.ListUnproven) await store.AddScoreAsync(user!, score, Today(clock), clock.GetUtcNow(), http.RequestAborted);
        else await store.AddPendingScoreAsync(user!, score, Today(clock), clock.GetUtcNow(), http.RequestAborted);
        return Ok(new SavedReply(true));
    }

    private static async Task<IResult> UserName(HttpContext http, IRankingStore store, IOptions<RankingOptions> options,
                                                RequestLimits limits)
    {
        var (form, refusal) = await ReadFormAsync(http, options.Value.MaxBodyBytes);
        if (refusal != null) return refusal;
        var name = RankingRules.NormalizeNickName(Single(form!, "nick_name"), out var wrong);
        if (name == null) return Refuse(400, wrong);
        var (user, userRefusal) = await FindUserAsync(store, Single(form!, "user_id"), http.RequestAborted);
        if (userRefusal != null) return userRefusal;
        if (!limits.TryWrite(Single(form!, "user_id")!)) return Refuse(429, "too many changes");
        await store.SetNickNameAsync(user!, name, http.RequestAborted);
        return Ok(new { nick_name = name });
    }

    private static async Task<IResult> UserRank(string userId, string? type, HttpContext http, IRankingStore store, TimeProvider clock)
    {
        var kind = RankingKind.FromQuery(type);
        if (kind == null) return Refuse(400, "unknown ranking type");
        var (user, refusal) = await FindUserAsync(store, userId, http.RequestAborted);
        if (refusal != null) return refusal;
        var place = await store.GetUserPlaceAsync(user!, kind.Measure, kind.Daily ? Today(clock) : 0, http.RequestAborted);
        return Ok(new UserRankReply(place.Place, place.Value));
    }

    private static async Task<IResult> Ranking(string gameCode, string from, string to, string order, string? type,
                                               HttpContext http, IRankingStore store, IOptions<RankingOptions> options, TimeProvider clock)
    {
        if (!KnownGameCode(gameCode, options.Value)) return Refuse(404, "unknown game code");
        var kind = RankingKind.FromQuery(type);
        if (kind == null) return Refuse(400, "unknown ranking type");
        // "from/to" are zero-based positions, both included: 0/9 is places 1 to 10. "desc" lists the best first.
        if (!int.TryParse(from, out int first) || !int.TryParse(to, out int last) || first < 0 || last < first
            || last - first >= RankingRules.MaxListLength || first > 1_000_000)
            return Refuse(400, $"from and to must be positions with 0 <= from <= to and at most {RankingRules.MaxListLength} apart");
        if (order != "desc") return Refuse(400, "order must be desc");
        var rows = await store.GetRankingAsync(gameCode.ToLowerInvariant(), kind.Measure, kind.Daily ? Today(clock) : 0,
                                               first, last - first + 1, http.RequestAborted);
        return Ok(rows.Select(r => new RankingEntry(r.Place, r.NickName, r.Value)).ToList());
    }

    internal static bool KnownGameCode(string gameCode, RankingOptions options) =>
        RankingRules.IsGameCode(gameCode) && options.GameCodeSet.Contains(gameCode.ToLowerInvariant());

    internal static async Task<(StoredUser?, IResult?)> FindUserAsync(IRankingStore store, string? userId, CancellationToken ct)
    {
        if (!RankingRules.IsUserId(userId)) return (null, Refuse(400, "user_id is malformed"));
        var user = await store.FindUserAsync(userId!, ct);
        return user == null ? (null, Refuse(404, "unknown user id")) : (user, null);
    }

    internal static string? Single(Dictionary<string, StringValues> form, string key) =>
        form.TryGetValue(key, out var v) && v.Count == 1 ? v[0] : null;

    /// <summary>Reads a small form body: the size is capped while reading (a declared length is not trusted), the
    /// content type must be the form type, every key may appear once.</summary>
    internal static async Task<(Dictionary<string, StringValues>?, IResult?)> ReadFormAsync(HttpContext http, int maxBytes)
    {
        if (!MediaTypeHeaderValue.TryParse(http.Request.ContentType, out var type)
            || !type.MediaType.Equals(FormContentType, StringComparison.OrdinalIgnoreCase))
            return (null, Refuse(415, "the body must be " + FormContentType));
        if (http.Request.ContentLength > maxBytes) return (null, Refuse(413, "body too large"));
        var buffer = new byte[maxBytes + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await http.Request.Body.ReadAsync(buffer.AsMemory(length), http.RequestAborted);
            if (n == 0) break;
            length += n;
        }
        if (length > maxBytes) return (null, Refuse(413, "body too large"));
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length); }
        catch (DecoderFallbackException) { return (null, Refuse(400, "the body is not UTF-8")); }
        var form = StrictForm.Parse(text, out var error);
        if (form == null) return (null, Refuse(400, error));
        return (form, null);
    }
}
