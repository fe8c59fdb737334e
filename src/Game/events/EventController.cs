using Engine;
using Game.MasterData;
using Game.Rules;
using Game.Rules.Events;

namespace Game;

/// <summary>The turn's event in the window: the scheduler's rules pick and run it on the live company, this shows
/// its pictures and pages one by one, switches to the result picture at the record's page, and tells what the
/// event changed (cash, staff, work) with a sting for good or bad news as the result shows.</summary>
public sealed class EventController : Component
{
    public RegularEventMaster? regularEventMaster;
    public RandomEventMaster? randomEventMaster;
    public Image? eventImage;
    public Image? eventBGImage;
    public Text? messageText;
    public TextReveal? textAnimator;
    public string[] messages = [];
    public List<string> newMessages = new();
    public int messageCount;
    public EventBase? execEvent;
    public bool otherResult;

    public readonly string[] ExcludeEmptyAsignProgrammerRegularEventNames = EventScheduler.ExcludeEmptyAsignProgrammerRegularEventNames;
    public readonly string[] ExcludeEmptyPartTimeJobRandomEventNames = EventScheduler.ExcludeEmptyPartTimeJobRandomEventNames;
    public readonly string[] ExcludeEmptySecretaryRandomEventNames = EventScheduler.ExcludeEmptySecretaryRandomEventNames;
    public readonly string[] ExcludeEmptyAsignRandomEventNames = EventScheduler.ExcludeEmptyAsignRandomEventNames;
    public readonly string[] ExcludeEmptyAsignProgrammerRandomEventNames = EventScheduler.ExcludeEmptyAsignProgrammerRandomEventNames;
    public readonly string[] ExcludeEmptyFreeProgrammerRandomEventNames = EventScheduler.ExcludeEmptyFreeProgrammerRandomEventNames;
    public readonly string[] ExcludeLatterRandomEventNames = EventScheduler.ExcludeLatterRandomEventNames;

    /// <summary>The title band, the page count and the strip of what changed.</summary>
    public Text? titleText;
    public Text? pageCountText;
    public SceneObject? effectsObject;
    public Text? effectsText;
    public AudioSource? goodSound;
    public AudioSource? badSound;

    private static readonly EventRegistry registry = EventRegistry.CreateDefault();
    private EventRun? run;
    private EventOutcome outcome = new("", 0);
    private int outcomePage;

    /// <summary>What the running event changed, as the strip and the pictures tell it.</summary>
    public EventOutcome Outcome => outcome;

    /// <summary>The recent random events, oldest first: always the save record's current list (a new game gives
    /// the record a new one).</summary>
    public List<int> randomEventIdHistoryList => GameData.randomEventIdHistoryList;

    private static Company Company => PlayData.Company;

    public override void Awake()
    {
        regularEventMaster = RegularEventMaster.Load();
        randomEventMaster = RandomEventMaster.Load();
        textAnimator ??= messageText?.GetComponent<TextReveal>();
    }

    // ---- picking ---------------------------------------------------------------------------------------

    /// <summary>The window's record of the turn's event the rules picked.</summary>
    public EventBase? Take(EventRun run) => run.Regular ? ToRegular(run.Record) : ToRandom(run.Record);

    public RegularEvent? PickRegularEvent(int month, int week) => ToRegular(Company.PickRegularEvent(month, week));

    public bool HasRegularEvent(int month, int week)
    {
        execEvent = PickRegularEvent(month, week);
        return execEvent != null;
    }

    public RandomEvent? PickRandomEvent(int month, int week) => ToRandom(Company.PickRandomEvent(month, week));

    public bool HasRandomEvent(int month, int week)
    {
        execEvent = PickRandomEvent(month, week);
        return execEvent != null;
    }

    public RandomEvent[] ExcludeRandomEvent(int month, int week)
    {
        _ = week;
        return Company.ExcludeRandomEvent(month).Select(ToRandom).OfType<RandomEvent>().ToArray();
    }

    public void EnqueueRandomEvent(RandomEvent randomEvent)
    {
        var record = Array.Find(Company.catalog.randomEvents, e => e.id == randomEvent.id);
        if (record != null) Company.EnqueueRandomEvent(record);
    }

    /// <summary>The window's record (with pictures) of a rules record; a record the picture table lacks still
    /// plays, with its pages and no pictures.</summary>
    private RegularEvent? ToRegular(EventRecord? r) => r == null ? null
        : Array.Find(regularEventMaster?.events ?? [], e => e.id == r.id) ?? Bare(new RegularEvent { month = r.month, week = r.week }, r);

    private RandomEvent? ToRandom(EventRecord? r) => r == null ? null
        : Array.Find(randomEventMaster?.events ?? [], e => e.id == r.id) ?? Bare(new RandomEvent(), r);

    /// <summary>A rules record the picture table lacks, shown without pictures.</summary>
    private static T Bare<T>(T e, EventRecord r) where T : EventBase
    {
        e.id = r.id;
        e.displayName = r.displayName;
        e.methodName = r.methodName;
        e.changeSpriteCount = r.changeSpriteCount;
        e.defaultMessages = r.defaultMessages;
        e.otherMessages = r.otherMessages;
        return e;
    }

    // ---- running ---------------------------------------------------------------------------------------

    public bool ExecRegularEvent(int month, int week) => Exec(true);

    public bool ExecRandomEvent(int month, int week) => Exec(false);

