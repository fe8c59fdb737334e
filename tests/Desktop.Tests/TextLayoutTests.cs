using Engine;

namespace Desktop.Tests;

public sealed class TextLayoutTests
{
    // Half an em for ASCII, a full em for the rest: at size 10, "a" is 5 wide and "あ" 10.
    private static float Em(int cp) => cp < 0x80 ? 0.5f : 1f;

    private static TextLayout Lay(string text, float wrap, bool bold = false) => TextLayout.Build(text, bold, 10, 1.25f, wrap, Em);

    /// <summary>
    /// The space at a break stays in its line's text, so it is trimmed before comparing.
    /// </summary>
    private static string[] Lines(TextLayout l) => l.Lines.Select(x => x.Text.TrimEnd()).ToArray();

    [Theory]
    [InlineData("あいうえおかきくけこ", 45, new[] { "あいうえ", "おかきく", "けこ" })]
    [InlineData("hello world foo", 60, new[] { "hello world", "foo" })]
    [InlineData("abcdefghij", 20, new[] { "abcd", "efgh", "ij" })]
    // A run of kana stays whole when the space before it gives a break.
    [InlineData("ABC あいう", 32, new[] { "ABC", "あいう" })]
    [InlineData("一\n二三", 0, new[] { "一", "二三" })]
    [InlineData("長い行も\n折り返す", 25, new[] { "長い", "行も", "折り", "返す" })]
    public void WrapsJapaneseByCharactersAndAsciiAtSpaces(string text, float wrap, string[] expected)
    {
        // At width 45 four kana take 40 and a fifth would need 50, so the line breaks after four.
        // Width 0 means no wrapping, leaving only the newlines.
        Assert.Equal(expected, Lines(Lay(text, wrap)));
    }

    [Fact]
    public void ClosingMarksNeverStartALineAndOpeningOnesNeverEndOne()
    {
        // Three characters fit in 30, so a plain break would put "。" at the start of the second
        // line. The joined lines are compared as well, so that no character is lost in moving the
        // break.
        var l = Lay("あいう。「えお」かきくけ", 30);
        foreach (var line in Lines(l).Skip(1)) Assert.DoesNotContain(line[0], "。」、");
        foreach (var line in Lines(l)) Assert.NotEqual('「', line[^1]);
        Assert.Equal("あいう。「えお」かきくけ", string.Concat(Lines(l)));
    }

    [Fact]
    public void LineWidthLeavesOutTrailingSpaceAndAlignmentUsesIt()
    {
        var l = Lay("hello world foo", 60);
        // "hello world" is 11 characters of 5; the space after it would make 60 and shift centred
        // or right-aligned text.
        Assert.Equal(55, l.Lines[0].Width, 3);
        Assert.Equal(2 * 12.5f, l.Height, 3);
        var (xs, top) = l.Align(TextAnchor.MiddleCenter, 100, 45);
        Assert.Equal((100 - 55) / 2f, xs[0], 3);
        Assert.Equal((100 - 15) / 2f, xs[1], 3);
        Assert.Equal((45 - 25) / 2f, top, 3);
        var (right, bottom) = l.Align(TextAnchor.LowerRight, 100, 45);
        Assert.Equal(45, right[0], 3);
        Assert.Equal(20, bottom, 3);
    }

    [Fact]
    public void BoldRunsAreMarkedAndGetTheirExtraRoom()
    {
        var l = Lay("あ<B>い</B>う", 0);
        var g = l.Lines.Single().Glyphs;
        Assert.Equal(new[] { false, true, false }, g.Select(x => x.Bold));
        // Tags take no index, so the three characters count 0, 1, 2 across the bold run.
        Assert.Equal(new[] { 0, 1, 2 }, g.Select(x => x.VisibleIndex));
        Assert.Equal(10 + TextLayout.BoldExtraEm * 10, g[1].Advance, 3);
        Assert.Equal(g[1].X + g[1].Advance, g[2].X, 3);
        // With bold as the base style, the untagged characters 0 and 1 must be bold; the tagged
        // ones are accepted either way.
        Assert.All(Lay("全部<B>太字</B>", 0, bold: true).Lines[0].Glyphs, x => Assert.True(x.Bold || x.VisibleIndex >= 2));
    }

    [Theory]
    [InlineData("あい\n<B>うえ</B>お")]
    [InlineData("𠮷野家の<B>牛丼</B>")]
    [InlineData("ABC def\n\nあ")]
    public void VisibleIndicesAgreeWithTheEngineReveal(string text)
    {
        var all = Lay(text, 25);
        // Counted in UTF-16 units with newlines included, as the reveal counts them; in the first
        // text "う" therefore has index 3, not 2.
        int total = RichText.StripMarkup(text).Length;
        for (int k = 0; k <= total; k++)
        {
            // What the engine counts as the first k characters, newlines aside, is what the layout shows.
            var expected = string.Concat(RichText.Parse(text, false, k).Select(r => r.Text)).Replace("\n", "");
            // A cut between the halves of "𠮷" leaves half a character, which cannot be drawn. At k
            // = 1 nothing may show, so that glyph's index has to be 1, its second half.
            if (expected.Length > 0 && char.IsHighSurrogate(expected[^1])) expected = expected[..^1];
            var shown = string.Concat(all.Lines.SelectMany(li => li.Glyphs).Where(g => g.VisibleIndex < k)
                                              .Select(g => char.ConvertFromUtf32(g.Codepoint)));
            Assert.Equal(expected, shown);
        }
    }

    [Fact]
    public void RevealDoesNotMoveGlyphs()
    {
        // Layout is of the whole text; the reveal only hides glyphs, so a half-shown line is not re-wrapped.
        var l = Lay("あいうえおかきく", 40);
        Assert.Equal(new[] { "あいうえ", "おかきく" }, Lines(l));
        Assert.Equal(4, l.Lines[1].Glyphs[0].VisibleIndex);
    }
}
