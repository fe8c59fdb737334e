/*
 * Checks what the staff list and the company ring show for staff written as the fixture's short
 * codes. The screen tests put the staff into the company first, then open the screen and have its
 * manager reload, and read the resulting texts, pictures and segments from the scene. The summary
 * line and the ring's shares are also tested directly through the managers' static methods,
 * without opening a screen.
 */
using Engine;
using static Game.Tests.ScreenFixture;

namespace Game.Tests;

/// <summary>The staff list and the company ring.</summary>
[Collection(GameStateCollection.Name)]
public sealed class StaffScreenTests : IDisposable
{
    private readonly ScreenFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Employ the staff before calling this, since the entries are built here. It returns the
    /// manager's own list, in display order.
    /// </summary>
    private List<CharacterObject> OpenStaff()
    {
        var m = f.Manager<CharacterManager>("CharacterManager");
        f.Screen("StaffScreen").SetActive(true);
        m.ResetCharacterList();
        m.ReloadCharacterList();
        return m.characterObjectList;
    }

    /// <summary>
    /// Job outranks level: in the first row the level-3 part-timer, id 2, still comes last. Within
    /// the programmers level 5 leads, and the two at level 2 are settled by id, 3 before 9.
    /// </summary>
    [Theory]
    [InlineData("by job, then the highest level, then the lowest id", "S1#1 P2#9 P5#8 P2#3 D1#4 A3#2", "8 3 9 4 1 2")]
    [InlineData("every job in its display order", "A1#1 C1#2 E1#3 S1#4 D1#5 P1#6", "6 5 4 3 2 1")]
    public void Staff_list_order(string why, string staff, string ids)
    {
        f.Employ(Staff(staff));
        // `Assert.True` is used so that a failure prints the rule in `why`.
        Assert.True(ids == string.Join(" ", OpenStaff().Select(e => e.character!.id)), why);
    }

    /// <summary>
    /// Salaries are counted in units of 万, so 10000 of them make 1億, and the remainder is written
    /// even when it is 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 150, "全5人(2人仕事中) 150万円")]
    [InlineData(1, 0, 10000, "全1人(0人仕事中) 1億0万円")]
    [InlineData(0, 0, 0, "全0人(0人仕事中) 0万円")]
    public void Summary_line(int count, int atWork, int salary, string text) =>
        Assert.Equal(text, CharacterManager.SummaryText(count, atWork, salary));

