using Engine;

namespace Game.Tests;

/// <summary>The turn spine through the real game scene and its machine, driven by taps.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SpineTests : IDisposable
{
    private readonly GameHarness h = new(seed: 7);
    public void Dispose() => h.Dispose();

    /// <summary>Buttons that move the turn on without doing anything: pass panels, the tap area, leaving screens.</summary>
    private static readonly string[] goOnButtons =
        ["TapArea", "InitialStartButton", "LeaveTownButton", "LeaveEmployButton", "ReportCloseButton", "GoalCloseButton"];

    /// <summary>Taps whatever the screen asks for until the condition holds.</summary>
    private void PlayUntil(Func<bool> done, int maxFrames = 60000)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            // While the reel settles or the piece walks there is nothing to press.
            if (h.State is SceneBuilders.SSlotStop or SceneBuilders.SSlotResult or SceneBuilders.SRouteWalk) { h.Driver.Tick(); continue; }
            var button = goOnButtons.FirstOrDefault(h.Driver.CanTap);
            if (button != null) h.Driver.Tap(button);
            else if (h.Driver.CanTap("StopButton")) h.Driver.Tap("StopButton");
            else if (ForwardCursol() is string cursol) h.Driver.Tap(cursol);
            else if (h.Driver.CanTap("ArriveButton")) h.Driver.Tap("ArriveButton");
            else h.Driver.Tick();
        }
        Assert.True(done(), $"stuck in {h.State}");
    }

    /// <summary>While squares are left, a cursor that steps on rather than back; null when there is none.</summary>
    private string? ForwardCursol()
    {
        if (h.Machine.Variables.GetInt("progressCount") <= 0) return null;
        int undo = h.Controller.UndoDirection;
        for (int i = 0; i < 4; i++)
            if (i + 1 != undo && h.Driver.CanTap("Cursol" + i)) return "Cursol" + i;
        return null;
    }

    private List<(string Date, string Summary)> RecordSummaries()
    {
        var list = new List<(string, string)>();
        h.Machine.Transitioned += (from, to, ev) =>
        {
            if (to is SceneBuilders.SSummary or SceneBuilders.SSummaryBeforeReport)
                list.Add((GameController.DateText(h.Year, h.Month, h.Week), h.Controller.advanceTurnMessage!.Content));
        };
        return list;
    }

    [Fact]
    public void A_new_game_starts_in_the_first_week_of_april_with_three_employees()
    {
        h.StartNewGame();
        Assert.Equal("1年度4月1週", h.Driver.Find("Date").GetComponent<Text>()!.Content);
        Assert.Equal("500万円", h.Driver.Find("Money").GetComponent<Text>()!.Content);
        Assert.Equal(3, PlayData.characterList.Count);
        Assert.NotEqual(0, GameData.goalProjectId);
        Assert.Equal(SceneBuilders.SInitialCharacter, h.State);
    }

    [Fact]
    public void A_new_game_shows_the_first_quarters_goal_before_the_first_spin()
    {
        h.StartNewGame();
        h.Driver.Tap("InitialStartButton");
        Assert.Equal(SceneBuilders.SQuarterReportAtStart, h.State);
        var goal = Game.MasterData.ProjectMaster.Load().GetProjectById(GameData.goalProjectId)!;
        var town = Game.MasterData.TownMaster.Load().GetTown(goal.townId)!;
        Assert.Equal(GoalProjectManager.QuarterMessage(town.displayName, goal.displayName), h.Driver.FindText("GoalMessage"));
        Assert.Contains("ボーナス1000万円", h.Driver.FindText("GoalBonus"));
        h.Driver.Tap("GoalCloseButton");
        h.Driver.RunUntil(() => h.State == SceneBuilders.SSlot, 10, "the slot");
        Assert.False(h.Driver.Scene.FindAny("GoalScreen")!.ActiveSelf);
    }

    [Fact]
    public void A_rich_company_plays_48_weeks_and_clears_the_year()
    {
        h.StartNewGame();
        PlayData.money = 1_000_000;
        var summaries = RecordSummaries();
        PlayUntil(() => h.State == SceneBuilders.SGameClear);

        Assert.Equal((2, 4, 1), (h.Year, h.Month, h.Week));
        Assert.Equal(48, summaries.Count);
        Assert.Equal(("1年度4月2週", "今週完了したプロジェクトはありません。"), summaries[0]);
        Assert.Equal(("1年度5月1週", "今週完了したプロジェクトはありません。社員に給料を支払いました。"), summaries[3]);
        // A quarter's end says what became of its goal: nobody worked on it, so it was missed.
        Assert.Equal("1年度1月1週", summaries[35].Date);
        Assert.StartsWith("今週完了したプロジェクトはありません。社員に給料を支払いました。\n前の四半期の目標（", summaries[35].Summary);
        Assert.EndsWith("は未達成でした。ボーナス1000万円はもらえません。", summaries[35].Summary);
        Assert.Equal("2年度4月1週", summaries[47].Date);
        Assert.Equal(12, summaries.Count(s => s.Summary.Contains("社員に給料を支払いました。")));
        Assert.Equal(4, summaries.Count(s => s.Summary.Contains("は未達成でした")));
        Assert.Equal(12, h.Machine.EventLog.Count(e => e == "DISPLAY_MONTHLY_REPORT"));
        // The goal screen comes at the start and after the reports of months 7, 10 and 1; the year's end has none.
        Assert.Equal(3, h.Machine.EventLog.Count(e => e == "GO_QUARTER_REPORT"));
        Assert.Equal(1, h.Machine.EventLog.Count(e => e == "GAME_CLEAR"));
        Assert.DoesNotContain("GAME_OVER", h.Machine.EventLog);
        Assert.False(GameData.canContinue);
        Assert.True(GameData.achievement["Clear"]);
        var sounds = h.Driver.Scene.FindComponent<GameSounds>()!.Played;
        Assert.Contains("Step", sounds);
        Assert.Equal(12, sounds.Count(x => x == "Salary"));
        Assert.Equal("Clear", sounds[^1]);
    }

    [Fact]
    public void Running_out_of_money_is_rescued_once_and_then_ends_the_game()
    {
        h.StartNewGame();
        for (int i = 0; i < 10; i++) PlayData.characterList.Add(PlayData.NewCharacter("Programmer", 5));
        PlayUntil(() => h.State == SceneBuilders.SRevival);
        Assert.Equal(1000, PlayData.money);
        Assert.False(GameData.canRevival);
        // The rescue says what it gave: from the debt to the rescue's cash.
        Assert.StartsWith("お金がなくなったため一度だけ隠し資産を使いました！\n所持金 -", h.Controller.revivalMessageText!.Content);
        Assert.Contains(" → 1000万円（+", h.Controller.revivalMessageText.Content);
        var rescuedAt = (h.Year, h.Month, h.Week);

        PlayUntil(() => h.State == SceneBuilders.SGameOver);
        Assert.True(PlayData.money < 0);
        Assert.Equal(1, h.Machine.EventLog.Count(e => e == "REVIVAL"));
        Assert.Equal(1, h.Machine.EventLog.Count(e => e == "GAME_OVER"));
        Assert.True((h.Month, h.Week) != (rescuedAt.Month, rescuedAt.Week));
        Assert.Equal("お金がなくなってしまいました・・・次回はがんばりましょう！", h.Controller.gameOverMessageText!.Content);
        Assert.True(GameData.achievement["GameOver"]);
        Assert.False(GameData.canContinue);
    }

    [Fact]
    public void Negative_money_at_the_end_of_the_year_clears_without_a_rescue()
    {
        h.StartNewGame();
        PlayData.money = 1_000_000;
        PlayUntil(() => h.Year == 2 && h.State == SceneBuilders.SSummaryBeforeReport);
        PlayData.money = -1;
        PlayUntil(() => h.State is SceneBuilders.SGameClear or SceneBuilders.SGameOver or SceneBuilders.SRevival);
        Assert.Equal(SceneBuilders.SGameClear, h.State);
        Assert.True(GameData.canRevival);
        // One event for the outcome: the machine is never left to choose among several.
        Assert.Equal("GAME_CLEAR", h.Machine.EventLog.Last());
        Assert.DoesNotContain("GAME_OVER", h.Machine.EventLog);
    }

    [Fact]
    public void Leaving_mid_week_and_continuing_after_a_restart_finds_the_game_where_it_was()
    {
        h.StartNewGame();
        PlayData.money = 100_000;
        PlayUntil(() => h.Week == 3 && h.Driver.CanTap("StopButton"));
        // Make the state worth checking: a level-up, a hire, a half-finished project.
        PlayData.characterList[1].job.LevelUp(2);
        PlayData.characterList.Add(PlayData.NewCharacter("Designer", 2));
        var town = Resources.Load<Game.MasterData.TownMaster>("MasterData/TownMaster")!.GetTown(1)!;
        var project = Resources.Load<Game.MasterData.ProjectMaster>("MasterData/ProjectMaster")!.GetProjectById(36)!;
        AsignManager.Asign(PlayData.characterList[0], town, project, 3);
        h.Driver.Tap("StopButton");
        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 600, "the route after the slot");
        Assert.Equal("セーブしました", h.Driver.FindText("SaveToast/Text"));

        var before = Snapshot();
        h.Restart(); // a new process: everything is read back from the file
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("ContinueButton");
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.GameScene && h.State == SceneBuilders.SRouteSelect, 120, "the route");

        Assert.Equal(before, Snapshot());
        Assert.False(AsignManager.CanAsign(project));
        Assert.False(AsignManager.CanAsignByCharacterId(PlayData.characterList[0].id));
        Assert.NotSame(PlayData.characterList[0], AsignManager.GetAsignByCharacterId(PlayData.characterList[0].id)!.Character);
        // Events may have changed someone's job on the way: the rebuilt job class follows the job kind either way.
        Assert.All(PlayData.characterList, c => Assert.Equal(c.jobTypeName, c.job.GetType().Name));
    }

    private string Snapshot()
    {
        var staff = string.Join(",", PlayData.characterList.Select(c => $"{c.id}:{c.name}:{c.jobTypeName}:{c.job.GetType().Name}:{c.job.level}"));
        var ledger = string.Join(",", AsignManager.AsignList.Select(a => $"{a.Character.id}:{a.Project.id}:{a.Town.id}:{a.Term}"));
        var square = h.Controller.player!.CurrentSquare!.position;
        return $"{GameController.DateText(h.Year, h.Month, h.Week)} {PlayData.money} [{staff}] [{ledger}] " +
               $"count {h.Machine.Variables.GetInt("progressCount")} at {square[0]},{square[1]} goal {GameData.goalProjectId}";
    }

    [Theory]
    [InlineData(4, 0, "BusinessIcon/Sunny")]
    [InlineData(4, 4, "BusinessIcon/Rainy")]
    [InlineData(4, 3, "BusinessIcon/Cloudy")]
    [InlineData(4, 2, "BusinessIcon/Sunny")]
    [InlineData(0, 0, "BusinessIcon/Sunny")]
    public void Business_weather_follows_the_share_of_free_staff(int employees, int free, string icon) =>
        Assert.Equal(icon, GameController.BusinessIconPath(employees, free));

    [Theory]
    [InlineData(0, false, "今週完了したプロジェクトはありません。")]
    [InlineData(500, false, "完了したプロジェクトがあるため500万所持金が増えました。")]
    [InlineData(500, true, "完了したプロジェクトがあるため500万所持金が増えました。社員に給料を支払いました。")]
    public void Week_summary_texts(int paid, bool monthChanged, string text) =>
        Assert.Equal(text, GameController.WeekSummaryText(paid, monthChanged));

    [Theory]
    [InlineData("Secretary", "", "", "秘書がいないので、誰も上がりませんでした。")]
    [InlineData("Programmer", "P2 P5 S1", "P3 P5 S1", "佐藤さんがLv3に上がりました！佐藤さんはもう最高レベルです。")]
    [InlineData("Programmer Sales", "P1 S1", "P2 S2", "佐藤さんがLv2に上がりました！\n佐藤さんがLv2に上がりました！")]
    public void A_job_square_tells_what_it_really_raised(string jobs, string before, string after, string expected)
    {
        var staff = before.Split(' ', StringSplitOptions.RemoveEmptyEntries).Zip(after.Split(' ', StringSplitOptions.RemoveEmptyEntries), (b, a) =>
        {
            var c = PlayData.NewCharacter(ScreenFixture.JobOf(a[0]), a[1] - '0');
            c.name = "佐藤";
            return (c, b[1] - '0');
        }).ToList();
        var text = SceneBuilders.JobOutcomeText(jobs.Split(' '), staff);
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "\n目標のプロジェクトを達成！ボーナス1000万円は次の四半期の初めに入ります。")]
    [InlineData(false, true, "\n目標達成のボーナス1000万円を受け取りました！")]
    [InlineData(true, true, "\n目標達成のボーナス1000万円を受け取りました！")]
    public void The_week_summary_tells_of_the_goal_and_its_bonus(bool doneNow, bool paid, string text) =>
        Assert.Equal(text, GameController.GoalNews(doneNow, paid));
}

