/*
 * Pins the behaviour of the event rules with small hand-built companies. Each entry in cases holds
 * the scripted draws, a builder and the expected outcome; Rule_case looks one up by name, builds
 * the company, runs the rule on a placeholder record and compares the results. Employees are named
 * A, B, C in hiring order, and the ledger is written as name:project:weeks, so expectations can be
 * read straight from the builder. An employee without a ledger entry is free, which is what many
 * rules turn on. Two further tests cover the identity of the ledger list and a programmer who has
 * fallen to level 0.
 */
namespace Game.Rules.Tests;

/// <summary>Every event rule, case by case: a company before, the draws it makes, and what comes out (the result,
/// the money, the pages, the ledger, the levels and the staff), each run through the scheduler's run step.</summary>
public sealed class EventRuleTests
{
    /// <summary>One case. Null expectations are not checked.</summary>
    public sealed record Case(string Method, int[] Draws, Action<EventFixture> Build, bool Other, int Money, string[] Pages,
        string? Ledger = null, string? Levels = null, string? Staff = null, string? Jobs = null);

    /// <summary>
    /// The placeholder record has six pages of each kind, so D(6) or O(6) means that the rule kept
    /// them all, while D(2) means that it kept d0 and d1 and dropped the rest.
    /// </summary>
    private static string[] D(int n) => Enumerable.Range(0, n).Select(i => "d" + i).ToArray();
    private static string[] O(int n) => Enumerable.Range(0, n).Select(i => "o" + i).ToArray();
    /// <summary>
    /// Kept record pages come first and the rule's own pages follow; the comparison is exact, so
    /// order and count matter.
    /// </summary>
    private static string[] P(string[] kept, params string[] added) => kept.Concat(added).ToArray();

