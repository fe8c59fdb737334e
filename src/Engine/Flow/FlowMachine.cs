using System.Numerics;
using Stateless;
using Stateless.Graph;

namespace Engine;

/// <summary>A state of a flow machine: the steps it runs on entry and where its events lead.</summary>
public sealed class FlowState
{
    internal FlowState(FlowMachine machine, string name) { Machine = machine; Name = name; }

    public FlowMachine Machine { get; }
    public string Name { get; }
    internal List<IFlowStep> Steps { get; } = new();
    internal Dictionary<string, string> Transitions { get; } = new();
    /// <summary>Where FINISHED leads, whether set with Then or with On(FINISHED, ...).</summary>
    internal string? FinishedTarget => Transitions.GetValueOrDefault(FlowMachine.Finished);

    public FlowState Step(IFlowStep step) { Steps.Add(step); Machine.Invalidate(); return this; }
    public FlowState Do(Action action, string? name = null) => Step(new CallStep(action, name ?? action.Method.Name));
    public FlowState Message(Func<bool> first, Func<bool> next, Func<TextReveal?>? reveal = null, string name = "") =>
        Step(new MessageStep(first, next, reveal, name));
    public FlowState WaitTap(Func<TextReveal?>? reveal = null) => Step(new WaitTapStep(reveal));
    public FlowState Wait(float seconds) => Step(new WaitStep(seconds));
    public FlowState MoveTo(Func<SceneObject?> target, Func<Vector3> destination, Func<float> speed, string name = "piece") =>
        Step(new MoveStep(target, destination, speed, name));
    public FlowState Show(params SceneObject?[] objects) => Step(new ChangeActiveStep(objects, Array.Empty<SceneObject?>()));
    public FlowState Hide(params SceneObject?[] objects) => Step(new ChangeActiveStep(Array.Empty<SceneObject?>(), objects));
    public FlowState ChangeActive(SceneObject?[] enabled, SceneObject?[] disabled) => Step(new ChangeActiveStep(enabled, disabled));
    public FlowState CompleteReveal(Func<TextReveal?> target) => Step(new CompleteRevealStep(target));

    /// <summary>On event ev, go to state target.</summary>
    public FlowState On(string ev, string target) { Transitions[ev] = target; Machine.Invalidate(); return this; }

    /// <summary>When every step has finished and no event came, go to target (the same as On(FINISHED, target)).</summary>
    public FlowState Then(string target) => On(FlowMachine.Finished, target);
}

/// <summary>Sequences a scene: named states with steps, named string events and variables. Events signalled
/// while a step runs are queued and handled when it ends; when one step signals several, the first that is
/// not "CONFIRM" wins (a plain "CONFIRM" only when nothing else was signalled).</summary>
public sealed class FlowMachine : Component
{
    public const string Finished = "FINISHED";
    public const string Confirm = "CONFIRM";

    private Dictionary<string, FlowState> states = new();
    private List<string> pending = new();
    private StateMachine<string, string>? machine;
    private string initial = "";
    private FlowState? current;
    private int stepIndex;
    private IFlowStep? running;
    private bool inStep;
    private bool pumping;
    private bool started;

    /// <summary>Variables that survive scene changes ("newgame", "tutorial").</summary>
    public static FlowVariables Globals { get; } = new();

    /// <summary>In tests an event the current state does not handle throws instead of being logged.</summary>
    public static bool StrictMode { get; set; }

    public FlowVariables Variables { get; private set; } = new();
    public string MachineName { get; set; } = "FSM";
    public string CurrentState => current?.Name ?? "";
    public bool IsWaitingForTap => running is MessageStep or WaitTapStep;
    public IFlowStep? RunningStep => running;
    public List<string> EventLog { get; private set; } = new();
    public event Action<string, string, string>? Transitioned;

    public FlowState State(string name)
    {
        if (!states.TryGetValue(name, out var s)) { states[name] = s = new FlowState(this, name); Invalidate(); }
        if (initial == "") initial = name;
        return s;
    }

    public void SetInitial(string name) { initial = name; Invalidate(); }

    public IReadOnlyDictionary<string, FlowState> States => states;

    /// <summary>The graph changed: the Stateless machine is configured again when next needed.</summary>
    internal void Invalidate() => machine = null;

    // The state lives here (current), so the Stateless machine can be rebuilt whenever the graph grows.
    private StateMachine<string, string> Running => machine ??= Configure(
        new StateMachine<string, string>(() => current?.Name ?? initial, s => firedTo = s, FiringMode.Queued));

    private string? firedTo;

    private StateMachine<string, string> Configure(StateMachine<string, string> sm)
    {
        foreach (var s in states.Values)
        {
            var cfg = sm.Configure(s.Name);
            foreach (var step in s.Steps)
            {
                var text = step.Describe();
                cfg.OnEntry(() => { }, text);
            }
            foreach (var (ev, target) in s.Transitions)
            {
                if (target == s.Name) cfg.PermitReentry(ev);
                else cfg.Permit(ev, target);
            }
        }
        sm.OnUnhandledTrigger((state, trigger) =>
        {
            var msg = $"{MachineName}: event {trigger} is not handled in state {state}";
            if (StrictMode) throw new InvalidOperationException(msg);
            Debug.LogWarning(msg);
        });
        return sm;
    }

