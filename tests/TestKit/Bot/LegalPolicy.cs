namespace Game.Tests.Bot;

/// <summary>A player of random habits: each year draws how often it hires, takes a project (the goal or any other),
/// backs out, steps back on the route and looks around, so that over many years every route, staffing and hire the
/// screens allow comes up, not only the habits of the usual bot.</summary>
public sealed class LegalPolicy : RandomPolicy
{
    private readonly Queue<string> last = new();

    /// <summary>The last actions taken, oldest first, to tell where a year got stuck.</summary>
    public string Trail => string.Join(" | ", last);

    public override BotAction Choose(BotView view, Random rng)
    {
        var action = base.Choose(view, rng);
        if (action is not BotAction.Wait)
        {
            if (last.Count == 12) last.Dequeue();
            last.Enqueue(view.State + ":" + (action is BotAction.Tap t ? t.Target.Name : "drag"));
        }
        return action;
    }

    public static LegalPolicy Random(Random rng) => new()
    {
        HireChance = rng.NextDouble(),
        TakeProjectChance = rng.NextDouble(),
        GoalChance = rng.NextDouble(),
        BackOutChance = rng.NextDouble() * 0.3,
        StepBackChance = rng.NextDouble() * 0.4,
        LookAroundChance = rng.NextDouble() * 0.05,
    };
}
