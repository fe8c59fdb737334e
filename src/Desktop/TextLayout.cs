using System.Numerics;
using System.Text;
using Engine;

namespace Desktop;

/// <summary>One glyph placed on a line. VisibleIndex counts characters the way the reveal effect does, so a
/// glyph is shown while VisibleIndex &lt; MaxVisibleCharacters.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Advance, bool Bold, int VisibleIndex);

public sealed class LayoutLine
{
    public List<PlacedGlyph> Glyphs { get; } = new();
    /// <summary>Width up to the end of the last glyph that is not a space.</summary>
    public float Width { get; set; }

    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var g in Glyphs) sb.Append(char.ConvertFromUtf32(g.Codepoint));
            return sb.ToString();
        }
    }
}

/// <summary>Text broken into lines of placed glyphs. Built from the whole text even while a reveal runs, so
/// lines do not jump as characters appear.</summary>
public sealed class TextLayout
{
    /// <summary>Bold glyphs are drawn twice, slightly offset; they get this much more room (share of the size).</summary>
    public const float BoldExtraEm = 0.04f;

    private TextLayout(float fontSize, float lineHeight)
    {
        FontSize = fontSize;
        LineHeight = lineHeight;
    }

    public List<LayoutLine> Lines { get; } = new();
    public float FontSize { get; }
    public float LineHeight { get; }
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
    public float Height => Lines.Count * LineHeight;
    public Vector2 Size => new(Width, Height);

    /// <summary>Lays a marked-up text out (with <paramref name="markup"/> off, every character as written).
    /// advanceEm gives a codepoint's advance at font size 1; wrapWidth &lt;= 0 keeps every paragraph on one line.</summary>
    public static TextLayout Build(string content, bool bold, float fontSize, float lineSpacing, float wrapWidth,
                                   Func<int, float> advanceEm, bool markup = true)
    {
        var layout = new TextLayout(fontSize, fontSize * lineSpacing);
        var chars = Flatten(content, bold, markup);
        var paragraph = new List<Ch>();
        foreach (var c in chars)
        {
            if (c.Codepoint == '\n')
            {
                layout.LayParagraph(paragraph, wrapWidth, advanceEm);
                paragraph.Clear();
            }
            else if (c.Codepoint != '\r') paragraph.Add(c);
        }
        layout.LayParagraph(paragraph, wrapWidth, advanceEm);
        return layout;
    }

    private readonly record struct Ch(int Codepoint, bool Bold, int VisibleIndex);

    /// <summary>Markup runs to characters, numbering visible characters as the engine's reveal does
    /// (every UTF-16 unit but a high surrogate counts).</summary>
    private static List<Ch> Flatten(string content, bool bold, bool markup)
    {
        var list = new List<Ch>();
        int visible = 0;
        foreach (var run in markup ? RichText.Parse(content, bold) : [new TextRun(content, bold)])
        {
            var s = run.Text;
            for (int i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                int index = visible;
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    cp = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                visible++;
                list.Add(new Ch(cp, run.Bold, index));
            }
        }
        return list;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\u3000' || cp == '\t';

    private void LayParagraph(List<Ch> chars, float wrapWidth, Func<int, float> advanceEm)
    {
        float Adv(Ch c) => advanceEm(c.Codepoint) * FontSize + (c.Bold ? BoldExtraEm * FontSize : 0);

        var advances = chars.Select(Adv).ToList();
        // Where the lines break follows the Japanese line-breaking rules of the engine.
        var starts = LineBreaker.Wrap(chars.Select(c => c.Codepoint).ToList(), advances, wrapWidth);
        for (int k = 0; k < starts.Count; k++)
        {
            var line = new LayoutLine();
            float x = 0;
            int to = k + 1 < starts.Count ? starts[k + 1] : chars.Count;
            for (int i = starts[k]; i < to; i++) Place(line, chars[i], ref x, advances[i]);
            Finish(line);
        }
    }

    private static void Place(LayoutLine line, Ch c, ref float x, float advance)
    {
        line.Glyphs.Add(new PlacedGlyph(c.Codepoint, x, advance, c.Bold, c.VisibleIndex));
        x += advance;
    }

    private void Finish(LayoutLine line)
    {
        float w = 0;
        foreach (var g in line.Glyphs)
            if (!IsSpace(g.Codepoint)) w = g.X + g.Advance;
        line.Width = w;
        Lines.Add(line);
    }

    /// <summary>Where each line starts horizontally and where the first line's box starts vertically
    /// (distance below the rect's top), for an alignment within a rect of the given size.</summary>
    public (float[] lineX, float top) Align(TextAnchor alignment, float rectWidth, float rectHeight)
    {
        int col = (int)alignment % 3;
        int row = (int)alignment / 3;
        var xs = new float[Lines.Count];
        for (int i = 0; i < Lines.Count; i++)
            xs[i] = col switch { 0 => 0, 1 => (rectWidth - Lines[i].Width) / 2, _ => rectWidth - Lines[i].Width };
        float top = row switch { 0 => 0, 1 => (rectHeight - Height) / 2, _ => rectHeight - Height };
        return (xs, top);
    }
}
