/*
 * Runs the ranking screen against a real test server, against a deliberately slow listener and
 * with no server at all, and compares the texts and tab colours it shows. Most tests prepare a
 * player and scores through ServerCommunication, install RankingService with the server's address,
 * open the screen, and wait for it to settle before reading anything. The order matters:
 * GameData's user id and scores have to be in place before the scene loads, because the screen
 * uses them while it initializes. The last test renders lists directly, without a scene.
 */
using Engine;
using Server.Tests;

namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class RankingScreenTests : IDisposable
{
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    /// <summary>
    /// Looked up again on each use, because loading a scene brings a new controller.
    /// </summary>
    private RankingController Controller => SceneManager.Current!.FindComponent<RankingController>()!;
    private RankingManager Manager => Controller.rankingManager!;
    private string TextOf(string name) => h.Driver.Find(name).GetComponent<Text>()!.Content;
    private Color TabColor(int i) => h.Driver.Find("Tab" + i + "/Image").GetComponent<Image>()!.Color;

    private void OpenAndSettle()
    {
        h.Load(GameApp.RankingScene);
        WaitIdle();
    }

    /// <summary>
    /// Requests run while frames go on, so both conditions are needed: the state machine is idle
    /// and no request is out. Reading texts earlier could catch those of the previous tab.
    /// </summary>
    private void WaitIdle() =>
        h.Driver.TickUntil(() => Controller.rankingCtrlFsm!.CurrentState == SceneBuilders.SRankingIdle && !Manager.Requests.Busy, "the screen to settle");

    /// <summary>Other players, each with a name and some finished games, uploaded the way the game does.</summary>
    private static void Seed(TestServer s, params (string Name, int[] Scores)[] players)
    {
        // Each player gets an id of its own from the server before the name and scores are sent.
        // The assertion stops the test at once if a score is refused, since the expected lists
        // would then be wrong.
        foreach (var (name, scores) in players)
        {
            var sc = new ServerCommunication(s.Url, s.GameCode);
            var id = sc.RequestUserId()!;
            sc.SendNickName(id, name);
            foreach (var score in scores) Assert.True(sc.SendScore(id, score));
        }
    }

    [Fact]
    public async Task Tabs_show_each_ranking_with_the_players_place()
    {
        // Scores are posted here without the recorded year that would prove them, so the server
        // has to be told to list unproven ones.
        await using var s = await TestServer.StartAsync("sqlite", o => o["Ranking:ListUnproven"] = "true");
        // Negative scores count as lost games. ボトム therefore has two game overs and トップ one, while
        // トップ leads the best scores with 9,000 and has -100 as its lowest.
        Seed(s, ("トップ", new[] { 9000, -100 }), ("ミドル", new[] { 1200 }), ("ボトム", new[] { -5, -1234 }));
        var me = new ServerCommunication(s.Url, s.GameCode);
        GameData.userId = me.RequestUserId()!;
        Assert.True(me.SendScore(GameData.userId, 3000));
        // Equal values tell the screen that the best score is already uploaded, so it does not
        // send it again.
        GameData.highScore = GameData.uploadedHighScore = 3000;
        GameData.nickName = "わたし";
        RankingService.Install(new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode });

        OpenAndSettle();
        // The player never sent a nickname, so the server's list shows its own default name, while
        // NickNameText below shows the local one. ボトム, whose best is -5, is left out.
        Assert.Equal("1位 トップ\n       9,000 ポイント\n2位 名無しの社長\n       3,000 ポイント\n3位 ミドル\n       1,200 ポイント\n",
                     TextOf("RankingText")); // the list stops at the first negative best score
        Assert.Equal("2位", TextOf("RankText"));
        Assert.Equal("3,000", TextOf("HighScoreText"));
        Assert.Equal("わたし", TextOf("NickNameText"));
        Assert.Equal(RankingManager.SelectedTabColor, TabColor(0));

        h.Driver.Tap("Tab4"); // lowest: lowest first, stops at the first positive
        WaitIdle();
        Assert.Equal("1位 ボトム\n       -1,234 ポイント\n2位 トップ\n       -100 ポイント\n", TextOf("RankingText"));
        // The player's best (3,000) is not a lowest score the list shows: no place in it, and the reason beside.
        Assert.Equal(RankingManager.NoRank, TextOf("RankText"));
        Assert.Equal(RankingManager.PositiveNotListed, TextOf("RankNoteText"));
        Assert.Equal("3,000", TextOf("HighScoreText"));

        h.Driver.Tap("Tab6"); // game over counts; the player has none: no place, no score
        WaitIdle();
        Assert.Equal("1位 ボトム\n       2 回\n2位 トップ\n       1 回\n", TextOf("RankingText"));
        Assert.Equal(RankingManager.NoRank, TextOf("RankText"));
        Assert.Equal("", TextOf("HighScoreText"));
        Assert.Equal(RankingManager.SelectedTabColor, TabColor(6));
        Assert.All(new[] { 0, 1, 2, 3, 4, 5, 7 }, i => Assert.Equal(RankingManager.TabColor, TabColor(i)));

        // NoChange reloads the ranking that is already selected, so the type stays "gameOver" and
        // tab 6 stays highlighted.
        Controller.ReloadRanking(RankingManager.NoChange);
        WaitIdle();
        Assert.Equal("gameOver", Manager.type);
        Assert.Equal(RankingManager.SelectedTabColor, TabColor(6));
    }

    [Fact]
    public async Task A_finished_game_shows_in_the_ranking_under_the_typed_nickname()
    {
        await using var s = await TestServer.StartAsync("sqlite", o => o["Ranking:ListUnproven"] = "true");
        Seed(s, ("先輩", new[] { 800 }));
        RankingService.Install(new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode });
        h.Load(GameApp.TitleScene);
        // The title screen fetches the user id in the background; the score can be uploaded under
        // it only once it has arrived.
        h.Driver.TickUntil(() => GameData.userId.Length > 0, "the user id");

        h.StartNewGame();
        PlayData.money = 1500;
        h.Controller.GameClearReport();
        int total = GameData.highScore;
        // uploadedHighScore catches up with the total when the upload has gone through, so waiting
        // for it ensures the list will contain the new score.
        h.Driver.TickUntil(() => GameData.uploadedHighScore == total, "the upload");

        OpenAndSettle();
        h.Driver.Tap("NickNameField");
        // Typing adds to what the field holds, so any existing name is cleared first.
        h.Driver.Find("NickNameField").GetComponent<InputField>()!.Text = "";
        h.Driver.Type("ワクワク社長");
        h.Driver.PressKey("Enter");
        WaitIdle();
        Assert.StartsWith("1位 ワクワク社長\n       " + RankingManager.Grouped(total) + " ポイント\n2位 先輩\n", TextOf("RankingText"));
        Assert.Equal("1位", TextOf("RankText"));
    }

    [Fact]
    public void Offline_the_screen_shows_the_placeholder_and_keeps_the_nickname_here()
    {
        GameData.highScore = 0;
        OpenAndSettle(); // rankings never installed: every request fails quietly
        // A null list stands for a failed request and renders as the placeholder. The next check
        // pins its actual text, as comparing with RenderList alone would accept whatever that
        // returns.
        Assert.Equal(RankingManager.RenderList(null, RankingManager.PointsUnit, _ => false), TextOf("RankingText"));
        Assert.StartsWith("1位 ？？？\n       0 ポイント\n2位 ？？？", TextOf("RankingText"));
        Assert.Equal(RankingManager.NoRank, TextOf("RankText"));
        Assert.Equal("", TextOf("HighScoreText")); // a best score of 0 shows no digits

        h.Driver.Tap("NickNameField");
        var field = h.Driver.Find("NickNameField").GetComponent<InputField>()!;
        field.Text = "";
        h.Driver.Type("新しい社長");
        h.Driver.Tap("NickNameButton");
        WaitIdle();
        Assert.Equal("新しい社長", TextOf("NickNameText"));
        // The name could not reach a server, so finding it after a restart shows that it was
        // stored locally.
        h.Restart();
        Assert.Equal("新しい社長", GameData.nickName);
    }

    /// <summary>After one lost game (a score below 0) the place on every tab is the one its list shows: none where
    /// the list leaves the score out, with the reason beside it, and the list's own place where it is listed.</summary>
    [Fact]
    public async Task After_a_lost_game_each_tabs_place_agrees_with_its_list()
    {
        // Unproven scores are not enabled on this server, so the lost game may be missing from a
        // list. The test does not fix which tabs show it, only that place and list agree.
        await using var s = await TestServer.StartAsync("sqlite");
        var me = new ServerCommunication(s.Url, s.GameCode);
        GameData.userId = me.RequestUserId()!;
        me.SendNickName(GameData.userId, "わたし");
        Assert.True(me.SendScore(GameData.userId, -500));
        // The local best stays 0 although the server holds -500; since both fields are equal,
        // nothing is sent again.
        GameData.highScore = GameData.uploadedHighScore = 0;
        RankingService.Install(new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode });
        OpenAndSettle();
        for (int tab = 0; tab < RankingManager.Types.Length; tab++)
        {
            h.Driver.Tap("Tab" + tab);
            WaitIdle();
            var list = TextOf("RankingText");
            var place = TextOf("RankText");
            // Collects everything the tab shows, so a failure inside the loop tells which tab
            // disagreed and how.
            var where = $"tab {tab} ({RankingManager.Types[tab]}): place {place}, note {TextOf("RankNoteText")}, list {list}";
            // The player is the only one on the server, so a listed score has to be in the first
            // row, with the same place as RankText.
            if (place == RankingManager.NoRank) Assert.DoesNotContain("わたし", list);
            else Assert.True(list.StartsWith(place + " わたし\n"), where);
            // Where the server places the score the list leaves out, the reason is said (a server may place none).
            Assert.True(TextOf("RankNoteText") is "" || (tab is 0 or 1 && TextOf("RankNoteText") == RankingManager.NegativeNotListed), where);
        }
    }

    /// <summary>The record's default nickname is the field's dimmed placeholder, not its value: typing makes a
    /// name of its own, and an empty field sent keeps the default.</summary>
    [Fact]
    public void The_default_nickname_is_a_placeholder_that_typing_replaces()
    {
        Assert.Equal(SaveData.DefaultNickName, GameData.nickName);
        OpenAndSettle();
        var field = h.Driver.Find("NickNameField").GetComponent<InputField>()!;
        Assert.Equal(("", SaveData.DefaultNickName), (field.Text, field.Placeholder));
        Assert.Equal(SaveData.DefaultNickName, TextOf("NickNameText"));
        h.Driver.Tap("NickNameField");
        // Enter is pressed with the field still empty, which must leave the default name in the
        // record.
        h.Driver.PressKey("Enter");
        WaitIdle();
        Assert.Equal(SaveData.DefaultNickName, GameData.nickName);
        h.Driver.Tap("NickNameField");
        // No clearing is needed here: the default is only a placeholder, so the typed text becomes
        // the whole name.
        h.Driver.Type("社長");
        h.Driver.PressKey("Enter");
        WaitIdle();
        Assert.Equal("社長", GameData.nickName);
        Assert.Equal("社長", field.Text);
    }

    /// <summary>
    /// In the first case both values are 5,000, so nothing is posted and the server, which never
    /// received a score, gives no place. In the second the uploaded 4,000 is behind, so one post
    /// goes out and the only player comes first.
    /// </summary>
    [Theory]
    [InlineData(5000, 5000, 0, "----位")]
    [InlineData(5000, 4000, 1, "1位")]
    public async Task The_best_score_is_sent_again_only_when_out_of_date(int high, int uploaded, int posts, string rank)
    {
        await using var s = await TestServer.StartAsync("sqlite", o => o["Ranking:ListUnproven"] = "true");
        // Handed to the ranking service as its client, so it counts the screen's own requests; the
        // user id below is fetched through a separate connection.
        var http = new RecordingHttp();
        GameData.userId = new ServerCommunication(s.Url, s.GameCode).RequestUserId()!;
        GameData.highScore = high;
        GameData.uploadedHighScore = uploaded;
        RankingService.Install(new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode }, client: http);
        OpenAndSettle();
        Assert.Equal(posts, http.Count("POST", "api/save/"));
        Assert.Equal(high, GameData.uploadedHighScore);
        Assert.Equal(rank, TextOf("RankText"));
    }

    [Fact]
    public void The_window_stays_responsive_while_a_late_server_answers()
    {
        // The delay of 1.5 seconds keeps the first reply out long enough for the checks on waiting
        // frames and on the queued tap.
        using var slow = new RawHttpListener { Delay = TimeSpan.FromSeconds(1.5), Reply = "{\"result\":[]}" };
        GameData.userId = "u1";
        RankingService.Install(new RankingSettings { baseUrl = slow.Url, gameCode = "code" });
        h.Load(GameApp.RankingScene);
        h.Driver.TickUntil(() => SceneManager.Current!.FindAny("BusyMark")!.ActiveSelf, "the busy mark");
        h.Driver.Tick(30); // frames go on while the reply is out: the request is still waiting after them
        Assert.True(SceneManager.Current!.FindAny("BusyMark")!.ActiveSelf);
        Assert.Equal(SceneBuilders.SRankingInitialize, Controller.rankingCtrlFsm!.CurrentState);

        h.Driver.TickUntil(() => slow.Raw.Count == 1, "the list request to arrive");
        h.Driver.Tap("Tab2"); // a tap meanwhile waits its turn instead of a second request at once
        // Waits in real time instead of frames, because a wrongly sent second request would need
        // real time to reach the listener. The 300 milliseconds stay well inside the first reply's
        // delay.
        var until = DateTime.UtcNow.AddMilliseconds(300);
        h.Driver.TickUntil(() => DateTime.UtcNow > until, "a while");
        Assert.Single(slow.Raw);

        h.Driver.Host.Tick(1 / 60f, default, false, 0, back: true); // Escape still leaves
        h.Driver.TickUntil(() => SceneManager.Current!.BuildIndex == GameApp.TitleScene, "the title");
        // The remaining replies come in after the ranking scene has been left. The ticks that
        // follow give them time to be handled, and they must neither fail nor move the game away
        // from the title.
        h.Driver.TickUntil(() => slow.Raw.Count >= 2, "the late replies", 8); // the list, then the place
        h.Driver.Tick(10);
        Assert.Equal(GameApp.TitleScene, SceneManager.Current!.BuildIndex);
    }

    [Fact]
    public void Lists_render_in_their_styles()
    {
        var list = System.Text.Json.Nodes.JsonNode.Parse(
            "[{\"nick_name\":\"A\",\"score\":1200},{\"nick_name\":\"B\",\"score\":-5},{\"nick_name\":\"C\",\"score\":7}]")!.AsArray();
        // The predicate ends the list at the first match and does not merely filter: B with -5
        // stops it, so C is missing although its 7 would be allowed.
        Assert.Equal("1位 A\n       1,200 ポイント\n", RankingManager.RenderList(list, RankingManager.PointsUnit, v => v < 0));
        var lowest = System.Text.Json.Nodes.JsonNode.Parse(
            "[{\"nick_name\":\"L\",\"score\":-1234},{\"nick_name\":\"Z\",\"score\":0},{\"nick_name\":\"P\",\"score\":3}]")!.AsArray();
        // Zero is not above zero, so Z keeps its row, but a score of 0 is written without digits
        // and only the spaces around it remain. P with 3 ends the list.
        Assert.Equal("1位 L\n       -1,234 ポイント\n2位 Z\n        ポイント\n", RankingManager.RenderList(lowest, RankingManager.PointsUnit, v => v > 0));
        // An empty list from the server renders as nothing, unlike null, which gives the
        // placeholder rows.
        Assert.Equal("", RankingManager.RenderList(new System.Text.Json.Nodes.JsonArray(), RankingManager.CountUnit, v => v < 0));
    }
}
