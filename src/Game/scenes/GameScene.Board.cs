using System.Numerics;
using Engine;

namespace Game;

public static partial class SceneBuilders
{
    /// <summary>The board: squares in the world, the piece and the camera.</summary>
    private static void BuildBoard(Scene scene, SceneObject camera)
    {
        var board = scene.Create("Board");
        var start = new SceneObject("Square_Start", board) { Tag = "Square", LocalPosition = new Vector3(0, 0, 0) };
        start.AddComponent(new WorldRect { Size = new Vector2(1, 1), Color = SquareColor.Employ });
        start.AddComponent<EmployObject>();
        start.AddComponent(new SquareObject { startSquare = true });

        var player = scene.Create("Player");
        player.AddComponent(new SpriteRenderer { Sprite = Ui.Sprite("Board/Player"), Size = new Vector2(0.9f, 0.9f), SortingOrder = 50 });
        player.AddComponent<Player>();
        camera.LocalPosition = new Vector3(0, 0, -10);
    }

    private static void DefineSlotAndRoute(GameSceneRefs r)
    {
        PassState(r, SSlot, "スロットを回す", SRoute);
        PassState(r, SRoute, "進むマスを選ぶ", SArrival);
        // Until the route screen exists these lead straight on.
        r.Machine.State(SRouteSelect).Then(SArrival);
        r.Machine.State(SMapMode).Then(SRouteSelect);
    }
}

/// <summary>Colours of the kinds of square on the board.</summary>
public static class SquareColor
{
    public static readonly Color Town = Color.FromBytes(0x4C, 0xAF, 0x50);
    public static readonly Color Job = Color.FromBytes(0xF2, 0xC1, 0x2E);
    public static readonly Color Employ = Color.FromBytes(0xE5, 0x53, 0x4B);
}
