using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Game.Rules.Simulation;
using Microsoft.Extensions.Options;
using RankingServer.Storage;

namespace RankingServer;

public sealed record ProvenReply([property: System.Text.Json.Serialization.JsonPropertyName("proven")] bool Proven);

/// <summary>The proof of an ordinary year: right after its score (api/save), the game sends the year's recorded
/// choices; the server replays them with the game's rules and lists the score only when the replay gives it.</summary>
public static class YearApi
{
    /// <summary>Sent when the same choices are already listed, under any user.</summary>
    public const string AlreadyListed = "この一年はすでに登録されています";

    /// <summary>Sent for a recording with a turn marked as continued from its weekly save.</summary>
    public const string ResumeMarked = "a turn marked resume skips its event: such a year is not listed";

    /// <summary>What makes two recordings the same year: the seed, the employee taken over and every choice. The
    /// window's resume marks and save position are left out, so adding or moving one makes no new year.</summary>
    public static string ChoicesHash(YearRecording recording)
    {
        var copy = YearRecording.Parse(recording.Write());
        copy.randomState = null;
        copy.savePhase = null;
        foreach (var t in copy.turns) t.Resumed = false;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(copy.Write())));
    }

    /// <summary>Reads and checks the rules version and the choices of an upload; a refusal when they cannot be used.</summary>
    internal static (YearRecording?, IResult?) ReadRecording(string? rulesText, string? choices)
    {
        if (!int.TryParse(rulesText, NumberStyles.None, CultureInfo.InvariantCulture, out int rules) || rulesText!.Length > 9)
            return (null, RankingApi.Refuse(400, "rules must be the rules version"));
        if (string.IsNullOrEmpty(choices)) return (null, RankingApi.Refuse(400, "choices are missing"));
        if (rules != RulesVersion.Current) return (null, RankingApi.Refuse(422, "unknown rules version " + rules));
        YearRecording recording;
        try { recording = YearRecording.Parse(choices); }
        catch (FormatException e) { return (null, RankingApi.Refuse(400, "choices are malformed: " + e.Message)); }
        if (recording.rulesVersion != rules) return (null, RankingApi.Refuse(422, "choices were recorded under other rules"));
        // An earlier build skipped the rest of a turn continued from its weekly save (its event and end check) and
        // marked it "resume". Anyone can add that mark to skip any bad event they like, and today's game never
        // writes it, so a year holding one is not listed.
        if (recording.turns.Exists(t => t.Resumed)) return (null, RankingApi.Refuse(422, ResumeMarked));
        return (recording, null);
    }

    /// <summary>The refusal for a replay that did not prove the score, or none when it did.</summary>
    internal static IResult? Refusal(ReplayOutcome outcome) => outcome.Verdict switch
    {
        ReplayVerdict.ScoreMismatch => RankingApi.Refuse(422, "the replay does not give that score"),
        ReplayVerdict.Impossible => RankingApi.Refuse(422, "impossible choice: " + outcome.Detail),
        ReplayVerdict.TooSlow => RankingApi.Refuse(422, "the replay took too long"),
        ReplayVerdict.TooLarge => RankingApi.Refuse(422, "the replay needs too much memory"),
        ReplayVerdict.Busy => RankingApi.Refuse(429, "the server is busy, try again later"),
        _ => null,
    };

    internal static async Task<IResult> Prove(HttpContext http, IRankingStore store, IOptions<RankingOptions> options,
                                              RequestLimits limits, DailyVerifier verifier, TimeProvider clock)
    {
        var (form, user, refusal) = await RankingApi.ReadUserFormAsync(http, store, options.Value.MaxDailyBodyBytes);
        if (refusal != null) return refusal;
        string? Field(string key) => RankingApi.Single(form!, key);
        if (!RankingRules.TryParseScore(Field("score"), out int score)) return RankingApi.Refuse(400, RankingApi.BadScore);
        var (recording, bad) = ReadRecording(Field("rules"), Field("choices"));
        if (bad != null) return bad;
        // A day's published year, slightly changed, would otherwise pass as an ordinary year of its own.
        if (DailySeeds.IsDailySeed(recording!.seed, user!.GameCode, options.Value.DailySecret, RankingApi.Today(clock)))
            return RankingApi.Refuse(422, "a daily year's seed is no ordinary year's");
        var hash = ChoicesHash(recording!);
        // Before the replay: a copy costs no replay (the insert below settles a race).
        if (await store.IsYearListedAsync(hash, http.RequestAborted)) return RankingApi.Refuse(409, AlreadyListed);
        if (!await limits.TryWriteAsync(user!, http.RequestAborted)) return RankingApi.TooMany("too many uploads", limits.WriteRetryAfter);
        var replay = Refusal(await verifier.VerifyAsync(recording!, score, http.RequestAborted));
        if (replay != null) return replay;
        var outcome = await store.AddProvenYearAsync(user!, score, RankingApi.Today(clock), hash,
                                                     options.Value.ListUnproven, clock.GetUtcNow(), http.RequestAborted);
        return outcome == ProofOutcome.Listed ? RankingApi.Ok(new ProvenReply(true)) : RankingApi.Refuse(409, AlreadyListed);
    }
}

/// <summary>Every day's seed from the first day a server could have served up to tomorrow, per game code, kept
/// until the day changes.</summary>
public static class DailySeeds
{
    private static readonly DateOnly first = new(2024, 1, 1);
    private static readonly object gate = new();
    private static readonly Dictionary<(string Code, string Secret), (int Today, HashSet<long> Seeds)> cache = new();

    public static bool IsDailySeed(long seed, string gameCode, string secret, int today)
    {
        lock (gate)
        {
            if (!cache.TryGetValue((gameCode, secret), out var known) || known.Today != today)
            {
                var seeds = new HashSet<long>();
                var end = DailyYear.Start(today).AddDays(1);
                for (var d = first; d.ToDateTime(TimeOnly.MinValue) <= end.DateTime; d = d.AddDays(1))
                    seeds.Add(DailyYear.Seed(d.Year * 10000 + d.Month * 100 + d.Day, gameCode, secret));
                cache[(gameCode, secret)] = known = (today, seeds);
            }
            return known.Seeds.Contains(seed);
        }
    }
}
