using System.Numerics;

namespace Engine;

/// <summary>A node of a scene: name, tag, active flag, parent and ordered children, components, local transform.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        if (parent != null) SetParent(parent);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public SceneObject? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; private set; }

    /// <summary>Local position; for UI objects this is the anchored position (y up, canvas pixels).</summary>
    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Rotation about the axis out of the screen, in degrees (counter-clockwise).</summary>
    public float Rotation { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Counts every time any object becomes active in its hierarchy; <see cref="ShownAt"/> is this count
    /// when the object last did. A press remembers the count, so a card shown meanwhile can tell the press is not
    /// meant for it.</summary>
    public static long ActivationClock { get; private set; }
    public long ShownAt { get; private set; }

    private void Shown() => ShownAt = ++ActivationClock;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Position in the parent chain's space: each parent's position plus its scale applied to the child.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            if (Parent == null) return LocalPosition;
            var ps = Parent.WorldScale;
            return Parent.WorldPosition + new Vector3(LocalPosition.X * ps.X, LocalPosition.Y * ps.Y, LocalPosition.Z * ps.Z);
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var ps = Parent.WorldScale;
            var d = value - Parent.WorldPosition;
            LocalPosition = new Vector3(ps.X == 0 ? 0 : d.X / ps.X, ps.Y == 0 ? 0 : d.Y / ps.Y, ps.Z == 0 ? 0 : d.Z / ps.Z);
        }
    }

    public Vector3 WorldScale => Parent == null ? LocalScale : Parent.WorldScale * LocalScale;

    public void SetParent(SceneObject? parent)
    {
        if (Parent == parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot be put under {parent!.Name}: that is inside it");
        bool wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            // A root that moves under another object must leave the scene's root list, or it would be walked twice.
            Scene?.ForgetRoot(this);
            if (parent.Scene != null && Scene == null) AttachToScene(parent.Scene);
        }
        else Scene?.KeepRoot(this);
        if (!wasActive && ActiveInHierarchy) { Shown(); Scene?.OnBecameActive(this); }
    }

    internal void AttachToScene(Scene scene)
    {
        bool isNew = Scene != scene;
        Scene = scene;
        // Snapshots: an Awake may add components or children while this runs.
        if (isNew)
            foreach (var c in components.ToList()) scene.OnComponentAdded(c);
        foreach (var c in children.ToList()) c.AttachToScene(scene);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (!wasActive && ActiveInHierarchy) { Shown(); Scene?.OnBecameActive(this); }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool HasComponent<T>() where T : class => GetComponent<T>() != null;

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var o in SelfAndDescendants())
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>A child by name, or by a path of names separated by '/' ("AsignCharacterList/Content").</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            SceneObject? next = null;
            foreach (var c in current.children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first, this object first, in child order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.children.Count - 1; i >= 0; i--) stack.Push(o.children[i]);
        }
    }

    /// <summary>Marks this object and its subtree for destruction at the end of the frame; it stops taking part at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var o in SelfAndDescendants().ToList())
        {
            o.IsDestroyed = true;
            foreach (var c in o.components) c.MarkDestroyed();
        }
        if (Scene != null) Scene.ScheduleRemoval(this);
        else Parent?.children.Remove(this);
    }

    internal void RemoveFromParentNow()
    {
        Parent?.children.Remove(this);
    }

    /// <summary>An independent deep copy. Components are copied through <see cref="Component.CloneInto"/>,
    /// references between objects inside the copied subtree are remapped to the copies.</summary>
    public SceneObject Instantiate(SceneObject parent, bool active = true)
    {
        var map = new Dictionary<SceneObject, SceneObject>();
        var copy = CloneTree(null, map);
        copy.activeSelf = active;
        copy.LocalScale = Vector3.One;
        var pending = new List<Component>();
        foreach (var (src, dst) in map)
            foreach (var c in src.components)
            {
                var cc = c.CreateCopy();
                cc.Attach(dst);
                dst.components.Add(cc);
                pending.Add(cc);
            }
        foreach (var c in pending) c.RemapCopy(map);
        // Joining the parent's scene wakes the copy's components (when it is active there).
        copy.SetParent(parent);
        return copy;
    }

    private SceneObject CloneTree(SceneObject? parent, Dictionary<SceneObject, SceneObject> map)
    {
        var o = new SceneObject(Name, parent) { Tag = Tag, LocalPosition = LocalPosition, LocalScale = LocalScale, Rotation = Rotation };
        o.activeSelf = activeSelf;
        map[this] = o;
        foreach (var c in children)
            if (!c.IsDestroyed) c.CloneTree(o, map);
        return o;
    }

    public override string ToString() => Name;
}
