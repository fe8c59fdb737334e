/*
 * Builds the hiring card and declares the flow states that open and close it. Building hands the
 * list content, the row template and the empty-list label to EmployManager, whose InitEmployList
 * runs each time SEmploy is entered. Hiring does not end the state; the footer button's Leave
 * event does, and SEmployLeave then hides the card, resets the manager and goes on to SAdvance.
 * The card has to be built first, because s.Employ is read while the states are declared.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The hiring screen of an Employ square and its steps.</summary>
public static partial class SceneBuilders
{
    private static void BuildEmployScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        const string sub = "何人でも採用できます（給料は毎月払います）";
        s.Employ = ScreenFrame(r.Panels, "EmployScreen", "社員の採用", sub, Palette.EmployAccent, out var card);
        // 170 is kept free below the list, not the 130 of the plainer screens: the payroll line
        // starts 124 above the bottom and is 40 high, so it reaches 164.
        var list = CardList(card, "EmployeeList", HeaderBottom(sub) + 14, 170);
        var empty = EmptyLabel(card, "応募者はもういません", -(HeaderBottom(sub) + 60));
        var m = s.EmployManager;
        m.employeeListContent = list.Content;
        m.employeeTemplate = BuildCharacterCard(templates, "EmployeeRow", "採用する", false);
        // What the month's salaries come to if this one is hired.
        Ui.Label(m.employeeTemplate, "PayrollAfter", "", 20, Palette.Muted, TextAnchor.MiddleRight, Ui.BottomRight, Ui.BottomRight, new Vector2(-18, 4), new Vector2(300, 28), bold: true).Wrap = false;
        s.EmployPayroll = Ui.Label(card, "EmployPayrollInfo", "", 26, Palette.Ink, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Bottom, new Vector2(0, 124), new Vector2(620, 40), bold: true);
        s.Employ.AddComponent(new ScreenRefresh { Refresh = () => ShowEmployPayroll(s) });
        m.emptyObject = empty.Owner;
        FooterButton(card, "LeaveEmployButton", "採用を終える", Palette.Navy, () => r.Machine.SendEvent(FlowEvents.Leave));
    }

    /// <summary>Hiring: any number of candidates, then leave.</summary>
    private static void DefineEmployScreen(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        var m = r.Machine;
        m.State(SEmploy)
            .Show(s.Employ)
            .Do(s.EmployManager.InitEmployList)
            .On(FlowEvents.Leave, SEmployLeave);
        m.State(SEmployLeave)
            .Hide(s.Employ)
            .Do(s.EmployManager.ResetEmploeeObject)
            .Then(SAdvance);
    }
}
