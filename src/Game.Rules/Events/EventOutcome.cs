using System.Globalization;

namespace Game.Rules.Events;

/// <summary>What an event changed, told from the company before and after it ran: the strip under the picture
/// and whether the news is good (1), bad (-1) or mixed or none (0). A record's pictures are drawn for the result
/// its author expected; a random draw (levels up and down, a job redrawn) can turn out the other way, so the
/// screen follows this instead.</summary>
public sealed record EventOutcome(string Text, int Mood)
{
    /// <summary>The company as the outcome compares it.</summary>
    public sealed class Snapshot
    {
        private readonly int money;
        private readonly Dictionary<int, (int Level, string Job, int Salary)> staff;
        private readonly Dictionary<Asign, int> terms;
        private readonly int projects;

        private Snapshot(Company c)
        {
            money = c.money;
            staff = new Dictionary<int, (int, string, int)>();
            foreach (var x in c.characterList) staff.TryAdd(x.id, (x.job.Level, x.jobTypeName, x.job.Salary));
            terms = new Dictionary<Asign, int>(ReferenceEqualityComparer.Instance);
            foreach (var a in c.asignList) terms.TryAdd(a, a.term);
            projects = c.asignList.Select(a => a.project.id).Distinct().Count();
        }

        public static Snapshot Take(Company c) => new(c);

        /// <summary>Each kind of change as its own part, with its sign: a trip that raises two and lowers one says
        /// both, never the sum.</summary>
        public EventOutcome Since(Snapshot before)
        {
            var parts = new List<string>();
            int good = 0, bad = 0;
            void Part(string text, int sign)
            {
                parts.Add(text);
                if (sign > 0) good++;
                else if (sign < 0) bad++;
            }
            int cash = money - before.money;
            if (cash != 0) Part("所持金 " + Signed(cash) + "万円", Math.Sign(cash));
            int people = staff.Count - before.staff.Count;
            if (people != 0) Part("社員 " + Signed(people) + "人", Math.Sign(people));
            int up = 0, down = 0, jobsUp = 0, jobsDown = 0, jobsSame = 0;
            foreach (var (id, now) in staff)
            {
                if (!before.staff.TryGetValue(id, out var was)) continue;
                if (now.Level > was.Level) up += now.Level - was.Level;
                else if (now.Level < was.Level) down += was.Level - now.Level;
                if (now.Job == was.Job) continue;
                // A job is worth what it pays at the same level: a programmer made a part-timer is a loss.
                if (now.Salary > was.Salary) jobsUp++;
                else if (now.Salary < was.Salary) jobsDown++;
                else jobsSame++;
            }
            if (up != 0) Part("Lv +" + up, 1);
            if (down != 0) Part("Lv -" + down, -1);
            if (jobsUp != 0) Part("職種の変更 " + jobsUp + "人（給料アップ）", 1);
            if (jobsDown != 0) Part("職種の変更 " + jobsDown + "人（給料ダウン）", -1);
            if (jobsSame != 0) Part("職種の変更 " + jobsSame + "人", 0);
            int running = projects - before.projects;
            if (running != 0) Part("進行中 " + Signed(running) + "件", Math.Sign(running));
            int weeks = 0;
            foreach (var (entry, term) in terms)
                if (before.terms.TryGetValue(entry, out var was)) weeks += term - was;
            // More weeks of work left is a delay.
            if (weeks != 0) Part("作業 " + Signed(weeks) + "週", -Math.Sign(weeks));
            int mood = good > 0 && bad == 0 ? 1 : bad > 0 && good == 0 ? -1 : 0;
            return new EventOutcome(string.Join("　", parts), mood);
        }

        private static string Signed(int n) => n > 0 ? "+" + n : n.ToString(CultureInfo.InvariantCulture);
    }
}
