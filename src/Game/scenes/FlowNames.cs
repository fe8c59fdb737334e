/*
 * Holds the strings that tie the flow machines together: events that move a machine on, variables
 * it keeps, and states it can be in. A scene builder declares a state by name and links an event
 * to the next state's name, as the booklet does with State(BMenu).On(FlowEvents.DisplayEvent,
 * BReplay). All three kinds are plain strings, so the compiler catches a misspelt constant but not
 * an event passed where a state is wanted. The order of the constants carries no meaning; the
 * order of play comes from the links the builders make.
 */
namespace Game;

/// <summary>The flow machines' event names, in one place.</summary>
public static class FlowEvents
{
    /// <summary>
    /// Events are written in capitals with underscores and states in mixed case, so "MENU" is the
    /// event and "Menu" the state. No two events here share a value; a duplicate would make two
    /// events one and the same to a machine.
    /// </summary>
    public const string Arrive = "ARRIVE";
    /// <summary>
    /// Name and value are spelt alike with one S; a literal spelt any other way would be a
    /// different event.
    /// </summary>
    public const string Asign = "ASIGN";
    /// <summary>
    /// In the booklet this leaves a replay early. The jump skips the replay state's closing step,
    /// so the builder listens for this event and calls TerminateEvent itself.
    /// </summary>
    public const string Back = "BACK";
    public const string Complete = "COMPLETE";
    public const string Confirm = "CONFIRM";
    /// <summary>
    /// A separate event from CONFIRM, so a state can answer one and not the other.
    /// </summary>
    public const string ConfirmSlot = "CONFIRM_SLOT";
    public const string ContinueGame = "CONTINUE_GAME";
    /// <summary>A continued game saved after the week's advance: the rest of that turn (its event, its end) runs.</summary>
    public const string ContinueTurn = "CONTINUE_TURN";
    /// <summary>
    /// The booklet links this from its menu state only, where it opens the replay.
    /// </summary>
    public const string DisplayEvent = "DISPLAY_EVENT";
    public const string DisplayMessage = "DISPLAY_MESSAGE";
    public const string DisplayMonthlyReport = "DISPLAY_MONTHLY_REPORT";
    public const string EmployEvent = "EMPLOY_EVENT";
    public const string End = "END";
    public const string ExecRandomEvent = "EXEC_RANDOM_EVENT";
    public const string ExecRegularEvent = "EXEC_REGULAR_EVENT";
    public const string GameClear = "GAME_CLEAR";
    public const string GameOver = "GAME_OVER";
    public const string GoQuarterReport = "GO_QUARTER_REPORT";
    public const string GoSearchEmploy = "GO_SEARCH_EMPLOY";
    public const string GoSearchJob = "GO_SEARCH_JOB";
    public const string GoSearchSquare = "GO_SEARCH_SQUARE";
    public const string GoSearchTown = "GO_SEARCH_TOWN";
    public const string JobEvent = "JOB_EVENT";
    public const string Leave = "LEAVE";
    public const string Map = "MAP";
    public const string Menu = "MENU";
    public const string Move = "MOVE";
    public const string NewGame = "NEW_GAME";
    public const string OpenCompany = "OPEN_COMPANY";
    public const string OpenGoal = "OPEN_GOAL";
    public const string OpenProjects = "OPEN_PROJECTS";
    public const string OpenStaff = "OPEN_STAFF";
    public const string Reload = "RELOAD";
    public const string Resume = "RESUME";
    public const string Revival = "REVIVAL";
    /// <summary>
    /// The value has NICKNAME as one word although the constant writes NickName, so copy the
    /// constant rather than build the string from its name.
    /// </summary>
    public const string SendNickName = "SEND_NICKNAME";
    public const string Slot = "SLOT";
    public const string Stop = "STOP";
    public const string TownEvent = "TOWN_EVENT";
    public const string ToTitle = "TO_TITLE";
    public const string TutorialGame = "TUTORIAL_GAME";
}

/// <summary>The flow machines' variable names: global ones ("newgame", "tutorial") and the game machine's.</summary>
public static class FlowVars
{
    /// <summary>
    /// Not interchangeable with FlowEvents.NewGame: this is the variable "newgame", that one the
    /// event "NEW_GAME". Keep the class name in front when using either.
    /// </summary>
    public const string NewGame = "newgame";
    public const string Tutorial = "tutorial";
    public const string ProgressCount = "progressCount";
    public const string NextSquarePosition = "nextSquarePosition";
    public const string PlayerMoveSpeed = "playerMoveSpeed";
    public const string Square = "square";
}

