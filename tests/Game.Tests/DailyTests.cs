/*
 * Runs the daily year end to end in a headless harness, and checks its ranking against a test
 * server started for the test. DailyGame's clock and game code are static, so a test sets them
 * before the title or game scene uses them, and a simulated restart is followed by setting them
 * again. A GameBot then plays from the title button, and the outcome is read from YearLog,
 * PlayData and DailyGame.Attempt. The second class loads the ranking scene, waits for the day's
 * board and watches a public year. Server verdicts arrive during later frames, hence the TickUntil
 * waits before the asserts.
 */
using Engine;
using Game.Library;
using Game.Rules;
using Game.Rules.Simulation;
using Game.Tests.Bot;
using Server.Tests;
using BotRandomPolicy = Game.Tests.Bot.RandomPolicy;

namespace Game.Tests;

/// <summary>今日の一年 through the real scenes: the day's seed gives everyone the same year whatever the window draws
/// for show, the ordinary game is left alone, the first finished year of the day is verified by the real server
/// and later ones are practice, and a refused year says why in one line.</summary>
[Collection(GameStateCollection.Name)]
public sealed class DailyTests
{
    /// <summary>Noon in Japan on 2026-12-24, where the test server's clock stands too.</summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 3, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The day as one number, 2026 * 10000 + 12 * 100 + 24, which has to name the same Japanese day
    /// as Noon. Tests write yesterday as Today - 1; that holds for the 24th but would not for the
    /// first of a month.
    /// </summary>
    private const int Today = 20261224;
    /// <summary>
    /// The daily seed is made from the day and this code. Tests that talk to the server use the
    /// server's own code instead, or the two sides would work out different years.
    /// </summary>
    private const string Code = "0b6d1a52-7d1c-4f0e-9a51-3c5f2e8b9d10";

    /// <summary>
    /// Plays one whole daily year from the title in the given harness. The clock goes back to Noon
    /// on every call, so a test that has moved the day on cannot use this helper for the later day.
    /// botSeed alone varies the choices between two calls with the same code.
    /// </summary>
    private static GameResult PlayDaily(GameHarness h, int botSeed, string? code = null)
    {
        DailyGame.Now = () => Noon;
        DailyGame.GameCode = code ?? Code;
        return new GameBot(h, new BotRandomPolicy { TitleButton = "DailyButton" }, botSeed).PlayGame();
    }

    /// <summary>
    /// Flattens the staff to one comparable string of name, job and level. The order counts: the
    /// same people listed in another order are a mismatch.
    /// </summary>
    private static string StaffNames(IEnumerable<Character> staff) => string.Join(" ", staff.Select(c => c.name + ":" + c.jobTypeName + c.job.level));

