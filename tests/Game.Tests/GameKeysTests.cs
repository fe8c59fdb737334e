/*
 * Sends key presses and taps through the harness's driver to the game scene and checks the state
 * its machine reaches. Most tests start with ContinueAt, which puts a prepared game on a chosen
 * square with a known number of steps, so no slot has to be drawn. Walking, fading and arrival
 * messages take frames, so a test runs until the expected state before it presses the next key.
 * The step count is read from the machine's progressCount variable and the position from the
 * player's CurrentSquare.
 */
using Engine;

namespace Game.Tests;

/// <summary>Keyboard play in the game scene: Escape backs out of every card, list and the map; Space and Enter
/// move on; the arrow keys and Backspace steer the piece.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GameKeysTests : IDisposable
{
    private readonly GameHarness h = new(seed: 5);
    public void Dispose() => h.Dispose();

    private string State => h.State;

    /// <summary>
    /// The two extra frames give the scene time to act on the key before the caller looks at the
    /// state. Tests that need keys in quick succession call the driver directly.
    /// </summary>
    private void Press(string key)
    {
        h.Driver.PressKey(key);
        h.Driver.Tick(2);
    }

    /// <summary>A continued game whose slot was drawn, on the route at the square with that id.</summary>
    private void ContinueAt(string squareId, int count)
    {
        // The fields are set as a save would have left them. isProgress says the slot is done, so
        // continuing enters the route with count steps left instead of the slot.
        var at = BoardLayout.Get(squareId).Position;
        GameData.year = 1; GameData.month = 4; GameData.week = 1;
        GameData.money = 500;
        GameData.characterList = new List<Character> { PlayData.NewCharacter("Programmer", 3), PlayData.NewCharacter("Sales", 3), PlayData.NewCharacter("Designer", 3) };
        GameData.isProgress = true;
        GameData.progressCount = count;
        GameData.currentSquarePosition = new[] { at.X, at.Y };
        h.ContinueGame();
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect, 10, "the route");
    }

    /// <summary>The arrow key that leads from the piece's square to the square with that id.</summary>
    private string KeyTowards(string squareId)
    {
        // Directions are numbered from 1, clockwise from the top, so keys[d - 1] is the arrow for
        // d. A square that is not a direct neighbour throws, which shows a wrong test setup at
        // once.
        string[] keys = ["Up", "Right", "Down", "Left"];
        for (int d = 1; d <= 4; d++)
            if (h.Controller.squareCtrl!.GetNextSquare(d)?.Owner.Name == "Square_" + squareId) return keys[d - 1];
        throw new InvalidOperationException("no way to " + squareId);
    }

    /// <summary>
    /// The slot is really drawn here, so the step count is not known beforehand. The test remembers
    /// it and checks the step and the undo relative to it.
    /// </summary>
    [Fact]
    public void A_new_game_goes_on_by_keys_and_the_piece_steps_and_steps_back()
    {
        h.StartNewGame();
        Press("Escape");                      // starting without the last game's employee is asked first
        Assert.Equal(SceneBuilders.SInitialCharacter, State);
        Assert.Equal(InitialCharacterManager.AskSubtitle, h.Driver.FindText("InitialCharacterScreen/Card/Header/Subtitle"));
        Assert.Equal(InitialCharacterManager.AskStartLabel, h.Driver.FindText("InitialStartButton/Text"));
        Press("Escape");                      // and the second press means it
        Assert.Equal(SceneBuilders.SQuarterReportAtStart, State);
        Press("Enter");                       // the goal read
        Assert.Equal(SceneBuilders.SSlot, State);
        Press("Space");
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect, 600, "the route");
        int count = h.Machine.Variables.GetInt("progressCount");
        var start = h.Controller.player!.CurrentSquare;

        Press("Up");                          // the start square has a square above it
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect, 300, "the step");
        Assert.Equal(count - 1, h.Machine.Variables.GetInt("progressCount"));
        // A step has to cost one and also move the piece; the undo below must restore both, down
        // to the same square object.
        Assert.NotSame(start, h.Controller.player.CurrentSquare);
        Press("Backspace");
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect, 300, "the step back");
        Assert.Equal(count, h.Machine.Variables.GetInt("progressCount"));
        Assert.Same(start, h.Controller.player.CurrentSquare);
        Press("Backspace");                   // nothing left to undo
        Assert.Equal(count, h.Machine.Variables.GetInt("progressCount"));
    }

    /// <summary>
    /// Each case opens one screen from the menu and needs two presses to get out: the first may
    /// close only the screen, the second the menu.
    /// </summary>
    [Theory]
    [InlineData("StaffListButton", SceneBuilders.SStaffList)]
    [InlineData("CompanyButton", SceneBuilders.SCompany)]
    [InlineData("ProjectListButton", SceneBuilders.SProjectList)]
    [InlineData("GoalButton", SceneBuilders.SMenuGoal)]
    public void Escape_closes_a_menu_screen_then_the_menu(string button, string screen)
    {
        ContinueAt("Start", 2);
        h.Driver.Tap("MenuButton");
        Assert.Equal(SceneBuilders.SMenu, State);
        h.Driver.Tap(button);
        Assert.Equal(screen, State);
        Press("Escape");
        Assert.Equal(SceneBuilders.SMenu, State);
        Press("Escape");
        Assert.Equal(SceneBuilders.SRouteSelect, State);
        // FindAny is used because the closed menu is still in the scene, only inactive.
        Assert.False(h.Driver.Scene.FindAny("MenuScreen")!.ActiveSelf);
    }

    [Fact]
    public void Escape_leaves_the_map_view_of_a_town_then_map_mode()
    {
        ContinueAt("Start", 2);
        h.Driver.Tap("MapButton");
        Assert.Equal(SceneBuilders.SMapMode, State);
        h.Driver.Tap("Square_Toyosu");
        h.Driver.RunUntil(() => State == SceneBuilders.SMapTown, 10, "the town's projects");
        Press("Escape");
        Assert.Equal(SceneBuilders.SMapMode, State);
        Press("Escape");
        Assert.Equal(SceneBuilders.SRouteSelect, State);
    }

    /// <summary>
    /// Escape on the staffing card must drop the selection and go back to the list, while Enter on
    /// the same card takes the job. Both are tried on the same project, one after the other.
    /// </summary>
    [Fact]
    public void Escape_backs_out_of_the_staffing_then_out_of_the_town()
    {
        // Job13 is next to Toyosu, so a single step is enough to arrive in the town.
        ContinueAt("Job13", 1);
        Press(KeyTowards("Toyosu"));
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect, 300, "the step");
        Press("Enter");                       // stop here
        h.Driver.RunUntil(() => State == SceneBuilders.SArrivalMessage, 60, "the arrival");
        h.Driver.Tick(200);
        Press("Space");
        h.Driver.RunUntil(() => State == SceneBuilders.STownList, 60, "the town's list");
        // Takes the first project not covered by its disabled mark, since only such a row opens
        // the staffing card.
        var row = h.Driver.Scene.FindComponent<TownManager>()!.projectObjectList
            .First(p => !p.disabledObject!.ActiveSelf).Owner;
        // The tap goes to the middle of the part of the row that is visible. The point is kept,
        // because the row is tapped again after Escape.
        var at = UiEventSystem.VisibleRect(row)!.Value.Center;
        h.Driver.TapAt(at);
        Assert.Equal(SceneBuilders.STownConfirm, State);
        // Each person on the card shows the weeks he will serve.
        var weeks = h.Driver.Scene.AllObjects().Where(o => o.Name == "Weeks" && o.ActiveInHierarchy).Select(o => o.Find("Text")!.GetComponent<Text>()!.Content).ToList();
        Assert.NotEmpty(weeks);
        Assert.All(weeks, w => Assert.Matches("^[0-9]+週間$", w));
        Press("Escape");
        Assert.Equal(SceneBuilders.STownList, State);
        // Nobody may stay assigned after backing out, or the second try would begin with people
        // already taken.
        Assert.Empty(AsignManager.AsignList);

        // Taken with Enter: a note tells who went for how long.
        h.Driver.Wait(UiEventSystem.DoubleClickTime);
        h.Driver.TapAt(at);
        Press("Enter");
        Assert.Equal(SceneBuilders.STownList, State);
        var note = h.Driver.FindText("AsignToast");
        Assert.Contains("を受注しました！", note);
        foreach (var a in AsignManager.AsignList) Assert.Contains(a.Character.TitleName + " " + a.Term + "週間", note);
        Press("Escape");
        Assert.NotEqual(SceneBuilders.STownList, State);
        Assert.False(h.Driver.Scene.FindAny("TownScreen")!.ActiveSelf);
    }

    /// <summary>
    /// Start is a hiring square, reached in one step from Job11. Leaving by Escape must not hire
    /// anyone, so the number of staff is compared before and after.
    /// </summary>
    [Fact]
    public void Escape_leaves_the_hiring_screen()
    {
        ContinueAt("Job11", 1);
        Press(KeyTowards("Start"));
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect, 300, "the step");
        h.Driver.Tap("ArriveButton");
        h.Driver.Tick(200);
        h.Driver.Tap("TapArea");
        h.Driver.RunUntil(() => State == SceneBuilders.SEmploy, 60, "the hiring screen");
        int staff = PlayData.characterList.Count;
        Press("Escape");
        Assert.NotEqual(SceneBuilders.SEmploy, State);
        Assert.Equal(staff, PlayData.characterList.Count);
    }

    [Fact]
    public void With_automatic_messages_the_arrival_line_and_the_weeks_result_move_on_by_themselves()
    {
        // Set before the game continues, so that the arrival message is already shown under the
        // automatic setting.
        PlayerSettings.Change(s => s.autoAdvance = true);
        ContinueAt("Start", 1);
        Press(KeyTowards("Job11"));
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect, 300, "the step");
        h.Driver.Tap("ArriveButton");
        // The states go by on their own and could be missed by looking at the current one, so
        // every transition is written down. That the summary is in the list shows it was passed
        // through and not skipped.
        var seen = new List<string>();
        h.Machine.Transitioned += (from, to, ev) => seen.Add(to);
        // No taps from here: the job square's line, then the week's result, go by.
        h.Driver.RunUntil(() => seen.Contains(SceneBuilders.SEvent), 60 * 20, "the turn's event step");
        Assert.Contains(SceneBuilders.SSummary, seen);
    }

    /// <summary>
    /// One of three steps is walked before leaving. The save must still hold 3 steps and the start
    /// square: the walk is not part of it, and the player chooses the route again.
    /// </summary>
    [Fact]
    public void To_the_title_from_the_menu_saves_the_turn_as_the_slot_left_it()
    {
        ContinueAt("Start", 3);
        Press(KeyTowards("Job11"));
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect, 300, "the step");
        h.Driver.Tap("MenuButton");
        h.Driver.Tap("MenuToTitleButton");
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.TitleScene, 300, "the title");
        // Read back from the file: the route's start and its whole count, ready to continue.
        h.Restart();
        Assert.True(GameData.canContinue);
        Assert.True(GameData.isProgress);
        Assert.Equal(3, GameData.progressCount);
        var start = BoardLayout.Get("Start").Position;
        Assert.Equal(new[] { start.X, start.Y }, GameData.currentSquarePosition);
    }

    /// <summary>
    /// The first step leaves 2 of 3. One key back undoes it and gives 3; back, out, back gives 3,
    /// 2, 3. Both cases end on Start, so losing or reordering a key shows in the count or the
    /// square.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Start")]     // the way back, pressed during the walk: an undo once the piece stands
    [InlineData(3, 3, "Start")]     // back, out again, back: all three, in order
    public void Steps_pressed_while_the_piece_walks_are_played_after_the_walk_in_order(int queued, int countAfter, string squareAfter)
    {
        ContinueAt("Start", 3);
        string first = KeyTowards("Job11");
        string back = first switch { "Up" => "Down", "Down" => "Up", "Left" => "Right", _ => "Left" };
        Press(first);
        Assert.Equal(SceneBuilders.SRouteWalk, State);
        // Even presses go back and odd ones out again. The driver is called directly, because
        // Press would add frames and the keys are meant to arrive while the piece is still
        // walking.
        for (int i = 0; i < queued; i++) h.Driver.PressKey(i % 2 == 0 ? back : first);
        Assert.False(FocusNavigator.Visible);              // the arrows were steps, not moves of the focus
        var queue = h.Driver.Scene.FindComponent<StepQueue>()!;
        // The state returns to the route between two queued steps, so it proves nothing without
        // the empty queue.
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect && queue.Count == 0, 1800, "the queued steps");
        // The queue is empty as soon as the last step is taken from it, which can be before it is
        // walked. Two frames let that walk begin, and the next wait sees it end.
        h.Driver.Tick(2);
        h.Driver.RunUntil(() => State == SceneBuilders.SRouteSelect, 600, "the last step");
        Assert.Equal(countAfter, h.Machine.Variables.GetInt("progressCount"));
        Assert.Equal("Square_" + squareAfter, h.Controller.player!.CurrentSquare!.Owner.Name);
    }

    [Fact]
    public void The_gamepad_s_Start_opens_the_menu_and_B_closes_it()
    {
        ContinueAt("Start", 2);
        // The pad's mark is sent in the same frame as the key, and that is how the press counts as
        // a gamepad's. The pointer stays where it was and is not pressed.
        h.Driver.Host.Tick(1 / 60f, Platform.Pointer.Position, false, keys: new[] { "Menu", FocusNavigator.PadKey });
        h.Driver.Tick(2);
        Assert.Equal(SceneBuilders.SMenu, State);
        Assert.True(FocusNavigator.Visible);                 // a pad shows where the focus is at once
        Assert.Equal("StaffListButton", FocusNavigator.Focused?.Owner.Name);
        Press("Escape");
        Assert.Equal(SceneBuilders.SRouteSelect, State);
    }

    /// <summary>
    /// Checks all four directions: an arrow shows exactly where a neighbouring square exists, and
    /// its badge names a town, a job or, for anything else, hiring.
    /// </summary>
    [Theory]
    [InlineData("Start")]
    [InlineData("Job13")]
    public void Each_route_arrow_names_the_kind_of_square_it_leads_to(string square)
    {
        ContinueAt(square, 2);
        int shown = 0;
        for (int d = 1; d <= 4; d++)
        {
            var next = h.Controller.squareCtrl!.GetNextSquare(d);
            var cursol = h.Controller.progressCursols[d - 1]!;
            Assert.Equal(next != null, cursol.ActiveSelf);
            if (next == null) continue;
            shown++;
            string word = next.IsTown ? "町" : next.IsJob ? "職" : "採";
            Assert.Equal(word, cursol.Find("KindBadge/KindLabel")!.GetComponent<Text>()!.Content);
        }
        // Without this, a square that reported no neighbours would pass the loop with hardly
        // anything checked.
        Assert.True(shown >= 2);
    }

    [Theory]
    [InlineData(false)]   // a keyboard: Tab shows the ring, then Enter alone
    [InlineData(true)]    // a gamepad: A (Enter with the pad's mark) from the first press
    public void The_title_and_a_new_game_s_first_week_go_by_the_confirming_key_alone(bool pad)
    {
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(30);
        string[] confirm = pad ? ["Enter", FocusNavigator.PadKey] : ["Enter"];
        // A keyboard player has to bring up the focus ring first. The pad case skips this, so its
        // first press must already work.
        if (!pad) h.Driver.PressKey("Tab");
        // Stops when the second week is reached in the game scene, or after 40 presses, so a press
        // that leads nowhere ends in a failed assert and not an endless loop. The scene is checked
        // first, so the week is read only once the game is on.
        for (int i = 0; i < 40 && !(SceneManager.Current!.BuildIndex == GameApp.GameScene && h.Week >= 2); i++)
        {
            h.Driver.Host.Tick(1 / 60f, Platform.Pointer.Position, false, keys: confirm);
            h.Driver.Tick(120);
        }
        Assert.Equal(GameApp.GameScene, SceneManager.Current!.BuildIndex);
        Assert.Equal((4, 2), (h.Month, h.Week));
    }

    /// <summary>
    /// Presses Enter until the second week and watches what each press on the route does. The focus
    /// must never rest on the map or on a way back, as confirming alone would then go in circles.
    /// </summary>
    [Fact]
    public void Enter_alone_walks_the_route_on_and_never_back_or_into_the_map()
    {
        h.StartNewGame();
        h.Driver.PressKey("Tab");
        h.Driver.Tick(2);
        int steps = 0;
        for (int i = 0; i < 200 && h.Week < 2; i++)
        {
            bool onRoute = State == SceneBuilders.SRouteSelect;
            int before = h.Machine.Variables.GetInt("progressCount");
            Press("Enter");
            h.Driver.Tick(60);
            Assert.NotEqual(SceneBuilders.SMapMode, State);
            // Counts only presses that begin and end on the route. One that ends the walk by
            // arriving changes the state, and its count says nothing about direction.
            if (onRoute && State == SceneBuilders.SRouteSelect)
            {
                // A press on the route is a step on: the count only goes down.
                Assert.True(h.Machine.Variables.GetInt("progressCount") < before, $"press {i}: count {before} -> {h.Machine.Variables.GetInt("progressCount")}");
                steps++;
            }
        }
        // Makes sure the check in the loop ran at least once; with no step taken it would prove
        // nothing.
        Assert.True(steps > 0);
        Assert.Equal((4, 2), (h.Month, h.Week));
    }
}
