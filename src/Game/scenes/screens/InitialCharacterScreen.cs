using System.Numerics;
using Engine;

namespace Game;

/// <summary>The initial-employee screen of a new game and its steps.</summary>
public static partial class SceneBuilders
{
    private static void BuildInitialCharacterScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        const string sub = InitialCharacterManager.Subtitle;
        s.Initial = ScreenFrame(r.Panels, "InitialCharacterScreen", "社員の引き継ぎ", sub, Palette.Primary, out var card);
        var list = CardList(card, "CharacterList", HeaderBottom(sub) + 14, 130);
        var empty = EmptyLabel(card, "引き継げる社員はいません", -(HeaderBottom(sub) + 60));
        var m = s.InitialManager;
        m.characterListContent = list.Content;
        m.characterTemplate = BuildCharacterCard(templates, "InitialCharacterRow", "引き継ぐ", true);
        m.emptyObject = empty.Owner;
        var start = FooterButton(card, "InitialStartButton", InitialCharacterManager.StartLabel, Palette.Accent, m.StartWithoutAnyone);
        m.startLabel = start.Owner.GetComponentInChildren<Text>();
        m.subtitleText = card.Find("Header")?.Find("Subtitle")?.GetComponent<Text>();
        // Escape asks before it starts without anyone (the key is wired with the screen's other keys).
        new SceneObject("InitialBackKey", card).AddComponent(new Button { OnClick = m.BackPressed });
    }

    /// <summary>After "NEW_GAME": the previous game's staff; taking one over, or "はじめる", goes on to the first
    /// quarter's goal and then the slot.</summary>
    private static void DefineInitialCharacter(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        var m = r.Machine;
        m.State(SInitialCharacter)
            .Do(s.InitialManager.ReloadCharacterList)
            // A first game has nobody to bring along: no card that only says so.
            .Do(() => { if (s.InitialManager.IsEmpty) m.SendEvent(FlowEvents.Confirm); }, "skip when nobody")
            .Show(s.Initial)
            .On(FlowEvents.Confirm, SInitialCharacterLeave);
        m.State(SInitialCharacterLeave)
            .Hide(s.Initial)
            .Do(s.InitialManager.ResetCharacterList)
            .Then(SQuarterReportAtStart);
        // A new game shows what the first quarter is for before the first spin.
        DefineGoalScreen(m, s, SQuarterReportAtStart, SQuarterReportAtStartLeave, SSlot);
    }
}
