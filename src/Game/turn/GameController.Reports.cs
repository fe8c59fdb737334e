using System.Globalization;
using Engine;
using Game.Library;
using Game.Rules;

namespace Game;

/// <summary>End of the game: the score, the reports, the achievements.</summary>
public sealed partial class GameController
{
    /// <summary>"{0:#,#}" with "0" for zero.</summary>
    public static string FormatScore(int value)
    {
        var s = value.ToString("#,#", CultureInfo.InvariantCulture);
        return s.Length == 0 ? "0" : s;
    }

    public void GameClearReport()
    {
        if (gameClearMessageText != null) gameClearMessageText.Content = "1年間お疲れ様でした！ランキング入りできたかな？";
        ReloadMoneyInfo();
        int total = PlayData.Company.FinishYear(cleared: true);
        string money = FormatScore(CommonLibrary.CalculateScoreMoney());
        string staff = FormatScore(CommonLibrary.CalculateScoreCaracter());
        string project = FormatScore(CommonLibrary.CalculateScoreProject());
        if (gameClearReport != null)
            gameClearReport.Content = "<B>お金</B>\n  " + money + " ポイント\n" + "<B>社員数</B>\n  " + staff + " ポイント\n" +
                "<B>案件の種類</B>\n  " + project + " ポイント\n\n" + "<B>スコア合計</B>\n  " + FormatScore(total) + "\n        ポイント";
        GameData.canContinue = false;
        if (GameData.highScore < total) GameData.highScore = total;
        RecordYearEnd();
        SendScore(total);
    }

    public void GameOverReport()
    {
        if (gameOverMessageText != null) gameOverMessageText.Content = "お金がなくなってしまいました・・・次回はがんばりましょう！";
        // The low record goes by the cash as last saved, before the end's own save.
        if (GameData.money < GameData.lowScore) GameData.lowScore = GameData.money;
        int value = PlayData.Company.FinishYear(cleared: false);
        string score = FormatScore(value);
        if (gameOverReport != null)
            gameOverReport.Content = "<B>お金</B>\n  " + score + " ポイント\n" + "\n\n" + "\n\n\n" + "<B>スコア合計</B>\n  " + score + "\n        ポイント";
        GameData.canContinue = false;
        RecordYearEnd();
        SendScore(value);
    }

    /// <summary>The year's last week as it ended (after the turn's event) goes into the history, and the year's end
    /// is saved (the game can no longer be continued) with its history and its record of choices.</summary>
    private void RecordYearEnd()
    {
        YearHistory.Record(PlayData.Company);
        Save("end");
    }

    /// <summary>Hands the score to the ranking client; the client swallows every failure.</summary>
    public void SendScore(int score)
    {
        // A daily year goes to its own verified ranking (or nowhere, when it is practice), never to the ordinary one.
        if (DailyWatch.Active) return; // someone else's year, already listed
        if (DailyGame.IsActive)
        {
            // The end screen says in one line what became of the year: practice, sent, verified or why not.
            DailyGame.LineChanged -= ShowDailyLine;
            DailyGame.LineChanged += ShowDailyLine;
            DailyGame.Finished(score);
            if (DailyGame.LastLine is { } line) ShowDailyLine(line);
        }
        else if (ScoreUploader != null)
        {
            ScoreUploader(score);
            // The ordinary rankings list the score once the server has replayed the year to it.
            YearProofs.Finished(score);
        }
    }

    private void ShowDailyLine(string line)
    {
        if (IsDestroyed) return;
        foreach (var text in new[] { gameClearMessageText, gameOverMessageText })
            if (text != null) text.Content = DailyGame.Title + "：" + line;
    }

    /// <summary>The ranking client's upload, plugged in where a ranking server is configured.</summary>
    public static Action<int>? ScoreUploader { get; set; }

    public void Updateachievement() => PlayData.Company.Updateachievement();
}
