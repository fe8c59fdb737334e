/*
 * Checks the project rows of the town screen against the free staff, from opening a town through
 * tapping, confirming and refreshing. ScreenFixture supplies the scene, hires staff written in the
 * short notation and opens a town, returning its rows. Opening a town and ReloadProjectList do not
 * treat rows alike: a project in progress is veiled on opening but hidden by the refresh, and the
 * tutorial's limit on taps applies only after a refresh. Tests therefore often look at the same
 * row before and after ReloadProjectList.
 */
using System.Numerics;
using Engine;
using static Game.Tests.ScreenFixture;

namespace Game.Tests;

/// <summary>The town screen's rows: availability, missing marks, the veil, taps, the refresh after a confirmation.
/// Town 8 (池袋) offers projects 37 (P2 D2), 38 (P2 C1), 39 (P1 D1 S1), 40 (P4 P3 S3) and 41 (P3 S2).</summary>
[Collection(GameStateCollection.Name)]
public sealed class TownScreenTests : IDisposable
{
    private readonly ScreenFixture f = new();
    public void Dispose() => f.Dispose();

    private static ProjectObject RowOf(List<ProjectObject> rows, int projectId) => rows.Single(r => r.Project!.id == projectId);

    /// <summary>
    /// Inactive and destroyed children are skipped, so that only the requirement entries now on
    /// show are counted, also after a refresh.
    /// </summary>
    private static List<SceneObject> Requirements(ProjectObject row) =>
        row.necessaryCharacterListContent!.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    /// <summary>
    /// One character per requirement, in list order: x where the missing mark is visible, - where
    /// it is not.
    /// </summary>
    private static string Marks(ProjectObject row) =>
        string.Concat(Requirements(row).Select(r => Visible(r.Find("Missing")!.GetComponent<Image>()) ? "x" : "-"));

    private static bool Tappable(ProjectObject row) => row.AnswersTaps;

