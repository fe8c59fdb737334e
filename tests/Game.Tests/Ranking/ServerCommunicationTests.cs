/*
 * Checks the ranking client at three depths: against a real server on each store, against a raw
 * listener for exact request text and odd replies, and through the game's own title and game over
 * flow. Direct calls return only when the reply is in, so their results can be asserted at once.
 * Requests started by the game run in the background, so those tests play frames until
 * RankingRequests.Background is no longer busy. The user id and scores live in static GameData,
 * which each test sets up for itself.
 */
using System.Text.Json.Nodes;
using Engine;
using Server.Tests;

namespace Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which keeps others in it from changing the
/// static game state midway.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ServerCommunicationTests : IDisposable
{
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task The_client_against_the_real_server(string store)
    {
        await using var s = await TestServer.StartAsync(store, o => o["Ranking:ListUnproven"] = "true");
        var sc = new ServerCommunication(s.Url, s.GameCode);

        Assert.Null(sc.GetUserRank("normal")); // no user id yet: nothing is asked
        sc.CreateUserID();
        var id = GameData.userId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        h.Restart();
        Assert.Equal(id, GameData.userId); // stored and saved

        Assert.Null(sc.GetUserRank("normal")); // {"rank":null,...}: no place
        var empty = sc.GetScoreRanking("normal");
        Assert.NotNull(empty);
        Assert.Empty(empty);

        // The name holds & and =, which separate form fields, and characters outside ASCII, so it
        // reads back whole only if it was encoded on the way out.
        sc.UpdateNickName("A&B=C 社長");
        GameData.highScore = 1000;
        sc.UploadScore(500);
        Assert.Equal(0, GameData.uploadedHighScore); // below the best: uploaded, but the best is not marked
        sc.UploadScore(1000);
        Assert.Equal(1000, GameData.uploadedHighScore);
        sc.UploadScore(-2500);

        var normal = sc.GetScoreRanking("normal")!;
        Assert.Equal("A&B=C 社長", (string)normal[0]!["nick_name"]!);
        Assert.Equal(1000, ServerCommunication.ReadInt(normal[0]!["score"]));
        // The three uploads were 500, 1000 and -2500. The lowest list therefore starts with -2500,
        // the single loss gives first place in gameOver, and the gameClear score of 2 matches the
        // two uploads that were not negative.
        Assert.Equal(-2500, ServerCommunication.ReadInt(sc.GetScoreRanking("lowest")![0]!["score"]));
        Assert.Equal(1, ServerCommunication.ReadInt(sc.GetUserRank("gameOver")!["rank"]));
        Assert.Equal(2, ServerCommunication.ReadInt(sc.GetUserRank("gameClear")!["score"]));
        Assert.Equal(1000, sc.GetDailyHighScore());
    }

    [Fact]
    public void Requests_go_out_in_exactly_the_fixed_forms()
    {
        using var wire = new RawHttpListener();
        var sc = new ServerCommunication(wire.Url, "9ea95cf2-e00f-4669-9cc8-dbd1e109abc4");
        GameData.userId = "u1";
        sc.UploadScore(-5);
        sc.UpdateNickName("あ&=");
        foreach (var type in ServerCommunication.TypeQueries.Keys) sc.GetScoreRanking(type);
        sc.GetUserRank("gameClearDaily");

        var raw = wire.Raw;
        var post = raw.Single(r => r.StartsWith("POST /api/save/ ", StringComparison.Ordinal));
        // Skip(1) drops the request line, and sorting makes the sending order irrelevant. The full
        // list is compared, so an extra header such as User-Agent fails the test.
        var headers = post.Split("\r\n\r\n")[0].Split("\r\n").Skip(1).Select(l => l.Split(':')[0]).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { "Content-Length", "Content-Type", "Host" }, headers);
        Assert.Contains("\r\nContent-Type: application/x-www-form-urlencoded\r\n", post);
        Assert.EndsWith("\r\n\r\nuser_id=u1&score=-5", post);
        // In UTF-8 あ is the three bytes E3 81 82, & is 26 and = is 3D.
        Assert.EndsWith("\r\n\r\nuser_id=u1&nick_name=%E3%81%82%26%3D",
            raw.Single(r => r.StartsWith("POST /api/user_name/ ", StringComparison.Ordinal)));
        var gets = raw.Where(r => r.StartsWith("GET ", StringComparison.Ordinal)).Select(r => r.Split(' ')[1]).ToList();
        Assert.Contains("/api/ranking/9ea95cf2-e00f-4669-9cc8-dbd1e109abc4/0/9/desc?type=normal", gets);
        Assert.Contains("/api/ranking/9ea95cf2-e00f-4669-9cc8-dbd1e109abc4/0/9/desc?type=game-over-daily", gets);
        // One list request for each key of TypeQueries plus the one rank request, so a new type
        // changes this number.
        Assert.Equal(9, gets.Count);
        Assert.Contains("/api/user_rank/u1?type=game-clear-daily", gets);
    }

    /// <summary>
    /// Null rank, missing rank, text that is not JSON and an array in place of the object must all
    /// come back as null, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":{\"rank\":null,\"score\":0}}", false)]
    [InlineData("{\"result\":{\"score\":10}}", false)]
    [InlineData("{\"result\":{\"rank\":3.9,\"score\":-7.9}}", true)]
    [InlineData("not json", false)]
    [InlineData("{\"result\":[]}", false)]
    public void A_user_rank_reply_has_a_place_only_with_a_rank(string reply, bool hasPlace)
    {
        using var wire = new RawHttpListener { Reply = reply };
        GameData.userId = "u1";
        var rank = new ServerCommunication(wire.Url, "code").GetUserRank("normal");
        Assert.Equal(hasPlace, rank != null);
        if (hasPlace)
        {
            Assert.Equal(3, ServerCommunication.ReadInt(rank!["rank"])); // truncated toward zero
            Assert.Equal(-7, ServerCommunication.ReadInt(rank["score"]));
        }
    }

    [Fact]
    public void With_the_network_off_the_title_opens_and_asks_again_next_time()
    {
        var http = new RecordingHttp();
        RankingService.Install(new RankingSettings { baseUrl = "http://127.0.0.1:1/", gameCode = "code" }, client: http);
        // The count runs on over both visits: 1 after the first, 2 after the second. A failed
        // request must neither be remembered as done nor be repeated within a visit.
        for (int visit = 1; visit <= 2; visit++)
        {
            h.Load(GameApp.TitleScene);
            h.Driver.Tick(2);
            // Asserted before waiting for the request, since the title must be usable while it may
            // still be running.
            Assert.True(h.Driver.CanTap("StartButton"));
            h.Driver.TickUntil(() => !RankingRequests.Background.Busy, "the user id request");
            Assert.Equal("", GameData.userId);
            Assert.Equal(visit, http.Count("GET", "api/user_id/code"));
        }
    }

    [Fact]
    public void The_end_reports_upload_the_score_in_the_background()
    {
        using var wire = new RawHttpListener { Reply = "{\"result\":{\"saved\":true}}" };
        RankingService.Install(new RankingSettings { baseUrl = wire.Url, gameCode = "code" });
        GameData.userId = "u1";
        h.StartNewGame();
        PlayData.money = -2500;
        h.Controller.GameOverReport();
        // The upload may still be under way when GameOverReport returns, so the wire is read only
        // after this wait.
        h.Driver.TickUntil(() => !RankingRequests.Background.Busy, "the upload");
        Assert.EndsWith("user_id=u1&score=-2500", wire.Raw.Single(r => r.StartsWith("POST /api/save/", StringComparison.Ordinal)));
        Assert.Equal(0, GameData.uploadedHighScore); // a lost game is never the best score
    }
}
