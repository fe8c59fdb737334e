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
