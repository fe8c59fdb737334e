/*
 * Checks the random draw and the queue methods added to lists, the split of the staff into free
 * and assigned, a few constants, and how a singleton component is found in a scene. The state
 * under test is static (Platform.Random, PlayData, SceneManager, GameData), so the class joins the
 * shared game state collection. Singleton tests register a scene factory, load it and then read
 * Instance, while Errors holds the messages reported on the way.
 */
using Engine;
using Game;

namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public class LiveStateTests : GameStateTest
{
    [Fact]
    public void RandomAtDrawsUniformlyOverTheSequenceAndGivesTheDefaultWhenEmpty()
    {
        Assert.Null(Array.Empty<string>().RandomAt());
        Assert.Equal(0, new List<int>().RandomAt());
        Assert.Equal("only", new[] { "only" }.RandomAt());
        Platform.Random = new FixedRandom(2);
        Assert.Equal(30, new[] { 10, 20, 30, 40 }.RandomAt());
        Assert.Equal('c', "abcd".Where(_ => true).RandomAt());   // a lazy sequence is counted once
        Platform.Random = new SeededRandom(3);
        var counts = new int[4];
        // With four equally likely values, 4,000 draws give about 1,000 each. The margin of 150 is
        // over five standard deviations (about 27), and the fixed seed makes the counts
        // repeatable.
        for (int i = 0; i < 4000; i++) counts[new[] { 0, 1, 2, 3 }.RandomAt()]++;
        Assert.All(counts, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void AListServesAsAQueue()
    {
        var q = new List<int>();
        q.Enqueue(1); q.Enqueue(2); q.Enqueue(3);
        Assert.Equal(1, q.Peek());
        Assert.Equal(1, q.Dequeue());
        Assert.Equal(2, q.Dequeue());
        Assert.Equal([3], q);
        q.Dequeue();
        // An emptied list throws the range exception of list indexing, not the
        // InvalidOperationException that Queue<T> would throw; Assert.Throws accepts the exact
        // type only.
        Assert.Throws<ArgumentOutOfRangeException>(() => q.Dequeue());
        Assert.Throws<ArgumentOutOfRangeException>(() => q.Peek());
    }

    [Fact]
    public void FreeAndAssignedListsPartitionTheStaffInOrder()
    {
        Assert.Empty(PlayData.FreeCharacterList());
        Assert.Empty(PlayData.AsignedCharacterList());

        var staff = Enumerable.Range(0, 4).Select(_ => PlayData.NewCharacter("Sales", 1)).ToList();
        PlayData.characterList = staff;
        var town = new Game.MasterData.Town { id = 1 };
        var project = new Game.MasterData.Project { id = 1 };
        // Employee 3 is assigned before employee 1, so the expected order 1, 3 below proves that
        // the result follows characterList and not the order of assignment.
        AsignManager.Asign(staff[3], town, project, 2);
        AsignManager.Asign(new Character { id = staff[1].Id }, town, project, 2);   // matched by id, not object
        Assert.Equal([staff[0], staff[2]], PlayData.FreeCharacterList());
        Assert.Equal([staff[1], staff[3]], PlayData.AsignedCharacterList());
        Assert.NotSame(PlayData.FreeCharacterList(), PlayData.FreeCharacterList());

        // Employees 1 and 3 are assigned a second time here, and must still appear once each in
        // the assigned list.
        foreach (var c in staff) AsignManager.Asign(c, town, project, 1);
        Assert.Empty(PlayData.FreeCharacterList());
        Assert.Equal(staff, PlayData.AsignedCharacterList());
    }

    [Fact]
    public void ConstantsAndScreenSize()
    {
        Assert.Equal((500, 1000, 3f, 1000f), (SystemSettings.InitialMoney, SystemSettings.GoalProjectMoney, SystemSettings.PlayerMoveSpeed, SystemSettings.SlotMoveSpeed));
        Assert.Equal(new Color(0, 1, 0, 1), SystemSettings.TownColor);
        Assert.Equal(new Color(1, 1, 0, 1), SystemSettings.JobColor);
        Assert.Equal(new Color(1, 0, 0, 1), SystemSettings.EmployColor);
        Assert.True(SystemManager.screenWidth > 0 && SystemManager.screenHeight > 0);
    }

    private static Scene SceneWith(int gameDataCount)
    {
        // Registering index 1 again replaces the earlier factory, which lets one test load a scene
        // without the component and then one with it.
        SceneManager.Register(1, () =>
        {
            var s = new Scene(1, "Test");
            for (int i = 0; i < gameDataCount; i++) s.Create("GameData" + i).AddComponent<GameData>();
            return s;
        });
        return SceneManager.LoadNow(1);
    }

    [Fact]
    public void TwoGameDataComponentsReportTheDuplicateOnceAndKeepBoth()
    {
        var scene = SceneWith(2);
        // Checked before this test reads Instance, so the report must come from loading the scene.
        Assert.Equal(["GameData is duplicated"], Errors);
        var all = scene.FindComponents<GameData>().ToList();
        Assert.Equal(2, all.Count);
        Assert.Same(all[0], GameData.Instance);
        Assert.All(all, g => Assert.False(g.IsDestroyed));
    }

    [Fact]
    public void WithoutAGameDataComponentInstanceIsNothingAndIsSearchedAgain()
    {
        SceneWith(0);
        Assert.Null(GameData.Instance);
        // The second read reports again, which shows that a failed search is not remembered.
        Assert.Null(GameData.Instance);
        Assert.Equal(["GameData is nothing", "GameData is nothing"], Errors);
        // The static facade works without the component.
        GameData.money = 3;
        Assert.Equal(3, GameData.money);

        SceneWith(1);
        Assert.NotNull(GameData.Instance);
    }

    [Fact]
    public void InstanceRunsTheOneTimeInitOnce()
    {
        SceneManager.Register(1, () =>
        {
            var s = new Scene(1, "Test");
            s.Create("Counter").AddComponent<CountingSingleton>();
            return s;
        });
        SceneManager.LoadNow(1);
        var first = CountingSingleton.Instance!;
        _ = CountingSingleton.Instance;
        Assert.Equal(1, first.InitCount);
    }

    private sealed class CountingSingleton : SingletonComponent<CountingSingleton>
    {
        public int InitCount;
        public override void Init() => InitCount++;
    }
}
