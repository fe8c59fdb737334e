/*
 * Checks the catalog's event tables against the registered rules, mostly by running them. Records
 * lists both tables, and the states dictionary supplies, by a record's methodName, a builder for a
 * company that leads to the wanted result. The two table-wide tests build a new fixture for each
 * case and run the record through RunEvent. One then looks at the result, the pages and the seen
 * list, the other at the strip and mood derived from two snapshots. The last two tests pin one
 * mixed company trip and the static facts of the tables.
 */
using Game.Rules.Events;
using Xunit.Abstractions;

namespace Game.Rules.Tests;

/// <summary>The shipped event tables: every (event, result) pair can really happen, and the tables hold what the
/// scheduler and the rules rely on.</summary>
public sealed class EventContentTests(ITestOutputHelper output)
{
    /// <summary>Per rule, a company that gets the default result and one that gets the other.</summary>
    private static readonly Dictionary<string, (Action<EventFixture> Default, Action<EventFixture>? Other)> states = new()
    {
        ["Hospital"] = (AtWork, f => { AtWork(f); f.Hire("Secretary", 1); }),
        ["NihonSeries"] = (f => f.Assign(f.Hire("Programmer", 2), 9, 3), AtWork),
        ["Flaming"] = (AtWork, f => { AtWork(f); f.Hire("Evangelist", 1); }),
        ["SpecIncrease"] = (AtWork, f => { AtWork(f); f.Hire("Sales", 5); }),
        ["SpecDecrease"] = (AtWork, null),
        ["OhMyGit"] = (AtWork, f => { AtWork(f); f.Hire("Programmer", 4); }),
        ["NewcomerMissed"] = (AtWork, f => { AtWork(f); f.Hire("Programmer", 4); }),
        ["HipDrop"] = (AtWork, f => { AtWork(f); f.Hire("Programmer", 5); }),
        ["Relocation"] = (f => { f.Assign(f.Hire("Programmer", 3), 1, 2); f.Assign(f.Hire("Programmer", 3), 2, 2); },
                          f => { f.Assign(f.Hire("Programmer", 1), 1, 2); f.Assign(f.Hire("Programmer", 5), 2, 2); }),
        ["NaturalDisaster"] = (AtWork, null),
        ["Zenhaisoge"] = (AtWork, null),
        ["SystemFailure"] = (AtWork, f => { AtWork(f); f.Hire("Programmer", 5); f.Hire("Programmer", 5); }),
        ["BeatenNet"] = (AtWork, f => { AtWork(f); f.Hire("Evangelist", 5); }),
        ["Teiden"] = (AtWork, f => { AtWork(f); f.Hire("Secretary", 1); }),
        ["PersonnelChange"] = (AtWork, f => { AtWork(f); f.Hire("Programmer", 1); }),
        ["ITOfTheYear"] = (f => { AtWork(f); f.Company.record.completedProjectIdList.AddRange(Enumerable.Range(1, 21)); }, AtWork),
        ["Litigation"] = (AtWork, null),
        ["HeadHunting"] = (f => f.Hire("Programmer", 2), AtWork),
        ["Retirement"] = (f => f.Hire("Programmer", 2), null),
        ["Independence"] = (f => { f.Hire("Programmer", 2); for (int i = 0; i < 3; i++) f.Hire("Sales", 1); }, f => f.Hire("Programmer", 2)),
        ["JobChange"] = (f => f.Hire("Sales", 2), AtWork),
        ["CompanyTrip"] = (f => f.Hire("Programmer", 2), AtWork),
        ["KenryokuArasoi"] = (f => { f.Hire("Programmer", 2); f.Hire("Programmer", 2); f.Hire("Sales", 2); }, AtWork),
        ["SecretaryPresent"] = (f => f.Hire("Secretary", 1), f => f.Assign(f.Hire("Secretary", 1), 1, 2)),
        ["Kenka"] = (AtWork, f => { AtWork(f); f.Hire("Secretary", 1); }),
        ["MiryokuNiHikarete"] = (f => f.Hire("PartTimeJob", 1), f => f.Assign(f.Hire("PartTimeJob", 1), 1, 2)),
        ["CompanyService"] = (f => { foreach (var job in new[] { "Designer", "Evangelist", "PartTimeJob", "Programmer", "Sales", "Secretary" }) f.Hire(job, 5); }, AtWork),
        ["AyasiiKanyuu"] = (AtWork, f => { AtWork(f); f.Hire("Secretary", 1); }),
        ["SocialGame"] = (AtWork, f => f.Assign(f.Hire("Evangelist", 1), 1, 2)),
    };

