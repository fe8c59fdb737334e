using Engine;
using Game.Tests.Bot;

namespace Game.Tests;

/// <summary>What the turn tells the player over a whole year: each monthly report accounts for every change of the
/// cash since the last one, line by line, for the month it names; a week's summary names the projects it
/// completed.</summary>
[Collection(GameStateCollection.Name)]
public sealed class WeekNewsTests : IDisposable
{
    private readonly GameHarness h = new(seed: 11);
    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void Every_report_accounts_for_the_months_cash_and_every_summary_names_its_projects(int seed)
    {
        int? counted = null;
        FlowMachine? watched = null;
        var reports = new List<string>();
        var summaries = new List<string>();
        var bot = new GameBot(h, new RandomPolicy(), seed)
        {
            AfterAction = (_, _) =>
            {
                if (SceneManager.Current?.BuildIndex != GameApp.GameScene) return;
                var machine = h.Machine;
                if (machine != watched && machine.CurrentState is not ("" or SceneBuilders.SInit))
                {
                    // A new game: the first report counts from its starting cash, each later one from the close of
                    // the one before.
                    watched = machine;
                    counted = PlayData.money;
                    machine.Transitioned += (from, _, _) => { if (from == SceneBuilders.SMonthlyReport) counted = PlayData.money; };
                }
                var state = machine.CurrentState;
                if (state == SceneBuilders.SMonthlyReport && counted is int start)
                {
                    var lines = h.Driver.FindText("CashLines");
                    var title = h.Driver.FindText("ReportScreen/Card/Header/Title");
                    if (reports.Contains(title + lines)) return;
                    reports.Add(title + lines);
                    Assert.Equal(ReportManager.TitleText(h.Month), title);
                    Assert.DoesNotContain(MonthCash.Other, lines);
                    Assert.Equal(MonthCash.Signed(PlayData.money - start), lines.Split('\n')[^1].Split('　')[^1]);
                }
                if (state is SceneBuilders.SSummary or SceneBuilders.SSummaryBeforeReport)
                {
                    var text = h.Controller.advanceTurnMessage!.Content;
                    if (!summaries.Contains(text)) summaries.Add(text);
                }
            },
        };
        bot.PlayGame();
        Assert.NotEmpty(reports);
        Assert.Contains(reports, r => r.Contains("給料"));
        Assert.All(summaries.Where(s => s.Contains("完了したプロジェクトがあるため")), s => Assert.Contains("（完了：", s));
    }

    [Fact]
    public void A_report_names_the_month_it_covers()
    {
        Assert.Equal("月次レポート　4月", ReportManager.TitleText(5));
        Assert.Equal("月次レポート　12月", ReportManager.TitleText(1));
    }
}
