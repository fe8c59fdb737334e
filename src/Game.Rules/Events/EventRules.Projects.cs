/*
 * Picks a target among running projects or assigned staff, checks whether someone suitable stands
 * ready, then changes the ledger, cash or staff and rewrites the pages to match. The rules are
 * filed in the registry under their method names, and the EventRun passed in carries the pages.
 * When RandomAt finds no candidate, the rule returns before changing the company and the record's
 * default pages stand. Guards come from free staff and victims from assigned staff, so nobody is
 * both. SetOtherResult refills the page list, so trimming and adding pages only count after it.
 */
namespace Game.Rules.Events;

/// <summary>Events on the projects in progress: setbacks that lengthen, cancel or finish work, and who is moved
/// or lost. Most are guarded: a suitable free employee prevents the setback and the event ends the other way.</summary>
public static partial class EventRules
{
    /// <summary>
    /// The keys come from nameof, so renaming a method also renames the key by which the event
    /// tables must find it.
    /// </summary>
    private static void RegisterProjectRules(EventRegistry r)
    {
        r.Register(nameof(Hospital), Hospital);
        r.Register(nameof(NihonSeries), NihonSeries);
        r.Register(nameof(Flaming), Flaming);
        r.Register(nameof(SpecIncrease), SpecIncrease);
        r.Register(nameof(SpecDecrease), SpecDecrease);
        r.Register(nameof(OhMyGit), OhMyGit);
        r.Register(nameof(NewcomerMissed), NewcomerMissed);
        r.Register(nameof(HipDrop), HipDrop);
        r.Register(nameof(Relocation), Relocation);
        r.Register(nameof(NaturalDisaster), NaturalDisaster);
        r.Register(nameof(Zenhaisoge), Zenhaisoge);
        r.Register(nameof(SystemFailure), SystemFailure);
        r.Register(nameof(BeatenNet), BeatenNet);
        r.Register(nameof(Teiden), Teiden);
        r.Register(nameof(PersonnelChange), PersonnelChange);
    }

    /// <summary>
    /// One assigned employee falls ill. With any free secretary the entry only grows by two weeks;
    /// without one the employee and the project are both lost.
    /// </summary>
    public static void Hospital(Company c, EventRun run)
    {
        var x = RandomAt(c, c.AsignedCharacterList());
        if (x == null) return;
        var entry = c.GetAsignByCharacterId(x.id)!;
        var secretary = FirstFree(c, "Secretary");
        run.InitializeNewMessages(0);
        Add(run, x.TitleName + "が体調を崩したようです");
        if (secretary != null)
        {
            // This swaps in the record's other pages, dropping the page added just above; only the
            // secretary's page is appended to them.
            run.SetOtherResult();
            entry.term += 2;
            Add(run, secretary.TitleName + "が見つけたおかげで助かりました！");
            return;
        }
        // Leave only takes the employee off the staff list, so the ledger has to be cleared
        // separately or an entry would still point to someone who has left.
        c.DestroyAsignProject(entry);
        Leave(c, x);
        Add(run, "長期入院してしまいました・・・");
        Add(run, x.TitleName + "が退職しました");
        Add(run, x.TitleName + "の担当プロジェクトが打ち切られました");
        Add(run, "秘書が待機していれば助かりましたね");
    }

    /// <summary>
    /// Pays 500 when project 9 or, failing that, project 21 is in the ledger. With both running, 9
    /// gives the name on the page and the sum is still paid once.
    /// </summary>
    public static void NihonSeries(Company c, EventRun run)
    {
        var club = c.GetAsignByProjectId(9) ?? c.GetAsignByProjectId(21);
        if (club == null)
        {
            run.SetOtherResult();
            return;
        }
        c.money += 500;
        run.InitializeNewMessages(1);
        Add(run, club.project.DisplayName + "の球団が日本一になったみたいです！");
        Add(run, MoneyUp(500));
    }

    public static void Flaming(Company c, EventRun run)
    {
        if (PreventedBy(c, run, "Evangelist", 0, "が炎上の沈静化に成功させました！")) return;
        c.DestroyAllAsign();
    }

