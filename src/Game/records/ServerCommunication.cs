using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>The ranking server's client: one HTTP request per operation, the reply's "result" read with a JSON
/// reader. Every failure (no network, an error status, a body that is not JSON, a missing member) gives the
/// operation's empty result, quietly.
///
/// The requests themselves (RequestUserId, SendScore, ...) touch nothing but the network, so they can run on a
/// worker thread; the operations named like the game's callers (CreateUserID, UploadScore, ...) also write the
/// save record and belong on the main thread. <see cref="RankingRequests"/> runs the first kind off the main
/// thread and hands the results to the second kind's Apply helpers.</summary>
public sealed partial class ServerCommunication
{
    public const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>The eight ranking type names and the query each one sends.</summary>
    public static readonly IReadOnlyDictionary<string, string> TypeQueries = new Dictionary<string, string>
    {
        ["normal"] = "?type=normal",
        ["normalDaily"] = "?type=normal-daily",
        ["gameClear"] = "?type=game-clear",
        ["gameClearDaily"] = "?type=game-clear-daily",
        ["lowest"] = "?type=lowest",
        ["lowestDaily"] = "?type=lowest-daily",
        ["gameOver"] = "?type=game-over",
        ["gameOverDaily"] = "?type=game-over-daily",
    };

    /// <summary>A user id longer than this, or with characters outside printable ASCII, is not taken from a reply.</summary>
    private const int maxUserIdLength = 128;

    public string baseUrl;
    public string gameCode;
    /// <summary>The "result" member of the last reply this object received.</summary>
    public JsonNode? result;
    private readonly IHttpClient http;

    public ServerCommunication(string baseUrl, string gameCode, IHttpClient? http = null)
    {
        this.baseUrl = RankingSettings.WithSlash(baseUrl);
        this.gameCode = gameCode;
        this.http = http ?? HttpService.Client;
    }

    // ---- Operations of the game's callers (main thread: they read or write the save record) ----

    public void CreateUserID()
    {
        var id = RequestUserId();
        if (id != null) ApplyUserId(id);
    }

    public void UploadScore(int score)
    {
        if (SendScore(GameData.userId, score)) ApplyUploaded(score);
    }

    public void UpdateNickName(string nickName) => SendNickName(GameData.userId, nickName);

    public JsonObject? GetUserRank(string type) => RequestUserRank(GameData.userId, type);

    public int GetDailyHighScore() => RequestDailyHighScore(GameData.userId);

    public JsonArray? GetScoreRanking(string type) => RequestScoreRanking(type);

    /// <summary>Stores a user id the server issued and saves the record.</summary>
    public static void ApplyUserId(string userId)
    {
        GameData.userId = userId;
        GameData.Save();
    }

    /// <summary>After a good upload: when it was the best score, that best score counts as uploaded.</summary>
    public static void ApplyUploaded(int score)
    {
        if (score != GameData.highScore) return;
        GameData.uploadedHighScore = score;
        GameData.Save();
    }

    // ---- The requests (any thread) ----

    public string? RequestUserId()
    {
        var id = Get("api/user_id/" + gameCode)?["user_id"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        return IsUsableUserId(id) ? id : null;
    }

    /// <summary>Sends a finished game's score; true on a good reply.</summary>
    public bool SendScore(string userId, int score)
    {
        if (string.IsNullOrEmpty(userId)) return false;
        return Send(true, "api/save/", FormBody(("user_id", userId), ("score", score.ToString(CultureInfo.InvariantCulture)))) != null;
    }

    public bool SendNickName(string userId, string nickName)
    {
        if (string.IsNullOrEmpty(userId)) return false;
        return Send(true, "api/user_name/", FormBody(("user_id", userId), ("nick_name", nickName ?? ""))) != null;
    }

    /// <summary>The reply's "result" when it holds a place ("rank" present and not null), otherwise none.</summary>
    public JsonObject? RequestUserRank(string userId, string type)
    {
        if (string.IsNullOrEmpty(userId) || !TypeQueries.TryGetValue(type, out var query)) return null;
        var r = Get("api/user_rank/" + Uri.EscapeDataString(userId) + query) as JsonObject;
        return r != null && r["rank"] != null ? r : null;
    }

    public int RequestDailyHighScore(string userId)
    {
        if (string.IsNullOrEmpty(userId)) return 0;
        return ReadInt(Get("api/user_rank/" + Uri.EscapeDataString(userId) + TypeQueries["normalDaily"])?["score"]) ?? 0;
    }

    /// <summary>The list of places 1 to 10; an empty list stays an empty list.</summary>
    public JsonArray? RequestScoreRanking(string type)
    {
        if (!TypeQueries.TryGetValue(type, out var query)) return null;
        return Get("api/ranking/" + string.Join("/", gameCode, "0", "9", "desc") + query) as JsonArray;
    }

    // ---- Transport ----

    public JsonNode? Get(string path) => Send(false, path, null)?["result"];

    public JsonNode? Post(string path, string dataStream) => Send(true, path, dataStream)?["result"];

    /// <summary>A GET whose whole parsed reply is returned.</summary>
    public JsonNode? GetOtherResponse(string path) => Send(false, path, null);

    /// <summary>One request; the parsed reply when it came with a success status and a JSON object, else none.</summary>
    private JsonObject? Send(bool post, string path, string? body)
    {
        if (Exchange(post, path, body) is not { Status: >= 200 and < 300, IsJson: true } reply) return null;
        result = reply.Json?["result"];
        return reply.Json;
    }

    /// <summary>One request whose status is kept, so a refusal's reason can be read; none when nothing came back.
    /// IsJson tells a body that is no JSON at all from one that is JSON but no object.</summary>
    private (int Status, JsonObject? Json, bool IsJson)? Exchange(bool post, string path, string? body)
    {
        try
        {
            var url = JoinPath(baseUrl, path);
            var reply = post ? http.Post(url, body ?? "", FormContentType) : http.Get(url);
            if (reply == null) return null;
            try { return (reply.Status, JsonNode.Parse(reply.Body) as JsonObject, true); }
            catch (JsonException) { return (reply.Status, null, false); }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Exactly one "/" between the address and the path.</summary>
    public static string JoinPath(string baseUrl, string path) => baseUrl.TrimEnd('/') + "/" + path.TrimStart('/');

    /// <summary>A form body: every value percent-encoded as UTF-8, so "&amp;" and "=" in a nickname stay part of it.</summary>
    public static string FormBody(params (string Key, string Value)[] fields) =>
        string.Join("&", fields.Select(f => f.Key + "=" + Uri.EscapeDataString(f.Value)));

    /// <summary>A number read as single precision and truncated toward zero; none when it is no number.</summary>
    public static int? ReadInt(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<float>(out var f)) return null;
        if (float.IsNaN(f)) return null;
        return (int)Math.Clamp((double)MathF.Truncate(f), int.MinValue, int.MaxValue);
    }

    private static bool IsUsableUserId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= maxUserIdLength && id.All(c => c > ' ' && c < 0x7F);
}
