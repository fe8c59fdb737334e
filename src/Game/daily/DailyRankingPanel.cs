using System.Numerics;
using System.Text;
using Engine;

namespace Game;

/// <summary>The ranking screen's 今日の一年 view: the day's verified years (places 1 to 10), the player's own place,
/// and once the player has a verified year that day, how the day's scores spread with the player's place marked
/// ("上位 12%"). From here the day's best year can be watched.</summary>
public sealed class DailyRankingPanel : Component
{
    public const string NoYears = "まだ認定された一年はありません";
    public const string ChartAfterGame = "今日の一年を終えると、みんなのスコアの散らばりが出ます";

    public RankingManager? manager;
    public SceneObject? panel;
    public Text? headingText;
    public Text? ownText;
    public Text? listText;
    public Text? chartText;
    /// <summary>The chart's two ends: the day's lowest and highest verified score.</summary>
    public Text? lowText;
    public Text? highText;
    public SceneObject? chart;
    public List<Image> bars = new();
    public Button? watchButton;
    public Text? watchSpeedText;
    /// <summary>The playback speeds offered for watching, in the order the speed button cycles through them.</summary>
    public static readonly float[] Speeds = [1, 2, 4, 8];
    private int speed;

    public DailyBoard? board;
    public (int Rank, int Score)? own;
    public DailyBest? best;
    /// <summary>The day shown: today in Japan when the panel opens.</summary>
    public int day;
    /// <summary>The day whose best year can be watched: the last one whose uploads have closed (a day's years are
    /// public only from one in the morning after it, so nobody can send a copy as their own).</summary>
    public int watchDay;
    public Text? watchText;
    public Text? watchNoteText;
    /// <summary>Shows the last public day's list instead of today's; its rows can then be watched one by one.</summary>
    public bool showingPublicDay;
    public Text? dayToggleText;
    /// <summary>One invisible button over each line of the list: a public year is watched from its row.</summary>
    public List<Button> rowButtons = new();
    public const string RowHint = "行をタップすると、その一年を見られます";

    /// <summary>What the watch button offers, and why today's best is not among it.</summary>
    public static string WatchLabel(int today, int watchDay) => WatchDayName(today, watchDay) + "のいちばんの一年を見る";

    private static string WatchDayName(int today, int watchDay) =>
        watchDay == Game.Rules.Simulation.DailyYear.PreviousDay(today) ? "昨日" : Game.Rules.Simulation.DailyYear.Label(watchDay);

    /// <summary>Between today's list and the last public day's.</summary>
    public void ToggleDay()
    {
        showingPublicDay = !showingPublicDay;
        Reload();
    }

    /// <summary>Plays the year on a row of the public day's list.</summary>
    public void WatchRow(int row)
    {
        if (manager == null || board == null || row >= board.Top.Count || day > watchDay) return;
        int shown = day, place = row + 1;
        manager.Requests.Run("daily-year", c => c.RequestDailyYear(shown, place), year =>
        {
            if (IsDestroyed || year == null || !DailyWatch.Begin(year, WatchSpeed)) return;
            FadeManager.FadeOut(GameApp.GameScene);
        }, (DailyBest?)null);
    }

    public const string WatchNote = "見られるのは締め切った日の一年です（翌日の1時から）";

    /// <summary>The latest day whose years are public at <paramref name="now"/>.</summary>
    public static int LatestPublicDay(DateTimeOffset now)
    {
        int d = Game.Rules.Simulation.DailyYear.PreviousDay(Game.Rules.Simulation.DailyYear.JapanDay(now));
        return now >= Game.Rules.Simulation.DailyYear.UploadsClose(d) ? d : Game.Rules.Simulation.DailyYear.PreviousDay(d);
    }

    public bool IsOpen => panel != null && panel.ActiveSelf;

    public void Open()
    {
        // No tab of the other rankings stays lit while the day's view is open.
        manager?.ResetButtons();
        panel?.SetActive(true);
        Reload();
    }

    public void Close() => panel?.SetActive(false);

    public float WatchSpeed => Speeds[speed];

    public void NextSpeed()
    {
        speed = (speed + 1) % Speeds.Length;
        ShowSpeed();
    }

    private void ShowSpeed()
    {
        if (watchSpeedText != null) watchSpeedText.Content = "×" + WatchSpeed;
    }

