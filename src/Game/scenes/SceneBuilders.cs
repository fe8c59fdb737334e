using Engine;

namespace Game;

public static partial class SceneBuilders
{
    public static void RegisterAll()
    {
        SceneManager.Register(GameApp.TitleScene, () => new Scene(GameApp.TitleScene, "Title"));
        SceneManager.Register(GameApp.GameScene, () => new Scene(GameApp.GameScene, "Game"));
    }
}
