using Engine;

namespace Game.Tests;

/// <summary>The squares the remaining count can end on, marked on the real board, and walking to one by a tap.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ReachTests : IDisposable
{
    private readonly GameHarness h = new(seed: 3);
    public void Dispose() => h.Dispose();

    private void ContinueAt(string squareId, int count)
    {
        var at = BoardLayout.Get(squareId).Position;
        GameData.year = 1; GameData.month = 4; GameData.week = 1;
        GameData.money = 500;
        GameData.characterList = new List<Character> { PlayData.NewCharacter("Programmer", 1) };
        GameData.isProgress = true;
        GameData.progressCount = count;
        GameData.currentSquarePosition = new[] { at.X, at.Y };
        h.ContinueGame();
        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 10, "the route");
    }

    private static string Ids(IEnumerable<SquareObject> squares) =>
        string.Join(" ", squares.Select(s => s.Owner.Name.Replace("Square_", "")).Order(StringComparer.Ordinal));

    [Theory]
    [InlineData("Start", 1, "Employ09 Job09 Job11")]
    // Job08 is reached two ways and marked once; no walk turns straight back to the start.
    [InlineData("Start", 2, "Employ10 Job08 Job12 Job13 Marunouchi Shibuya")]
    [InlineData("Toyosu", 1, "Employ10 Job13 Job14 Job16")]
    public void The_squares_the_count_can_end_on_are_marked(string from, int count, string expected)
    {
        ContinueAt(from, count);
        Assert.Equal(expected, Ids(h.Controller.ReachableSquares));
        // One ring on each marked square; the tap targets over those in view take a tap.
        h.Driver.Tick();
        var rings = h.Driver.Scene.AllObjects().Where(o => o.Name == "ReachRing" && o.ActiveInHierarchy).Select(o => o.Parent!.Name.Replace("Square_", ""));
        Assert.Equal(expected, string.Join(" ", rings.Order(StringComparer.Ordinal)));
        Assert.Contains(Enumerable.Range(0, BoardLayout.Squares.Length), i => h.Driver.CanTap("ReachMark" + i));
    }

    [Fact]
    public void Tapping_a_marked_square_walks_there_step_by_step_and_each_step_can_be_undone()
    {
        ContinueAt("Start", 2);
        int mark = h.Controller.ReachableSquares.ToList().FindIndex(s => s.Owner.Name == "Square_Job08");
        h.Driver.Tap("ReachMark" + mark);
        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 600, "the walk");
        Assert.Equal("Square_Job08", h.Controller.player!.CurrentSquare!.Owner.Name);
        Assert.Equal(0, h.Machine.Variables.GetInt("progressCount"));
        // Up to Job09, then left: the same two steps the arrows would take.
        Assert.Equal(new[] { 4, 1 }, h.Controller.previousDirectionStack.ToArray());
        Assert.Empty(h.Controller.ReachableSquares);
        Assert.True(h.Driver.CanTap("ArriveButton"));

        h.Driver.PressKey("Backspace");
        h.Driver.RunUntil(() => h.State == SceneBuilders.SRouteSelect, 600, "the step back");
        Assert.Equal("Square_Job09", h.Controller.player.CurrentSquare!.Owner.Name);
        Assert.Equal(1, h.Machine.Variables.GetInt("progressCount"));
        // From Job09 with one square left, not back to the start.
        Assert.Equal("Job08 Marunouchi", Ids(h.Controller.ReachableSquares));
    }
}
