/*
 * Checks lookup by name, path and tag, reparenting, and world positions in a scene's object tree.
 * All but the world position test start from BuildTree, whose repeated names and inactive branch
 * make both search order and visibility show in the results. Assertions read the tree straight
 * after the change, without running a frame, so links between parents, children and roots must be
 * up to date at once.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class SceneGraphTests : EngineTest
{
    /// <summary>
    /// The roots are A and C. A holds B, with another C below it, and the inactive Hidden, with
    /// Inner below it. A, the nested C and Inner share the tag.
    /// </summary>
    private static Scene BuildTree() => Load(s =>
    {
        var a = s.Create("A");
        a.Tag = "Piece";
        var b = s.Create("B", a);
        var c = s.Create("C", b);
        c.Tag = "Piece";
        var hidden = s.Create("Hidden", a);
        hidden.SetActive(false);
        s.Create("Inner", hidden).Tag = "Piece";
        s.Create("C");   // a second C at the root, after the first
    });

    /// <summary>
    /// "B/C" matches although B is not a root, so a path may begin at any active object and not
    /// just at the top.
    /// </summary>
    [Theory]
    [InlineData("A", "A")]
    [InlineData("C", "A/B/C")]       // depth-first: the nested C comes before the root C
    [InlineData("A/B/C", "A/B/C")]
    [InlineData("B/C", "A/B/C")]
    [InlineData("Hidden", null)]     // inactive objects are not found by the scene
    [InlineData("Inner", null)]      // nor is anything under them
    [InlineData("Hidden/Inner", null)]
    [InlineData("A/Nope", null)]
    [InlineData("", null)]
    public void SceneFindReturnsFirstActiveByNameOrPath(string query, string? expectedPath)
    {
        var scene = BuildTree();
        var found = scene.Find(query);
        Assert.Equal(expectedPath, found == null ? null : Engine.Testing.HeadlessDriver.PathOf(found));
    }

    [Fact]
    public void InactiveObjectsAreReachableThroughFindAnyAndChildPaths()
    {
        var scene = BuildTree();
        Assert.NotNull(scene.FindAny("Inner"));
        var a = scene.Find("A")!;
        Assert.Equal("Inner", a.Find("Hidden/Inner")?.Name);   // a child path sees inactive children
        Assert.Null(a.Find("B/Nope"));
        // Inner has the tag too but lies under Hidden, so it is left out.
        Assert.Equal(new[] { "A", "C" }, scene.FindWithTag("Piece").Select(o => o.Name));
    }

    [Fact]
    public void ReparentingKeepsEveryObjectInTheSceneExactlyOnce()
    {
        var scene = BuildTree();
        var rootC = scene.Roots[1];
        var a = scene.Find("A")!;

        // The object must leave the root list as it joins A's children; if it stayed in both,
        // walking the tree would meet it twice.
        rootC.SetParent(a);
        Assert.Single(scene.Roots);
        Assert.Equal(1, scene.AllObjects().Count(o => o == rootC));

        a.Find("B")!.SetParent(null);
        Assert.Equal(new[] { "A", "B" }, scene.Roots.Select(r => r.Name));
        Assert.NotNull(scene.Find("B/C"));
        Assert.Equal(scene.AllObjects().Count(), scene.AllObjects().Distinct().Count());
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnAncestor()
    {
        var scene = BuildTree();
        var a = scene.Find("A")!;
        // The target is a grandchild, so a check of direct children alone would let this cycle
        // through.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a.Find("B/C")));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void WorldPositionFollowsParentsPositionAndScale()
    {
        var scene = Load(s =>
        {
            var p = s.Create("P");
            p.LocalPosition = new Vector3(10, 20, 0);
            p.LocalScale = new Vector3(2, 3, 1);
            s.Create("Child", p).LocalPosition = new Vector3(1, 1, 0);
        });
        var child = scene.Find("P/Child")!;
        // The parent's scale applies to the local offset before its position is added: 10 + 1 * 2
        // = 12 and 20 + 1 * 3 = 23.
        Assert.Equal(new Vector3(12, 23, 0), child.WorldPosition);
        child.WorldPosition = new Vector3(14, 29, 0);
        // Setting the world position runs the same sum backwards: (14 - 10) / 2 = 2 and (29 - 20)
        // / 3 = 3.
        Assert.Equal(new Vector3(2, 3, 0), child.LocalPosition);
    }
}