    /// <summary>
    /// The key doubles as the test's name. Money is the change caused by the run, not the balance.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        // ---- setbacks on the projects ---------------------------------------------------------------------
        ["HipDrop drops a level-1 programmer to 0 and costs 1000"] = new("HipDrop", [0], f =>
        {
            // Both entries of project 1 gain two weeks (3 to 5 and 2 to 4), but only the drawn
            // programmer loses a level. C is free yet at level 4, one short of preventing it.
            f.Assign(f.Hire("Programmer", 1), 1, 3);
            f.Assign(f.Hire("Sales", 2), 1, 2);
            f.Hire("Programmer", 4);
        }, false, -1000, P(D(2), "所持金が1000万円減りました", "Aさんの作業が2週間増えました", "Bさんの作業が2週間増えました", "AさんのLvが1下がりました",
            "Lv5のプログラマーが待機していれば防げましたね"), Ledger: "A:1:5,B:1:4", Levels: "A0,B2,C4"),
        ["HipDrop is prevented by a free level-5 programmer"] = new("HipDrop", [0], f =>
        {
            // The free level-5 programmer turns the same draw into the other result, with no cost,
            // delay or lost level.
            f.Assign(f.Hire("Programmer", 2), 1, 3);
            f.Hire("Programmer", 5);
        }, true, 0, P(O(1), "Bさんが注意したため問題は起きませんでした"), Ledger: "A:1:3", Levels: "A2,B5"),
        ["SpecIncrease pays the project and lengthens each of its three entries by 3"] = new("SpecIncrease", [1, -3], f =>
        {
            // The draw of -3 is subtracted from the weeks, so the terms grow: 2 to 5, 3 to 6 and 1
            // to 4. The 300 is the project's own reward, set only when the project is first made
            // up.
            f.Assign(f.Hire("Programmer", 2), 1, 2, money: 300);
            f.Assign(f.Hire("Sales", 4), 1, 3);
            f.Assign(f.Hire("Designer", 1), 1, 1);
        }, false, 300, P(D(2), "所持金が300万円増えました", "Aさんの作業が3週間増えました", "Bさんの作業が3週間増えました", "Cさんの作業が3週間増えました",
            "Lv5の営業が待機していれば防げましたね"), Ledger: "A:1:5,B:1:6,C:1:4"),
        ["SpecIncrease is turned down by a free level-5 sales"] = new("SpecIncrease", [], f =>
        {
            // Being free at level 5 is enough for the sales employee to stop the change, so
            // neither money nor weeks move.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Hire("Sales", 5);
        }, true, 0, P(O(1), "Bさんが仕様変更を断ってくれました！"), Ledger: "A:1:2"),
        ["SpecDecrease by 2 leaves an entry with 1 week at -1"] = new("SpecDecrease", [0, 2], f =>
        {
            // The result is not held at zero: 1 - 2 = -1, and the entry stays in the ledger. B is
            // on another project and keeps its 4 weeks.
            f.Assign(f.Hire("Programmer", 2), 1, 1);
            f.Assign(f.Hire("Designer", 2), 2, 4);
        }, false, 0, P(D(3), "Aさんの作業が2週間減りました"), Ledger: "A:1:-1,B:2:4"),
        ["Relocation swaps programmers of levels 3 and 4"] = new("Relocation", [0, 0], f =>
        {
            // People change places while the entries stay put: project 1 keeps its 2 weeks and
            // project 2 its 5, so the ledger order is B, then A.
            f.Assign(f.Hire("Programmer", 3), 1, 2);
            f.Assign(f.Hire("Programmer", 4), 2, 5);
        }, false, 0, P(D(2), "Bさんの担当プロジェクトが変わりました", "Aさんの担当プロジェクトが変わりました"), Ledger: "B:1:2,A:2:5"),
        ["Relocation of levels 2 and 5: the higher takes over, its old project is cancelled"] = new("Relocation", [0, 0], f =>
        {
            // A gap of three levels gives the other result, where a gap of one gave a plain swap.
            // B takes over project 1 with its 2 weeks; project 2 goes, and C's entry with it, but
            // nobody leaves the company.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Assign(f.Hire("Programmer", 5), 2, 5);
            f.Assign(f.Hire("Sales", 1), 2, 3);
        }, true, 0, P(O(2), "Bさんの担当プロジェクトが変わりました", "Aさんはプロジェクトをうまく引き継げませんでした"), Ledger: "B:1:2", Staff: "A,B,C"),
        ["Relocation with one programmer at work changes nothing"] = new("Relocation", [0], f =>
        {
            // The sales employee is no partner for a swap, so the rule keeps the six default pages
            // and adds none.
            f.Assign(f.Hire("Programmer", 3), 1, 2);
            f.Assign(f.Hire("Sales", 1), 1, 2);
        }, false, 0, D(6), Ledger: "A:1:2,B:1:2"),
        ["SystemFailure with one free level-5 programmer: every entry 4 weeks more"] = new("SystemFailure", [], f =>
        {
            // One free level-5 programmer is not enough. Four weeks are added on both projects: 2
            // to 6 and 1 to 5.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Assign(f.Hire("Sales", 1), 2, 1);
            f.Hire("Programmer", 5);
        }, false, 0, D(6), Ledger: "A:1:6,B:2:5"),
        ["SystemFailure with two free level-5 programmers names both"] = new("SystemFailure", [], f =>
        {
            // The second free level-5 programmer tips the result, and both are named on one page.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Hire("Programmer", 5);
            f.Hire("Programmer", 5);
        }, true, 0, P(O(1), "BさんとCさんのおかげで問題は起きませんでした"), Ledger: "A:1:2"),
        ["Flaming without a free evangelist cancels every project"] = new("Flaming", [], f =>
        {
            // The evangelist is on a project and so cannot help, whatever the level. The empty
            // ledger expectation is checked, unlike a null one.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Assign(f.Hire("Evangelist", 3), 2, 2);
        }, false, 0, D(6), Ledger: ""),
        ["Flaming is calmed by a free evangelist"] = new("Flaming", [], f =>
        {
            // Level 1 is enough here; what counts is that the evangelist is free.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Hire("Evangelist", 1);
        }, true, 0, P(O(1), "Bさんが炎上の沈静化に成功させました！"), Ledger: "A:1:2"),
        ["NihonSeries with both clubs names project 9 and pays 500 once"] = new("NihonSeries", [], f =>
        {
            // Projects 21 and 9 both trigger the event. Although 21 comes first in the ledger, the
            // page names 9, and the 500 is paid once, not per project.
            f.Assign(f.Hire("Programmer", 2), 21, 2);
            f.Assign(f.Hire("Designer", 2), 9, 3);
        }, false, 500, P(D(1), "案件9の球団が日本一になったみたいです！", "所持金が500万円増えました")),
        ["NihonSeries without a club project"] = new("NihonSeries", [], f => f.Assign(f.Hire("Programmer", 2), 1, 2), true, 0, O(6)),
        ["Hospital with a free secretary: two weeks more, nobody leaves"] = new("Hospital", [0], f =>
        {
            // The patient's term goes from 2 to 4 and the rule's page follows all six record
            // pages.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Hire("Secretary", 1);
        }, true, 0, P(O(6), "Bさんが見つけたおかげで助かりました！"), Ledger: "A:1:4", Staff: "A,B"),
        ["Hospital without a secretary: the project is cancelled and the patient leaves"] = new("Hospital", [0], f =>
        {
            // A leaves and project 1 is cancelled, which also removes B's entry; B stays in the
            // company and project 2 is untouched. None of the record's pages are kept.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Assign(f.Hire("Sales", 1), 1, 3);
            f.Assign(f.Hire("Designer", 1), 2, 1);
        }, false, 0, ["Aさんが体調を崩したようです", "長期入院してしまいました・・・", "Aさんが退職しました", "Aさんの担当プロジェクトが打ち切られました", "秘書が待機していれば助かりましたね"],
            Ledger: "C:2:1", Staff: "B,C"),
        ["PersonnelChange where the only free employee has another job"] = new("PersonnelChange", [0], f =>
        {
            // A replacement must have the leaver's job, so the free designer does not help.
            // Project 1 ends for B as well, who stays on as a free employee.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Assign(f.Hire("Sales", 1), 1, 3);
            f.Hire("Designer", 1);
        }, false, 0, ["Aさんが現場に来なくなったようです・・・", "Aさんが会社を辞めました", "担当していたプロジェクトが打ち切られました・・・", "代わりの社員が待機していれば防げましたね"],
            Ledger: "", Staff: "B,C"),
        ["PersonnelChange handed over to a free colleague of the same job"] = new("PersonnelChange", [0, 0], f =>
        {
            // B takes over A's entry with its 2 weeks unchanged, and A stays in the company as a
            // free employee.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Hire("Programmer", 1);
        }, true, 0, P(O(6), "Bさんがプロジェクトを引き継ぎました", "Aさんは社内に戻りました"), Ledger: "B:1:2", Staff: "A,B"),
        ["NewcomerMissed by a part-timer: two weeks more and back to level 1"] = new("NewcomerMissed", [0], f =>
        {
            // The level is set to 1, not lowered by one: 3 becomes 1. The free programmer is at
            // level 3, one below what prevention needs.
            f.Assign(f.Hire("PartTimeJob", 3), 1, 2);
            f.Hire("Programmer", 3);
        }, false, 0, P(D(2), "Aさんの作業が2週間増えました", "AさんのLvが1になりました", "Lv4のプログラマーが待機していれば防げましたね"),
            Ledger: "A:1:4", Levels: "A1,B3"),
        ["OhMyGit is stopped by a free level-4 programmer"] = new("OhMyGit", [0], f =>
        {
            // Level 4 is enough to stop this one, where HipDrop asks for level 5.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Hire("Programmer", 4);
        }, true, 0, P(O(1), "Bさんが注意したため問題は起きませんでした"), Ledger: "A:1:2"),
        ["Zenhaisoge finishes one entry"] = new("Zenhaisoge", [1], f =>
        {
            // The draw of 1 picks the second entry. Its term becomes 0 but it stays in the ledger,
            // and A on the same project keeps 3 weeks.
            f.Assign(f.Hire("Programmer", 2), 1, 3);
            f.Assign(f.Hire("Sales", 2), 1, 5);
        }, false, 0, P(D(2), "Bさんの作業が完了しました"), Ledger: "A:1:3,B:1:0"),
        ["NaturalDisaster: every entry four weeks more, in ledger order"] = new("NaturalDisaster", [], f =>
        {
            // Nobody is drawn: each entry gets four weeks and a page of its own, 1 to 5 and 2 to
            // 6.
            f.Assign(f.Hire("Programmer", 2), 1, 1);
            f.Assign(f.Hire("Sales", 2), 2, 2);
        }, false, 0, P(D(2), "Aさんの作業が4週間増えました", "Bさんの作業が4週間増えました"), Ledger: "A:1:5,B:2:6"),
        ["Teiden without a free secretary: every entry a week more"] = new("Teiden", [], f => f.Assign(f.Hire("Programmer", 2), 1, 2),
            false, 0, D(6), Ledger: "A:1:3"),
        ["Teiden is prepared for by a free secretary"] = new("Teiden", [], f =>
        {
            // A free secretary of level 1 suffices, and the week that would have been added is
            // not.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Hire("Secretary", 1);
        }, true, 0, P(O(1), "Bさんの事前対策により問題は起きませんでした"), Ledger: "A:1:2"),
        ["BeatenNet: a level-4 evangelist is not enough"] = new("BeatenNet", [0], f =>
        {
            // The boundary from below: free, but at level 4 where level 5 is asked for.
            f.Assign(f.Hire("Programmer", 2), 1, 2);
            f.Hire("Evangelist", 4);
        }, false, 0, P(D(2), "Aさんの作業が2週間増えました", "Lv5のエバンジェリストが待機していれば防げましたね"), Ledger: "A:1:4"),

