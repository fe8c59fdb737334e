/*
 * Registers a builder under each scene's name, so that scenes are made from code; the game and the
 * tutorial share one builder and differ only in the scene and controller names passed to it.
 */
using Engine;

namespace Game;

public static partial class SceneBuilders
{
    public static void RegisterAll()
    {
        SceneManager.Register(GameApp.TitleScene, BuildTitleScene);
        SceneManager.Register(GameApp.GameScene, () => BuildGameScene(GameApp.GameScene, GameControllerName));
        SceneManager.Register(GameApp.BookletScene, BuildBookletScene);
        SceneManager.Register(GameApp.AchievementScene, BuildAchievementScene);
        SceneManager.Register(GameApp.TutorialScene, () => BuildGameScene(GameApp.TutorialScene, ScreenParts.TutorialControllerName));
        SceneManager.Register(GameApp.RankingScene, BuildRankingScene);
    }
}
