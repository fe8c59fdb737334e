using Engine;
using Game.Library;

namespace Game;

/// <summary>Every change of the cash since the last monthly report closed, line by line (rewards, salaries, the goal
/// bonus, each event, the rescue), so the report's account adds up to what the cash really did. The counting starts
/// at a new game and again at each report; a game continued in the middle of a month counts from there.</summary>
public static class MonthCash
{
    public sealed record Line(string Label, int Amount);

    public const string Rewards = "報酬";
    public const string Salaries = "給料";
    public const string GoalBonus = "目標ボーナス";
    public const string Rescue = "隠し資産";
    public const string Other = "そのほか";

    private static readonly List<Line> lines = new();

    /// <summary>The cash when the counting began; null before any game.</summary>
    public static int? StartMoney { get; private set; }

    /// <summary>The counting began in the middle of the month (a continued game), so the month is not whole.</summary>
    public static bool Partial { get; private set; }

    static MonthCash() => GameState.RegisterReset(Reset);

    public static void Reset()
    {
        lines.Clear();
        StartMoney = null;
        Partial = false;
    }

    public static void Begin(int money, bool partial)
    {
        lines.Clear();
        StartMoney = money;
        Partial = partial;
    }

    /// <summary>Adds a change; changes of the same kind (every week's rewards) make one line.</summary>
    public static void Add(string label, int amount)
    {
        if (amount == 0) return;
        int i = lines.FindIndex(l => l.Label == label);
        if (i >= 0) lines[i] = lines[i] with { Amount = lines[i].Amount + amount };
        else lines.Add(new Line(label, amount));
    }

    /// <summary>The lines, and one more for any change they do not explain, so they add up to the cash's change.</summary>
    public static List<Line> Accounted(int money)
    {
        var result = lines.Where(l => l.Amount != 0).ToList();
        if (StartMoney is int start)
        {
            int rest = money - start - result.Sum(l => l.Amount);
            if (rest != 0) result.Add(new Line(Other, rest));
        }
        return result;
    }

    /// <summary>"報酬 +870万円" one a line, then the total.</summary>
    public static string Text(int money)
    {
        var all = Accounted(money);
        if (all.Count == 0) return "お金の出入りはありませんでした";
        var text = string.Join("\n", all.Select(l => l.Label + "　" + Signed(l.Amount)));
        return text + "\n合計　" + Signed(all.Sum(l => l.Amount));
    }

    public static string Signed(int amount) => (amount > 0 ? "+" : "") + CommonLibrary.FormatMoney(amount);
}
