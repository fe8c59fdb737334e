/*
 * Plays whole turns headlessly: it taps, drags and ticks frames, then compares the machine's
 * state, event log, texts and save file with what the rules demand. StartNewGameAtTheSlot leads to
 * the spinning reel, while ContinueAt prepares saved data and resumes directly on the route at a
 * chosen square. From there Step makes one move, and TapSquare picks a square during map
 * inspection. Most waits have a frame limit and a description, so a stuck machine fails with a
 * reason.
 */
using Engine.Testing;
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The slot, the route, arrivals and map inspection played through the real game machine.</summary>
[Collection(GameStateCollection.Name)]
public sealed class BoardPlayTests : IDisposable
{
    private readonly GameHarness h = new(seed: 3);
    public void Dispose() => h.Dispose();

    /// <summary>
    /// The scene and its components are looked up at each use and not kept, so these stay right
    /// after a restart or a change of scene.
    /// </summary>
    private Scene Scene => SceneManager.Current!;
    private SlotController Slot => Scene.FindComponent<SlotController>()!;
    private CameraController Camera => Scene.FindComponent<CameraController>()!;
    private Player Piece => h.Controller.player!;
    private int Count => h.Machine.Variables.GetInt("progressCount");
    private string SavePath => Path.Combine(h.DataFolder, "SaveData");

