using System.Text;
using Game;
using Game.Rules;
using Game.Rules.Events;

namespace Balance;

/// <summary>Turns the played years into the report's text and charts. The report lives in docs/balance.md between two
/// markers, after the hand-written notes on the money balance, and is replaced whole on every run.</summary>
public static class Report
{
    public const string Begin = "<!-- balance report: written by tools/Balance, do not edit by hand -->";
    public const string End = "<!-- end of balance report -->";
    private static readonly uint[] colours = [0x9E9E9E, 0xE6550D, 0x3182BD, 0x31A354];

    public static void Write(string docs, string command, int seeds, List<(string Name, string Title, Year[] Years, double Seconds)> results, Catalog catalog)
    {
        Directory.CreateDirectory(Path.Combine(docs, "balance"));
        var md = new StringBuilder();
        md.AppendLine(Begin).AppendLine();
        md.AppendLine("## The year played by policies (simulated)").AppendLine();
        md.AppendLine($"Each policy plays the year from {seeds:N0} seeds with the rules alone (the simulator of `src/Game.Rules`). Made by:").AppendLine();
        md.AppendLine("```").AppendLine(command).AppendLine("```").AppendLine();
        md.AppendLine("Policies: **random** stops the slot anywhere, walks any road, staffs half of what it can and hires one candidate in three; " +
                      "**greedy for money** goes where the best-paying project can be staffed and hires whoever a month's cash covers; " +
                      "**careful with cash** keeps three months of salaries in hand before hiring (at most 12 staff) and sends free staff to towns; " +
                      "**lookahead** takes the four squares the slot can reach that the greedy policy rates best, plays a few sampled futures from each " +
                      "(copies of the company with a random source of their own, played on by the greedy policy) and goes where they end best. " +
                      "Money is in 万円.").AppendLine();

        md.AppendLine("| policy | cleared | rescued | bankrupt | bankruptcy turn (median) | score of a cleared year p10 / p50 / p90 | money at the end p50 | time |");
        md.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var (name, title, years, seconds) in results)
        {
            var cleared = years.Where(y => y.Cleared).ToList();
            var bankrupt = years.Where(y => !y.Cleared).ToList();
            var scores = cleared.Select(y => (double)y.Score).ToList();
            md.AppendLine($"| {title} | {Pct(cleared.Count, years.Length)} | {Pct(years.Count(y => y.RescueTurn > 0), years.Length)} | " +
                          $"{Pct(bankrupt.Count, years.Length)} | {(bankrupt.Count > 0 ? Percentile(bankrupt.Select(y => (double)y.Turns).ToList(), 50).ToString("0") : "–")} | " +
                          $"{P(scores, 10)} / {P(scores, 50)} / {P(scores, 90)} | {P(cleared.Select(y => (double)y.Money[^1]).ToList(), 50)} | {seconds:F0} s |");
        }
        md.AppendLine();

        // Money per week.
        md.AppendLine("### Money after each turn").AppendLine();
        md.AppendLine("Percentile bands over the years still playing at that turn: the light band holds 80 % of them (p10–p90), the dark " +
                      "one half (p25–p75), the line is the median. x: turn 1–48, y: money.").AppendLine();
        foreach (var (name, title, years, _) in results)
        {
            var xs = new List<double>();
            var bands = new List<double>[5];
            for (int b = 0; b < 5; b++) bands[b] = new List<double>();
            for (int t = 1; t <= 48; t++)
            {
                var m = years.Where(y => y.Money.Length >= t).Select(y => (double)y.Money[t - 1]).ToList();
                if (m.Count < 20) break;
                xs.Add(t);
                int b = 0;
                foreach (var q in new[] { 10, 25, 50, 75, 90 }) bands[b++].Add(Percentile(m, q));
            }
            var chart = new Chart(720, 300, 1, 48, Math.Min(0, bands[0].DefaultIfEmpty(0).Min()), bands[4].DefaultIfEmpty(1).Max());
            chart.Band(xs, bands[0], bands[4], 0x3182BD, 0.2);
            chart.Band(xs, bands[1], bands[3], 0x3182BD, 0.35);
            chart.Line(xs, bands[2], 0x08306B);
            string file = $"balance/money-{name}.png";
            chart.Save(Path.Combine(docs, file));
            md.AppendLine($"**{title}** (median {Show(bands[2], 12)}, {Show(bands[2], 24)}, {Show(bands[2], 36)}, {Show(bands[2], 48)} after turns 12, 24, 36, 48)").AppendLine();
            md.AppendLine($"![Money after each turn, {title}]({file})").AppendLine();
        }

