namespace Game.Rules.Events;

/// <summary>The rules of the calendar and random events, each registered under its table method name.</summary>
public static partial class EventRules
{
    public static void RegisterAll(EventRegistry registry)
    {
        // The event rules register themselves here, one line each: registry.Register("Name", Name);
        _ = registry;
    }
}
