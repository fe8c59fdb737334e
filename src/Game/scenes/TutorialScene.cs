using System.Numerics;
using Engine;

namespace Game;

/// <summary>The tutorial: the game scene with its controller on "TutorialController", four scripted turns laid
/// over the game's own graph. The game's states stay as they are; the tutorial adds its messages to them and
/// turns the week's advance, the start and the end into its own states.</summary>
public static partial class SceneBuilders
{
    /// <summary>The number the tutorial's slot always yields.</summary>
    public const int TutorialSlotValue = 3;

    private static TutorialController BuildTutorialMessages(GameSceneRefs r)
    {
        var tutorial = r.Machine.Owner.AddComponent<TutorialController>();
        // Above the screens, below the tap area, and never in the way of a press.
        var canvas = Ui.Canvas(r.Scene, "TutorialCanvas", 25);
        Text Plate(string name, Vector2 anchor, Vector2 pos, Vector2 size, Color edge)
        {
            var plate = Ui.Panel(canvas, name, anchor, anchor, pos, size, Palette.Paper.WithAlpha(0.97f), 0.25f, edge, 5);
            plate.RaycastTarget = false;
            var guide = Ui.Sprite("UI/Guide");
            if (guide != null) Ui.Picture(plate.Owner, "Guide", guide, Ui.Left, Ui.Left, new Vector2(14, 0), new Vector2(84, 84));
            var text = Ui.StretchNode(plate.Owner, "Text", guide != null ? 108 : 24, 12, 18, 12).AddComponent(new Text
            {
                FontSize = 28, Color = Palette.Ink, Alignment = TextAnchor.MiddleLeft, Bold = true, RaycastTarget = false,
            });
            text.Owner.AddComponent<TextReveal>();
            return text;
        }
        // Over the top bar: below it lie the headers of the town card and its dialogs, which the words are about.
        tutorial.upperMessageText = Plate("UpperMessage", Ui.Top, new Vector2(0, -2), new Vector2(700, 132), Palette.Ok);
        tutorial.middleMessageText = Plate("MiddleMessage", Ui.Center, new Vector2(0, -60), new Vector2(690, 130), Palette.Accent);
        tutorial.lowerMessageText = Plate("LowerMessage", Ui.Bottom, new Vector2(0, 140), new Vector2(690, 150), Palette.Primary);
        return tutorial;
    }