        // Bankruptcy week and scores.
        md.AppendLine("### When years go bankrupt, and what cleared years score").AppendLine();
        md.AppendLine("Key: " + string.Join(", ", results.Select((r, i) => $"{i + 1} {r.Title}")) + ".").AppendLine();
        {
            var lines = results.Select(r => Enumerable.Range(1, 48).Select(t => 100.0 * r.Years.Count(y => !y.Cleared && y.Turns == t) / r.Years.Length).ToList()).ToList();
            var chart = new Chart(720, 260, 1, 48, 0, Math.Max(0.5, lines.SelectMany(l => l).Max()));
            var xs = Enumerable.Range(1, 48).Select(t => (double)t).ToList();
            for (int i = 0; i < lines.Count; i++) chart.Line(xs, lines[i], colours[i]);
            chart.Key(colours[..results.Count]);
            chart.Save(Path.Combine(docs, "balance/bankruptcy.png"));
            md.AppendLine("Share of all years (%) that go bankrupt at each turn (x: turn):").AppendLine();
            md.AppendLine("![Bankruptcy turn](balance/bankruptcy.png)").AppendLine();
        }
        {
            var all = results.SelectMany(r => r.Years.Where(y => y.Cleared).Select(y => (double)y.Score)).ToList();
            double lo = all.Count > 0 ? Percentile(all, 1) : 0, hi = all.Count > 0 ? Percentile(all, 99) : 1;
            const int bins = 40;
            double width = Math.Max(1, (hi - lo) / bins);
            var lines = results.Select(r =>
            {
                var h = new double[bins];
                foreach (var y in r.Years.Where(y => y.Cleared)) h[Math.Clamp((int)((y.Score - lo) / width), 0, bins - 1)]++;
                return h.Select(v => 100 * v / r.Years.Length).ToList();
            }).ToList();
            var xs = Enumerable.Range(0, bins).Select(b => lo + (b + 0.5) * width).ToList();
            var chart = new Chart(720, 260, lo, hi, 0, Math.Max(0.5, lines.SelectMany(l => l).Max()));
            for (int i = 0; i < lines.Count; i++) chart.Line(xs, lines[i], colours[i]);
            chart.Key(colours[..results.Count]);
            chart.Save(Path.Combine(docs, "balance/scores.png"));
            md.AppendLine($"Scores of cleared years (x: score, in bins of {width:F0}; y: % of all years):").AppendLine();
            md.AppendLine("![Scores of cleared years](balance/scores.png)").AppendLine();
        }

        Events(md, results, catalog);
        Squares(md, results);
        Faults(md, results, catalog);
        md.AppendLine(End);

