/*
 * Checks board movement from two sides. BoardLayoutTests loads the real game scene through the
 * harness and compares the answers of SquareController.NextFrom with the plan in BoardLayout, then
 * checks what stands on the squares. SquareRuleTests registers a small scene of its own, so that
 * coordinates and line counts can be picked to hit the edges of the rule. Both classes sit in one
 * xUnit collection and so do not run in parallel, which matters because scenes are loaded through
 * the static SceneManager.
 */
using System.Numerics;
using Engine;
using Game.Job;

namespace Game.Tests;

/// <summary>The board as built into the game scene: its squares, its roads and the neighbour rule.</summary>
[Collection(GameStateCollection.Name)]
public sealed class BoardLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a harness serves one test
    /// and is disposed after it.
    /// </summary>
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    private static readonly (int Direction, string Name)[] Directions = { (1, "up"), (2, "right"), (3, "down"), (4, "left") };

    [Fact]
    public void Every_road_is_a_neighbour_and_no_square_lies_in_line_where_no_road_is_meant()
    {
        var scene = h.StartNewGame();
        var ctrl = scene.FindComponent<SquareController>()!;
        // Fails early if the plan repeats an id (ToDictionary throws) or if a planned square is
        // absent from the scene (Square throws). The count below then rules out extra squares.
        var byId = BoardLayout.Squares.ToDictionary(s => s.Id, s => Square(scene, s.Id));
        Assert.Equal(BoardLayout.Squares.Length, ctrl.squareList.Count);

        // The roads as written, turned into "the neighbour of a in direction d is b".
        var expected = new Dictionary<(string, int), string>();
        foreach (var (a, b) in BoardLayout.Roads)
        {
            var pa = BoardLayout.Get(a).Position;
            var pb = BoardLayout.Get(b).Position;
            Assert.True(pa.X == pb.X || pa.Y == pb.Y, $"road {a}-{b} is not straight");
            // Turns a straight road into a direction number, with Y growing upwards. From (0,0) to
            // (4,0) the Y values match and X grows, so d is 2; from (0,0) to (0,-3) it is 3.
            int d = pa.Y == pb.Y ? (pb.X > pa.X ? 2 : 4) : (pb.Y > pa.Y ? 1 : 3);
            // TryAdd refuses a second road leaving the same square in the same direction. The road
            // is entered from both ends, since it can be walked both ways.
            Assert.True(expected.TryAdd((a, d), b), $"{a} has two roads {d}");
            Assert.True(expected.TryAdd((b, GameController.Opposite(d)), a), $"{b} has two roads {GameController.Opposite(d)}");
        }
        foreach (var plan in BoardLayout.Squares)
            foreach (var (d, name) in Directions)
            {
                var next = ctrl.NextFrom(byId[plan.Id], d);
                expected.TryGetValue((plan.Id, d), out var want);
                // Where the plan has no road, want stays null, and IdOf gives null for no
                // neighbour. The comparison therefore catches a missing neighbour as well as an
                // unplanned one, such as two squares that happen to line up.
                Assert.True(want == IdOf(next), $"{plan.Id} {name}: the rule gives {IdOf(next) ?? "none"}, the roads say {want ?? "none"}");
            }

        // Roads meet only at squares, and every square has a way on besides the way back.
        var roads = BoardLayout.Roads.Select(r => (A: BoardLayout.Get(r.From).Position, B: BoardLayout.Get(r.To).Position)).ToList();
        foreach (var hr in roads.Where(r => r.A.Y == r.B.Y))
            foreach (var vr in roads.Where(r => r.A.X == r.B.X))
            {
                // Both tests are strict, so roads that share an end or form a T at a square do not
                // count as crossing. A road from (0,0) to (4,0) and a vertical one at X 4 pass; a
                // vertical one at X 2 from Y -1 to 1 fails.
                bool crosses = Between(vr.A.X, hr.A.X, hr.B.X) && Between(hr.A.Y, vr.A.Y, vr.B.Y);
                Assert.False(crosses, $"roads {hr} and {vr} cross between squares");
            }
        foreach (var plan in BoardLayout.Squares)
            Assert.True(expected.Keys.Count(k => k.Item1 == plan.Id) >= 2, $"{plan.Id} is a dead end");
    }

    [Fact]
    public void The_board_holds_every_town_jobs_and_hiring_and_the_tutorial_routes()
    {
        var scene = h.StartNewGame();
        var squares = scene.FindWithTag("Square").Select(o => o.GetComponent<SquareObject>()!).ToList();
        Assert.True(squares.Count >= 30);

        var towns = squares.Where(s => s.IsTown).Select(s => s.GetComponent<TownObject>()!).ToList();
        // Comparing the sorted ids with 1 to 10 demands that no town is missing, doubled or
        // outside that range.
        Assert.Equal(Enumerable.Range(1, 10), towns.Select(t => t.townId).Order());
        Assert.All(towns, t => Assert.Equal(t.Town!.displayName, t.Owner.Find("Name")!.GetComponent<WorldLabel>()!.Text));
        Assert.All(towns, t => Assert.Equal(new[] { t.Town!.displayName + "に到着しました。" }, t.GetComponent<SquareObject>()!.Messages));

        var jobs = squares.Where(s => s.IsJob).Select(s => s.GetComponent<JobObject>()!).ToList();
        Assert.True(jobs.Count >= 5);
        Assert.All(jobs, j => Assert.InRange(j.JobNameArray.Length, 1, 2));
        Assert.All(jobs, j => Assert.All(j.JobNameArray, n => Assert.True(JobClassFactory.IsKnown(n), n)));
        // Holds in both directions: a job the factory knows must be offered on some square, and
        // the squares may name no other job.
        Assert.Equal(JobClassFactory.Names.Order(), jobs.SelectMany(j => j.JobNameArray).Distinct().Order());
        Assert.True(squares.Count(s => s.IsEmploy) >= 5);

        var ctrl = scene.FindComponent<SquareController>()!;
        var start = ctrl.GetStartSquare()!;
        Assert.Single(squares, s => s.StartSquare);
        Assert.True(start.IsEmploy);
        Assert.Same(start, h.Controller.player!.CurrentSquare);

        // The tutorial's first turn goes down, right, down to 豊洲; its second comes back up, left, up.
        var toyosu = Walk(ctrl, start, 3, 2, 3);
        Assert.Equal("豊洲", toyosu?.GetComponent<TownObject>()?.Town?.displayName);
        // Takes the first route in reverse, with the steps in opposite order and direction: 3, 2,
        // 3 out becomes 1, 4, 1 back.
        Assert.Same(start, Walk(ctrl, toyosu!, 1, 4, 1));

        // Drawn: a road between each pair of neighbours, a tap area on every square.
        Assert.Equal(BoardLayout.Roads.Count(), scene.Find("Board/Roads")!.Children.Count);
        Assert.All(squares, s => Assert.NotNull(s.GetComponent<WorldClickable>()));
    }

    private static SquareObject? Walk(SquareController ctrl, SquareObject from, params int[] directions)
    {
        SquareObject? at = from;
        // Once a step finds no neighbour, the walk stays null to its end, so a broken route shows
        // up as a failed assertion in the caller.
        foreach (var d in directions) at = at == null ? null : ctrl.NextFrom(at, d);
        return at;
    }

    /// <summary>
    /// Excludes both ends and accepts them in either order, as a road may be written from right to
    /// left or from top to bottom.
    /// </summary>
    private static bool Between(float v, float a, float b) => Math.Min(a, b) < v && v < Math.Max(a, b);

    internal static SquareObject Square(Scene scene, string id) =>
        scene.Find("Square_" + id)?.GetComponent<SquareObject>() ?? throw new InvalidOperationException("no square " + id);

    /// <summary>
    /// Undoes the naming used by Square: "Square_x" gives "x". A null square skips the whole chain
    /// and gives null.
    /// </summary>
    internal static string? IdOf(SquareObject? s) => s?.Owner.Name["Square_".Length..];
}