        // ---- staff and money ------------------------------------------------------------------------------
        ["CompanyService with level-5 staff of five jobs only costs 2000"] = new("CompanyService", [], f =>
        {
            // The secretary is the job left out, so five of six jobs at the top level still give
            // the paying result.
            foreach (var job in new[] { "Designer", "Evangelist", "PartTimeJob", "Programmer", "Sales" }) f.Hire(job, 5);
        }, true, -2000, O(6)),
        ["CompanyService with free level-5 staff of all six jobs pays 100000"] = new("CompanyService", [], f =>
        {
            foreach (var job in new[] { "Designer", "Evangelist", "PartTimeJob", "Programmer", "Sales", "Secretary" }) f.Hire(job, 5);
        }, false, 100000, D(6)),
        ["ITOfTheYear with 20 completed projects"] = new("ITOfTheYear", [], f =>
        {
            // Twenty is the last count that wins nothing; the next case shows that one more
            // completed project brings 10000.
            f.Hire("Programmer", 1);
            f.Company.record.completedProjectIdList.AddRange(Enumerable.Range(1, 20));
        }, true, 0, O(6)),
        ["ITOfTheYear with 21 completed projects"] = new("ITOfTheYear", [], f =>
        {
            f.Hire("Programmer", 1);
            f.Company.record.completedProjectIdList.AddRange(Enumerable.Range(1, 21));
        }, false, 10000, D(6)),
        ["HeadHunting: of two at the top level the first joined is asked, and refuses while at work"] = new("HeadHunting", [], f =>
        {
            // Both are at level 4, so joining order decides and A is asked. That B is free makes
            // no difference, because the choice is made before looking at who is at work.
            f.Assign(f.Hire("Programmer", 4), 1, 2);
            f.Hire("Designer", 4);
        }, true, 0, P(O(1), "Aさんは引き抜きを断りました！"), Staff: "A,B"),
        ["HeadHunting takes the free top employee"] = new("HeadHunting", [], f =>
        {
            // B has the highest level and is free, so B leaves without a draw.
            f.Hire("Programmer", 3);
            f.Hire("Sales", 5);
        }, false, 0, P(D(2), "Bさんが会社を辞めました", "Lvの高い社員が仕事していれば防げましたね"), Staff: "A"),
        ["Independence with two others free: the programmer gives up"] = new("Independence", [0], f =>
        {
            // Two free colleagues are one too few to follow, so nobody leaves.
            f.Hire("Programmer", 2);
            f.Hire("Sales", 1);
            f.Hire("Designer", 3);
        }, true, 0, ["Aさんが何か考えているようです", "独立しようとしましたが諦めたようです"], Staff: "A,B,C"),
        ["Independence with three others free: four leave, the lowest levels first, and 1000 comes in"] = new("Independence", [0], f =>
        {
            // Followers go by rising level: C (1), D (2), then B (3). Only three follow, so F
            // stays though free, and E stays because of the project.
            f.Hire("Programmer", 2);
            f.Hire("Sales", 3);
            f.Hire("Designer", 1);
            f.Hire("Secretary", 2);
            f.Assign(f.Hire("PartTimeJob", 5), 1, 2);
            f.Hire("Evangelist", 4);
        }, false, 1000, ["Aさんが何か考えているようです", "Aさんが独立しました", "Cさんも後を追って独立しました", "Dさんも後を追って独立しました",
            "Bさんも後を追って独立しました", "所持金が1000万円増えました"], Staff: "E,F"),
        ["Independence with nobody free to lead it changes nothing"] = new("Independence", [], f =>
        {
            // The free sales employee cannot lead, and the programmer who could is at work, so the
            // other result comes with two pages of the rule's own.
            f.Hire("Sales", 2);
            f.Assign(f.Hire("Programmer", 2), 1, 2);
        }, true, 0, ["社内で独立の話が出ているようです", "まだ具体的な話ではなかったようです"], Staff: "A,B"),
        ["CompanyTrip with all seven at work costs 700"] = new("CompanyTrip", [], f =>
        {
            // With nobody free no levels are drawn; the seven employees come to 700.
            for (int i = 0; i < 7; i++) f.Assign(f.Hire("Programmer", 1), 1, 2);
        }, true, -700, P(O(3), "所持金が700万円減りました")),
        ["CompanyTrip: a level-5 drawing +1 stays at 5 and the page still says up"] = new("CompanyTrip", [1, -1, 0], f =>
        {
            // The three free employees draw in joining order. A's +1 is held at 5 though the page
            // is still shown, B falls from 2 to 1, and C's 0 gives no page. D is at work and draws
            // nothing.
            f.Hire("Programmer", 5);
            f.Hire("Sales", 2);
            f.Hire("PartTimeJob", 1);
            f.Assign(f.Hire("Designer", 3), 1, 2);
        }, false, 0, P(D(3), "AさんのLvが1上がりました", "BさんのLvが1下がりました"), Levels: "A5,B1,C1,D3"),
        ["KenryokuArasoi with a tie at the top (3, 3, 1)"] = new("KenryokuArasoi", [], f =>
        {
            // Two groups of three share the lead, so there is no winner and no level changes.
            for (int i = 0; i < 3; i++) f.Hire("Programmer", 2);
            for (int i = 0; i < 3; i++) f.Hire("Sales", 2);
            f.Hire("Designer", 2);
        }, true, 0, O(6), Levels: "A2,B2,C2,D2,E2,F2,G2"),
        ["KenryokuArasoi 4, 2, 2: the four gain, the later of the two pairs (Sales) loses"] = new("KenryokuArasoi", [], f =>
        {
            // The counts are 4, 2 and 2. The tie at the bottom falls on Sales, so E and G drop to
            // 1 while the designers F and H keep level 2, even though E joined before F.
            for (int i = 0; i < 4; i++) f.Hire("Programmer", 2);
            f.Hire("Sales", 2);
            f.Hire("Designer", 2);
            f.Hire("Sales", 2);
            f.Hire("Designer", 2);
        }, false, 0, P(D(2), "プログラマーの社員はLvが1上がりました", "営業の社員はLvが1下がりました"), Levels: "A3,B3,C3,D3,E1,F2,G1,H2"),
        ["JobChange picking someone at work shows only the other pages"] = new("JobChange", [0], f => f.Assign(f.Hire("Programmer", 2), 1, 2),
            true, 0, O(6), Jobs: "A:Programmer"),
        ["JobChange of a free employee keeps the level"] = new("JobChange", [0, 0], f => f.Hire("Sales", 2),
            false, 0, ["Aさんが何か考えているようです", "Aさんがデザイナーにジョブチェンジしました"], Levels: "A2", Jobs: "A:Designer"),
        ["MiryokuNiHikarete: a free part-timer takes a job"] = new("MiryokuNiHikarete", [0, 0], f => f.Hire("PartTimeJob", 2),
            false, 0, ["Aさんが就職しようか悩んでいるようです", "就職し職種が変わりました！", "Aさんはデザイナーになりました"], Jobs: "A:Designer"),
        ["MiryokuNiHikarete: a part-timer at work stays one"] = new("MiryokuNiHikarete", [0], f => f.Assign(f.Hire("PartTimeJob", 2), 1, 2),
            true, 0, P(O(6), "そのままアルバイトを続けるようです"), Jobs: "A:PartTimeJob"),
        ["SocialGame with an evangelist at work brings 500"] = new("SocialGame", [], f => f.Assign(f.Hire("Evangelist", 1), 1, 2), true, 500, O(6)),
        ["SocialGame without an evangelist costs 300"] = new("SocialGame", [], f => f.Assign(f.Hire("Programmer", 1), 1, 2), false, -300, D(6)),
        ["AyasiiKanyuu with only a secretary at work: she is named"] = new("AyasiiKanyuu", [], f => f.Assign(f.Hire("Secretary", 1), 1, 2),
            true, 0, P(O(1), "Aさんが断ったため問題は起きませんでした")),
        ["AyasiiKanyuu without a secretary costs 500"] = new("AyasiiKanyuu", [], f => f.Hire("Programmer", 1), false, -500, D(6)),
        ["Kenka without a free secretary costs 500"] = new("Kenka", [], f =>
        {
            // A secretary at work cannot settle the quarrel, whereas in AyasiiKanyuu one at work
            // is enough.
            f.Hire("Programmer", 1);
            f.Assign(f.Hire("Secretary", 1), 1, 2);
        }, false, -500, D(6)),
        ["Kenka is settled by a free secretary"] = new("Kenka", [], f =>
        {
            f.Hire("Programmer", 1);
            f.Hire("Secretary", 1);
        }, true, 0, P(O(1), "Bさんが仲裁してくれたため問題は起きませんでした")),
        ["SecretaryPresent from the first free secretary"] = new("SecretaryPresent", [], f =>
        {
            // A is skipped for being at work, so the present comes from B although A joined first.
            f.Assign(f.Hire("Secretary", 1), 1, 2);
            f.Hire("Secretary", 1);
        }, false, 500, P(D(1), "Bさんからプレゼントを渡されました！", "所持金が500万円増えました")),
        ["SecretaryPresent with every secretary at work"] = new("SecretaryPresent", [], f => f.Assign(f.Hire("Secretary", 1), 1, 2), true, 0, O(6)),
        ["Retirement of a free employee"] = new("Retirement", [0], f =>
        {
            // The draw of 0 lands on B, so it is made among the free employees; A at work is
            // passed over and keeps the entry.
            f.Assign(f.Hire("Programmer", 1), 1, 2);
            f.Hire("Sales", 1);
        }, false, 0, ["Bさんがなにか考えているようです", "会社を辞めてしまいました・・・"], Staff: "A", Ledger: "A:1:2"),
        ["Litigation costs 1000"] = new("Litigation", [], f => f.Hire("Programmer", 1), false, -1000, D(6)),
    };

    /// <summary>
    /// Hands over only the names, because a Case holds a delegate, which the test runner cannot
    /// serialise to list cases one by one.
    /// </summary>
    public static TheoryData<string> Names => new(cases.Keys);

    /// <summary>
    /// Runs one case from start to end; the last two checks hold for all cases, whatever they
    /// expect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Rule_case(string name)
    {
        var c = cases[name];
        var f = new EventFixture(c.Draws);
        c.Build(f);
        // Read after the build, so that money a builder might move is not counted as the rule's
        // doing.
        int money = f.Company.money;
        var run = f.Run(c.Method);
        Assert.Equal(c.Other, run.OtherResult);
        Assert.Equal(c.Money, f.Company.money - money);
        Assert.Equal(c.Pages, run.NewMessages);
        // Null means that the case makes no claim, while an empty string claims that the ledger is
        // empty.
        if (c.Ledger != null) Assert.Equal(c.Ledger, f.Ledger());
        if (c.Levels != null) Assert.Equal(c.Levels, f.Levels());
        if (c.Staff != null) Assert.Equal(c.Staff, f.Staff());
        // An exclamation mark is added when the job object's class differs from jobTypeName, so a
        // rule that renames the job without replacing the object gives "A:Designer!" and fails.
        if (c.Jobs != null) Assert.Equal(c.Jobs, string.Join(",", f.Company.characterList.Select(x => x.name + ":" + x.jobTypeName + (x.job.GetType().Name == x.jobTypeName ? "" : "!"))));
        // One ledger entry per employee, and only for employees of the company.
        Assert.Equal(f.Company.asignList.Count, f.Company.asignList.Select(a => a.character.id).Distinct().Count());
        Assert.All(f.Company.asignList, a => Assert.Contains(a.character, f.Company.characterList));
    }

    /// <summary>
    /// The list has to be emptied in place. Assigning a new list to the company would leave another
    /// holder of the old one with cancelled entries.
    /// </summary>
    [Fact]
    public void Cancelling_every_project_empties_the_ledger_the_save_record_may_share()
    {
        var f = new EventFixture();
        f.Assign(f.Hire("Programmer", 2), 1, 2);
        // Holds the same list object, not a copy, so the checks after the run see what another
        // holder would see.
        var shared = f.Company.asignList;
        f.Run("Flaming");
        Assert.Same(shared, f.Company.asignList);
        Assert.Empty(shared);
    }
}

