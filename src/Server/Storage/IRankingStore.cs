namespace RankingServer.Storage;

/// <summary>A user as the store knows it: the internal row number and the game the id was issued for.</summary>
public sealed record StoredUser(long Ref, string GameCode);

/// <summary>A token bucket in the store: at most <paramref name="PerMinute"/> tokens, refilled at that rate.</summary>
public sealed record RateLimit(string Key, int PerMinute);

/// <summary>One line of a ranking list.</summary>
public sealed record RankingRow(int Place, string NickName, long Value);

/// <summary>A user's place in one ranking; no place when the user has nothing counted there.</summary>
public sealed record UserPlace(int? Place, long Value);

/// <summary>Everything the ranking server keeps. A call returns only after what it wrote is durable, so an
/// acknowledged upload survives a crash of the server. Implementations are safe to call concurrently.</summary>
public interface IRankingStore : IAsyncDisposable
{
    /// <summary>Creates the schema or brings it to the current version.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<string> CreateUserAsync(string gameCode, DateTimeOffset now, CancellationToken ct = default);

    Task<StoredUser?> FindUserAsync(string userId, CancellationToken ct = default);

    /// <summary>Stores one finished game's score and counts it in the all-time and the day's rankings. With a
    /// limit, a token is taken from its bucket in the same transaction: false, and nothing written, when it is empty.</summary>
    Task<bool> AddScoreAsync(StoredUser user, int score, int day, DateTimeOffset now, RateLimit? limit = null, CancellationToken ct = default);

    /// <summary>Stores a score sent without its year: kept, not listed, until its year's proof arrives.</summary>
    Task<bool> AddPendingScoreAsync(StoredUser user, int score, int day, DateTimeOffset now, RateLimit? limit = null, CancellationToken ct = default);

    /// <summary>Lists a score whose recorded year replayed to it: the user's pending score of that value is counted
    /// (or, without one, the score is added), once. <paramref name="pendingCounted"/>: pending scores were already
    /// listed when sent. Duplicate, and nothing written, when those choices are already listed by anyone.</summary>
    Task<ProofOutcome> AddProvenYearAsync(StoredUser user, int score, int day, string choicesHash, bool pendingCounted,
                                          DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Whether a year with these choices is already listed, by anyone.</summary>
    Task<bool> IsYearListedAsync(string choicesHash, CancellationToken ct = default);

    Task SetNickNameAsync(StoredUser user, string nickName, CancellationToken ct = default);

    /// <summary>Places offset+1 to offset+count of a ranking (day 0 is all time).</summary>
    Task<IReadOnlyList<RankingRow>> GetRankingAsync(string gameCode, RankingMeasure measure, int day, int offset, int count,
                                                   CancellationToken ct = default);

    Task<UserPlace> GetUserPlaceAsync(StoredUser user, RankingMeasure measure, int day, CancellationToken ct = default);

    /// <summary>Takes one token from the bucket named <paramref name="key"/>, which holds at most
    /// <paramref name="perMinute"/> and refills at that rate. Kept in the store, so every server on it counts the same
    /// bucket. False, and nothing taken, when the bucket is empty.</summary>
    Task<bool> TryTakeAsync(RateLimit limit, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Whether the store answers (readiness).</summary>
    Task<bool> PingAsync(CancellationToken ct = default);

    /// <summary>How many scores are stored for a user (fault runs compare it with what was acknowledged).</summary>
    Task<long> CountScoresAsync(StoredUser user, CancellationToken ct = default);

    /// <summary>Lists a verified daily year with its recorded choices. Nothing is written when the user already has
    /// one for that day, or when the same choices are already listed by anyone.</summary>
    Task<DailyOutcome> AddDailyAsync(StoredUser user, int day, int score, int rulesVersion, string choices, string choicesHash,
                                     DateTimeOffset now, CancellationToken ct = default);

    Task<bool> HasDailyAsync(StoredUser user, int day, CancellationToken ct = default);

    /// <summary>Places offset+1 to offset+count of a day's verified years, best first.</summary>
    Task<IReadOnlyList<RankingRow>> GetDailyRankingAsync(string gameCode, int day, int offset, int count, CancellationToken ct = default);

    Task<UserPlace> GetDailyPlaceAsync(StoredUser user, int day, CancellationToken ct = default);

    /// <summary>How a day's verified scores spread: their number, lowest and highest, and how many fall in each of
    /// <paramref name="buckets"/> equal ranges from <see cref="DailySpread.From"/> to <see cref="DailySpread.To"/>.
    /// That range follows where most players are (the quartiles' fences); the few far outside it count in the end
    /// ranges, so one outlier does not squeeze everyone else into one bar.</summary>
    Task<DailySpread> GetDailySpreadAsync(string gameCode, int day, int buckets, CancellationToken ct = default);

    /// <summary>The day's verified year at a position of its list (0: the best), with its choices, or none.</summary>
    Task<DailyYearRow?> GetDailyYearAsync(string gameCode, int day, int offset, CancellationToken ct = default);

    /// <summary>The day's best verified year with its choices, or none.</summary>
    Task<DailyYearRow?> GetDailyBestAsync(string gameCode, int day, CancellationToken ct = default);
}

public enum DailyOutcome { Added, UserHasDay, Duplicate }

public enum ProofOutcome { Listed, Duplicate }

public sealed record DailySpread(long Count, int Lowest, int Highest, long[] Buckets, int From, int To);

public sealed record DailyYearRow(string NickName, int Score, int RulesVersion, string Choices);
