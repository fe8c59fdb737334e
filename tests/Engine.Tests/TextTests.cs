/*
 * Checks how marked-up text splits into bold and plain runs, how its visible characters are
 * counted, and how TextReveal uncovers it over time. The two meet in MaxVisibleCharacters: the
 * reveal sets it on the Text, and RichText.Parse cuts the runs at that count, with -1 for no
 * limit. Reveal tests load a scene with one label and then tick frames or set Progress directly.
 */
using Engine.Testing;

namespace Engine.Tests;

public sealed class RichTextTests
{
    /// <summary>
    /// Expected values join the runs with | and put * before bold ones. Tags do not use up the
    /// limit: 3 keeps a, b and c, while 4 stops right before e and leaves no empty run behind.
    /// </summary>
    [Theory]
    [InlineData("ab<B>cd</B>e", -1, false, "ab|*cd|e")]
    [InlineData("ab<B>cd</B>e", 3, false, "ab|*c")]
    [InlineData("ab<B>cd</B>e", 4, false, "ab|*cd")]
    [InlineData("ab<B>cd</B>e", 0, false, "")]
    [InlineData("😀x", 1, false, "😀")]                 // a surrogate pair is one character
    [InlineData("一行目\n二行目", 4, false, "一行目\n")]  // a line break counts as one
    [InlineData("x</B>y", -1, true, "*x|y")]             // starts bold when asked
    [InlineData("<B>open", -1, false, "*open")]
    [InlineData("<b>lower</b>", -1, false, "<b>lower</b>")]   // only the upper-case tags are markup
    public void ParseSplitsBoldRunsAndStopsAtMaxVisible(string text, int maxVisible, bool bold, string expected)
    {
        var runs = RichText.Parse(text, bold, maxVisible);
        Assert.Equal(expected, string.Join("|", runs.Select(r => (r.Bold ? "*" : "") + r.Text)));
    }

    /// <summary>
    /// In the first case the count is three characters, one line break and three more, which makes
    /// 7.
    /// </summary>
    [Theory]
    [InlineData("<B>売上</B>が\n伸びた", "売上が\n伸びた", 7)]
    [InlineData("😀😀", "😀😀", 2)]
    public void PlainTextAndVisibleLengthIgnoreMarkup(string text, string plain, int visible)
    {
        Assert.Equal(plain, RichText.StripMarkup(text));
        Assert.Equal(visible, RichText.VisibleLength(text));
    }
}

public sealed class TextRevealTests : EngineTest
{
    private (Text text, TextReveal reveal) Build(string content)
    {
        Text text = null!;
        TextReveal reveal = null!;
        Load(s =>
        {
            text = Ui.Label(Ui.Canvas(s), "Message", content);
            reveal = text.Owner.AddComponent(new TextReveal { CharactersPerSecond = 10 });
        });
        return (text, reveal);
    }

    [Fact]
    public void ARevealShowsCharactersOverTimeUntilComplete()
    {
        var (text, reveal) = Build("こん<B>にち</B>は");   // five visible characters, half a second at 10/s
        Assert.False(reveal.IsPlaying);
        Assert.Equal(-1, text.MaxVisibleCharacters);

        reveal.Play();
        Assert.True(reveal.IsPlaying);
        Assert.Equal(0, text.MaxVisibleCharacters);
        // At 10 per second this uncovers 2.5 of 5 characters: Progress is 0.5, and the half
        // character is not shown yet, so the count is 2.
        new HeadlessDriver().Tick(15);                      // a quarter of a second
        Assert.Equal(0.5f, reveal.Progress, 2);
        Assert.Equal(2, text.MaxVisibleCharacters);

        reveal.Complete();
        Assert.False(reveal.IsPlaying);
        Assert.Equal(1f, reveal.Progress);
        // Completing lifts the limit altogether instead of leaving it at the text's length of 5.
        Assert.Equal(-1, text.MaxVisibleCharacters);
    }

    [Fact]
    public void SettingProgressClampsAndCountsCharactersNotCodeUnits()
    {
        var (text, reveal) = Build("😀😀😀😀");
        // Each emoji takes two UTF-16 units, so half of the text is 2 characters; counting units
        // would give 4 and show it all.
        reveal.Progress = 0.5f;
        Assert.Equal(2, text.MaxVisibleCharacters);
        Assert.Equal("😀😀", string.Concat(RichText.Parse(text.Content, maxVisible: text.MaxVisibleCharacters).Select(r => r.Text)));
        reveal.Progress = -3;
        Assert.Equal(0, reveal.Progress);
        reveal.Progress = 7;
        Assert.Equal(1, reveal.Progress);
        Assert.Equal(-1, text.MaxVisibleCharacters);
    }

    [Fact]
    public void AnEmptyTextFinishesItsRevealAtOnce()
    {
        var (_, reveal) = Build("");
        reveal.Play();
        // With no characters there is nothing to wait for and no length to divide by, so a single
        // frame must end the reveal.
        new HeadlessDriver().Tick();
        Assert.False(reveal.IsPlaying);
    }
}
