using Engine.Testing;
using Engine;

namespace Game.Tests.Bot;

/// <summary>How one game played by the bot ended.</summary>
public sealed record GameResult(string End, int Year, int Month, int Week, int Money, int Staff, int Weeks, int ProjectsPaid,
    int Bonuses, int Rescues, long Frames, int Actions, int Events = 0);

/// <summary>Plays whole games through the real scenes and machines, by taps only: from the title's start button
/// to the end of the year or bankruptcy, checking the rules of the game every week.</summary>
public sealed class GameBot
{
    private readonly GameHarness harness;
    private readonly IBotPolicy policy;
    private readonly Random rng;

    public GameBot(GameHarness harness, IBotPolicy policy, int seed)
    {
        this.harness = harness;
        this.policy = policy;
        rng = new Random(seed);
    }

    /// <summary>Frame time while the bot waits for something to finish (walks, fades, reveals).</summary>
    public float IdleFrameTime { get; init; } = 1f;
    /// <summary>Waits in a row after which the bot counts as stuck.</summary>
    public int MaxIdleFrames { get; init; } = 3000;
    public int MaxActions { get; init; } = 50000;
    /// <summary>Called after every action with the view it acted on (tests hook their own checks here).</summary>
    public Action<BotView, BotAction>? AfterAction { get; init; }

    private HeadlessDriver Driver => harness.Driver;

    /// <summary>Plays one game from the title; afterwards the title is showing again.</summary>
    public GameResult PlayGame()
    {
        if (SceneManager.Current?.BuildIndex != GameApp.TitleScene) harness.Load(GameApp.TitleScene);
        long startFrame = Driver.Host.Frame;
        int errorsBefore = harness.Log.Entries.Count(e => e.Level == LogLevel.Error);
        TurnInvariants? checks = null;
        FlowMachine? watched = null;
        int idle = 0, actions = 0;
        while (true)
        {
            var scene = SceneManager.Current ?? throw new InvalidOperationException("no scene");
            var view = new BotView(scene);
            var machine = scene.BuildIndex == GameApp.GameScene ? view.Machine : null;
            if (machine != null && machine != watched)
            {
                checks?.Detach();
                checks = new TurnInvariants(machine);
                watched = machine;
            }
            if (machine != null && view.State is SceneBuilders.SGameClear or SceneBuilders.SGameOver && !view.IsFading)
            {
                checks!.CheckState();
                var v = machine.Variables;
                var result = new GameResult(view.State, PlayData.Company.year, PlayData.Company.month, PlayData.Company.week, PlayData.money,
                    PlayData.characterList.Count, checks.WeeksChecked, checks.ProjectsPaid, checks.BonusesPaid, checks.Rescues,
                    Driver.Host.Frame - startFrame, actions, checks.EventsChecked);
                checks.Detach();
                var errors = harness.Log.Entries.Where(e => e.Level == LogLevel.Error).Skip(errorsBefore).Select(e => e.Message).ToList();
                if (errors.Count > 0) throw new InvariantException("errors logged: " + string.Join("; ", errors.Take(5)));
                BackToTitle(view);
                return result;
            }

            var action = policy.Choose(view, rng);
            switch (action)
            {
                case BotAction.Tap t:
                    Driver.TapAt(t.Point);
                    idle = 0;
                    break;
                case BotAction.Drag d:
                    Driver.Drag(d.From, d.Delta, 8);
                    idle = 0;
                    break;
                case BotAction.Wait w:
                    Driver.Tick(w.Frames, IdleFrameTime);
                    idle += w.Frames;
                    break;
            }
            AfterAction?.Invoke(view, action);
            if (idle > MaxIdleFrames) throw new InvalidOperationException($"stuck in {view.State} (scene {scene.Name}); {Describe(view)}");
            if (++actions > MaxActions) throw new InvalidOperationException($"no end after {actions} actions, in {view.State}");
        }
    }

    /// <summary>Acts from whatever scene is up until <paramref name="done"/> holds (checked after every action).</summary>
    public void PlayUntil(Func<bool> done, int maxActions = 5000)
    {
        int idle = 0;
        for (int actions = 0; !done(); actions++)
        {
            if (actions > maxActions) throw new InvalidOperationException("condition not reached after " + actions + " actions");
            var scene = SceneManager.Current ?? throw new InvalidOperationException("no scene");
            var view = new BotView(scene);
            switch (policy.Choose(view, rng))
            {
                case BotAction.Tap t: Driver.TapAt(t.Point); idle = 0; break;
                case BotAction.Drag d: Driver.Drag(d.From, d.Delta, 8); idle = 0; break;
                case BotAction.Wait w: Driver.Tick(w.Frames, IdleFrameTime); idle += w.Frames; break;
            }
            if (idle > MaxIdleFrames) throw new InvalidOperationException($"stuck in {view.State} (scene {scene.Name}); {Describe(view)}");
        }
    }

    private void BackToTitle(BotView view)
    {
        var button = view.Tappable("ToTitleButton") ?? throw new InvalidOperationException("the end screen has no way to the title");
        Driver.TapAt(view.TapPoint(button)!.Value);
        for (int i = 0; i < 200 && SceneManager.Current?.BuildIndex != GameApp.TitleScene; i++) Driver.Tick(1, IdleFrameTime);
        if (SceneManager.Current?.BuildIndex != GameApp.TitleScene) throw new InvalidOperationException("the title did not come back");
    }

    /// <summary>What could be tapped, for the message of a bot that got stuck.</summary>
    private static string Describe(BotView view)
    {
        var tappable = view.ActiveObjects.Where(o => o.GetComponent<Button>() != null && view.TapPoint(o) != null)
            .Select(o => o.Name).Distinct();
        return "tappable: " + string.Join(", ", tappable);
    }
}
