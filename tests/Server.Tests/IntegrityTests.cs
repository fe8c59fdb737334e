/*
 * Sends forged, re-spelt, mistimed and malformed requests to a test server and checks three things
 * about them: the status with its reason, the lists staying as they were, and what the log
 * receives. Years are played locally with the simulator, edited as recordings or as text, and
 * posted as forms. The later tests cover the accepted side: ordinary scores waiting for a proof, a
 * server set to list bare scores, and a daily seed drawn from a configured secret. The last one
 * checks that a flood of bad requests is held to a set number of log lines.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Game.Rules.Simulation;
using RankingServer;

namespace Server.Tests;

/// <summary>Cheats tried as a player would, through the real server on SQLite: each is refused with its status, lists
/// nothing, and costs the log one line without a stack trace.</summary>
public sealed class IntegrityTests
{
    private const int Today = 20261224; // the test server's clock stands at noon in Japan that day
    /// <summary>
    /// Used both to play the years and by RandomPolicy to choose in them; xUnit runs the tests of
    /// one class in turn, so its use does not overlap.
    /// </summary>
    private static readonly Simulator Sim = new();
    private const string Form = "application/x-www-form-urlencoded";

    private static Task<HttpResponseMessage> Post(TestServer s, string path, string body) => PostBytes(s, path, Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// Takes raw bytes so that a test can send a body that no C# string would encode to, such as
    /// invalid UTF-8.
    /// </summary>
    private static Task<HttpResponseMessage> PostBytes(TestServer s, string path, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(Form);
        return s.Http.PostAsync(s.Url + path, content);
    }

    private static async Task<string> NewUser(TestServer s)
    {
        var reply = await s.Http.GetStringAsync(s.Url + "api/user_id/" + s.GameCode);
        return (string)JsonNode.Parse(reply)!["result"]!["user_id"]!;
    }

    /// <summary>
    /// The rules version is the current one throughout, so no case here is refused for its version.
    /// </summary>
    private static string Daily(string user, int day, int score, string choices) =>
        $"user_id={user}&day={day}&rules={RulesVersion.Current}&score={score}&choices={Uri.EscapeDataString(choices)}";

    /// <summary>
    /// Unlike Daily it names no day; the seed travels inside the recording, and that is where the
    /// server can recognise a daily year sent as an ordinary one.
    /// </summary>
    private static string Proof(string user, int score, string choices) =>
        $"user_id={user}&rules={RulesVersion.Current}&score={score}&choices={Uri.EscapeDataString(choices)}";

    /// <summary>
    /// Unwraps "result" and throws on an error status, so it suits requests expected to succeed;
    /// refusals are read through Post or GetAsync.
    /// </summary>
    private static async Task<JsonNode> Json(TestServer s, string path) =>
        JsonNode.Parse(await s.Http.GetStringAsync(s.Url + path))!["result"]!;

    private static async Task<long> DailyCount(TestServer s) => (long)(await Json(s, $"api/daily/ranking/{s.GameCode}/{Today}"))["count"]!;

    private static async Task<int> Listed(TestServer s) =>
        (await Json(s, $"api/ranking/{s.GameCode}/0/99/desc?type=normal")).AsArray().Count;

    /// <summary>
    /// Writes the changed recording back in its regular spelling, so it is judged for the changed
    /// choices and not for its form.
    /// </summary>
    private static string Edit(string text, Action<YearRecording> change)
    {
        var r = YearRecording.Parse(text);
        change(r);
        return r.Write();
    }

    [Fact]
    public async Task Every_cheat_is_refused_lists_nothing_and_logs_one_line_without_a_trace()
    {
        // The limit on log lines is raised far above the number of cases; with a low one, later
        // refusals would go unlogged and the check for one line each would fail.
        await using var s = await TestServer.StartAsync("sqlite", o => o["Ranking:ClientFaultLinesPerMinute"] = "1000");
        var daily = Sim.Play(DailyYear.Seed(Today, s.GameCode), new RandomPolicy(Sim, 1));
        var text = daily.Recording.Write();
        // This seed is not the daily one, so the ordinary cases get past the daily-seed check and
        // fail on the point they are about.
        var ordinary = Sim.Play(987654321, new RandomPolicy(Sim, 2));
        var ordinaryText = ordinary.Recording.Write();
        var lines = text.Split('\n');
        string Respell(Func<string, string> change) => change(text);

        // The honest owner of the daily year, so "the same year under another user" has something to copy.
        var owner = await NewUser(s);
        // Has to succeed before the cases run: the 409 case needs a listed year to collide with,
        // and the count of 1 at the end is this entry.
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/daily/verify", Daily(owner, Today, daily.Score, text))).StatusCode);
        var user = await NewUser(s);
        // Another player's cleared year, to be padded past its last week and re-spelt.
        var other = Enumerable.Range(3, 50).Select(p => Sim.Play(DailyYear.Seed(Today, s.GameCode), new RandomPolicy(Sim, p)))
                              .First(y => y.End == Game.Rules.TurnEnd.Clear);
        // The spelling cases below alter this text and leave the choices alone, so a "malformed"
        // answer is about the form. The year comes from policy seeds 3 and up, apart from the
        // owner's 1, so it is not simply the owner's recording.
        var otherText = other.Recording.Write();
        // Stops at the first policy seed that ends in a game over; if none of the 200 did, First
        // would throw and the test would fail here, before any case.
        var bankrupt = Enumerable.Range(3, 200).Select(p => Sim.Play(DailyYear.Seed(Today, s.GameCode), new RandomPolicy(Sim, p)))
                                 .First(y => y.End == Game.Rules.TurnEnd.GameOver);
        // Both characters lie above U+FFFF and are surrogate pairs in C#. The expected reason
        // names U+E0041, so the server must report the whole code point, not half of a pair.
        var tagged = string.Concat("\U000E0041\U000E0042".EnumerateRunes().Select(r => r.ToString()));

        // Each row gives a path, a body, and the status and part of the error expected. 400 is for
        // forms, spellings and names that cannot be accepted as written, 403 for what is not
        // public yet, 409 for a year already listed, and 422 for a readable year that is refused.
        // An empty body marks a row to be fetched with GET.
        var cases = new (string Name, string Path, string Body, int Status, string Reason)[]
        {
            // a year longer than the calendar
            ("padded by resume", "api/daily/verify", Daily(user, Today, other.Score + 1000, Edit(otherText, r =>
            {
                // The mark on the last turn is what gets refused. The same extra turn without it,
                // in "padded by a turn", gets the other reason, "after the year ended".
                r.turns[^1].Resumed = true;
                r.turns.Add(new TurnChoices { Slot = 1, Route = { 1 } });
            })), 422, YearApi.ResumeMarked),
            ("a game over dodged by resume", "api/daily/verify", Daily(user, Today, bankrupt.Score, Edit(bankrupt.Recording.Write(), r =>
            {
                // Marks the turn in which the game was lost and then plays on, while the claimed
                // score stays that of the lost year.
                r.turns[^1].Resumed = true;
                r.turns.Add(new TurnChoices { Slot = 1, Route = { 1 } });
            })), 422, YearApi.ResumeMarked),
            ("a bad event skipped by resume", "api/daily/verify", Daily(user, Today, other.Score, Edit(otherText, r => r.turns[10].Resumed = true)), 422, YearApi.ResumeMarked),
            ("padded by a turn", "api/daily/verify", Daily(user, Today, other.Score, Edit(otherText, r => r.turns.Add(new TurnChoices { Slot = 1, Route = { 1 } }))), 422, "after the year ended"),
            // one spelling per year
            ("CRLF", "api/daily/verify", Daily(user, Today, other.Score, otherText.Replace("\n", "\r\n")), 400, "malformed"),
            ("seed with a plus", "api/daily/verify", Daily(user, Today, other.Score, otherText.Replace("seed ", "seed +")), 400, "malformed"),
            ("leading zero", "api/daily/verify", Daily(user, Today, other.Score, otherText.Replace("\nturn ", "\nturn 0")), 400, "malformed"),
            ("blank lines", "api/daily/verify", Daily(user, Today, other.Score, otherText + new string('\n', 10_000)), 400, "malformed"),
            ("extra state line", "api/daily/verify", Daily(user, Today, other.Score, otherText + "state 1 -\nstate 2 -\n"), 400, "malformed"),
            ("unknown line", "api/daily/verify", Daily(user, Today, other.Score, otherText + "note hi\n"), 400, "malformed"),
            // a year counts once, under anyone
            ("the owner's year, another user", "api/daily/verify", Daily(user, Today, daily.Score, text), 409, YearApi.AlreadyListed),
            ("the owner's year with a resume mark", "api/daily/verify", Daily(user, Today, daily.Score, Edit(text, r => r.turns[3].Resumed = true)), 422, YearApi.ResumeMarked),
            ("the daily year as an ordinary one", "api/year/proof", Proof(user, daily.Score, text), 422, "daily year's seed"),
            ("yesterday's daily year, changed, as an ordinary one", "api/year/proof", Proof(user, 0, Edit(
                Sim.Play(DailyYear.Seed(Today - 1, s.GameCode), new RandomPolicy(Sim, 1)).Recording.Write(), r => r.turns[^1].Hires.Clear())), 422, "daily year's seed"),
            // time: the day's years stay private while it is open, a day to come has no seed yet
            ("today's best before it is public", "api/daily/best/" + s.GameCode + "/" + Today, "", 403, "public"),
            ("today's second year before it is public", "api/daily/year/" + s.GameCode + "/" + Today + "/2", "", 403, "public"),
            ("tomorrow's seed", "api/daily/seed/" + s.GameCode + "/" + (Today + 1), "", 403, "not begun"),
            ("yesterday after its hour", "api/daily/verify", Daily(user, Today - 1, 0, Sim.Play(DailyYear.Seed(Today - 1, s.GameCode), new RandomPolicy(Sim, 1)).Recording.Write()), 422, "uploads closed"),
            // ordinary scores
            ("an ordinary year that replays to another score", "api/year/proof", Proof(user, ordinary.Score + 1, ordinaryText), 422, "does not give that score"),
            ("an ordinary year with a forged choice", "api/year/proof", Proof(user, ordinary.Score, Edit(ordinaryText, r => r.turns[0].Slot = 7)), 422, "impossible choice"),
            ("an ordinary year padded", "api/year/proof", Proof(user, ordinary.Score, Edit(ordinaryText, r => { r.turns[^1].Resumed = true; r.turns.Add(new TurnChoices { Slot = 1, Route = { 1 } }); })), 422, YearApi.ResumeMarked),
            // malformed forms
            ("a key over 2,048 characters", "api/daily/verify", new string('k', 3000) + "=1&" + Daily(user, Today, other.Score, otherText), 400, "key"),
            ("1,025 fields", "api/daily/verify", string.Concat(Enumerable.Range(0, 1025).Select(i => "f" + i + "=1&")) + "user_id=" + user, 400, "fields"),
            ("invalid escapes", "api/user_name", $"user_id={user}&nick_name=%FF%FE", 400, "percent escape"),
            ("an encoded surrogate", "api/user_name", $"user_id={user}&nick_name=%ED%A0%80", 400, "percent escape"),
            ("a broken escape", "api/user_name", $"user_id={user}&nick_name=%ZZ", 400, "percent escape"),
            ("an escape cut short", "api/save", $"user_id={user}&score=5%4", 400, "percent escape"),
            ("a field twice", "api/save", $"user_id={user}&score=5&score=6", 400, "more than once"),
            // nicknames
            ("bidi override", "api/user_name", $"user_id={user}&nick_name=a%E2%80%AEb", 400, "format character (U+202E)"),
            ("zero-width space alone", "api/user_name", $"user_id={user}&nick_name=%E2%80%8B", 400, "format character (U+200B)"),
            ("BOM", "api/user_name", $"user_id={user}&nick_name=%EF%BB%BFa", 400, "format character (U+FEFF)"),
            ("tag characters", "api/user_name", $"user_id={user}&nick_name=a{Uri.EscapeDataString(tagged)}", 400, "format character (U+E0041)"),
            ("hangul filler alone", "api/user_name", $"user_id={user}&nick_name=%E3%85%A4", 400, "blank (U+3164)"),
            ("half-width filler", "api/user_name", $"user_id={user}&nick_name=a%EF%BE%A0", 400, "blank (U+FFA0)"),
            ("choseong filler", "api/user_name", $"user_id={user}&nick_name=%E1%85%9F", 400, "blank (U+115F)"),
            ("private use", "api/user_name", $"user_id={user}&nick_name=%EE%80%80", 400, "private-use"),
            ("unassigned", "api/user_name", $"user_id={user}&nick_name=%CD%B8", 400, "unassigned"),
            ("control", "api/user_name", $"user_id={user}&nick_name=a%07b", 400, "control"),
            ("line separator", "api/user_name", $"user_id={user}&nick_name=a%E2%80%A8b", 400, "line break"),
            ("a combining mark alone", "api/user_name", $"user_id={user}&nick_name=%CC%81", 400, "no visible character"),
            ("seventeen characters", "api/user_name", $"user_id={user}&nick_name=" + new string('a', 17), 400, "longer than 16"),
        };
        // The requests must go one at a time: the log lines of a case are found by counting, and
        // parallel requests would mix them.
        foreach (var c in cases)
        {
            // Taken just before the request, so that lines from the set-up and earlier cases are
            // skipped below.
            int before = s.Log.Lines.Count;
            // The two path checks keep verify and user_name as posts even if a row for them had an
            // empty body.
            var reply = c.Body.Length == 0 && !c.Path.Contains("verify") && !c.Path.Contains("user_name")
                ? await s.Http.GetAsync(s.Url + c.Path)
                : await Post(s, c.Path, c.Body);
            var error = (string?)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["error"];
            Assert.True(c.Status == (int)reply.StatusCode && error != null && error.Contains(c.Reason),
                        $"{c.Name}: {(int)reply.StatusCode} {error}");
            var logged = s.Log.Lines.Skip(before).ToList();
            // One refusal, one line: no exception attached, and no line feed that would let a
            // single entry spread over several lines of the log.
            Assert.True(logged.Count == 1 && !logged[0].HasException && !logged[0].Text.Contains("\n"),
                        $"{c.Name}: logged {string.Join(" | ", logged.Select(l => l.Text))}");
            // The user's id is in most of the bodies sent, yet it must not turn up in the log.
            Assert.DoesNotContain(user, logged[0].Text);
        }
        // Nothing of all that was listed: the day holds its owner's year, the ordinary lists are empty, no name changed.
        Assert.Equal(1, await DailyCount(s));
        // Covers the ordinary proofs above, which were refused on another path than the daily
        // ones.
        Assert.Equal(0, await Listed(s));
        // The owner never sent a name, so the entry must still show the default one.
        Assert.All((await Json(s, $"api/daily/ranking/{s.GameCode}/{Today}"))["top"]!.AsArray(),
                   e => Assert.Equal(RankingRules.DefaultNickName, (string)e!["nick_name"]!));

        // Raw bytes that are no UTF-8 at all.
        var raw = await PostBytes(s, "api/user_name", [.. Encoding.ASCII.GetBytes("user_id=" + user + "&nick_name="), 0xFF, 0xFE]);
        // These are the bytes of the "invalid escapes" case sent without percent escapes, so they
        // reach the server's decoding by another way.
        Assert.Equal(HttpStatusCode.BadRequest, raw.StatusCode);
    }

    [Fact]
    public async Task Ordinary_scores_are_listed_once_their_year_replays_to_them()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        // An ordinary year with a fixed seed, so its score is the same on each run and can be
        // claimed exactly.
        var year = Sim.Play(123456789, new RandomPolicy(Sim, 9));
        var text = year.Recording.Write();
        var user = await NewUser(s);

        // The bare score is answered as always, and waits for its year.
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/save", $"user_id={user}&score={year.Score}")).StatusCode);
        // A second bare score, far above the first, for which no year is ever sent; the checks
        // below would show it if it were listed.
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/save", $"user_id={user}&score=10000000")).StatusCode);
        Assert.Equal(0, await Listed(s));
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/year/proof", Proof(user, year.Score, text))).StatusCode);
        var list = (await Json(s, $"api/ranking/{s.GameCode}/0/9/desc?type=normal")).AsArray();
        // A single entry with the replayed score: the proof released its own score and left the
        // 10,000,000 waiting.
        Assert.Equal(year.Score, (int)Assert.Single(list)!["score"]!);
        // The combined type shows the proven year as well, once.
        Assert.Equal(year.Score, (int)Assert.Single((await Json(s, $"api/ranking/{s.GameCode}/0/9/desc?type=normal-daily")).AsArray())!["score"]!);
        // Once only, under its own user too.
        Assert.Equal(HttpStatusCode.Conflict, (await Post(s, "api/year/proof", Proof(user, year.Score, text))).StatusCode);
        Assert.Single((await Json(s, $"api/ranking/{s.GameCode}/0/9/desc?type=normal")).AsArray());

        // A proof whose score went unsent (the server was down then) brings its score with it.
        var later = Sim.Play(555, new RandomPolicy(Sim, 10));
        // No api/save came before this for the later year; the proof alone is enough to be
        // accepted.
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/year/proof", Proof(user, later.Score, later.Recording.Write()))).StatusCode);
        var best = (await Json(s, $"api/user_rank/{user}?type=normal"))["score"]!;
        // The user's score is the better of the two proven years. Had the unproven 10,000,000
        // counted, it would stand here instead.
        Assert.Equal(Math.Max(year.Score, later.Score), (int)best);
    }

    [Fact]
    public async Task A_server_for_games_without_recordings_lists_bare_scores()
    {
        // With this option a score is listed without a year to back it, the opposite of the test
        // above, where the list stayed empty until the proof came.
        await using var s = await TestServer.StartAsync("sqlite", o => o["Ranking:ListUnproven"] = "true");
        var user = await NewUser(s);
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/save", $"user_id={user}&score=1234")).StatusCode);
        // Listed straight after the save, with no proof sent.
        Assert.Equal(1234, (int)(await Json(s, $"api/ranking/{s.GameCode}/0/9/desc?type=normal")).AsArray()[0]!["score"]!);
        // Its proof, when one comes after all, does not count it twice.
        var year = Sim.Play(77, new RandomPolicy(Sim, 1));
        // This score is sent bare first, so it is already listed when its proof arrives.
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/save", $"user_id={user}&score={year.Score}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/year/proof", Proof(user, year.Score, year.Recording.Write()))).StatusCode);
        // The game-clear figure counts scores of zero or more. 1234 gives one, and the year adds
        // another unless its score is negative, so 2 or 1 is expected; counting the proof again
        // would make 3.
        Assert.Equal(1 + (year.Score >= 0 ? 1 : 0), (int)(await Json(s, $"api/user_rank/{user}?type=game-clear"))["score"]!);
    }

    [Fact]
    public async Task A_hosted_servers_seed_comes_from_its_secret_from_the_days_start_only()
    {
        await using var s = await TestServer.StartAsync("sqlite", o => o["Ranking:DailySecret"] = "a long random secret");
        // The reply holds the seed as a JSON string, hence the cast to string before it is parsed
        // as a long.
        var seed = long.Parse((string)(await Json(s, $"api/daily/seed/{s.GameCode}/{Today}"))["seed"]!);
        Assert.Equal(DailyYear.Seed(Today, s.GameCode, "a long random secret"), seed);
        // Without this, the check above would also pass if the secret were ignored by both sides.
        Assert.NotEqual(DailyYear.Seed(Today, s.GameCode), seed);
        // The date-and-code year is not this server's year; the secret's is.
        var user = await NewUser(s);
        var guessed = Sim.Play(DailyYear.Seed(Today, s.GameCode), new RandomPolicy(Sim, 1));
        // The recording is honest in itself and replays to its score; it is refused because its
        // seed is not the one this server uses for the day.
        Assert.Equal((HttpStatusCode)422, (await Post(s, "api/daily/verify", Daily(user, Today, guessed.Score, guessed.Recording.Write()))).StatusCode);
        var real = Sim.Play(seed, new RandomPolicy(Sim, 1));
        // The same policy on the server's own seed is accepted, so the refusal above was down to
        // the seed.
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "api/daily/verify", Daily(user, Today, real.Score, real.Recording.Write()))).StatusCode);
        // Tomorrow's seed only once tomorrow begins in Japan; the secret is never logged.
        Assert.Equal(HttpStatusCode.Forbidden, (await s.Http.GetAsync($"{s.Url}api/daily/seed/{s.GameCode}/{Today + 1}")).StatusCode);
        // From noon, twelve hours lead exactly to midnight, the first moment of the next day. The
        // request that was just forbidden now succeeds, so the day's start itself counts as begun.
        s.Clock.Advance(TimeSpan.FromHours(12));
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync($"{s.Url}api/daily/seed/{s.GameCode}/{Today + 1}")).StatusCode);
        // Checked last, so that it covers the lines logged for all the requests above, refused
        // ones included.
        Assert.DoesNotContain(s.Log.Lines, l => l.Text.Contains("a long random secret"));
    }

    /// <summary>
    /// Uses the key that is too long from the cases above, a fault found in the form itself, so no
    /// user or year is needed.
    /// </summary>
    [Fact]
    public async Task A_flood_of_bad_requests_costs_the_log_a_few_lines_a_minute()
    {
        await using var s = await TestServer.StartAsync("sqlite", o => o["Ranking:ClientFaultLinesPerMinute"] = "3");
        // Each of the 200 requests must still get its 400: the limit holds back log lines, not
        // answers.
        for (int i = 0; i < 200; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await Post(s, "api/daily/verify", new string('k', 3000) + "=1")).StatusCode);
        // Exactly the configured 3, not merely at most 3, so the first faults are still reported.
        // Lines of other categories are not counted here.
        Assert.Equal(3, s.Log.Lines.Count(l => l.Category.EndsWith("ClientFault")));
        Assert.DoesNotContain(s.Log.Lines, l => l.HasException);
    }
}
