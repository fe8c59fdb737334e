/*
 * Builds the staff list's card and its row template, then declares the page through
 * DefineMenuPage, which swaps it with the menu and returns there on Back. CharacterManager
 * receives the summary line, the list and the template, and fills the list on each opening.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The staff list and its steps.</summary>
public static partial class SceneBuilders
{
    private static void BuildStaffScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        s.Staff = ScreenFrame(r.Panels, "StaffScreen", "社員一覧", "", Palette.Navy, out var card);
        float top = HeaderBottom("");
        var summary = Ui.Label(card, "AllCharacterInfo", "", 30, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -top - 8), new Vector2(640, 50), bold: true);
        summary.Wrap = false;
        var list = CardList(card, "CharacterList", top + 66, 130);
        var row = BuildCharacterCard(templates, "StaffRow", "", true);
        var town = Ui.Picture(row, "ProjectTownImage", null, Ui.TopRight, Ui.TopRight, new Vector2(-20, -14), new Vector2(150, 88));
        // The picture is stretched to fill its 150 by 88 box whatever the sprite's proportions.
        town.PreserveAspect = false;
        town.Roundness = 0.2f;
        // Anchored at the picture's lower edge with its own top as pivot, this label hangs below
        // the picture: 14 + 88 + 4 puts it from 106 to 138 down the row.
        Ui.Label(town.Owner, "RestTerm", "", 24, Palette.Danger, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Top, new Vector2(0, -4), new Vector2(170, 32), bold: true).Wrap = false;
        var m = s.CharacterManager;
        m.allCharacterInfoText = summary;
        m.characterListContent = list.Content;
        m.characterTemplate = row;
        FooterButton(card, "StaffBackButton", "戻る", Palette.Muted, () => r.Machine.SendEvent(FlowEvents.Back), 0, 320);
    }

    /// <summary>The staff list, opened from the menu.</summary>
    private static void DefineStaffScreen(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        // Rows are cleared both before a fill and on closing, since the reset is passed as well.
        DefineMenuPage(r.Machine, s, SStaffList, SStaffListClose, s.Staff, s.CharacterManager.ReloadCharacterList, s.CharacterManager.ResetCharacterList);
    }
}
