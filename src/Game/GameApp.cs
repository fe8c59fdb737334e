using Engine;

namespace Game;

/// <summary>Entry point the backends call: registers every scene by build number.</summary>
public static class GameApp
{
    public const int TitleScene = 0;
    public const int GameScene = 1;
    public const int BookletScene = 2;
    public const int AchievementScene = 3;
    public const int RankingScene = 4;
    public const int TutorialScene = 6;

    public static void RegisterScenes()
    {
        SceneBuilders.RegisterAll();
    }
}
