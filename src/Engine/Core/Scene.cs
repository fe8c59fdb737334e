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
        if (parent != null) o.SetParent(parent);
        else AddRoot(o);
        o.AttachToScene(this);
        return o;
    }

    public void AddRoot(SceneObject o)
    {
        o.SetParent(null);
        if (!roots.Contains(o)) roots.Add(o);
        o.AttachToScene(this);
        foreach (var d in o.SelfAndDescendants())
            foreach (var c in d.Components) OnComponentAdded(c);
    }

    /// <summary>All objects depth-first in scene order (roots in creation order).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        for (int i = 0; i < roots.Count; i++)
            foreach (var o in roots[i].SelfAndDescendants())
                if (!o.IsDestroyed) yield return o;
    }

    /// <summary>The first active object with this name (inactive ones are not found, as a player would not see them).</summary>
    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The first object with this name, active or not.</summary>
    public SceneObject? FindAny(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    public IEnumerable<SceneObject> FindWithTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy);

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && c.Enabled && !c.IsDestroyed) return t;
        }
        return null;
    }

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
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
        foreach (var d in o.SelfAndDescendants())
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
    public void Tick(float dt)
    {
        var all = new List<Component>();
        foreach (var o in AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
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
        if (removals.Count == 0) return;
        foreach (var o in removals.ToList())
        {
            foreach (var d in o.SelfAndDescendants())
                foreach (var c in d.Components)
                    if (c.Awoken) c.OnDestroy();
            o.RemoveFromParentNow();
            roots.Remove(o);
        }
        removals.Clear();
    }

    internal void Unload()
    {
        foreach (var o in AllObjects().ToList())
            foreach (var c in o.Components)
                if (c.Awoken && !c.IsDestroyed) { c.MarkDestroyed(); c.OnDestroy(); }
        roots.Clear();
    }
}
