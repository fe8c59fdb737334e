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

    /// <summary>The pictures of the result, once the page of the record's picture switch is reached.</summary>
    public static void ShowResult(Image? picture, Image? back, EventBase e, bool other)
    {
        SceneBuilders.ShowEventSprite(picture, other ? e.OtherSprite : e.DefaultSprite, false);
        SceneBuilders.ShowEventSprite(back, other ? e.OtherBGSprite : e.DefaultBGSprite, true);
    }
}