    [Fact]
    public void Rows_show_availability_missing_marks_and_the_requirement_texts()
    {
        // One person of each level must explain the marks. For project 40 (P4 P3 S3) the level 5
        // programmer takes P4, the level 2 one is too weak for P3, and the salesman fits, which
        // gives "-x-".
        f.Employ(Staff("P5#1 P2#2 S3#3"));
        GameData.goalProjectId = 41;
        var rows = f.OpenTown(8);

        Assert.Equal(new[] { 37, 38, 39, 40, 41 }, rows.Select(r => r.Project!.id));
        // (project, veil shown, marks per requirement, tappable)
        var expected = new[] { (37, true, "-x", false), (38, true, "-x", false), (39, true, "-x-", false), (40, true, "-x-", false), (41, false, "--", true) };
        foreach (var (id, veiled, marks, tappable) in expected)
        {
            var row = RowOf(rows, id);
            Assert.True(veiled == row.disabledObject!.ActiveSelf, $"veil of {id}");
            Assert.True(marks == Marks(row), $"marks of {id}: {Marks(row)}");
            Assert.True(tappable == Tappable(row), $"tap of {id}");
            Assert.True((id == 41) == row.goalObject!.ActiveSelf, $"goal star of {id}");
        }

        var p40 = RowOf(rows, 40);
        Assert.Equal("百貨店 基幹システム刷新\n   680万", p40.Owner.Find("ProjectInfo")!.GetComponent<Text>()!.Content);
        var first = Requirements(p40)[0];
        var jobInfo = first.Find("JobInfo")!;
        Assert.Equal("プログラマ Lv", jobInfo.GetComponent<Text>()!.Content);
        // The label's box is exactly as wide as its text, which the alignment check below relies
        // on.
        Assert.Equal(jobInfo.GetComponent<Text>()!.PreferredSize, jobInfo.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal("4", first.Find("LevelInfo")!.GetComponent<Text>()!.Content);
        Assert.Equal("7週間", first.Find("TermInfo/Text")!.GetComponent<Text>()!.Content);
        // Long job name or short, "… Lv" ends at one place and the levels stand in one column.
        foreach (var chip in Requirements(p40))
        {
            var job = chip.Find("JobInfo")!;
            // The position is the label's centre, so adding half its width gives its right edge,
            // where "Lv" ends.
            Assert.Equal(ProjectObject.RequirementLvEnd, job.LocalPosition.X + job.GetComponent<RectTransform>()!.SizeDelta.X / 2, 3);
            Assert.Equal(new Vector3(ProjectObject.RequirementLvEnd + 4, -15, 0), chip.Find("LevelInfo")!.LocalPosition);
        }
        Assert.Equal(4, first.GetComponent<CharacterObject>()!.job!.Level);
    }

    [Fact]
    public void Tapping_a_row_lists_who_would_go_and_confirming_hides_it_at_the_refresh()
    {
        f.Employ(Staff("P5#1 P2#2 S3#3"));
        var rows = f.OpenTown(8);
        var p41 = RowOf(rows, 41);

        f.TapObject(RowOf(rows, 40).Owner); // veiled: nothing opens
        Assert.Null(f.Town.SelectedProject);
        f.TapObject(p41.Owner);

        Assert.Same(p41.Project, f.Town.SelectedProject);
        // Project 41 needs P3 and S2. The level 2 programmer is too weak, so ids 1 and 3 go.
        Assert.Equal(new[] { 1, 3 }, p41.AsignedCharacterList.Select(c => c.id));
        var shown = p41.asignedCharacterObjectList.Select(o => o.Find("Text")!.GetComponent<Text>()!.Content).ToArray();
        var names = PlayData.characterList.ToDictionary(c => c.id, c => c.name);
        Assert.Equal(new[] { names[1] + "\nLevel5\n46万/月", names[3] + "\nLevel3\n29万/月" }, shown);
        Assert.All(p41.asignedCharacterObjectList, o => Assert.Same(f.Scene.FindAny("AsignConfirm/Card/AsignCharacterList/Content"), o.Parent));

        // The refresh comes last, because it works out availability from the assignments that the
        // confirmation has just written.
        f.Town.ConfirmAsign();
        f.Town.ResetAsign();
        f.Town.ReloadProjectList();

        Assert.Equal(new[] { (1, 4), (3, 2) }, AsignManager.AsignList.Select(a => (a.Character.id, a.Term)));
        Assert.False(p41.Owner.ActiveSelf);
        Assert.Empty(p41.asignedCharacterObjectList);
        // With the Lv5 programmer and the salesman gone, project 40 misses both programmers and the salesman.
        Assert.Equal("xxx", Marks(RowOf(rows, 40)));
        // Project 37 asks only for a level 2 programmer, whom id 2 still covers, so its sole mark
        // is for the designer nobody can provide.
        Assert.Equal("-x", Marks(RowOf(rows, 37)));
    }

    [Fact]
    public void A_project_in_progress_is_veiled_without_marks_then_hidden_and_one_done_before_is_offered_again()
    {
        var staff = Staff("P5#1 P2#2 S3#3 D3#4 C2#5");
        f.Employ(staff);
        // Project 38 is already running when the town opens. Its row is veiled with the progress
        // tag and without marks, since staff are not the reason it is unavailable.
        AsignManager.Asign(staff[4], TestTown, Game.MasterData.ProjectMaster.Load().GetProjectById(38)!, 2);
        // A completed project stays on offer: row 41 answers taps and is still shown after the
        // refresh.
        GameData.completedProjectIdList.Add(41);
        var rows = f.OpenTown(8);

        var p38 = RowOf(rows, 38);
        Assert.True(p38.disabledObject!.ActiveSelf);
        Assert.Equal("--", Marks(p38));
        Assert.True(p38.progressTagObject!.ActiveSelf);
        Assert.True(Tappable(RowOf(rows, 41)));

        f.Town.ReloadProjectList();
        Assert.False(p38.Owner.ActiveSelf);
        Assert.True(RowOf(rows, 41).Owner.ActiveSelf);
    }

    [Fact]
    public void Two_identical_requirements_both_show_the_mark_after_a_refresh()
    {
        // Project 43 of 大手町 needs two Lv5 programmers; with one free the second is missing.
        f.Employ(Staff("P5#1 S4#2 C4#3"));
        var rows = f.OpenTown(9);
        var p43 = RowOf(rows, 43);
        // On opening, the one level 5 programmer covers the first requirement and only the second
        // is marked. After the refresh both carry the mark, because the two ask for the same kind
        // and level.
        Assert.Equal("-x--", Marks(p43));
        f.Town.ReloadProjectList();
        Assert.Equal("xx--", Marks(p43));
    }

    [Fact]
    public void In_the_tutorial_only_the_goal_row_answers_taps_after_a_refresh()
    {
        // Enough strong staff for each project in the town, so that after the refresh only the
        // tutorial's rule can stop a row from answering.
        f.Employ(Staff("P5 P5 P5 S5 S5 D5 D5 C5"));
        GameData.goalProjectId = 39;
        f.Town.tutorial = true;
        var rows = f.OpenTown(8);
        // The tutorial flag is already set, yet on opening all rows answer; the limit to the goal
        // project appears with the reload below.
        Assert.All(rows, r => Assert.True(Tappable(r)));
        f.Town.ReloadProjectList();
        Assert.Equal(new[] { 39 }, rows.Where(Tappable).Select(r => r.Project!.id));
    }
}
