using Engine;

namespace Game;

/// <summary>The game scene's effect sounds: a step per square walked, the cash register for money paid in, coins
/// going out for salaries, the level-up, a welcome for a hire, and the jingles of the two end screens.</summary>
public sealed class GameSounds : Component
{
    private readonly Dictionary<string, AudioSource> sources = new();

    public static readonly string[] Clips = ["Step", "Coin", "Salary", "LevelUp", "Hire", "Clear", "GameOver"];

    public static GameSounds AddTo(Scene scene)
    {
        var o = scene.Create("GameSounds");
        var s = o.AddComponent<GameSounds>();
        foreach (var name in Clips)
        {
            var clip = Resources.Load<AudioClip>("Sound/" + name);
            s.sources[name] = new SceneObject(name + "Sound", o).AddComponent(new AudioSource { Clip = clip, MixerGroup = "SEVolume" });
        }
        return s;
    }

    /// <summary>The sound last asked for, for tests.</summary>
    public List<string> Played { get; } = new();

    public void Play(string name)
    {
        Played.Add(name);
        if (sources.TryGetValue(name, out var source)) source.Play();
    }

    public void Step() => Play("Step");

    /// <summary>The week's money: paid in (projects, the goal bonus), then salaries out.</summary>
    public void Week(GameController c)
    {
        if (c.LastWeekIncome > 0) Play("Coin");
        if (c.LastWeekSalaries) Play("Salary");
    }

    public override void Awake() => Button.AnyClicked += OnClick;
    public override void OnDestroy() => Button.AnyClicked -= OnClick;

    // Taking someone on, on the hiring screen or from the previous company.
    private void OnClick(Button b)
    {
        if (b.Name == "EmployButton") Play("Hire");
    }
}
