using Engine;

namespace Game;

/// <summary>With automatic messages chosen in the settings, screens that only acknowledge something (the arrival
/// line, what a job square raised, the week's result) move on by themselves once their text is shown and has had time to be read.</summary>
public sealed class AutoAdvance : Component
{
    public FlowMachine? machine;
    /// <summary>The states that move on by themselves, each with the text the player reads there.</summary>
    public Dictionary<string, Func<TextReveal?>> states = new();
    public float baseDelay = 1.2f, perCharacter = 0.04f, maxDelay = 3.5f;
    private float waited;
    private string? page;

    /// <summary>Seconds a text stays before it moves on: longer texts are given more time.</summary>
    public float DelayFor(string text) => Math.Min(maxDelay, baseDelay + perCharacter * RichText.VisibleLength(text));

    public override void Update(float dt)
    {
        var m = machine;
        if (m == null || !PlayerSettings.Current.autoAdvance || !m.IsWaitingForTap
            || !states.TryGetValue(m.CurrentState, out var revealOf) || FadeManager.IsFading)
        {
            waited = 0;
            page = null;
            return;
        }
        var reveal = revealOf();
        if (reveal != null && reveal.IsPlaying) { waited = 0; return; }
        string text = reveal?.GetComponent<Text>()?.Content ?? "";
        string key = m.CurrentState + "\n" + text;
        if (key != page) { page = key; waited = 0; }
        waited += dt;
        if (waited < DelayFor(text)) return;
        waited = 0;
        page = null;
        m.Tap();
    }
}

public static partial class SceneBuilders
{
    /// <summary>States whose screen only acknowledges something and may move on by itself.</summary>
    public static IReadOnlyCollection<string> AutoAdvanceStates => [SArrivalMessage, SJobResult, SSummary, SSummaryBeforeReport];

    private static void AddAutoAdvance(GameSceneRefs r) =>
        r.TapArea.Parent!.AddComponent(new AutoAdvance
        {
            machine = r.Machine,
            states = new Dictionary<string, Func<TextReveal?>>
            {
                [SArrivalMessage] = () => r.MessageReveal,
                [SJobResult] = () => r.MessageReveal,
                [SSummary] = () => r.SummaryReveal,
                [SSummaryBeforeReport] = () => r.SummaryReveal,
            },
        });
}
