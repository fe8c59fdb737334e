/*
 * Moves people, levels and cash according to who is employed and, in many rules, who is free at
 * that moment. A rule selects from the staff, tests a condition, then applies one of two endings,
 * calling SetOtherResult for the alternative. That alternative is not always the better one: it
 * may be a rescue, a missed prize or a cost. Where a rule adds no pages, the player sees those of
 * the record for the chosen ending. Staff lists from FreeCharacterList and FindAll are new lists,
 * so employees can be removed while a rule walks them.
 */
namespace Game.Rules.Events;

/// <summary>Events on the staff and the cash: employees leave, change jobs or levels, and money is won or lost
/// depending on who works for the company.</summary>
public static partial class EventRules
{
    /// <summary>Job kinds in the fixed order the power struggle and the big order go through.</summary>
    private static readonly string[] jobOrder = ["Designer", "Evangelist", "PartTimeJob", "Programmer", "Sales", "Secretary"];

    /// <summary>
    /// Names must stay unique across both groups of rules, because Register silently replaces a
    /// rule already filed under the same name.
    /// </summary>
    private static void RegisterStaffRules(EventRegistry r)
    {
        r.Register(nameof(ITOfTheYear), ITOfTheYear);
        r.Register(nameof(Litigation), Litigation);
        r.Register(nameof(HeadHunting), HeadHunting);
        r.Register(nameof(Retirement), Retirement);
        r.Register(nameof(Independence), Independence);
        r.Register(nameof(JobChange), JobChange);
        r.Register(nameof(CompanyTrip), CompanyTrip);
        r.Register(nameof(KenryokuArasoi), KenryokuArasoi);
        r.Register(nameof(SecretaryPresent), SecretaryPresent);
        r.Register(nameof(Kenka), Kenka);
        r.Register(nameof(MiryokuNiHikarete), MiryokuNiHikarete);
        r.Register(nameof(CompanyService), CompanyService);
        r.Register(nameof(AyasiiKanyuu), AyasiiKanyuu);
        r.Register(nameof(SocialGame), SocialGame);
    }

    /// <summary>
    /// Needs 21 entries in the record's completed-project list for the 10000 prize; 20 gives the
    /// other result and no money.
    /// </summary>
    public static void ITOfTheYear(Company c, EventRun run)
    {
        if (c.record.completedProjectIdList.Count >= 21) c.money += 10000;
        else run.SetOtherResult();
    }

    public static void Litigation(Company c, EventRun run) => c.money -= 1000;

    public static void HeadHunting(Company c, EventRun run)
    {
        Character? top = null;
        // The strict comparison keeps the earliest to join among equals: levels 3, 5, 5 pick the
        // second employee.
        foreach (var x in c.characterList)
            if (top == null || x.job.Level > top.job.Level) top = x;
        if (top == null) return;
        // Only the top employee is ever at risk: when that one is on a project the offer is
        // refused, even if others are free.
        if (IsFree(c, top))
        {
            run.InitializeNewMessages(2);
            Add(run, top.TitleName + "が会社を辞めました");
            Add(run, "Lvの高い社員が仕事していれば防げましたね");
            Leave(c, top);
            return;
        }
        run.SetOtherResult();
        run.InitializeNewMessages(1);
        Add(run, top.TitleName + "は引き抜きを断りました！");
    }

    /// <summary>
    /// Takes a random free employee with no guard to stop it; when everyone is assigned, nobody
    /// leaves.
    /// </summary>
    public static void Retirement(Company c, EventRun run)
    {
        var x = RandomAt(c, c.FreeCharacterList());
        if (x == null) return;
        run.InitializeNewMessages(0);
        Add(run, x.TitleName + "がなにか考えているようです");
        Add(run, "会社を辞めてしまいました・・・");
        Leave(c, x);
    }

    /// <summary>
    /// A free programmer leaves with the three lowest-level other free employees, and the company
    /// receives 1000. Without such a programmer or three followers, staff and cash stay untouched.
    /// </summary>
    public static void Independence(Company c, EventRun run)
    {
        var free = c.FreeCharacterList();
        // The pick is also null when nobody at all is free, so that case takes the same ending.
        var p = RandomAt(c, free.FindAll(x => Is(x, "Programmer")));
        if (p == null)
        {
            // Someone free, but no programmer to lead a new company: the talk comes to nothing.
            run.SetOtherResult();
            run.InitializeNewMessages(0);
            Add(run, "社内で独立の話が出ているようです");
            Add(run, "まだ具体的な話ではなかったようです");
            return;
        }
        // The sort is stable, so equal levels keep joining order: levels 4, 1, 3, 1 send off both
        // 1s and the 3. ToList fixes the followers before anyone is removed.
        var others = free.Where(x => x != p).OrderBy(x => x.job.Level).ToList();
        if (others.Count < 3)
        {
            run.SetOtherResult();
            run.InitializeNewMessages(0);
            Add(run, p.TitleName + "が何か考えているようです");
            Add(run, "独立しようとしましたが諦めたようです");
            return;
        }
        run.InitializeNewMessages(0);
        Add(run, p.TitleName + "が何か考えているようです");
        Add(run, p.TitleName + "が独立しました");
        Leave(c, p);
        foreach (var x in others.Take(3))
        {
            Leave(c, x);
            Add(run, x.TitleName + "も後を追って独立しました");
        }
        c.money += 1000;
        Add(run, MoneyUp(1000));
    }

