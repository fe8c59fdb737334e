using Game.Rules.Events;

namespace Game.Rules.Tests;

/// <summary>Which event a turn gets: the calendar's, else the 40 percent draw among the random events the company's
/// state and the recent history allow; and how a run is recorded as seen.</summary>
public sealed class EventSchedulerTests
{
    private static EventRecord R(string method, int id) => EventFixture.Record(method, id);

    /// <summary>Two calendar events and a random table with a rule told twice (HipDrop).</summary>
    private static EventFixture Fixture(params int[] draws)
    {
        var f = new EventFixture(draws);
        f.Company.catalog = new Catalog
        {
            jobs = Catalog.Default.jobs,
            regularEvents = [R("Hospital", 1).OnDate(6, 2), R("Kenka", 2).OnDate(7, 1)],
            randomEvents = [R("Kenka", 101), R("HipDrop", 102), R("HipDrop", 103), R("CompanyService", 104), R("MiryokuNiHikarete", 105),
                            R("SecretaryPresent", 106), R("Retirement", 107), R("Litigation", 108), R("Litigation", 109)],
        };
        return f;
    }

    private static List<int> Excluded(EventFixture f, int month) => f.Company.ExcludeRandomEvent(month).Select(e => e.id).Order().ToList();

    [Fact]
    public void A_company_without_employees_gets_no_event_of_either_kind()
    {
        var f = Fixture(0, 0, 0, 0);
        Assert.Null(f.Company.PickRegularEvent(6, 2));
        Assert.Null(f.Company.PickRandomEvent(6, 2));
        Assert.Equal(f.Company.catalog.randomEvents.Select(e => e.id).Order(), Excluded(f, 6));
    }

    [Fact]
    public void The_hospital_date_without_an_assigned_programmer_falls_through_to_the_random_draw()
    {
        var f = Fixture(0, 0);
        var sales = f.Hire("Sales", 2);
        f.Assign(sales, 1, 3);
        Assert.Null(f.Company.PickRegularEvent(6, 2));
        f.Company.month = 6;
        f.Company.week = 2;
        var run = f.Company.PickTurnEvent();
        Assert.NotNull(run);
        Assert.False(run!.Regular);
        Assert.Equal(101, run.Record.id);

        f.Assign(f.Hire("Programmer", 1), 1, 3);
        Assert.Equal(1, f.Company.PickRegularEvent(6, 2)!.id);
        Assert.Equal(2, f.Company.PickRegularEvent(7, 1)!.id);
        Assert.Null(f.Company.PickRegularEvent(7, 2));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(39, true)]
    [InlineData(40, false)]
    [InlineData(99, false)]
    public void Draws_below_forty_lead_to_a_pick(int draw, bool picked)
    {
        var f = Fixture(draw, 0);
        f.Hire("Sales", 1);
        Assert.Equal(picked, f.Company.PickRandomEvent(5, 1) != null);
        Assert.Equal(picked ? [101] : [], f.Company.record.randomEventIdHistoryList);
        Assert.Equal((0, 100), f.Random.Asked[0]);
    }

    [Fact]
    public void The_last_three_random_events_cannot_come_again()
    {
        // One free Sales: Kenka, Retirement and the two Litigations are the candidates; each pick takes the first left.
        var f = Fixture(0, 0, 0, 0, 0, 0, 0, 0);
        f.Hire("Sales", 1);
        var picks = Enumerable.Range(0, 4).Select(_ => f.Company.PickRandomEvent(5, 1)!.id).ToList();
        Assert.Equal([101, 107, 108, 109], picks);
        Assert.Equal([107, 108, 109], f.Company.record.randomEventIdHistoryList);
        var excluded = Excluded(f, 5);
        Assert.DoesNotContain(101, excluded);
        Assert.Contains(107, excluded);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(12, true)]
    public void The_big_order_comes_only_in_the_last_quarter(int month, bool excluded)
    {
        var f = Fixture();
        f.Hire("Sales", 1);
        Assert.Equal(excluded, Excluded(f, month).Contains(104));
    }

    [Fact]
    public void What_the_company_lacks_rules_its_events_out_and_every_telling_of_a_rule_goes_with_it()
    {
        var f = Fixture();
        var pt = f.Hire("PartTimeJob", 1);
        var secretary = f.Hire("Secretary", 1);
        f.Assign(pt, 1, 2);
        f.Assign(secretary, 1, 2);
        // Both employees busy: the part-timer's and the secretary's events stay, nobody free rules out retiring, and
        // with no programmer at work both HipDrop records go.
        Assert.Equal([102, 103, 104, 107], Excluded(f, 5));
        var programmer = f.Hire("Programmer", 1);
        Assert.Equal([102, 103, 104], Excluded(f, 5));
        f.Assign(programmer, 2, 2);
        Assert.Equal([107], Excluded(f, 1));
    }

    [Fact]
    public void When_every_candidate_is_ruled_out_the_turn_has_no_event_though_the_draw_succeeded()
    {
        var f = Fixture(0);
        f.Company.catalog.randomEvents = [R("HipDrop", 102), R("Retirement", 107)];
        f.Assign(f.Hire("Sales", 1), 1, 2);
        Assert.Null(f.Company.PickRandomEvent(5, 1));
        Assert.Single(f.Random.Asked);
        Assert.Empty(f.Company.record.randomEventIdHistoryList);
    }

