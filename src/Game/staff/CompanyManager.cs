using Engine;
using Game.Job;

namespace Game;

/// <summary>The company panel: the staff's make-up by job as a ring of six coloured segments.</summary>
public sealed class CompanyManager : Component
{
    /// <summary>The jobs in the ring's order, which is also the order of <see cref="Shares"/>.</summary>
    public static readonly string[] JobOrder = ["Programmer", "Sales", "Secretary", "Designer", "Evangelist", "PartTimeJob"];

    public SceneObject? characterDetailInfoTransform;
    public SceneObject? programmerGraph;
    public SceneObject? salesGraph;
    public SceneObject? secretaryGraph;
    public SceneObject? designerGraph;
    public SceneObject? evangelistGraph;
    public SceneObject? partTimeJobGraph;
    public float graphRotate;
    public string programmerColor = "#0041FF";
    public string salesColor = "#E9EC42";
    public string secretaryColor = "#A80C00";
    public string designerColor = "#EC425B";
    public string evangelistColor = "#EC42DD";
    public string partTimeJobColor = "#42ECE5";
    /// <summary>The head count in the ring's centre.</summary>
    public Text? totalText;

    public override void Awake() => SetColor();

    private string[] Colors => [programmerColor, salesColor, secretaryColor, designerColor, evangelistColor, partTimeJobColor];
    private SceneObject?[] Graphs => [programmerGraph, salesGraph, secretaryGraph, designerGraph, evangelistGraph, partTimeJobGraph];

    public void SetColor()
    {
        var colors = Colors;
        for (int i = 0; i < JobOrder.Length; i++)
        {
            if (!Color.TryParseHtml(colors[i], out var color)) continue;
            var picture = ScreenParts.ImageOf(characterDetailInfoTransform, JobOrder[i]);
            if (picture != null) picture.Color = color;
            var swatch = ScreenParts.ImageOf(characterDetailInfoTransform, "GraphName/" + JobOrder[i] + "/Image");
            if (swatch != null) swatch.Color = color;
        }
    }

    /// <summary>Each job's share of the staff, rounded to hundredths (halves to even) in single precision; the
    /// programmers take what the rounding leaves. With nobody employed every share is 0: an empty ring.</summary>
    public static float[] Shares(IReadOnlyCollection<Character> staff)
    {
        var shares = new float[JobOrder.Length];
        int n = staff.Count;
        if (n == 0) return shares;
        float others = 0;
        for (int i = 1; i < JobOrder.Length; i++)
        {
            var jobClass = JobClassFactory.GetJobClass(JobOrder[i]);
            int c = staff.Count(s => s.job.GetType() == jobClass);
            shares[i] = MathF.Round((float)c / n * 100f, MidpointRounding.ToEven) / 100f;
            others += shares[i];
        }
        shares[0] = 1f - others;
        return shares;
    }

    public void ReloadCompanyInfo()
    {
        graphRotate = 0;
        var shares = Shares(PlayData.characterList);
        var graphs = Graphs;
        for (int i = 0; i < graphs.Length; i++) ReloadGraph(graphs[i], shares[i]);
        ReloadLegend(shares);
    }

    public void ReloadGraph(SceneObject? segment, float share)
    {
        var image = segment?.GetComponent<Image>();
        if (image != null) image.FillAmount = share;
        if (segment != null) segment.Rotation = graphRotate;
        graphRotate -= 360f * share;
    }

    /// <summary>The legend's names, head counts and shares, and the total in the centre.</summary>
    private void ReloadLegend(float[] shares)
    {
        var staff = PlayData.characterList;
        if (totalText != null) totalText.Content = "社員\n" + staff.Count + "人";
        for (int i = 0; i < JobOrder.Length; i++)
        {
            var jobClass = JobClassFactory.GetJobClass(JobOrder[i]);
            var label = ScreenParts.TextOf(characterDetailInfoTransform, "GraphName/" + JobOrder[i] + "/Label");
            if (label != null) label.Content = JobClassFactory.Create(JobOrder[i]).DisplayName;
            var count = ScreenParts.TextOf(characterDetailInfoTransform, "GraphName/" + JobOrder[i] + "/Count");
            if (count != null)
                count.Content = staff.Count(s => s.job.GetType() == jobClass) + "人  " + Math.Max(0, (int)MathF.Round(shares[i] * 100)) + "%";
        }
    }
}
