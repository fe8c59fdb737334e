using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>Renders the ranking screen: the eight tabs, the list, the player's place and score, the nickname.
/// Its server requests go through the screen's one lane, so they never overlap.</summary>
public sealed class RankingManager : Component
{
    public const string NoChange = "noChange";
    /// <summary>The tabs' order: tab i shows the ranking of Types[i].</summary>
    public static readonly string[] Types =
        { "normal", "normalDaily", "gameClear", "gameClearDaily", "lowest", "lowestDaily", "gameOver", "gameOverDaily" };
    public static readonly Color TabColor = new(0.5176471f, 0.5294118f, 0.88235295f, 1);
    public static readonly Color SelectedTabColor = new(1, 1, 0, 1);
    public const string PointsUnit = " ポイント\n";
    public const string CountUnit = " 回\n";
    public const string NoRank = "----位";

    public List<Button> menuButtons = new();
    public InputField? nickNameField;
    public Text? nickNameText;
    public Text? highScoreText;
    public Text? rankText;
    public Text? rankingText;
    /// <summary>Beside the place: why a score has none in the shown list.</summary>
    public Text? rankNoteText;
    public string type = "normal";
    public JsonArray? ranking;

    /// <summary>The screen's requests, one at a time.</summary>
    public RequestLane Requests { get; } = new();

    private enum ListStyle { Points, Count, LowestPoints }

    private static ListStyle StyleOf(string type) => type switch
    {
        "gameClear" or "gameClearDaily" or "gameOver" or "gameOverDaily" => ListStyle.Count,
        "lowest" or "lowestDaily" => ListStyle.LowestPoints,
        _ => ListStyle.Points,
    };

    /// <summary>"{0:#,#}": groups of three, a minus for negatives, nothing at all for 0.</summary>
    public static string Grouped(int value) => value.ToString("#,#", CultureInfo.InvariantCulture);

    /// <summary>Shows another ranking (or the same again for "noChange"): the list, then the nickname and the
    /// player's place. <paramref name="done"/> runs once the replies are shown.</summary>
    public void ReloadRanking(string newType, Action? done = null)
    {
        if (newType != NoChange) type = newType;
        ResetButtons();
        Highlight(); // at once, so the tap shows before the reply comes
        var shown = type;
        var userId = GameData.userId;
        Requests.Run("ranking",
            c => (c.RequestScoreRanking(shown), c.RequestUserRank(userId, shown)),
            replies =>
            {
                if (IsDestroyed) return;
                ranking = replies.Item1;
                switch (StyleOf(shown))
                {
                    case ListStyle.Count: ReloadCountRanking(); break;
                    case ListStyle.LowestPoints: ReloadMinusScoreRanking(); break;
                    default: ReloadNormalRanking(); break;
                }
                ReloadNickName();
                ReloadRank(replies.Item2);
                ResetButtons();
                Highlight();
                done?.Invoke();
            },
            ((JsonArray?)null, (JsonObject?)null));
    }

    public void ResetButtons()
    {
        foreach (var b in menuButtons) SetTabColor(b, TabColor);
    }

    private void Highlight()
    {
        // The day's view lights none of these tabs.
        if (Owner.Scene?.FindComponent<DailyRankingPanel>()?.IsOpen == true) return;
        int i = Array.IndexOf(Types, type);
        if (i >= 0 && i < menuButtons.Count) SetTabColor(menuButtons[i], SelectedTabColor);
    }

    private static void SetTabColor(Button tab, Color color)
    {
        var image = tab.Owner.Find("Image")?.GetComponent<Image>() ?? tab.GetComponent<Image>();
        if (image == null) return;
        image.Color = color;
        // Chosen also by shape: a thick dark frame, not the yellow alone.
        bool chosen = color == SelectedTabColor;
        image.BorderColor = chosen ? Palette.Navy : Palette.Navy.WithAlpha(0.35f);
        image.BorderWidth = chosen ? 6 : 2;
    }

    public void ReloadNormalRanking() => SetList(RenderList(ranking, PointsUnit, StopRule(type)));
    public void ReloadCountRanking() => SetList(RenderList(ranking, CountUnit, StopRule(type)));
    public void ReloadMinusScoreRanking() => SetList(RenderList(ranking, PointsUnit, StopRule(type)));

    /// <summary>Scores the type's list does not show: below 0, or above 0 for the lowest scores.</summary>
    public static Func<int, bool> StopRule(string type) => StyleOf(type) == ListStyle.LowestPoints ? score => score > 0 : score => score < 0;

    public const string NegativeNotListed = "0より下のスコアはこの一覧に載りません";
    public const string PositiveNotListed = "0より上のスコアはこの一覧に載りません";

    private void SetList(string text)
    {
        if (rankingText != null) rankingText.Content = text;
    }

    /// <summary>The list as one text: nine "？？？" places while there is no list; otherwise one entry per place up to
    /// the first whose score the style does not show (negative points or counts, positive lowest scores).</summary>
    public static string RenderList(JsonArray? list, string unit, Func<int, bool> stopAt)
    {
        var sb = new StringBuilder();
        if (list == null)
        {
            for (int n = 1; n <= 9; n++) sb.Append(n).Append("位 ？？？\n       0").Append(unit);
            return sb.ToString();
        }
        int place = 0;
        foreach (var entry in list)
        {
            place++;
            var name = entry?["nick_name"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
            int score = ServerCommunication.ReadInt(entry?["score"]) ?? 0;
            if (stopAt(score)) break;
            sb.Append(place).Append("位 ").Append(name).Append("\n       ").Append(Grouped(score)).Append(unit);
        }
        return sb.ToString();
    }

    public void ReloadNickName()
    {
        if (nickNameText != null) nickNameText.Content = GameData.nickName;
        if (nickNameField == null) return;
        // The record's default name is what the field stands for until one is chosen, not a value to type onto.
        nickNameField.Placeholder = SaveData.DefaultNickName;
        nickNameField.Text = GameData.nickName == SaveData.DefaultNickName ? "" : GameData.nickName;
    }

    /// <summary>The player's place and score from a user-rank reply (none: no place). The best score of the
    /// all-time ranking is always the one kept on this machine.</summary>
    public void ReloadRank(JsonObject? reply)
    {
        int? rank = ServerCommunication.ReadInt(reply?["rank"]);
        // The place belongs to the list: a score the list leaves out (a game lost below 0) has no place in it.
        int? score = ServerCommunication.ReadInt(reply?["score"]);
        bool left = rank != null && score is int s && StopRule(type)(s);
        if (rankText != null) rankText.Content = reply == null || rank == null || left ? NoRank : rank.Value + "位";
        if (rankNoteText != null) rankNoteText.Content = !left ? "" : StyleOf(type) == ListStyle.LowestPoints ? PositiveNotListed : NegativeNotListed;
        if (highScoreText == null) return;
        if (type == "normal") highScoreText.Content = Grouped(GameData.highScore);
        else highScoreText.Content = reply == null ? "" : Grouped(ServerCommunication.ReadInt(reply["score"]) ?? 0);
    }

    /// <summary>The nickname, then the player's place, asked again.</summary>
    public void ReloadOtherData()
    {
        ReloadNickName();
        ReloadRank();
    }

    /// <summary>Asks the server for the player's place in the shown ranking.</summary>
    public void ReloadRank()
    {
        var shown = type;
        var userId = GameData.userId;
        Requests.Run("rank", c => c.RequestUserRank(userId, shown), reply => { if (!IsDestroyed && type == shown) ReloadRank(reply); }, null);
    }
}
