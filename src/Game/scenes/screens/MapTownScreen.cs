/*
 * Builds the map's town view and declares its two states. MapTownManager gets the list, the title
 * text and a project row template made by the caller, and InitProjectList runs whenever SMapTown
 * is entered. Leaving returns to SMapMode.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The map's town view and its steps.</summary>
public static partial class SceneBuilders
{
    private static void BuildMapTownScreen(GameSceneRefs r, ScreenSet s, SceneObject projectRow)
    {
        const string sub = "この街で受けられるプロジェクト";
        s.MapTown = ScreenFrame(r.Panels, "MapTownScreen", "", sub, Palette.TownAccent, out var card);
        // Look the title up before renaming it: afterwards the path "Header/Title" no longer finds
        // it.
        var title = card.Find("Header/Title")!.GetComponent<Text>()!;
        title.Owner.Name = "TownName";
        float top = HeaderBottom(sub) + 8;
        BuildMissingLegend(card, top);
        var list = CardList(card, "ProjectList", top + 48, 130);
        var m = s.MapTownManager;
        m.projectListContent = list.Content;
        m.projectTemplate = projectRow;
        m.townNameText = title;
        // Reset comes before the event because SMapTownLeave only hides the card; a Back sent from
        // elsewhere would leave the manager as it was.
        FooterButton(card, "MapTownBackButton", "戻る", Palette.Muted, () => { m.Reset(); r.Machine.SendEvent(FlowEvents.Back); }, 0, 320);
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
}
