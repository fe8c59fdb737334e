/*
 * Drives Company directly through its calendar, ledger, staffing and end-of-turn calls, and checks
 * the random source and the board graph beside it. Most company tests start from NewGame, then
 * overwrite the few fields a case needs before making the call. The second class runs RulesRandom
 * in step with a plain reference generator; both keep a running state, so one draw too many or too
 * few also shifts the draws after it.
 */
using Game.MasterData;

namespace Game.Rules.Tests;

/// <summary>The rules on a company of their own: no scene, no frame, run in parallel.</summary>
public sealed class RulesTests
{
    private static Company NewGame(int seed = 1)
    {
        var c = new Company(random: new RulesRandom(seed));
        c.StartNewGame();
        return c;
    }

    /// <summary>
    /// Leaving week 4 opens week 1 of the next month, and month 12 wraps to 1. The year number
    /// turns on leaving month 3 instead, so 3/4 leads to 4/1 of year 2. Leaving month 3, 6 or 12
    /// also reports a quarter; leaving month 4 does not.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 4, 2, 0, false, false)]
    [InlineData(4, 4, 5, 1, 0, true, false)]
    [InlineData(12, 4, 1, 1, 0, true, true)]
    [InlineData(3, 4, 4, 1, 1, true, true)]
    [InlineData(6, 4, 7, 1, 0, true, true)]
    public void The_calendar_moves_a_week(int month, int week, int month2, int week2, int years, bool monthChanged, bool quarter)
    {
        var c = NewGame();
        c.month = month;
        c.week = week;
        Assert.Equal(monthChanged, c.AdvanceCalendar(out bool q));
        Assert.Equal((month2, week2, 1 + years, quarter), (c.month, c.week, c.year, q));
    }

    [Fact]
    public void A_year_with_nothing_staffed_pays_twelve_salaries_and_clears_after_48_weeks()
    {
        var c = NewGame();
        Assert.Equal(500, c.money);
        int monthly = c.characterList.Sum(e => e.job.Salary);
        int weeks = 0;
        // EndTurn is called only after the loop, so debt on the way cannot stop the year. Salaries
        // fall due only in weeks that change the month: 48 weeks of four to a month make 12
        // payments.
        while (!c.IsYearOver())
        {
            var report = c.AdvanceWeek();
            weeks++;
            Assert.Equal(report.MonthChanged ? monthly : 0, report.Salaries);
        }
        Assert.Equal(48, weeks);
        Assert.Equal(500 - 12 * monthly, c.money);
        Assert.Equal(TurnEnd.Clear, c.EndTurn());
    }

    /// <summary>
    /// In year 2 the result is Clear even at -5, and the money stays as it is. In year 1 zero still
    /// continues, while -1 depends on canRevival: a rescue sets the money to 1000, so the next
    /// EndTurn continues.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, TurnEnd.Continue, 0)]
    [InlineData(-1, true, 1, TurnEnd.Rescue, 1000)]
    [InlineData(-1, false, 1, TurnEnd.GameOver, -1)]
    [InlineData(-5, true, 2, TurnEnd.Clear, -5)]
    public void The_end_of_a_turn_is_one_result(int money, bool canRevival, int year, TurnEnd expected, int moneyAfter)
    {
        var c = NewGame();
        c.money = money;
        c.record.canRevival = canRevival;
        c.year = year;
        Assert.Equal(expected, c.EndTurn());
        Assert.Equal(moneyAfter, c.money);
        if (expected == TurnEnd.Rescue) Assert.Equal(TurnEnd.Continue, c.EndTurn());
    }

    [Fact]
    public void A_project_pays_once_when_its_longest_entry_ends_and_the_goal_bonus_follows_at_the_quarter()
    {
        var c = NewGame();
        var town = c.catalog.towns[0];
        // The terms are 1 and 3, so the countdown gives 0, 0 and then 300: the entry that ends
        // first pays nothing by itself.
        var project = new Project
        {
            id = 900, townId = town.id, money = 300,
            necessaryCharacterArray = [new() { jobName = "Programmer", level = 1, term = 1 }, new() { jobName = "Sales", level = 1, term = 3 }],
        };
        c.record.goalProjectId = 900;
        Assert.True(c.StaffProject(town, project));
        Assert.False(c.CanStaff(project));
        Assert.Equal([0, 0, 300], Enumerable.Range(0, 3).Select(_ => c.CountDownLedger()));
        Assert.Equal([900], c.record.scoreProjectIdList);
        Assert.True(c.record.isCompletedGoalProject);
        int before = c.money;
        // The check pays the bonus and clears the completed flag, which is what marks the bonus as
        // still due.
        Assert.Equal(Week.GoalProjectMoney, c.CheckGoalProject());
        Assert.Equal(before + Week.GoalProjectMoney, c.money);
        Assert.False(c.record.isCompletedGoalProject);
    }

