using Engine;

namespace Game;

/// <summary>The game machine: the turn sequence from the start of a game to its end.</summary>
public static partial class SceneBuilders
{
    // State names shared by the segments of the graph.
    public const string SInit = "Init";
    public const string SInitialCharacter = "InitialCharacter";
    public const string SSlot = "Slot";
    public const string SRoute = "Route";
    public const string SRouteSelect = "RouteSelect";
    public const string SMapMode = "MapMode";
    public const string SMapTown = "MapTown";
    public const string SMenu = "Menu";
    public const string SArrival = "Arrival";
    public const string SArrivalMessage = "ArrivalMessage";
    public const string SSquareType = "SquareType";
    public const string STown = "Town";
    public const string SJob = "Job";
    public const string SEmploy = "Employ";
    public const string SAdvance = "Advance";
    public const string SSummary = "WeekSummary";
    public const string SSummaryBeforeReport = "WeekSummaryBeforeReport";
    public const string SMonthlyReport = "MonthlyReport";
    public const string SQuarterReport = "QuarterReport";
    public const string SEvent = "Event";
    public const string SRegularEvent = "RegularEvent";
    public const string SRandomEvent = "RandomEvent";
    public const string SEndCheck = "EndCheck";
    public const string SRevival = "Revival";
    public const string SGameClear = "GameClear";
    public const string SGameOver = "GameOver";

    private static void DefineGameGraph(GameSceneRefs r)
    {
        var m = r.Machine;
        var c = r.Controller;
        m.State(SInit)
            .Do(c.InitializeGame)
            .On("NEW_GAME", SInitialCharacter)
            .On("TUTORIAL_GAME", SSlot)
            .On("CONTINUE_GAME", SSlot)
            .On("CONFIRM_SLOT", SRoute);
        m.SetInitial(SInit);

        DefineInitialCharacter(r);
        DefineSlotAndRoute(r);

        m.State(SArrival)
            .Do(c.StartSquareEvent)
            .On("DISPLAY_MESSAGE", SArrivalMessage);
        m.State(SArrivalMessage)
            .Show(r.GeneralMessage, r.TapArea)
            .Message(c.DisplayFirstSquareMessage, c.DisplayNextSquareMessage, () => r.MessageReveal, "square lines")
            .Hide(r.GeneralMessage, r.TapArea)
            .Then(SSquareType);
        m.State(SSquareType)
            .Do(c.StartSquareTypeEvent)
            .On("TOWN_EVENT", STown)
            .On("JOB_EVENT", SJob)
            .On("EMPLOY_EVENT", SEmploy)
            .Then(SAdvance);
        DefineSquareScreens(r);
        DefineMenu(r);
        DefineMapTown(r);

        m.State(SAdvance)
            .Do(c.AdvanceTurn)
            .On("DISPLAY_MONTHLY_REPORT", SSummaryBeforeReport)
            .On("CONFIRM", SSummary);
        m.State(SSummary)
            .Do(() => r.Sounds.Week(c), "week's sounds")
            .Show(r.WeekSummary, r.TapArea)
            .WaitTap(() => r.SummaryReveal)
            .Hide(r.WeekSummary, r.TapArea)
            .Then(SEvent);
        m.State(SSummaryBeforeReport)
            .Do(() => r.Sounds.Week(c), "week's sounds")
            .Show(r.WeekSummary, r.TapArea)
            .WaitTap(() => r.SummaryReveal)
            .Hide(r.WeekSummary, r.TapArea)
            .Then(SMonthlyReport);
        DefineReports(r);

        m.State(SEvent)
            .Do(c.ExecTurnEvent)
            .On("EXEC_REGULAR_EVENT", SRegularEvent)
            .On("EXEC_RANDOM_EVENT", SRandomEvent)
            .On("COMPLETE", SEndCheck);
        m.State(SRegularEvent)
            .Show(r.EventPanel, r.TapArea)
            .Message(c.ExecTurnRegularEvent, () => c.eventCtrl?.ContinueMessage() ?? true, () => r.EventReveal, "event pages")
            .Hide(r.EventPanel, r.TapArea)
            .Do(c.FinishTurnEvent)
            .Then(SEndCheck);
        m.State(SRandomEvent)
            .Show(r.EventPanel, r.TapArea)
            .Message(c.ExecTurnRandomEvent, () => c.eventCtrl?.ContinueMessage() ?? true, () => r.EventReveal, "event pages")
            .Hide(r.EventPanel, r.TapArea)
            .Do(c.FinishTurnEvent)
            .Then(SEndCheck);

        // The end check signals the clear check's event, the bankruptcy check's, then CONFIRM; the machine
        // takes the first that is not CONFIRM. At the end of the year with negative money that is the clear:
        // the company lasted the whole year and the debt already counts against the score.
        m.State(SEndCheck)
            .Do(c.CheckGameOverOrClear)
            .On("CONFIRM", SSlot)
            .On("REVIVAL", SRevival)
            .On("GAME_CLEAR", SGameClear)
            .On("GAME_OVER", SGameOver);
        m.State(SRevival)
            .Show(r.RevivalPanel, r.TapArea)
            .Do(c.Revival)
            .WaitTap(() => r.RevivalReveal)
            .Hide(r.RevivalPanel, r.TapArea)
            .Then(SSlot);
        m.State(SGameClear)
            .Do(() => r.Sounds.Play("Clear"), "clear jingle")
            .Show(r.ClearPanel)
            .Do(c.GameClearReport);
        m.State(SGameOver)
            .Do(() => r.Sounds.Play("GameOver"), "game-over jingle")
            .Show(r.OverPanel)
            .Do(c.GameOverReport);
    }
}
