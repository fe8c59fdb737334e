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
    }

    private static IResult Refuse(int status, string message) => RankingApi.Refuse(status, message);

    private static async Task<IResult> Verify(HttpContext http, IRankingStore store, IOptions<RankingOptions> options,
                                              RequestLimits limits, DailyVerifier verifier, TimeProvider clock)
    {
        var (form, refusal) = await RankingApi.ReadFormAsync(http, options.Value.MaxDailyBodyBytes);
        if (refusal != null) return refusal;
        string? Field(string key) => RankingApi.Single(form!, key);
        var (user, userRefusal) = await RankingApi.FindUserAsync(store, Field("user_id"), http.RequestAborted);
        if (userRefusal != null) return userRefusal;
        if (!TryDay(Field("day"), out int day)) return Refuse(400, "day must be a date written yyyymmdd");
        if (!int.TryParse(Field("rules"), NumberStyles.None, CultureInfo.InvariantCulture, out int rules))
            return Refuse(400, "rules must be the rules version");
        if (!RankingRules.TryParseScore(Field("score"), out int score)) return Refuse(400, "score must be a whole number in range");
        var text = Field("choices");
        if (string.IsNullOrEmpty(text)) return Refuse(400, "choices are missing");

        int today = DailyYear.JapanDay(clock.GetUtcNow());
        if (day != today && day != DailyYear.PreviousDay(today)) return Refuse(422, "day is neither today nor yesterday in Japan");
        if (rules != RulesVersion.Current) return Refuse(422, "unknown rules version " + rules);
        YearRecording recording;
        try { recording = YearRecording.Parse(text); }
        catch (FormatException e) { return Refuse(400, "choices are malformed: " + e.Message); }
        if (recording.rulesVersion != rules) return Refuse(422, "choices were recorded under other rules");
        if (recording.seed != DailyYear.Seed(day, user!.GameCode) || recording.takeOver != null)
            return Refuse(422, "choices are not of that day's year");
        // Said before the replay, so a second attempt costs no replay; the insert below settles a race.
        if (await store.HasDailyAsync(user, day, http.RequestAborted)) return Refuse(409, "a year of that day is already ranked");
        if (!await limits.TryWriteAsync(user, http.RequestAborted)) return RankingApi.TooMany("too many uploads", limits.WriteRetryAfter);

        var outcome = await verifier.VerifyAsync(recording, score, http.RequestAborted);
        switch (outcome.Verdict)
        {
            case ReplayVerdict.ScoreMismatch: return Refuse(422, "the replay does not give that score");
            case ReplayVerdict.Impossible: return Refuse(422, "impossible choice: " + outcome.Detail);
            case ReplayVerdict.TooSlow: return Refuse(422, "the replay took too long");
            case ReplayVerdict.TooLarge: return Refuse(422, "the replay needs too much memory");
            case ReplayVerdict.Busy: return Refuse(429, "the server is busy, try again later");
        }
        // Stored as the server reads it, so the best year is served in one known form; where the client's game
        // stood at its last save is of no use to anyone else.
        recording.randomState = null;
        recording.savePhase = null;
        if (!await store.AddDailyAsync(user, day, score, rules, recording.Write(), clock.GetUtcNow(), http.RequestAborted))
            return Refuse(409, "a year of that day is already ranked");
        var place = await store.GetDailyPlaceAsync(user, day, http.RequestAborted);
        return RankingApi.Ok(new DailyVerifiedReply(true, place.Place));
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
    private static async Task<IResult> Best(string gameCode, string day, HttpContext http, IRankingStore store, IOptions<RankingOptions> options)
    {
        if (!RankingApi.KnownGameCode(gameCode, options.Value)) return Refuse(404, "unknown game code");
        if (!TryDay(day, out int d)) return Refuse(400, "day must be a date written yyyymmdd");
        var best = await store.GetDailyBestAsync(gameCode.ToLowerInvariant(), d, http.RequestAborted);
        if (best == null) return Refuse(404, "no verified year that day");
        return RankingApi.Ok(new { nick_name = best.NickName, score = best.Score, rules = best.RulesVersion, choices = best.Choices });
    }

    private static bool TryDay(string? text, out int day)
    {
        day = 0;
        return text is { Length: 8 } && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out day) && DailyYear.IsDay(day);
    }
}
