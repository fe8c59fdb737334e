using Game.MasterData;

namespace Game.Rules;

/// <summary>Work space of one company's hot operations (the staffing check, the weekly countdown), reused from call to
/// call so that a turn builds no lists. Each company has its own: the rules keep no process-wide state.</summary>
internal sealed class Scratch
{
    /// <summary>The free staff in candidate order, with each one's level and job kind (see Staffing).</summary>
    public Character[] FreeStaff = new Character[16];
    public int[] FreeLevel = new int[16];
    public int[] FreeKind = new int[16];
    private Character[] pair = new Character[16];
    private bool[] flags = new bool[16];
    private Project[] finished = new Project[16];

    /// <summary>The projects a town can staff now, refilled on every choice of the simulator.</summary>
    public readonly List<Project> Staffable = new();

    public void EnsureFree(int n)
    {
        if (FreeStaff.Length >= n) return;
        FreeStaff = new Character[n * 2];
        FreeLevel = new int[n * 2];
        FreeKind = new int[n * 2];
    }
    public Character[] Pair(int n) => pair.Length >= n ? pair : pair = new Character[n * 2];
    private int[] atWork = new int[16];

    /// <summary>Room for the ids of the <paramref name="n"/> ledger entries.</summary>
    public Span<int> AtWork(int n) => (atWork.Length >= n ? atWork : atWork = new int[n * 2]).AsSpan(0, n);

    public bool[] Flags(int n) => flags.Length >= n ? flags : flags = new bool[n * 2];
    public Project[] Finished(int n) => finished.Length >= n ? finished : finished = new Project[n * 2];
}
