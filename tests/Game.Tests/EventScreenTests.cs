/*
 * Drives the game scene's EventController directly for single events and through a bot for a whole
 * year. ExecRegularEvent and ExecRandomEvent apply an event and show its first page,
 * ContinueMessage shows the next, and each returns true once the page shown is the last. Tests
 * place a made-up or a real event in execEvent before that first call, then read texts, pictures,
 * sounds and PlayData. StartNewGame has to come first, because the controller is looked up in the
 * running scene.
 */
using Engine;
using Game.MasterData;

namespace Game.Tests;

/// <summary>The event panel of the game scene: pages one by one, the picture switching at the record's page, an
/// event without pictures, and what the player is told as the result shows.</summary>
[Collection(GameStateCollection.Name)]
public sealed class EventScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own harness, and Dispose
    /// ends it.
    /// </summary>
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    private EventController Events() => SceneManager.Current!.FindComponent<EventController>()!;

    /// <summary>
    /// Fills any kind of event with test data: pages numbered from 0, a method name chosen to match
    /// no rule, and the good pictures as its default result. Without pictures the four sprite
    /// fields are left unset.
    /// </summary>
    private static T Story<T>(T e, int pages, int changeSpriteCount, bool pictures) where T : EventBase
    {
        e.id = 9001;
        e.displayName = "テスト";
        e.methodName = "NoSuchRule";
        e.changeSpriteCount = changeSpriteCount;
        e.defaultMessages = Enumerable.Range(0, pages).Select(i => "ページ" + i).ToArray();
        e.otherMessages = ["別"];
        if (pictures)
        {
            e.introductionSprite = Resources.Load<Sprite>("Event/Sakura");
            e.introductionBGSprite = Resources.Load<Sprite>("Event/BGPark");
            e.defaultSprite = Resources.Load<Sprite>("Event/SakuraGood");
            e.defaultBGSprite = Resources.Load<Sprite>("Event/BGParkGood");
        }
        return e;
    }

    /// <summary>
    /// With one page there is nothing to continue to, so the first call itself must return true.
    /// The id must also be noted among the regular events already met.
    /// </summary>
    [Fact]
    public void A_one_page_event_is_over_at_its_first_page()
    {
        h.StartNewGame();
        var ctrl = Events();
        ctrl.execEvent = Story(new RegularEvent(), 1, 0, true);
        Assert.True(ctrl.ExecRegularEvent(4, 2));
        Assert.Equal("ページ0", ctrl.messageText!.Content);
        Assert.Equal([9001], GameData.achieveRegularDefaultEventList);
    }

    /// <summary>
    /// With four pages and a switch at 2, pages 0 and 1 show the introduction and pages 2 and 3 the
    /// result.
    /// </summary>
    [Fact]
    public void The_picture_switches_at_the_records_page()
    {
        h.StartNewGame();
        var ctrl = Events();
        ctrl.execEvent = Story(new RandomEvent(), 4, 2, true);
        // The record calls its result good, but the rule costs money: the pictures show what happened.
        ctrl.execEvent.methodName = "Litigation";
        var intro = ctrl.execEvent.IntroductionSprite;
        // The record holds SakuraGood, so expecting SakuraBad proves that the picture follows the
        // money lost and not the record's own default.
        var result = Resources.Load<Sprite>("Event/SakuraBad");
        var shown = new List<(string Page, Sprite? Picture, Sprite? Back)>();
        bool last = ctrl.ExecRandomEvent(4, 2);
        shown.Add((ctrl.messageText!.Content, ctrl.eventImage!.Sprite, ctrl.eventBGImage!.Sprite));
        while (!last)
        {
            last = ctrl.ContinueMessage();
            shown.Add((ctrl.messageText.Content, ctrl.eventImage.Sprite, ctrl.eventBGImage.Sprite));
        }
        Assert.Equal(["ページ0", "ページ1", "ページ2", "ページ3"], shown.Select(s => s.Page));
        Assert.Equal([intro, intro, result, result], shown.Select(s => s.Picture));
        Assert.Equal(Resources.Load<Sprite>("Event/BGParkBad"), shown[3].Back);
        // Two pages show the result, yet the sound may play only once, at the switch.
        Assert.Equal(1, ctrl.badSound!.PlayCount);
        Assert.Equal("4/4", ctrl.pageCountText!.Content);
        Assert.Equal([9001], GameData.achieveRandomDefaultEventList);
    }

    [Fact]
    public void An_event_without_pictures_still_shows_its_pages()
    {
        h.StartNewGame();
        var ctrl = Events();
        ctrl.execEvent = Story(new RandomEvent(), 2, 1, false);
        // False means a second page is still to come.
        Assert.False(ctrl.ExecRandomEvent(4, 2));
        Assert.False(ctrl.eventImage!.Owner.ActiveSelf);
        Assert.Equal(SceneBuilders.EventBackPlaceholder, ctrl.eventBGImage!.Color);
        Assert.True(ctrl.ContinueMessage());
        Assert.Equal("ページ1", ctrl.messageText!.Content);
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_result_page_shows_the_new_cash_what_changed_and_plays_its_sting()
    {
        h.StartNewGame();
        var ctrl = Events();
        var litigation = ctrl.randomEventMaster!.events.First(e => e.MethodName == "Litigation");
        ctrl.execEvent = litigation;
        int before = PlayData.money;
        bool last = ctrl.ExecRandomEvent(4, 2);
        // The money is already taken on the first page, while the effects box stays hidden until
        // the result page. The player reads the cause before seeing the cost.
        Assert.Equal(before - 1000, PlayData.money);
        Assert.False(ctrl.effectsObject!.ActiveSelf);
        Assert.False(last);
        Assert.True(ctrl.ContinueMessage());
        Assert.True(ctrl.effectsObject.ActiveSelf);
        Assert.Equal("所持金 -1000万円", ctrl.effectsText!.Content);
        Assert.Equal(Library.CommonLibrary.FormatMoney(before - 1000), h.Driver.FindText("Money"));
        Assert.Equal(1, ctrl.badSound!.PlayCount);
        Assert.Equal(0, ctrl.goodSound!.PlayCount);
        Assert.Contains(h.Log.Entries, e => e.Message == "Litigation");
    }

    [Fact]
    public void A_played_year_meets_calendar_events_on_their_dates_and_random_ones_between()
    {
        // Sets, because the callback runs after every action and an event of several pages would
        // otherwise be noted once per page.
        var calendar = new HashSet<(int Month, int Week, int Id)>();
        var random = new HashSet<(int Month, int Week)>();
        var bot = new Bot.GameBot(h, new Bot.RandomPolicy(), 5)
        {
            AfterAction = (view, _) =>
            {
                if (view.State is not (SceneBuilders.SRegularEvent or SceneBuilders.SRandomEvent)) return;
                var e = SceneManager.Current!.FindComponent<EventController>()!.execEvent!;
                if (view.State == SceneBuilders.SRegularEvent) calendar.Add((h.Month, h.Week, e.Id));
                else random.Add((h.Month, h.Week));
            },
        };
        bot.PlayGame();
        var table = RegularEventMaster.Load().events;
        // Assert.All passes on an empty collection, so the check that events were met at all has
        // to stand beside it.
        Assert.NotEmpty(calendar);
        Assert.All(calendar, c => Assert.Contains(table, e => e.Id == c.Id && e.Month == c.Month && e.Week == c.Week));
        Assert.NotEmpty(random);
        // A week that had its calendar event must not appear among the random ones.
        Assert.All(random, r => Assert.DoesNotContain(calendar, c => (c.Month, c.Week) == r));
    }
}
