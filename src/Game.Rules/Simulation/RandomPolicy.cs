using Game.MasterData;

namespace Game.Rules.Simulation;

/// <summary>Plays at random with a source of its own (never the company's, so the year's draws stay the rules'):
/// any face, any road that can still be walked to the end, staffs what it can half of the time, hires some.</summary>
public sealed class RandomPolicy(Simulator simulator, long seed) : IPolicy
{
    private readonly RulesRandom random = new(seed ^ 0x5DEECE66DL);
    private readonly int[] pick = new int[4];
    private readonly List<int> hires = new();

    public int Slot(Company c, IReadOnlyList<int> faces) => faces[random.Range(0, faces.Count)];

    public int Step(Company c, int square, int left, IReadOnlyList<int> directions)
    {
        int n = 0;
        foreach (var d in directions)
            if (simulator.CanWalk(simulator.Graph.Next(square, d), d, left - 1)) pick[n++] = d;
        return n == 0 ? directions[random.Range(0, directions.Count)] : pick[random.Range(0, n)];
    }

    public int? Project(Company c, Town town, IReadOnlyList<Project> staffable) =>
        staffable.Count == 0 || random.Range(0, 2) == 0 ? null : staffable[random.Range(0, staffable.Count)].id;

    public IReadOnlyList<int> Hires(Company c, IReadOnlyList<Character> candidates)
    {
        hires.Clear();
        for (int i = 0; i < candidates.Count; i++)
            if (random.Range(0, 3) == 0) hires.Add(i);
        return hires;
    }
}