        string path = Path.Combine(docs, "balance.md");
        string old = File.Exists(path) ? File.ReadAllText(path) : "";
        int from = old.IndexOf(Begin, StringComparison.Ordinal), to = old.IndexOf(End, StringComparison.Ordinal);
        string text = from >= 0 && to > from ? old[..from] + md + old[(to + End.Length)..].TrimStart('\n', '\r')
                                      : old.TrimEnd() + (old.Length > 0 ? "\n\n" : "") + md;
        File.WriteAllText(path, text);
    }

    /// <summary>Each random event's effect on the clear rate: over the years it happened in, how much more (or less)
    /// often they were cleared than all the years that were still playing at that turn.</summary>
    private static void Events(StringBuilder md, List<(string Name, string Title, Year[] Years, double Seconds)> results, Catalog catalog)
    {
        md.AppendLine("### Each random event's effect on the clear rate").AppendLine();
        md.AppendLine("For every time an event happened at turn t: whether that year was cleared, less the clear rate of all years still " +
                      "playing at turn t; averaged, in percentage points (so events late in the year are not credited with the years that " +
                      "merely lived that long). \"per year\" is how often it happens in a year. Sorted by its effect on the careful policy.").AppendLine();
        var ids = catalog.randomEvents.Select(e => e.id).Distinct().ToList();
        var names = catalog.randomEvents.GroupBy(e => e.id).ToDictionary(g => g.Key, g => g.First().displayName + " (" + g.First().methodName + ")");
        var table = new Dictionary<int, List<(double PerYear, double Effect, int N)>>();
        foreach (var id in ids) table[id] = new();
        foreach (var (_, _, years, _) in results)
        {
            var reached = new double[50];
            var clearedReached = new double[50];
            foreach (var y in years)
                for (int t = 1; t <= y.Turns && t < 50; t++)
                {
                    reached[t]++;
                    if (y.Cleared) clearedReached[t]++;
                }
            var sum = new Dictionary<int, (double Delta, int N)>();
            foreach (var y in years)
                foreach (var (t, id) in y.Events)
                {
                    if (t >= 50 || reached[t] == 0) continue;
                    double delta = (y.Cleared ? 1 : 0) - clearedReached[t] / reached[t];
                    var s = sum.GetValueOrDefault(id);
                    sum[id] = (s.Delta + delta, s.N + 1);
                }
            foreach (var id in ids)
            {
                var s = sum.GetValueOrDefault(id);
                table[id].Add((s.N / (double)years.Length, s.N > 0 ? 100 * s.Delta / s.N : double.NaN, s.N));
            }
        }
        int sortBy = Math.Min(2, results.Count - 1);
        md.AppendLine("| event | " + string.Join(" | ", results.Select(r => r.Name + ": per year, effect")) + " |");
        md.AppendLine("|---|" + string.Concat(results.Select(_ => "---|")));
        foreach (var id in ids.OrderBy(id => double.IsNaN(table[id][sortBy].Effect) ? 1e9 : table[id][sortBy].Effect))
            md.AppendLine($"| {names[id]} | " + string.Join(" | ", table[id].Select(v => v.N == 0 ? "never" : $"{v.PerYear:F2}, {Signed(v.Effect)} pp")) + " |");
        md.AppendLine();

        md.AppendLine("Calendar events come on their dates in every year that lives that long; what varies is their result. Share of the " +
                      "years that saw each one with its default and with its other result:").AppendLine();
        md.AppendLine("| calendar event | date | " + string.Join(" | ", results.Select(r => r.Name + ": default / other")) + " |");
        md.AppendLine("|---|---|" + string.Concat(results.Select(_ => "---|")));
        foreach (var e in catalog.regularEvents.DistinctBy(e => e.id))
            md.AppendLine($"| {e.displayName} ({e.methodName}) | {e.month}月{e.week}週 | " + string.Join(" | ", results.Select(r =>
                $"{Pct(r.Years.Count(y => y.Regular.Contains((e.id, false))), r.Years.Length)} / {Pct(r.Years.Count(y => y.Regular.Contains((e.id, true))), r.Years.Length)}")) + " |");
        md.AppendLine();
    }

    private static void Squares(StringBuilder md, List<(string Name, string Title, Year[] Years, double Seconds)> results)
    {
        var squares = BoardLayout.Squares;
        var shares = results.Select(r =>
        {
            var n = new double[squares.Length];
            long total = 0;
            foreach (var y in r.Years)
                foreach (var s in y.Squares) { n[s]++; total++; }
            return n.Select(v => 100 * v / Math.Max(1, total)).ToArray();
        }).ToList();
        var order = Enumerable.Range(0, squares.Length).OrderByDescending(s => shares.Average(x => x[s])).ToList();
        md.AppendLine("### Most and least used squares").AppendLine();
        md.AppendLine($"Share of all route ends (%); a square gets {100.0 / squares.Length:F1} % if all are alike.").AppendLine();
        md.AppendLine("| square | kind | " + string.Join(" | ", results.Select(r => r.Name)) + " |");
        md.AppendLine("|---|---|" + string.Concat(results.Select(_ => "---|")));
        foreach (var s in order.Take(6).Concat(order.TakeLast(6)))
            md.AppendLine($"| {squares[s].Id} | {squares[s].Kind} | " + string.Join(" | ", shares.Select(x => x[s].ToString("F2"))) + " |");
        md.AppendLine();
    }

    /// <summary>Content that cannot work as written: events or projects that no year met, and why when the tables say.</summary>
    private static void Faults(StringBuilder md, List<(string Name, string Title, Year[] Years, double Seconds)> results, Catalog catalog)
    {
        md.AppendLine("### Content checks").AppendLine();
        var notes = new List<string>();
        var registry = EventRegistry.CreateDefault();
        var seenRandom = results.SelectMany(r => r.Years.SelectMany(y => y.Events.Select(e => e.Id))).ToHashSet();
        foreach (var e in catalog.randomEvents.Where(e => !seenRandom.Contains(e.id)))
            notes.Add($"random event {e.id} {e.displayName} ({e.methodName}) never happened in {results.Sum(r => r.Years.Length):N0} years");
        var seenRegular = results.SelectMany(r => r.Years.SelectMany(y => y.Regular.Select(x => x.Id))).ToHashSet();
        foreach (var e in catalog.regularEvents.Where(e => !seenRegular.Contains(e.id)))
            notes.Add($"calendar event {e.id} {e.displayName} ({e.methodName}, {e.month}月{e.week}週) never happened");
        foreach (var e in catalog.regularEvents.Concat(catalog.randomEvents).Where(e => !registry.Contains(e.methodName)))
            notes.Add($"event {e.id} names the rule {e.methodName}, which does not exist: it shows its pages and changes nothing");
        foreach (var e in catalog.regularEvents.Where(e => e.month is < 1 or > 12 || e.week is < 1 or > 4))
            notes.Add($"calendar event {e.id} is dated {e.month}/{e.week}, a week the calendar never has");
        // A result that no year ever met: the rule's condition for it may be out of reach.
        var results2 = results.SelectMany(r => r.Years).ToList();
        foreach (var e in catalog.randomEvents.Where(e => seenRandom.Contains(e.id)))
            if (!results2.Any(y => y.Random.Contains((e.id, false))))
                notes.Add($"random event {e.id} {e.displayName} ({e.methodName}) happened, but never with its default result");
        foreach (var e in catalog.regularEvents.Where(e => seenRegular.Contains(e.id)))
            if (!results2.Any(y => y.Regular.Contains((e.id, false))))
                notes.Add($"calendar event {e.id} {e.displayName} ({e.methodName}) happened, but never with its default result");
        var staffed = results.SelectMany(r => r.Years.SelectMany(y => y.Projects)).ToHashSet();
        foreach (var p in catalog.projects)
        {
            var impossible = p.necessaryCharacterArray.Where(nc => Game.Job.JobClassFactory.GetJobClass(nc.jobName) == null || nc.level > 5).ToList();
            if (impossible.Count > 0)
                notes.Add($"project {p.id} {p.displayName} asks for {string.Join(", ", impossible.Select(nc => nc.jobName + " Lv" + nc.level))}, which no employee can be");
            else if (!staffed.Contains(p.id))
                notes.Add($"project {p.id} {p.displayName} was never staffed");
        }
        if (notes.Count == 0) md.AppendLine("Every event happened and every project was staffed in some year; no requirement is out of reach.");
        else foreach (var n in notes) md.AppendLine("- " + n);
        md.AppendLine();
    }

    private static string Signed(double v)
    {
        double r = Math.Round(v, 1);
        return r == 0 ? "0.0" : r.ToString("+0.0;-0.0");
    }

    private static string Pct(int n, int of) => (100.0 * n / Math.Max(1, of)).ToString("F1") + " %";

    private static string P(List<double> v, double q) => v.Count == 0 ? "–" : Percentile(v, q).ToString("N0");

    private static string Show(List<double> median, int turn) => median.Count >= turn ? median[turn - 1].ToString("N0") : "–";

    /// <summary>The q-th percentile with linear interpolation between the ranks.</summary>
    public static double Percentile(List<double> values, double q)
    {
        var s = values.Order().ToList();
        if (s.Count == 0) return 0;
        double rank = q / 100 * (s.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return s[lo] + (s[hi] - s[lo]) * (rank - lo);
    }
}
