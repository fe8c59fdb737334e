namespace Game;

/// <summary>The squares the remaining count can end on, and walking to one of them with one tap: the walk is
/// still made step by step, so each step can be undone as usual.</summary>
public sealed partial class GameController
{
    private readonly List<(SquareObject End, int[] Directions)> reachable = new();
    private readonly Queue<int> plannedSteps = new();

    /// <summary>Squares marked as ends of the route this selection (none in the tutorial, at count 0 or while
    /// a walk is under way).</summary>
    public IReadOnlyList<SquareObject> ReachableSquares => reachable.Select(r => r.End).ToList();

    public int ReachableCount => reachable.Count;
    public SquareObject? ReachableAt(int i) => i < reachable.Count ? reachable[i].End : null;

    /// <summary>Works out the marks for the selection now offered.</summary>
    public void MarkReachableSquares()
    {
        reachable.Clear();
        var at = player?.CurrentSquare;
        int count = Vars.GetInt(FlowVars.ProgressCount);
        if (tutorial || at == null || squareCtrl == null || count <= 0 || plannedSteps.Count > 0) return;
        int last = previousDirectionStack.Count == 0 ? 0 : previousDirectionStack.Peek();
        reachable.AddRange(RouteFinder.Walks(at, last, count, squareCtrl.NextFrom));
    }

    /// <summary>Starts walking to a marked square; false when it is not marked now.</summary>
    public bool WalkTo(SquareObject target)
    {
        if (gameCtrlFsm?.CurrentState != SceneBuilders.SRouteSelect) return false;
        var walk = reachable.FirstOrDefault(r => r.End == target);
        if (walk.End == null) return false;
        plannedSteps.Clear();
        foreach (var d in walk.Directions.Skip(1)) plannedSteps.Enqueue(d);
        reachable.Clear();
        SelectCursol(walk.Directions[0]);
        return true;
    }

    /// <summary>The squares a walk to a marked square still has to pass, in order (empty when none is under way),
    /// so the path shows before the piece walks it.</summary>
    public IReadOnlyList<SquareObject> PlannedPath
    {
        get
        {
            var path = new List<SquareObject>();
            var at = player?.CurrentSquare;
            if (at == null || squareCtrl == null) return path;
            foreach (var d in plannedSteps)
            {
                at = squareCtrl.NextFrom(at, d);
                if (at == null) break;
                path.Add(at);
            }
            return path;
        }
    }

    /// <summary>The next step of a walk to a marked square, if one is under way.</summary>
    private bool ContinuePlannedWalk()
    {
        if (plannedSteps.Count == 0) return false;
        SelectCursol(plannedSteps.Dequeue());
        return true;
    }
}