    public static void JobChange(Company c, EventRun run)
    {
        // The draw covers the whole staff, so the more people are on projects, the likelier the
        // event ends without a change.
        var x = RandomAt(c, c.characterList);
        if (x == null) return;
        run.InitializeNewMessages(0);
        Add(run, x.TitleName + "が何か考えているようです");
        if (!IsFree(c, x))
        {
            // The page added above is replaced by the record's other pages.
            run.SetOtherResult();
            return;
        }
        // The change comes before the page is written, so that the page names the new job.
        x.ChangeJob(c.random);
        Add(run, x.TitleName + "が" + x.job.DisplayName + "にジョブチェンジしました");
    }

    /// <summary>
    /// With nobody free the trip costs 100 per employee, 800 for a staff of eight, and no level
    /// moves. Otherwise it costs nothing and each free employee's level is drawn separately.
    /// </summary>
    public static void CompanyTrip(Company c, EventRun run)
    {
        var free = c.FreeCharacterList();
        if (free.Count == 0)
        {
            run.SetOtherResult();
            int cost = 100 * c.characterList.Count;
            c.money -= cost;
            run.InitializeNewMessages(3);
            Add(run, MoneyDown(cost));
            return;
        }
        run.InitializeNewMessages(3);
        foreach (var x in free)
        {
            // The upper bound is exclusive, so the draw is -1, 0 or 1; a 0 adds no page.
            int change = c.random.Range(-1, 2);
            x.job.LevelUp(change);
            // The page tells the draw even when the level bound kept the level where it was.
            if (change < 0) Add(run, x.TitleName + "のLvが" + 1 + "下がりました");
            else if (change > 0) Add(run, x.TitleName + "のLvが" + 1 + "上がりました");
        }
    }

    /// <summary>
    /// The largest job group gains a level and the smallest loses one, counting busy and free staff
    /// alike.
    /// </summary>
    public static void KenryokuArasoi(Company c, EventRun run)
    {
        // Empty groups are dropped and equal sizes keep the order of jobOrder. With four
        // programmers, two designers and two salespeople, the sales group comes last and is the
        // one that loses.
        var groups = jobOrder.Select(job => c.characterList.FindAll(x => Is(x, job)))
            .Where(g => g.Count > 0).OrderByDescending(g => g.Count).ToList();
        // Requiring a strict lead also ensures that the largest and smallest groups are different
        // ones.
        if (groups.Count < 2 || groups[0].Count == groups[1].Count)
        {
            run.SetOtherResult();
            return;
        }
        var largest = groups[0];
        var smallest = groups[^1];
        foreach (var x in largest) x.job.LevelUp(1);
        foreach (var x in smallest) x.job.LevelUp(-1);
        run.InitializeNewMessages(2);
        Add(run, largest[0].job.DisplayName + "の社員はLvが1上がりました");
        Add(run, smallest[0].job.DisplayName + "の社員はLvが1下がりました");
    }

    public static void SecretaryPresent(Company c, EventRun run)
    {
        var s = FirstFree(c, "Secretary");
        if (s == null)
        {
            run.SetOtherResult();
            return;
        }
        c.money += 500;
        run.InitializeNewMessages(1);
        Add(run, s.TitleName + "からプレゼントを渡されました！");
        Add(run, MoneyUp(500));
    }

    public static void Kenka(Company c, EventRun run)
    {
        if (PreventedBy(c, run, "Secretary", 0, "が仲裁してくれたため問題は起きませんでした")) return;
        c.money -= 500;
    }

    /// <summary>
    /// Like JobChange but drawn among part-timers only; one who is on a project stays in the job.
    /// </summary>
    public static void MiryokuNiHikarete(Company c, EventRun run)
    {
        var x = RandomAt(c, c.characterList.FindAll(a => Is(a, "PartTimeJob")));
        if (x == null) return;
        run.InitializeNewMessages(0);
        Add(run, x.TitleName + "が就職しようか悩んでいるようです");
        if (!IsFree(c, x))
        {
            // Must come before the page below, which would otherwise be discarded with the rest.
            run.SetOtherResult();
            Add(run, "そのままアルバイトを続けるようです");
            return;
        }
        x.ChangeJob(c.random);
        Add(run, "就職し職種が変わりました！");
        Add(run, x.TitleName + "は" + x.job.DisplayName + "になりました");
    }

    /// <summary>
    /// Pays 100000 only if each of the six jobs has a free employee of level 5 or more, so at least
    /// six people must be idle. A single gap costs 2000 instead.
    /// </summary>
    public static void CompanyService(Company c, EventRun run)
    {
        var free = c.FreeCharacterList();
        if (jobOrder.All(job => free.Exists(x => Is(x, job) && x.job.Level >= 5))) c.money += 100000;
        else
        {
            run.SetOtherResult();
            c.money -= 2000;
        }
    }

    /// <summary>
    /// Any secretary on the staff prevents this, even one on a project, so the search covers
    /// characterList instead of using PreventedBy, which accepts only free staff.
    /// </summary>
    public static void AyasiiKanyuu(Company c, EventRun run)
    {
        var s = c.characterList.Find(x => Is(x, "Secretary"));
        if (s != null)
        {
            Prevented(run, s.TitleName + "が断ったため問題は起きませんでした");
            return;
        }
        c.money -= 500;
    }

    /// <summary>
    /// Here the other result is the gain: an evangelist on the staff, free or not, brings 500, and
    /// without one 300 is lost.
    /// </summary>
    public static void SocialGame(Company c, EventRun run)
    {
        if (c.characterList.Exists(x => Is(x, "Evangelist")))
        {
            run.SetOtherResult();
            c.money += 500;
        }
        else c.money -= 300;
    }
}
