/*
 * Wires the turn sequence into the state machine held by the scene refs, where a state is a chain
 * of steps followed by the transitions that leave it. A turn runs from the slot and route through
 * arrival, the square's own event, the turn advance, the week summary and the turn event to the
 * end check, which leads back to the slot or to an ending. The helpers called in between add the
 * states of the separate screens to the same machine. Methods of the controller do the game work,
 * and the events they send choose the branch.
 */
using Engine;

namespace Game;

/// <summary>The game machine: the turn sequence from the start of a game to its end.</summary>
public static partial class SceneBuilders
{
    private static void DefineGameGraph(GameSceneRefs r)
    {
        var m = r.Machine;
        var c = r.Controller;
        // The event that leaves this state decides where play picks up: character choice for a new
        // game, the slot for a tutorial or continued game, or a later point of the turn, such as
        // the route, the monthly report or the turn event.
        m.State(SInit)
            .Do(c.InitializeGame)
            .On(FlowEvents.NewGame, SInitialCharacter)
            .On(FlowEvents.TutorialGame, SSlot)
            .On(FlowEvents.ContinueGame, SSlot)
            .On(FlowEvents.ConfirmSlot, SRoute)
            .On(FlowEvents.DisplayMonthlyReport, SMonthlyReport)
            .On(FlowEvents.ContinueTurn, SEvent);
        m.SetInitial(SInit);

        DefineInitialCharacter(r);
        DefineSlotAndRoute(r);

        m.State(SArrival)
            .Do(c.StartSquareEvent)
            .On(FlowEvents.DisplayMessage, SArrivalMessage)
            .On(FlowEvents.Confirm, SSquareType);
        m.State(SArrivalMessage)
            .Show(r.GeneralMessage, r.TapArea)
            .Message(c.DisplayFirstSquareMessage, c.DisplayNextSquareMessage, () => r.MessageReveal, "square lines")
            .Hide(r.GeneralMessage, r.TapArea)
            .Then(SSquareType);
        // A square that sends none of the three events goes straight to the turn advance through
        // Then.
        m.State(SSquareType)
            .Do(c.StartSquareTypeEvent)
            .On(FlowEvents.TownEvent, STown)
            .On(FlowEvents.JobEvent, SJob)
            .On(FlowEvents.EmployEvent, SEmploy)
            .Then(SAdvance);
        DefineTownScreen(r);
        DefineJobStep(r);
        DefineEmployScreen(r);
        DefineMenuScreen(r);
        DefineStaffScreen(r);
        DefineCompanyScreen(r);
        DefineProjectsScreen(r);
        DefineMapTown(r);

        m.State(SAdvance)
            .Do(c.AdvanceTurn)
            .On(FlowEvents.DisplayMonthlyReport, SSummaryBeforeReport)
            .On(FlowEvents.Confirm, SSummary);
        m.State(SSummary)
            .Do(() => r.Sounds.Week(c), "week's sounds")
            .Show(r.WeekSummary, r.TapArea)
            .WaitTap(() => r.SummaryReveal)
            .Hide(r.WeekSummary, r.TapArea)
            .Then(SEvent);
        // Same steps as SSummary with another exit. Then names one fixed target, so the turn that
        // owes a monthly report needs its own state; a change to one summary usually belongs in
        // both.
        m.State(SSummaryBeforeReport)
            .Do(() => r.Sounds.Week(c), "week's sounds")
            .Show(r.WeekSummary, r.TapArea)
            .WaitTap(() => r.SummaryReveal)
            .Hide(r.WeekSummary, r.TapArea)
            .Then(SMonthlyReport);
        ScreensOf(r).ReportScreen.DefineStates(m);
        DefineQuarterReport(r);

        m.State(SEvent)
            .Do(c.ExecTurnEvent)
            .On(FlowEvents.ExecRegularEvent, SRegularEvent)
            .On(FlowEvents.ExecRandomEvent, SRandomEvent)
            .On(FlowEvents.Complete, SEndCheck);
        // Both event states hide the panel and call FinishTurnEvent before the end check. The page
        // callback answers true when eventCtrl is null, and the reveal is read through a lambda
        // while the state runs.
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

        // The end check sends one event for the turn's outcome. At the end of the year with negative money that is
        // the clear: the company lasted the whole year and the debt already counts against the score.
        m.State(SEndCheck)
            .Do(c.CheckGameOverOrClear)
            .On(FlowEvents.Confirm, SSlot)
            .On(FlowEvents.Revival, SRevival)
            .On(FlowEvents.GameClear, SGameClear)
            .On(FlowEvents.GameOver, SGameOver);
        m.State(SRevival)
            .Show(r.RevivalPanel, r.TapArea)
            .Do(c.Revival)
            .WaitTap(() => r.RevivalReveal)
            .Hide(r.RevivalPanel, r.TapArea)
            .Then(SSlot);
        // The two ending states declare no transition here, so the turn loop stops at their
        // panels.
        m.State(SGameClear)
            .Do(() => r.Sounds.Play("Clear"), "clear jingle")
            .Show(r.ClearPanel)
            .Do(c.GameClearReport);
        m.State(SGameOver)
            .Do(() => r.Sounds.Play("GameOver"), "game-over jingle")
            .Show(r.OverPanel)
            .Do(c.GameOverReport);
    }

    /// <summary>A Job square's level-up and the line that tells what it raised (no screen of its own).</summary>
    private static void DefineJobStep(GameSceneRefs r)
    {
        var m = r.Machine;
        // The square's line says what it raises; after the level-up, a line says what it really did.
        var outcome = new JobOutcome();
        // Both states capture the one JobOutcome created above, so this Run must come first: the
        // next state reads AnyoneRose and Text from it.
        m.State(SJob)
            .Do(() => outcome.Run(r.Controller), "level-up")
            .Then(SJobResult);
        // The sound depends on someone having risen, while the line is shown either way.
        m.State(SJobResult)
            .Do(() => { if (outcome.AnyoneRose) r.Sounds.Play("LevelUp"); }, "level-up sound")
            .Show(r.GeneralMessage, r.TapArea)
            .Do(() => ShowMessage(r, outcome.Text), "outcome line")
            .WaitTap(() => r.MessageReveal)
            .Hide(r.GeneralMessage, r.TapArea)
            .Then(SAdvance);
    }
}