    /// <summary>
    /// Compares three things for each run: the opening staff and goal with a company built by the
    /// rules alone, the finished year with its replay, and the runs with each other.
    /// </summary>
    [Fact]
    public void Two_players_on_the_same_day_meet_the_same_year_whatever_the_window_draws()
    {
        // What the rules alone make of the day before any choice: the first staff and the first quarter's goal.
        var start = new Company(new CompanyRecord(), new RulesRandom(DailyYear.Seed(Today, Code)));
        // This company never touches a scene, so its staff and goal depend only on the seed and
        // the rules. It is the reference each run's first week is held against.
        start.StartNewGame();

        var outcomes = new List<(string Recording, int Money, string Staff)>();
        // The first two runs differ only in the window's seed and must come out equal. The third
        // also changes the bot's seed, so its choices, and with them its recording, must differ.
        foreach (var (visualSeed, botSeed) in new[] { (1, 7), (2, 7), (3, 8) })
        {
            using var h = new GameHarness(seed: visualSeed);
            string firstWeek = "";
            var bot = new GameBot(h, new BotRandomPolicy { TitleButton = "DailyButton" }, botSeed)
            {
                // Notes the staff and goal the first time the slot is reached, before the player's
                // later choices can change them. The length check keeps that first note; if the
                // slot were never seen, the empty string would fail the comparison below.
                AfterAction = (view, _) =>
                {
                    if (firstWeek.Length == 0 && view.Scene.BuildIndex == GameApp.GameScene && view.State == SceneBuilders.SSlot)
                        firstWeek = StaffNames(PlayData.characterList) + " goal " + GameData.goalProjectId;
                },
            };
            // Both have to be set before PlayGame, because the tap on the daily button starts the
            // year from them.
            DailyGame.Now = () => Noon;
            DailyGame.GameCode = Code;
            var r = bot.PlayGame();
            Assert.Equal(StaffNames(start.characterList) + " goal " + start.record.goalProjectId, firstWeek);
            var recording = YearLog.Current!;
            Assert.Equal(DailyYear.Seed(Today, Code), recording.seed);
            // The rules alone replay the window's year to the score the end screen sent.
            var replay = new Simulator().Replay(YearRecording.Parse(recording.Write()));
            // The left side is what the scenes ended with, the right side what the recorded
            // choices give without a window. Comparing score, money and staff together catches a
            // divergence that happens to leave one of them equal.
            Assert.Equal((DailyGame.Attempt!.score, PlayData.money, StaffNames(PlayData.characterList)),
                         (replay.Score, replay.Money, StaffNames(replay.Company.characterList)));
            // Kept as plain text and numbers, since PlayData and YearLog are static and the next
            // pass plays another game into them.
            outcomes.Add((recording.Write(), PlayData.money, StaffNames(PlayData.characterList)));
            // The daily year kept to its own slot: no ordinary save was written.
            Assert.False(File.Exists(Path.Combine(h.DataFolder, SaveData.FileName)));
            Assert.True(File.Exists(Path.Combine(h.DataFolder, DailyGame.SlotFileName(Today) + ".year")));
        }
        // The same choices give the same year although the window's own draws differed.
        Assert.Equal(outcomes[0], outcomes[1]);
        // Only the recordings are required to differ: two different sets of choices could still
        // end with the same money or the same staff.
        Assert.NotEqual(outcomes[0].Recording, outcomes[2].Recording);
    }

    /// <summary>
    /// Reads the numbers on the reel at the first slot under two window seeds. The outcome of a
    /// year would not reveal a reel that merely looked different, so the nodes themselves are
    /// compared.
    /// </summary>
    [Fact]
    public void The_reel_is_laid_out_alike_for_everyone_each_turn_of_the_day()
    {
        // Each call owns a harness that is disposed on return, so the second reel is built in a
        // fresh game and not on what the first left behind.
        string Reel(int visualSeed)
        {
            using var h = new GameHarness(seed: visualSeed);
            DailyGame.Now = () => Noon;
            DailyGame.GameCode = Code;
            DailyGame.StartNew(Today);
            h.Load(GameApp.GameScene);
            // The wait ends at the slot or once 400 frames have passed, because a screen that
            // needs a tap may stand in between. The bot then plays on until the slot is there.
            h.Driver.TickUntil(() => h.State == SceneBuilders.SSlot || h.Driver.Host.Frame > 400, "the slot", 20);
            var bot = new GameBot(h, new BotRandomPolicy(), 1);
            bot.PlayUntil(() => h.State == SceneBuilders.SSlot);
            var slot = SceneManager.Current!.FindComponent<SlotController>()!;
            // A node without a ProgressSlotNode joins as an empty entry, so every number keeps its
            // place and a shifted reel cannot pass as equal.
            return string.Join(",", slot.nodes.Select(n => n.GetComponent<ProgressSlotNode>()?.ProgressCount));
        }
        Assert.Equal(Reel(1), Reel(2));
    }

