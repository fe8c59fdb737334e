using System.Numerics;

namespace Engine;

/// <summary>The frame loop shared by the desktop and the headless tests: time, input, UI events, the scene's
/// components, then a pending scene load.</summary>
public sealed class GameHost
{
    private readonly ManualClock clock = new();

    public GameHost()
    {
        Platform.Clock = clock;
    }

    public long Frame { get; private set; }
    public double Time => clock.Time;

    /// <summary>One frame with the given pointer state (canvas coordinates, y up).</summary>
    public void Tick(float dt, Vector2 pointerPosition, bool pointerHeld, float wheel = 0, bool back = false,
                     IEnumerable<string>? keys = null, string typed = "", Vector2 scroll = default)
    {
        // Fast-forward runs every animation of the frame quicker; input stays as it came.
        if (Platform.TimeScale > 0 && float.IsFinite(Platform.TimeScale)) dt *= Platform.TimeScale;
        clock.Advance(dt);
        Platform.ClearAnimationRequest();
        Platform.Keyboard.Set(keys, typed);
        Platform.Keyboard.Scroll = scroll;
        Platform.Pointer.Set(pointerPosition, pointerHeld, wheel);
        Platform.BackPressed = back;
        MainThread.RunPending();
        var scene = SceneManager.Current;
        if (scene != null)
        {
            UiEventSystem.Process(scene, Platform.Pointer);
            UiEventSystem.ProcessKeys(Platform.Keyboard);
            FocusNavigator.Process(scene, Platform.Keyboard, Platform.Pointer);
            scene.Tick(dt);
            FocusNavigator.Follow(scene);
        }
        SceneManager.ApplyPendingLoad();
        Frame++;
    }

    /// <summary>One frame with the pointer left where it was.</summary>
    public void Tick(float dt) => Tick(dt, Platform.Pointer.Position, Platform.Pointer.Held);
}