    [Fact]
    public void Each_requirement_takes_the_least_qualified_free_employee_and_pairing_serves_the_highest_first()
    {
        var c = new Company();
        var low = c.NewCharacter("Programmer", 1);
        var high = c.NewCharacter("Programmer", 4);
        var mid = c.NewCharacter("Programmer", 2);
        // Listed highest first, so taking the first employee who qualifies would wrongly send
        // level 4 to the level 1 requirement. Level 1 takes low; level 3 takes high, since mid has
        // only level 2.
        c.characterList = [high, mid, low];
        var project = new Project
        {
            id = 1,
            necessaryCharacterArray = [new() { jobName = "Programmer", level = 1, term = 2 }, new() { jobName = "Programmer", level = 3, term = 5 }],
        };
        Assert.Equal([low, high], c.WhoWouldGo(project));
        var pairs = Staffing.PairForConfirm([low, high], project.necessaryCharacterArray);
        Assert.Equal([(high, 5), (low, 2)], pairs.Select(p => (p.Character, p.Requirement.term)));
        var missing = new List<NecessaryCharacter>();
        c.characterList = [low, mid];
        Assert.False(c.CanStaff(project, missing));
        Assert.Equal([project.necessaryCharacterArray[1]], missing);
    }

    [Fact]
    public void The_random_source_repeats_from_a_seed_and_resumes_from_its_state()
    {
        var a = new RulesRandom(42);
        var b = new RulesRandom(42);
        // ToList fixes the 50 values; left lazy, the second use of the sequence would draw fresh
        // ones from a.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 100)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(0, 100)));
        Assert.All(first, v => Assert.InRange(v, 0, 99));
        var resumed = RulesRandom.FromState(a.State);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(-3, 3)), Enumerable.Range(0, 20).Select(_ => resumed.Range(-3, 3)));
        Assert.Equal(7, a.Range(7, 7));
    }

    [Fact]
    public void The_board_graph_links_exactly_the_streets_of_the_layout()
    {
        var g = BoardGraph.FromLayout();
        // An id missing from Squares gives -1, a number no road collected from the graph can
        // contain, so a misspelt layout road fails the comparison.
        int Index(string id) => Array.FindIndex(BoardLayout.Squares, s => s.Id == id);
        var roads = new HashSet<(int, int)>();
        for (int i = 0; i < g.Count; i++)
            for (int d = 1; d <= 4; d++)
            {
                int n = g.Next(i, d);
                if (n < 0) continue;
                Assert.Equal(i, g.Next(n, BoardGraph.Opposite(d)));
                // Each street is met from both ends; putting the smaller index first turns 5 to 2
                // and 2 to 5 into the one entry (2, 5).
                roads.Add((Math.Min(i, n), Math.Max(i, n)));
            }
        var expected = BoardLayout.Roads.Select(r => (Math.Min(Index(r.From), Index(r.To)), Math.Max(Index(r.From), Index(r.To)))).ToHashSet();
        Assert.Equal(expected, roads);
        Assert.Equal(-1, g.Next(0, 5));
    }
}

/// <summary>The random source's draws are part of every recorded year: the generator must give, for any range, what
/// the first version gave (a PCG32 with 64-bit rejection, written out here as it was).</summary>
public sealed class RulesRandomTests
{
    private sealed class FirstVersion
    {
        private ulong state;

        public FirstVersion(long seed)
        {
            Next();
            state += unchecked((ulong)seed);
            Next();
        }

        private uint Next()
        {
            ulong old = state;
            state = unchecked(old * 6364136223846793005UL + 1442695040888963407UL);
            uint x = (uint)(((old >> 18) ^ old) >> 27);
            int rot = (int)(old >> 59);
            // The top five bits of the old state give a rotation of 0 to 31; the mask keeps the
            // left shift in that range too, so a rotation of 0 returns x unchanged.
            return (x >> rot) | (x << (-rot & 31));
        }

        public int Range(int min, int max)
        {
            // An empty or reversed range returns min without drawing, so the state stays where it
            // was.
            if (max <= min) return min;
            // Widened to long before subtracting, because int.MinValue to int.MaxValue spans
            // 4294967295, which overflows an int.
            ulong span = (ulong)((long)max - min);
            // The largest multiple of span within 2^32. For span 100 it is 4294967200, so the top
            // 96 values are drawn again; keeping them would favour the low remainders.
            ulong limit = (1UL << 32) - ((1UL << 32) % span);
            ulong r;
            do r = Next(); while (r >= limit);
            return (int)(min + (long)(r % span));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20261225)]
    public void Every_range_draws_what_the_first_version_drew(long seed)
    {
        var now = new RulesRandom(seed);
        var first = new FirstVersion(seed);
        // Ranges come from a third generator, so choosing them uses up no draw of the two being
        // compared.
        var spans = new RulesRandom(seed + 1);
        (int, int)[] edges = [(0, 1), (0, 2), (0, 3), (0, 100), (1, 3), (-5, 5), (0, 1 << 30), (0, int.MaxValue), (int.MinValue, int.MaxValue), (int.MinValue, 0), (-2, int.MaxValue), (-1_500_000_000, 1_500_000_000), (7, 7), (9, 2)];
        for (int i = 0; i < 20000; i++)
        {
            // The 14 edge ranges take turns for the first 700 rounds, 50 times each; random ranges
            // fill the rest.
            var (min, max) = i < edges.Length * 50 ? edges[i % edges.Length] : (spans.Range(-1000, 1000), spans.Range(-1000, 1 << 20));
            Assert.Equal(first.Range(min, max), now.Range(min, max));
        }
    }
}
