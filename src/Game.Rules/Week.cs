namespace Game.Rules;

/// <summary>What one weekly advance did.</summary>
/// <param name="GoalCompleted">The quarter's goal project was completed by this week's payouts.</param>
public readonly record struct WeekReport(int Paid, bool MonthChanged, bool QuarterStarted, bool GoalCompleted, int GoalBonus, int Salaries);

/// <summary>How a turn ends.</summary>
public enum TurnEnd
{
    /// <summary>The next turn follows.</summary>
    Continue,
    /// <summary>Bankrupt for the first time: the hidden reserve sets the cash to 1000 and play goes on.</summary>
    Rescue,
    /// <summary>The business year is over.</summary>
    Clear,
    /// <summary>Bankrupt with the rescue used (or at the year's end).</summary>
    GameOver,
}

/// <summary>The calendar, the weekly advance, the quarter's goal and the end of a turn.</summary>
public static class Week
{
    public const int InitialMoney = 500;
    public const int GoalProjectMoney = 1000;
    public const int RescueMoney = 1000;
    /// <summary>Weekly turns of a business year.</summary>
    public const int WeeksPerYear = 48;
    /// <summary>The business year starts in this month, and so does its first quarter.</summary>
    public const int FirstMonth = 4;

    /// <summary>Quarters start in months 1, 4, 7 and 10.</summary>
    public static bool IsQuarterMonth(int month) => month % 3 == 1;
    /// <summary>The tutorial's fixed goal project.</summary>
    public const int TutorialGoalProjectId = 36;

    /// <summary>A new game: three starting employees, the starting cash, the first week of April, an empty ledger
    /// and the rescue available; the goal of the first quarter is drawn.</summary>
    public static void StartNewGame(this Company c)
    {
        var r = c.record;
        r.canRevival = true;
        r.characterCount = 0;
        r.randomEventIdHistoryList = new List<int>();
        r.completedProjectIdList = new List<int>();
        // The first monthly report of a new game must not list the previous game's projects.
        r.reportProjectIdList = new List<int>();
        r.scoreProjectIdList = new List<int>();
        c.asignList = new List<Asign>();
        c.characterList = new List<Character>
        {
            c.NewCharacter("Programmer", 2),
            c.NewCharacter("Programmer", 1),
            c.NewCharacter("Sales", 2),
        };
        c.money = InitialMoney;
        c.year = 1;
        c.month = FirstMonth;
        c.week = 1;
        c.step = TurnStep.Slot;
        c.SetGoalProject();
    }

    /// <summary>Moves the calendar on a week. Returns whether the month changed; <paramref name="quarter"/> tells
    /// whether a quarter started (months 1, 4, 7, 10); the year moves on at the first week of April.</summary>
    public static bool AdvanceCalendar(this Company c, out bool quarter)
    {
        bool monthChanged = false;
        quarter = false;
        c.week++;
        if (c.week >= 5)
        {
            c.week = 1;
            c.month++;
            monthChanged = true;
            quarter = IsQuarterMonth(c.month);
        }
        if (c.month > 12) c.month = 1;
        if (c.month == FirstMonth && c.week == 1) c.year++;
        return monthChanged;
    }

    /// <summary>The weekly advance: calendar, ledger countdown and payouts, at a quarter's start the goal bonus and a
    /// new goal, at a month's start the salaries, then the achievements.</summary>
    public static WeekReport AdvanceWeek(this Company c)
    {
        bool monthChanged = c.AdvanceCalendar(out bool quarter);
        bool goalWasDone = c.record.isCompletedGoalProject;
        int paid = c.CountDownLedger();
        bool goalDoneNow = !goalWasDone && c.record.isCompletedGoalProject;
        int bonus = quarter ? c.CheckGoalProject() : 0;
        int salaries = monthChanged ? c.PaySalary() : 0;
        c.Updateachievement();
        return new WeekReport(paid, monthChanged, quarter, goalDoneNow, bonus, salaries);
    }

    /// <summary>The tutorial's week: calendar and ledger only.</summary>
    public static int AdvanceTutorialWeek(this Company c)
    {
        c.AdvanceCalendar(out _);
        return c.CountDownLedger();
    }

    /// <summary>At a quarter's start: the bonus when the goal was completed, then a new goal. Returns the bonus.</summary>
    public static int CheckGoalProject(this Company c)
    {
        int bonus = c.record.isCompletedGoalProject ? GoalProjectMoney : 0;
        c.money += bonus;
        c.SetGoalProject();
        return bonus;
    }

    /// <summary>Draws the quarter's goal among every project of the table (the tutorial's is fixed).</summary>
    public static void SetGoalProject(this Company c)
    {
        if (c.tutorial) c.record.goalProjectId = TutorialGoalProjectId;
        else
        {
            var projects = c.catalog.projects;
            if (projects.Length > 0) c.record.goalProjectId = projects[c.random.Range(0, projects.Length)].id;
        }
        c.record.isCompletedGoalProject = false;
    }

    /// <summary>What a month's salaries come to for the present staff.</summary>
    public static int Payroll(this Company c)
    {
        int total = 0;
        foreach (var e in c.characterList) total += e.job.Salary;
        return total;
    }

    /// <summary>Every employee's monthly salary; returns the total paid.</summary>
    public static int PaySalary(this Company c)
    {
        int total = c.Payroll();
        c.money -= total;
        return total;
    }

    /// <summary>The business year is over once the calendar reaches year 2.</summary>
    public static bool IsYearOver(this Company c) => c.year >= 2;

    /// <summary>A negative cash at the end of a turn: the first time in year 1 it is rescued (cash 1000, rescue used),
    /// otherwise the game is over. Money exactly 0 goes on.</summary>
    public static TurnEnd CheckBankruptcy(this Company c)
    {
        if (c.money >= 0) return TurnEnd.Continue;
        if (c.record.canRevival && c.year < 2)
        {
            c.money = RescueMoney;
            c.record.canRevival = false;
            return TurnEnd.Rescue;
        }
        return TurnEnd.GameOver;
    }

    /// <summary>The end of a turn as one result: the year's end takes precedence over a bankruptcy (the score then
    /// counts the negative cash), then the rescue, then game over.</summary>
    public static TurnEnd EndTurn(this Company c)
    {
        if (c.IsYearOver()) return TurnEnd.Clear;
        return c.CheckBankruptcy();
    }
}
