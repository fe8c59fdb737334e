namespace Engine;

/// <summary>Behaviour attached to a scene object. Hooks: Awake (created), Start (before its first frame),
/// Update (per frame), LateUpdate (after every Update of the frame), OnDestroy.</summary>
public abstract class Component
{
    private SceneObject? owner;
    public SceneObject Owner => owner ?? throw new InvalidOperationException("component is not attached");
    public bool Enabled { get; set; } = true;
    public bool IsDestroyed { get; private set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }

    public string Name => Owner.Name;
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && owner != null && owner.ActiveInHierarchy;

    internal void Attach(SceneObject o) => owner = o;
    internal bool IsAttached => owner != null;
    internal void MarkDestroyed() => IsDestroyed = true;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update(float dt) { }
    public virtual void LateUpdate(float dt) { }
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Makes the copy used by <see cref="SceneObject.Instantiate"/>: a member-wise clone with fresh
    /// lifecycle state. Its references are remapped by <see cref="RemapCopy"/> once every copy is attached.</summary>
    internal Component CreateCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.IsDestroyed = false;
        return copy;
    }

    internal void RemapCopy(IReadOnlyDictionary<SceneObject, SceneObject> map) => CloneInto(this, map);

    /// <summary>Runs on the copy after every component of the copied tree is attached. The default points fields
    /// that hold objects or components of the copied tree at their copies, and gives lists and arrays a container
    /// of their own (so a copy never adds to its template's list). Override to deep-copy anything else a member-wise
    /// clone would share; call the base first.</summary>
    protected virtual void CloneInto(Component copy, IReadOnlyDictionary<SceneObject, SceneObject> map)
    {
        foreach (var f in CloneSupport.Fields(copy.GetType()))
        {
            var v = f.GetValue(copy);
            var mapped = CloneSupport.Remap(v, map, copyContainers: true);
            if (!ReferenceEquals(mapped, v)) f.SetValue(copy, mapped);
        }
    }

    public override string ToString() => $"{GetType().Name}({owner?.Name})";
}

internal static class CloneSupport
{
    private static readonly Dictionary<Type, System.Reflection.FieldInfo[]> cache = new();

    internal static System.Reflection.FieldInfo[] Fields(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var fs)) return fs;
            var list = new List<System.Reflection.FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                list.AddRange(x.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly));
            return cache[t] = list.Where(f => !f.FieldType.IsSubclassOf(typeof(Delegate))).ToArray();
        }
    }

    /// <summary>The copy's value for a field of the template: objects and components of the copied tree map to
    /// their copies; lists and arrays (when asked) become new containers with their items mapped.</summary>
    internal static object? Remap(object? v, IReadOnlyDictionary<SceneObject, SceneObject> map, bool copyContainers)
    {
        switch (v)
        {
            case null: return null;
            case SceneObject so: return map.TryGetValue(so, out var mo) ? mo : so;
            case Component c: return MapComponent(c, map);
            case Array a when copyContainers && a.Rank == 1:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(Remap(a.GetValue(i), map, false), i);
                return copy;
            }
            case System.Collections.IList l when copyContainers && v.GetType().IsGenericType
                                                  && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (System.Collections.IList)Activator.CreateInstance(v.GetType(), l.Count)!;
                foreach (var item in l) copy.Add(Remap(item, map, false));
                return copy;
            }
            default: return v;
        }
    }

    private static Component MapComponent(Component c, IReadOnlyDictionary<SceneObject, SceneObject> map)
    {
        if (OwnerOf(c) is not { } owner || !map.TryGetValue(owner, out var mo)) return c;
        int idx = owner.Components.ToList().IndexOf(c);
        return idx >= 0 && idx < mo.Components.Count ? mo.Components[idx] : c;
    }

    private static SceneObject? OwnerOf(Component c) => c.IsAttached ? c.Owner : null;
}