    private static void DefineTutorialGraph(GameSceneRefs r)
    {
        var t = BuildTutorialMessages(r);
        var s = ScreensOf(r);
        var m = r.Machine;
        var c = r.Controller;
        var mapPanel = r.Scene.FindAny("MapPanel");
        var map = r.Scene.FindAny("MapManager")!.GetComponent<MapManager>()!;
        var camera = r.Scene.FindAny("Main Camera")!.GetComponent<CameraController>()!;
        int Turn() => c.tutorialTurn;

        // Start: the goal project, then the first slot.
        m.State(SInit).On(FlowEvents.TutorialGame, STutorialGoal);
        m.State(STutorialGoal)
            .Show(s.Goal)
            .Do(s.GoalManager.DisplayQuater)
            .Do(t.TutorialGoalProject)
            .On(FlowEvents.Confirm, STutorialGoalLeave);
        m.State(STutorialGoalLeave)
            .Hide(s.Goal)
            .Do(t.ClearLower)
            .Do(t.TutorialGoalProject3)
            .Then(SSlot);

        // The game's own states, with the script's words where they belong.
        // The words about the route bar's buttons stand until the first step, not through the walk.
        m.State(SRouteSelect).Do(() =>
        {
            if (Turn() == 0 && c.RouteTrail.Count <= 1) t.Tutorial1TurnSelectCourse();
            else if (Turn() == 0) t.ClearUpper();
        }, "tutorial route words");
        // After the square's lines (a step that signals would leave later steps of its state unrun).
        m.State(SArrivalMessage).Do(t.ClearUpper, "tutorial quiet on arrival");
        // The second and third turns wait for their step: leaving the employ screen before the hire, or the town
        // before the goal is staffed, would skip the script's next words ("社員が揃ってますね" with no one hired).
        var leaveTown = r.Scene.FindAny("LeaveTownButton")?.GetComponent<Button>();
        var leaveEmploy = r.Scene.FindAny("LeaveEmployButton")?.GetComponent<Button>();
        void Hold(Button? leave, bool held) { if (leave != null) leave.Interactable = !held; }
        m.State(STown).Do(() =>
        {
            if (Turn() == 0) t.Tutorial1TurnTown();
            else if (Turn() == 2) t.Tutorial3TurnTown();
            Hold(leaveTown, Turn() == 2);
        }, "tutorial town words");
        m.State(STownConfirmed).Do(() => { if (Turn() == 2) t.Tutorial3TurnEnd(); Hold(leaveTown, false); }, "tutorial staffed words");
        m.State(SEmploy)
            .Do(t.TutorialEmploy)
            .Do(() => Hold(leaveEmploy, true), "hire first")
            .On(FlowEvents.Complete, STutorialEmployDone);
        // Hiring the programmer ends the hiring: the script goes on.
        m.State(STutorialEmployDone)
            .Do(() => Hold(leaveEmploy, false), "hired")
            .Hide(s.Employ)
            .Do(s.EmployManager.ResetEmploeeObject)
            .Then(STutorialAdvance);

        // No weekly step of the game: the tutorial's own advance, no events, no end check.
        m.State(STownLeave).Then(STutorialAdvance);
        m.State(SEmployLeave).Then(STutorialAdvance);
        m.State(SJob).Then(STutorialAdvance);
        m.State(STutorialAdvance)
            .Do(t.ClearAll)
            .Do(c.AdvanceTutorialTurn)
            .On(FlowEvents.Confirm, STutorialTurn);
        m.State(STutorialTurn)
            .Do(() =>
            {
                switch (Turn())
                {
                    case 1: t.Tutorial2TurnDescription(); m.SendEvent(FlowEvents.Slot); break;
                    case 2: t.Tutorial3TurnDescription(); m.SendEvent(FlowEvents.Slot); break;
                    default: m.SendEvent(FlowEvents.Map); break;
                }
            }, "tutorial next turn")
            .On(FlowEvents.Slot, SSlot)
            .On(FlowEvents.Map, STutorialMapIntro);

        // The fourth turn: map inspection, then the end.
        m.State(STutorialMapIntro)
            .Do(t.Tutorial4TurnDescription)
            .Show(r.TapArea)
            .WaitTap(() => t.upperMessageText?.GetComponent<TextReveal>())
            .Hide(r.TapArea)
            .Do(t.ClearUpper)
            .Do(t.TutorialMap)
            .Then(SMapEnter);
        m.State(SMapMode).On(FlowEvents.Back, STutorialMapBack);
        m.State(STutorialMapBack)
            .Do(() => m.SendEvent(Turn() >= 3 ? FlowEvents.End : FlowEvents.Resume), "tutorial map back")
            .On(FlowEvents.End, STutorialEnd)
            .On(FlowEvents.Resume, SMapLeave);
        var end = m.State(STutorialEnd)
            .Hide(mapPanel, r.GeneralMessage)
            .Do(() => map.SetSquaresTappable(false), "squares not tappable")
            .Do(camera.DragMoveOff)
            .Do(t.ClearUpper);
        // What decides a first year and the four turns did not show: each in a page of its own, a tap apart.
        for (int i = 0; i < TutorialController.YearPages.Length; i++)
        {
            int page = i;
            end.Do(() => t.TutorialYearPage(page), "tutorial year page")
               .Show(r.TapArea)
               .WaitTap(() => t.middleMessageText?.GetComponent<TextReveal>())
               .Hide(r.TapArea);
        }
        end.Do(t.ClearMiddle)
            .Do(t.TutorialEnd)
            .Show(r.TapArea)
            .WaitTap(() => t.lowerMessageText?.GetComponent<TextReveal>())
            .Hide(r.TapArea)
            .Do(c.LeaveTutorial);
    }
}
