/*
 * Builds the town screen and its confirmation panel, then wires both into the flow machine. The
 * two builders create the scene objects and store them in the shared ScreenSet; DefineTownScreen
 * reads them from there, and because it passes s.Town and s.AsignConfirm by value, both must be
 * built before it runs. Control goes from STown to the waiting state STownList, through the
 * confirmation and back, until leaving leads to SAdvance. Buttons send events or call the
 * TownManager, and the states do the showing, hiding and resetting.
 */
using System.Numerics;
using Engine;
using Game.Library;

namespace Game;

/// <summary>The town screen: its projects, the list of who would go, and its steps.</summary>
public static partial class SceneBuilders
{
    /// <summary>
    /// The frame is made with an empty title because its text belongs to the TownManager, which
    /// receives it as townNameText along with the picture and the list's content.
    /// </summary>
    private static void BuildTownScreen(GameSceneRefs r, ScreenSet s)
    {
        const string sub = "受けるプロジェクトを選んでください";
        s.Town = ScreenFrame(r.Panels, "TownScreen", "", sub, Palette.TownAccent, out var card);
        var header = card.Find("Header")!;
        var townImage = PictureSlot(header, "TownImage", Ui.Right, Ui.Right, new Vector2(-14, 0), new Vector2(150, 90));
        var title = header.Find("Title")!.GetComponent<Text>()!;
        title.Owner.Name = "TownName";
        float top = HeaderBottom(sub) + 8;
        BuildMissingLegend(card, top);
        // The legend is 40 high and starts at top, so an offset of 48 leaves a gap of 8 above the
        // list.
        var list = CardList(card, "ProjectList", top + 48, 130);
        var m = s.TownManager;
        m.projectListContent = list.Content;
        m.townNameText = title;
        m.townImage = townImage;
        // Only sends the event; STownLeave does the clearing. STownConfirm has no transition for
        // Leave, so leaving goes through the list state.
        FooterButton(card, "LeaveTownButton", "街を出る", Palette.Navy, () => r.Machine.SendEvent(FlowEvents.Leave));
        // Tells who went and for how long once a project is taken.
        var done = Ui.Panel(card, "AsignToast", Ui.Bottom, Ui.Bottom, new Vector2(0, 130), new Vector2(620, 170), Palette.Ok, 0.2f);
        // The note lies over the lower part of the screen and must not catch taps meant for what
        // is beneath it.
        done.RaycastTarget = false;
        Ui.FillLabel(done.Owner, "Text", "", 26, Palette.White, TextAnchor.MiddleCenter, 12, bold: true);
        s.AsignToast = done.Owner.AddComponent(new Toast { holdSeconds = 2.6f });
    }

    /// <summary>What the marks of the list mean, above it.</summary>
    private static void BuildMissingLegend(SceneObject card, float top)
    {
        var legend = Ui.Node(card, "MissingLegend", Ui.Top, Ui.Top, new Vector2(0, -top), new Vector2(listWidth - 20, 40));
        var mark = Ui.Picture(legend, "Mark", Ui.Sprite("UI/Missing"), Ui.Left, Ui.Left, Vector2.Zero, new Vector2(36, 36));
        // Without the sprite the legend would explain an invisible mark, so a rounded patch in the
        // danger colour stands in.
        if (mark.Sprite == null) { mark.Color = Palette.Danger; mark.Roundness = 1f; }
        Ui.Label(legend, "Text", "の職種は空いている社員が足りません", 22, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(44, 0), new Vector2(560, 36)).Wrap = false;
    }

    /// <summary>
    /// Builds the confirmation panel hidden, plus the row template for one person, which is kept
    /// under templates and not in the list itself.
    /// </summary>
    private static void BuildAsignConfirm(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        var root = Ui.StretchNode(r.Panels, "AsignConfirm");
        Ui.Dimmer(root);
        var card = Ui.Card(root, "Card", Ui.Center, Ui.Center, new Vector2(0, -30), new Vector2(640, 800)).Owner;
        var header = Ui.Panel(card, "Header", Ui.Top, Ui.Top, new Vector2(0, -10), new Vector2(620, 84), Palette.Accent, 0.25f).Owner;
        Ui.Label(header, "Title", "このメンバーで始めますか？", 36, Palette.White, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(26, 0), new Vector2(580, 60), bold: true).Wrap = false;
        s.AsignProjectName = Ui.Label(card, "AsignProjectName", "", 30, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -104), new Vector2(600, 90), bold: true);
        // Heights from the card's top: heading 104 to 194, badge 196 to 240, list 250 to 670,
        // buttons from 680 (800 − 24 − 96). Enlarging one means moving its neighbours.
        var list = Ui.ScrollList(card, "AsignCharacterList", Ui.Top, Ui.Top, new Vector2(0, -250), new Vector2(600, 420), 10);
        s.AsignConfirmContent = list.Content;

