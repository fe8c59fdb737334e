/*
 * Checks the weekly history behind the year chart: how weeks are numbered, when the history
 * reaches the disk, what a continued game makes of a missing or unreadable file, and how the chart
 * draws it. The playing tests go through the game itself, from a new game and its start button to
 * advanced turns, a restart and a continue, and then read the static YearHistory.Current. Because
 * that state is shared, the class joins a collection whose tests xUnit does not run in parallel
 * with one another.
 */
using Engine;

namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class YearHistoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own harness.
    /// </summary>
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    private string HistoryPath => Path.Combine(h.DataFolder, YearHistory.FileName);

    /// <summary>
    /// The cases fit 48 weeks a year, four to a month: March is the eleventh month after April, so
    /// its fourth week is 11 * 4 + 3 = 47.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 1, 0)]
    [InlineData(1, 4, 4, 3)]
    [InlineData(1, 12, 1, 32)]
    [InlineData(1, 3, 4, 47)]
    [InlineData(2, 4, 1, 48)]
    public void Weeks_are_counted_from_the_first_week_of_april(int year, int month, int week, int index) =>
        Assert.Equal(index, YearHistory.IndexOf(year, month, week));

    [Fact]
    public void The_history_is_written_with_the_save_and_a_continued_game_keeps_it_up_to_the_saved_week()
    {
        h.StartNewGame();
        h.Driver.Tap("InitialStartButton");
        FlowMachine.StrictMode = false; // the weeks are advanced straight, outside the machine's turn
        // The starting week has its own entry, so three advances leave four weeks, 0 to 3.
        for (int i = 0; i < 3; i++) h.Controller.AdvanceTurn();
        Assert.True(File.Exists(HistoryPath)); // autosave wrote it with the record
        Assert.Equal(new[] { 0, 1, 2, 3 }, YearHistory.Current!.Select(w => w.index));
        Assert.Equal(500, YearHistory.Current![0].money);
        Assert.Equal(3, YearHistory.Current![0].staff);
        // A week recorded but never saved is forgotten by a continued game.
        GameData.autoSave = false;
        // With autosave off, this fifth week stays in memory and the file still ends at index 3.
        h.Controller.AdvanceTurn();
        Assert.Equal(5, YearHistory.Current!.Count);

        h.Restart();
        h.ContinueGame();
        Assert.Equal(new[] { 0, 1, 2, 3 }, YearHistory.Current!.Select(w => w.index));
    }

    /// <summary>
    /// Null deletes the file; the others are cut-off JSON, a null list and JSON of the wrong type.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    [InlineData("{\"weeks\":null}")]
    [InlineData("\"text\"")]
    public void A_missing_or_broken_history_only_hides_the_chart(string? text)
    {
        h.StartNewGame();
        h.Driver.Tap("InitialStartButton");
        FlowMachine.StrictMode = false;
        h.Controller.AdvanceTurn();
        // Must come after the autosave, which would write the file again, and before the restart
        // that reads it.
        if (text == null) File.Delete(HistoryPath); else File.WriteAllText(HistoryPath, text);
        h.Restart();
        h.ContinueGame();
        var chart = SceneManager.Current!.FindComponents<YearChart>(includeInactive: true).First();
        chart.Fill(YearHistory.Current);
        Assert.Null(YearHistory.Current);
        // The chart's owner stays; hiding it means switching off its children.
        Assert.All(chart.Owner.Children, c => Assert.False(c.ActiveSelf));
        Assert.Equal("1年度4月2週", h.Driver.FindText("Date")); // the game itself goes on
    }

    [Fact]
    public void The_chart_draws_a_bar_per_week_red_below_zero()
    {
        h.StartNewGame();
        var chart = SceneManager.Current!.FindComponents<YearChart>(includeInactive: true).First();
        chart.Fill(new List<YearHistory.Week>
        {
            new() { index = 0, money = 500, staff = 3 },
            new() { index = 1, money = -200, staff = 3, projects = 1 },
            new() { index = 2, money = 800, staff = 4, projects = 2 },
        });
        var bars = chart.Marks.Where(m => m.Name.StartsWith("Bar", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, bars.Count);
        Assert.Equal(YearChart.Negative, bars[1].GetComponent<Image>()!.Color);
        Assert.Equal(YearChart.Positive, bars[2].GetComponent<Image>()!.Color);
        // The figures are the last week's values, not totals: projects added up over the weeks
        // would give 3.
        Assert.Equal("最終 800万円 ・ 社員 4人 ・ 完了案件 2件", chart.summary!.Content);
        // Told apart without the hues too: debt framed, projects diamonds beside round staff dots.
        Assert.True(bars[1].GetComponent<Image>()!.BorderWidth > 0 && bars[2].GetComponent<Image>()!.BorderWidth == 0);
        var staff = chart.Marks.First(m => m.Name.StartsWith("Staff", StringComparison.Ordinal));
        var projects = chart.Marks.First(m => m.Name.StartsWith("Projects", StringComparison.Ordinal));
        Assert.Equal((1f, 0f), (staff.GetComponent<Image>()!.Roundness, staff.Rotation));
        Assert.Equal((0f, 45f), (projects.GetComponent<Image>()!.Roundness, projects.Rotation));
    }
}