    /// <summary>A programmer at work on a project.</summary>
    private static void AtWork(EventFixture f) => f.Assign(f.Hire("Programmer", 2), 1, 3);

    /// <summary>
    /// The flag says which table a record comes from. It travels with the record because ids are
    /// checked for uniqueness only within one table, and because it decides which seen list the id
    /// is expected in.
    /// </summary>
    private static IEnumerable<(EventRecord Record, bool Regular)> Records() =>
        Catalog.Default.regularEvents.Select(e => (e, true)).Concat(Catalog.Default.randomEvents.Select(e => (e, false)));

    /// <summary>
    /// Builds a fitting company by hand for each pair. A rule whose states entry has null as Other,
    /// such as Litigation, can only serve records without other pages; give such a record other
    /// pages and the null check below fails.
    /// </summary>
    [Fact]
    public void Every_pair_of_the_shipped_tables_is_reached_by_a_company_that_gets_it()
    {
        // A record with other pages counts twice, one without them once.
        int pairs = 0;
        foreach (var (record, regular) in Records())
        {
            var results = record.otherMessages.Length > 0 ? new[] { false, true } : [false];
            foreach (bool other in results)
            {
                var where = $"{(regular ? "calendar" : "random")} event {record.id} {record.displayName} ({record.methodName}), {(other ? "other" : "default")} result";
                Assert.True(states.TryGetValue(record.methodName, out var build), where + ": no company for its rule");
                var make = other ? build.Other : build.Default;
                Assert.True(make != null, where + ": its rule has no such result");
                // A new company per pair keeps the seen lists empty until the run, which the
                // comparison with exactly one id depends on. The fixture gets no draws, so each
                // draw is the lowest of its range and the builder has to bring about the result.
                var f = new EventFixture();
                make!(f);
                // The scheduler must be able to pick it in that company.
                if (regular) Assert.Same(record, f.Company.PickRegularEvent(record.month, record.week));
                else Assert.DoesNotContain(record, f.Company.ExcludeRandomEvent(1));
                var run = new EventRun(record, regular);
                f.Company.RunEvent(EventFixture.Registry, run);
                Assert.True(run.OtherResult == other, where + ": came out the other way");
                Assert.NotEmpty(run.NewMessages);
                Assert.All(run.NewMessages, p => Assert.False(string.IsNullOrWhiteSpace(p), where + ": a blank page"));
                // There is one seen list per table and result. An id written to one of the other
                // three would leave this one empty and fail the comparison.
                var seen = regular ? (other ? f.Company.record.achieveRegularOtherEventList : f.Company.record.achieveRegularDefaultEventList)
                                   : (other ? f.Company.record.achieveRandomOtherEventList : f.Company.record.achieveRandomDefaultEventList);
                Assert.Equal([record.id], seen);
                pairs++;
            }
        }
        output.WriteLine($"{pairs} reachable (event, result) pairs");
        Assert.True(pairs >= 100, $"only {pairs} pairs: the achievement for 100 seen events could not be earned");
    }

