using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Rules.Simulation;

namespace Game;

/// <summary>What the server said to a daily year's upload: verified (with its place), refused (with the server's
/// reason), or nothing at all (no connection: the upload is tried again later).</summary>
public sealed record DailyVerdict(bool Verified, int? Rank, string? Refusal)
{
    public bool Answered => Verified || Refusal != null;
}

/// <summary>A day's verified years: places 1 to 10, how many there are and how their scores spread.</summary>
/// <summary>A day's board. The bars cover <see cref="From"/> to <see cref="To"/> (where most players are); scores
/// beyond count in the end bars. A server that does not say covers lowest to highest.</summary>
public sealed record DailyBoard(IReadOnlyList<(int Rank, string NickName, int Score)> Top, long Count, int Lowest, int Highest, long[] Buckets,
                                int? BarsFrom = null, int? BarsTo = null)
{
    public int From => BarsFrom is int f && f >= Lowest && f <= Highest ? f : Lowest;
    public int To => BarsTo is int t && t >= From && t <= Highest ? t : Highest;
}

/// <summary>The day's best year, to be watched.</summary>
public sealed record DailyBest(string NickName, int Score, string Choices);

public sealed partial class ServerCommunication
{
    /// <summary>Sends a finished daily year as its recorded choices; the server replays them before it lists the score.</summary>
    public DailyVerdict VerifyDaily(string userId, int day, int rulesVersion, int score, string choices)
    {
        if (string.IsNullOrEmpty(userId)) return new DailyVerdict(false, null, null);
        var body = FormBody(("user_id", userId), ("day", day.ToString(CultureInfo.InvariantCulture)),
                            ("rules", rulesVersion.ToString(CultureInfo.InvariantCulture)),
                            ("score", score.ToString(CultureInfo.InvariantCulture)), ("choices", choices));
        var reply = Exchange(true, "api/daily/verify", body);
        if (reply == null) return new DailyVerdict(false, null, null);
        if (reply.Value.Status is >= 200 and < 300 && reply.Value.Json?["result"] is JsonObject r && r["verified"] is JsonValue v
            && v.TryGetValue<bool>(out var ok) && ok)
            return new DailyVerdict(true, ReadInt(r["rank"]), null);
        // A refusal is final and said in one line; a 5xx or an unreadable reply is like no reply.
        if (reply.Value.Status is >= 400 and < 500)
            return new DailyVerdict(false, null, OneLine(reply.Value.Json?["error"] is JsonValue e && e.TryGetValue<string>(out var s) ? s : "refused"));
        return new DailyVerdict(false, null, null);
    }

    /// <summary>Sends an ordinary year's recorded choices right after its score; the server lists the score once the
    /// choices replay to it. Verified, refused with the server's reason, or no answer (tried again later).</summary>
    public DailyVerdict SendYearProof(string userId, int score, string choices)
    {
        if (string.IsNullOrEmpty(userId)) return new DailyVerdict(false, null, null);
        var body = FormBody(("user_id", userId), ("rules", RulesVersion.Current.ToString(CultureInfo.InvariantCulture)),
                            ("score", score.ToString(CultureInfo.InvariantCulture)), ("choices", choices));
        var reply = Exchange(true, "api/year/proof", body);
        if (reply == null) return new DailyVerdict(false, null, null);
        if (reply.Value.Status is >= 200 and < 300 && reply.Value.Json?["result"] is JsonObject r && r["proven"] is JsonValue v
            && v.TryGetValue<bool>(out var ok) && ok)
            return new DailyVerdict(true, null, null);
        // A 429 is a busy server, not a verdict on the year: it is sent again later.
        if (reply.Value.Status is >= 400 and < 500 && reply.Value.Status != 429)
            return new DailyVerdict(false, null, OneLine(reply.Value.Json?["error"] is JsonValue e && e.TryGetValue<string>(out var s) ? s : "refused"));
        return new DailyVerdict(false, null, null);
    }

    /// <summary>The day's seed on this server (a hosted one makes it from a secret); none when it cannot say.</summary>
    public long? RequestDailySeed(int day)
    {
        var r = Exchange(false, "api/daily/seed/" + gameCode + "/" + day.ToString(CultureInfo.InvariantCulture), null);
        if (r is not { Status: >= 200 and < 300 } reply || reply.Json?["result"] is not JsonObject o) return null;
        if (o["seed"] is not JsonValue v || !v.TryGetValue<string>(out var text)) return null;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : null;
    }

    public DailyBoard? RequestDailyBoard(int day)
    {
        var r = Exchange(false, "api/daily/ranking/" + gameCode + "/" + day.ToString(CultureInfo.InvariantCulture), null)?.Json?["result"] as JsonObject;
        if (r?["top"] is not JsonArray top || r["buckets"] is not JsonArray buckets) return null;
        var list = new List<(int, string, int)>();
        foreach (var e in top)
        {
            if (e is not JsonObject o || ReadInt(o["rank"]) is not int rank || ReadInt(o["score"]) is not int score) continue;
            list.Add((rank, o["nick_name"] is JsonValue n && n.TryGetValue<string>(out var name) ? name : "", score));
        }
        var counts = new long[Math.Min(buckets.Count, 100)];
        for (int i = 0; i < counts.Length; i++) counts[i] = Math.Max(0, ReadInt(buckets[i]) ?? 0);
        return new DailyBoard(list, ReadInt(r["count"]) ?? 0, ReadInt(r["lowest"]) ?? 0, ReadInt(r["highest"]) ?? 0, counts, ReadInt(r["from"]), ReadInt(r["to"]));
    }

    /// <summary>The player's place that day and the score it was for; none when the player has no verified year then.</summary>
    public (int Rank, int Score)? RequestDailyRank(string userId, int day)
    {
        if (string.IsNullOrEmpty(userId)) return null;
        var r = Exchange(false, "api/daily/user_rank/" + Uri.EscapeDataString(userId) + "/" + day.ToString(CultureInfo.InvariantCulture), null)?.Json?["result"];
        return ReadInt(r?["rank"]) is int rank ? (rank, ReadInt(r?["score"]) ?? 0) : null;
    }

    public DailyBest? RequestDailyBest(int day) => ReadYear("api/daily/best/" + gameCode + "/" + day.ToString(CultureInfo.InvariantCulture));

    /// <summary>The year at a place (1 the best) of a day's list, once that day's years are public.</summary>
    public DailyBest? RequestDailyYear(int day, int place) =>
        ReadYear("api/daily/year/" + gameCode + "/" + day.ToString(CultureInfo.InvariantCulture) + "/" + place.ToString(CultureInfo.InvariantCulture));

    private DailyBest? ReadYear(string path)
    {
        var r = Exchange(false, path, null)?.Json?["result"];
        if (r?["choices"] is not JsonValue c || !c.TryGetValue<string>(out var choices) || ReadInt(r["score"]) is not int score) return null;
        return new DailyBest(r["nick_name"] is JsonValue n && n.TryGetValue<string>(out var name) ? name : "", score, choices);
    }

    /// <summary>A reason from outside as one short line of printable text.</summary>
    private static string OneLine(string text)
    {
        var chars = text.Where(ch => !char.IsControl(ch)).Take(120).ToArray();
        return chars.Length == 0 ? "refused" : new string(chars);
    }
}
