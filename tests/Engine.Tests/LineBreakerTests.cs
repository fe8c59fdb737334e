namespace Engine.Tests;

/// <summary>Japanese line breaking, as lines of text for a width; ASCII is half as wide as the rest.</summary>
public sealed class LineBreakerTests
{
    private static float Em(int cp) => cp < 0x80 ? 0.5f : 1f;

    private static string Wrap(string text, float width) => string.Join("|", LineBreaker.WrapText(text, width, Em));

    [Theory]
    // Words stay whole where they fit: kanji, katakana, Latin and digits, a number with its unit.
    [InlineData("完了したプロジェクトがあるため300万所持金が増えました。", 14, "完了したプロジェクトが|あるため300万所持金が|増えました。")]
    [InlineData("新しいアプリの開発", 6, "新しい|アプリの開発")]
    [InlineData("会社の資産が増えた", 5, "会社の|資産が|増えた")]
    // A break prefers the place after a particle or punctuation to filling the line.
    [InlineData("今四半期は豊洲の案件を完了させよう!", 12, "今四半期は豊洲の案件を|完了させよう!")]
    [InlineData("社員に給料を支払いました。", 8, "社員に給料を|支払いました。")]
    [InlineData("よくできたかな。またね", 8, "よくできたかな。|またね")]
    [InlineData("お金がなくなったため一度だけ隠し資産を使いました！", 18, "お金がなくなったため一度だけ|隠し資産を使いました！")]
    // No line starts with a closing mark or small kana, none ends with an opening bracket.
    [InlineData("あいうえ。かきく", 4, "あいう|え。|かきく")]
    [InlineData("きょうはチョット", 4, "きょうは|チョット")]
    [InlineData("ああああ「かぎ」です", 5, "ああああ|「かぎ」|です")]
    // Latin words break at spaces, and a word longer than the line is broken where it must.
    [InlineData("hello world foo", 6, "hello world|foo")]
    [InlineData("abcdefghij", 2, "abcd|efgh|ij")]
    [InlineData("給料 30万(3人)", 6, "給料 30万|(3人)")]
    public void Lines_break_by_Japanese_rules(string text, float width, string expected) =>
        Assert.Equal(expected, Wrap(text, width));

    [Fact]
    public void Every_character_is_kept_and_closing_marks_never_start_a_line()
    {
        const string text = "お金がなくなったため一度だけ隠し資産を使いました！「全ての秘書が1レベルアップ！」また、っ。";
        // From the longest run of characters that must stay together (アップ！」) up.
        for (float w = 5; w <= 20; w += 0.5f)
        {
            var lines = LineBreaker.WrapText(text, w, Em);
            Assert.Equal(text, string.Concat(lines));
            Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l[0], "、。！」ーっ…"));
            Assert.All(lines.Take(lines.Count - 1), l => Assert.NotEqual('「', l[^1]));
        }
    }
}