[Collection(GameStateCollection.Name)]
public sealed class GraphTests : IDisposable
{
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    /// <summary>Every transition of every scene's machine names a state, and the committed diagrams are current.</summary>
    [Theory]
    [InlineData(GameApp.GameScene, "game-machine")]
    [InlineData(GameApp.RankingScene, "ranking-machine")]
    [InlineData(GameApp.TutorialScene, "tutorial-machine")]
    [InlineData(GameApp.BookletScene, "booklet-machine")]
    public void Machine_graph_is_sound_and_its_diagram_is_current(int sceneIndex, string file)
    {
        FlowMachine.Globals.SetBool("newgame", true);
        FlowMachine.Globals.SetBool("tutorial", sceneIndex == GameApp.TutorialScene);
        var scene = h.Load(sceneIndex);
        var machine = scene.FindComponents<FlowMachine>(includeInactive: true).First();
        Assert.Empty(machine.Problems());
        var diagram = "```mermaid\n" + machine.ToMermaidGraph().Trim() + "\n```\n";
        var path = Path.Combine(RepoRoot(), "docs", file + ".md");
        var header = "# " + file + "\n\nGenerated from the scene's flow machine by the graph test; do not edit by hand.\n\n";
        if (Environment.GetEnvironmentVariable("UPDATE_DIAGRAMS") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, header + diagram);
        }
        Assert.True(File.Exists(path), $"{path} is missing: run the tests with UPDATE_DIAGRAMS=1");
        Assert.True(File.ReadAllText(path) == header + diagram, $"{path} is stale: run the tests with UPDATE_DIAGRAMS=1");
    }

    internal static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Sugoroku.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("repository root");
    }
}