    [Fact]
    public void An_employee_at_work_shows_the_town_and_weeks_left_a_free_one_nothing()
    {
        var staff = Staff("P2#1 S1#2 D3#3");
        f.Employ(staff);
        var town = TestTown;
        // Only id 2 gets work, with a term of 1, which is the number of weeks its entry must show.
        AsignManager.Asign(staff[1], town, ProjectOf("S1"), 1);
        var entries = OpenStaff();

        // Found by id because the list is sorted by job and does not follow the order of `staff`.
        var busy = entries.Single(e => e.character!.id == 2).Owner;
        var free = entries.Single(e => e.character!.id == 1).Owner;
        var busyPicture = busy.Find("ProjectTownImage")!.GetComponent<Image>()!;
        Assert.Equal(1f, busyPicture.Color.A);
        Assert.Same(town.TownSprite, busyPicture.Sprite);
        Assert.Equal("あと1週間", busy.Find("ProjectTownImage/RestTerm")!.GetComponent<Text>()!.Content);
        // The picture of a free employee is still in the entry and is hidden by its alpha alone.
        Assert.Equal(0f, free.Find("ProjectTownImage")!.GetComponent<Image>()!.Color.A);
        Assert.Equal("", free.Find("ProjectTownImage/RestTerm")!.GetComponent<Text>()!.Content);
        // Programmer 16+2×6, sales 14+1×5, designer 15+3×6.
        Assert.Equal("全3人(1人仕事中) 80万円", f.Scene.FindAny("AllCharacterInfo")!.GetComponent<Text>()!.Content);
        // 16+2×6 = 28 for this employee, out of 28+19+33 = 80 in the summary, which counts the
        // busy one too.
        Assert.Equal(staff[0].name + "\nLevel2\n28万/月", free.Find("CharacterInfo")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_entry_shows_its_own_job_clamped_to_level_1_for_an_employee_at_level_0()
    {
        var staff = Staff("P1#1");
        staff[0].job.Level = 0;
        f.Employ(staff);
        var entry = OpenStaff().Single();
        // The entry holds a job object of its own, so raising 0 to 1 for display must leave the
        // employee's real level alone. The pay shown follows the raised level: 16+1×6 = 22.
        Assert.Equal(1, entry.job!.Level);
        Assert.Equal(0, staff[0].job.Level);
        Assert.Equal(staff[0].name + "\nLevel1\n22万/月", entry.Owner.Find("CharacterInfo")!.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Shares are whole percents, halves rounding to even, with programmers first and sales second.
    /// The other jobs are rounded and programmers take the rest: 12.5 gives sales 12 and
    /// programmers 88. So three jobs at 33 leave programmers 1 though there are none, and five at
    /// 17 leave them 15 instead of 17. With no staff the rest is not handed out.
    /// </summary>
    [Theory]
    [InlineData("8 employees, 1 salesman: 12.5 rounds to even", "S1 P1 P1 P1 P1 P1 P1 P1", "0.88 0.12 0 0 0 0")]
    [InlineData("8 employees, 3 salesmen: 37.5 rounds to even", "S1 S1 S1 P1 P1 P1 P1 P1", "0.62 0.38 0 0 0 0")]
    [InlineData("3 programmers fill the whole ring", "P1 P2 P3", "1 0 0 0 0 0")]
    [InlineData("programmers take what rounding leaves", "S1 C1 D1", "0.01 0.33 0.33 0.33 0 0")]
    [InlineData("nobody: an empty ring", "", "0 0 0 0 0 0")]
    [InlineData("one of each", "P1 S1 C1 D1 E1 A1", "0.15 0.17 0.17 0.17 0.17 0.17")]
    public void Ring_shares(string why, string staff, string shares)
    {
        var got = CompanyManager.Shares(Staff(staff));
        var want = shares.Split(' ').Select(float.Parse).ToArray();
        for (int i = 0; i < want.Length; i++) Assert.True(Math.Abs(want[i] - got[i]) < 1e-5, $"{why}: {string.Join(" ", got)}");
    }

    [Fact]
    public void Segments_start_where_the_previous_one_ended_in_the_job_colours()
    {
        // Sales are listed first here, yet the programmers' segment must still start the ring.
        f.Employ(Staff("S1 S1 S1 P1 P1 P1 P1 P1"));
        var m = f.Manager<CompanyManager>("CompanyManager");
        f.Screen("CompanyScreen").SetActive(true);
        m.ReloadCompanyInfo();
        var graph = f.Scene.FindAny("CompanyGraph")!;
        var programmer = graph.Find("Programmer")!;
        var sales = graph.Find("Sales")!;
        Assert.Equal(0.62f, programmer.GetComponent<Image>()!.FillAmount, 4);
        Assert.Equal(0f, programmer.Rotation);
        // A segment is turned by minus the sum of the shares before it, here 0.62 of a circle, or
        // -223.2 degrees.
        Assert.Equal(-0.62f * 360, sales.Rotation, 2);
        // Nobody is a secretary, but the segment is still placed after 0.62+0.38 = 1, a full turn.
        Assert.Equal(-360f, graph.Find("Secretary")!.Rotation, 2);
        Assert.Equal(0f, graph.Find("PartTimeJob")!.GetComponent<Image>()!.FillAmount);
        Assert.True(Color.TryParseHtml("#E9EC42", out var yellow));
        Assert.Equal(yellow, sales.GetComponent<Image>()!.Color);
        // The legend's swatch must match the segment's colour.
        Assert.Equal(yellow, graph.Find("GraphName/Sales/Image")!.GetComponent<Image>()!.Color);
        Assert.True(Color.TryParseHtml("#0041FF", out var blue));
        Assert.Equal(blue, programmer.GetComponent<Image>()!.Color);
    }
}
