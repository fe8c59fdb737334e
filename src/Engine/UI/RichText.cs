using System.Text;

namespace Engine;

/// <summary>One run of text with its style, split out of &lt;B&gt; markup.</summary>
public readonly record struct TextRun(string Text, bool Bold);

public static class RichText
{
    public static string StripMarkup(string text) => text.Replace("<B>", "").Replace("</B>", "");

    /// <summary>Visible characters as <see cref="Parse"/> counts them: a surrogate pair is one, a line break is one.</summary>
    public static int VisibleLength(string text)
    {
        var plain = StripMarkup(text);
        int n = 0;
        foreach (var ch in plain)
            if (!char.IsHighSurrogate(ch)) n++;
        return n;
    }

    /// <summary>Splits markup into runs; at most maxVisible visible characters are kept (-1: all).</summary>
    public static List<TextRun> Parse(string text, bool bold = false, int maxVisible = -1)
    {
        var runs = new List<TextRun>();
        var sb = new StringBuilder();
        int visible = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (string.CompareOrdinal(text, i, "<B>", 0, 3) == 0)
            {
                Flush(); bold = true; i += 3; continue;
            }
            if (string.CompareOrdinal(text, i, "</B>", 0, 4) == 0)
            {
                Flush(); bold = false; i += 4; continue;
            }
            if (maxVisible >= 0 && visible >= maxVisible) break;
            sb.Append(text[i]);
            if (!char.IsHighSurrogate(text[i])) visible++;
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length > 0) runs.Add(new TextRun(sb.ToString(), bold));
            sb.Clear();
        }
    }
}
