using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Ticks the real host and taps objects through the real pointer path (press frame, release frame).</summary>
public sealed class TestDriver
{
    public GameHost Host { get; } = new();
    public const float Dt = 1f / 60f;

    public void Tick(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Host.Tick(dt);
    }

    public SceneObject Find(string name) =>
        SceneManager.Current?.Find(name) ?? throw new InvalidOperationException($"no active object named {name}");

    public bool CanTap(string name)
    {
        var o = SceneManager.Current?.Find(name);
        if (o == null) return false;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return false;
        var hit = UiEventSystem.HitTest(SceneManager.Current!, rt.GetRect().Center);
        for (var x = hit; x != null; x = x.Parent) if (x == o) return o.GetComponent<Button>()?.Interactable ?? true;
        return false;
    }

    public void Tap(string name)
    {
        var o = Find(name);
        var rt = o.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{name} has no rect");
        if (!CanTap(name))
        {
            var hit = UiEventSystem.HitTest(SceneManager.Current!, rt.GetRect().Center);
            throw new InvalidOperationException($"{name} cannot be tapped (covered by {hit?.Name ?? "nothing"})");
        }
        TapAt(rt.GetRect().Center);
    }

    public void TapAt(Vector2 p)
    {
        Host.Tick(Dt, p, true);
        Host.Tick(Dt, p, false);
    }

    public void PressKey(string key) => Host.Tick(Dt, Platform.Pointer.Position, false, 0, false, new[] { key });

    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Tick();
        }
        if (!condition()) throw new TimeoutException("timed out waiting for " + what);
    }
}
