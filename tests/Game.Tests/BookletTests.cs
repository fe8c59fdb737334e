/*
 * Drives the booklet scene through its real components and compares it with the event masters and
 * the seen-id lists in GameData. A test first adds ids to those static lists, then calls Open,
 * which loads the scene and runs a few ticks, and then reads the rows from BookletManager. The
 * replay tests go on to BookletController, whose state machine switches between the list and a
 * replay, and send taps or keys through the harness driver. Because GameData is static, the class
 * shares the collection that keeps such tests from running in parallel.
 */
using Engine;
using Game.MasterData;

namespace Game.Tests;

/// <summary>The event booklet: one entry per (event, result), dimmed until seen, the seen rate, and the replay of a
/// seen entry with the record's own pages.</summary>
[Collection(GameStateCollection.Name)]
public sealed class BookletTests : IDisposable
{
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    /// <summary>
    /// Works out the expected row count from the masters: one row for an event's default result,
    /// and a second only if it has an OtherSprite. Two events of which one has that picture give 3.
    /// </summary>
    private static int Entries() => RegularEventMaster.Load().events.Concat<EventBase>(RandomEventMaster.Load().events)
        .Sum(e => e.OtherSprite == null ? 1 : 2);

    private Scene Open()
    {
        var s = h.Load(GameApp.BookletScene);
        h.Driver.Tick(3);
        return s;
    }

    /// <summary>
    /// Reads the manager's list anew on each call, so a caller sees the present rows after
    /// ReloadBooklet.
    /// </summary>
    private static List<SceneObject> Rows(Scene s) => s.FindComponent<BookletManager>()!.eventObjectList;

    /// <summary>
    /// The two halves show the rounding: 1 of 8 is 12.5 and goes down to 12, while 3 of 8 is 37.5
    /// and goes up to 38. A total of zero must give 0%.
    /// </summary>
    [Theory]
    [InlineData(0, 8, "0%(0/8)")]
    [InlineData(1, 8, "12%(1/8)")]
    [InlineData(3, 8, "38%(3/8)")]
    [InlineData(7, 20, "35%(7/20)")]
    [InlineData(0, 0, "0%(0/0)")]
    public void The_rate_is_a_whole_percentage_with_halves_to_even(int seen, int total, string text) =>
        Assert.Equal(text, BookletManager.RateText(seen, total));

    [Fact]
    public void A_fresh_save_lists_every_entry_dimmed_and_closed_with_its_title()
    {
        var s = Open();
        var rows = Rows(s);
        Assert.Equal(Entries(), rows.Count);
        Assert.True(rows.Count >= 100);
        Assert.All(rows, r =>
        {
            Assert.False(r.GetComponent<Button>()!.Interactable);
            Assert.Equal(BookletManager.UnseenTint, r.GetComponent<Image>()!.Color);
            Assert.False(string.IsNullOrEmpty(r.Find("Title")!.GetComponent<Text>()!.Content));
        });
        Assert.Equal($"0%(0/{rows.Count})", h.Driver.FindText("AchievementText"));
        Assert.Equal("イベント", h.Driver.FindText("EventTypeText"));
    }

