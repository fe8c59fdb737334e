/*
 * Checks who may be sent to a project and which requirement each person then serves. A project row
 * first decides whether free staff cover the requirements and records the missing ones, then lists
 * the people who would go. On confirmation the town manager pairs those people with the
 * requirements again, by a rule of its own, and writes the assignments to the ledger in
 * AsignManager. People and requirements are given in a short notation that the ScreenFixture
 * helpers turn into objects.
 */
using Engine;
using Game.MasterData;
using static Game.Tests.ScreenFixture;

namespace Game.Tests;

/// <summary>The matching rule of the staffing check and the confirmation list, and the pairing on confirmation.</summary>
[Collection(GameStateCollection.Name)]
public sealed class StaffingRuleTests : GameStateTest
{
    /// <summary>A row outside any scene: the rule needs no screen.</summary>
    private static ProjectObject Row() => new SceneObject("row").AddComponent<ProjectObject>();

    /// <summary>
    /// In the staff column P5#1 is kind P, level 5, id 1. Busy holds ids, missing holds positions
    /// in the requirement list, and chosen holds ids in requirement order. For P3 P5 with P5#1 and
    /// P3#2, the first requirement takes the lowest level that qualifies, id 2, which leaves id 1
    /// for the second: "2 1".
    /// </summary>
    [Theory]
    [InlineData("two Lv3 programmers, a Lv5 and a Lv2 free", "P5#1 P2#2", "", "P3 P3", "1", "")]
    [InlineData("equal designers: the lower id goes", "D3#7 D3#4", "", "D2", "", "4")]
    [InlineData("the lowest qualifying level goes", "D5#1 D3#2", "", "D2", "", "2")]
    [InlineData("busy employees are never candidates", "P5#1 P1#2", "1", "P3", "0", "")]
    [InlineData("the weaker one is used first, the strong one kept", "P5#1 P3#2", "", "P3 P5", "", "2 1")]
    [InlineData("the job kind must match", "S5#1", "", "P1", "0", "")]
    [InlineData("each requirement needs its own person", "P3#1", "", "P1 P1", "1", "")]
    [InlineData("every requirement missing is listed, in order", "S1#1", "", "P1 S1 D1 P2", "0 2 3", "")]
    [InlineData("kinds in any order", "P2#1 S1#2 D2#3", "", "P2 D2 S1", "", "1 3 2")]
    public void Staffing_check_and_who_would_go(string why, string staff, string busy, string requirements, string missing, string chosen)
    {
        var people = Staff(staff);
        PlayData.characterList = people;
        Busy(people.Where(c => busy.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(c.id.ToString())));
        var project = ProjectOf(requirements);
        var row = Row();

        bool ok = row.CanAsign(project);

        // Turns the missing requirements back into positions. Two requirements of the same kind
        // and level must not compare equal here, or the row with P1 P1 would report 0 instead of
        // 1.
        var missingIndexes = row.missingCharacters.Select(m => Array.IndexOf(project.necessaryCharacterArray, m));
        Assert.True(ok == (missing.Length == 0), why);
        Assert.Equal(missing, string.Join(" ", missingIndexes));
        // Called even when the check failed; the list must then stay empty, which the rows with
        // missing requirements expect.
        row.DisplayAsignConfirm(project);
        Assert.Equal(chosen, string.Join(" ", row.AsignedCharacterList.Select(c => c.id)));
    }

    [Fact]
    public void A_project_in_progress_fails_with_no_missing_marks()
    {
        PlayData.characterList = Staff("P5#1 P5#2");
        var project = ProjectOf("P1");
        // Only the first employee is assigned. The second is free and good enough, so the refusal
        // can come only from the project already running.
        AsignManager.Asign(PlayData.characterList[0], TestTown, project, 2);
        var row = Row();
        Assert.False(row.CanAsign(project));
        Assert.Empty(row.missingCharacters);
        row.DisplayAsignConfirm(project);
        Assert.Empty(row.AsignedCharacterList);
    }

    /// <summary>
    /// P2:5 is a requirement of level 2 for 5 weeks, and the expected 1:5 means that id 1 serves 5
    /// weeks. In the third row P3 goes first and takes id 1 (2 weeks), P2 takes id 3 (3 weeks), and
    /// P1 is left with id 2 (1 week).
    /// </summary>
    [Theory]
    [InlineData("the worked example: A Lv2 id1 serves 5 weeks, B Lv3 id2 serves 2", "P1:2 P2:5", "P2#1 P3#2", "1:5 2:2")]
    [InlineData("equal levels keep their order", "P2:3 P2:4", "P2#1 P2#2", "1:3 2:4")]
    [InlineData("the highest requirement takes the least qualified who covers it", "P1:1 P3:2 P2:3", "P3#1 P4#2 P2#3", "1:2 2:1 3:3")]
    [InlineData("kinds are paired separately", "S1:2 P2:4", "P2#1 S1#2", "1:4 2:2")]
    public void Confirmation_pairs_the_highest_requirement_first(string why, string requirements, string chosen, string expected)
    {
        var pairs = TownManager.PairForConfirm(Staff(chosen), Requirements(requirements));
        var got = string.Join(" ", pairs.OrderBy(p => p.Character.id).Select(p => p.Character.id + ":" + p.Requirement.term));
        Assert.True(expected == got, $"{why}: {got}");
    }

    [Fact]
    public void Confirming_the_worked_example_writes_the_ledger_with_the_paired_terms()
    {
        PlayData.characterList = Staff("P2#1 P3#2");
        var project = ProjectOf("P1:2 P2:5");
        var townObject = new SceneObject("town").AddComponent(new TownObject { townId = 1 });
        // Awake is called by hand because no scene runs here. The town's display name is checked
        // at the end.
        townObject.Awake();
        var town = new SceneObject("screen").AddComponent<TownManager>();
        town.currentTown = townObject;
        var row = new SceneObject("row").AddComponent(new ProjectObject { townManager = town });

        row.DisplayAsignConfirm(project);
        // The list follows requirement order: P1 picks id 1 and P2 picks id 2. Pairing by position
        // would give terms 2 and 5, so the ledger check below shows that confirmation pairs anew.
        Assert.Equal(new[] { 1, 2 }, row.AsignedCharacterList.Select(c => c.id));
        Assert.Same(project, town.SelectedProject);
        town.ConfirmAsign();

        // Highest requirement first: the Lv2 one (5 weeks) takes A, the Lv1 one (2 weeks) is left to B.
        Assert.Equal(new[] { (1, 5), (2, 2) }, AsignManager.AsignList.Select(a => (a.Character.id, a.Term)));
        Assert.All(AsignManager.AsignList, a => Assert.Equal("豊洲", a.Town.displayName));
        Assert.Empty(PlayData.FreeCharacterList());
    }
}
