namespace Game;

/// <summary>Walks along the board that use up a count exactly: a step back the way the piece came is an undo
/// that gives the square back, so only walks that never turn straight back count.</summary>
public static class RouteFinder
{
    private readonly record struct Step(SquareObject Square, int Direction);

    /// <summary>For every square a walk of exactly count steps can end on, one such walk (the first found with the
    /// directions tried up, right, down, left at every square).</summary>
    /// <param name="lastDirection">the direction of the step that led to the start (0: none), which the first
    /// step may not reverse</param>
    public static List<(SquareObject End, int[] Directions)> Walks(SquareObject start, int lastDirection, int count,
        Func<SquareObject, int, SquareObject?> next)
    {
        var result = new List<(SquareObject, int[])>();
        if (count <= 0) return result;
        // One layer per step: where a walk stands and the step that brought it there, with the layer before.
        var layer = new Dictionary<Step, Step?> { [new Step(start, lastDirection)] = null };
        var layers = new List<Dictionary<Step, Step?>> { layer };
        for (int k = 0; k < count; k++)
        {
            var nextLayer = new Dictionary<Step, Step?>();
            foreach (var at in layer.Keys)
                for (int d = 1; d <= 4; d++)
                {
                    if (at.Direction != 0 && d == GameController.Opposite(at.Direction)) continue;
                    var to = next(at.Square, d);
                    if (to == null) continue;
                    var step = new Step(to, d);
                    nextLayer.TryAdd(step, at);
                }
            layers.Add(nextLayer);
            layer = nextLayer;
        }
        var seen = new HashSet<SquareObject>();
        foreach (var end in layer.Keys)
        {
            if (!seen.Add(end.Square)) continue;
            var dirs = new int[count];
            Step? at = end;
            for (int k = count; k >= 1; k--)
            {
                dirs[k - 1] = at!.Value.Direction;
                at = layers[k][at.Value];
            }
            result.Add((end.Square, dirs));
        }
        return result;
    }
}
