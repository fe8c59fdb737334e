using System.Numerics;

namespace Engine;

/// <summary>One step a flow-machine state runs on entry. A step either finishes at once in Enter or keeps
/// running frame by frame until Done.</summary>
public interface IFlowStep
{
    string Describe();
    void Enter(FlowMachine machine);
    void Update(FlowMachine machine, float dt);
    void OnTap(FlowMachine machine);
    bool Done { get; }
    /// <summary>True while the step only waits for a tap or an event: it needs no frames until one comes.</summary>
    bool WaitsForInput => false;
}

/// <summary>Calls an operation and finishes.</summary>
public sealed class CallStep : IFlowStep
{
    private readonly Action action;
    private readonly string name;
    public CallStep(Action action, string name) { this.action = action; this.name = name; }
    public bool Done => true;
    public string Describe() => name;
    public void Enter(FlowMachine machine) => action();
    public void Update(FlowMachine machine, float dt) { }
    public void OnTap(FlowMachine machine) { }
}

/// <summary>Shows message lines tap by tap: first() shows the first line and says whether it is the last;
/// next() shows the following one. A tap while the line is still being revealed completes it first.</summary>
public sealed class MessageStep : IFlowStep
{
    private readonly Func<bool> first;
    private readonly Func<bool> next;
    private readonly Func<TextReveal?>? reveal;
    private readonly string name;
    private bool last;
    public MessageStep(Func<bool> first, Func<bool> next, Func<TextReveal?>? reveal, string name)
    {
        this.first = first; this.next = next; this.reveal = reveal; this.name = name;
    }
    public bool Done { get; private set; }
    public string Describe() => $"message {name}";
    public bool WaitsForInput => true;
    public void Enter(FlowMachine machine)
    {
        Done = false;
        last = first();
    }
    public void Update(FlowMachine machine, float dt) { }
    public void OnTap(FlowMachine machine)
    {
        var r = reveal?.Invoke();
        if (r != null && r.IsPlaying) { r.Complete(); return; }
        if (last) { Done = true; return; }
        last = next();
    }
}

/// <summary>Waits for one tap (completing a running text reveal first, if given).</summary>
public sealed class WaitTapStep : IFlowStep
{
    private readonly Func<TextReveal?>? reveal;
    public WaitTapStep(Func<TextReveal?>? reveal = null) => this.reveal = reveal;
    public bool Done { get; private set; }
    public string Describe() => "wait for a tap";
    public bool WaitsForInput => true;
    public void Enter(FlowMachine machine) => Done = false;
    public void Update(FlowMachine machine, float dt) { }
    public void OnTap(FlowMachine machine)
    {
        var r = reveal?.Invoke();
        if (r != null && r.IsPlaying) { r.Complete(); return; }
        Done = true;
    }
}

/// <summary>Waits a number of seconds of frame time.</summary>
public sealed class WaitStep : IFlowStep
{
    private readonly float seconds;
    private float elapsed;
    public WaitStep(float seconds) => this.seconds = seconds;
    public bool Done { get; private set; }
    public string Describe() => $"wait {seconds}s";
    public void Enter(FlowMachine machine) { elapsed = 0; Done = seconds <= 0; }
    // A little slack so that 60 frames of 1/60 s make one second despite float rounding.
    public void Update(FlowMachine machine, float dt) { elapsed += dt; if (elapsed + 1e-4f >= seconds) Done = true; }
    public void OnTap(FlowMachine machine) { }
}

/// <summary>Walks an object to a position at a speed in world units per second.</summary>
public sealed class MoveStep : IFlowStep
{
    private readonly Func<SceneObject?> target;
    private readonly Func<Vector3> destination;
    private readonly Func<float> speed;
    private readonly string name;
    private Vector3 to;
    public MoveStep(Func<SceneObject?> target, Func<Vector3> destination, Func<float> speed, string name)
    {
        this.target = target; this.destination = destination; this.speed = speed; this.name = name;
    }
    public bool Done { get; private set; }
    public string Describe() => $"move {name}";
    public void Enter(FlowMachine machine)
    {
        to = destination();
        Done = false;
        Step(0);
    }
    public void Update(FlowMachine machine, float dt) => Step(dt);
    private void Step(float dt)
    {
        var o = target();
        if (o == null) { Done = true; return; }
        var from = o.WorldPosition;
        var d = to - from;
        float dist = d.Length();
        float v = speed();
        float s = v * dt;
        // No speed would never arrive and hang the flow: it means "be there at once".
        if (v <= 0 || dist <= s || dist < 1e-5f) { o.WorldPosition = to; Done = true; }
        else o.WorldPosition = from + d / dist * s;
    }
    public void OnTap(FlowMachine machine) { }
}

/// <summary>Switches objects on, then others off, and finishes.</summary>
public sealed class ChangeActiveStep : IFlowStep
{
    private readonly SceneObject?[] enabled;
    private readonly SceneObject?[] disabled;
    public ChangeActiveStep(SceneObject?[] enabled, SceneObject?[] disabled) { this.enabled = enabled; this.disabled = disabled; }
    public bool Done => true;
    public string Describe() => "show " + string.Join(",", enabled.Where(e => e != null).Select(e => e!.Name)) +
                                " hide " + string.Join(",", disabled.Where(e => e != null).Select(e => e!.Name));
    public void Enter(FlowMachine machine)
    {
        foreach (var e in enabled) e?.SetActive(true);
        foreach (var d in disabled) d?.SetActive(false);
    }
    public void Update(FlowMachine machine, float dt) { }
    public void OnTap(FlowMachine machine) { }
}

/// <summary>Finishes a text reveal at once.</summary>
public sealed class CompleteRevealStep : IFlowStep
{
    private readonly Func<TextReveal?> target;
    public CompleteRevealStep(Func<TextReveal?> target) => this.target = target;
    public bool Done => true;
    public string Describe() => "complete text reveal";
    public void Enter(FlowMachine machine) => target()?.Complete();
    public void Update(FlowMachine machine, float dt) { }
    public void OnTap(FlowMachine machine) { }
}