        var row = Ui.Node(templates, "AsignCharacter", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(-16, 112));
        row.AddComponent(new Image { Color = Palette.Chip, Roundness = 0.2f, RaycastTarget = false });
        PictureSlot(row, "Image", Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(88, 88));
        Ui.Label(row, "Text", "", 26, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(130, 0), new Vector2(300, 104), bold: true);
        // How many weeks this person will serve, as the staffing pairs them.
        var weeks = Ui.Panel(row, "Weeks", Ui.Right, Ui.Right, new Vector2(-18, 0), new Vector2(130, 48), Palette.Navy.WithAlpha(0.85f), 1f).Owner;
        weeks.GetComponent<Image>()!.RaycastTarget = false;
        Ui.FillLabel(weeks, "Text", "", 26, Palette.White, TextAnchor.MiddleCenter, 2, bold: true).Wrap = false;
        s.AsignCharacterTemplate = row;
        s.AsignGoalBadge = Badge(card, "AsignGoalBadge", "★ 今四半期の目標のプロジェクトです", Palette.Accent, Ui.Top, Ui.Top, new Vector2(0, -196), new Vector2(560, 44), 24);
        s.AsignGoalBadge.SetActive(false);

        Ui.Button(card, "AsignBackButton", "やめる", Palette.Muted, Ui.Bottom, Ui.Bottom, new Vector2(-150, 24), new Vector2(270, 96), () => r.Machine.SendEvent(FlowEvents.Back), 34);
        // Goes through the manager instead of sending an event as the back button does;
        // STownConfirm moves on only when FlowEvents.Confirm arrives.
        Ui.Button(card, "AsignConfirmButton", "決定", Palette.Accent, Ui.Bottom, Ui.Bottom, new Vector2(150, 24), new Vector2(270, 96), () => s.TownManager.ConfirmAsign(), 34);
        root.SetActive(false);
        s.AsignConfirm = root;
    }

    /// <summary>A town's projects: tap one, confirm who goes, leave.</summary>
    private static void DefineTownScreen(GameSceneRefs r)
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
        // The heading and details are filled before the panel is shown, so it never appears with
        // the texts of an earlier project.
        m.State(STownConfirm)
            .Do(() => s.AsignProjectName.Content = AsignHeading(town), "confirmation heading")
            .Do(() => ShowConfirmDetails(s), "weeks and goal")
            .Show(s.AsignConfirm)
            .On(FlowEvents.Confirm, STownConfirmed)
            .On(FlowEvents.Back, STownBack);
        // The note is written ahead of ResetAsign, and the list is reloaded because taking a
        // project changes what it has to show.
        m.State(STownConfirmed)
            .Do(() => ShowAsignDone(s), "taken note")
            .Hide(s.AsignConfirm)
            .Do(town.ResetAsign)
            .Do(town.ReloadProjectList)
            .Then(STownList);
        // Nothing was taken, so the list stays as it is and only the pending choice is reset.
        m.State(STownBack)
            .Hide(s.AsignConfirm)
            .Do(town.ResetAsign)
            .Then(STownList);
        m.State(STownLeave)
            .Do(town.ResetAsign)
            .Do(town.ResetProjectList)
            .Hide(s.Town)
            .Then(SAdvance);
    }

    /// <summary>
    /// Project name and reward on two lines, or an empty text when no project is selected. A reward
    /// of 20500 gives "報酬 2億500万円" as the second line.
    /// </summary>
    private static string AsignHeading(TownManager town)
    {
        var p = town.SelectedProject;
        return p == null ? "" : p.displayName + "\n報酬 " + CommonLibrary.FormatMoney(p.money);
    }
}
