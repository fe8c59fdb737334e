using System.Numerics;
using Engine;
using Game.MasterData;

namespace Game;

/// <summary>The booklet's list: one entry per (event, result), dimmed until seen in some game, and the seen rate.</summary>
public sealed class BookletManager : Component
{
    /// <summary>Tint of an entry not seen yet: black at 140/255.</summary>
    public static readonly Color UnseenTint = new(0, 0, 0, 140f / 255f);
    private static readonly Color unseenTitle = new(0.93f, 0.93f, 0.95f, 1f);

    public BookletController? bookletCtrl;
    public Text? eventTypeText;
    public Text? achievementText;
    public SceneObject? eventListContent;
    public SceneObject? eventTemplate;
    public RegularEventMaster? regularEventMaster;
    public RandomEventMaster? randomEventMaster;
    public List<SceneObject> eventObjectList = new();

    public override void Awake()
    {
        regularEventMaster = RegularEventMaster.Load();
        randomEventMaster = RandomEventMaster.Load();
    }

    public void ReloadBooklet()
    {
        ResetEventList();
        int total = 0;
        foreach (var e in regularEventMaster?.events ?? [])
            total += CreateEntries(e, GameData.achieveRegularDefaultEventList, GameData.achieveRegularOtherEventList, DateLabel(e));
        foreach (var e in randomEventMaster?.events ?? [])
            total += CreateEntries(e, GameData.achieveRandomDefaultEventList, GameData.achieveRandomOtherEventList, "ランダム");
        int seen = GameData.achieveRegularDefaultEventList.Count + GameData.achieveRegularOtherEventList.Count +
                   GameData.achieveRandomDefaultEventList.Count + GameData.achieveRandomOtherEventList.Count;
        if (eventTypeText != null) eventTypeText.Content = "イベント";
        if (achievementText != null) achievementText.Content = RateText(seen, total);
        ScreenParts.ScrollToTop(eventListContent);
    }

    /// <summary>The default entry and, for an event with an other picture, the other entry; returns how many.</summary>
    private int CreateEntries(EventBase e, List<int> defaultSeen, List<int> otherSeen, string when)
    {
        Label(CreateEventObject(e, true, defaultSeen.Contains(e.Id)), when, true);
        if (e.OtherSprite == null) return 1;
        Label(CreateEventObject(e, false, otherSeen.Contains(e.Id)), when, false);
        return 2;
    }

    private static string DateLabel(EventBase e) => e is RegularEvent r ? r.Month + "月" + r.Week + "週" : "";

    /// <summary>The entry's small print: when it happens and which ending it is.</summary>
    private static void Label(SceneObject? entry, string when, bool isDefault)
    {
        var text = ScreenParts.TextOf(entry, "When");
        if (text != null) text.Content = when;
        var kind = ScreenParts.TextOf(entry, "KindChip/Kind");
        if (kind != null) kind.Content = isDefault ? "結末A" : "結末B";
    }

    /// <summary>Seen / total as a whole percentage (single precision, halves to even), then the two counts.</summary>
    public static string RateText(int seen, int total)
    {
        // With no entries at all there is nothing to have seen: read it as none of none.
        float p = total == 0 ? 0f : (float)seen / total * 100f;
        return ((int)MathF.Round(p, MidpointRounding.ToEven)) + "%(" + seen + "/" + total + ")";
    }

    public void ResetEventList() => ScreenParts.DestroyAll(eventObjectList, o => o);

    public SceneObject? CreateEventObject(EventBase eventBase, bool isDefault, bool isAchieved)
    {
        if (eventTemplate == null || eventListContent == null) return null;
        var entry = eventTemplate.Instantiate(eventListContent);
        entry.LocalScale = Vector3.One;
        // A name of its own per entry ("Regular12A", "Random101B"), so an entry can be found and tapped by name.
        entry.Name = (eventBase is RegularEvent ? "Regular" : "Random") + eventBase.Id + (isDefault ? "A" : "B");
        eventObjectList.Add(entry);
        var title = ScreenParts.TextOf(entry, "Title");
        if (title != null) title.Content = eventBase.DisplayName;
        var button = entry.GetComponent<Button>();
        if (isAchieved)
        {
            var image = ScreenParts.ImageOf(entry, "Image");
            if (image != null) image.Sprite = isDefault ? eventBase.DefaultSprite : eventBase.OtherSprite;
            if (button != null) button.OnClick = () => bookletCtrl?.ExecEvent(eventBase, isDefault);
        }
        else
        {
            var own = entry.GetComponent<Image>();
            if (own != null) own.Color = UnseenTint;
            // Light lettering keeps the title readable on the dimmed entry.
            if (title != null) title.Color = unseenTitle;
            if (button != null) button.Interactable = false;
        }
        return entry;
    }
}
