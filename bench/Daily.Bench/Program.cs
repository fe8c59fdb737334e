using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game;
using Game.Rules.Simulation;
using Game.Tests;
using Game.Tests.Bot;
using Microsoft.Extensions.DependencyInjection;
using RankingServer;

// Daily years end to end, and what the server does with the honest and the tampered ones.
// Run with: dotnet run -c Release --project bench/Daily.Bench -- [years (1000)] [days (5)] [fuzz uploads (2000)]
// Or: ... -- --parallel [users per block (2000)] [clients (32)] [pairs (5)]  for verified uploads by many users at
// once against the server as its own process, per core of its CPU time, beside plain uploads (see Parallel.cs).
// Or: ... -- --fill URL [players (12)]  to give a running server today's verified years of that many players (for
// trying the ranking screen by hand); prints the user id of the last one, to be put in a save as "userId".
if (args.Length > 0 && args[0] == "--parallel") return await Game.Bench.ParallelBench.Run(args[1..]);
if (args.Length > 1 && args[0] == "--fill")
{
    int players = args.Length > 2 && int.TryParse(args[2], out var pl) ? pl : 12;
    var fillCode = RankingSettingsCode();
    int today = DailyYear.JapanDay(DateTimeOffset.UtcNow);
    var simulator = new Simulator();
    string last = "";
    for (int i = 0; i < players; i++)
    {
        var sc = new ServerCommunication(args[1], fillCode);
        last = sc.RequestUserId() ?? throw new InvalidOperationException("no user id from " + args[1]);
        sc.SendNickName(last, i == players - 1 ? "わたし" : "社長" + (char)('A' + i));
        var year = simulator.Play(DailyYear.Seed(today, fillCode), new Game.Rules.Simulation.RandomPolicy(simulator, 7 + i));
        var verdict = sc.VerifyDaily(last, today, RulesVersion.Current, year.Score, year.Recording.Write());
        Console.Error.WriteLine($"{i}: {year.Score} {(verdict.Verified ? "verified" : verdict.Refusal)}");
    }
    Console.WriteLine(last);
    return 0;
}

static string RankingSettingsCode()
{
    Resources.Root = Path.Combine(AppContext.BaseDirectory, "content");
    return RankingSettings.Read().gameCode;
}

