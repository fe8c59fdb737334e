/*
 * Lays out the goal card and declares the pair of states that shows it and closes it again.
 * GoalManager receives the texts, the picture, the three badges and the project row at build time,
 * and DisplayQuater runs on each entry to the showing state. One card serves several places in the
 * flow: each caller of DefineGoalScreen brings its own two state names and the state to go on to.
 * The card has to exist before any of those calls, since s.Goal is read as the states are
 * declared.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The quarter's goal screen and its steps at a quarter's start.</summary>
public static partial class SceneBuilders
{
    private static void BuildGoalScreen(GameSceneRefs r, ScreenSet s, SceneObject necessary)
    {
        s.Goal = ScreenFrame(r.Panels, "GoalScreen", "今四半期の目標", "", Palette.Accent, out var card);
        // Everything down to the project row hangs from this one offset, so a taller header moves
        // it all together.
        float top = HeaderBottom("") + 16;
        var star = Ui.Picture(card, "GoalStar", Ui.Sprite("UI/Goal"), Ui.Top, Ui.Top, new Vector2(0, -top), new Vector2(130, 130));
        // With no goal sprite to show, the slot becomes a fully rounded accent-coloured shape
        // instead of an empty picture.
        if (star.Sprite == null) { star.Color = Palette.Accent; star.Roundness = 1f; }
        var message = Ui.Label(card, "GoalMessage", "", 32, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -top - 140), new Vector2(620, 150), bold: true);
        message.Owner.AddComponent<TextReveal>();

        var townBox = Ui.Panel(card, "TownBox", Ui.Top, Ui.Top, new Vector2(0, -top - 306), new Vector2(620, 150), Palette.Chip, 0.2f).Owner;
        var townImage = PictureSlot(townBox, "TownImage", Ui.Left, Ui.Left, new Vector2(18, 0), new Vector2(190, 118));
        Ui.Label(townBox, "TownCaption", "目標の街", 22, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(238, 30), new Vector2(200, 36), bold: true).Wrap = false;
        var townText = Ui.Label(townBox, "TownText", "", 40, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(236, -14), new Vector2(220, 60), bold: true);
        townText.Wrap = false;
        // The three badges share this place and size and cover one another exactly, so the state
        // is readable only while a single one is active.
        var badgeAt = new Vector2(-20, 0);
        var badgeSize = new Vector2(150, 56);
        var done = Badge(townBox, "CompletedObject", "達成", Palette.Ok, Ui.Right, Ui.Right, badgeAt, badgeSize, 30);
        var going = Badge(townBox, "InProgressObject", "進行中", Palette.Primary, Ui.Right, Ui.Right, badgeAt, badgeSize, 30);
        var notYet = Badge(townBox, "NotCompletedObject", "未着手", Palette.Danger, Ui.Right, Ui.Right, badgeAt, badgeSize, 30);

        var bonus = Ui.Panel(card, "GoalBonus", Ui.Top, Ui.Top, new Vector2(0, -top - 470), new Vector2(620, 64), Palette.Accent.WithAlpha(0.16f), 0.5f).Owner;
        // The bonus amount is put into the text once, at build time; a later change of the setting
        // would not reach this label.
        Ui.FillLabel(bonus, "Text", "四半期のうちに完了すると ボーナス" + Library.CommonLibrary.FormatMoney(SystemSettings.GoalProjectMoney), 26,
            Palette.Ink, TextAnchor.MiddleCenter, 4, bold: true);
        // Offsets below top follow from the heights above: the town box ends at 306 + 150 = 456,
        // the bonus strip runs from 470 to 534, and the row's holder starts at 552. Changing one
        // height means moving what follows.
        var holder = Ui.Node(card, "GoalProject", Ui.Top, Ui.Top, new Vector2(0, -top - 552), new Vector2(listWidth, 300));
        var row = BuildProjectRow(holder, "ProjectRow", necessary, null, null);
        var rt = row.GetComponent<RectTransform>()!;
        // Anchored to both upper corners with its pivot at the top, the row takes its width from
        // the holder and hangs from the holder's upper edge.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);

        var m = s.GoalManager;
        m.projectObject = row.GetComponent<ProjectObject>();
        m.townText = townText;
        m.townImage = townImage;
        m.completedObject = done;
        m.inProgressObject = going;
        m.notCompletedObject = notYet;
        m.messageText = message;
        FooterButton(card, "GoalCloseButton", "OK", Palette.Accent, () => r.Machine.SendEvent(FlowEvents.Confirm), 0, 320);
    }

    /// <summary>The goal screen after the monthly report of a quarter's start.</summary>
    private static void DefineQuarterReport(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        var m = r.Machine;
        // Closing goes on to SEvent, the same state the monthly report leads to when no quarter
        // starts.
        DefineGoalScreen(m, s, SQuarterReport, SQuarterReportLeave, SEvent);
    }

    /// <summary>The goal screen with the quarter's message as a state and its closing state: OK or Escape closes it,
    /// then the flow goes on to the next state (at a quarter's start, at a new game, from the menu).</summary>
    private static void DefineGoalScreen(FlowMachine m, ScreenSet s, string state, string close, string next, SceneObject? over = null)
    {
        // Callers that cover nothing leave over null, so Hide is also called with null. The
        // closing state does not bring over back; the menu's call works because its next state,
        // SMenu, shows the menu itself.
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
}