    /// <summary>
    /// Takes the bytes of the ordinary save and its year record, plays a complete daily year in the
    /// same data folder, and expects both files byte for byte as they were.
    /// </summary>
    [Fact]
    public void The_ordinary_game_and_its_save_are_untouched_by_a_daily_year()
    {
        using var h = new GameHarness(seed: 5);
        var bot = new GameBot(h, new BotRandomPolicy(), 3);
        h.Load(GameApp.TitleScene);
        h.StartNewGame();
        // Four recorded turns make sure there is a real game under way to damage. The fallback to
        // 0 covers the frames before a year record exists.
        bot.PlayUntil(() => (YearLog.Current?.turns.Count ?? 0) >= 4 && h.State == SceneBuilders.SSlot);
        var savePath = Path.Combine(h.DataFolder, SaveData.FileName);
        var save = File.ReadAllBytes(savePath);
        var year = File.ReadAllBytes(Path.Combine(h.DataFolder, YearLog.FileName));

        PlayDaily(h, 11);
        Assert.Equal(save, File.ReadAllBytes(savePath));
        Assert.Equal(year, File.ReadAllBytes(Path.Combine(h.DataFolder, YearLog.FileName)));
        Assert.True(GameData.canContinue); // the title shows the ordinary game again
        Assert.True(h.Driver.Find("ContinueButton").GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// Goes through four fates of a year on one server: verified, practice because the day is
    /// already ranked, refused for its score, and too late to send. The steps build on each other,
    /// as the clock and the board carry over.
    /// </summary>
    [Fact]
    public async Task The_first_finished_year_is_verified_later_ones_are_practice_and_a_refusal_says_why()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        using var h = new GameHarness(seed: 9);
        RankingService.Install(new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode });
        // The user id comes from the server itself and is saved before playing, so the attempt is
        // sent under a user the server knows.
        GameData.userId = new ServerCommunication(s.Url, s.GameCode).RequestUserId()!;
        GameData.Save();

        var first = PlayDaily(h, 21, s.GameCode);
        // A missing attempt also ends this wait, since null differs from Pending. The asserts on
        // the state that follow are what prove a verdict came.
        h.Driver.TickUntil(() => DailyGame.Attempt?.state != DailyAttempt.Pending, "the server's verdict");
        Assert.Equal(DailyAttempt.Verified, DailyGame.Attempt!.state);
        Assert.Equal(1, DailyGame.Attempt.rank);
        Assert.StartsWith("練習 ／ ランキング検証済み", h.Driver.Find("DailyLineText").GetComponent<Text>()!.Content);
        var board = new ServerCommunication(s.Url, s.GameCode).RequestDailyBoard(Today)!;
        Assert.Equal(1, board.Count);
        Assert.Equal(DailyGame.Attempt.score, board.Top[0].Score);

        // Holding the object itself lets Assert.Same show that the second year neither replaced
        // nor rebuilt the ranked attempt.
        var ranked = DailyGame.Attempt;
        PlayDaily(h, 22, s.GameCode);
        Assert.Equal("練習の一年でした（ランキングには送りません）", DailyGame.LastLine);
        Assert.Same(ranked, DailyGame.Attempt);
        Assert.Equal(1, new ServerCommunication(s.Url, s.GameCode).RequestDailyBoard(Today)!.Count);

        // A year of yesterday's seed whose score was raised by one, waiting to be sent when the game starts again.
        var sim = new Simulator();
        // Plays yesterday's year honestly by the rules, so that the recording is valid and the
        // score written into the file below is the only thing that can be wrong with it.
        var honest = sim.Play(DailyYear.Seed(Today - 1, s.GameCode), new Game.Rules.Simulation.RandomPolicy(sim, 3));
        // In this raw string double braces insert a value and single braces are the JSON's own.
        // The recording spans several lines, so it goes through the serializer to become one
        // escaped string.
        File.WriteAllText(Path.Combine(h.DataFolder, DailyGame.AttemptFileName),
            $$"""{"day":{{Today - 1}},"state":"pending","score":{{honest.Score + 1}},"rank":0,"reason":"","choices":{{System.Text.Json.JsonSerializer.Serialize(honest.Recording.Write())}}}""");
        // Sent at half past midnight, still inside yesterday's hour: the server replays it and refuses it.
        s.Clock.Advance(TimeSpan.FromHours(-11.5));
        // The restart makes the game read the attempt file just written. Service, clock and code
        // are set again before the title loads, because the title is where a waiting attempt is
        // sent.
        h.Restart(seed: 9);
        RankingService.Install(new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode });
        // Noon less 11.5 hours is 00:30 on the 24th. The game's clock and the server's have to
        // move together, or one side would think the deadline for the 23rd had passed.
        DailyGame.Now = () => Noon.AddHours(-11.5);
        DailyGame.GameCode = s.GameCode;
        h.Load(GameApp.TitleScene);
        h.Driver.TickUntil(() => DailyGame.Attempt?.state != DailyAttempt.Pending, "the refusal");
        Assert.Equal(DailyAttempt.Refused, DailyGame.Attempt!.state);
        Assert.Equal("ランキングに載りませんでした: 再現したスコアが一致しません", DailyGame.LastLine);