/// <summary>The state names of the game and tutorial machines.</summary>
public static partial class SceneBuilders
{
    // the turn
    public const string SInit = "Init";
    /// <summary>
    /// The leading S belongs to the constant only and is not part of the value. The state names
    /// listed here all differ, which lets the game, its screens and the tutorial use them without a
    /// clash.
    /// </summary>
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
    /// <summary>
    /// A name apart from WeekSummary, so that each of the two states can have its own steps and its
    /// own successor.
    /// </summary>
    public const string SSummaryBeforeReport = "WeekSummaryBeforeReport";
    public const string SMonthlyReport = "MonthlyReport";
    public const string SQuarterReport = "QuarterReport";
    public const string SEvent = "Event";
    public const string SRegularEvent = "RegularEvent";
    public const string SRandomEvent = "RandomEvent";
    public const string SEndCheck = "EndCheck";
    /// <summary>
    /// Shares its word with the event FlowEvents.Revival ("REVIVAL"), as GameClear and GameOver
    /// below do with theirs; the event asks for a move, the state is a place to be.
    /// </summary>
    public const string SRevival = "Revival";
    public const string SGameClear = "GameClear";
    public const string SGameOver = "GameOver";

    // slot, route and map
    public const string SSlotStop = "SlotStop";
    public const string SSlotResult = "SlotResult";
    public const string SRouteWalk = "RouteWalk";
    public const string SRouteWalkNext = "RouteWalkNext";
    public const string SRouteEnd = "RouteEnd";
    public const string SMenuOpen = "MenuOpen";
    public const string SMapEnter = "MapEnter";
    public const string SMapSquare = "MapSquare";
    public const string SMapTownOpen = "MapTownOpen";
    public const string SMapLeave = "MapLeave";

    // the screens of the game scene
    public const string SInitialCharacterLeave = "InitialCharacterLeave";
    /// <summary>
    /// Names ending in Leave or Close are full states beside the screen's own, not events.
    /// StaffList and StaffListClose, for example, are declared separately and each carries its own
    /// steps.
    /// </summary>
    public const string STownList = "TownList";
    public const string STownConfirm = "TownConfirm";
    /// <summary>
    /// Two letters away from TownConfirm, and the compiler accepts either, so check which one a
    /// link means.
    /// </summary>
    public const string STownConfirmed = "TownConfirmed";
    public const string STownBack = "TownBack";
    public const string STownLeave = "TownLeave";
    public const string SEmployLeave = "EmployLeave";
    public const string SMenuLeave = "MenuLeave";
    public const string SStaffList = "StaffList";
    public const string SStaffListClose = "StaffListClose";
    public const string SCompany = "Company";
    public const string SCompanyClose = "CompanyClose";
    public const string SProjectList = "ProjectList";
    public const string SProjectListClose = "ProjectListClose";
    public const string SMapTownLeave = "MapTownLeave";
    public const string SMonthlyReportLeave = "MonthlyReportLeave";
    public const string SMonthlyToQuarter = "MonthlyToQuarter";
    public const string SQuarterReportLeave = "QuarterReportLeave";
    /// <summary>
    /// Distinct from QuarterReport and paired with its own Leave state, so changing the links of
    /// one report state leaves the other's alone.
    /// </summary>
    public const string SQuarterReportAtStart = "QuarterReportAtStart";
    public const string SQuarterReportAtStartLeave = "QuarterReportAtStartLeave";
    public const string SMenuGoal = "MenuGoal";
    public const string SMenuGoalClose = "MenuGoalClose";
    public const string SMenuToTitle = "MenuToTitle";
    public const string SJobResult = "JobResult";

    // the tutorial
    public const string STutorialGoal = "TutorialGoal";
    public const string STutorialGoalLeave = "TutorialGoalLeave";
    /// <summary>
    /// The word Tutorial is part of the value, so "TutorialAdvance" cannot be taken for the turn's
    /// "Advance".
    /// </summary>
    public const string STutorialAdvance = "TutorialAdvance";
    public const string STutorialTurn = "TutorialTurn";
    public const string STutorialMapIntro = "TutorialMapIntro";
    public const string STutorialMapBack = "TutorialMapBack";
    public const string STutorialEnd = "TutorialEnd";
    public const string STutorialEmployDone = "TutorialEmployDone";

    // the ranking machine
    public const string SRankingSendScore = "SendScore";
    /// <summary>
    /// In this group the value does not follow from the constant: Ranking may move to the end, as
    /// here, or drop out, as in "Idle" and "SendScore".
    /// </summary>
    public const string SRankingInitialize = "InitializeRanking";
    public const string SRankingIdle = "Idle";
    public const string SRankingReload = "ReloadRanking";
    /// <summary>
    /// The value begins with Update, which the constant leaves out; the event with a similar name
    /// is FlowEvents.SendNickName.
    /// </summary>
    public const string SRankingNickName = "UpdateNickName";
}
