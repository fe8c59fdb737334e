using Engine;
using Game.MasterData;

namespace Game.Tests.Bot;

/// <summary>Thrown when a played game breaks a rule of the game; the message says which and where.</summary>
public sealed class InvariantException(string message) : Exception(message);

/// <summary>Watches a game's machine and checks, every week, that the calendar stays in bounds, the ledger holds at
/// most one entry per employee, the free and assigned lists split the staff, and money moves only by what the rules
/// pay: projects completed, the goal bonus, salaries and the one rescue.</summary>
public sealed class TurnInvariants
{
    private readonly FlowMachine machine;
    private Snapshot? beforeAdvance;
    private int lastMoney;
    private string lastState;

    public int WeeksChecked { get; private set; }
    public int Rescues { get; private set; }
    public int ProjectsPaid { get; private set; }
    public int BonusesPaid { get; private set; }

    /// <summary>States during which events may change money, by what <see cref="EventMoney"/> says.</summary>
    public static readonly HashSet<string> EventStates = [SceneBuilders.SRegularEvent, SceneBuilders.SRandomEvent];

    public int EventsChecked { get; private set; }
    private EventSnapshot? beforeEvent;

    private sealed record EventSnapshot(int Money, int Staff, HashSet<int> ProjectMoney);

    public TurnInvariants(FlowMachine machine)
    {
        this.machine = machine;
        lastMoney = PlayData.money;
        lastState = machine.CurrentState;
        machine.Transitioned += OnTransition;
    }

    public void Detach() => machine.Transitioned -= OnTransition;

    private sealed record Snapshot(int Year, int Month, int Week, int Money, List<(int Project, int Money, int Term)> Ledger,
        int GoalId, bool GoalCompleted, int Payroll, int Completed);

    private void OnTransition(string from, string to, string ev)
    {
        if (from == SceneBuilders.SInit) CheckStart();
        else if (from == SceneBuilders.SAdvance) CheckAdvance();
        else if (EventStates.Contains(from)) CheckEvent();
        else if (to == SceneBuilders.SRevival) CheckRescue();
        else if (PlayData.money != lastMoney && !EventStates.Contains(from))
            Fail($"money changed from {lastMoney} to {PlayData.money} between {lastState} and {to}, where nothing pays");
        if (to == SceneBuilders.SAdvance) beforeAdvance = Take();
        if (EventStates.Contains(to))
            beforeEvent = new EventSnapshot(PlayData.money, PlayData.characterList.Count, AsignManager.AsignList.Select(a => a.project.money).ToHashSet());
        lastMoney = PlayData.money;
        lastState = to;
    }

    private Snapshot Take()
    {
        var v = machine.Variables;
        var ledger = AsignManager.AsignList.Select(a => (a.project.id, a.project.money, a.term)).ToList();
        int payroll = PlayData.characterList.Sum(c => c.job.SalaryBase + c.job.Level * c.job.SalaryCoefficient);
        return new Snapshot(PlayData.Company.year, PlayData.Company.month, PlayData.Company.week, PlayData.money, ledger,
            GameData.goalProjectId, GameData.isCompletedGoalProject, payroll, GameData.completedProjectIdList.Count);
    }

    private void CheckAdvance()
    {
        var b = beforeAdvance ?? throw new InvariantException("left the weekly step without entering it");
        beforeAdvance = null;
        WeeksChecked++;

        // The calendar: a week on, a month after the fourth week, a year at April's first week.
        int year = b.Year, month = b.Month, week = b.Week + 1;
        bool monthChanged = false, quarter = false;
        if (week >= 5) { week = 1; month++; monthChanged = true; quarter = month % 3 == 1; }
        if (month > 12) month = 1;
        if (month == 4 && week == 1) year++;
        var v = machine.Variables;
        var now = (PlayData.Company.year, PlayData.Company.month, PlayData.Company.week);
        if (now != (year, month, week)) Fail($"calendar went from {b.Year}/{b.Month}/{b.Week} to {now}, expected {(year, month, week)}");

        // A project pays once, in the week its longest entry runs out.
        var paid = b.Ledger.GroupBy(e => e.Project).Where(g => g.All(e => e.Term - 1 <= 0)).ToList();
        int payouts = paid.Sum(g => g.First().Money);
        bool goalDone = b.GoalCompleted || paid.Any(g => g.Key == b.GoalId);
        int bonus = quarter && goalDone ? SystemSettings.GoalProjectMoney : 0;
        int salaries = monthChanged ? b.Payroll : 0;
        int expected = b.Money + payouts + bonus - salaries;
        if (PlayData.money != expected)
            Fail($"week to {now}: money {PlayData.money}, expected {b.Money} + {payouts} paid + {bonus} bonus - {salaries} salaries = {expected}");
        var completed = GameData.completedProjectIdList;
        var newly = completed.Skip(b.Completed).OrderBy(i => i).ToList();
        if (!newly.SequenceEqual(paid.Select(g => g.Key).OrderBy(i => i)))
            Fail($"week to {now}: recorded completions [{string.Join(",", newly)}], expected [{string.Join(",", paid.Select(g => g.Key))}]");
        ProjectsPaid += paid.Count;
        if (bonus > 0) BonusesPaid++;
        CheckState();
    }

