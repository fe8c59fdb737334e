using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace RankingServer;

/// <summary>What a ranking counts per user.</summary>
public enum RankingMeasure
{
    /// <summary>The user's best score, highest first.</summary>
    Best,
    /// <summary>How many uploads scored 0 or more, most first.</summary>
    Clears,
    /// <summary>The user's lowest score, lowest first.</summary>
    Lowest,
    /// <summary>How many uploads scored below 0, most first.</summary>
    Overs,
}

/// <summary>One of the eight rankings the client asks for by its query value.</summary>
public sealed record RankingKind(string Query, RankingMeasure Measure, bool Daily)
{
    public static readonly IReadOnlyList<RankingKind> All = new[]
    {
        new RankingKind("normal", RankingMeasure.Best, false),
        new RankingKind("normal-daily", RankingMeasure.Best, true),
        new RankingKind("game-clear", RankingMeasure.Clears, false),
        new RankingKind("game-clear-daily", RankingMeasure.Clears, true),
        new RankingKind("lowest", RankingMeasure.Lowest, false),
        new RankingKind("lowest-daily", RankingMeasure.Lowest, true),
        new RankingKind("game-over", RankingMeasure.Overs, false),
        new RankingKind("game-over-daily", RankingMeasure.Overs, true),
    };

    public static RankingKind? FromQuery(string? query) => All.FirstOrDefault(k => k.Query == query);
}

/// <summary>The checks every request goes through before it reaches the store, and the few fixed values of the
/// rankings. Everything here is pure so that it can be tested as a table.</summary>
public static partial class RankingRules
{
    /// <summary>Shown for a user who never set a nickname.</summary>
    public const string DefaultNickName = "名無しの社長";
    public const int NickNameMaxLength = 16;
    /// <summary>Far beyond what a year of play can reach in either direction, and exact in single precision,
    /// which is how the game reads numbers back.</summary>
    public const int MinScore = -10_000_000;
    public const int MaxScore = 10_000_000;
    /// <summary>The longest list one request may read.</summary>
    public const int MaxListLength = 100;

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex UserIdPattern();

    [GeneratedRegex("^[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}$")]
    private static partial Regex GameCodePattern();

    [GeneratedRegex("^-?[0-9]{1,9}$")]
    private static partial Regex ScorePattern();

    /// <summary>128 random bits from the system's secure generator, as 32 lowercase hex digits.</summary>
    public static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static bool IsUserId(string? text) => text != null && UserIdPattern().IsMatch(text);

    public static bool IsGameCode(string? text) => text != null && GameCodePattern().IsMatch(text);

    /// <summary>A score as the game writes it: optional minus, decimal digits, inside the plausible range.</summary>
    public static bool TryParseScore(string? text, out int score)
    {
        score = 0;
        if (text == null || !ScorePattern().IsMatch(text)) return false;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score)) return false;
        return score is >= MinScore and <= MaxScore;
    }

    /// <summary>The nickname as it is stored: trimmed and in composed form, 1 to 16 characters, no control or
    /// line-breaking characters. Null when it cannot be accepted.</summary>
    public static string? NormalizeNickName(string? text)
    {
        if (text == null) return null;
        string s;
        try { s = text.Normalize(NormalizationForm.FormC).Trim(); }
        catch (ArgumentException) { return null; } // lone surrogates
        if (s.Length == 0) return null;
        int count = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune.Value == 0xFFFD) return null;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) return null;
            if (++count > NickNameMaxLength) return null;
        }
        return s;
    }
}