/// <summary>Level 0 is a real level after a programmer's fall: every rule that reads a level takes it as it is.</summary>
public sealed class LevelZeroTests
{
    /// <summary>
    /// Gets to level 0 through HipDrop itself, which takes the level-1 programmer down by one, so
    /// the state tested is one that a rule really produces.
    /// </summary>
    [Fact]
    public void A_level_0_programmer_earns_the_base_salary_meets_no_requirement_and_levels_back_to_1()
    {
        var f = new EventFixture(0);
        var x = f.Hire("Programmer", 1);
        f.Assign(x, 1, 3);
        f.Run("HipDrop");
        Assert.Equal(0, x.job.Level);
        Assert.Equal(x.job.SalaryBase, x.job.Salary);
        // Level 0 falls short of a requirement of 1 but meets a requirement of 0, so the level is
        // compared as it stands and not raised to 1 first.
        Assert.False(Staffing.Matches(x, new Game.MasterData.NecessaryCharacter { jobName = "Programmer", level = 1, term = 1 }));
        Assert.True(Staffing.Matches(x, new Game.MasterData.NecessaryCharacter { jobName = "Programmer", level = 0, term = 1 }));
        // A job square's level-up brings it back inside the job's bounds.
        x.job.LevelUp(1);
        // One step up from 0 gives 1, not 2, which would be the result if 0 were treated as 1.
        Assert.Equal(1, x.job.Level);
    }
}
