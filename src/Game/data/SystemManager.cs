using Engine;

namespace Game;

/// <summary>The screen size, captured once on first use (later resizes are not followed).</summary>
public static class SystemManager
{
    public static readonly float screenHeight = Platform.ScreenHeight;
    public static readonly float screenWidth = Platform.ScreenWidth;
}