    /// <summary>Asks for the day's list with its spread, the player's place and the best year's choices.</summary>
    public void Reload()
    {
        watchDay = LatestPublicDay(DailyGame.Now());
        day = showingPublicDay ? watchDay : DailyGame.Today;
        if (dayToggleText != null) dayToggleText.Content = showingPublicDay ? "今日の一覧" : WatchDayName(DailyGame.Today, watchDay) + "の一覧";
        if (headingText != null) headingText.Content = DailyYear(day) + "（読み込み中）";
        if (watchText != null) watchText.Content = WatchLabel(DailyGame.Today, watchDay);
        if (watchNoteText != null) watchNoteText.Content = showingPublicDay ? RowHint : WatchNote;
        ShowSpeed();
        if (manager == null) return;
        var userId = GameData.userId;
        int shown = day, watched = watchDay;
        manager.Requests.Run("daily",
            c => (c.RequestDailyBoard(shown), c.RequestDailyRank(userId, shown), c.RequestDailyBest(watched)),
            replies =>
            {
                if (IsDestroyed) return;
                (board, own, best) = replies;
                Render();
            },
            ((DailyBoard?)null, ((int, int)?)null, (DailyBest?)null));
    }

    private static string DailyYear(int day) => Game.Rules.Simulation.DailyYear.Label(day) + "の一年";

    public void Render()
    {
        if (headingText != null)
            headingText.Content = DailyYear(day) + (board == null ? "（つながりません）" : "　認定 " + board.Count + " 件");
        if (listText != null) listText.Content = RenderTop(board);
        for (int i = 0; i < rowButtons.Count; i++)
            rowButtons[i].Owner.SetActive(showingPublicDay && day <= watchDay && board != null && i < board.Top.Count);
        if (ownText != null)
            ownText.Content = own is { } o ? "あなた　" + o.Rank + "位　" + GameController.FormatScore(o.Score) + " ポイント" : "あなた　" + RankingManager.NoRank;
        bool chartShown = board != null && own != null && board.Count > 0;
        chart?.SetActive(chartShown);
        if (chartText != null) chartText.Content = chartShown ? TopPercentText(own!.Value.Rank, board!.Count) : showingPublicDay ? "" : ChartAfterGame;
        if (chartShown)
        {
            DrawBars(board!, own!.Value.Score);
            // An end that gathers scores beyond the bars' range says so.
            if (lowText != null) lowText.Content = GameController.FormatScore(board!.From) + (board.From > board.Lowest ? " 以下" : "");
            if (highText != null) highText.Content = GameController.FormatScore(board!.To) + (board.To < board.Highest ? " 以上" : "");
        }
        if (watchButton != null) watchButton.Interactable = best != null;
    }

