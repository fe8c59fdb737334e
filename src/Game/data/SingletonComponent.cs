using Engine;

namespace Game;

/// <summary>A component that should exist once per scene. Duplicates are reported, not destroyed.</summary>
public abstract class SingletonComponent<T> : ComponentWithInit where T : Component
{
    protected static T? instance;

    static SingletonComponent()
    {
        GameState.RegisterReset(() => instance = null);
    }

    public static T? Instance
    {
        get
        {
            // A component left over from an unloaded scene is gone for good; look again.
            if (instance != null && !instance.IsDestroyed) return instance;
            instance = SceneManager.Current?.FindComponent<T>();
            if (instance == null)
            {
                Debug.LogError(typeof(T).Name + " is nothing");
                return null;
            }
            (instance as ComponentWithInit)?.InitIfNeeded();
            return instance;
        }
    }

    public override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
            Debug.LogError(typeof(T).Name + " is duplicated");
    }
}