    /// <summary>A continued game whose slot was drawn: it resumes on the route at the given square.</summary>
    private void ContinueAt(string squareId, int count, List<Character>? staff = null)
    {
        var at = BoardLayout.Get(squareId).Position;
        GameData.year = 1; GameData.month = 4; GameData.week = 1;
        GameData.money = 500;
        GameData.characterList = staff ?? new List<Character> { PlayData.NewCharacter("Programmer", 1) };
        // A set flag means that the slot was already drawn, so continuing leads to the route with
        // this count and not to a new spin. The position is stored as an x, y pair from which the
        // square is found again.
        GameData.isProgress = true;
        GameData.progressCount = count;
        GameData.currentSquarePosition = new[] { at.X, at.Y };
        h.ContinueGame();
        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 10, "the route");
    }

    /// <summary>
    /// Two panels must be closed before the slot appears. The wait also asks for Slot.turn, because
    /// the state alone does not show that the reel is moving.
    /// </summary>
    private void StartNewGameAtTheSlot()
    {
        h.StartNewGame();
        h.Driver.Tap("InitialStartButton");
        h.Driver.Tap("GoalCloseButton");
        h.Driver.RunUntil(() => h.State == SceneBuilders.SSlot && Slot.turn, 10, "the slot spinning");
    }

    /// <summary>
    /// The cursors are numbered in the order of "URDL": up 0, right 1, down 2, left 3, so 'L' taps
    /// Cursol3. Returns once the piece has stopped and the machine accepts the next move.
    /// </summary>
    private void Step(char move)
    {
        if (move == 'X') h.Driver.Tap("ResetButton");
        else h.Driver.Tap("Cursol" + "URDL".IndexOf(move));
        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 600, "the piece to stop");
    }

    private string[] ActiveCursols() =>
        Enumerable.Range(0, 4).Select(i => "Cursol" + i).Where(n => Scene.Find(n) != null).ToArray();

    private string SquareId() => BoardLayoutTests.IdOf(Piece.CurrentSquare)!;

    [Fact]
    public void The_reel_stopped_with_a_tile_at_30_captures_four_tiles_saves_at_once_and_eases_them_into_place()
    {
        StartNewGameAtTheSlot();
        var slot = Slot;
        Assert.Equal(6, slot.nodes.Length);
        h.Driver.Tick(50);
        // Spinning: the tiles keep their pitch and wrap round below the out window.
        var ys = slot.nodes.Select(n => n.LocalPosition.Y).Order().ToArray();
        // Six tiles at a pitch of 100 span 500 units, which fits within the 600 between the wrap
        // limits.
        Assert.All(ys, y => Assert.InRange(y, -200f, 400f));
        Assert.All(ys.Zip(ys.Skip(1)), p => Assert.Equal(100f, p.Second - p.First, 0.01f));

        // One frame of just the right length brings a tile to 30.
        float lead = ys.First(y => y > 30);
        // Tiles run downwards, so the lowest one above 30 gets a frame lasting its distance
        // divided by the speed: a tile at 80 needs the time for 50 units. The pitch then puts its
        // neighbours at 130, -70 and -170.
        h.Driver.Tick(1, (lead - 30) / slot.speed);
        SceneObject At(float y) => slot.nodes.Single(n => Math.Abs(n.LocalPosition.Y - y) < 0.01f);
        var (top, middle, bottom, outTile) = (At(130), At(30), At(-70), At(-170));
        // Read before the stop, so that the saved count is compared with the tile seen in the
        // middle.
        int drawn = middle.GetComponent<ProgressSlotNode>()!.ProgressCount;
        Assert.False(File.Exists(SavePath));

        h.Driver.PressKey("Space");
        Assert.Equal(SceneBuilders.SSlotStop, h.State);
        Assert.Equal((top, middle, bottom, outTile), (slot.topNode, slot.middleNode, slot.bottomNode, slot.outNode));
        Assert.True(GameData.isProgress);
        Assert.Equal(drawn, GameData.progressCount);
        // The save must exist in the very frame of the stop, before the reel has settled. The
        // bytes are kept to show later that reaching the route leaves the file unchanged.
        var savedAtCapture = File.ReadAllBytes(SavePath);
        Assert.False(Scene.Find("StopButton")!.GetComponent<Button>()!.Interactable);

        h.Driver.RunUntil(() => h.State == SceneBuilders.SSlotResult, 60, "CONFIRM");
        // Settling moves a tenth of the spinning speed. The tiles have 30 units left to fall, from
        // 130 to 100 for the top one, and may end up to one frame's movement below their rest, so
        // the range is one step wide.
        float step = slot.speed / 10 * HeadlessDriver.DefaultFrameTime;
        foreach (var (tile, rest) in new[] { (top, 100f), (middle, 0f), (bottom, -100f), (outTile, -200f) })
            Assert.InRange(tile.LocalPosition.Y, rest - step - 0.01f, rest);
        Assert.Equal(drawn, Count);
        // From the stop on there must be exactly one STOP and one CONFIRM; a repeated event would
        // show up here.
        Assert.Equal(new[] { "STOP", "CONFIRM" }, h.Machine.EventLog.SkipWhile(e => e != "STOP"));
        Assert.Contains(drawn + "マス", Scene.Find("SlotCaption")!.GetComponent<Text>()!.Content);

        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 120, "the route");
        Assert.Equal(GameController.ProgressCountText(drawn), h.Driver.FindText("ProgressCountMessage"));
        Assert.Equal(savedAtCapture, File.ReadAllBytes(SavePath));
        // Restarting and reading the values again proves that the drawn count is in the file and
        // not just in memory.
        h.Restart();
        Assert.True(GameData.isProgress);
        Assert.Equal(drawn, GameData.progressCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void The_tutorial_reel_yields_its_number_whenever_it_stops(int frames)
    {
        StartNewGameAtTheSlot();
        var slot = Slot;
        slot.tutorial = true;
        // Puts 3 on all the tiles, so the result cannot depend on which one is in the middle when
        // the reel stops. The frame counts of the theory vary exactly that moment.
        slot.TutorialInitializeSlot(3);
        Assert.All(slot.nodes, n => Assert.Equal("3\u3000\u3000\u3000\u3000", n.Find("Text")!.GetComponent<Text>()!.Content));
        slot.StartSlot();
        h.Driver.Tick(frames);
        h.Driver.Tap("StopButton");
        h.Driver.RunUntil(() => h.State == SceneBuilders.SSlotResult, 90, "CONFIRM");
        Assert.Equal(3, Count);
        // Unlike a normal stop, the tutorial's writes no save.
        Assert.False(File.Exists(SavePath));
    }

    /// <summary>Route steps: U R D L a cursor, X the reset button; the counts after each step.</summary>
    [Theory]
    [InlineData("Job11", 3, "RRL", new[] { 2, 1, 2 }, "Employ10", 1)]
    [InlineData("Job11", 3, "RUDL", new[] { 2, 1, 2, 3 }, "Job11", 0)]
    [InlineData("Job11", 3, "RRX", new[] { 2, 1, 3 }, "Job11", 0)]
    [InlineData("Employ10", 4, "RULD", new[] { 3, 2, 1, 0 }, "Employ10", 4)]
    public void Route_steps_count_down_undo_by_going_back_and_reset_to_the_start(string from, int count, string moves, int[] counts, string end, int stacked)
    {
        // A move that reverses the last one undoes it and gives its count back; any other move
        // costs one. "RUDL" from 3: R leaves 2, U leaves 1, D undoes U for 2, L undoes R for 3,
        // and the stack is empty. "RULD" goes round a block: no move reverses the one before it,
        // so the piece is back on Employ10 with count 0 and four directions stacked.
        ContinueAt(from, count);
        var seen = new List<int>();
        foreach (var move in moves)
        {
            Step(move);
            seen.Add(Count);
            Assert.Equal(GameController.ProgressCountText(Count), h.Driver.FindText("ProgressCountMessage"));
            // The sprite is flipped after up or right and not after down or left. A reset is left
            // out, as it may walk several legs.
            if (move != 'X') Assert.Equal(move is 'U' or 'R', Piece.GetComponent<SpriteRenderer>()!.FlipX);
        }
        Assert.Equal(counts, seen);
        Assert.Equal(end, SquareId());
        Assert.Equal(stacked, h.Controller.previousDirectionStack.Count);
        Assert.Equal(Piece.CulcCurrentPosition(), Piece.Owner.WorldPosition);
        Assert.Equal(Piece.Owner.WorldPosition + SceneBuilders.CameraOffset, Camera.Owner.WorldPosition);
        // Stopping is offered exactly when the count has reached 0.
        Assert.Equal(Count == 0, Scene.Find("ArriveButton") != null);
    }

    [Fact]
    public void At_count_0_only_the_way_back_and_stopping_are_offered()
    {
        ContinueAt("Employ10", 1);
        Step('R');
        // Cursol3 is left, the reverse of the step just taken. Taking it returns the count to 1,
        // which withdraws the arrive button again.
        Assert.Equal(new[] { "Cursol3" }, ActiveCursols());
        Assert.NotNull(Scene.Find("ArriveButton"));
        Step('L');
        Assert.Equal(("Employ10", 1), (SquareId(), Count));
        Assert.Null(Scene.Find("ArriveButton"));
        Step('U');
        h.Driver.Tap("ArriveButton");
        Assert.Equal(SceneBuilders.SArrivalMessage, h.State);
        Assert.Null(Scene.Find("RouteUi"));
        Assert.Equal("求人に応募がありました！", h.Driver.FindText("GeneralMessage/Text"));
    }

    [Theory]
    [InlineData("Akihabara", new[] { "", "", "Employ", "Job" })]
    [InlineData("Start", new[] { "Job", "", "Job", "Employ" })]
    [InlineData("Job13", new[] { "Job", "Town", "", "Job" })]
    public void Cursors_are_offered_for_each_neighbour_tinted_by_its_kind(string at, string[] kinds)
    {
        // The expected kinds follow the cursor order up, right, down, left; a blank one means that
        // there is no neighbour on that side.
        ContinueAt(at, 2);
        for (int i = 0; i < 4; i++)
        {
            // FindAny is used because a cursor that is not offered is inactive but must still be
            // reached to check that.
            var cursol = Scene.FindAny("Cursol" + i)!;
            Assert.Equal(kinds[i] != "", cursol.ActiveInHierarchy);
            if (kinds[i] == "") continue;
            var tint = kinds[i] switch { "Town" => SystemSettings.TownColor, "Job" => SystemSettings.JobColor, _ => SystemSettings.EmployColor };
            Assert.Equal(tint, cursol.GetComponent<Image>()!.Color);
        }
    }

    [Fact]
    public void The_piece_walks_one_square_at_its_speed_with_the_camera_and_walks_back_after_a_reset()
    {
        ContinueAt("Job11", 3);
        var start = Piece.Owner.WorldPosition;
        h.Driver.Tap("Cursol1");
        // A step of 1.6 units at 3 per second takes about 0.53 s, or 32 frames at 60 a second; the
        // range below leaves two frames either way.
        int frames = 0;
        while (h.State != SceneBuilders.SRouteSelect)
        {
            h.Driver.Tick();
            frames++;
            Assert.Equal(Piece.Owner.WorldPosition + SceneBuilders.CameraOffset, Camera.Owner.WorldPosition);
            // The cursors must be gone while the piece walks, so that no second step can be tapped
            // in the meantime.
            if (h.State != SceneBuilders.SRouteSelect) Assert.Null(Scene.Find("Cursols"));
        }
        // 1.6 units at 3 units a second.
        Assert.InRange(frames, 30, 34);
        // A second step at a right angle to the first gives the way back a corner, which a
        // straight walk to the start would cut.
        Step('U');
        var path = new List<Vector3>();
        h.Driver.Tap("ResetButton");
        while (h.State != SceneBuilders.SRouteSelect)
        {
            h.Driver.Tick();
            path.Add(Piece.Owner.WorldPosition);
        }
        // Back along the route: through the square it came by, never across the block.
        var corner = BoardLayoutTests.Square(Scene, "Employ10").PiecePosition;
        // The corner must occur exactly among the recorded positions, so the walk has to land on
        // it before turning. Each point then shares its x or its y with the corner, which rules
        // out a diagonal.
        Assert.Contains(corner, path);
        Assert.All(path, p => Assert.True(p.X == corner.X || p.Y == corner.Y, $"{p} is off the route"));
        Assert.Equal(start, Piece.Owner.WorldPosition);
        Assert.Equal(("Job11", 3), (SquareId(), Count));
    }

    [Fact]
    public void A_job_square_raises_every_employee_of_its_jobs_within_their_range()
    {
        // One programmer can rise, one is at level 5 already, the designer can rise, and the
        // salesman's job is not raised by the square.
        var staff = new List<Character> { PlayData.NewCharacter("Programmer", 2), PlayData.NewCharacter("Programmer", 5), PlayData.NewCharacter("Designer", 1), PlayData.NewCharacter("Sales", 2) };
        // Kept to show that an employee at the top level gets no higher salary either.
        int maxedSalary = staff[1].job.Salary;
        ContinueAt("Toyosu", 1, staff);
        Step('D');
        Assert.Equal("Job16", SquareId());
        h.Driver.Tap("ArriveButton");
        var lines = new List<string> { h.Driver.FindText("GeneralMessage/Text") };
        while (h.State == SceneBuilders.SArrivalMessage)
        {
            // A tap can leave the same line on screen or close the message, so a text is recorded
            // only when it exists and differs from the last one.
            h.Driver.Tap("TapArea");
            var line = Scene.Find("GeneralMessage/Text")?.GetComponent<Text>()?.Content;
            if (line != null && line != lines[^1]) lines.Add(line);
        }
        // The square's lines, then what it really did: who rose to which level, who was already at the top.
        Assert.Equal(new[] { "全てのプログラマーが1レベルアップ！", "全てのデザイナーが1レベルアップ！" }, lines.Take(2));
        Assert.Equal(SceneBuilders.SJobResult, h.State);
        Assert.Equal(staff[0].TitleName + "がLv3に上がりました！" + staff[1].TitleName + "はもう最高レベルです。\n" + staff[2].TitleName + "がLv2に上がりました！",
            h.Driver.FindText("GeneralMessage/Text"));
        // The levels 2, 5, 1, 2 become 3, 5, 2, 2: the top level holds and the salesman stays as
        // he was.
        Assert.Equal(new[] { 3, 5, 2, 2 }, staff.Select(c => c.job.level));
        Assert.Equal(maxedSalary, staff[1].job.Salary);
        Assert.Contains("JOB_EVENT", h.Machine.EventLog);
    }

    [Fact]
    public void The_map_drags_within_its_bounds_and_a_tapped_square_says_what_it_offers()
    {
        ContinueAt("Start", 2);
        var cam = Camera.Owner;
        // Outside map inspection a square does not answer a tap.
        var startOnScreen = Scene.FindComponent<Camera2D>()!.WorldToScreen(BoardLayout.Get("Job09").Position);
        // The state must still be the route afterwards, which shows that tapping Job09 did
        // nothing.
        h.Driver.TapAt(startOnScreen);
        Assert.Equal(SceneBuilders.SRouteSelect, h.State);

        // The menu opens over the route and comes back to it.
        Assert.False(h.Driver.CanTap("ResetButton"));
        h.Driver.Tap("MenuButton");
        Assert.Equal(SceneBuilders.SMenu, h.State);
        Assert.Null(Scene.Find("RouteUi"));
        h.Driver.Tap("MenuBackButton");
        Assert.Equal(SceneBuilders.SRouteSelect, h.State);

        h.Driver.Tap("MapButton");
        Assert.Equal(SceneBuilders.SMapMode, h.State);
        Assert.Null(Scene.Find("RouteUi"));
        cam.WorldPosition = new Vector3(4.0f, 1f, -10);
        // The camera moves against the finger, 100 pixels to a unit: 250 pixels to the left would
        // take it from 4.0 to 6.5, so it stops at the right bound, 4.8.
        h.Driver.Drag(new Vector2(500, 700), new Vector2(-250, 0));
        Assert.Equal(new Vector3(4.8f, 1f, -10), cam.WorldPosition);
        // Makes sure that the next drag begins on open map and not on a UI element, which would
        // keep the map still.
        var hit = UiEventSystem.HitTest(Scene, new Vector2(360, 200));
        Assert.Null(hit);
        // 300 pixels to the right take x from 4.8 to 1.8. The 900 vertical pixels would take y
        // from 1 to -8, so it stops at the lower bound, -4.8.
        h.Driver.Drag(new Vector2(360, 200), new Vector2(300, 900));
        Assert.Equal(1.8f, cam.WorldPosition.X, 0.0001f);
        Assert.Equal(-4.8f, cam.WorldPosition.Y);
        // A press that begins on a button does not move the map.
        var before = cam.WorldPosition;
        var back = Scene.Find("MapBackButton")!.GetComponent<RectTransform>()!.GetRect().Center;
        h.Driver.Drag(back, new Vector2(200, -300));
        Assert.Equal(before, cam.WorldPosition);
        Assert.Equal(SceneBuilders.SMapMode, h.State);

        // A town opens its own view with one entry for each of its projects, while job and employ
        // squares just describe themselves and leave the machine in map mode.
        TapSquare("Toyosu");
        Assert.Equal(SceneBuilders.SMapTown, h.State);
        Assert.Equal("豊洲にある仕事を選べます。", h.Driver.FindText("GeneralMessage/Text"));
        Assert.Equal(SceneBuilders.SMapTown, h.State);
        var townView = Scene.FindComponent<MapTownManager>()!;
        Assert.Equal("豊洲", townView.townNameText!.Content);
        Assert.Equal(BoardLayoutTests.Square(Scene, "Toyosu").GetComponent<TownObject>()!.ProjectArray.Length, townView.projectObjectList.Count);
        h.Driver.Tap("MapTownBackButton");
        Assert.Equal(SceneBuilders.SMapMode, h.State);
        TapSquare("Job08");
        Assert.Equal("全てのプログラマーが1レベルアップします。\n全ての営業が1レベルアップします。\n", h.Driver.FindText("GeneralMessage/Text"));
        Assert.Equal(SceneBuilders.SMapMode, h.State);
        TapSquare("Employ09");
        Assert.Equal("社員を雇うことができます。", h.Driver.FindText("GeneralMessage/Text"));
        Assert.Equal(BoardLayoutTests.Square(Scene, "Employ09"), Scene.FindComponent<MapManager>()!.SelectedSquareObject);

        // With tracking on as well, the piece wins over the finger.
        Camera.TrackingOn();
        h.Driver.Drag(new Vector2(360, 700), new Vector2(-100, 0));
        Assert.Equal(Piece.Owner.WorldPosition + SceneBuilders.CameraOffset, cam.WorldPosition);
        Camera.TrackingOff();

        h.Driver.Tap("MapBackButton");
        h.Driver.Tick();
        Assert.Equal(SceneBuilders.SRouteSelect, h.State);
        Assert.Null(Scene.Find("GeneralMessage"));
        // Leaving the map must bring the camera back to the piece wherever it was dragged, and the
        // inspection must cost neither position nor count.
        Assert.Equal(Piece.Owner.WorldPosition + SceneBuilders.CameraOffset, cam.WorldPosition);
        Assert.Equal(("Start", 2), (SquareId(), Count));
    }

    /// <summary>
    /// Moves the camera and taps a square by its id. The screen point has to be computed after the
    /// camera has moved, or the tap would land elsewhere.
    /// </summary>
    private void TapSquare(string id)
    {
        var cam = Scene.FindComponent<Camera2D>()!;
        var camera = Camera.Owner;
        // Bring the square to the middle of the screen first, as a player would drag it there.
        var p = BoardLayout.Get(id).Position;
        // The limits are the map's own bounds, so the camera stands where a drag could have taken
        // it. A square near the edge therefore ends up off the middle of the screen.
        camera.WorldPosition = new Vector3(Math.Clamp(p.X, -3.6f, 4.8f), Math.Clamp(p.Y, -4.8f, 9.7f), -10);
        var at = cam.WorldToScreen(p);
        var ui = UiEventSystem.HitTest(Scene, at);
        var world = UiEventSystem.WorldHit(Scene, at);
        // Checks beforehand that no UI element covers the point and that the square itself is hit,
        // so a covered square fails here with its details and not later with a puzzling state.
        Assert.True(ui == null && world?.Owner.Name == "Square_" + id, $"{at} ui {ui} world {world?.Owner.Name} enabled {world?.Enabled} cam {camera.WorldPosition}");
        h.Driver.TapAt(at);
    }

    [Fact]
    public void A_continued_game_whose_slot_was_drawn_resumes_on_the_route_from_the_saved_square()
    {
        StartNewGameAtTheSlot();
        h.Driver.Tap("StopButton");
        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 200, "the route");
        int drawn = Count;
        // The drawn number and the starting square leave open which way to go, so the first
        // offered cursor is taken.
        var first = ActiveCursols().First();
        h.Driver.Tap(first);
        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 200, "the step");
        Assert.Equal(drawn - 1, Count);

        // The save dates from the stop of the reel, so the step taken since is lost: the piece is
        // back on Start with the full drawn count, not drawn - 1.
        h.Restart();
        h.ContinueGame();
        h.Driver.Tick();
        Assert.Contains("CONFIRM_SLOT", h.Machine.EventLog);
        Assert.Equal(SceneBuilders.SRouteSelect, h.State);
        Assert.Equal(("Start", drawn), (SquareId(), Count));
        Assert.Equal(Piece.CulcCurrentPosition(), Piece.Owner.WorldPosition);
    }

    [Fact]
    public void A_continued_game_after_a_weekly_save_plays_the_rest_of_that_turn_then_the_slot_on_the_square_where_it_stopped()
    {
        // One step to the right of Toyosu is Job14, the square on which the continued game must
        // later stand.
        ContinueAt("Toyosu", 1);
        Step('R');
        h.Driver.Tap("ArriveButton");
        // Messages are tapped away where a tap is possible; otherwise time runs on. The loop ends
        // when the weekly summary is reached.
        while (h.State != SceneBuilders.SSummary)
        {
            if (h.Driver.CanTap("TapArea")) h.Driver.Tap("TapArea");
            else h.Driver.Tick();
        }
        // The draw has been used up, so continuing from this save must not lead back to the route.
        Assert.False(GameData.isProgress);

        h.Restart();
        h.ContinueGame();
        h.Driver.Tick();
        // The save was written inside the week's advance: its event and its end check are still to come.
        Assert.Contains("CONTINUE_TURN", h.Machine.EventLog);
        Assert.DoesNotContain("CONTINUE_GAME", h.Machine.EventLog);
        // The same tapping carries the restarted game through the rest of the turn until the slot
        // is reached.
        while (h.State != SceneBuilders.SSlot)
        {
            if (h.Driver.CanTap("TapArea")) h.Driver.Tap("TapArea");
            else h.Driver.Tick();
        }
        // The turn's event step ran (an event or none), then the end check led to the slot.
        Assert.Contains(h.Machine.EventLog, e => e is "EXEC_REGULAR_EVENT" or "EXEC_RANDOM_EVENT" or "COMPLETE");
        // The piece and the camera must stand on the square where the last turn ended, not on the
        // one where it began.
        Assert.Equal("Job14", SquareId());
        Assert.Equal(Piece.CulcCurrentPosition(), Piece.Owner.WorldPosition);
        Assert.Equal(Piece.Owner.WorldPosition + SceneBuilders.CameraOffset, Camera.Owner.WorldPosition);
    }
}
