using Engine;

namespace Game.Tests;

/// <summary>The tutorial's four scripted turns, played through the real tutorial machine from the title.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TutorialTests : IDisposable
{
    private readonly GameHarness h = new(seed: 5);
    public void Dispose() => h.Dispose();

    private Scene Scene => SceneManager.Current!;
    private FlowMachine Machine => Scene.FindAny(ScreenParts.TutorialControllerName)!.GetComponent<FlowMachine>()!;
    private GameController Controller => Scene.FindAny(ScreenParts.TutorialControllerName)!.GetComponent<GameController>()!;
    private string State => Machine.CurrentState;
    private string Upper => Text("UpperMessage");
    private string Middle => Text("MiddleMessage");
    private string Lower => Text("LowerMessage");

    private string Text(string plate)
    {
        var o = Scene.FindAny(plate)!;
        return o.ActiveSelf ? o.Find("Text")!.GetComponent<Text>()!.Content : "";
    }

    private void Until(string state, int frames = 600) => h.Driver.RunUntil(() => State == state, frames, state);

    private string[] ActiveCursols() => Enumerable.Range(0, 4).Select(i => "Cursol" + i).Where(n => Scene.Find(n) != null).ToArray();

    /// <summary>Stops the reel and walks the tutorial's route, checking that only the prescribed cursor shows.</summary>
    private void SlotAndRoute(string cursols)
    {
        Until(SceneBuilders.SSlot);
        h.Driver.Tick(20);
        h.Driver.Tap("StopButton");
        Until(SceneBuilders.SRouteSelect);
        Assert.Equal(SceneBuilders.TutorialSlotValue, Machine.Variables.GetInt("progressCount"));
        foreach (var k in cursols)
        {
            Assert.Equal(new[] { "Cursol" + k }, ActiveCursols());
            h.Driver.Tap("Cursol" + k);
            Until(SceneBuilders.SRouteSelect);
        }
        Assert.Empty(ActiveCursols());
        h.Driver.Tap("ArriveButton");
        // The square's lines, tap by tap.
        h.Driver.RunUntil(() =>
        {
            if (Machine.IsWaitingForTap) Machine.Tap();
            return State is SceneBuilders.STownList or SceneBuilders.SEmploy;
        }, 600, "the square's screen");
    }

    private string TownOf(SquareObject? square) => square?.GetComponent<TownObject>()?.Town?.displayName ?? "";

    [Fact]
    public void Four_turns_from_the_title_and_back_leave_the_saved_game_untouched()
    {
        // A real game in progress, saved in the file.
        h.StartNewGame();
        h.Driver.Tap("InitialStartButton");
        PlayData.money = 2345;
        PlayData.characterList.Add(PlayData.NewCharacter("Designer", 4));
        PlayData.Company.month = 9;
        h.Controller.Save();
        GameData.canContinue = true;
        GameData.Save();
        var saved = File.ReadAllBytes(Path.Combine(h.DataFolder, SaveData.FileName));
        var savedIds = GameData.characterList.Select(c => c.id).ToArray();
        h.Restart();

        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("TutorialButton");
        h.Driver.RunUntil(() => Scene.BuildIndex == GameApp.TutorialScene, 60, "the tutorial scene");
        Assert.True(Controller.tutorial);

        // Start: the goal (project 36) with its words, then the slot.
        Until(SceneBuilders.STutorialGoal, 60);
        h.Driver.RunUntil(() => !FadeManager.IsFading, 30, "the fade-in");
        Assert.Equal(36, GameData.goalProjectId);
        Assert.Equal(TutorialController.GoalProjectMessage, Lower);
        h.Driver.Tap("GoalCloseButton");
        Until(SceneBuilders.SSlot);
        Assert.Equal(TutorialController.GoalProject3Message, Upper);
        Assert.Equal("", Lower);
        Assert.All(Scene.FindComponents<ProgressSlotNode>(), n => Assert.Equal(3, n.ProgressCount));

        // Turn 1: down, right, down to 豊洲; the staff cannot take the goal yet.
        SlotAndRoute("212");
        Assert.Equal("豊洲", TownOf(Controller.player!.CurrentSquare));
        Assert.Equal(TutorialController.Turn1TownMessage, Upper);
        h.Driver.Tap("LeaveTownButton");
        Until(SceneBuilders.SSlot);
        Assert.Equal(1, Controller.tutorialTurn);
        Assert.Equal("1年度4月2週", h.Driver.FindText("Date"));
        Assert.Equal(TutorialController.Turn2DescriptionMessage, Upper);
        Assert.DoesNotContain(SceneBuilders.SSummary, Machine.EventLog.Concat(new[] { State }));

        // Turn 2: up, left, up back to the start; hiring the programmer ends the hiring.
        SlotAndRoute("030");
        Assert.True(Controller.player!.CurrentSquare!.startSquare);
        Assert.Equal(TutorialController.EmployMessage, Middle);
        Assert.Equal("", Upper); // the turn's words go once the piece has arrived
        var rows = Scene.FindComponents<Text>().Where(t => t.Owner.Name == "JobInfo" && t.Content == "プログラマー").ToList();
        Assert.Single(rows);
        // Leaving before the hire would skip the script's step: the leave button and Escape wait for it.
        Assert.False(h.Driver.CanTap("LeaveEmployButton"));
        h.Driver.PressKey("Escape");
        h.Driver.Tick(10);
        Assert.Equal(SceneBuilders.SEmploy, State);
        var employ = rows[0].Owner.Parent!.Find("EmployButton")!;
        h.Driver.TapAt(UiEventSystem.VisibleRect(employ)!.Value.Center);
        Until(SceneBuilders.SSlot);
        Assert.Equal(2, Controller.tutorialTurn);
        Assert.Equal(4, PlayData.characterList.Count);
        Assert.Equal(TutorialController.Turn3DescriptionMessage, Upper);
        Assert.Equal("", Middle);

        // Turn 3: to 豊洲 again; the goal is staffed.
        SlotAndRoute("212");
        Assert.Equal(TutorialController.Turn3TownMessage, Upper);
        Assert.False(h.Driver.CanTap("LeaveTownButton"));
        h.Driver.PressKey("Escape");
        h.Driver.Tick(10);
        Assert.Equal(SceneBuilders.STownList, State);
        var goalRow = Scene.FindComponents<ProjectObject>().Single(p => p.Project?.id == 36 && p.Owner.ActiveInHierarchy);
        h.Driver.TapAt(UiEventSystem.VisibleRect(goalRow.Owner)!.Value.Center);
        Until(SceneBuilders.STownConfirm);
        h.Driver.Tap("AsignConfirmButton");
        Until(SceneBuilders.STownList);
        // Above the card, so the town's note of the order below stays in view.
        Assert.Equal(TutorialController.Turn3EndMessage, Upper);
        Assert.NotNull(AsignManager.GetAsignByProjectId(36));
        h.Driver.Tap("LeaveTownButton");

        // Turn 4: the map, then the end and the title.
        Until(SceneBuilders.STutorialMapIntro);
        Assert.Equal(TutorialController.Turn4DescriptionMessage, Upper);
        Machine.Tap();
        Machine.Tap();
        Until(SceneBuilders.SMapMode);
        Assert.Equal(TutorialController.MapMessage, Lower);
        Assert.Equal("", Upper); // clear of the map's back button
        h.Driver.Tap("MapBackButton");
        Until(SceneBuilders.STutorialEnd);
        // Before the end, a page each for what decides a first year: pay-outs, the monthly report, job squares, events.
        foreach (var page in TutorialController.YearPages)
        {
            h.Driver.RunUntil(() => Machine.IsWaitingForTap, 60, "a year page");
            Assert.Equal(page, Middle);
            Machine.Tap();
            Machine.Tap();
        }
        h.Driver.RunUntil(() => Lower == TutorialController.EndMessage, 60, "the end words");
        Assert.Equal("", Middle);
        h.Driver.RunUntil(() =>
        {
            if (SceneManager.Current!.BuildIndex == GameApp.TitleScene) return true;
            if (Machine.IsWaitingForTap) Machine.Tap();
            return false;
        }, 120, "the title");

        // Nothing of the tutorial reached the file, and continuing restores the real game.
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(h.DataFolder, SaveData.FileName)));
        Assert.True(GameData.canContinue);
        h.Driver.RunUntil(() => !FadeManager.IsFading, 30, "the fade-in");
        h.Driver.Tap("ContinueButton");
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.GameScene, 60, "the game");
        h.Driver.Tick(2);
        Assert.Equal("1年度9月1週", h.Driver.FindText("Date"));
        Assert.Equal(2345, PlayData.money);
        Assert.Equal(savedIds, PlayData.characterList.Select(c => c.id).ToArray());
        Assert.Empty(AsignManager.AsignList);
    }
}
