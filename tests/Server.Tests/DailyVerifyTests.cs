/*
 * Tests the daily-year upload from a player's side: a year is played locally with the simulator,
 * posted as a form, and the reply and the public lists are compared with what was played. Each
 * test starts its own server. The first test depends on its order: refused uploads, then the
 * honest one, then clock steps past midnight to the closing hour, after which the best year may be
 * read. The last test writes to the ranking store directly, because it needs scores picked by
 * hand.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Game.Rules.Simulation;

namespace Server.Tests;

/// <summary>Daily years through the real server on SQLite: an honest upload is replayed and listed, every kind of
/// tampering is refused with a 4xx reason and listed nowhere.</summary>
public sealed class DailyVerifyTests
{
    private const int Today = 20261224; // the test server's clock stands at noon in Japan that day
    /// <summary>
    /// Shared by the tests of this class, which xUnit runs one after another, so two games are not
    /// played on it at once.
    /// </summary>
    private static readonly Simulator Sim = new();

    private static async Task<HttpResponseMessage> Post(TestServer s, string body)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return await s.Http.PostAsync(s.Url + "api/daily/verify", content);
    }

    /// <summary>
    /// The choices are text of several lines with spaces, so they are escaped to survive as one
    /// form field.
    /// </summary>
    private static string Body(string userId, int day, int rules, int score, string choices) =>
        $"user_id={userId}&day={day}&rules={rules}&score={score}&choices={Uri.EscapeDataString(choices)}";

    private static async Task<string> NewUser(TestServer s)
    {
        var reply = await s.Http.GetStringAsync(s.Url + "api/user_id/" + s.GameCode);
        return (string)JsonNode.Parse(reply)!["result"]!["user_id"]!;
    }

    /// <summary>
    /// The day and game code fix the seed, while policySeed varies the choices made in that year.
    /// Callers take the score from one call and the recording from another, so the same arguments
    /// must replay to the same year.
    /// </summary>
    private static YearResult Honest(TestServer s, int day, long policySeed) =>
        Sim.Play(DailyYear.Seed(day, s.GameCode), new RandomPolicy(Sim, policySeed));

    /// <summary>
    /// GetStringAsync throws on an error status, so a refused list fails the test here instead of
    /// reading as empty.
    /// </summary>
    private static async Task<JsonNode> Board(TestServer s, int day) =>
        JsonNode.Parse(await s.Http.GetStringAsync($"{s.Url}api/daily/ranking/{s.GameCode}/{day}"))!["result"]!;

    [Fact]
    public async Task Honest_years_are_listed_and_every_tampering_is_refused_with_its_reason()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var year = Honest(s, Today, 1);
        string text = year.Recording.Write();

        TurnChoices First(YearRecording r) => r.turns[0];
        // Parses the honest text afresh on each call, so one case's edit does not leak into the
        // next, and writes it back in the recorder's own spelling, so the edit is the only
        // difference.
        string Changed(Action<YearRecording> change)
        {
            var r = YearRecording.Parse(text);
            change(r);
            return r.Write();
        }
        // Edited as raw text, not through Changed. The offset 5 skips the four letters of "turn"
        // and the space after them.
        var flipped = new StringBuilder(text);
        flipped[text.IndexOf("turn", StringComparison.Ordinal) + 5] = '9'; // the first slot number becomes 9
        // Most rows spoil one thing and keep the rest honest, so the reason shows which check
        // answered. A readable upload that breaks a rule gets 422; a recording or date that cannot
        // be read gets 400. Adding to and subtracting from the yyyymmdd number works here because
        // 22 to 25 all lie within December.
        var cases = new (string Name, int Day, int Rules, int Score, string Choices, HttpStatusCode Status, string Reason)[]
        {
            ("score +1", Today, RulesVersion.Current, year.Score + 1, text, (HttpStatusCode)422, "does not give that score"),
            ("slot the reel cannot give", Today, RulesVersion.Current, year.Score, Changed(r => First(r).Slot = 7), (HttpStatusCode)422, "impossible choice"),
            ("staffing the rules forbid", Today, RulesVersion.Current, year.Score, Changed(r => First(r).Projects.Add(99999)), (HttpStatusCode)422, "impossible choice"),
            ("cut short", Today, RulesVersion.Current, year.Score, Changed(r => r.turns.RemoveAt(r.turns.Count - 1)), (HttpStatusCode)422, "impossible choice"),
            ("padded", Today, RulesVersion.Current, year.Score, Changed(r => r.turns.Add(new TurnChoices { Slot = 1, Route = { 1 } })), (HttpStatusCode)422, "impossible choice"),
            ("another day's seed", Today, RulesVersion.Current, Honest(s, Today - 1, 1).Score, Honest(s, Today - 1, 1).Recording.Write(), (HttpStatusCode)422, "not of that day's year"),
            ("yesterday, past its hour", Today - 1, RulesVersion.Current, Honest(s, Today - 1, 1).Score, Honest(s, Today - 1, 1).Recording.Write(), (HttpStatusCode)422, "uploads closed"),
            ("a day long gone", Today - 2, RulesVersion.Current, Honest(s, Today - 2, 1).Score, Honest(s, Today - 2, 1).Recording.Write(), (HttpStatusCode)422, "uploads closed"),
            ("tomorrow", Today + 1, RulesVersion.Current, Honest(s, Today + 1, 1).Score, Honest(s, Today + 1, 1).Recording.Write(), (HttpStatusCode)422, "has not begun"),
            ("unknown rules version", Today, RulesVersion.Current + 1, year.Score, text, (HttpStatusCode)422, "unknown rules version"),
            ("bytes flipped", Today, RulesVersion.Current, year.Score, flipped.ToString(), (HttpStatusCode)422, "the reel has no 9"),
            ("malformed", Today, RulesVersion.Current, year.Score, "wakuwaku-year 1 rules 1\nseed 1\nturn x\n", HttpStatusCode.BadRequest, "malformed"),
            ("not a date", 20261232, RulesVersion.Current, year.Score, text, HttpStatusCode.BadRequest, "yyyymmdd"),
        };
        // The same user sends all the bad uploads and then the honest one, which shows that
        // refusals do not use up the user's turn for the day.
        var user = await NewUser(s);
        foreach (var c in cases)
        {
            var reply = await Post(s, Body(user, c.Day, c.Rules, c.Score, c.Choices));
            var error = (string?)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["error"];
            // The name, status and error go into the message, since a bare failure in the loop
            // would not tell which case broke.
            Assert.True(c.Status == reply.StatusCode && error != null && error.Contains(c.Reason), $"{c.Name}: {(int)reply.StatusCode} {error}");
        }
        // Each line feed is escaped to the three bytes %0A, so the padding alone adds 101 * 1024 *
        // 3 = 310,272 bytes to the body.
        var oversize = await Post(s, Body(user, Today, RulesVersion.Current, year.Score, text + new string('\n', 101 * 1024)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, oversize.StatusCode);
        Assert.Equal(0, (long)(await Board(s, Today))["count"]!);

        // The honest year after all that: verified, placed, and once only.
        var ok = await Post(s, Body(user, Today, RulesVersion.Current, year.Score, text));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal(1, (int)JsonNode.Parse(await ok.Content.ReadAsStringAsync())!["result"]!["rank"]!);
        var again = await Post(s, Body(user, Today, RulesVersion.Current, year.Score, text));
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        // During the day only the scores are public: the year itself could be copied while the day is open.
        var early = await s.Http.GetAsync($"{s.Url}api/daily/best/{s.GameCode}/{Today}");
        Assert.Equal(HttpStatusCode.Forbidden, early.StatusCode);
        // A year finished before midnight and sent just after it still counts for its day, until one in the morning.
        s.Clock.Advance(TimeSpan.FromHours(12.5));
        // Noon plus 12.5 hours is 00:30 on the next day, inside the extra hour. The year is still
        // built for Today, whose seed it must match.
        var late = Honest(s, Today, 2);
        var other = await NewUser(s);
        Assert.Equal(HttpStatusCode.OK, (await Post(s, Body(other, Today, RulesVersion.Current, late.Score, late.Recording.Write()))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await s.Http.GetAsync($"{s.Url}api/daily/best/{s.GameCode}/{Today}")).StatusCode);
        // Now exactly 01:00, and the upload below is already refused: the closing hour itself no
        // longer counts.
        s.Clock.Advance(TimeSpan.FromHours(0.5));
        var closed = Honest(s, Today, 3);
        Assert.Equal((HttpStatusCode)422, (await Post(s, Body(await NewUser(s), Today, RulesVersion.Current, closed.Score, closed.Recording.Write()))).StatusCode);

        var board = await Board(s, Today);
        Assert.Equal(2, (long)board["count"]!);
        Assert.Equal(Math.Max(year.Score, late.Score), (int)board["top"]![0]!["score"]!);
        // The same address answered 403 twice above; once uploads have closed it gives the year
        // out.
        var best = JsonNode.Parse(await s.Http.GetStringAsync($"{s.Url}api/daily/best/{s.GameCode}/{Today}"))!["result"]!;
        // On equal scores the earlier upload is expected to stay best, hence >= in favour of the
        // first year.
        Assert.Equal(year.Score >= late.Score ? text : late.Recording.Write(), (string)best["choices"]!);
    }

    [Fact]
    public async Task The_days_list_places_ten_the_users_own_place_and_the_spread()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var scores = new List<int>();
        string? last = null;
        // Thirteen players, three more than the list shows, so both the cut at ten and the counts
        // beyond it are tested.
        for (int i = 0; i < 13; i++)
        {
            var user = await NewUser(s);
            var year = Honest(s, Today, 100 + i);
            scores.Add(year.Score);
            Assert.Equal(HttpStatusCode.OK, (await Post(s, Body(user, Today, RulesVersion.Current, year.Score, year.Recording.Write()))).StatusCode);
            last = user;
        }
        var board = await Board(s, Today);
        var top = board["top"]!.AsArray().Select(e => (int)e!["score"]!).ToList();
        Assert.Equal(scores.OrderByDescending(x => x).Take(10), top);
        // The bars count all thirteen players, including the three left out of the top ten.
        Assert.Equal(13, board["buckets"]!.AsArray().Sum(b => (long)b!));
        Assert.Equal((scores.Min(), scores.Max()), ((int)board["lowest"]!, (int)board["highest"]!));
        var own = JsonNode.Parse(await s.Http.GetStringAsync($"{s.Url}api/daily/user_rank/{last}/{Today}"))!["result"]!;
        // A rank is one more than the number of strictly better scores, so equal scores share a
        // place: with three better ones it is 4.
        Assert.Equal(scores.Count(x => x > scores[^1]) + 1, (int)own["rank"]!);
    }

    /// <summary>The spread's bars follow where the players are: one far outlier is counted in the last bar, and
    /// the scores near each other still spread over several bars.</summary>
    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task One_outlier_does_not_squeeze_the_days_spread_into_one_bar(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        var db = s.RankingStore;
        // Eleven scores lie within 80 of each other, and one is far away. Twenty equal bars from
        // -340 to 67,317 would each be about 3,383 wide and put all eleven into the first.
        int[] near = [-340, -330, -320, -310, -305, -300, -296, -290, -280, -270, -260];
        foreach (var score in near.Append(67_317))
        {
            var id = await db.CreateUserAsync(s.GameCode.ToLowerInvariant(), s.Clock.GetUtcNow());
            var user = (await db.FindUserAsync(id))!;
            // Choices and hash carry the user's id, so no two of these entries look like the same
            // year.
            Assert.Equal(RankingServer.Storage.DailyOutcome.Added,
                         await db.AddDailyAsync(user, Today, score, RulesVersion.Current, "choices " + id, "hash " + id, s.Clock.GetUtcNow()));
        }
        var spread = await db.GetDailySpreadAsync(s.GameCode.ToLowerInvariant(), Today, 20);
        Assert.Equal((12L, -340, 67_317), (spread.Count, spread.Lowest, spread.Highest));
        Assert.Equal(12, spread.Buckets.Sum());
        // The upper edge ends near the crowd although Highest still reports the outlier, which is
        // then counted in the last bar.
        Assert.InRange(spread.To, -260, 0);
        Assert.Equal(-340, spread.From);
        Assert.Equal(1, spread.Buckets[^1]);
        // Six filled bars are the outlier's own and at least five for the eleven near scores.
        Assert.True(spread.Buckets.Count(b => b > 0) >= 6, string.Join(",", spread.Buckets));

        var board = await Board(s, Today);
        Assert.Equal((-340, spread.To), ((int)board["from"]!, (int)board["to"]!));
    }
}
