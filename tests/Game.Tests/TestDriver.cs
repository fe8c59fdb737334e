/*
 * Gives the game's tests one place to advance frames, find objects and send taps, drags and keys,
 * by handing each call to the engine's HeadlessDriver, which owns the host.
 */
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Game.Tests;

/// <summary>The game tests' driver: the engine's headless driver (real pointer path, cover and mask checks).</summary>
public sealed class TestDriver
{
    private readonly HeadlessDriver driver = new();
    /// <summary>
    /// One frame at 60 per second, the default step of Tick; six ticks make 0.1 s.
    /// </summary>
    public const float Dt = 1f / 60f;

    public GameHost Host => driver.Host;
    public HeadlessDriver Headless => driver;

    public void Tick(int frames = 1, float dt = Dt) => driver.Tick(frames, dt);
    public SceneObject Find(string name) => driver.Find(name);
    public bool CanTap(string name) => driver.CanTap(name);
    public void Tap(string name) => driver.Tap(name);
    public void TapAt(Vector2 p) => driver.TapAt(p);
    public void Drag(Vector2 from, Vector2 delta, int frames = 10) => driver.Drag(from, delta, frames);
    public void PressKey(string key) => driver.PressKey(key);
    public string FindText(string name) => driver.FindText(name);
    public void RunUntil(Func<bool> condition, int maxFrames, string what) => driver.RunUntil(condition, maxFrames, what);
}