    /// <summary>Places 1 to 10, one line each.</summary>
    public static string RenderTop(DailyBoard? board)
    {
        if (board == null) return "";
        if (board.Top.Count == 0) return NoYears;
        var sb = new StringBuilder();
        foreach (var (rank, name, score) in board.Top)
            sb.Append(rank).Append("位 ").Append(name).Append("　").Append(GameController.FormatScore(score)).Append(" ポイント\n");
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>"上位 12%": the share of the day's verified years at or above the player's place, rounded up, so the
    /// best of many is never "上位 0%". The best is told as the best: "上位 100%" for the only one reads as last.</summary>
    public static string TopPercentText(int rank, long count)
    {
        if (count <= 0 || rank <= 0) return "";
        if (rank == 1) return count == 1 ? "1位（認定はまだあなただけ）" : "1位（" + count + " 件中）";
        long percent = Math.Clamp((rank * 100L + count - 1) / count, 1, 100);
        return "上位 " + percent + "%";
    }

    /// <summary>Which of the spread's ranges a score falls in (the same split the server made).</summary>
    public static int BucketOf(DailyBoard board, int score)
    {
        int n = board.Buckets.Length;
        if (n == 0) return -1;
        long span = (long)board.To - board.From + 1;
        long b = ((long)score - board.From) * n / span;
        return (int)Math.Clamp(b, 0, n - 1);
    }

    private void DrawBars(DailyBoard board, int score)
    {
        long most = Math.Max(1, board.Buckets.DefaultIfEmpty(0).Max());
        int mine = BucketOf(board, score);
        for (int i = 0; i < bars.Count; i++)
        {
            long count = i < board.Buckets.Length ? board.Buckets[i] : 0;
            var rect = bars[i].Owner.GetComponent<RectTransform>();
            if (rect != null) rect.SizeDelta = new Vector2(rect.SizeDelta.X, count == 0 ? 2 : 6 + 150f * count / most);
            bars[i].Color = i == mine ? Palette.Danger : Palette.Primary.WithAlpha(0.75f);
        }
    }

    /// <summary>Plays the day's best year through the game's own scenes.</summary>
    public void Watch()
    {
        if (best == null) return;
        if (!DailyWatch.Begin(best, WatchSpeed)) return;
        FadeManager.FadeOut(GameApp.GameScene);
    }
}

public static partial class SceneBuilders
{
    /// <summary>The 今日の一年 view over the ranking screen's player card and list; closed until its tab is tapped.</summary>
    private static DailyRankingPanel BuildDailyRankingPanel(SceneObject canvas, SceneObject controllerObject, RankingManager manager)
    {
        var daily = controllerObject.AddComponent<DailyRankingPanel>();
        daily.manager = manager;
        var panel = Ui.Card(canvas, "DailyPanel", Ui.Top, Ui.Top, new Vector2(0, -306), new Vector2(688, 958)).Owner;
        daily.panel = panel;
        daily.headingText = Ui.Label(panel, "DailyHeading", "", 32, Palette.Navy, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -14), new Vector2(640, 48), bold: true);
        daily.ownText = Ui.Label(panel, "DailyOwnText", "", 30, Palette.Danger, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -66), new Vector2(640, 46), bold: true);
        daily.listText = Ui.Label(panel, "DailyListText", "", 26, Palette.Ink, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -122), new Vector2(640, 400));
        daily.listText.LineSpacing = 1.15f;
        daily.listText.Markup = false; // nicknames as written
        for (int i = 0; i < 10; i++)
        {
            int row = i;
            // Over the list's lines (26 px type, 1.15 line spacing).
            var hit = Ui.Node(panel, "DailyRow" + i, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -122 - i * 29.9f), new Vector2(640, 29.9f));
            hit.AddComponent(new Image { Color = Palette.HitOnly });
            daily.rowButtons.Add(hit.AddComponent(new Button { OnClick = () => daily.WatchRow(row) }));
            hit.SetActive(false);
        }
        var toggle = Ui.Button(panel, "DailyDayToggle", "昨日の一覧", Palette.Primary, Ui.BottomLeft, Ui.BottomLeft, new Vector2(164, 24), new Vector2(160, 88), daily.ToggleDay, 24);
        daily.dayToggleText = toggle.Owner.Find("Text")?.GetComponent<Text>();
        daily.ownText.Markup = false;

        var chart = Ui.Node(panel, "DailyChart", Ui.Top, Ui.Top, new Vector2(0, -536), new Vector2(620, 170));
        Ui.Panel(chart, "Axis", Ui.Bottom, Ui.Bottom, Vector2.Zero, new Vector2(620, 3), Palette.Muted, 0);
        const int buckets = 20;
        float w = 620f / buckets;
        for (int i = 0; i < buckets; i++)
        {
            var bar = Ui.Panel(chart, "Bar" + i, Ui.BottomLeft, Ui.BottomLeft, new Vector2(i * w + 2, 3), new Vector2(w - 4, 2), Palette.Primary, 0.15f);
            daily.bars.Add(bar);
        }
        daily.lowText = Ui.Label(chart, "Low", "", 18, Palette.Muted, TextAnchor.MiddleLeft, Ui.BottomLeft, Ui.TopLeft, new Vector2(0, -4), new Vector2(200, 26));
        daily.highText = Ui.Label(chart, "High", "", 18, Palette.Muted, TextAnchor.MiddleRight, Ui.BottomRight, Ui.TopRight, new Vector2(0, -4), new Vector2(200, 26));
        daily.chart = chart;
        daily.chartText = Ui.Label(panel, "DailyChartText", "", 30, Palette.Danger, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -744), new Vector2(640, 60), bold: true);

        var speedButton = Ui.Button(panel, "WatchSpeedButton", "", Palette.Muted, Ui.BottomLeft, Ui.BottomLeft, new Vector2(24, 24), new Vector2(130, 88), daily.NextSpeed, 30);
        daily.watchSpeedText = speedButton.Owner.Find("Text")?.GetComponent<Text>();
        if (daily.watchSpeedText == null) daily.watchSpeedText = Ui.FillLabel(speedButton.Owner, "Text", "", 30, Palette.White, TextAnchor.MiddleCenter, 4, bold: true);
        daily.watchButton = Ui.Button(panel, "WatchButton", "昨日のいちばんの一年を見る", DailyColor, Ui.BottomRight, Ui.BottomRight, new Vector2(-24, 24), new Vector2(330, 88), daily.Watch, 23);
        daily.watchText = daily.watchButton.Owner.Find("Text")?.GetComponent<Text>();
        daily.watchNoteText = Ui.Label(panel, "WatchNote", DailyRankingPanel.WatchNote, 18, Palette.Muted, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Bottom,
            new Vector2(0, 116), new Vector2(640, 24));
        panel.SetActive(false);
        return daily;
    }
}
