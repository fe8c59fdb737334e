using System.Text.Json;
using Engine;

namespace Game;

/// <summary>Where the ranking server is and which game this is to it. Read from the content file
/// "Settings/Ranking.json", then overridden by the environment (SUGOROKU_RANKING_URL, SUGOROKU_GAME_CODE).
/// An empty address means the server that ships with the game, started on this machine when first needed;
/// "off" turns rankings off.</summary>
public sealed class RankingSettings
{
    public const string ResourcePath = "Settings/Ranking";
    public const string UrlVariable = "SUGOROKU_RANKING_URL";
    public const string GameCodeVariable = "SUGOROKU_GAME_CODE";
    public const string Off = "off";

    public string baseUrl = "";
    public string gameCode = "";

    public bool IsOff => baseUrl.Trim().Equals(Off, StringComparison.OrdinalIgnoreCase);
    public bool UsesBundledServer => string.IsNullOrWhiteSpace(baseUrl);

    /// <summary>The address with the one trailing "/" the request paths are joined to.</summary>
    public static string WithSlash(string url) => url.TrimEnd('/') + "/";

    public static RankingSettings Read()
    {
        RankingSettings result = new();
        var file = Path.Combine(Resources.Root, ResourcePath + ".json");
        if (File.Exists(file))
        {
            try
            {
                result = JsonSerializer.Deserialize<RankingSettings>(File.ReadAllText(file), Resources.JsonOptions) ?? new RankingSettings();
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Debug.LogError("ranking settings could not be read: " + ResourcePath);
                result = new RankingSettings();
            }
        }
        result.baseUrl ??= "";
        result.gameCode ??= "";
        var url = Environment.GetEnvironmentVariable(UrlVariable);
        if (!string.IsNullOrWhiteSpace(url)) result.baseUrl = url.Trim();
        var code = Environment.GetEnvironmentVariable(GameCodeVariable);
        if (!string.IsNullOrWhiteSpace(code)) result.gameCode = code.Trim();
        return result;
    }
}
