/*
 * Checks the HTTP protocol of the ranking server: how uploaded scores become rankings, which input
 * is refused, and the rules for nicknames and user ids. Most tests start a server with bare scores
 * listed, create users and upload through the helpers, then compare whole lists and single ranks
 * read back over HTTP. The helpers assert success themselves, so tests expecting a refusal call
 * PostForm or the HTTP client directly and inspect the status. The last two tests call
 * RankingRules without a server.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using RankingServer;

namespace Server.Tests;

/// <summary>
/// Keeps no fields: a test that needs a server starts its own and creates its own users, which is
/// why complete lists can be compared and not just searched for an entry.
/// </summary>
public sealed class RankingServerTests
{
    /// <summary>How the rankings count is told here with bare scores, as a server for games without recordings
    /// lists them; proven scores are counted the same way (IntegrityTests).</summary>
    private static Task<TestServer> ProtocolOnly(string store) =>
        TestServer.StartAsync(store, settings => settings["Ranking:ListUnproven"] = "true");

    /// <summary>
    /// Puts the path and status into the failure message, then unwraps the "result" member. It
    /// yields null if the reply has no such member, which callers rule out with "!".
    /// </summary>
    private static async Task<JsonNode?> GetJson(TestServer s, string path)
    {
        var reply = await s.Http.GetAsync(s.Url + path);
        Assert.True(reply.IsSuccessStatusCode, path + " -> " + (int)reply.StatusCode);
        return JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["result"];
    }

    /// <summary>
    /// Sends raw bytes so that the Content-Type is exactly the one given, with no charset added,
    /// which lets a test send a wrong type. The reply is returned unchecked, and the body must
    /// already be percent-encoded.
    /// </summary>
    private static Task<HttpResponseMessage> PostForm(TestServer s, string path, string body, string contentType = "application/x-www-form-urlencoded")
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        return s.Http.PostAsync(s.Url + path, content);
    }

    /// <summary>
    /// Without a nickname no name request is sent, so the user appears in lists under
    /// RankingRules.DefaultNickName. A given name is escaped because it may hold characters outside
    /// ASCII.
    /// </summary>
    private static async Task<string> NewUser(TestServer s, string? nickName = null)
    {
        var id = (string)(await GetJson(s, "api/user_id/" + s.GameCode))!["user_id"]!;
        if (nickName != null)
            Assert.Equal(HttpStatusCode.OK, (await PostForm(s, "api/user_name/", "user_id=" + id + "&nick_name=" + Uri.EscapeDataString(nickName))).StatusCode);
        return id;
    }

    /// <summary>
    /// Sends the scores one after another, each acknowledged before the next, so they arrive in the
    /// order written.
    /// </summary>
    private static async Task Upload(TestServer s, string id, params int[] scores)
    {
        foreach (var score in scores)
            Assert.Equal(HttpStatusCode.OK, (await PostForm(s, "api/save/", $"user_id={id}&score={score}")).StatusCode);
    }

    /// <summary>
    /// The range is first/last, counted from zero with both ends included: "0/9" asks for up to ten
    /// entries and "1/2" for the second and third.
    /// </summary>
    private static async Task<List<(int Rank, string Name, long Score)>> List(TestServer s, string type, string range = "0/9")
    {
        var list = (JsonArray)(await GetJson(s, $"api/ranking/{s.GameCode}/{range}/desc?type={type}"))!;
        return list.Select(e => ((int)e!["rank"]!, (string)e["nick_name"]!, (long)e["score"]!)).ToList();
    }

    /// <summary>
    /// The place is null when the user has nothing counted in that ranking; the score is then 0.
    /// </summary>
    private static async Task<(int? Rank, long Score)> Rank(TestServer s, string id, string type)
    {
        var r = (await GetJson(s, $"api/user_rank/{id}?type={type}"))!;
        return ((int?)r["rank"], (long)r["score"]!);
    }

    /// <summary>
    /// The scores cover a tie at the top, a zero and a user with only negative scores, so each
    /// ranking type orders the same uploads differently.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Rankings_count_per_user_and_ties_share_a_place(string store)
    {
        await using var s = await ProtocolOnly(store);
        var a = await NewUser(s, "あき");
        var b = await NewUser(s, "ぼぶ");
        var c = await NewUser(s, "ちか");
        var quiet = await NewUser(s); // never names itself
        await Upload(s, a, 1200, -300, 800);
        await Upload(s, b, 1200, 50);
        await Upload(s, c, -5000, -10);
        await Upload(s, quiet, 0);

        // Best score per user, highest first. Two users tie at 1200 and share place 1, so the next
        // place is 3, not 2.
        Assert.Equal(new[] { (1, "あき", 1200L), (1, "ぼぶ", 1200L), (3, RankingRules.DefaultNickName, 0L), (4, "ちか", -10L) }, await List(s, "normal"));
        // Counts uploads of zero or more: あき has 1200 and 800, ぼぶ 1200 and 50, the unnamed user a
        // single 0. ちか has only negative scores and is left out.
        Assert.Equal(new[] { (1, "あき", 2L), (1, "ぼぶ", 2L), (3, RankingRules.DefaultNickName, 1L) }, await List(s, "game-clear"));
        // Lowest score per user, smallest first; positive scores take part too, so ぼぶ is listed
        // with 50.
        Assert.Equal(new[] { (1, "ちか", -5000L), (2, "あき", -300L), (3, RankingRules.DefaultNickName, 0L), (4, "ぼぶ", 50L) }, await List(s, "lowest"));
        // Counts negative uploads only; a score of 0 does not belong here.
        Assert.Equal(new[] { (1, "ちか", 2L), (2, "あき", 1L) }, await List(s, "game-over"));
        // Skipping the first entry does not renumber the rest: ぼぶ keeps the shared place 1 and the
        // next is still 3.
        Assert.Equal(new[] { (1, "ぼぶ", 1200L), (3, RankingRules.DefaultNickName, 0L) }, await List(s, "normal", "1/2"));

        // A single user's place must agree with the lists above, including the shared place 1 for
        // the second of the tied users.
        Assert.Equal((1, 1200L), await Rank(s, b, "normal"));
        Assert.Equal((4, -10L), await Rank(s, c, "normal"));
        Assert.Equal(((int?)null, 0L), await Rank(s, b, "game-over")); // nothing counted there: no place
        Assert.Equal((1, -5000L), await Rank(s, c, "lowest"));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Daily_rankings_hold_only_todays_uploads_in_Japan_time(string store)
    {
        await using var s = await ProtocolOnly(store);
        var a = await NewUser(s, "a");
        var b = await NewUser(s, "b");
        await Upload(s, a, 5000);
        // The clock goes from 03:00 to 17:00 UTC, which is noon to 02:00 the next day in Japan.
        // The UTC date stays the same, so a day counted in UTC would wrongly keep the 5000 in the
        // daily lists.
        s.Clock.Advance(TimeSpan.FromHours(14)); // 17:00 UTC: already the next day in Japan
        await Upload(s, b, 100);
        await Upload(s, a, 200);

        // The ranking over all days still has the 5000 from before midnight; the daily one below
        // falls back to today's 200.
        Assert.Equal(new[] { (1, "a", 5000L), (2, "b", 100L) }, await List(s, "normal"));
        Assert.Equal(new[] { (1, "a", 200L), (2, "b", 100L) }, await List(s, "normal-daily"));
        Assert.Equal((1, 200L), await Rank(s, a, "normal-daily"));
        // User a has two such uploads in all but one today, so both users tie at 1.
        Assert.Equal(new[] { (1, "a", 1L), (1, "b", 1L) }, await List(s, "game-clear-daily"));
        Assert.Empty(await List(s, "game-over-daily"));
    }

    /// <summary>
    /// Uploads are acknowledged, then the server is restarted on the same store. The best score of
    /// 30 shows that the values survived, and the count of 3 that none was lost or applied twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task What_was_acknowledged_is_there_after_a_restart(string store)
    {
        await using var s = await ProtocolOnly(store);
        var a = await NewUser(s, "残る");
        await Upload(s, a, 10, 20, 30);
        await s.RestartAsync(); // migrates again: a no-op on the current schema
        Assert.Equal(new[] { (1, "残る", 30L) }, await List(s, "normal"));
        Assert.Equal(new[] { (1, "残る", 3L) }, await List(s, "game-clear"));
    }

    /// <summary>
    /// The rows are built before any server runs, so ids and codes stand as placeholders. Several
    /// sit just past a limit: MaxScore + 1, or a nickname of 17 characters where 16 are allowed. A
    /// well-formed but unknown user id gives 404, a malformed one 400. Encoded nicknames cover
    /// blanks only, a newline, a NUL and the line separator U+2028.
    /// </summary>
    public static TheoryData<string, string, string, string, int> BadRequests()
    {
        const string form = "application/x-www-form-urlencoded";
        return new TheoryData<string, string, string, string, int>
        {
            // method, path, body, content type, status; "{id}" is a real user, "{code}" the server's game code
            { "GET", "api/user_id/00000000-0000-0000-0000-000000000000", "", "", 404 },
            { "GET", "api/user_id/not-a-code", "", "", 404 },
            { "POST", "api/save/", "user_id=0123456789abcdef0123456789abcdef&score=5", form, 404 },
            { "POST", "api/save/", "user_id=../../etc&score=5", form, 400 },
            { "POST", "api/save/", "user_id={id}&score=abc", form, 400 },
            { "POST", "api/save/", "user_id={id}&score=1.5", form, 400 },
            { "POST", "api/save/", "user_id={id}&score=1e3", form, 400 },
            { "POST", "api/save/", "user_id={id}&score=99999999999", form, 400 },
            { "POST", "api/save/", "user_id={id}&score=" + (RankingRules.MaxScore + 1), form, 400 },
            { "POST", "api/save/", "user_id={id}&score=5&score=6", form, 400 },
            { "POST", "api/save/", "user_id={id}", form, 400 },
            { "POST", "api/save/", "{\"user_id\":\"{id}\",\"score\":5}", "application/json", 415 },
            { "POST", "api/save/", "user_id={id}&score=5&pad=" + new string('x', 4000), form, 413 },
            { "POST", "api/user_name/", "user_id={id}&nick_name=" + new string('a', 17), form, 400 },
            { "POST", "api/user_name/", "user_id={id}&nick_name=%20%20", form, 400 },
            { "POST", "api/user_name/", "user_id={id}&nick_name=a%0Ab", form, 400 },
            { "POST", "api/user_name/", "user_id={id}&nick_name=a%00", form, 400 },
            { "POST", "api/user_name/", "user_id={id}&nick_name=%E2%80%A8", form, 400 },
            { "POST", "api/user_name/", "user_id=0123456789abcdef0123456789abcdef&nick_name=x", form, 404 },
            { "GET", "api/user_rank/{id}?type=everything", "", "", 400 },
            { "GET", "api/user_rank/0123456789abcdef0123456789abcdef?type=normal", "", "", 404 },
            { "GET", "api/ranking/{code}/0/9/desc?type=bogus", "", "", 400 },
            { "GET", "api/ranking/{code}/5/2/desc?type=normal", "", "", 400 },
            { "GET", "api/ranking/{code}/0/100000/desc?type=normal", "", "", 400 },
            { "GET", "api/ranking/{code}/-1/9/desc?type=normal", "", "", 400 },
            { "GET", "api/ranking/{code}/0/9/sideways?type=normal", "", "", 400 },
            { "GET", "api/ranking/11111111-2222-3333-4444-555555555555/0/9/desc?type=normal", "", "", 404 },
        };
    }

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Bad_input_is_refused_with_a_4xx_and_changes_nothing(string method, string path, string body, string contentType, int status)
    {
        await using var s = await ProtocolOnly("sqlite");
        var id = await NewUser(s);
        // Placeholders are filled in after the user exists, so a row using "{id}" is refused for
        // its own defect and not for an unknown user.
        path = path.Replace("{id}", id).Replace("{code}", s.GameCode);
        body = body.Replace("{id}", id);
        var reply = method == "GET" ? await s.Http.GetAsync(s.Url + path) : await PostForm(s, path, body, contentType);
        Assert.Equal(status, (int)reply.StatusCode);
        // A refusal must also carry a JSON body with an "error" member, not just a status.
        Assert.NotNull(JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["error"]);
        // The user exists but must have no score, whether seen through the list or through the
        // user's own rank.
        Assert.Empty(await List(s, "normal"));
        Assert.Equal(((int?)null, 0L), await Rank(s, id, "normal"));
    }

    /// <summary>
    /// The five uploads fall under a limit of three a minute. The game-clear count then reads 3, so
    /// the two answered with 429 were turned away before being stored.
    /// </summary>
    [Fact]
    public async Task Uploads_beyond_the_rate_are_refused_and_not_stored()
    {
        await using var s = await TestServer.StartAsync("sqlite", settings =>
        {
            settings["Ranking:UploadsPerMinute"] = "3";
            settings["Ranking:ListUnproven"] = "true";
        });
        var id = await NewUser(s);
        var statuses = new List<int>();
        for (int i = 1; i <= 5; i++) statuses.Add((int)(await PostForm(s, "api/save/", $"user_id={id}&score={i}")).StatusCode);
        Assert.Equal(new[] { 200, 200, 200, 429, 429 }, statuses);
        Assert.Equal(new[] { (1, RankingRules.DefaultNickName, 3L) }, await List(s, "game-clear"));
    }

    /// <summary>
    /// Null means the name is refused. Length is counted in characters, not UTF-16 units: 16 emoji
    /// pass although they take 32 units, while 17 digits fail. An "e" followed by a combining
    /// accent becomes the single character U+00E9, so both spellings are stored alike.
    /// </summary>
    [Theory]
    [InlineData("  社長  ", "社長")]
    [InlineData("e\u0301", "\u00e9")] // composed
    [InlineData("1234567890123456", "1234567890123456")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")] // 16 characters, 32 UTF-16 units
    [InlineData("12345678901234567", null)]
    [InlineData("", null)]
    [InlineData("a\tb", null)]
    [InlineData("a\u2029b", null)]
    public void Nicknames_are_trimmed_composed_and_bounded(string input, string? stored)
    {
        Assert.Equal(stored, RankingRules.NormalizeNickName(input));
    }

    /// <summary>
    /// An id has 32 characters, and 32 hex digits of 4 bits each make 128 bits. Generated ids must
    /// also pass IsUserId, or the server would refuse ids it had issued itself. A repeat among 1000
    /// would point to far too little randomness.
    /// </summary>
    [Fact]
    public void User_ids_are_128_random_bits()
    {
        var ids = Enumerable.Range(0, 1000).Select(_ => RankingRules.NewUserId()).ToList();
        Assert.All(ids, id => Assert.True(RankingRules.IsUserId(id)));
        Assert.Equal(1000, ids.Distinct().Count());
        Assert.Equal(32, ids[0].Length);
    }
}
