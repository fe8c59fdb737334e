using Engine;
using Game.Library;

namespace Game;

public static partial class SceneBuilders
{
    // States of the screens' own steps.

    /// <summary>After "NEW_GAME": the previous game's staff; taking one over, or "はじめる", goes on to the first
    /// quarter's goal and then the slot.</summary>
    private static void DefineInitialCharacter(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        var m = r.Machine;
        m.State(SInitialCharacter)
            .Show(s.Initial)
            .Do(s.InitialManager.ReloadCharacterList)
            .On(FlowEvents.Confirm, SInitialCharacterLeave);
        m.State(SInitialCharacterLeave)
            .Hide(s.Initial)
            .Do(s.InitialManager.ResetCharacterList)
            .Then(SQuarterReportAtStart);
        // A new game shows what the first quarter is for before the first spin.
        DefineGoalScreen(m, s, SQuarterReportAtStart, SQuarterReportAtStartLeave, SSlot);
    }

    /// <summary>The goal screen with the quarter's message as a state and its closing state: OK or Escape closes it,
    /// then the flow goes on to the next state.</summary>
    private static void DefineGoalScreen(FlowMachine m, ScreenSet s, string state, string close, string next, SceneObject? over = null)
    {
        m.State(state)
            .Hide(over)
            .Show(s.Goal)
            .Do(s.GoalManager.DisplayQuater)
            .On(FlowEvents.Confirm, close)
            .On(FlowEvents.Back, close);
        m.State(close)
            .Hide(s.Goal)
            .Then(next);
    }

    /// <summary>The square's own step: a town's projects, a job square's level-up, hiring.</summary>
    private static void DefineSquareScreens(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        var m = r.Machine;
        var town = s.TownManager;
        m.State(STown)
            .Show(s.Town)
            .Do(town.InitProjectList)
            .Then(STownList);
        m.State(STownList)
            .On(FlowEvents.Asign, STownConfirm)
            .On(FlowEvents.Leave, STownLeave);
        m.State(STownConfirm)
            .Do(() => s.AsignProjectName.Content = AsignHeading(town), "confirmation heading")
            .Do(() => ShowConfirmDetails(s), "weeks and goal")
            .Show(s.AsignConfirm)
            .On(FlowEvents.Confirm, STownConfirmed)
            .On(FlowEvents.Back, STownBack);
        m.State(STownConfirmed)
            .Do(() => ShowAsignDone(s), "taken note")
            .Hide(s.AsignConfirm)
            .Do(town.ResetAsign)
            .Do(town.ReloadProjectList)
            .Then(STownList);
        m.State(STownBack)
            .Hide(s.AsignConfirm)
            .Do(town.ResetAsign)
            .Then(STownList);
        m.State(STownLeave)
            .Do(town.ResetAsign)
            .Do(town.ResetProjectList)
            .Hide(s.Town)
            .Then(SAdvance);

        // The square's line says what it raises; after the level-up, a line says what it really did.
        var outcome = new JobOutcome();
        m.State(SJob)
            .Do(() => outcome.Run(r.Controller), "level-up")
            .Then(SJobResult);
        m.State(SJobResult)
            .Do(() => { if (outcome.AnyoneRose) r.Sounds.Play("LevelUp"); }, "level-up sound")
            .Show(r.GeneralMessage, r.TapArea)
            .Do(() => ShowMessage(r, outcome.Text), "outcome line")
            .WaitTap(() => r.MessageReveal)
            .Hide(r.GeneralMessage, r.TapArea)
            .Then(SAdvance);

        m.State(SEmploy)
            .Show(s.Employ)
            .Do(s.EmployManager.InitEmployList)
            .On(FlowEvents.Leave, SEmployLeave);
        m.State(SEmployLeave)
            .Hide(s.Employ)
            .Do(s.EmployManager.ResetEmploeeObject)
            .Then(SAdvance);
    }

    private static string AsignHeading(TownManager town)
    {
        var p = town.SelectedProject;
        return p == null ? "" : p.displayName + "\n報酬 " + CommonLibrary.FormatMoney(p.money);
    }

    /// <summary>The staff, company and projects menu, opened while the route is chosen; "BACK" returns.</summary>
    private static void DefineMenu(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        var m = r.Machine;
        m.State(SMenu)
            .Show(s.Menu)
            .On(FlowEvents.Back, SMenuLeave)
            .On(FlowEvents.OpenStaff, SStaffList)
            .On(FlowEvents.OpenCompany, SCompany)
            .On(FlowEvents.OpenProjects, SProjectList)
            .On(FlowEvents.OpenGoal, SMenuGoal)
            .On(FlowEvents.ToTitle, SMenuToTitle);
        DefineGoalScreen(m, s, SMenuGoal, SMenuGoalClose, SMenu, over: s.Menu);
        // Back to the title: the turn is saved as it stands (the slot's count kept), so continue resumes here.
        m.State(SMenuToTitle)
            .Hide(s.Menu)
            .Do(r.Controller.SaveForTitle)
            .Do(r.Controller.LoadTitleScene);
        m.State(SMenuLeave)
            .Hide(s.Menu)
            .Then(SRouteSelect);

        m.State(SStaffList)
            .Hide(s.Menu)
            .Show(s.Staff)
            .Do(s.CharacterManager.ResetCharacterList)
            .Do(s.CharacterManager.ReloadCharacterList)
            .On(FlowEvents.Back, SStaffListClose);
        m.State(SStaffListClose)
            .Hide(s.Staff)
            .Do(s.CharacterManager.ResetCharacterList)
            .Then(SMenu);

        m.State(SCompany)
            .Hide(s.Menu)
            .Show(s.Company)
            .Do(s.CompanyManager.ReloadCompanyInfo)
            .On(FlowEvents.Back, SCompanyClose);
        m.State(SCompanyClose)
            .Hide(s.Company)
            .Then(SMenu);

        m.State(SProjectList)
            .Hide(s.Menu)
            .Show(s.Projects)
            .Do(s.ProjectManager.ResetProjectList)
            .Do(s.ProjectManager.ReloadProjectList)
            .On(FlowEvents.Back, SProjectListClose);
        m.State(SProjectListClose)
            .Hide(s.Projects)
            .Do(s.ProjectManager.ResetProjectList)
            .Then(SMenu);
    }

    /// <summary>The map's town view, opened from map inspection; its back button resets it and sends "BACK".</summary>
    private static void DefineMapTown(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        var m = r.Machine;
        m.State(SMapTown)
            .Show(s.MapTown)
            .Do(s.MapTownManager.InitProjectList)
            .On(FlowEvents.Back, SMapTownLeave);
        m.State(SMapTownLeave)
            .Hide(s.MapTown)
            .Then(SMapMode);
    }

    /// <summary>The monthly report, and at a quarter's start the goal screen after it.</summary>
    private static void DefineReports(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        var m = r.Machine;
        m.State(SMonthlyReport)
            .Show(s.Report)
            .Do(s.ReportManager.ReloadProjectList)
            .On(FlowEvents.GoQuarterReport, SMonthlyToQuarter)
            .On(FlowEvents.Confirm, SMonthlyReportLeave);
        m.State(SMonthlyReportLeave)
            .Hide(s.Report)
            .Then(SEvent);
        m.State(SMonthlyToQuarter)
            .Hide(s.Report)
            .Then(SQuarterReport);
        DefineGoalScreen(m, s, SQuarterReport, SQuarterReportLeave, SEvent);
    }
}
