using Engine;

namespace Game;

/// <summary>A component with a one-time initialisation that runs on first need rather than at creation.</summary>
public abstract class ComponentWithInit : Component
{
    protected bool isInitialized;

    public virtual void Init() { }

    public void InitIfNeeded()
    {
        if (isInitialized) return;
        Init();
        isInitialized = true;
    }

    /// <summary>Creation hook; empty here so derived classes may take it over.</summary>
    public override void Awake() { }
}
