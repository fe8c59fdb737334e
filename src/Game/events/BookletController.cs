/*
 * Replays one booklet entry on the same screen as the booklet's list, by switching two groups of
 * objects on and off. ExecEvent, called from a seen entry's button, stores the event and its
 * ending, then signals the flow machine. InitializeMessage shows the first page of the stored
 * messages and ContinueMessage each later one, so ExecEvent has to come first. Both return true
 * once the last page is showing, and TerminateEvent brings the list back.
 */
using Engine;
using Game.MasterData;

namespace Game;

/// <summary>Plays a seen booklet entry: its pictures and the pages exactly as the event's record holds them, paged
/// like an event in the game.</summary>
public sealed class BookletController : Component
{
    public FlowMachine? bookletCtrlFsm;
    public RegularEventMaster? regularEventMaster;
    public RandomEventMaster? randomEventMaster;
    public Image? eventImage;
    public Image? eventBGImage;
    public Text? messageText;
    public TextReveal? textAnimator;
    public string[] messages = [];
    /// <summary>
    /// Zero-based index into messages of the page on screen.
    /// </summary>
    public int messageCount;
    public EventBase? execEvent;
    public bool isDefault;
    public SceneObject?[] menuObjects = [];
    public SceneObject?[] eventObjects = [];
    /// <summary>The replay's title band and page count.</summary>
    public Text? titleText;
    public Text? pageCountText;

    public override void Awake()
    {
        FadeManager.FadeIn();
        bookletCtrlFsm ??= GetComponent<FlowMachine>();
        regularEventMaster = RegularEventMaster.Load();
        randomEventMaster = RandomEventMaster.Load();
        textAnimator ??= messageText?.GetComponent<TextReveal>();
        DisplayMenuObjects();
    }

    public override void Update(float dt)
    {
        // Back: out of a replay to the list, out of the list to the title.
        if (!Platform.BackPressed) return;
        // In any other state, or with no flow machine, the press does nothing.
        if (bookletCtrlFsm?.CurrentState == SceneBuilders.BReplay) bookletCtrlFsm.Interrupt(FlowEvents.Back);
        else if (bookletCtrlFsm?.CurrentState == SceneBuilders.BMenu) LoadTitleScene();
    }

    public void ExecEvent(EventBase execEvent, bool isDefault)
    {
        this.execEvent = execEvent;
        this.isDefault = isDefault;
        EventPaging.ShowIntroduction(eventImage, eventBGImage, execEvent);
        messages = isDefault ? execEvent.DefaultMessages : execEvent.OtherMessages;
        if (titleText != null) titleText.Content = execEvent.DisplayName;
        DisplayEventObjects();
        bookletCtrlFsm?.SendEvent(FlowEvents.DisplayEvent);
    }

    public bool InitializeMessage()
    {
        messageCount = 0;
        ShowPage();
        // An empty array also counts as finished; ShowPage then shows blank text and "1/1".
        return messages.Length <= 1;
    }

    public bool ContinueMessage()
    {
        messageCount++;
        ShowPage();
        // The index is already advanced here: a ChangeSpriteCount of 2 swaps the pictures as the
        // third page appears, and 0 never matches.
        if (execEvent != null && messageCount == execEvent.ChangeSpriteCount) EventPaging.ShowResult(eventImage, eventBGImage, execEvent, !isDefault);
        // With 3 pages, index 1 gives 2 >= 3, false; index 2 gives true.
        return messageCount + 1 >= messages.Length;
    }

    private void ShowPage() => EventPaging.ShowPage(messageText, pageCountText, textAnimator, messages, messageCount);

    public void TerminateEvent() => DisplayMenuObjects();

    public void DisplayMenuObjects()
    {
        foreach (var o in menuObjects) o?.SetActive(true);
        foreach (var o in eventObjects) o?.SetActive(false);
    }

    public void DisplayEventObjects()
    {
        foreach (var o in menuObjects) o?.SetActive(false);
        foreach (var o in eventObjects) o?.SetActive(true);
    }

    public void LoadTitleScene() => FadeManager.FadeOut(GameApp.TitleScene);
}
