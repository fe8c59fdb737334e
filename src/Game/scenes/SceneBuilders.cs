using Engine;

namespace Game;

public static partial class SceneBuilders
{
    public static void RegisterAll()
    {
        SceneManager.Register(GameApp.TitleScene, BuildTitleScene);
        SceneManager.Register(GameApp.GameScene, () => BuildGameScene(GameApp.GameScene, GameControllerName));
        SceneManager.Register(GameApp.BookletScene, BuildBookletScene);
    }
}
