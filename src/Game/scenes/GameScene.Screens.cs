using Engine;

namespace Game;

public static partial class SceneBuilders
{
    /// <summary>Screens of the staff and project subsystems.</summary>
    private static void BuildSubsystemScreens(GameSceneRefs r)
    {
    }

    private static void DefineInitialCharacter(GameSceneRefs r)
    {
        PassState(r, SInitialCharacter, "前の会社から社員を引き継ぐ", SSlot);
    }

    private static void DefineSquareScreens(GameSceneRefs r)
    {
        PassState(r, STown, "街で仕事を選ぶ", SAdvance);
        r.Machine.State(SJob)
            .Do(r.Controller.CurrentJobEvent)
            .Then(SAdvance);
        PassState(r, SEmploy, "社員を採用する", SAdvance);
    }

    /// <summary>The staff, company and projects menu, opened while the route is chosen; "BACK" returns.</summary>
    private static void DefineMenu(GameSceneRefs r)
    {
        PassState(r, SMenu, "メニュー", SRouteSelect);
    }

    /// <summary>The map's town view, opened from map inspection; "BACK" returns to the map.</summary>
    private static void DefineMapTown(GameSceneRefs r)
    {
        PassState(r, SMapTown, "街の仕事", SMapMode);
    }

    private static void DefineReports(GameSceneRefs r)
    {
        PassState(r, SMonthlyReport, "月次レポート", SEvent);
        PassState(r, SQuarterReport, "四半期の目標", SEvent);
    }
}
