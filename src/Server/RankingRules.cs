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

    /// <summary>Letters that draw nothing although they are not spaces: a name of them alone would look empty.</summary>
    private static readonly HashSet<int> blankFillers = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800];

    /// <summary>The nickname as it is stored: trimmed and in composed form, 1 to 16 characters, at least one of them
    /// visible, none of them a control, format (bidi controls, zero-width characters, BOM, tags), private-use,
    /// unassigned, line- or paragraph-separator character or a filler that draws blank. Null when it cannot be
    /// accepted; <paramref name="reason"/> then says what was wrong.</summary>
    public static string? NormalizeNickName(string? text, out string reason)
    {
        reason = "";
        if (text == null) { reason = "nick_name is missing"; return null; }
        string s;
        try { s = text.Normalize(NormalizationForm.FormC).Trim(); }
        catch (ArgumentException) { reason = "nick_name holds a broken surrogate"; return null; }
        if (s.Length == 0) { reason = "nick_name is empty"; return null; }
        int count = 0;
        bool visible = false;
        foreach (var rune in s.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            string? what = category switch
            {
                UnicodeCategory.Control => "a control character",
                UnicodeCategory.Format => "an invisible format character",
                UnicodeCategory.PrivateUse => "a private-use character",
                UnicodeCategory.OtherNotAssigned => "an unassigned character",
                UnicodeCategory.Surrogate => "a broken surrogate",
                UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => "a line break",
                _ when rune.Value == 0xFFFD => "a replacement character",
                _ when blankFillers.Contains(rune.Value) => "a filler that shows as blank",
                _ => null,
            };
            if (what != null)
            {
                reason = $"nick_name holds {what} (U+{rune.Value:X4})";
                return null;
            }
            if (++count > NickNameMaxLength)
            {
                reason = $"nick_name is longer than {NickNameMaxLength} characters";
                return null;
            }
            if (category is not (UnicodeCategory.SpaceSeparator or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
                or UnicodeCategory.SpacingCombiningMark)) visible = true;
        }
        if (!visible) { reason = "nick_name has no visible character"; return null; }
        return s;
    }

    public static string? NormalizeNickName(string? text) => NormalizeNickName(text, out _);
}
