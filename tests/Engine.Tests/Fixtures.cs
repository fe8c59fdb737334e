using System.Numerics;
using Engine.Testing;

namespace Engine.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStateCollection
{
    public const string Name = "engine static state";
}

/// <summary>Every engine test starts from a clean engine: no scenes, no pointer held, no globals, strict flows.</summary>
[Collection(EngineStateCollection.Name)]
public abstract class EngineTest
{
    protected EngineTest() => HeadlessDriver.ResetEngine();

    /// <summary>Registers a scene built by the given code and loads it at once.</summary>
    protected static Scene Load(Action<Scene> build, int index = 0, string name = "Test")
    {
        SceneManager.Register(index, () =>
        {
            var s = new Scene(index, name);
            build(s);
            return s;
        });
        return SceneManager.LoadNow(index);
    }
}

/// <summary>Writes what each hook saw into a shared list, so tests can compare whole orders.</summary>
public sealed class Probe : Component
{
    public Probe() : this("?", new List<string>()) { }
    public Probe(string id, List<string> log) { Id = id; Log = log; }

    public string Id { get; set; }
    public List<string> Log { get; set; }
    public Action<Probe>? OnAwake { get; set; }
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnDestroyed { get; set; }

    public override void Awake() { Log.Add(Id + ".Awake"); OnAwake?.Invoke(this); }
    public override void Start() => Log.Add(Id + ".Start");
    public override void Update(float dt) { Log.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
    public override void LateUpdate(float dt) => Log.Add(Id + ".Late");
    public override void OnDestroy() { Log.Add(Id + ".OnDestroy"); OnDestroyed?.Invoke(this); }
}

/// <summary>Builds UI test fixtures in absolute canvas pixels (x right, y up).</summary>
public static class Ui
{
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0, bool blocksRaycasts = true)
    {
        var o = scene.Create(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder, BlocksRaycasts = blocksRaycasts });
        return o;
    }

    /// <summary>An object whose rect is exactly (x, y, w, h) when its parent is the full canvas.</summary>
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    public static Image Panel(SceneObject parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, x, y, w, h).AddComponent<Image>();

    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, Action? onClick = null)
    {
        var o = Rect(parent, name, x, y, w, h);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.OnClick = onClick;
        return b;
    }

    public static Text Label(SceneObject parent, string name, string content, float x = 0, float y = 0, float w = 200, float h = 40)
    {
        var t = Rect(parent, name, x, y, w, h).AddComponent<Text>();
        t.Content = content;
        return t;
    }
}
