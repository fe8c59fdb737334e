using Engine;

namespace Game;

/// <summary>The fast-forward key (Ctrl): held, or pressed to switch, as the player chose in settings. While it is
/// on, game time runs <see cref="PlayerSettings.FastForwardFactor"/> times faster (walking, the reel, fades,
/// text reveals).</summary>
public static class FastForward
{
    private static bool wasDown;
    private static bool toggledOn;

    public static bool Active { get; private set; }

    /// <summary>Called once per frame with the key's state, before the frame runs.</summary>
    public static void Update(bool keyDown)
    {
        bool pressed = keyDown && !wasDown;
        wasDown = keyDown;
        if (PlayerSettings.Current.fastForwardToggle)
        {
            if (pressed) toggledOn = !toggledOn;
            Active = toggledOn;
        }
        else
        {
            toggledOn = false;
            Active = keyDown;
        }
        // A watched year runs at the speed chosen for it, and faster still with the key.
        Platform.TimeScale = (Active ? PlayerSettings.FastForwardFactor : 1f) * (DailyWatch.Active ? DailyWatch.Speed : 1f);
    }

    public static void Reset()
    {
        wasDown = toggledOn = false;
        Active = false;
        Platform.TimeScale = 1f;
    }
}
