namespace Engine;

/// <summary>A loaded scene: root objects, component lifecycle and look-ups by name, tag and type.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> awakeQueue = new();
    private readonly List<SceneObject> removals = new();
    private bool building = true;

    public Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.SetParent(parent);
            o.AttachToScene(this);
        }
        else AddRoot(o);
        return o;
    }

    public void AddRoot(SceneObject o)
    {
        o.SetParent(null);
        KeepRoot(o);
        o.AttachToScene(this);
    }

    internal void KeepRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void ForgetRoot(SceneObject o) => roots.Remove(o);

    /// <summary>All objects depth-first in scene order (roots in creation order).</summary>
    public IEnumerable<SceneObject> AllObjects() => Walk(activeOnly: false);

    /// <summary>The active objects depth-first in scene order; an inactive object's subtree is skipped whole.</summary>
    public IEnumerable<SceneObject> ActiveObjects() => Walk(activeOnly: true);

    // One explicit stack instead of nested iterators: a frame walks the scene several times, and this keeps
    // each walk linear and nearly free of allocations. It also tolerates children added during the walk.
    private IEnumerable<SceneObject> Walk(bool activeOnly)
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed || (activeOnly && !o.ActiveSelf)) continue;
            yield return o;
            var children = o.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
    }

    /// <summary>The first active object with this name, or reached by a path "Parent/Child" whose first name may be
    /// anywhere in the scene (inactive ones are not found, as a player would not see them).</summary>
    public SceneObject? Find(string nameOrPath) =>
        nameOrPath.Contains('/') ? FindAll(nameOrPath).FirstOrDefault(o => o.ActiveInHierarchy)
                                 : ActiveObjects().FirstOrDefault(o => o.Name == nameOrPath);

    /// <summary>The first object with this name or path, active or not.</summary>
    public SceneObject? FindAny(string nameOrPath) => FindAll(nameOrPath).FirstOrDefault();

    private IEnumerable<SceneObject> FindAll(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0) return AllObjects().Where(o => o.Name == nameOrPath);
        var head = nameOrPath[..slash];
        var rest = nameOrPath[(slash + 1)..];
        return AllObjects().Where(o => o.Name == head).Select(o => o.Find(rest)).OfType<SceneObject>();
    }

    public IEnumerable<SceneObject> FindWithTag(string tag) => ActiveObjects().Where(o => o.Tag == tag);

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in ActiveObjects())
        {
            foreach (var c in o.Components)
                if (c is T t && c.Enabled && !c.IsDestroyed) return t;
        }
        return null;
    }

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Walk(activeOnly: !includeInactive))
        {
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) yield return t;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (building) { awakeQueue.Add(c); return; }
        if (c.Owner.ActiveInHierarchy) AwakeNow(c);
    }

    internal void OnBecameActive(SceneObject o)
    {
        if (building) return;
        // Snapshot: an Awake may build children (a list filling itself) while the tree is walked.
        foreach (var d in o.SelfAndDescendants().ToList())
        {
            if (!d.ActiveInHierarchy) continue;
            foreach (var c in d.Components.ToList())
                if (!c.Awoken) AwakeNow(c);
        }
    }

    private static void AwakeNow(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        c.Awake();
    }

    /// <summary>Ends the build phase: every component of an active object is woken, in creation order.</summary>
    public void FinishBuilding()
    {
        building = false;
        foreach (var c in awakeQueue.ToList())
            if (c.Owner.ActiveInHierarchy) AwakeNow(c);
        awakeQueue.Clear();
    }

    /// <summary>One frame: Start pending, Update, LateUpdate, then removals.</summary>
    private readonly List<Component> tickList = new();

    public void Tick(float dt)
    {
        var all = tickList;
        all.Clear();
        foreach (var o in ActiveObjects())
        {
            foreach (var c in o.Components)
                if (c.Enabled && !c.IsDestroyed && c.Awoken) all.Add(c);
        }
        foreach (var c in all)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Started) { c.Started = true; c.Start(); }
        }
        foreach (var c in all)
            if (c.IsActiveAndEnabled && c.Started) c.Update(dt);
        foreach (var c in all)
            if (c.IsActiveAndEnabled && c.Started) c.LateUpdate(dt);
        FlushRemovals();
    }

    internal void ScheduleRemoval(SceneObject o) => removals.Add(o);

    public void FlushRemovals()
    {
        // An OnDestroy may destroy more objects; they leave in this same frame.
        while (removals.Count > 0)
        {
            var batch = removals.ToList();
            removals.Clear();
            foreach (var o in batch)
            {
                foreach (var d in o.SelfAndDescendants().ToList())
                    foreach (var c in d.Components.ToList())
                        if (c.Awoken) c.OnDestroy();
                o.RemoveFromParentNow();
                roots.Remove(o);
            }
        }
    }

    internal void Unload()
    {
        FlushRemovals();
        foreach (var o in AllObjects().ToList())
            foreach (var c in o.Components)
                if (c.Awoken && !c.IsDestroyed) { c.MarkDestroyed(); c.OnDestroy(); }
        roots.Clear();
    }
}