    /// <summary>
    /// The client pays the project's money again but every entry on it grows by two or three weeks.
    /// A free salesperson of level 5 or more stops both the gain and the delay.
    /// </summary>
    public static void SpecIncrease(Company c, EventRun run)
    {
        if (PreventedBy(c, run, "Sales", 5, "が仕様変更を断ってくれました！")) return;
        // The draw is over ledger entries, not projects, so a project with three entries is three
        // times as likely as one with a single entry.
        var entry = RandomAt(c, c.asignList);
        if (entry == null) return;
        var project = entry.project;
        c.money += project.Money;
        // The upper bound is exclusive, so the draw is -3 or -2 and w becomes 3 or 2.
        int w = -c.random.Range(-3, -1);
        run.InitializeNewMessages(2);
        Add(run, MoneyUp(project.Money));
        LengthenProject(c, run, project.id, w);
        Add(run, "Lv5の営業が待機していれば防げましたね");
    }

    public static void SpecDecrease(Company c, EventRun run)
    {
        var entry = RandomAt(c, c.asignList);
        if (entry == null) return;
        // Draws 1 or 2 once for the whole project, so all its entries shrink by the same number of
        // weeks.
        int d = c.random.Range(1, 3);
        run.InitializeNewMessages(3);
        foreach (var a in c.GetAsignsListByProjectId(entry.project.id))
        {
            a.term -= d;
            Add(run, WeeksPage(a, d, fewer: true));
        }
    }

    public static void OhMyGit(Company c, EventRun run) => CommandMistake(c, run, resetLevel: false);

    public static void NewcomerMissed(Company c, EventRun run) => CommandMistake(c, run, resetLevel: true);

    /// <summary>A programmer's or part-timer's slip costs the project two weeks; a free level-4 programmer stops it.
    /// The newcomer's version also knocks the culprit back to level 1.</summary>
    private static void CommandMistake(Company c, EventRun run, bool resetLevel)
    {
        // The culprit is drawn before the guard is looked for: with no programmer or part-timer at
        // work there is no slip, and the other result is not reached.
        var x = RandomAt(c, c.AsignedCharacterList().FindAll(a => Is(a, "Programmer") || Is(a, "PartTimeJob")));
        if (x == null) return;
        if (PreventedBy(c, run, "Programmer", 4, "が注意したため問題は起きませんでした")) return;
        run.InitializeNewMessages(2);
        LengthenProject(c, run, c.GetAsignByCharacterId(x.id)!.project.id, 2);
        if (resetLevel)
        {
            x.job.Level = 1;
            Add(run, x.TitleName + "のLvが1になりました");
        }
        Add(run, "Lv4のプログラマーが待機していれば防げましたね");
    }

    /// <summary>
    /// A working programmer's slip costs 1000, two weeks on each entry of the project and one of
    /// the programmer's levels, unless a free programmer of level 5 or more steps in.
    /// </summary>
    public static void HipDrop(Company c, EventRun run)
    {
        var x = RandomAt(c, c.AsignedCharacterList().FindAll(a => Is(a, "Programmer")));
        if (x == null) return;
        if (PreventedBy(c, run, "Programmer", 5, "が注意したため問題は起きませんでした")) return;
        run.InitializeNewMessages(2);
        var project = c.GetAsignByCharacterId(x.id)!.project;
        c.money -= 1000;
        Add(run, MoneyDown(1000));
        LengthenProject(c, run, project.id, 2);
        // Set directly, past the job's lower bound: a level-1 programmer drops to 0.
        x.job.Level -= 1;
        Add(run, x.TitleName + "のLvが1下がりました");
        Add(run, "Lv5のプログラマーが待機していれば防げましたね");
    }

