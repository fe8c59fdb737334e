namespace Engine.Testing;

/// <summary>Scene tests written as named steps ("tap X", "wait until Y", "check Z"). Each step runs at once; a failure
/// says which step broke and keeps the cause, so a red test reads like the script it came from.</summary>
public sealed class SceneSteps
{
    private readonly List<string> done = new();

    public SceneSteps(HeadlessDriver driver) => Driver = driver;

    public HeadlessDriver Driver { get; }
    /// <summary>Names of the steps that have passed, in order.</summary>
    public IReadOnlyList<string> Done => done;

    public SceneSteps Step(string name, Action action) => Run(name, action);

    /// <summary>Ticks frames until the condition holds.</summary>
    public SceneSteps Until(string name, Func<bool> condition, int maxFrames = 600) =>
        Run(name, () => Driver.RunUntil(condition, maxFrames, name));

    /// <summary>Checks a condition now, without ticking.</summary>
    public SceneSteps Check(string name, Func<bool> condition) =>
        Run(name, () => { if (!condition()) throw new HeadlessDriverException("it does not hold"); });

    public SceneSteps Tap(string nameOrPath) => Run($"tap {nameOrPath}", () => Driver.Tap(nameOrPath));

    private SceneSteps Run(string name, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            throw new HeadlessDriverException($"step {done.Count + 1} \"{name}\" failed: {e.Message}", e);
        }
        done.Add(name);
        return this;
    }
}
