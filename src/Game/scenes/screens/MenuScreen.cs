using System.Numerics;
using Engine;

namespace Game;

/// <summary>The menu opened while the route is chosen, and its steps.</summary>
public static partial class SceneBuilders
{
    /// <summary>Entries of メニュー, top to bottom: object name, label, event sent, icon.</summary>
    private static readonly (string Name, string Label, string Event, string Icon)[] menuEntries =
    {
        ("StaffListButton", "社員一覧", "OPEN_STAFF", "UI/People"),
        ("CompanyButton", "会社の構成", "OPEN_COMPANY", "UI/Menu"),
        ("ProjectListButton", "進行中のプロジェクト", "OPEN_PROJECTS", "UI/Briefcase"),
        ("GoalButton", "今四半期の目標", "OPEN_GOAL", "UI/Goal"),
        ("MenuToTitleButton", "タイトルへ", "TO_TITLE", "UI/Menu"),
    };

    private static void BuildMenuScreen(GameSceneRefs r, ScreenSet s)
    {
        const float step = 124, first = -120;
        float height = -first + menuEntries.Length * step + 150;
        s.Menu = ScreenFrame(r.Panels, "MenuScreen", "メニュー", "", Palette.Navy, out var card, top: 180, height: height, width: 600);
        float y = first;
        foreach (var (name, label, ev, icon) in menuEntries)
        {
            var e = ev;
            var color = e == "TO_TITLE" ? Palette.Muted : Palette.Primary;
            var button = Ui.Button(card, name, label, color, Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(500, 104), () => r.Machine.SendEvent(e), 34);
            Ui.Picture(button.Owner, "Icon", Ui.Sprite(icon), Ui.Left, Ui.Left, new Vector2(24, 0), new Vector2(56, 56));
            button.Owner.Find("Text")!.GetComponent<RectTransform>()!.Stretch(70, 4, 4, 4);
            // The keyboard's and the pad's focus starts on the first entry, not on the corner's 設定.
            if (y == first) button.Owner.AddComponent<FocusMain>();
            y -= step;
        }
        FooterButton(card, "MenuBackButton", "戻る", Palette.Muted, () => r.Machine.SendEvent(FlowEvents.Back), 0, 320);
        // The same settings card as on the title, over everything of the game but the fade.
        var settings = BuildSettingsCard(Ui.Canvas(r.Scene, "SettingsCanvas", 40));
        // The scene's keys press the top-most back button, which is the card's while it is open.
        settings.handleBack = false;
        KeyShortcut.On(settings.Owner.Find("SettingsCard/SettingsCloseButton")!, "Escape");
        Ui.Button(card, "MenuSettingsButton", "設定", Palette.Primary, Ui.TopRight, Ui.TopRight, new Vector2(-22, -20), new Vector2(150, 64), settings.Open, 28);
    }

    /// <summary>The menu: staff, company, projects, the goal, back to the title; "BACK" returns.</summary>
    private static void DefineMenuScreen(GameSceneRefs r)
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
    }

    /// <summary>A page the menu opens: it takes the menu's place, filled afresh (emptied first when it has a list),
    /// and "BACK" puts the menu back.</summary>
    private static void DefineMenuPage(FlowMachine m, ScreenSet s, string open, string close, SceneObject page, Action fill, Action? empty = null)
    {
        var opening = m.State(open).Hide(s.Menu).Show(page);
        if (empty != null) opening.Do(empty);
        opening.Do(fill).On(FlowEvents.Back, close);
        var closing = m.State(close).Hide(page);
        if (empty != null) closing.Do(empty);
        closing.Then(SMenu);
    }
}