    /// <summary>Validates the graph: every target names a state.</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var s in states.Values)
        {
            foreach (var t in s.Transitions.Values)
                if (!states.ContainsKey(t)) yield return $"{s.Name} -> {t}: no such state";
        }
    }

    // Exports draw the graph from its initial state, wherever the machine is now.
    public string ToDotGraph() => UmlDotGraph.Format(Configure(new StateMachine<string, string>(initial)).GetInfo());
    public string ToMermaidGraph() => MermaidGraph.Format(Configure(new StateMachine<string, string>(initial)).GetInfo());

    public override void Start() => StartMachine();

    /// <summary>A machine's graph is code that closes over its own scene objects, so a copy starts with none (and
    /// with no run of its own yet): configure it after copying.</summary>
    protected override void CloneInto(Component copy, IReadOnlyDictionary<SceneObject, SceneObject> map)
    {
        base.CloneInto(copy, map);
        var fm = (FlowMachine)copy;
        fm.states = new();
        fm.pending = new();
        fm.machine = null;
        fm.initial = "";
        fm.current = null;
        fm.stepIndex = 0;
        fm.running = null;
        fm.inStep = fm.pumping = fm.started = false;
        fm.Variables = new();
        fm.EventLog = new();
        fm.Transitioned = null;
    }

    /// <summary>Enters the initial state (done on the first frame; tests may call it earlier).</summary>
    public void StartMachine()
    {
        if (started) return;
        if (!states.TryGetValue(initial, out var first)) throw new InvalidOperationException($"{MachineName}: it has no states");
        started = true;
        Enter(first);
        Pump();
    }

    public override void Update(float dt)
    {
        if (running != null)
        {
            inStep = true;
            try { running.Update(this, dt); }
            finally { inStep = false; }
            if (running.Done) { running = null; stepIndex++; }
        }
        Pump();
        if (running != null && !running.WaitsForInput) Platform.RequestAnimationFrame();
    }

    /// <summary>Whether the current state leads somewhere on this event (a button asks before it sends).</summary>
    public bool CanTake(string ev) => current != null && current.Transitions.ContainsKey(ev);

    /// <summary>Signals a named event to this machine.</summary>
    public void SendEvent(string ev)
    {
        pending.Add(ev);
        EventLog.Add(ev);
        if (!inStep && running == null) Pump();
    }

    /// <summary>Leaves the running step at once for an event the state takes (a back key ends a replay in the middle
    /// of its pages); an event sent the ordinary way waits until the step is done.</summary>
    public void Interrupt(string ev)
    {
        if (!CanTake(ev)) return;
        running = null;
        SendEvent(ev);
    }

    /// <summary>A tap on the scene's tap area: goes to a running message or wait step.</summary>
    public void Tap()
    {
        if (running == null) return;
        inStep = true;
        try { running.OnTap(this); }
        finally { inStep = false; }
        if (running.Done) { running = null; stepIndex++; }
        Pump();
    }

    private void Enter(FlowState s)
    {
        var from = current?.Name ?? "";
        current = s;
        stepIndex = 0;
        running = null;
        if (from != "") Transitioned?.Invoke(from, s.Name, lastFired);
    }

    private string lastFired = "";

    private void Fire(string ev)
    {
        if (current == null) return;
        var sm = Running;
        if (!sm.CanFire(ev))
        {
            var msg = $"{MachineName}: event {ev} is not handled in state {current.Name}";
            if (StrictMode) throw new InvalidOperationException(msg);
            Debug.LogWarning(msg);
            return;
        }
        if (current.Transitions.TryGetValue(ev, out var target) && !states.ContainsKey(target))
            throw new InvalidOperationException($"{MachineName}: event {ev} in state {current.Name} leads to {target}, which is no state");
        lastFired = ev;
        firedTo = null;
        sm.Fire(ev);
        Enter(states[firedTo ?? current.Name]);
    }

    private string? TakeEvent()
    {
        if (pending.Count == 0) return null;
        var chosen = pending.FirstOrDefault(e => e != Confirm) ?? pending[0];
        pending.Clear();
        return chosen;
    }

    private void Pump()
    {
        if (pumping || !started || current == null) return;
        pumping = true;
        try
        {
            int guard = 0;
            while (running == null)
            {
                if (++guard > 10000) throw new InvalidOperationException($"{MachineName}: runaway flow in {current.Name}");
                var ev = TakeEvent();
                if (ev != null) { Fire(ev); continue; }
                if (stepIndex < current.Steps.Count)
                {
                    var step = current.Steps[stepIndex];
                    var state = current;
                    inStep = true;
                    try { step.Enter(this); }
                    finally { inStep = false; }
                    if (current != state) continue;
                    if (step.Done) stepIndex++;
                    else running = step;
                    continue;
                }
                if (current.FinishedTarget != null) { Fire(Finished); continue; }
                break;
            }
        }
        finally { pumping = false; }
    }
}
