/*
 * Builds the card of projects in progress, along with two templates: a row for a project and a
 * tile for a member of its staff. Both are created under the templates object, not in the card,
 * and ProjectManager receives them with the list that its rows belong in. The states come from
 * DefineMenuPage, so the page takes the menu's place and Back returns to it.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The projects in progress and their steps.</summary>
public static partial class SceneBuilders
{
    private static void BuildProjectsScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        s.Projects = ScreenFrame(r.Panels, "ProjectsScreen", "進行中のプロジェクト", "", Palette.Primary, out var card);
        float top = HeaderBottom("");
        var total = Ui.Label(card, "AllProjectInfo", "", 30, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -top - 8), new Vector2(640, 50), bold: true);
        total.Wrap = false;
        // The total line covers 8 to 58 below the header, so a list starting at 66 leaves a gap of
        // 8.
        var list = CardList(card, "ProjectList", top + 66, 130);
        var empty = EmptyLabel(card, "進行中のプロジェクトはありません", -(top + 130));

        var row = Ui.Node(templates, "ProgressProjectRow", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(-20, 250));
        row.AddComponent(new Image { Color = Palette.Row, Roundness = 0.1f, BorderColor = Palette.PaperEdge, BorderWidth = 3, RaycastTarget = false });
        Ui.Label(row, "ProjectInfo", "", 26, Palette.Ink, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -14), new Vector2(600, 80), bold: true);
        // The strip for the staff tiles runs from 92 to 242 in a row 250 high, and its height of
        // 150 just takes a tile of 148. These three heights have to change together.
        Ui.Node(row, "CharacterList", Ui.TopLeft, Ui.TopLeft, new Vector2(20, -92), new Vector2(600, 150));

        var member = Ui.Node(templates, "AsignCharacterTile", Ui.TopLeft, Ui.Center, Vector2.Zero, new Vector2(122, 148));
        member.AddComponent(new Image { Color = Palette.Chip, Roundness = 0.2f, RaycastTarget = false });
        // Down the tile's 148, the picture takes 8 to 72, the name 82 to 110 and the term pill 112
        // to 140. Only 2 lie between name and pill, so a taller name line would run into it.
        PictureSlot(member, "CharacterImage", Ui.Top, Ui.Top, new Vector2(0, -8), new Vector2(64, 64));
        Ui.Label(member, "NameInfo", "", 20, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -82), new Vector2(120, 28), bold: true).Wrap = false;
        var term = Ui.Panel(member, "TermInfo", Ui.Bottom, Ui.Bottom, new Vector2(0, 8), new Vector2(100, 28), Palette.Navy.WithAlpha(0.85f), 1f).Owner;
        term.GetComponent<Image>()!.RaycastTarget = false;
        Ui.FillLabel(term, "Text", "", 18, Palette.White, TextAnchor.MiddleCenter, 1, bold: true).Wrap = false;

        var m = s.ProjectManager;
        m.allProjectInfoText = total;
        m.projectListContent = list.Content;
        m.projectTemplate = row;
        m.asignCharacterTemplate = member;
        m.emptyObject = empty.Owner;
        FooterButton(card, "ProjectsBackButton", "戻る", Palette.Muted, () => r.Machine.SendEvent(FlowEvents.Back), 0, 320);
    }

    /// <summary>The projects in progress, opened from the menu.</summary>
    private static void DefineProjectsScreen(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        // The reset goes in as the optional last argument, so it runs before every fill and once
        // more on closing.
        DefineMenuPage(r.Machine, s, SProjectList, SProjectListClose, s.Projects, s.ProjectManager.ReloadProjectList, s.ProjectManager.ResetProjectList);
    }
}
