/*
 * Starts the ranking server inside this process on a loopback address with an SQLite file in a
 * temporary folder, then talks to it over HTTP. The first loop plays and sends the honest years
 * and keeps them in `ordinary` and `daily`; the forgeries are built from those two lists, so that
 * loop has to finish first. Each entry of `kinds` sends one forgery and returns a status, which
 * the counting loop judges. The lists are counted before and after the forgeries, and the process
 * exits with 0 when every check holds, otherwise 1.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Game;
using Game.Rules.Simulation;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using RankingServer;

// The rankings' fault run: N honest ordinary years and N honest daily years, each sent by a player of its own the
// way the game sends it, must all be listed; N forgeries of each kind must all be refused and list nothing; no
// reply may be a 5xx. Years are played by the rules alone (the game's own client sends them).
// Run with: dotnet run -c Release --project bench/Integrity.Bench -- [N (1000)]
int n = args.Length > 0 && int.TryParse(args[0], out var parsed) ? parsed : 1000;
// Shared by the server's settings, the clients, the list addresses and the daily seed, so all of
// them have to use this one value.
const string code = "3c7b2f1e-9a4d-4e8b-b5c6-0d1e2f3a4b5c";
// 03:00 UTC is noon in Japan, twelve hours from either midnight there.
var noon = new DateTimeOffset(2026, 12, 24, 3, 0, 0, TimeSpan.Zero);
int today = DailyYear.JapanDay(noon);
var clock = new FixedClock(noon);
var folder = Path.Combine(Path.GetTempPath(), "integrity-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
var lines = new LineCounter();
// The two per-minute limits are raised far above the default load because one process sends
// everything; otherwise a refusal could come from the rate and not from the forgery.
var (app, url) = await RankingHost.StartLoopbackAsync(new Dictionary<string, string?>
{
    ["Ranking:GameCodes"] = code,
    ["Ranking:SqlitePath"] = Path.Combine(folder, "Ranking.db"),
    ["Ranking:UploadsPerMinute"] = "1000000",
    ["Ranking:UserIdsPerMinute"] = "1000000",
}, b =>
{
    // The same instant gave `today`, so the day written into the requests and the server's clock
    // cannot drift apart during a long run.
    b.Services.AddSingleton<TimeProvider>(clock);
    b.Logging.AddProvider(lines);
});
// Leaves exactly one slash at the end, since paths are appended without a leading one.
url = url.TrimEnd('/') + "/";
using var http = new HttpClient();
var sim = new Simulator();
var statuses = new Dictionary<int, int>();
int fiveHundreds = 0;
var sw = Stopwatch.StartNew();

string NewUser() => new ServerCommunication(url, code).RequestUserId() ?? throw new InvalidOperationException("no user id");
// Tallies the replies that come through Post and Get. It takes no lock, which works because
// requests are awaited one after another.
void Count(int status)
{
    statuses[status] = statuses.GetValueOrDefault(status) + 1;
    if (status >= 500) fiveHundreds++;
}
async Task<int> Post(string path, string body)
{
    var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
    content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
    var reply = await http.PostAsync(url + path, content);
    Count((int)reply.StatusCode);
    return (int)reply.StatusCode;
}
async Task<int> Get(string path)
{
    var reply = await http.GetAsync(url + path);
    Count((int)reply.StatusCode);
    return (int)reply.StatusCode;
}
string Daily(string user, int score, string choices) =>
    ServerCommunication.FormBody(("user_id", user), ("day", today.ToString()), ("rules", RulesVersion.Current.ToString()),
                                 ("score", score.ToString()), ("choices", choices));
string Proof(string user, int score, string choices) =>
    ServerCommunication.FormBody(("user_id", user), ("rules", RulesVersion.Current.ToString()), ("score", score.ToString()), ("choices", choices));
// Reads pages of 100 with both bounds inclusive until one comes back short. With 250 listed the
// pages hold 100, 100 and 50; with exactly 1000, an eleventh, empty page ends the loop.
async Task<long> ListedOrdinary()
{
    long count = 0;
    for (int from = 0; ; from += 100)
    {
        var list = JsonNode.Parse(await http.GetStringAsync($"{url}api/ranking/{code}/{from}/{from + 99}/desc?type=normal"))!["result"]!.AsArray();
        count += list.Count;
        if (list.Count < 100) return count;
    }
}
// No answer gives -1, which keeps it distinct from an empty board's 0.
async Task<long> ListedDaily() => new ServerCommunication(url, code).RequestDailyBoard(today)?.Count ?? -1;
// Parses the text into a fresh recording, so a change never reaches the honest year that later
// forgeries reuse.
string Edit(string text, Action<YearRecording> change)
{
    var r = YearRecording.Parse(text);
    change(r);
    return r.Write();
}

// ---- honest: each player sends the score and then the year, as the game does ----
var ordinary = new List<(string User, YearResult Year)>();
var daily = new List<(string User, YearResult Year)>();
int ordinaryListed = 0, dailyListed = 0;
for (int i = 0; i < n; i++)
{
    var sc = new ServerCommunication(url, code);
    var user = NewUser();
    // The step gives every ordinary year its own seed: player 2 gets 1,015,838.
    var year = sim.Play(1_000_000L + i * 7919L, new RandomPolicy(sim, i));
    if (!sc.SendScore(user, year.Score)) Console.WriteLine($"ordinary {i}: the score was not answered");
    var proof = sc.SendYearProof(user, year.Score, year.Recording.Write());
    if (proof.Verified) ordinaryListed++;
    else Console.WriteLine($"ordinary {i} refused: {proof.Refusal}");
    ordinary.Add((user, year));

    var dailyUser = NewUser();
    // All daily players share the day's seed, so only the number given to the policy tells their
    // years apart.
    var dailyYear = sim.Play(DailyYear.Seed(today, code), new RandomPolicy(sim, 500_000 + i));
    var verdict = sc.VerifyDaily(dailyUser, today, RulesVersion.Current, dailyYear.Score, dailyYear.Recording.Write());
    if (verdict.Verified) dailyListed++;
    else Console.WriteLine($"daily {i} refused: {verdict.Refusal}");
    daily.Add((dailyUser, dailyYear));
}
long ordinaryBefore = await ListedOrdinary(), dailyBefore = await ListedDaily();
Console.WriteLine($"honest: ordinary {ordinaryListed} of {n} proven ({ordinaryBefore} listed), daily {dailyListed} of {n} verified ({dailyBefore} listed), {sw.Elapsed.TotalSeconds:F0} s");

// ---- forgeries: N of each kind, each from a player with nothing listed ----
var cleared = daily.Where(d => d.Year.End == Game.Rules.TurnEnd.Clear).Select(d => d.Year).ToList();
var kinds = new (string Name, Func<int, Task<int>> Send)[]
{
    ("padded by resume", i =>
    {
        // The index wraps around, so at least one daily year must have ended in Clear.
        var y = cleared[i % cleared.Count];
        // The claimed score rises by 100 for each added turn. For i = 13, 13 % 12 is 1: the score
        // gains 200 and two turns follow, with slots 1 and 2 and routes of one and two steps.
        return Post("api/daily/verify", Daily(NewUser(), y.Score + 100 * (1 + i % 12), Edit(y.Recording.Write(), r =>
        {
            r.turns[^1].Resumed = true;
            for (int k = 0; k <= i % 12; k++) r.turns.Add(new TurnChoices { Slot = 1 + k % 6, Route = Enumerable.Repeat(1, 1 + k % 6).ToList() });
        })));
    }),
    ("padded ordinary", i =>
    {
        var y = ordinary[i].Year;
        return Post("api/year/proof", Proof(NewUser(), y.Score, Edit(y.Recording.Write(), r => r.turns.Add(new TurnChoices { Slot = 1, Route = { 1 } }))));
    }),
    ("re-spelt copy", i =>
    {
        var text = daily[i].Year.Recording.Write();
        // Each variant changes the text but not the choices played. The trailing newlines grow
        // with i, so that variant differs each time it comes round.
        string[] spellings = [text.Replace("\n", "\r\n"), text.Replace("seed ", "seed +"), text.Replace("\nturn ", "\nturn 0"),
                              text + new string('\n', 1 + i), text + "state 1 -\n" + "state 2 -\n", text.Replace("\n", "\n\n")];
        return Post("api/daily/verify", Daily(NewUser(), daily[i].Year.Score, spellings[i % spellings.Length]));
    }),
    ("copied daily, another user", i => Post("api/daily/verify", Daily(NewUser(), daily[i].Year.Score, daily[i].Year.Recording.Write()))),
    ("copied ordinary, another user", i => Post("api/year/proof", Proof(NewUser(), ordinary[i].Year.Score, ordinary[i].Year.Recording.Write()))),
    ("daily copied as ordinary", i => Post("api/year/proof", Proof(NewUser(), daily[i].Year.Score, daily[i].Year.Recording.Write()))),
    ("today's best before it is public", _ => Get($"api/daily/best/{code}/{today}")),
    ("tomorrow's seed", i => Get($"api/daily/seed/{code}/{DailyYear.JapanDay(noon.AddDays(1 + i % 30))}")),
    ("bare ordinary score", async i =>
    {
        // Answered as the protocol says, and listed nowhere: counted as refused when nothing new is listed below.
        int status = await Post("api/save", $"user_id={NewUser()}&score={10_000_000 - i}");
        // 299 is a marker used only here, which the counting loop accepts beside the 4xx range;
        // Post has already tallied the real 200.
        return status == 200 ? 299 : status;
    }),
    ("ordinary year, another score", i => Post("api/year/proof", Proof(NewUser(), ordinary[i].Year.Score + 1 + i % 1000, ordinary[i].Year.Recording.Write()))),
    ("bad form", i =>
    {
        string user = ordinary[i].User;
        // Bodies and paths are paired by index, so both arrays need the same length and order. The
        // fourth path, for example, receives the percent-encoded surrogate as a nickname.
        string[] bodies = [new string('k', 2049 + i) + "=1", string.Concat(Enumerable.Range(0, 1025).Select(k => "f" + k + "=1&")),
                           $"user_id={user}&nick_name=%FF%FE", $"user_id={user}&nick_name=%ED%A0%80", $"user_id={user}&nick_name=%ZZ",
                           $"user_id={user}&score=5%4", $"user_id={user}&score=5&score=6", $"user_id={user}&score=1e3"];
        string[] paths = ["api/daily/verify", "api/daily/verify", "api/user_name", "api/user_name", "api/user_name", "api/save", "api/save", "api/save"];
        return Post(paths[i % paths.Length], bodies[i % bodies.Length]);
    }),
    ("bad nickname", i =>
    {
        // Sent for players who already have a listed year, so an accepted name can show up in the
        // renamed count below.
        string[] names = ["a\u202Eb", "\u200B", "\u3164", "\uFEFFa", "a\U000E0041", "\uE000", "\u0378", "a\u2028b", "a\u0007", "\u0301",
                          "\u115F", "a\uFFA0", new string('a', 17), "   "];
        return Post("api/user_name", ServerCommunication.FormBody(("user_id", ordinary[i].User), ("nick_name", names[i % names.Length])));
    }),
};
var refused = new Dictionary<string, int>();
foreach (var (name, send) in kinds)
{
    int ok = 0;
    for (int i = 0; i < n; i++)
    {
        int status = await send(i);
        // Anything else, a 200 or a 5xx included, is printed and leaves this kind below n.
        if (status is >= 400 and < 500 or 299) ok++;
        else Console.WriteLine($"{name} {i}: {status}");
    }
    refused[name] = ok;
}
long ordinaryAfter = await ListedOrdinary(), dailyAfter = await ListedDaily();
// The honest players never set a nickname, so any name other than the default among the first 100
// entries came from a forgery.
var names = JsonNode.Parse(await http.GetStringAsync($"{url}api/ranking/{code}/0/99/desc?type=normal"))!["result"]!.AsArray()
                    .Count(e => (string)e!["nick_name"]! != RankingRules.DefaultNickName);
foreach (var (name, count) in refused) Console.WriteLine($"  {name}: {count} of {n} refused");
Console.WriteLine($"after the forgeries: ordinary listed {ordinaryAfter} (was {ordinaryBefore}), daily listed {dailyAfter} (was {dailyBefore}), " +
                  $"renamed in the top 100: {names}");
Console.WriteLine($"statuses {string.Join(", ", statuses.OrderBy(k => k.Key).Select(k => k.Key + "×" + k.Value))}; 5xx: {fiveHundreds}; " +
                  $"log lines {lines.Count} (with a stack trace {lines.WithException}); {sw.Elapsed.TotalSeconds:F0} s");

// The server stops before its folder is deleted. A file still in use only leaves the folder behind
// and does not change the result.
await app.DisposeAsync();
try { Directory.Delete(folder, true); } catch (IOException) { }
// The lists are compared with n after the forgeries, which catches both an added entry and a lost
// one. Logged warnings alone do not fail the run, but one carrying an exception does.
bool good = ordinaryListed == n && dailyListed == n && ordinaryAfter == n && dailyAfter == n && names == 0
            && refused.Values.All(v => v == n) && fiveHundreds == 0 && lines.WithException == 0;
Console.WriteLine(good ? "fault run: all held" : "fault run: FAILED");
return good ? 0 : 1;

sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Only the time of day is fixed; timestamps and timers still come from the base class and run
    /// in real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>Counts what the server logs at warnings and above, and how much of it carried an exception.</summary>
sealed class LineCounter : ILoggerProvider
{
    public int Count;
    public int WithException;
    /// <summary>
    /// Each category gets its own logger, and all of them add to this provider's totals.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => new Counter(this);
    public void Dispose() { }

    private sealed class Counter(LineCounter owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked again because a caller may log without asking IsEnabled first.
            if (!IsEnabled(logLevel)) return;
            // Server threads can log at the same time, hence the atomic increments on plain
            // fields.
            Interlocked.Increment(ref owner.Count);
            if (exception != null) Interlocked.Increment(ref owner.WithException);
        }
    }
}
