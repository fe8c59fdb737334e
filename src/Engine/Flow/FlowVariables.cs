/*
 * Keeps loosely typed values by name: typed setters store through Set, and typed getters read
 * through Get, falling back to zero, false or null on a missing name or another type.
 */
using System.Numerics;

namespace Engine;

/// <summary>Named variables of a flow machine (or the global set shared by every machine).</summary>
public sealed class FlowVariables
{
    private readonly Dictionary<string, object?> values = new();

    public void Set(string name, object? value) => values[name] = value;
    public bool Has(string name) => values.ContainsKey(name);
    /// <summary>
    /// Null means either missing or stored as null; only Has tells them apart.
    /// </summary>
    public object? Get(string name) => values.TryGetValue(name, out var v) ? v : null;

    public int GetInt(string name) => Get(name) is int i ? i : 0;
    /// <summary>
    /// Numbers convert here only: a stored int 3 reads as 3f, while GetInt on a stored 3f gives 0.
    /// </summary>
    public float GetFloat(string name) => Get(name) switch { float f => f, int i => i, double d => (float)d, _ => 0f };
    public bool GetBool(string name) => Get(name) is bool b && b;
    public Vector3 GetVector3(string name) => Get(name) is Vector3 v ? v : Vector3.Zero;
    public T? GetObject<T>(string name) where T : class => Get(name) as T;

    public void SetInt(string name, int value) => Set(name, value);
    public void SetFloat(string name, float value) => Set(name, value);
    public void SetBool(string name, bool value) => Set(name, value);
    public void SetVector3(string name, Vector3 value) => Set(name, value);

    /// <summary>
    /// A live view, not a copy: adding a name while looping over it makes the loop throw.
    /// </summary>
    public IReadOnlyDictionary<string, object?> All => values;
    public void Clear() => values.Clear();
}
