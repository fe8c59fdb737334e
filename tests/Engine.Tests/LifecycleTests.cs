/*
 * Checks when and in what order the engine calls Awake, Start, Update, Late and OnDestroy on
 * components while scenes are built, switched on, moved, destroyed and replaced. Each test builds
 * a small scene, hangs Probe components on its objects, and compares the lines they write to one
 * shared log, such as "A.Awake", with the expected sequence. Loading already writes Awake lines,
 * so tests that only care about frames clear the log before calling driver.Tick. Steps that must
 * take effect at once are asserted before any tick, and steps that must wait are asserted after
 * one.
 */
using Engine.Testing;

namespace Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Each probe of a test appends to this one list, so its order is the order of calls across
    /// objects. xUnit creates a new instance of the class per test, so the list starts empty.
    /// </summary>
    private readonly List<string> log = new();
    private readonly HeadlessDriver driver = new();

    [Fact]
    public void AwakeRunsWhenTheSceneFinishesBuildingInCreationOrder()
    {
        // Starts at -1, so the later check for 0 also proves that the builder ran.
        int awakeDuringBuild = -1;
        SceneManager.Register(0, () =>
        {
            var s = new Scene(0, "Build");
            s.Create("A").AddComponent(new Probe("A", log));
            var b = s.Create("B");
            b.AddComponent(new Probe("B", log));
            s.Create("Off").AddComponent(new Probe("Off", log));
            // Off is the third root, hence index 2. It is inactive when the build ends, so no
            // "Off.Awake" may appear.
            s.Roots[2].SetActive(false);
            b.AddComponent(new Probe("B2", log));
            // Read while the builder still owns the scene: anything above zero would mean
            // AddComponent woke a probe before the tree was complete.
            awakeDuringBuild = log.Count;
            return s;
        });
        SceneManager.LoadNow(0);

        Assert.Equal(0, awakeDuringBuild);
        Assert.Equal(new[] { "A.Awake", "B.Awake", "B2.Awake" }, log);
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateAndLateUpdateFollowsAllUpdates()
    {
        Load(s =>
        {
            s.Create("A").AddComponent(new Probe("A", log));
            s.Create("B").AddComponent(new Probe("B", log));
        });
        log.Clear();
        // The first frame gives six lines, Start, Update and Late for both probes; the second
        // gives four, as Start does not repeat. Each phase finishes for both objects before the
        // next begins.
        driver.Tick(2);
        Assert.Equal(new[]
        {
            "A.Start", "B.Start", "A.Update", "B.Update", "A.Late", "B.Late",
            "A.Update", "B.Update", "A.Late", "B.Late",
        }, log);
    }

    [Fact]
    public void ObjectsActivatedLaterAwakeThenAndStartOnTheNextFrame()
    {
        var scene = Load(s =>
        {
            var panel = s.Create("Panel");
            s.Create("Item", panel).AddComponent(new Probe("Item", log));
            // Only the parent is switched off, so Item sleeps because of its ancestor and not
            // because of its own flag.
            panel.SetActive(false);
        });
        driver.Tick(3);
        Assert.Empty(log);

        // FindAny is needed here because Find skips inactive objects. The Awake line must appear
        // inside SetActive, before the next tick.
        scene.FindAny("Panel")!.SetActive(true);
        Assert.Equal(new[] { "Item.Awake" }, log);
        driver.Tick();
        Assert.Equal(new[] { "Item.Awake", "Item.Start", "Item.Update", "Item.Late" }, log);

        // Switching off and on again wakes nothing twice.
        scene.Find("Panel")!.SetActive(false);
        scene.FindAny("Panel")!.SetActive(true);
        driver.Tick();
        Assert.Single(log, "Item.Awake");
        Assert.Single(log, "Item.Start");
    }

    [Fact]
    public void AwakeMayBuildChildrenWhileItsObjectIsBeingActivated()
    {
        var scene = Load(s =>
        {
            var list = s.Create("List");
            // The callback adds a child to the very object whose activation is under way. Row must
            // wake once: a missed or repeated Awake would break the comparison below.
            list.AddComponent(new Probe("List", log)
            {
                OnAwake = p => new SceneObject("Row", p.Owner).AddComponent(new Probe("Row", log)),
            });
            list.SetActive(false);
        });
        scene.FindAny("List")!.SetActive(true);
        Assert.Equal(new[] { "List.Awake", "Row.Awake" }, log);
        Assert.NotNull(scene.Find("List/Row"));
    }

    [Fact]
    public void MovingAnObjectUnderAnActiveParentWakesIt()
    {
        var scene = Load(s =>
        {
            var shelf = s.Create("Shelf");
            s.Create("Card", shelf).AddComponent(new Probe("Card", log));
            shelf.SetActive(false);
            s.Create("Hand");
        });
        // Card was asleep only because of Shelf. Under the active Hand nothing holds it back, so
        // SetParent itself wakes it, with no tick.
        scene.FindAny("Card")!.SetParent(scene.Find("Hand"));
        Assert.Equal(new[] { "Card.Awake" }, log);
        Assert.NotNull(scene.Find("Hand/Card"));
    }

    [Fact]
    public void ComponentsAddedAfterTheBuildAwakeAtOnce()
    {
        var scene = Load(s => s.Create("A"));
        scene.Find("A")!.AddComponent(new Probe("Late", log));
        new SceneObject("Child", scene.Find("A")).AddComponent(new Probe("Child", log));
        Assert.Equal(new[] { "Late.Awake", "Child.Awake" }, log);
    }

    [Fact]
    public void DestroyedObjectsStopAtOnceAndLeaveAtTheEndOfTheFrame()
    {
        var scene = Load(s =>
        {
            var a = s.Create("A");
            a.AddComponent(new Probe("A", log));
            s.Create("Child", a).AddComponent(new Probe("Child", log));
            // Killer is created last, so A and Child have already updated when it strikes. The
            // Late phase of the same frame then shows whether they stopped at once.
            s.Create("Killer").AddComponent(new Probe("Killer", log) { OnUpdate = _ => a.Destroy() });
        });
        var a = scene.Find("A")!;
        driver.Tick();   // A updates before the killer destroys it

        Assert.True(a.IsDestroyed);
        Assert.Null(scene.Find("A"));
        Assert.Null(scene.Find("Child"));
        Assert.DoesNotContain(a, scene.Roots);
        // Keeps the killer's first update and what follows it. OnDestroy comes after Killer.Late,
        // so removal waits for the end of the frame, and the parent goes before its child.
        var afterFirst = log.SkipWhile(l => l != "Killer.Update").ToList();
        Assert.Equal(new[] { "Killer.Update", "Killer.Late", "A.OnDestroy", "Child.OnDestroy" }, afterFirst);
        Assert.DoesNotContain("A.Late", log);

        log.Clear();
        // Killer updates again and calls Destroy on A a second time; this must not write another
        // OnDestroy line.
        driver.Tick();
        Assert.DoesNotContain(log, l => l.StartsWith("A.") || l.StartsWith("Child."));
    }

    [Fact]
    public void ObjectsDestroyedFromOnDestroyAreRemovedInTheSameFrame()
    {
        var scene = Load(s =>
        {
            var other = s.Create("Other");
            other.AddComponent(new Probe("Other", log));
            // Other is destroyed while the end-of-frame removal is already running, so that
            // removal has to pick up objects marked during its own work.
            s.Create("First").AddComponent(new Probe("First", log) { OnDestroyed = _ => other.Destroy() });
        });
        scene.Find("First")!.Destroy();
        driver.Tick();
        Assert.Contains("Other.OnDestroy", log);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void ALoadRightAfterADestroyStillCallsOnDestroyOnce()
    {
        var scene = Load(s => s.Create("Doomed").AddComponent(new Probe("Doomed", log)));
        scene.Find("Doomed")!.Destroy();
        // No tick lies between, so Doomed is still waiting for its removal when the load tears
        // down the old scene. OnDestroy must run once, not once for each of the two.
        SceneManager.LoadNow(0);
        Assert.Single(log, "Doomed.OnDestroy");
    }

    [Fact]
    public void ASceneLoadReplacesTheSceneAtTheEndOfTheFrame()
    {
        Scene? seenInLate = null;
        SceneManager.Register(1, () =>
        {
            var s = new Scene(1, "Next");
            s.Create("N").AddComponent(new Probe("N", log));
            return s;
        });
        var first = Load(s =>
        {
            s.Create("Loader").AddComponent(new Probe("Loader", log) { OnUpdate = _ => SceneManager.LoadScene(1) });
            // Watcher updates after Loader, so it reads Current when LoadScene has already been
            // called in this frame and must still see the old scene.
            s.Create("Watcher").AddComponent(new Probe("Watcher", log) { OnUpdate = _ => seenInLate = SceneManager.Current });
        });
        log.Clear();
        driver.Tick();

        Assert.Same(first, seenInLate);
        Assert.Equal("Next", SceneManager.Current!.Name);
        Assert.Equal(new[] { "Loader.Start", "Watcher.Start", "Loader.Update", "Watcher.Update", "Loader.Late", "Watcher.Late",
                             "Loader.OnDestroy", "Watcher.OnDestroy", "N.Awake" }, log);
        Assert.False(SceneManager.HasPendingLoad);
        // N woke after this frame's updates were over, so its Start needs a second tick.
        driver.Tick();
        Assert.Contains("N.Start", log);
    }

    /// <summary>
    /// The switch of scenes is deferred, but the index is checked during the call, so the error
    /// reaches the caller and not the end of the frame.
    /// </summary>
    [Fact]
    public void LoadingAnUnregisteredSceneFailsAtOnce() =>
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(42));
}
