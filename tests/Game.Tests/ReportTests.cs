/*
 * Checks what the managers write into their screens and the static helpers that make the texts. A
 * screen test fills the static game state, gets a manager from the fixture, activates its screen,
 * has the manager build its content and reads texts, positions and visibility back from the scene
 * objects. Names and amounts come from the project master data, so a change there can break
 * expected texts without any change in the managers.
 */
using System.Numerics;
using Engine;
using Game.MasterData;
using static Game.Tests.ScreenFixture;

namespace Game.Tests;

/// <summary>The projects in progress, the map's town view, the monthly report and the goal screen.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ReportTests : IDisposable
{
    /// <summary>Every goal the table can draw names its town once: a project named after its town is not put "in"
    /// that town again.</summary>
    [Fact]
    public void Goal_texts_never_say_the_town_twice()
    {
        var towns = Game.MasterData.TownMaster.Load();
        foreach (var p in Game.MasterData.ProjectMaster.Load().projects)
        {
            var town = towns.GetTown(p.townId)!.displayName;
            foreach (var text in new[] { ReportManager.GoalNameText(p.id), GoalProjectManager.QuarterMessage(town, p.displayName) })
            {
                Assert.Contains(p.displayName, text);
                // This catches the doubled form, such as 豊洲の豊洲 スマート物流基盤開発. The next check asks for
                // the town as well, so leaving it out altogether does not pass.
                Assert.DoesNotContain(town + "の" + town, text);
                Assert.True(text.Contains(town), text);
            }
        }
        Assert.Equal("今四半期は豊洲 スマート物流基盤開発の案件を完了させよう!", GoalProjectManager.QuarterMessage("豊洲", "豊洲 スマート物流基盤開発"));
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a fixture.
    /// </summary>
    private readonly ScreenFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The id must exist in the master data: a missing one is not reported here and would surface
    /// only where the null is used.
    /// </summary>
    private static Project P(int id) => ProjectMaster.Load().GetProjectById(id)!;

    /// <summary>
    /// Throws when the child or its Text is missing, so renaming an object in a row template breaks
    /// the tests that read it.
    /// </summary>
    private static string TextAt(SceneObject row, string path) => row.Find(path)!.GetComponent<Text>()!.Content;

    [Fact]
    public void Projects_in_progress_best_paid_first_with_their_staff_side_by_side()
    {
        var staff = Staff("P3#1 D3#2 S3#3 P2#4");
        f.Employ(staff);
        // 19 pays 110, 20 pays 410 with three people.
        AsignManager.Asign(staff[3], TestTown, P(19), 2);
        // The cheaper project 19 is already in the ledger, so seeing 20 on top proves the order
        // comes from the money and not from the order of assignment. The terms 4, 3 and 1 differ
        // so that each can be matched to its person.
        AsignManager.Asign(staff[0], TestTown, P(20), 4);
        AsignManager.Asign(staff[1], TestTown, P(20), 3);
        AsignManager.Asign(staff[2], TestTown, P(20), 1);
        var m = f.Manager<ProjectManager>("ProjectManager");
        f.Screen("ProjectsScreen").SetActive(true);
        m.ResetProjectList();
        m.ReloadProjectList();

        Assert.Equal(new[] { "テレビ局 番組連動アプリ\n   410万円", "広告代理店 キャンペーンサイト\n   110万円" },
            m.projectObjectList.Select(r => TextAt(r, "ProjectInfo")));
        var members = m.projectObjectList[0].Find("CharacterList")!.Children;
        // Members stand 130 apart starting at 70, all at the same height.
        Assert.Equal(new[] { 70f, 200f, 330f }, members.Select(o => o.LocalPosition.X));
        Assert.All(members, o => Assert.Equal(-70f, o.LocalPosition.Y));
        Assert.Equal(new[] { staff[0].name + "さん", staff[1].name + "さん", staff[2].name + "さん" }, members.Select(o => TextAt(o, "NameInfo")));
        Assert.Equal(new[] { "4週間", "3週間", "1週間" }, members.Select(o => TextAt(o, "TermInfo/Text")));
        // Counts projects and not people: four assignments make two projects, and 410 + 110 = 520,
        // with project 20 paid once despite its three members.
        Assert.Equal("全2プロジェクト 520万円", m.allProjectInfoText!.Content);
        Assert.False(m.emptyObject!.ActiveSelf);

        // The same manager must find its way back to the empty state, with zero totals and the
        // empty notice showing.
        AsignManager.InitializeAsignList();
        m.ResetProjectList();
        m.ReloadProjectList();
        Assert.Equal("全0プロジェクト 0万円", m.allProjectInfoText.Content);
        Assert.True(m.emptyObject.ActiveSelf);
    }

    /// <summary>
    /// Each number serves as both id and money, so equal numbers mean the same project. The entries
    /// 500, 300, 500 form a group of two for 500 and a group of one for 300; the sizes add up to 3,
    /// so no assignment was lost.
    /// </summary>
    [Theory]
    [InlineData(new[] { 300, 500 }, new[] { 500, 300 })]
    [InlineData(new[] { 500, 300, 500 }, new[] { 500, 300 })]
    [InlineData(new[] { 100, 200, 100 }, new[] { 200, 100 })]
    public void In_progress_groups_by_project_in_order_of_money(int[] entries, int[] groups)
    {
        // Distinct is needed because ToDictionary throws on a repeated key; it also makes repeated
        // entries share one Project object.
        var projects = entries.Distinct().ToDictionary(m => m, m => ProjectOf("P1", id: m, money: m));
        var ledger = entries.Select((m, i) => new Asign(Staff("P1#" + i)[0], TestTown, projects[m], 1)).ToList();
        var got = ProjectManager.GroupByProject(ledger);
        Assert.Equal(groups, got.Select(g => g[0].project.money));
        Assert.Equal(entries.Length, got.Sum(g => g.Count));
    }

    [Fact]
    public void Monthly_report_lists_each_completion_with_payroll_and_goal()
    {
        f.Employ(Staff("P2 S1 D3"));
        // Project 37 was completed twice and must give two rows and be paid twice: 140 + 210 + 140
        // = 490. Less the payroll of 80, that leaves the net of 410.
        GameData.reportProjectIdList.AddRange(new[] { 37, 41, 37 });
        GameData.isCompletedGoalProject = false;
        var m = f.Manager<ReportManager>("ReportManager");
        f.Screen("ReportScreen").SetActive(true);
        m.ReloadProjectList();

        Assert.Equal(new[] { "アニメショップ 通販サイト 140万円", "家電量販店 ポイントシステム 210万円", "アニメショップ 通販サイト 140万円" },
            m.projectObjectList.Select(r => TextAt(r, "ProjectInfo")));
        Assert.Equal("全3プロジェクト 490万円", m.allProjectInfoText!.Content);
        Assert.Equal("給料 80万円(3人)", m.allCharacterInfoText!.Content);
        Assert.Equal("未達成", m.goalProjectProgressInfoText!.Content);
        Assert.Equal("+410万円", m.netText!.Content);
        var goal = Game.MasterData.ProjectMaster.Load().GetProjectById(GameData.goalProjectId)!;
        Assert.Contains(goal.displayName, m.goalNameText!.Content);
        Assert.Contains("ボーナス 1000万円", m.goalNameText.Content);
        Assert.False(m.moneyWarningText!.Owner.ActiveSelf);

        var machine = new SceneObject("Machine").AddComponent<FlowMachine>();
        // Month 7 starts a quarter, so QuitReport must send GO_QUARTER_REPORT. It must also empty
        // the completed ids and the rows, or they would turn up in the next report.
        PlayData.Company.month = 7;
        m.gameCtrlFsm = machine;
        m.QuitReport();
        Assert.Empty(GameData.reportProjectIdList);
        Assert.Empty(m.projectObjectList);
        Assert.Equal(new[] { "GO_QUARTER_REPORT" }, machine.EventLog);
    }

    [Theory]
    [InlineData(true, "達成")]
    [InlineData(false, "未達成")]
    public void Goal_line(bool completed, string text) => Assert.Equal(text, ReportManager.GoalText(completed));

    /// <summary>
    /// Net is income less payroll, with a plus sign only above zero: 50 - 120 gives -70. The
    /// warning looks at the money held and not at the net: 119 is one short of 120 and warns, while
    /// 500 against 100 does not, even with a net of -100.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 500, "+200万円", "")]
    [InlineData(0, 100, 500, "-100万円", "")]
    [InlineData(0, 0, 0, "0万円", "")]
    [InlineData(50, 120, 119, "-70万円", "※ 所持金が来月の給料(120万円)に足りません")]
    public void Net_line_and_money_warning(int income, int payroll, int money, string net, string warning)
    {
        Assert.Equal(net, ReportManager.NetText(income, payroll));
        Assert.Equal(warning, ReportManager.MoneyWarning(money, payroll));
    }

    [Fact]
    public void After_the_year_the_report_closes_without_a_new_goal()
    {
        var m = f.Manager<ReportManager>("ReportManager");
        var machine = new SceneObject("Machine").AddComponent<FlowMachine>();
        // Month 4 alone would lead to the goal screen. Year 2 has to override it, so the event
        // expected here is CONFIRM.
        PlayData.Company.month = 4;
        PlayData.Company.year = 2;
        m.gameCtrlFsm = machine;
        m.QuitReport();
        Assert.Equal(new[] { "CONFIRM" }, machine.EventLog);
    }

    [Fact]
    public void Closing_the_report_goes_to_the_goal_screen_at_a_quarter_start_only()
    {
        var quarters = Enumerable.Range(1, 12).Where(m => ReportManager.CloseEvent(m) == "GO_QUARTER_REPORT");
        Assert.Equal(new[] { 1, 4, 7, 10 }, quarters);
        Assert.Equal("CONFIRM", ReportManager.CloseEvent(5));
        // Amounts are in units of 万, and 10000 of them carry over into 1億. The remaining 0万 is
        // still written out.
        Assert.Equal("給料 1億0万円(12人)", ReportManager.PayrollText(10000, 12));
        Assert.Equal("全0プロジェクト 0万円", ReportManager.TotalText(0, 0));
    }

    /// <summary>
    /// Completion outranks the ledger: with both flags true the badge is still CompletedObject.
    /// </summary>
    [Theory]
    [InlineData(false, false, "NotCompletedObject")]
    [InlineData(false, true, "InProgressObject")]
    [InlineData(true, false, "CompletedObject")]
    [InlineData(true, true, "CompletedObject")]
    public void Goal_screen_badge_and_message(bool completed, bool inLedger, string badge)
    {
        var staff = Staff("P5#1 P5#2 S5#3");
        f.Employ(staff);
        GameData.goalProjectId = 36;
        GameData.isCompletedGoalProject = completed;
        if (inLedger) AsignManager.Asign(staff[0], TestTown, P(36), 2);
        var m = f.Manager<GoalProjectManager>("GoalProjectManager");
        f.Screen("GoalScreen").SetActive(true);
        // Displayed twice on purpose: the second call must replace the first one's content and not
        // add to it.
        m.DisplayQuater();
        m.DisplayQuater();

        var shown = new[] { m.completedObject!, m.inProgressObject!, m.notCompletedObject! }.Where(o => o.ActiveSelf).Select(o => o.Name);
        Assert.Equal(new[] { badge }, shown);
        Assert.Equal("今四半期は豊洲 スマート物流基盤開発の案件を完了させよう!", m.messageText!.Content);
        Assert.Equal("豊洲", m.townText!.Content);
        var row = m.projectObject!;
        Assert.Equal("豊洲 スマート物流基盤開発\n   210万", TextAt(row.Owner, "ProjectInfo"));
        // Destroyed children are left out of the count, so this finds exactly one live set of
        // three after two displays.
        Assert.Equal(3, row.necessaryCharacterListContent!.Children.Count(c => !c.IsDestroyed));
        // The veil follows the ledger alone, whether or not the goal is completed.
        Assert.Equal(inLedger, row.disabledObject!.ActiveSelf);
        Assert.False(row.AnswersTaps);
    }

    [Fact]
    public void Map_rows_show_what_the_town_offers_and_never_staff()
    {
        var staff = Staff("P5#1 P2#2 S3#3 C1#4");
        f.Employ(staff);
        AsignManager.Asign(staff[3], TestTown, P(38), 2);
        var square = f.StandOnTown(8).GetComponent<SquareObject>();
        var m = f.Manager<MapTownManager>("MapTownManager");
        // The manager asks this function for its square, so replacing it points the screen at the
        // fixture's town without a tap on the map.
        m.selectedSquare = () => square;
        f.Screen("MapTownScreen").SetActive(true);
        m.InitProjectList();

        // Keyed by project id so that the checks do not depend on row order; two rows for one
        // project would throw here.
        var rows = m.projectObjectList.ToDictionary(r => r.Project!.id);
        Assert.Equal("池袋", m.townNameText!.Content);
        Assert.True(rows[38].disabledObject!.ActiveSelf); // in progress: the template's veil, no marks
        Assert.All(rows[38].necessaryCharacterListContent!.Children, c => Assert.Equal(0f, c.Find("Missing")!.GetComponent<Image>()!.Color.A));
        Assert.True(rows[40].disabledObject!.ActiveSelf);
        // Rows 38 and 40 both wear the veil, and the marks tell them apart: alpha 0 throughout for
        // the project in progress, alpha 1 on the second character that project 40 needs.
        Assert.Equal(1f, rows[40].necessaryCharacterListContent!.Children[1].Find("Missing")!.GetComponent<Image>()!.Color.A);
        Assert.False(rows[41].disabledObject!.ActiveSelf);
        Assert.All(rows.Values, r => Assert.False(r.AnswersTaps));

        m.Reset();
        Assert.Empty(m.projectObjectList);
    }
}
