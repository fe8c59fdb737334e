using Engine;
using Game.Tests.Bot;
using Server.Tests;

namespace Game.Tests;

/// <summary>The ordinary rankings list a score once the server has replayed the year behind it: the game sends the
/// year's recorded choices right after its score, and again later when the server could not be reached.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ProvenYearTests
{
    /// <summary>Rankings on, with the end screens' scores noted as they are sent.</summary>
    private static void Install(RankingSettings settings, List<int> sent)
    {
        RankingService.Install(settings);
        var upload = GameController.ScoreUploader!;
        GameController.ScoreUploader = score =>
        {
            sent.Add(score);
            upload(score);
        };
    }

    private static List<int> Scores(TestServer s, string userId)
    {
        var sc = new ServerCommunication(s.Url, s.GameCode);
        var best = ServerCommunication.ReadInt(sc.RequestUserRank(userId, "normal")?["score"]);
        var clears = ServerCommunication.ReadInt(sc.RequestUserRank(userId, "gameClear")?["score"]) ?? 0;
        var overs = ServerCommunication.ReadInt(sc.RequestUserRank(userId, "gameOver")?["score"]) ?? 0;
        return best == null ? new List<int>() : new List<int> { best.Value, clears + overs };
    }

    [Fact]
    public async Task A_year_played_to_its_end_is_listed_with_its_proven_score_and_after_an_outage_once_the_server_is_back()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        using var h = new GameHarness(seed: 12);
        var server = new RankingSettings { baseUrl = s.Url, gameCode = s.GameCode };
        var sent = new List<int>();
        Install(server, sent);
        GameData.userId = new ServerCommunication(s.Url, s.GameCode).RequestUserId()!;
        GameData.Save();

        new GameBot(h, new RandomPolicy(), 3).PlayGame();
        int first = Assert.Single(sent);
        h.Driver.TickUntil(() => !RankingRequests.Background.Busy && YearProofs.Read().Count == 0, "the year's proof");
        Assert.Equal(new List<int> { first, 1 }, Scores(s, GameData.userId));
        var list = new ServerCommunication(s.Url, s.GameCode).RequestScoreRanking("normal")!;
        Assert.Equal(first, ServerCommunication.ReadInt(Assert.Single(list)!["score"]));

        // The server is unreachable when the next year ends: the year waits beside the save.
        Install(new RankingSettings { baseUrl = "http://127.0.0.1:9/", gameCode = s.GameCode }, sent);
        h.Load(GameApp.TitleScene);
        new GameBot(h, new RandomPolicy(), 4).PlayGame();
        int second = sent[1];
        h.Driver.TickUntil(() => !RankingRequests.Background.Busy, "the failed upload");
        Assert.Equal(second, Assert.Single(YearProofs.Read()).score);
        Assert.Equal(new List<int> { first, 1 }, Scores(s, GameData.userId));

        // Back: the next title sends it, and it is listed once.
        Install(server, sent);
        h.Load(GameApp.TitleScene);
        h.Driver.TickUntil(() => !RankingRequests.Background.Busy && YearProofs.Read().Count == 0, "the late proof");
        Assert.Equal(new List<int> { Math.Max(first, second), 2 }, Scores(s, GameData.userId));
    }
}
