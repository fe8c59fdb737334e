using System.Numerics;
using Engine;

namespace Game;

/// <summary>The end screens' small chart of the year: cash as a bar per week (green above zero, red below), the
/// staff count and the projects completed so far as dots on their own scales. Hidden when there is no history.</summary>
public sealed class YearChart : Component
{
    public RectTransform? plot;
    public Text? moneyScale;
    public Text? summary;
    private int drawnVersion = -1;
    private readonly List<SceneObject> marks = new();

    public static readonly Color Positive = Palette.Ok;
    public static readonly Color Negative = Palette.Danger;
    public static readonly Color StaffDot = Palette.Navy;
    public static readonly Color ProjectDot = Palette.Accent;

    /// <summary>Bars drawn by the last fill, for tests: week index and whether it is above zero.</summary>
    public IReadOnlyList<SceneObject> Marks => marks;

    public override void LateUpdate(float dt)
    {
        if (drawnVersion == YearHistory.Version) return;
        drawnVersion = YearHistory.Version;
        Fill(YearHistory.Current);
    }

    /// <summary>Height at the plot's top kept for the money scale's label.</summary>
    public const float ScaleLabelRoom = 30;

    public void Fill(IReadOnlyList<YearHistory.Week>? weeks)
    {
        foreach (var m in marks) m.Destroy();
        marks.Clear();
        bool any = weeks is { Count: > 0 };
        foreach (var child in Owner.Children) child.SetActive(any);
        if (!any || plot == null) return;

        var size = plot.SizeDelta;
        int top = Math.Max(100, weeks!.Max(w => w.money));
        int bottom = Math.Min(0, weeks!.Min(w => w.money));
        float range = top - bottom;
        float zeroY = size.Y * (-bottom / range);
        float column = size.X / (YearHistory.Weeks + 1);
        int staffMax = Math.Max(5, weeks!.Max(w => w.staff));
        int projectMax = Math.Max(5, weeks!.Max(w => w.projects));

        Mark("ZeroLine", new Vector2(size.X / 2, zeroY), new Vector2(size.X, 2), Palette.Muted, 0f);
        foreach (var w in weeks!)
        {
            float x = column * (w.index + 0.5f);
            float h = Math.Max(2, Math.Abs(w.money) / range * size.Y);
            float y = w.money >= 0 ? zeroY + h / 2 : zeroY - h / 2;
            var bar = Mark("Bar" + w.index, new Vector2(x, y), new Vector2(column * 0.7f, h), w.money >= 0 ? Positive : Negative, 0.2f);
            // Debt reads without its red too: below the line, and framed.
            if (w.money < 0) { bar.BorderColor = Palette.Ink; bar.BorderWidth = 2; }
        }
        // Counts start at the zero line, above any debt, and stop below the scale's label in the top corner (a
        // year deep in debt has its zero line near the top, and the dots would print over the label).
        float countTop = size.Y - ScaleLabelRoom;
        float countBottom = Math.Min(zeroY + 6, countTop);
        foreach (var w in weeks!)
        {
            float x = column * (w.index + 0.5f);
            Mark("Staff" + w.index, new Vector2(x, countBottom + (countTop - countBottom) * w.staff / staffMax), new Vector2(10, 10), StaffDot, 1f);
            // Told from the staff by shape as well as colour: a diamond beside a dot.
            Mark("Projects" + w.index, new Vector2(x, countBottom + (countTop - countBottom) * w.projects / projectMax), new Vector2(9, 9), ProjectDot, 0f).Owner.Rotation = 45f;
        }
        if (moneyScale != null) moneyScale.Content = Game.Library.CommonLibrary.FormatMoney(top);
        var last = weeks![^1];
        if (summary != null)
            summary.Content = "最終 " + Game.Library.CommonLibrary.FormatMoney(last.money) + " ・ 社員 " + last.staff + "人 ・ 完了案件 " + last.projects + "件";
    }

    private Image Mark(string name, Vector2 center, Vector2 size, Color color, float roundness)
    {
        var o = new SceneObject(name, plot!.Owner);
        o.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        marks.Add(o);
        return o.AddComponent(new Image { Color = color, Roundness = roundness, RaycastTarget = false });
    }
}

public static partial class SceneBuilders
{
    /// <summary>The year chart on an end screen's card: a legend, the plot and a closing line.</summary>
    private static YearChart BuildYearChart(SceneObject card, Vector2 pos, Vector2 size)
    {
        var root = Ui.Node(card, "YearChart", Ui.Top, Ui.Top, pos, size);
        var chart = root.AddComponent<YearChart>();
        var back = Ui.Panel(root, "ChartBack", Ui.Center, Ui.Center, Vector2.Zero, size, Color.FromBytes(0xF1, 0xF3, 0xFA), 0.08f);
        back.RaycastTarget = false;
        Ui.Label(root, "ChartTitle", "1年の推移", 24, Palette.Ink, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(18, -6), new Vector2(160, 34), bold: true).Wrap = false;
        var legend = Ui.Node(root, "Legend", Ui.TopRight, Ui.TopRight, new Vector2(-14, -8), new Vector2(380, 30));
        float x = 0;
        foreach (var (label, color, round, turn) in new[] { ("所持金", YearChart.Positive, 0.2f, 0f), ("社員数", YearChart.StaffDot, 1f, 0f), ("完了案件", YearChart.ProjectDot, 0f, 45f) })
        {
            var key = Ui.Panel(legend, "Key" + label, Ui.Left, Ui.Left, new Vector2(x, 0), new Vector2(turn == 0 ? 16 : 13, turn == 0 ? 16 : 13), color, round);
            key.RaycastTarget = false;
            key.Owner.Rotation = turn;
            Ui.Label(legend, "Label" + label, label, 20, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(x + 22, 0), new Vector2(100, 28), bold: true).Wrap = false;
            x += 126;
        }
        var plotObject = Ui.Node(root, "Plot", Ui.Bottom, Ui.Bottom, new Vector2(0, 44), new Vector2(size.X - 40, size.Y - 96));
        chart.plot = plotObject.GetComponent<RectTransform>();
        chart.moneyScale = Ui.Label(root, "MoneyScale", "", 18, Palette.Muted, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(22, -40), new Vector2(200, 24));
        chart.moneyScale.Wrap = false;
        chart.summary = Ui.Label(root, "ChartSummary", "", 22, Palette.Ink, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Bottom, new Vector2(0, 8), new Vector2(size.X - 20, 32), bold: true);
        chart.summary.Wrap = false;
        return chart;
    }
}