    /// <summary>
    /// Two different working programmers trade places. Levels at most one apart (3 and 4) make a
    /// clean swap; a wider gap (2 and 5) costs the stronger one's project. With fewer than two at
    /// work nothing happens.
    /// </summary>
    public static void Relocation(Company c, EventRun run)
    {
        var programmers = c.AsignedCharacterList().FindAll(a => Is(a, "Programmer"));
        var x = RandomAt(c, programmers);
        if (x == null) return;
        var y = RandomAt(c, programmers.FindAll(p => p != x));
        if (y == null) return;
        // Both entries are fetched before either changes hands; after the first reassignment a
        // lookup by character could return the wrong one.
        var ex = c.GetAsignByCharacterId(x.id)!;
        var ey = c.GetAsignByCharacterId(y.id)!;
        int d = Math.Abs(x.job.Level - y.job.Level);
        if (d <= 1)
        {
            run.InitializeNewMessages(2);
            // Only the people move: each entry keeps its project and remaining weeks.
            ex.character = y;
            ey.character = x;
            Add(run, y.TitleName + "の担当プロジェクトが変わりました");
            Add(run, x.TitleName + "の担当プロジェクトが変わりました");
            return;
        }
        run.SetOtherResult();
        run.InitializeNewMessages(2);
        // The gap is at least 2 here, so the levels cannot be equal and the choice is unambiguous.
        var (high, low) = x.job.Level > y.job.Level ? (x, y) : (y, x);
        var (highEntry, lowEntry) = high == x ? (ex, ey) : (ey, ex);
        // The stronger one takes over the weaker one's entry, which leaves the weaker one without
        // an assignment.
        lowEntry.character = high;
        // The higher one's old project goes; when both worked on the same one, that takes the handed-over entry too.
        c.DestroyAsignProject(highEntry);
        Add(run, high.TitleName + "の担当プロジェクトが変わりました");
        Add(run, low.TitleName + "はプロジェクトをうまく引き継げませんでした");
    }

    /// <summary>
    /// Unguarded: every ledger entry gets four more weeks and a page of its own, after the record's
    /// first two.
    /// </summary>
    public static void NaturalDisaster(Company c, EventRun run)
    {
        run.InitializeNewMessages(2);
        foreach (var a in c.asignList)
        {
            a.term += 4;
            Add(run, WeeksPage(a, 4));
        }
    }

    public static void Zenhaisoge(Company c, EventRun run)
    {
        var entry = RandomAt(c, c.asignList);
        if (entry == null) return;
        // Only the drawn entry is finished; colleagues on the same project keep their remaining
        // weeks.
        entry.term = 0;
        run.InitializeNewMessages(2);
        Add(run, entry.character.TitleName + "の作業が完了しました");
    }

    /// <summary>
    /// It takes two free programmers of level 5 or more to prevent this one, which is why
    /// PreventedBy, which looks for a single guard, is not used. Otherwise each entry grows by four
    /// weeks and the default pages stay as they are.
    /// </summary>
    public static void SystemFailure(Company c, EventRun run)
    {
        var experts = c.FreeCharacterList().FindAll(x => Is(x, "Programmer") && x.job.Level >= 5);
        if (experts.Count >= 2)
        {
            Prevented(run, experts[0].TitleName + "と" + experts[1].TitleName + "のおかげで問題は起きませんでした");
            return;
        }
        foreach (var a in c.asignList) a.term += 4;
    }

    public static void BeatenNet(Company c, EventRun run)
    {
        if (PreventedBy(c, run, "Evangelist", 5, "が頑張ったおかげで問題は起きませんでした！")) return;
        var entry = RandomAt(c, c.asignList);
        if (entry == null) return;
        run.InitializeNewMessages(2);
        LengthenProject(c, run, entry.project.id, 2);
        Add(run, "Lv5のエバンジェリストが待機していれば防げましたね");
    }

    public static void Teiden(Company c, EventRun run)
    {
        if (PreventedBy(c, run, "Secretary", 0, "の事前対策により問題は起きませんでした")) return;
        foreach (var a in c.asignList) a.term += 1;
    }

    /// <summary>
    /// An assigned employee stops coming. A free colleague with the same job, whatever the level,
    /// takes over the entry; otherwise the project and the employee are lost.
    /// </summary>
    public static void PersonnelChange(Company c, EventRun run)
    {
        var x = RandomAt(c, c.AsignedCharacterList());
        if (x == null) return;
        var stand = RandomAt(c, c.FreeCharacterList().FindAll(f => f.jobTypeName == x.jobTypeName));
        var entry = c.GetAsignByCharacterId(x.id)!;
        run.InitializeNewMessages(0);
        Add(run, x.TitleName + "が現場に来なくなったようです・・・");
        if (stand != null)
        {
            run.SetOtherResult();
            entry.character = stand;
            Add(run, stand.TitleName + "がプロジェクトを引き継ぎました");
            Add(run, x.TitleName + "は社内に戻りました");
            return;
        }
        c.DestroyAsignProject(entry);
        Leave(c, x);
        Add(run, x.TitleName + "が会社を辞めました");
        Add(run, "担当していたプロジェクトが打ち切られました・・・");
        Add(run, "代わりの社員が待機していれば防げましたね");
    }
}
