namespace Engine;

/// <summary>Scenes registered by build number and built by code; a load replaces the current scene at the end of the frame.</summary>
public static class SceneManager
{
    private static readonly Dictionary<int, Func<Scene>> builders = new();
    private static int? pending;

    public static Scene? Current { get; private set; }
    public static event Action<Scene>? SceneLoaded;

    public static void Register(int buildIndex, Func<Scene> builder) => builders[buildIndex] = builder;
    public static bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);
    public static IEnumerable<int> Registered => builders.Keys.OrderBy(k => k);

    public static void LoadScene(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex)) throw new ArgumentException($"scene {buildIndex} is not registered");
        pending = buildIndex;
    }

    public static bool HasPendingLoad => pending.HasValue;

    /// <summary>Loads a scene at once (start of the process, tests).</summary>
    public static Scene LoadNow(int buildIndex)
    {
        pending = null;
        Current?.Unload();
        UiEventSystem.Reset();
        FocusNavigator.SceneChanged();
        var scene = builders[buildIndex]();
        Current = scene;
        scene.FinishBuilding();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal static void ApplyPendingLoad()
    {
        if (pending is int n) LoadNow(n);
    }

    public static void Reset()
    {
        Current?.Unload();
        Current = null;
        pending = null;
        builders.Clear();
        SceneLoaded = null;
    }
}