    [Fact]
    public void Seen_entries_open_and_an_event_without_an_other_picture_counts_once()
    {
        // Litigation has no other picture and Hospital is expected to have one. Both ids go into
        // the "other" lists, so the test covers a seen id with a row of its own and one without.
        var litigation = RandomEventMaster.Load().events.First(e => e.MethodName == "Litigation");
        var hospital = RegularEventMaster.Load().events.First(e => e.MethodName == "Hospital");
        Assert.Null(litigation.OtherSprite);
        GameData.achieveRandomOtherEventList.Add(litigation.Id);
        GameData.achieveRegularOtherEventList.Add(hospital.Id);
        var s = Open();
        var rows = Rows(s);
        Assert.Equal(Entries(), rows.Count);
        var open = rows.Where(r => r.GetComponent<Button>()!.Interactable).ToList();
        // Two ids are recorded but just one row may open: Litigation's only row stands for its
        // default result, which has not been seen.
        var entry = Assert.Single(open);
        Assert.Equal(hospital.DisplayName, entry.Find("Title")!.GetComponent<Text>()!.Content);
        Assert.Same(hospital.OtherSprite, entry.Find("Image")!.GetComponent<Image>()!.Sprite);
        // The id in the other list of an event without an other entry still counts as seen.
        Assert.Equal($"{(int)MathF.Round(2f / rows.Count * 100f)}%(2/{rows.Count})", h.Driver.FindText("AchievementText"));
        // A reload has to replace the rows, not append to them. The child count skips destroyed
        // objects, so old rows still attached to the content are not counted.
        s.FindComponent<BookletManager>()!.ReloadBooklet();
        Assert.Equal(Entries(), Rows(s).Count);
        Assert.Equal(Entries(), s.FindAny("EventList")!.Find("Content")!.Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void A_replay_shows_the_records_pages_and_pictures_and_goes_back_to_the_list()
    {
        // HeadHunting keeps two of its default pages in a game; the replay shows all of the record's.
        var e = RegularEventMaster.Load().events.First(x => x.MethodName == "HeadHunting");
        GameData.achieveRegularDefaultEventList.Add(e.Id);
        // Keeps the bytes of the save file, or null if there is none, to show at the end that
        // viewing a replay neither changes nor creates it.
        var before = File.Exists(Path.Combine(h.DataFolder, "SaveData")) ? File.ReadAllBytes(Path.Combine(h.DataFolder, "SaveData")) : null;
        var s = Open();
        var entry = Rows(s).Single(r => r.GetComponent<Button>()!.Interactable);
        h.Driver.TapAt(new Bot.BotView(s).TapPoint(entry)!.Value);
        var ctrl = s.FindComponent<BookletController>()!;
        Assert.Equal(SceneBuilders.BReplay, ctrl.bookletCtrlFsm!.CurrentState);
        var list = ctrl.menuObjects.Single(o => o!.Name == "EventList")!;
        var replay = ctrl.eventObjects.Single()!;
        Assert.True(replay.ActiveSelf);
        Assert.False(list.ActiveSelf);
        // Opening the entry already shows the first page, so it is collected here and the loop
        // needs one tap fewer than there are pages.
        var pages = new List<string> { ctrl.messageText!.Content };
        var pictures = new List<Sprite?> { ctrl.eventImage!.Sprite };
        for (int i = 1; i < e.DefaultMessages.Length; i++)
        {
            // Finishes the text reveal before the tap, so that one tap can be matched to one page
            // turn.
            ctrl.textAnimator!.Complete();
            h.Driver.Tap("TapArea");
            pages.Add(ctrl.messageText.Content);
            pictures.Add(ctrl.eventImage.Sprite);
        }
        Assert.Equal(e.DefaultMessages, pages);
        Assert.Equal(e.IntroductionSprite, pictures[0]);
        // ChangeSpriteCount works as a page index from zero: with a value of 2, the third page
        // must show DefaultSprite. It has to be smaller than the number of pages.
        Assert.Equal(e.DefaultSprite, pictures[e.ChangeSpriteCount]);
        ctrl.textAnimator!.Complete();
        // All pages have been shown by now, so this further tap ends the replay and brings the
        // list back.
        h.Driver.Tap("TapArea");
        h.Driver.Tick(2);
        Assert.Equal(SceneBuilders.BMenu, ctrl.bookletCtrlFsm.CurrentState);
        Assert.True(list.ActiveSelf);
        Assert.False(replay.ActiveSelf);
        var after = File.Exists(Path.Combine(h.DataFolder, "SaveData")) ? File.ReadAllBytes(Path.Combine(h.DataFolder, "SaveData")) : null;
        Assert.Equal(before, after);
    }

    /// <summary>Space and Enter turn a replay's pages as a tap does, Escape ends it back to the list, and Escape
    /// on the list leaves for the title.</summary>
    [Fact]
    public void A_replays_pages_turn_by_Space_and_Enter_and_Escape_ends_it()
    {
        var e = RegularEventMaster.Load().events.First(x => x.MethodName == "HeadHunting");
        GameData.achieveRegularDefaultEventList.Add(e.Id);
        var s = Open();
        var ctrl = s.FindComponent<BookletController>()!;
        // Taps the one open row and checks that the replay has begun. It looks the row up again
        // each time, as it is also used after a return to the list.
        void OpenEntry()
        {
            h.Driver.TapAt(new Bot.BotView(s).TapPoint(Rows(s).Single(r => r.GetComponent<Button>()!.Interactable))!.Value);
            Assert.Equal(SceneBuilders.BReplay, ctrl.bookletCtrlFsm!.CurrentState);
        }
        OpenEntry();
        foreach (var key in new[] { "Space", "Enter" })
        {
            ctrl.textAnimator!.Complete();
            // The count is read just before the key, so each press must move on by exactly one
            // page from wherever the replay stands.
            int page = ctrl.messageCount;
            h.Driver.PressKey(key);
            Assert.Equal(page + 1, ctrl.messageCount);
        }
        h.Driver.PressKey("Escape");
        h.Driver.Tick(2);
        Assert.Equal(SceneBuilders.BMenu, ctrl.bookletCtrlFsm!.CurrentState);
        Assert.True(ctrl.menuObjects.Single(o => o!.Name == "EventList")!.ActiveSelf);
        // The first Escape may only close the replay. If the same press also reached the list, the
        // scene would begin to leave for the title.
        Assert.Equal(GameApp.BookletScene, SceneManager.Current!.BuildIndex);
        // The second replay is left on its first page, so Escape is tried both after turned pages
        // and before any.
        OpenEntry();
        h.Driver.PressKey("Escape");
        h.Driver.Tick(2);
        Assert.Equal(SceneBuilders.BMenu, ctrl.bookletCtrlFsm!.CurrentState);
        h.Driver.PressKey("Escape");
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.TitleScene, 120, "the title");
    }

    [Fact]
    public void The_title_opens_the_booklet_and_its_button_leads_back()
    {
        h.Load(GameApp.TitleScene);
        h.Driver.Tick(2);
        h.Driver.Tap("BookletButton");
        // Waits for the fade to end as well as for the scene, because the back button is tapped
        // next. The last wait needs only the scene, as nothing is tapped after it.
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.BookletScene && !FadeManager.IsFading, 120, "the booklet");
        h.Driver.Tap("BookletBackButton");
        h.Driver.RunUntil(() => SceneManager.Current!.BuildIndex == GameApp.TitleScene, 120, "the title");
    }
}