    /// <summary>The strip under the picture, its badge and its light come from what the run changed, not from the
    /// record: over every pair, under many draws, each change shows with its own sign, and the news is good only
    /// when nothing got worse and bad only when nothing got better.</summary>
    [Fact]
    public void Every_pairs_strip_and_mood_follow_what_really_changed()
    {
        // Collects the moods seen per rule, so that the end of the test can show that the seeds
        // reached the awkward cases and did not pass on easy draws alone.
        var moods = new HashSet<(string, int)>();
        foreach (var (record, regular) in Records())
            foreach (bool other in record.otherMessages.Length > 0 ? new[] { false, true } : [false])
                for (int seed = 0; seed < 12; seed++)
                {
                    var build = states[record.methodName];
                    var f = new EventFixture();
                    (other ? build.Other : build.Default)!(f);
                    var c = f.Company;
                    // Swapped in only here because the fixture starts with a ScriptedRandom, which
                    // would give the same lowest draws for all twelve seeds. From now on f.Random
                    // would fail its cast to ScriptedRandom.
                    c.random = new RulesRandom(seed);
                    var where = $"{record.displayName} ({record.methodName}) {(other ? "other" : "default")}, seed {seed}";
                    int money = c.money, staff = c.characterList.Count;
                    // The values are copied out because a rule changes the same Character objects
                    // in place; with the references alone each employee would be compared with
                    // himself.
                    var was = c.characterList.ToDictionary(x => x, x => (x.job.Level, x.job.Salary, x.jobTypeName));
                    var terms = c.asignList.ToDictionary(a => a, a => a.term);
                    // Several entries can belong to one project, so distinct ids are counted.
                    int projects = c.asignList.Select(a => a.project.id).Distinct().Count();
                    // Taken after the build and before the run, so hiring and assigning do not
                    // show up as changes.
                    var snapshot = EventOutcome.Snapshot.Take(c);
                    c.RunEvent(EventFixture.Registry, new EventRun(record, regular));
                    var outcome = EventOutcome.Snapshot.Take(c).Since(snapshot);

                    // Leavers drop out because only the current list is read, newcomers because
                    // they have no entry in was, where the lookups below would throw. Joining and
                    // leaving are counted through the staff number instead.
                    var stayed = c.characterList.Where(was.ContainsKey).ToList();
                    bool levelUp = stayed.Any(x => x.job.Level > was[x].Level), levelDown = stayed.Any(x => x.job.Level < was[x].Level);
                    // Pay is compared only across a change of job; a salary that differs while the
                    // job stays the same is left to the level checks.
                    bool payUp = stayed.Any(x => x.jobTypeName != was[x].jobTypeName && x.job.Salary > was[x].Salary);
                    bool payDown = stayed.Any(x => x.jobTypeName != was[x].jobTypeName && x.job.Salary < was[x].Salary);
                    // More weeks count as worse. Only entries present both before and after are
                    // summed; cancelled ones show up in running instead. When Flaming cancels the
                    // single project, weeks is 0 and running is 0 - 1 = -1, so the expected mood
                    // is -1.
                    int weeks = c.asignList.Where(terms.ContainsKey).Sum(a => a.term - terms[a]);
                    int running = c.asignList.Select(a => a.project.id).Distinct().Count() - projects;
                    bool better = c.money > money || c.characterList.Count > staff || levelUp || payUp || weeks < 0 || running > 0;
                    bool worse = c.money < money || c.characterList.Count < staff || levelDown || payDown || weeks > 0 || running < 0;

                    Assert.True(c.money == money || outcome.Text.Contains("所持金 " + (c.money > money ? "+" : "-")), where + ": " + outcome.Text);
                    Assert.True(levelUp == outcome.Text.Contains("Lv +"), where + ": " + outcome.Text);
                    Assert.True(levelDown == outcome.Text.Contains("Lv -"), where + ": " + outcome.Text);
                    Assert.True(payDown == outcome.Text.Contains("給料ダウン"), where + ": " + outcome.Text);
                    // A gain without a loss gives 1 and a loss without a gain gives -1. Both
                    // together give 0, and so does a run that changed nothing.
                    int expected = better && !worse ? 1 : worse && !better ? -1 : 0;
                    Assert.True(expected == outcome.Mood, $"{where}: mood {outcome.Mood} for {outcome.Text}");
                    moods.Add((record.methodName, outcome.Mood));
                }
        // The draws do reach the cases the record's own label gets wrong.
        Assert.Contains(("CompanyTrip", 0), moods);
        // A job change keeps the level, so a mood of -1 here rests on pay that dropped with the
        // new job, which shows that the pay comparison is really exercised.
        Assert.Contains(("JobChange", -1), moods);
    }

    [Fact]
    public void A_trip_that_raises_one_and_lowers_another_says_both_and_is_neither_good_nor_bad()
    {
        // The free employees draw in joining order: A goes from 2 to 3 and B from 3 to 2. Neither
        // level is at the top, where a +1 would change nothing and leave the strip without its
        // first half.
        var f = new EventFixture(1, -1);
        f.Hire("Programmer", 2);
        f.Hire("Sales", 3);
        var before = EventOutcome.Snapshot.Take(f.Company);
        f.Company.RunEvent(EventFixture.Registry, new EventRun(Catalog.Default.regularEvents.First(e => e.methodName == "CompanyTrip"), true));
        // The whole outcome is compared, so a stray money or pay entry in the strip would fail as
        // well.
        Assert.Equal(new EventOutcome("Lv +1　Lv -1", 0), EventOutcome.Snapshot.Take(f.Company).Since(before));
    }

