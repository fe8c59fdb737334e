/*
 * Builds the reel panel with its stop button, and declares the three states that take a turn from
 * spinning to the route. SSlot prepares and starts the reel, a Stop event leads to SSlotStop, and
 * a Confirm event leads on to SSlotResult, which shows the number, waits briefly and hides the
 * panel. The result travels between states in the flow variable ProgressCount, not through the
 * panel. SlotController does the spinning and the sound; the code here sets the order of its
 * calls.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The progress slot's panel and its steps.</summary>
public static partial class SceneBuilders
{
    /// <summary>Numbers on the reel, one tile each.</summary>
    // The rules check a recorded number against these very faces.
    public static readonly int[] SlotNumbers = Rules.Slot.Faces;

    private static (SceneObject Panel, Button Stop, Text Caption) BuildSlotPanel(GameSceneRefs r)
    {
        var m = r.Machine;
        var canvas = Ui.Canvas(r.Scene, "SlotCanvas", 16);
        var panel = Ui.Card(canvas, "ProgressSlot", Ui.Bottom, Ui.Bottom, new Vector2(0, 30), new Vector2(680, 384)).Owner;

        var frame = Ui.Panel(panel, "ReelFrame", Ui.Left, Ui.Left, new Vector2(28, 0), new Vector2(252, 332), Palette.Navy, 0.12f).Owner;
        var reel = Ui.Node(frame, "Reel", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(232, 300));
        reel.AddComponent(new Image { Color = Palette.Paper, RaycastTarget = false });
        // The reel is 300 high, three windows of 100, and the mask cuts off tiles beyond them.
        reel.AddComponent<RectMask>();
        for (int i = 0; i < SlotNumbers.Length; i++)
        {
            int n = SlotNumbers[i];
            // Tiles start 100 apart from one window below the middle: i = 0 at -100, i = 1 at 0 in
            // the middle window, i = 2 at 100, and further ones above, out of sight. A tile is 92
            // high, which leaves a gap of 8.
            var tile = Ui.Node(reel, "SlotNode" + i, Ui.Center, Ui.Center, new Vector2(0, 100 * (i - 1)), new Vector2(212, 92));
            tile.Tag = SlotController.NodeTag;
            tile.AddComponent(new Image { Color = BoardPalette.SlotTile(i), Roundness = 0.3f, RaycastTarget = false });
            // The tile carries its number as data, so the value need not be read back from the
            // text.
            tile.AddComponent(new ProgressSlotNode { ProgressCount = n });
            var text = Ui.StretchNode(tile, "Text", 44, 0, 0, 0).AddComponent(new Text
            {
                Content = SlotController.TileText(n), FontSize = 66, Bold = true, Color = Palette.Ink, Alignment = TextAnchor.MiddleLeft, Wrap = false,
            });
            text.RaycastTarget = false;
            Ui.Label(tile, "Unit", "マス", 32, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(104, -6), new Vector2(90, 60), bold: true);
        }
        // The windows above and below the middle one are dimmed, so the middle reads as the result.
        Ui.Panel(reel, "ShadeTop", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(232, 100), Palette.ReelShade, 0f).RaycastTarget = false;
        Ui.Panel(reel, "ShadeBottom", Ui.Bottom, Ui.Bottom, Vector2.Zero, new Vector2(232, 100), Palette.ReelShade, 0f).RaycastTarget = false;
        // The border is a child of the frame, not of the reel, so the mask does not clip it
        // although its 240 by 108 is larger than a 232 by 100 window.
        var window = Ui.Panel(frame, "MiddleWindow", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(240, 108), Color.Clear, 0.2f, Palette.Accent, 6);
        window.RaycastTarget = false;

        var caption = Ui.Label(panel, "SlotCaption", "", 30, Palette.Ink, TextAnchor.MiddleCenter, Ui.TopRight, Ui.TopRight, new Vector2(-24, -36), new Vector2(360, 120), bold: true);
        // CanTake lets a press through only while the current state accepts Stop. SSlotStop has no
        // transition for it, so a second click or press of Space does nothing.
        var stop = Ui.Button(panel, "StopButton", "ストップ", Palette.Danger, Ui.BottomRight, Ui.BottomRight, new Vector2(-44, 90), new Vector2(320, 120),
            () => { if (m.CanTake(FlowEvents.Stop)) m.SendEvent(FlowEvents.Stop); }, 44);
        stop.Owner.AddComponent(new KeyShortcut { Key = "Space" });
        Ui.Label(panel, "StopHint", "スペースキーでも止まります", 22, Palette.Muted, TextAnchor.MiddleCenter, Ui.BottomRight, Ui.BottomRight, new Vector2(-44, 34), new Vector2(320, 40));
        // The panel stays hidden until SSlot shows it.
        panel.SetActive(false);
        return (panel, stop, caption);
    }

    /// <summary>The slot: spin, stop, the number shown, then the route.</summary>
    private static void DefineSlot(GameSceneRefs r, BoardUi ui)
    {
        var m = r.Machine;
        var slot = ui.Slot;
        // The camera is looked up while the states are declared, so "Main Camera" must already be
        // in the scene with its controller.
        var camera = r.Scene.FindAny("Main Camera")!.GetComponent<CameraController>()!;
        // The stopped look is cleared before the panel is shown, and reel and sound are both
        // initialized before they start.
        m.State(SSlot)
            .Do(camera.TrackingOn)
            .Do(() => ui.SetSlotStopped(false), "slot ready")
            .Show(ui.SlotPanel)
            .Do(slot.InitializeSlot)
            .Do(slot.InitializeSlotSound)
            .Do(slot.StartSlot)
            .Do(slot.PlaySlotSound)
            .On(FlowEvents.Stop, SSlotStop);
        // This state does not move on by itself: after stopping reel and sound it waits for
        // Confirm.
        m.State(SSlotStop)
            .Do(() => ui.SetSlotStopped(true), "slot stopped")
            .Do(slot.StopSlot)
            .Do(slot.StopSlotSound)
            .On(FlowEvents.Confirm, SSlotResult);
        // The lambda reads ProgressCount on entering the state, not at declaration, so each turn
        // shows its own number. The wait has to stand before Hide, or the result would vanish at
        // once.
        m.State(SSlotResult)
            .Do(() => ui.ShowSlotResult(m.Variables.GetInt(FlowVars.ProgressCount)), "slot result")
            .Wait(0.8f)
            .Hide(ui.SlotPanel)
            .Then(SRoute);
    }
}
