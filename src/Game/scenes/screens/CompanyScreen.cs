/*
 * Shows the staff by job as a ring chart with a legend, and registers that screen as a menu page.
 * BuildCompanyScreen creates the widgets with no figures in them and hands them to the
 * CompanyManager, whose ReloadCompanyInfo DefineCompanyScreen passes on for the page. The build
 * has to come first, since it sets the s.Company that the definition reads. Position in
 * CompanyManager.JobOrder ties each ring slice to its legend row and its manager field.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The company's make-up and its steps.</summary>
public static partial class SceneBuilders
{
    private static void BuildCompanyScreen(GameSceneRefs r, ScreenSet s)
    {
        s.Company = ScreenFrame(r.Panels, "CompanyScreen", "会社の構成", "", Palette.Navy, out var card);
        var panel = Ui.Node(card, "CompanyGraph", Ui.Top, Ui.Top, new Vector2(0, -HeaderBottom("") - 10), new Vector2(listWidth, 880));
        const float ring = 420;
        var ringPos = new Vector2(0, -16);
        var track = Ui.Node(panel, "Track", Ui.Top, Ui.Top, ringPos, new Vector2(ring, ring));
        // A full grey ring made first, so it lies under the slices and shows wherever they do not
        // reach.
        track.AddComponent(new Image { Color = Color.FromBytes(0xE6, 0xE6, 0xEC), FillMethod = FillMethod.Radial360, FillAmount = 1, RingInner = 0.56f, RaycastTarget = false });
        var m = s.CompanyManager;
        var graphs = new SceneObject[6];
        for (int i = 0; i < 6; i++)
        {
            // All six slices share the track's place, size and inner radius, so they form one
            // ring; each starts at zero fill and draws nothing yet.
            graphs[i] = Ui.Node(panel, CompanyManager.JobOrder[i], Ui.Top, Ui.Top, ringPos, new Vector2(ring, ring));
            graphs[i].AddComponent(new Image { FillMethod = FillMethod.Radial360, FillAmount = 0, FillClockwise = true, RingInner = 0.56f, RaycastTarget = false });
        }
        // Anchored at the top but pivoted at its centre: -16 - 210 = -226 is the middle of the
        // ring.
        m.totalText = Ui.Label(panel, "Total", "", 40, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Center, new Vector2(0, ringPos.Y - ring / 2), new Vector2(220, 120), bold: true);
        // The legend: one line per job with its colour, picture, head count and share.
        var legend = Ui.Node(panel, "GraphName", Ui.Top, Ui.Top, new Vector2(0, ringPos.Y - ring - 24), new Vector2(600, 6 * 60));
        for (int i = 0; i < 6; i++)
        {
            // No field holds these rows. The manager receives the panel, so object names are what
            // a lookup can go by; keep them stable.
            var name = CompanyManager.JobOrder[i];
            var entry = Ui.Node(legend, name, Ui.Top, Ui.Top, new Vector2(0, -i * 60), new Vector2(600, 54));
            entry.AddComponent(new Image { Color = Palette.Chip, Roundness = 0.4f, RaycastTarget = false });
            Ui.Panel(entry, "Image", Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(30, 30), Color.White, 0.3f).RaycastTarget = false;
            var icon = Ui.Picture(entry, "Icon", ScreenParts.JobSprite(name), Ui.Left, Ui.Left, new Vector2(56, 0), new Vector2(48, 48));
            // An Image without a sprite would show as a blank box, so it is made transparent.
            if (icon.Sprite == null) icon.Color = Color.Clear;
            Ui.Label(entry, "Label", "", 26, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(116, 0), new Vector2(300, 50), bold: true).Wrap = false;
            Ui.Label(entry, "Count", "", 26, Palette.Ink, TextAnchor.MiddleRight, Ui.Right, Ui.Right, new Vector2(-20, 0), new Vector2(170, 50), bold: true).Wrap = false;
        }
        m.characterDetailInfoTransform = panel;
        // These indexes must follow JobOrder, which named the slices; reordering the jobs means
        // changing this block too.
        m.programmerGraph = graphs[0];
        m.salesGraph = graphs[1];
        m.secretaryGraph = graphs[2];
        m.designerGraph = graphs[3];
        m.evangelistGraph = graphs[4];
        m.partTimeJobGraph = graphs[5];
        // Only signals Back; the state machine decides what closes.
        FooterButton(card, "CompanyBackButton", "戻る", Palette.Muted, () => r.Machine.SendEvent(FlowEvents.Back), 0, 320);
    }

    /// <summary>The company's make-up, opened from the menu.</summary>
    private static void DefineCompanyScreen(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        DefineMenuPage(r.Machine, s, SCompany, SCompanyClose, s.Company, s.CompanyManager.ReloadCompanyInfo);
    }
}