        // The honest year waiting until noon is past its day's last hour: the title says so and sends nothing.
        File.WriteAllText(Path.Combine(h.DataFolder, DailyGame.AttemptFileName),
            $$"""{"day":{{Today - 1}},"state":"pending","score":{{honest.Score}},"rank":0,"reason":"","choices":{{System.Text.Json.JsonSerializer.Serialize(honest.Recording.Write())}}}""");
        // Brings the server back to noon, eleven hours after the 1:00 deadline for yesterday's
        // year. The score in the file is now the honest one, so lateness is the only ground for
        // turning it down.
        s.Clock.Advance(TimeSpan.FromHours(11.5));
        h.Restart(seed: 9);
        RankingService.Install(new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode });
        DailyGame.Now = () => Noon;
        DailyGame.GameCode = s.GameCode;
        h.Load(GameApp.TitleScene);
        h.Driver.TickUntil(() => DailyGame.Attempt?.state != DailyAttempt.Pending, "the refusal");
        Assert.Equal("ランキングに載りませんでした: 送信の締め切り（翌日の1時）を過ぎました", DailyGame.LastLine);
        Assert.Equal(0, new ServerCommunication(s.Url, s.GameCode).RequestDailyBoard(Today - 1)!.Count);
    }

    /// <summary>
    /// With a secret configured, the seed worked out from day and code alone is not the day's seed.
    /// The game has to take it from the server, and the test computes the expected value with the
    /// same secret.
    /// </summary>
    [Fact]
    public async Task On_a_server_with_a_secret_the_day_is_the_servers_and_it_verifies()
    {
        await using var s = await TestServer.StartAsync("sqlite", o => o["Ranking:DailySecret"] = "only the server knows");
        using var h = new GameHarness(seed: 3);
        RankingService.Install(new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode });
        GameData.userId = new ServerCommunication(s.Url, s.GameCode).RequestUserId()!;
        GameData.Save();
        DailyGame.Now = () => Noon;
        DailyGame.GameCode = s.GameCode;
        long seed = DailyYear.Seed(Today, s.GameCode, "only the server knows");
        h.Load(GameApp.TitleScene);
        // The year must not start before this wait is over: a year begun with another seed would
        // not be the one the server replays.
        h.Driver.TickUntil(() => DailyGame.Seed(Today) == seed, "the server's seed");

        PlayDaily(h, 21, s.GameCode);
        Assert.Equal(seed, YearLog.Current!.seed);
        h.Driver.TickUntil(() => DailyGame.Attempt?.state != DailyAttempt.Pending, "the server's verdict");
        Assert.Equal(DailyAttempt.Verified, DailyGame.Attempt!.state);
    }

    /// <summary>
    /// Starts a daily year, leaves it unfinished, moves the clock one day on and finishes it
    /// through the other button. The title is loaded again after the change so that its buttons and
    /// line are built for the new day.
    /// </summary>
    [Fact]
    public void After_midnight_the_button_offers_the_new_day_and_yesterdays_year_is_finished_as_practice()
    {
        using var h = new GameHarness(seed: 6);
        DailyGame.Now = () => Noon;
        DailyGame.GameCode = Code;
        h.Load(GameApp.TitleScene);
        h.Driver.TickUntil(() => !FadeManager.IsFading, "the title");
        Assert.False(Yesterday());
        var bot = new GameBot(h, new BotRandomPolicy { TitleButton = "DailyButton" }, 8);
        // canContinue is part of the condition because the year must have been saved before it is
        // left; without a save there would be nothing of yesterday to offer.
        bot.PlayUntil(() => SceneManager.Current?.BuildIndex == GameApp.GameScene && GameData.canContinue && h.State == SceneBuilders.SSlot);

        DailyGame.Now = () => Noon.AddDays(1);
        h.Load(GameApp.TitleScene);
        h.Driver.TickUntil(() => !FadeManager.IsFading, "the title");
        Assert.StartsWith("12月25日の一年 ／", TextOf(h, "DailyLineText"));
        Assert.True(Yesterday());
        var r = new GameBot(h, new BotRandomPolicy { TitleButton = "YesterdayButton" }, 8).PlayGame();
        Assert.Equal("練習の一年でした（ランキングには送りません）", DailyGame.LastLine);
        // A year finished after its day leaves no attempt at all, so nothing is waiting to be
        // sent.
        Assert.Null(DailyGame.Attempt);
        Assert.False(Yesterday()); // finished: nothing left of yesterday
    }

    private static string TextOf(GameHarness h, string name) => h.Driver.Find(name).GetComponent<Text>()!.Content;

    /// <summary>
    /// Searches all objects, inactive ones included, since the button stays in the scene while
    /// hidden and its visibility is the very thing asked for.
    /// </summary>
    private static bool Yesterday() => SceneManager.Current!.AllObjects().First(o => o.Name == "YesterdayButton").ActiveSelf;

    /// <summary>
    /// Japan is nine hours ahead of UTC, so 14:59:59Z is 23:59:59 on the 24th and 15:00:00Z is
    /// midnight on the 25th. The last two cases carry over the end of a year and of a February with
    /// 28 days.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24T14:59:59Z", 20261224)]
    [InlineData("2026-12-24T15:00:00Z", 20261225)]
    [InlineData("2026-12-31T15:00:00Z", 20270101)]
    [InlineData("2027-02-28T15:00:00Z", 20270301)]
    public void The_day_turns_at_midnight_in_Japan(string utc, int day)
    {
        var now = DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(day, DailyYear.JapanDay(now));
        // The same instant written with another offset has to give the same day, so the result may
        // not depend on the clock's local date.
        Assert.Equal(day, DailyYear.JapanDay(now.ToOffset(TimeSpan.FromHours(-8)))); // wherever the player is
        Assert.NotEqual(DailyYear.Seed(day, Code), DailyYear.Seed(DailyYear.PreviousDay(day), Code));
        Assert.NotEqual(DailyYear.Seed(day, Code), DailyYear.Seed(day, Guid.Empty.ToString()));
    }
}

