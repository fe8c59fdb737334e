using Engine;
using Game.MasterData;

namespace Game;

/// <summary>How an event's pages and pictures reach the screen, the same in the game and in the booklet.</summary>
internal static class EventPaging
{
    /// <summary>The page at the index, "n/total" below it, and the reveal started again.</summary>
    public static void ShowPage(Text? text, Text? count, TextReveal? reveal, string[] pages, int index)
    {
        if (text != null) text.Content = index < pages.Length ? pages[index] : "";
        if (count != null) count.Content = (index + 1) + "/" + Math.Max(pages.Length, 1);
        reveal?.Play();
    }

    public static void ShowIntroduction(Image? picture, Image? back, EventBase e)
    {
        SceneBuilders.ShowEventSprite(picture, e.IntroductionSprite, false);
        SceneBuilders.ShowEventSprite(back, e.IntroductionBGSprite, true);
    }

    /// <summary>The pictures for what the event really did: the badge and the light of good news, of bad news, or
    /// the plain pictures when the change is mixed or none. Each picture has its good and bad forms beside it.</summary>
    public static void ShowOutcome(Image? picture, Image? back, EventBase e, int mood)
    {
        SceneBuilders.ShowEventSprite(picture, Variant(e.IntroductionSprite, mood), false);
        SceneBuilders.ShowEventSprite(back, Variant(e.IntroductionBGSprite, mood), true);
    }

    private static Sprite? Variant(Sprite? plain, int mood)
    {
        var path = plain?.Texture.ResourcePath;
        if (mood == 0 || string.IsNullOrEmpty(path)) return plain;
        return Resources.Load<Sprite>(path + (mood > 0 ? "Good" : "Bad")) ?? plain;
    }

    /// <summary>The pictures of the result the record names (the booklet, which replays a record, not a run).</summary>
    public static void ShowResult(Image? picture, Image? back, EventBase e, bool other)
    {
        SceneBuilders.ShowEventSprite(picture, other ? e.OtherSprite : e.DefaultSprite, false);
        SceneBuilders.ShowEventSprite(back, other ? e.OtherBGSprite : e.DefaultBGSprite, true);
    }
}
