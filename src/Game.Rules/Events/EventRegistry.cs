namespace Game.Rules.Events;

/// <summary>The rule of one event: inspects and changes the company and edits the event's pages through the run.</summary>
public delegate void EventRule(Company company, EventRun run);

/// <summary>One running event: its record, whether it ends with its other result, and the pages being built.</summary>
public sealed class EventRun
{
    public EventRun(EventRecord record, bool regular)
    {
        Record = record;
        Regular = regular;
        NewMessages = new List<string>(record.defaultMessages);
    }

    public EventRecord Record { get; }
    /// <summary>A calendar event (else a random one).</summary>
    public bool Regular { get; }
    public bool OtherResult { get; private set; }
    /// <summary>The pages under construction; the event shows them once its rule has run.</summary>
    public List<string> NewMessages { get; private set; }

    /// <summary>Switches to the other result: its pages replace everything built so far.</summary>
    public void SetOtherResult()
    {
        OtherResult = true;
        NewMessages = new List<string>(Record.otherMessages);
    }

    /// <summary>Keeps only the first <paramref name="removeMessageOffset"/> pages under construction.</summary>
    public void InitializeNewMessages(int removeMessageOffset)
    {
        int keep = Math.Clamp(removeMessageOffset, 0, NewMessages.Count);
        NewMessages.RemoveRange(keep, NewMessages.Count - keep);
    }
}

/// <summary>The event rules by method name, as the event tables name them.</summary>
public sealed class EventRegistry
{
    private readonly Dictionary<string, EventRule> rules = new(StringComparer.Ordinal);

    public void Register(string methodName, EventRule rule) => rules[methodName] = rule;

    public bool TryGet(string methodName, out EventRule rule) => rules.TryGetValue(methodName, out rule!);

    public bool Contains(string methodName) => rules.ContainsKey(methodName);

    public IReadOnlyCollection<string> MethodNames => rules.Keys;

    /// <summary>Every rule of the game.</summary>
    public static EventRegistry CreateDefault()
    {
        var registry = new EventRegistry();
        EventRules.RegisterAll(registry);
        return registry;
    }
}