    /// <summary>Pages each rule keeps of the record before adding its own: (default, other).</summary>
    private static readonly Dictionary<string, (int Default, int Other)> keptPages = new()
    {
        ["SpecDecrease"] = (3, 0), ["HipDrop"] = (2, 1), ["OhMyGit"] = (2, 1), ["NewcomerMissed"] = (2, 1), ["SpecIncrease"] = (2, 1),
        ["BeatenNet"] = (2, 1), ["NaturalDisaster"] = (2, 0), ["Zenhaisoge"] = (2, 0), ["Relocation"] = (2, 2), ["NihonSeries"] = (1, 1),
        ["SystemFailure"] = (1, 1), ["Teiden"] = (1, 1), ["Flaming"] = (1, 1), ["CompanyTrip"] = (3, 3), ["HeadHunting"] = (2, 1),
        ["KenryokuArasoi"] = (2, 1), ["SecretaryPresent"] = (1, 1), ["Kenka"] = (1, 1), ["AyasiiKanyuu"] = (1, 1),
    };

    [Fact]
    public void The_tables_hold_what_the_scheduler_and_the_rules_rely_on()
    {
        var c = Catalog.Default;
        var registry = EventRegistry.CreateDefault();
        // Has to be raised when a rule is registered. The two checks after the next line then
        // compare names both ways: a record needs a rule, and a rule needs a record.
        Assert.Equal(29, registry.MethodNames.Count);
        var used = Records().Select(r => r.Record.methodName).ToHashSet();
        Assert.All(used, m => Assert.True(registry.Contains(m), m + " names no rule"));
        Assert.All(registry.MethodNames, m => Assert.True(used.Contains(m), m + " is in no table"));

        // The lists hold rule names as plain strings, so a misspelt name would match no random
        // event and leave its entry without effect.
        var exclusionNames = EventScheduler.ExcludeEmptyPartTimeJobRandomEventNames.Concat(EventScheduler.ExcludeEmptySecretaryRandomEventNames)
            .Concat(EventScheduler.ExcludeEmptyAsignRandomEventNames).Concat(EventScheduler.ExcludeEmptyAsignProgrammerRandomEventNames)
            .Concat(EventScheduler.ExcludeEmptyFreeProgrammerRandomEventNames).Concat(EventScheduler.ExcludeLatterRandomEventNames);
        Assert.All(exclusionNames, n => Assert.Contains(c.randomEvents, e => e.methodName == n));
        Assert.Contains(c.regularEvents, e => e.methodName == "Hospital");
        // Ties id 2 to this rule; Single also fails when the id is missing or used twice.
        Assert.Equal("ITOfTheYear", c.regularEvents.Single(e => e.id == 2).methodName);

        // PickRegularEvent is asked by month and week, so two records on one date would compete
        // for the same turn.
        Assert.Equal(c.regularEvents.Length, c.regularEvents.Select(e => (e.month, e.week)).Distinct().Count());
        // Each month from 1 to 12 needs at least one calendar event, and a month outside that
        // range fails too.
        Assert.Equal(Enumerable.Range(1, 12), c.regularEvents.Select(e => e.month).Distinct().Order());
        Assert.Equal(c.regularEvents.Length, c.regularEvents.Select(e => e.id).Distinct().Count());
        Assert.Equal(c.randomEvents.Length, c.randomEvents.Select(e => e.id).Distinct().Count());

        foreach (var (record, _) in Records())
        {
            Assert.NotEmpty(record.defaultMessages);
            // A rule missing from keptPages yields (0, 0), so the two length checks pass for it.
            // HipDrop yields (2, 1): its record needs two default pages and one other page, the
            // same pages the rule keeps ahead of its own.
            var (d, o) = keptPages.GetValueOrDefault(record.methodName);
            Assert.True(record.defaultMessages.Length >= d, $"{record.displayName}: {d} default pages needed");
            Assert.True(record.otherMessages.Length >= o, $"{record.displayName}: {o} other pages needed");
            Assert.InRange(record.changeSpriteCount, 0, Math.Max(record.defaultMessages.Length, record.otherMessages.Length));
        }
    }
}
