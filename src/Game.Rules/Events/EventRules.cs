namespace Game.Rules.Events;

/// <summary>The rules of the calendar and random events, each registered under its table method name.</summary>
public static partial class EventRules
{
    public static void RegisterAll(EventRegistry registry)
    {
        RegisterProjectRules(registry);
        RegisterStaffRules(registry);
    }
}