/// <summary>The ranking screen's 今日の一年 tab and watching the day's best year, against the real server.</summary>
[Collection(GameStateCollection.Name)]
public sealed class DailyRankingTests
{
    /// <summary>
    /// First place gets its own wording, which depends on whether anyone else is ranked. Other
    /// shares go up to a whole percent: 2 of 500 is 0.4 and shows 1, 3 of 8 is 37.5 and shows 38.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "1位（認定はまだあなただけ）")]
    [InlineData(1, 500, "1位（500 件中）")]
    [InlineData(2, 500, "上位 1%")]
    [InlineData(3, 8, "上位 38%")]
    [InlineData(8, 8, "上位 100%")]
    public void The_days_share_never_calls_the_best_the_last(int rank, long count, string text) =>
        Assert.Equal(text, DailyRankingPanel.TopPercentText(rank, count));

    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 3, 0, 0, TimeSpan.Zero);
    private const int Today = 20261224;

    private static string TextOf(GameHarness h, string name) => h.Driver.Find(name).GetComponent<Text>()!.Content;

    /// <summary>
    /// Fills the day's board through the server's interface, adds the player's own year through the
    /// scenes, then follows the tab across the day's closing and into two watched years.
    /// </summary>
    [Fact]
    public async Task The_tab_lists_the_day_marks_the_players_place_and_the_best_year_plays_to_its_end()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        using var h = new GameHarness(seed: 4);
        RankingService.Install(new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode });
        DailyGame.Now = () => Noon;
        DailyGame.GameCode = s.GameCode;
        // Five other players' verified years of the day, played by the rules alone.
        var sim = new Simulator();
        var others = new List<YearResult>();
        // Each pass takes a new user id and a policy seed from 40 to 44, so the board gets five
        // entries under different users. The score is sent with its recording, and the assert
        // stops the test at once if the server does not verify it.
        for (int i = 0; i < 5; i++)
        {
            var sc = new ServerCommunication(s.Url, s.GameCode);
            var id = sc.RequestUserId()!;
            sc.SendNickName(id, "社長" + i);
            var year = sim.Play(DailyYear.Seed(Today, s.GameCode), new Game.Rules.Simulation.RandomPolicy(sim, 40 + i));
            Assert.True(sc.VerifyDaily(id, Today, RulesVersion.Current, year.Score, year.Recording.Write()).Verified);
            others.Add(year);
        }
        GameData.userId = new ServerCommunication(s.Url, s.GameCode).RequestUserId()!;
        GameData.Save();
        new GameBot(h, new BotRandomPolicy { TitleButton = "DailyButton" }, 31).PlayGame();
        h.Driver.TickUntil(() => DailyGame.Attempt?.state == DailyAttempt.Verified, "the player's year verified");
        int mine = DailyGame.Attempt!.score;
        // Works out the expected place independently of the server. IndexOf finds the first equal
        // score, so a tie takes the better place: with 900, 700, 700 a player on 700 is second.
        var all = others.Select(o => o.Score).Append(mine).OrderByDescending(x => x).ToList();
        int place = all.IndexOf(mine) + 1;

        h.Load(GameApp.RankingScene);
        h.Driver.TickUntil(() => !FadeManager.IsFading, "the ranking screen");
        h.Driver.Tap("DailyTab");
        var panel = SceneManager.Current!.FindComponent<DailyRankingPanel>()!;
        h.Driver.TickUntil(() => panel.board != null, "the day's board");
        Assert.Equal(6, TextOf(h, "DailyListText").Split('\n').Length);
        Assert.StartsWith("1位 ", TextOf(h, "DailyListText"));
        Assert.Equal($"あなた　{place}位　{GameController.FormatScore(mine)} ポイント", TextOf(h, "DailyOwnText"));
        Assert.Equal(DailyRankingPanel.TopPercentText(place, 6), TextOf(h, "DailyChartText"));
        Assert.True(h.Driver.Find("DailyChart").ActiveSelf);
        var saveBefore = File.ReadAllBytes(Path.Combine(h.DataFolder, SaveData.FileName));

        // While the day can still be sent, its years stay private; from one in the morning after it its best is
        // yesterday's best, and that is what the tab offers.
        Assert.Null(panel.best);
        Assert.False(h.Driver.Find("WatchButton").GetComponent<Button>()!.Interactable);
        // Fourteen hours after noon is 02:00 on the 25th, past the hour until which the 24th can
        // be sent. Both clocks move, and the panel is reloaded because its board was fetched
        // before.
        s.Clock.Advance(TimeSpan.FromHours(14));
        DailyGame.Now = () => Noon.AddHours(14);
        panel.Reload();
        h.Driver.TickUntil(() => panel.best != null, "yesterday's best");
        Assert.Equal("昨日のいちばんの一年を見る", h.Driver.Find("WatchButton").Find("Text")!.GetComponent<Text>()!.Content);

        // Watch the best year at four times the speed: it ends on the same screen and score as it was played.
        h.Driver.Tap("WatchSpeedButton");
        h.Driver.Tap("WatchSpeedButton");
        Assert.Equal(4, panel.WatchSpeed);
        // Kept in a local because watching leaves this scene, and the ranking screen is looked up
        // anew afterwards.
        var best = panel.best!;
        h.Driver.Tap("WatchButton");
        // The condition reads as (game scene and an end state) or a problem. Letting a problem end
        // the wait means the next assert reports it instead of a timeout.
        h.Driver.TickUntil(() => SceneManager.Current?.BuildIndex == GameApp.GameScene
                                 && h.State is SceneBuilders.SGameClear or SceneBuilders.SGameOver || DailyWatch.Problem != null, "the watched year's end", 60);
        Assert.Null(DailyWatch.Problem);
        // A cleared game and a lost one are scored by different formulas, so the end state decides
        // which one must give the ranked score.
        Assert.Equal(best.Score, h.State == SceneBuilders.SGameClear ? CommonLibrary.CalculateScore() : CommonLibrary.CalculateScoreMoney());
        // The first two lines are left out of the comparison; everything after them must match the
        // ranked recording line for line.
        Assert.Equal(best.Choices.Split('\n')[2..], YearLog.Current!.Write().Split('\n')[2..]);

        // Escape leaves; nothing of the watched year was saved and the ordinary record is back.
        h.Driver.PressKey("Escape");
        h.Driver.TickUntil(() => SceneManager.Current?.BuildIndex == GameApp.RankingScene && !FadeManager.IsFading, "the ranking screen");
        Assert.False(DailyWatch.Active);
        // Back where the watching began: the day's tab, not the all-time list.
        h.Driver.TickUntil(() => SceneManager.Current!.FindComponent<DailyRankingPanel>()!.board != null, "the day's board again");
        Assert.True(SceneManager.Current!.FindComponent<DailyRankingPanel>()!.IsOpen);
        Assert.Equal(RankingManager.TabColor, h.Driver.Find("Tab0/Image").GetComponent<Image>()!.Color);
        Assert.Equal(saveBefore, File.ReadAllBytes(Path.Combine(h.DataFolder, SaveData.FileName)));
        Assert.False(File.Exists(Path.Combine(h.DataFolder, DailyWatch.SlotFileName)));
        Assert.Equal(1f, Platform.TimeScale);

        // Any public year is watched from its row: the second place of the day just closed.
        h.Driver.Tap("DailyTab");
        // The scene was loaded again after watching, so the panel found earlier belongs to the old
        // one and must be replaced.
        panel = SceneManager.Current!.FindComponent<DailyRankingPanel>()!;
        Assert.False(SceneManager.Current!.AllObjects().First(o => o.Name == "DailyRow0").ActiveSelf); // today's rows are not public
        h.Driver.Tap("DailyDayToggle");
        // The clock now stands on the 25th, so Today is the closed day here. The row is waited for
        // as well, since it can be tapped only once it is shown.
        h.Driver.TickUntil(() => panel.day == Today && panel.board != null && SceneManager.Current!.AllObjects().First(o => o.Name == "DailyRow1").ActiveSelf, "the closed day's list");
        h.Driver.Tap("DailyRow1");
        h.Driver.TickUntil(() => DailyWatch.Active && SceneManager.Current?.BuildIndex == GameApp.GameScene, "watching the second year");
        // Rows count from 0 and the scores are sorted downwards, so DailyRow1 is all[1]. That may
        // be the player's own year.
        Assert.Equal(all[1], DailyWatch.Best!.Score);
        h.Driver.PressKey("Escape");
        h.Driver.TickUntil(() => SceneManager.Current?.BuildIndex == GameApp.RankingScene && !FadeManager.IsFading, "the ranking screen");
    }
}
