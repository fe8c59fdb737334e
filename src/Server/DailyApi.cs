using System.Globalization;
using Game.Rules.Simulation;
using Microsoft.Extensions.Options;
using RankingServer.Storage;

namespace RankingServer;

public sealed record DailyVerifiedReply([property: System.Text.Json.Serialization.JsonPropertyName("verified")] bool Verified,
                                        [property: System.Text.Json.Serialization.JsonPropertyName("rank")] int? Rank);

/// <summary>The daily year's requests, beside the six of the rankings: a finished daily year is uploaded as its
/// recorded choices and listed only once the server has replayed them to the same score; its list, its spread and
/// the best year's choices are read back. Refusals are 4xx with an "error" line the game shows as it is.</summary>
public static class DailyApi
{
    /// <summary>How many ranges the spread chart is drawn from.</summary>
    public const int SpreadBuckets = 20;

    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("/daily/verify", Verify);
        api.MapGet("/daily/ranking/{gameCode}/{day}", Ranking);
        api.MapGet("/daily/user_rank/{userId}/{day}", UserRank);
        api.MapGet("/daily/best/{gameCode}/{day}", Best);
        api.MapGet("/daily/seed/{gameCode}/{day}", Seed);
        api.MapGet("/daily/year/{gameCode}/{day}/{place}", Year);
    }

    private static IResult Refuse(int status, string message) => RankingApi.Refuse(status, message);

    private static async Task<IResult> Verify(HttpContext http, IRankingStore store, IOptions<RankingOptions> options,
                                              RequestLimits limits, DailyVerifier verifier, TimeProvider clock)
    {
        var (form, user, refusal) = await RankingApi.ReadUserFormAsync(http, store, options.Value.MaxDailyBodyBytes);
        if (refusal != null) return refusal;
        string? Field(string key) => RankingApi.Single(form!, key);
        if (!TryDay(Field("day"), out int day)) return Refuse(400, "day must be a date written yyyymmdd");
        if (!RankingRules.TryParseScore(Field("score"), out int score)) return Refuse(400, RankingApi.BadScore);
        var (recording, bad) = YearApi.ReadRecording(Field("rules"), Field("choices"));
        if (bad != null) return bad;

        // A day's uploads are open from its start to one hour past its end in Japan (a year finished on its day
        // whose sending failed); after that its years are public and could be copied.
        var now = clock.GetUtcNow();
        if (now < DailyYear.Start(day)) return Refuse(422, "that day has not begun in Japan");
        if (now >= DailyYear.UploadsClose(day)) return Refuse(422, TooLate);
        if (recording!.seed != SeedOf(options.Value, day, user!.GameCode) || recording.takeOver != null)
            return Refuse(422, "choices are not of that day's year");
        // Said before the replay, so a second attempt costs no replay; the insert below settles a race.
        if (await store.HasDailyAsync(user, day, http.RequestAborted)) return Refuse(409, "a year of that day is already ranked");
        var hash = YearApi.ChoicesHash(recording);
        if (await store.IsYearListedAsync(hash, http.RequestAborted)) return Refuse(409, YearApi.AlreadyListed);
        if (!await limits.TryWriteAsync(user, http.RequestAborted)) return RankingApi.TooMany("too many uploads", limits.WriteRetryAfter);

        var replay = YearApi.Refusal(await verifier.VerifyAsync(recording, score, http.RequestAborted));
        if (replay != null) return replay;
        // Stored as the server reads it, so the best year is served in one known form; where the client's game
        // stood at its last save is of no use to anyone else.
        recording.randomState = null;
        recording.savePhase = null;
        switch (await store.AddDailyAsync(user, day, score, RulesVersion.Current, recording.Write(), hash, now, http.RequestAborted))
        {
            case DailyOutcome.UserHasDay: return Refuse(409, "a year of that day is already ranked");
            case DailyOutcome.Duplicate: return Refuse(409, YearApi.AlreadyListed);
        }
        var place = await store.GetDailyPlaceAsync(user, day, http.RequestAborted);
        return RankingApi.Ok(new DailyVerifiedReply(true, place.Place));
    }

    /// <summary>The refusal of a daily year sent after its day's uploads closed.</summary>
    public const string TooLate = "the day's uploads closed at 01:00 the next day in Japan";

    /// <summary>The day's seed on this server: from its secret when it has one, else from the date and the code.</summary>
    public static long SeedOf(RankingOptions options, int day, string gameCode) => DailyYear.Seed(day, gameCode, options.DailySecret);

    /// <summary>A day's seed, from that day's start in Japan on; a day still to come has none yet.</summary>
    private static IResult Seed(string gameCode, string day, IOptions<RankingOptions> options, TimeProvider clock)
    {
        if (!RankingApi.KnownGameCode(gameCode, options.Value)) return Refuse(404, "unknown game code");
        if (!TryDay(day, out int d)) return Refuse(400, "day must be a date written yyyymmdd");
        if (clock.GetUtcNow() < DailyYear.Start(d)) return Refuse(403, "that day has not begun in Japan");
        // A string: the game reads numbers as single precision, and a seed needs all 64 bits.
        return RankingApi.Ok(new { day = d, seed = SeedOf(options.Value, d, gameCode.ToLowerInvariant()).ToString(CultureInfo.InvariantCulture) });
    }

    private static async Task<IResult> Ranking(string gameCode, string day, HttpContext http, IRankingStore store,
                                               IOptions<RankingOptions> options)
    {
        if (!RankingApi.KnownGameCode(gameCode, options.Value)) return Refuse(404, "unknown game code");
        if (!TryDay(day, out int d)) return Refuse(400, "day must be a date written yyyymmdd");
        var code = gameCode.ToLowerInvariant();
        var rows = await store.GetDailyRankingAsync(code, d, 0, 10, http.RequestAborted);
        var spread = await store.GetDailySpreadAsync(code, d, SpreadBuckets, http.RequestAborted);
        return RankingApi.Ok(new
        {
            top = rows.Select(r => new RankingEntry(r.Place, r.NickName, r.Value)).ToList(),
            count = spread.Count,
            lowest = spread.Lowest,
            highest = spread.Highest,
            buckets = spread.Buckets,
            // The range the buckets cover; older games read only lowest and highest.
            from = spread.From,
            to = spread.To,
        });
    }

    private static async Task<IResult> UserRank(string userId, string day, HttpContext http, IRankingStore store)
    {
        if (!TryDay(day, out int d)) return Refuse(400, "day must be a date written yyyymmdd");
        var (user, refusal) = await RankingApi.FindUserAsync(store, userId, http.RequestAborted);
        if (refusal != null) return refusal;
        var place = await store.GetDailyPlaceAsync(user!, d, http.RequestAborted);
        return RankingApi.Ok(new UserRankReply(place.Place, place.Value));
    }

    /// <summary>The choices of the day's best year: listed years are public, nothing else about their player is.</summary>
    public const string NotPublicYet = "the day's years become public at 01:00 the next day in Japan";

    private static async Task<IResult> Best(string gameCode, string day, HttpContext http, IRankingStore store, IOptions<RankingOptions> options,
                                            TimeProvider clock)
    {
        if (!RankingApi.KnownGameCode(gameCode, options.Value)) return Refuse(404, "unknown game code");
        if (!TryDay(day, out int d)) return Refuse(400, "day must be a date written yyyymmdd");
        if (clock.GetUtcNow() < DailyYear.UploadsClose(d)) return Refuse(403, NotPublicYet);
        var best = await store.GetDailyBestAsync(gameCode.ToLowerInvariant(), d, http.RequestAborted);
        if (best == null) return Refuse(404, "no verified year that day");
        return RankingApi.Ok(new { nick_name = best.NickName, score = best.Score, rules = best.RulesVersion, choices = best.Choices });
    }

    /// <summary>The year at a place (1 the best) of a day's list, once the day's years are public.</summary>
    private static async Task<IResult> Year(string gameCode, string day, string place, HttpContext http, IRankingStore store,
                                            IOptions<RankingOptions> options, TimeProvider clock)
    {
        if (!RankingApi.KnownGameCode(gameCode, options.Value)) return Refuse(404, "unknown game code");
        if (!TryDay(day, out int d)) return Refuse(400, "day must be a date written yyyymmdd");
        if (!int.TryParse(place, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p < 1 || p > 1_000_000)
            return Refuse(400, "place must be a position from 1");
        if (clock.GetUtcNow() < DailyYear.UploadsClose(d)) return Refuse(403, NotPublicYet);
        var year = await store.GetDailyYearAsync(gameCode.ToLowerInvariant(), d, p - 1, http.RequestAborted);
        if (year == null) return Refuse(404, "no verified year there");
        return RankingApi.Ok(new { nick_name = year.NickName, score = year.Score, rules = year.RulesVersion, choices = year.Choices });
    }

    private static bool TryDay(string? text, out int day)
    {
        day = 0;
        return text is { Length: 8 } && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out day) && DailyYear.IsDay(day);
    }
}
