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

/// <summary>Per-key token buckets, kept in the store so that every server on one database counts the same
/// buckets: uploads per user, new ids per client address.</summary>
public sealed class RequestLimits
{
    private readonly IRankingStore store;
    private readonly TimeProvider clock;
    private readonly RankingOptions options;

    public RequestLimits(IRankingStore store, TimeProvider clock, IOptions<RankingOptions> options)
    {
        this.store = store;
        this.clock = clock;
        this.options = options.Value;
    }

    // The rate is part of a bucket's name: a server started with another rate counts in buckets of its own.
    public RateLimit Writes(StoredUser user) => new($"w{options.UploadsPerMinute}:{user.Ref}", options.UploadsPerMinute);

    public Task<bool> TryWriteAsync(StoredUser user, CancellationToken ct) => store.TryTakeAsync(Writes(user), clock.GetUtcNow(), ct);

    public Task<bool> TryNewIdAsync(System.Net.IPAddress? address, CancellationToken ct) =>
        store.TryTakeAsync(new RateLimit($"a{options.UserIdsPerMinute}:{ClientKey(address)}", options.UserIdsPerMinute), clock.GetUtcNow(), ct);

    /// <summary>Whom a new-id bucket belongs to: an IPv4 address, or an IPv6 client's /64, since one subscriber is
    /// handed a whole /64 and could take a fresh address for every request.</summary>
    public static string ClientKey(System.Net.IPAddress? address)
    {
        if (address == null) return "-";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new System.Net.IPAddress(bytes) + "/64";
    }

    /// <summary>Seconds until a bucket of that rate holds one token again, at most.</summary>
    public static int RetryAfterSeconds(int perMinute) => (int)Math.Ceiling(60.0 / Math.Max(1, perMinute));

    public int WriteRetryAfter => RetryAfterSeconds(options.UploadsPerMinute);
    public int NewIdRetryAfter => RetryAfterSeconds(options.UserIdsPerMinute);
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
        // Liveness: the process answers. Readiness: it is not draining and its store answers.
        api.MapGet("/health", () => Results.Json(new { result = "ok" }));
        api.MapGet("/ready", async (Readiness readiness, IRankingStore store, HttpContext http) =>
        {
            if (readiness.Draining) return Refuse(503, "draining");
            try
            {
                using var soon = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
                soon.CancelAfter(TimeSpan.FromSeconds(2));
                if (await store.PingAsync(soon.Token)) return Results.Json(new { result = "ready" });
            }
            catch (Exception e) when (e is System.Data.Common.DbException or OperationCanceledException or TimeoutException) { }
            return Refuse(503, "storage unavailable");
        });
        api.MapPost("/year/proof", YearApi.Prove);
        DailyApi.Map(api);
    }

    public static IResult Refuse(int status, string message)
    {
        ServerMetrics.Refused(status, message);
        IResult reply = new Refusal(status, message);
        // A refusal for load says when to come back; one second unless the caller knows better.
        return status == 429 ? new RetryAfterResult(reply, 1) : reply;
    }

    /// <summary>A 429 with the time after which the same request will pass.</summary>
    public static IResult TooMany(string message, int retryAfterSeconds)
    {
        ServerMetrics.Refused(429, message);
        return new RetryAfterResult(new Refusal(429, message), retryAfterSeconds);
    }

    private sealed record RetryAfterResult(IResult Inner, int Seconds) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            http.Response.Headers.RetryAfter = Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Inner.ExecuteAsync(http);
        }
    }

    internal static IResult Ok(object result) => Results.Json(new { result });

    internal static int Today(TimeProvider clock) => DailyYear.JapanDay(clock.GetUtcNow());

    private static async Task<IResult> CreateUserId(string gameCode, HttpContext http, IRankingStore store,
                                                    IOptions<RankingOptions> options, RequestLimits limits, TimeProvider clock)
    {
        if (!KnownGameCode(gameCode, options.Value)) return Refuse(404, "unknown game code");
        // The peer's address, or the balancer's word for it when the peer is a trusted balancer.
        if (!await limits.TryNewIdAsync(http.Connection.RemoteIpAddress, http.RequestAborted)) return TooMany("too many new user ids", limits.NewIdRetryAfter);
        var id = await store.CreateUserAsync(gameCode.ToLowerInvariant(), clock.GetUtcNow(), http.RequestAborted);
        return Ok(new UserIdReply(id));
    }

    private static async Task<IResult> Save(HttpContext http, IRankingStore store, IOptions<RankingOptions> options,
                                            RequestLimits limits, TimeProvider clock)
    {
        var (form, refusal) = await ReadFormAsync(http, options.Value.MaxBodyBytes);
        if (refusal != null) return refusal;
        if (!RankingRules.TryParseScore(Single(form!, "score"), out int score)) return Refuse(400, BadScore);
        var (user, userRefusal) = await FindUserAsync(store, Single(form!, "user_id"), http.RequestAborted);
        if (userRefusal != null) return userRefusal;
        // The token and the score are one transaction: a refused upload takes nothing, a stored one always its token.
        // Answered as always; listed only once the year behind it has been replayed (api/year/proof), unless this
        // server serves games that send no recordings.
        bool stored = options.Value.ListUnproven
            ? await store.AddScoreAsync(user!, score, Today(clock), clock.GetUtcNow(), limits.Writes(user!), http.RequestAborted)
            : await store.AddPendingScoreAsync(user!, score, Today(clock), clock.GetUtcNow(), limits.Writes(user!), http.RequestAborted);
        if (!stored) return TooMany("too many uploads", limits.WriteRetryAfter);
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
        if (!await limits.TryWriteAsync(user!, http.RequestAborted)) return TooMany("too many changes", limits.WriteRetryAfter);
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

    internal const string BadScore = "score must be a whole number in range";

    /// <summary>An upload's form and the user its user_id names, or the refusal when either cannot be had.</summary>
    internal static async Task<(Dictionary<string, StringValues>?, StoredUser?, IResult?)> ReadUserFormAsync(
        HttpContext http, IRankingStore store, int maxBytes)
    {
        var (form, refusal) = await ReadFormAsync(http, maxBytes);
        if (refusal != null) return (null, null, refusal);
        var (user, userRefusal) = await FindUserAsync(store, Single(form!, "user_id"), http.RequestAborted);
        return (form, user, userRefusal);
    }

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
        // Pooled: a daily upload's bound is large enough that a fresh buffer each time would be a large-object
        // allocation, and those are collected only with the oldest generation.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(maxBytes + 1);
        int length = 0;
        string text;
        try
        {
            while (length <= maxBytes)
            {
                int n = await http.Request.Body.ReadAsync(buffer.AsMemory(length, maxBytes + 1 - length), http.RequestAborted);
                if (n == 0) break;
                length += n;
            }
            if (length > maxBytes) return (null, Refuse(413, "body too large"));
            try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length); }
            catch (DecoderFallbackException) { return (null, Refuse(400, "the body is not UTF-8")); }
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        var form = StrictForm.Parse(text, out var error);
        if (form == null) return (null, Refuse(400, error));
        return (form, null);
    }
}