/// <summary>The neighbour rule and the arrival lines on a small board made for the purpose.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SquareRuleTests : IDisposable
{
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    private Scene Fixture(params (string Name, float X, float Y, int Lines)[] squares)
    {
        SceneManager.Register(99, () =>
        {
            var scene = new Scene(99, "Fixture");
            var box = scene.Create("GeneralMessage");
            var text = new SceneObject("Text", box);
            text.AddComponent<Text>();
            text.AddComponent<TextReveal>();
            foreach (var (name, x, y, lines) in squares)
            {
                var o = scene.Create(name);
                o.Tag = "Square";
                o.LocalPosition = new Vector3(x, y, 0);
                o.AddComponent(new SquareObject { messages = Enumerable.Range(1, lines).Select(i => name + " line " + i).ToArray() });
            }
            scene.Create("Player").AddComponent<Player>();
            scene.Create("SquareController").AddComponent<SquareController>();
            return scene;
        });
        return h.Load(99);
    }

    [Fact]
    public void The_neighbour_is_the_nearest_square_exactly_in_line()
    {
        // Here is at (1,0). Off is nearer than Near, but its X is one float step above 1, so a
        // rule with any tolerance would pick it. Nothing lies below or to the left of Here, which
        // gives the two nulls.
        var scene = Fixture(("Here", 1f, 0f, 1), ("Far", 1f, 5f, 1), ("Near", 1f, 2f, 1), ("Off", 1.0000001f, 1f, 1),
                            ("Diagonal", 1.3f, 0.4f, 1), ("Right", 4f, 0f, 1), ("RightFar", 9f, 0f, 1));
        var ctrl = scene.FindComponent<SquareController>()!;
        var player = scene.FindComponent<Player>()!;
        player.CurrentSquare = Named(scene, "Here");
        Assert.Equal("Near", ctrl.GetNextSquare(1)?.Name);
        Assert.Equal("Right", ctrl.GetNextSquare(2)?.Name);
        Assert.Null(ctrl.GetNextSquare(3));
        Assert.Null(ctrl.GetNextSquare(4));
        player.CurrentSquare = Named(scene, "Off");
        Assert.Null(ctrl.GetNextSquare(1));
        Assert.Null(ctrl.GetNextSquare(3));

        // The square is found again from the position a save keeps, bit for bit.
        player.LoadCurrentSquare(new[] { 1f, 2f });
        // The current square was Off until the load, so Near can only come from the position
        // passed in.
        Assert.Equal("Near", player.CurrentSquare?.Name);
        // The player stands half a unit above the square's centre and at Z 1: (1, 2, 0) becomes
        // (1, 2.5, 1).
        Assert.Equal(new Vector3(1f, 2.5f, 1f), player.CulcCurrentPosition());
    }

    [Theory]
    [InlineData(1, new[] { true })]
    [InlineData(3, new[] { false, false, true })]
    public void Arrival_lines_say_when_the_shown_line_is_the_last(int lines, bool[] lastAfterEach)
    {
        var scene = Fixture(("Here", 0f, 0f, lines));
        var square = Named(scene, "Here");
        var box = scene.Find("GeneralMessage/Text")!.GetComponent<Text>()!;
        // InitializeMessage shows the first line and returns whether it is also the last. With one
        // line it returns true and the loop below does not run; with three, two calls of
        // ContinueMessage add false and true.
        var said = new List<bool> { square.InitializeMessage() };
        var shown = new List<string> { box.Content };
        while (said.Count < lines)
        {
            said.Add(square.ContinueMessage());
            shown.Add(box.Content);
        }
        Assert.Equal(lastAfterEach, said);
        Assert.Equal(Enumerable.Range(1, lines).Select(i => "Here line " + i), shown);
        // Content already holds the full line while the reveal is still playing, so the text could
        // be compared above without waiting.
        Assert.True(scene.Find("GeneralMessage/Text")!.GetComponent<TextReveal>()!.IsPlaying);
    }

    private static SquareObject Named(Scene scene, string name) => scene.Find(name)!.GetComponent<SquareObject>()!;
}
