using System.Reflection;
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

    /// <summary>The version the build was given ("1.0.0"), without the commit the build tools may add after "+".</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var info = typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(GameApp).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }

    public static void RegisterScenes()
    {
        ContentJson.Install();
        SceneBuilders.RegisterAll();
    }
}
