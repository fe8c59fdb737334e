using Engine;

namespace Game;

/// <summary>The screen size, captured once on first use (later resizes are not followed).</summary>
public static class SystemManager
{
    public static float screenHeight;
    public static float screenWidth;

    static SystemManager()
    {
        screenHeight = Platform.ScreenHeight;
        screenWidth = Platform.ScreenWidth;
    }
}