    private bool Exec(bool regular)
    {
        var e = execEvent;
        if (e == null) return true;
        var c = Company;
        // The rules run their own record (its place in their tables matters to the draw); an event only the
        // window's table holds is its own record.
        EventRecord record = Array.Find(regular ? c.catalog.regularEvents : c.catalog.randomEvents, r => r.id == e.id) ?? e;
        EventPaging.ShowIntroduction(eventImage, eventBGImage, e);
        if (titleText != null) titleText.Content = e.DisplayName;
        run = new EventRun(record, regular);
        messages = e.DefaultMessages;
        otherResult = false;
        newMessages = run.NewMessages;
        var before = EventOutcome.Snapshot.Take(c);
        int beforeMoney = c.money;
        if (registry.Contains(record.methodName)) Debug.Log(record.methodName);
        c.RunEvent(registry, run);
        otherResult = run.OtherResult;
        newMessages = run.NewMessages;
        messages = newMessages.ToArray();
        if (messages.Length == 0) messages = [""];
        outcome = EventOutcome.Snapshot.Take(c).Since(before);
        MonthCash.Add("イベント「" + e.DisplayName + "」", c.money - beforeMoney);
        int switchAt = e.ChangeSpriteCount;
        outcomePage = switchAt >= 1 && switchAt < messages.Length ? switchAt : messages.Length - 1;
        effectsObject?.SetActive(false);
        return InitializeMessage();
    }

    public bool InitializeMessage()
    {
        messageCount = 0;
        ShowPage();
        return messages.Length == 1;
    }

    public bool ContinueMessage()
    {
        messageCount++;
        ShowPage();
        if (execEvent != null && messageCount == execEvent.ChangeSpriteCount) EventPaging.ShowOutcome(eventImage, eventBGImage, execEvent, outcome.Mood);
        return messageCount + 1 >= messages.Length;
    }

    private void ShowPage()
    {
        EventPaging.ShowPage(messageText, pageCountText, textAnimator, messages, messageCount);
        if (messageCount == outcomePage) ShowOutcome();
    }

    /// <summary>The result is in front of the player: the cash on the top bar catches up, the strip says what
    /// changed, and the sting matches the result picture.</summary>
    private void ShowOutcome()
    {
        var game = Owner.Scene?.FindComponent<GameController>();
        game?.ReloadMoneyInfo();
        game?.ReloadBusinessIcon();
        if (effectsText != null) effectsText.Content = outcome.Text;
        effectsObject?.SetActive(outcome.Text.Length > 0);
        if (outcome.Mood > 0) goodSound?.Play();
        else if (outcome.Mood < 0) badSound?.Play();
    }

    /// <summary>For a rule: the running event ends with its other result.</summary>
    public void SetOtherResult()
    {
        if (run == null) return;
        run.SetOtherResult();
        otherResult = true;
        newMessages = run.NewMessages;
    }

    /// <summary>For a rule: keeps only the first pages under construction.</summary>
    public void InitializeNewMessages(int removeMessageOffset) => run?.InitializeNewMessages(removeMessageOffset);

    // One operation per rule, by the tables' method names: each runs that rule on the running event.
    public void Hospital() => RunRule(nameof(Hospital));
    public void NihonSeries() => RunRule(nameof(NihonSeries));
    public void Flaming() => RunRule(nameof(Flaming));
    public void SpecIncrease() => RunRule(nameof(SpecIncrease));
    public void SpecDecrease() => RunRule(nameof(SpecDecrease));
    public void OhMyGit() => RunRule(nameof(OhMyGit));
    public void NewcomerMissed() => RunRule(nameof(NewcomerMissed));
    public void HipDrop() => RunRule(nameof(HipDrop));
    public void Relocation() => RunRule(nameof(Relocation));
    public void NaturalDisaster() => RunRule(nameof(NaturalDisaster));
    public void Zenhaisoge() => RunRule(nameof(Zenhaisoge));
    public void SystemFailure() => RunRule(nameof(SystemFailure));
    public void BeatenNet() => RunRule(nameof(BeatenNet));
    public void Teiden() => RunRule(nameof(Teiden));
    public void PersonnelChange() => RunRule(nameof(PersonnelChange));
    public void ITOfTheYear() => RunRule(nameof(ITOfTheYear));
    public void Litigation() => RunRule(nameof(Litigation));
    public void HeadHunting() => RunRule(nameof(HeadHunting));
    public void Retirement() => RunRule(nameof(Retirement));
    public void Independence() => RunRule(nameof(Independence));
    public void JobChange() => RunRule(nameof(JobChange));
    public void CompanyTrip() => RunRule(nameof(CompanyTrip));
    public void KenryokuArasoi() => RunRule(nameof(KenryokuArasoi));
    public void SecretaryPresent() => RunRule(nameof(SecretaryPresent));
    public void Kenka() => RunRule(nameof(Kenka));
    public void MiryokuNiHikarete() => RunRule(nameof(MiryokuNiHikarete));
    public void CompanyService() => RunRule(nameof(CompanyService));
    public void AyasiiKanyuu() => RunRule(nameof(AyasiiKanyuu));
    public void SocialGame() => RunRule(nameof(SocialGame));

    private void RunRule(string name)
    {
        if (run == null || !registry.TryGet(name, out var rule)) return;
        Debug.Log(name);
        rule(Company, run);
        otherResult = run.OtherResult;
        newMessages = run.NewMessages;
    }
}
