using Game.MasterData;

namespace Game.Rules;

/// <summary>Work space of one company's hot operations (the staffing check, the weekly countdown), reused from call to
/// call so that a turn builds no lists. Each company has its own: the rules keep no process-wide state.</summary>
internal sealed class Scratch
{
    private Character[] free = new Character[16];
    private Character[] pair = new Character[16];
    private bool[] flags = new bool[16];
    private Project[] finished = new Project[16];

    /// <summary>The projects a town can staff now, refilled on every choice of the simulator.</summary>
    public readonly List<Project> Staffable = new();

    public Character[] Free(int n) => free.Length >= n ? free : free = new Character[n * 2];
    public Character[] Pair(int n) => pair.Length >= n ? pair : pair = new Character[n * 2];
    public bool[] Flags(int n) => flags.Length >= n ? flags : flags = new bool[n * 2];
    public Project[] Finished(int n) => finished.Length >= n ? finished : finished = new Project[n * 2];
}
