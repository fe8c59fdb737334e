namespace Game.Rules.Events;

/// <summary>What the event rules share: picking from the company's random source, who is free or at work with a
/// given job, and the page texts every rule writes the same way.</summary>
public static partial class EventRules
{
    /// <summary>One element drawn uniformly, or none from an empty list.</summary>
    private static T? RandomAt<T>(Company c, List<T> items) where T : class =>
        items.Count == 0 ? null : items[c.random.Range(0, items.Count)];

    private static bool Is(Character x, string job) => x.jobTypeName == job;

    /// <summary>The first free employee of the job at the level or more, in company order.</summary>
    private static Character? FirstFree(Company c, string job, int minLevel = 0) =>
        c.FreeCharacterList().Find(x => Is(x, job) && x.job.Level >= minLevel);

    private static bool IsFree(Company c, Character x) => c.CanAsignByCharacterId(x.id);

    /// <summary>The employee leaves the company for good.</summary>
    private static void Leave(Company c, Character x) => c.characterList.Remove(x);

    private static void Add(EventRun run, string page) => run.NewMessages.Add(page);

    private static string WeeksPage(Asign a, int w, bool fewer = false) =>
        a.character.TitleName + "の作業が" + w + (fewer ? "週間減りました" : "週間増えました");

    /// <summary>Lengthens every entry of the project by w weeks, one weeks page each, in ledger order.</summary>
    private static void LengthenProject(Company c, EventRun run, int projectId, int w)
    {
        foreach (var a in c.GetAsignsListByProjectId(projectId))
        {
            a.term += w;
            Add(run, WeeksPage(a, w));
        }
    }

    private static string MoneyUp(int amount) => "所持金が" + amount + "万円増えました";
    private static string MoneyDown(int amount) => "所持金が" + amount + "万円減りました";

    /// <summary>The guard of a setback: when a free employee of the job at the level or more is there, the event
    /// ends with its other result, its first page and who stepped in (the guard's name, then the text).</summary>
    private static bool PreventedBy(Company c, EventRun run, string job, int minLevel, string text)
    {
        var guard = FirstFree(c, job, minLevel);
        if (guard == null) return false;
        Prevented(run, guard.TitleName + text);
        return true;
    }

    /// <summary>A free employee who prevents a setback: the other result, its first page, and who stepped in.</summary>
    private static void Prevented(EventRun run, string page)
    {
        run.SetOtherResult();
        run.InitializeNewMessages(1);
        Add(run, page);
    }
}
