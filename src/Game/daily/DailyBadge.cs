using Engine;

namespace Game;

/// <summary>The top bar's mark of the day's year: "12月25日の一年　ランキング対象" (or 練習), hidden in the
/// ordinary game.</summary>
public sealed class DailyBadge : Component
{
    public Text? label;

    public override void Awake()
    {
        bool daily = DailyGame.ActiveDay is int && !DailyWatch.Active;
        Owner.SetActive(daily);
        if (!daily || label == null) return;
        int day = DailyGame.ActiveDay!.Value;
        var attempt = DailyGame.Attempt;
        // The first year finished on its day is the one ranked; after that the day's year is practice.
        bool practice = attempt?.day == day || day != DailyGame.Today;
        label.Content = Game.Rules.Simulation.DailyYear.Label(day) + "の" + DailyGame.Title + "・" + (practice ? "練習" : "ランキング対象");
    }
}