int years = args.Length > 0 && int.TryParse(args[0], out var y) ? y : 1000;
int days = args.Length > 1 && int.TryParse(args[1], out var d) ? d : 5;
int fuzz = args.Length > 2 && int.TryParse(args[2], out var f) ? f : 2000;
const string code = "5a1c9e0b-3f4d-4b7a-8e21-6d0f9c2b7a45";
var firstDay = new DateTimeOffset(2026, 12, 20, 3, 0, 0, TimeSpan.Zero); // noon in Japan
var clock = new BenchClock(firstDay);
var folder = Path.Combine(Path.GetTempPath(), "daily-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
var settings = new Dictionary<string, string?>
{
    ["Ranking:GameCodes"] = code,
    ["Ranking:SqlitePath"] = Path.Combine(folder, "Ranking.db"),
    ["Ranking:UploadsPerMinute"] = "1000000",
    ["Ranking:UserIdsPerMinute"] = "1000000",
    // One replay at a time: the figures below are for one core.
    ["Ranking:VerifyWorkers"] = "1",
};
var (app, url) = await RankingHost.StartLoopbackAsync(settings, b => b.Services.AddSingleton<TimeProvider>(clock));
url = url.TrimEnd('/') + "/";
using var http = new HttpClient();
int Day(int g) => DailyYear.JapanDay(firstDay.AddDays(g % days));
void At(int day) => clock.Now = firstDay.AddDays(Offset(day));
int Offset(int day) { for (int i = 0; i < days; i++) if (DailyYear.JapanDay(firstDay.AddDays(i)) == day) return i; return 0; }
string NewUser() => new ServerCommunication(url, code).RequestUserId() ?? throw new InvalidOperationException("no user id");

// ---- honest: the bot plays each daily year through the real scenes; the game uploads it as a player's would ----
var honest = new List<(int Day, int Score, string Choices)>();
int verified = 0, refusedHonest = 0, unanswered = 0;
var sw = Stopwatch.StartNew();
for (int g = 0; g < years; g++)
{
    int day = Day(g);
    At(day);
    using var h = new GameHarness(seed: 1000 + g); // the window's own draws differ from player to player
    RankingService.Install(new RankingSettings { baseUrl = url, gameCode = code });
    DailyGame.Now = () => clock.Now;
    DailyGame.GameCode = code;
    GameData.userId = NewUser();
    GameData.Save();
    new GameBot(h, new Game.Tests.Bot.RandomPolicy { TitleButton = "DailyButton", HireChance = 0.1 + 0.1 * (g % 5) }, 50_000 + g).PlayGame();
    var wait = Stopwatch.StartNew();
    while (DailyGame.Attempt?.state is null or DailyAttempt.Pending && wait.Elapsed.TotalSeconds < 30)
    {
        h.Driver.Tick();
        Thread.Sleep(1);
    }
    var a = DailyGame.Attempt;
    if (a == null || a.state == DailyAttempt.Pending) unanswered++;
    else if (a.state == DailyAttempt.Verified) verified++;
    else { refusedHonest++; Console.WriteLine($"honest year {g} refused: {a.reason}"); }
    if (a != null) honest.Add((a.day, a.score, a.choices));
    if ((g + 1) % 100 == 0) Console.WriteLine($"  {g + 1} honest years, {sw.Elapsed.TotalSeconds:F0} s");
}
RankingService.Uninstall();
double honestSeconds = sw.Elapsed.TotalSeconds;
Console.WriteLine($"honest: {verified} of {years} verified, {refusedHonest} refused, {unanswered} unanswered ({honestSeconds:F0} s, {days} days)");

async Task<(HttpStatusCode Status, string Error, double Ms)> Upload(string user, int day, int rules, int score, string choices, byte[]? raw = null)
{
    var body = raw ?? Encoding.UTF8.GetBytes(ServerCommunication.FormBody(("user_id", user), ("day", day.ToString()), ("rules", rules.ToString()),
        ("score", score.ToString()), ("choices", choices)));
    var content = new ByteArrayContent(body);
    content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
    var t = Stopwatch.StartNew();
    var reply = await http.PostAsync(url + "api/daily/verify", content);
    var ms = t.Elapsed.TotalMilliseconds;
    var text = await reply.Content.ReadAsStringAsync();
    string error = "";
    try { error = (string?)JsonNode.Parse(text)?["error"] ?? ""; } catch (System.Text.Json.JsonException) { }
    return (reply.StatusCode, error, ms);
}

// ---- tampered: the same years, one change each, each from a user with no year of that day yet ----
var rng = new Random(20261224);
string[] kinds = ["score +1", "impossible slot", "rule-breaking staffing", "cut short or padded", "another day's seed", "bytes flipped"];
var refusedBy = new Dictionary<string, int>();
var reasons = new Dictionary<string, int>();
int accepted = 0, fiveHundreds = 0;
foreach (var (hy, i) in honest.Select((x, i) => (x, i)))
{
    string kind = kinds[i % kinds.Length];
    var rec = YearRecording.Parse(hy.Choices);
    int day = hy.Day, score = hy.Score;
    byte[]? raw = null;
    string user = NewUser();
    switch (kind)
    {
        case "score +1": score++; break;
        case "impossible slot": rec.turns[rng.Next(rec.turns.Count)].Slot = rng.Next(2) == 0 ? 0 : 7 + rng.Next(90); break;
        case "rule-breaking staffing":
        {
            // The same project twice, or one that no town has.
            var turns = rec.turns.Where(t => t.Projects.Count > 0).ToList();
            if (turns.Count > 0 && rng.Next(2) == 0) { var t = turns[rng.Next(turns.Count)]; t.Projects.Add(t.Projects[0]); }
            else rec.turns[rng.Next(rec.turns.Count)].Projects.Add(90_000 + rng.Next(9_000));
            break;
        }
        case "cut short or padded":
            if (rng.Next(2) == 0) rec.turns.RemoveRange(rec.turns.Count - 1 - rng.Next(Math.Min(5, rec.turns.Count - 1)), 1);
            else rec.turns.Add(new TurnChoices { Slot = 1 + rng.Next(6) });
            break;
        case "another day's seed":
            // Yesterday's year sent as today's, or today's as yesterday's.
            At(day);
            int other = DailyYear.PreviousDay(day);
            if (Offset(day) == 0) { clock.Now = clock.Now.AddDays(1); other = DailyYear.JapanDay(clock.Now); }
            day = other;
            break;
        case "bytes flipped":
        {
            var bytes = Encoding.UTF8.GetBytes(ServerCommunication.FormBody(("user_id", user), ("day", day.ToString()),
                ("rules", RulesVersion.Current.ToString()), ("score", score.ToString()), ("choices", rec.Write())));
            int start = Encoding.UTF8.GetByteCount("user_id=" + user + "&day=" + day + "&rules=" + RulesVersion.Current + "&score=" + score + "&choices=");
            for (int k = 0, n = 1 + rng.Next(3); k < n; k++)
            {
                int at = start + rng.Next(bytes.Length - start);
                bytes[at] ^= (byte)(1 << rng.Next(8));
            }
            raw = bytes;
            break;
        }
    }
    if (kind != "another day's seed") At(hy.Day);
    var (status, error, _) = await Upload(user, day, RulesVersion.Current, score, rec.Write(), raw);
    if ((int)status >= 500) fiveHundreds++;
    if (status == HttpStatusCode.OK) { accepted++; Console.WriteLine($"tampered year {i} ({kind}) was accepted"); }
    else
    {
        refusedBy[kind] = refusedBy.GetValueOrDefault(kind) + 1;
        var key = (int)status + " " + (error.Length > 40 ? error[..40] : error);
        reasons[key] = reasons.GetValueOrDefault(key) + 1;
    }
}
long listed = 0;
for (int i = 0; i < days; i++)
{
    var board = new ServerCommunication(url, code).RequestDailyBoard(DailyYear.JapanDay(firstDay.AddDays(i)));
    listed += board?.Count ?? 0;
}
Console.WriteLine($"tampered: {honest.Count - accepted} of {honest.Count} refused, {accepted} accepted, {fiveHundreds} 5xx; listed in all days' rankings: {listed} (verified honest: {verified})");
foreach (var k in kinds) Console.WriteLine($"  {k}: {refusedBy.GetValueOrDefault(k)} refused");
foreach (var (k, n) in reasons.OrderByDescending(r => r.Value)) Console.WriteLine($"  {n,5}  {k}");

// ---- the server on one core: verified uploads per second and the time of one verification ----
var sim = new Simulator();
var replayMs = new List<double>();
foreach (var hy in honest)
{
    var rec = YearRecording.Parse(hy.Choices);
    var t = Stopwatch.StartNew();
    sim.Replay(rec);
    replayMs.Add(t.Elapsed.TotalMilliseconds);
}
replayMs.Sort();
double P(List<double> xs, double q) => xs.Count == 0 ? 0 : xs[Math.Min(xs.Count - 1, (int)Math.Ceiling(q * xs.Count) - 1)];
Console.WriteLine($"replay alone: {honest.Count / (replayMs.Sum() / 1000):F0} per second, p50 {P(replayMs, 0.5):F3} ms, p99 {P(replayMs, 0.99):F3} ms, max {replayMs.LastOrDefault():F3} ms");
var uploadMs = new List<double>();
int n2 = Math.Min(honest.Count, 500);
// Users are made before the clock starts, and the baseline below uploads from as many distinct users: both sides
// then time one upload each and nothing else.
var verifyUsers = Enumerable.Range(0, n2).Select(_ => NewUser()).ToArray();
var saveUsers = Enumerable.Range(0, n2).Select(_ => NewUser()).ToArray();
// A year counts once: fresh years of the first day, played by the rules alone, each from a user of its own.
At(Day(0));
var fresh = Enumerable.Range(0, n2).Select(i => sim.Play(DailyYear.Seed(Day(0), code), new Game.Rules.Simulation.RandomPolicy(sim, 900_000 + i))).ToList();
var total = Stopwatch.StartNew();
for (int i = 0; i < n2; i++)
{
    var (status, _, ms) = await Upload(verifyUsers[i], Day(0), RulesVersion.Current, fresh[i].Score, fresh[i].Recording.Write());
    if (status != HttpStatusCode.OK) Console.WriteLine("  re-upload refused: " + status);
    uploadMs.Add(ms);
}
total.Stop();
uploadMs.Sort();
Console.WriteLine($"verified uploads (HTTP, replay, SQLite commit; one replay worker, sequential): {n2 / total.Elapsed.TotalSeconds:F0} per second, p50 {P(uploadMs, 0.5):F1} ms, p99 {P(uploadMs, 0.99):F1} ms");

// The baseline in the same run: the ordinary score upload (no replay), sequential, on the same server, one each by
// as many distinct users.
var saveMs = new List<double>();
var totalSave = Stopwatch.StartNew();
for (int i = 0; i < n2; i++)
{
    var content = new ByteArrayContent(Encoding.UTF8.GetBytes(ServerCommunication.FormBody(("user_id", saveUsers[i]), ("score", (1000 + i).ToString()))));
    content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
    var t = Stopwatch.StartNew();
    (await http.PostAsync(url + "api/save/", content)).EnsureSuccessStatusCode();
    saveMs.Add(t.Elapsed.TotalMilliseconds);
}
totalSave.Stop();
saveMs.Sort();
Console.WriteLine($"baseline, plain score uploads: {n2 / totalSave.Elapsed.TotalSeconds:F0} per second, p50 {P(saveMs, 0.5):F1} ms, p99 {P(saveMs, 0.99):F1} ms " +
                  $"(verified/plain throughput {n2 / total.Elapsed.TotalSeconds / (n2 / totalSave.Elapsed.TotalSeconds):F2})");

// ---- fuzz: uploads up to the 100 KB bound, built to make the replay work as long as it can ----
var fuzzMs = new List<double>();
var fuzzStatus = new Dictionary<int, int>();
string fuzzUser = NewUser();
for (int i = 0; i < fuzz; i++)
{
    var hy = honest[rng.Next(honest.Count)];
    At(hy.Day);
    var rec = YearRecording.Parse(hy.Choices);
    string text;
    switch (i % 4)
    {
        case 0: // the honest year with a late turn broken: the longest legal prefix
            rec.turns[^1].Slot = 9;
            text = rec.Write();
            break;
        case 1: // padded far beyond the year with long lines
            for (int k = 0; k < 150; k++) rec.turns.Add(new TurnChoices { Slot = 6, Route = Enumerable.Repeat(1 + rng.Next(4), 99).ToList(), Projects = Enumerable.Range(0, 16).ToList() });
            text = rec.Write();
            break;
        case 2: // random printable text, as long as the bound lets it be once form-encoded
            text = new string(Enumerable.Range(0, rng.Next(30_000)).Select(_ => (char)rng.Next(32, 127)).ToArray());
            break;
        default: // the honest year with random lines inserted
            var lines = rec.Write().Split('\n').ToList();
            for (int k = 0; k < 50; k++) lines.Insert(1 + rng.Next(lines.Count - 1), "turn " + rng.Next(10) + " " + rng.Next(1, 5) + new string('2', rng.Next(8)) + " t" + rng.Next(100) + " h" + rng.Next(5));
            text = string.Join('\n', lines);
            break;
    }
    var body = Encoding.UTF8.GetBytes(ServerCommunication.FormBody(("user_id", fuzzUser), ("day", hy.Day.ToString()),
        ("rules", RulesVersion.Current.ToString()), ("score", hy.Score.ToString()), ("choices", text)));
    if (body.Length > 100 * 1024) body = body[..(100 * 1024)]; // the bound: at most 100 KB sent
    var (status, _, ms) = await Upload(fuzzUser, hy.Day, RulesVersion.Current, hy.Score, text, body);
    fuzzStatus[(int)status] = fuzzStatus.GetValueOrDefault((int)status) + 1;
    fuzzMs.Add(ms);
}
fuzzMs.Sort();
Console.WriteLine($"fuzz: {fuzz} uploads up to 100 KB, statuses {string.Join(", ", fuzzStatus.OrderBy(k => k.Key).Select(k => k.Key + "×" + k.Value))}; " +
                  $"p99 {P(fuzzMs, 0.99):F1} ms, worst {fuzzMs.LastOrDefault():F1} ms");

await app.DisposeAsync();
try { Directory.Delete(folder, true); } catch (IOException) { }
return accepted == 0 && fiveHundreds == 0 && verified == years ? 0 : 1;

/// <summary>The server's clock, moved by the bench from day to day.</summary>
sealed class BenchClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
}