    [Fact]
    public void Seen_lists_hold_each_event_once_per_result_in_first_seen_order()
    {
        var f = new EventFixture();
        f.Hire("Programmer", 1);
        f.Run("Kenka");
        f.Run("Kenka");
        f.Hire("Secretary", 1);
        f.Run("Kenka");
        var regular = new EventRun(EventFixture.Record("Kenka", id: 7), true);
        f.Company.RunEvent(EventFixture.Registry, regular);
        var r = f.Company.record;
        Assert.Equal([1], r.achieveRandomDefaultEventList);
        Assert.Equal([1], r.achieveRandomOtherEventList);
        Assert.Equal([7], r.achieveRegularOtherEventList);
        Assert.Empty(r.achieveRegularDefaultEventList);

        // A rule the game does not know shows its default pages and counts as seen with the default result; a list
        // a damaged save left with repeats comes out distinct.
        r.achieveRandomDefaultEventList.AddRange([5, 1, 5]);
        var unknown = new EventRun(EventFixture.Record("NoSuchRule", id: 5), false);
        f.Company.RunEvent(EventFixture.Registry, unknown);
        Assert.Equal(["d0", "d1", "d2", "d3", "d4", "d5"], unknown.NewMessages);
        Assert.Equal([1, 5], r.achieveRandomDefaultEventList);
    }
}

internal static class RecordDates
{
    /// <summary>The record on a date of the calendar.</summary>
    public static EventRecord OnDate(this EventRecord r, int month, int week)
    {
        r.month = month;
        r.week = week;
        return r;
    }
}

/// <summary>The weekly pick works from flags the catalog keeps per record; it must offer exactly the events the
/// exclusion list leaves, in table order, whatever the staff, the ledger, the month and the history.</summary>
public sealed class EventPickEquivalenceTests
{
    private static readonly string[] Jobs = ["Programmer", "Sales", "Secretary", "Designer", "Evangelist", "PartTimeJob"];

    /// <summary>The pick as the exclusion list defines it: the candidates in table order, each record once.</summary>
    private static List<EventRecord> Candidates(Company c, int month)
    {
        var excluded = new HashSet<EventRecord>(c.ExcludeRandomEvent(month), ReferenceEqualityComparer.Instance);
        var candidates = new List<EventRecord>();
        foreach (var e in c.catalog.randomEvents)
            if (!excluded.Contains(e) && !candidates.Contains(e)) candidates.Add(e);
        return candidates;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a table with a record listed twice, an id told twice and a rule no table names
    public void The_pick_offers_what_the_exclusions_leave(bool oddTable)
    {
        var state = new RulesRandom(7);
        var catalog = Catalog.Default;
        if (oddTable)
        {
            var t = Catalog.Default.randomEvents;
            catalog = new Catalog
            {
                jobs = Catalog.Default.jobs, projects = Catalog.Default.projects, towns = Catalog.Default.towns,
                randomEvents = [.. t[..10], t[3], EventFixture.Record("Unknown", t[5].id), .. t[10..]],
            };
        }
        var project = Catalog.Default.projects[0];
        var town = Catalog.Default.towns[0];
        for (int round = 0; round < 400; round++)
        {
            var c = new Company(new CompanyRecord(), new RulesRandom(round), catalog);
            int staff = state.Range(0, 7);
            for (int i = 0; i < staff; i++)
            {
                var e = new Character(i, "A", Jobs[state.Range(0, Jobs.Length)], state.Range(1, 6));
                c.characterList.Add(e);
                if (state.Range(0, 2) == 0) c.Asign(e, town, project, 2);
            }
            for (int h = state.Range(0, 5); h > 0; h--) c.record.randomEventIdHistoryList.Add(catalog.randomEvents[state.Range(0, catalog.randomEvents.Length)].id);
            int month = state.Range(1, 13);

            var expected = Candidates(c, month);
            // The draw for the 40 percent is 0, then the index: the same source state gives the same index to both.
            var probe = new ScriptedRandom(0, 0);
            var picker = new Company(c.record, probe, catalog) { characterList = c.characterList, asignList = c.asignList };
            var history = c.record.randomEventIdHistoryList.ToList();
            var picked = picker.PickRandomEvent(month, 1);
            if (expected.Count == 0)
            {
                Assert.Null(picked);
                Assert.Single(probe.Asked);
                continue;
            }
            Assert.Equal((0, expected.Count), probe.Asked[1]);
            Assert.Same(expected[0], picked);
            // Every index lands on the same record.
            for (int k = 0; k < expected.Count; k++)
            {
                c.record.randomEventIdHistoryList = history.ToList();
                var again = new Company(c.record, new ScriptedRandom(0, k), catalog) { characterList = c.characterList, asignList = c.asignList };
                Assert.Same(expected[k], again.PickRandomEvent(month, 1));
            }
            c.record.randomEventIdHistoryList = history;
        }
    }

    [Theory]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 3, 1, 3, 2, 1 }, new[] { 3, 1, 2 })]
    [InlineData(new[] { 5000, 7, 5000, -1, 7, -1 }, new[] { 5000, 7, -1 })]
    public void A_seen_list_keeps_each_id_once_in_first_seen_order(int[] list, int[] kept)
    {
        var l = list.ToList();
        EventScheduler.KeepFirstOfEach(l);
        Assert.Equal(kept, l);
    }
}
