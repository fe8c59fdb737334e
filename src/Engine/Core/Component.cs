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
    internal void MarkDestroyed() => IsDestroyed = true;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update(float dt) { }
    public virtual void LateUpdate(float dt) { }
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Makes the copy used by <see cref="SceneObject.Instantiate"/>. The default copies every field
    /// (a shallow member-wise clone) and remaps fields that hold objects or components of the copied tree.</summary>
    internal Component CreateCopy(Dictionary<SceneObject, SceneObject> map)
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.IsDestroyed = false;
        copy.CloneInto(copy, map);
        return copy;
    }

    /// <summary>Lets a component deep-copy what a member-wise clone would share (lists, event handlers).</summary>
    protected virtual void CloneInto(Component copy, IReadOnlyDictionary<SceneObject, SceneObject> map)
    {
        foreach (var f in CloneSupport.Fields(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is SceneObject so && map.TryGetValue(so, out var mapped)) f.SetValue(copy, mapped);
            else if (v is Component c && c.owner != null && map.TryGetValue(c.owner, out var mo))
            {
                var idx = c.owner.Components.ToList().IndexOf(c);
                // The copy's components are attached after this runs; resolved lazily by index.
                CloneSupport.Defer(copy, f, mo, idx);
            }
        }
    }

    public override string ToString() => $"{GetType().Name}({owner?.Name})";
}

internal static class CloneSupport
{
    private static readonly Dictionary<Type, System.Reflection.FieldInfo[]> cache = new();
    private static readonly List<(Component target, System.Reflection.FieldInfo field, SceneObject owner, int index)> deferred = new();

    internal static System.Reflection.FieldInfo[] Fields(Type t)
    {
        if (cache.TryGetValue(t, out var fs)) return fs;
        var list = new List<System.Reflection.FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly));
        return cache[t] = list.ToArray();
    }

    internal static void Defer(Component target, System.Reflection.FieldInfo f, SceneObject owner, int index) => deferred.Add((target, f, owner, index));

    internal static void ResolveDeferred()
    {
        foreach (var (target, field, owner, index) in deferred)
            if (index >= 0 && index < owner.Components.Count) field.SetValue(target, owner.Components[index]);
        deferred.Clear();
    }
}