    /// <summary>What an event's rule pays or costs, from the company before it and the result it came to; null where
    /// the amount is one of the rewards of the projects in progress (an extra order pays its project's reward).</summary>
    public static int? EventMoney(string method, bool other, int staffBefore) => (method, other) switch
    {
        ("NihonSeries", false) => 500,
        ("HipDrop", false) => -1000,
        ("SpecIncrease", false) => null,
        ("ITOfTheYear", false) => 10000,
        ("Litigation", _) => -1000,
        ("Independence", false) => 1000,
        ("CompanyTrip", true) => -100 * staffBefore,
        ("SecretaryPresent", false) => 500,
        ("Kenka", false) => -500,
        ("CompanyService", false) => 100000,
        ("CompanyService", true) => -2000,
        ("AyasiiKanyuu", false) => -500,
        ("SocialGame", false) => -300,
        ("SocialGame", true) => 500,
        _ => 0,
    };

    private void CheckEvent()
    {
        var b = beforeEvent ?? throw new InvariantException("left an event without entering it");
        beforeEvent = null;
        var ctrl = machine.Owner.Scene!.FindComponent<EventController>()!;
        var e = ctrl.execEvent!;
        int delta = PlayData.money - b.Money;
        var expected = EventMoney(e.MethodName, ctrl.otherResult, b.Staff);
        if (expected == null ? !b.ProjectMoney.Contains(delta) : delta != expected)
            Fail($"event {e.Id} {e.MethodName} ({(ctrl.otherResult ? "other" : "default")}) moved money by {delta}, expected " +
                 (expected?.ToString() ?? "a reward of a project in progress"));
        EventsChecked++;
        CheckState();
    }

    /// <summary>A new game starts with the starting cash, a continued one with the saved cash.</summary>
    private void CheckStart()
    {
        bool newGame = FlowMachine.Globals.GetBool("newgame");
        int expected = newGame ? SystemSettings.InitialMoney : GameData.money;
        if (PlayData.money != expected) Fail($"the game started with money {PlayData.money}, expected {expected}");
        CheckState();
    }

    private void CheckRescue()
    {
        if (lastMoney >= 0) Fail($"rescued with money {lastMoney}");
        if (PlayData.money != 1000) Fail($"rescue left money at {PlayData.money}");
        if (++Rescues > 1) Fail("rescued twice in one game");
    }

    /// <summary>The rules that hold at any moment between steps.</summary>
    public void CheckState()
    {
        var v = machine.Variables;
        int year = PlayData.Company.year, month = PlayData.Company.month, week = PlayData.Company.week;
        if (year is < 1 or > 2 || month is < 1 or > 12 || week is < 1 or > 4 || (year == 2 && (month, week) != (4, 1)))
            Fail($"calendar out of bounds: {year}/{month}/{week}");
        var staff = PlayData.characterList;
        foreach (var g in AsignManager.AsignList.GroupBy(a => a.character.id))
            if (g.Count() > 1) Fail($"employee {g.Key} has {g.Count()} ledger entries");
        var free = PlayData.FreeCharacterList();
        var busy = PlayData.AsignedCharacterList();
        if (free.Intersect(busy).Any() || free.Count + busy.Count != staff.Count || !free.Concat(busy).All(staff.Contains))
            Fail($"free ({free.Count}) and assigned ({busy.Count}) do not split the staff ({staff.Count})");
        if (staff.Select(c => c.id).Distinct().Count() != staff.Count) Fail("two employees share an id");
        foreach (var a in AsignManager.AsignList)
            if (!staff.Any(c => c.id == a.character.id)) Fail($"ledger entry for employee {a.character.id}, who is not on the staff");
    }

    private void Fail(string what)
    {
        var v = machine.Variables;
        throw new InvariantException($"{what} (in {machine.CurrentState}, {PlayData.Company.year}年度{PlayData.Company.month}月{PlayData.Company.week}週)");
    }
}
