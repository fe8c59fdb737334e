namespace Engine;

/// <summary>How good a place between two characters is for a line break.</summary>
public enum BreakQuality : byte
{
    /// <summary>Never: a closing mark or small kana would start the line, or an opening bracket end it.</summary>
    Never,
    /// <summary>Inside a run that reads as one word (katakana, kanji, Latin letters and digits, a word and its
    /// particle or okurigana): only when the run does not fit on a line.</summary>
    InsideRun,
    /// <summary>Between words.</summary>
    Allowed,
    /// <summary>After punctuation, a space or a particle that ends a phrase.</summary>
    Preferred,
}

/// <summary>Line breaking for Japanese text mixed with Latin: where a line may break and how good each place is,
/// and the greedy choice of breaks for a width. Headless, so the rules are tested without a window.</summary>
public static class LineBreaker
{
    /// <summary>Characters a line must not start with: closing marks, small kana, the prolonged sound mark.</summary>
    private const string noLineStart = "、。，．・：；？！ー―‐～〜…‥」』）〕］｝〉》】〙〗ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々ゝゞヽヾ,.;:!?)]}%";
    /// <summary>Characters a line must not end with: opening brackets.</summary>
    private const string noLineEnd = "「『（〔［｛〈《【〘〖([{";
    /// <summary>Marks after which a break reads naturally.</summary>
    private const string phraseEnd = "、。，．！？!?」』）〕］｝〉》】…";
    /// <summary>Particles that end a phrase when a new word (not more kana) follows them.</summary>
    private const string particles = "はがをにでともへや";
    /// <summary>Particles rarely found inside a word of kana, so more kana after them may start a new phrase.</summary>
    private const string kanaParticles = "はがを";

    private enum Kind { Space, Hiragana, Katakana, Kanji, Latin, Other }

    private static bool In(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp);

    private static Kind KindOf(int cp)
    {
        if (cp == ' ' || cp == '\u3000' || cp == '\t') return Kind.Space;
        if (cp is >= 0x3041 and <= 0x309F) return Kind.Hiragana;
        if (cp is >= 0x30A0 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F) return Kind.Katakana;
        if (cp is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0x20000 and <= 0x2FFFF or 0x3005 or 0x3006 or 0x30F6)
            return Kind.Kanji;
        if (cp is > 0x20 and < 0x7F or >= 0xFF10 and <= 0xFF19 or >= 0xFF21 and <= 0xFF3A or >= 0xFF41 and <= 0xFF5A) return Kind.Latin;
        return Kind.Other;
    }

    /// <summary>The quality of a break between a and b (a before b).</summary>
    public static BreakQuality Between(int a, int b)
    {
        var ka = KindOf(a);
        var kb = KindOf(b);
        if (kb == Kind.Space) return BreakQuality.Never;          // a space ends the line it follows
        if (In(noLineStart, b) || In(noLineEnd, a)) return BreakQuality.Never;
        if (ka == Kind.Space || In(phraseEnd, a) || In(noLineEnd, b)) return BreakQuality.Preferred;
        if (ka == Kind.Hiragana && In(particles, a))
        {
            // "を" always ends a phrase; the others do when a word of kanji, katakana or Latin follows.
            if (a == 'を' || kb is Kind.Kanji or Kind.Katakana or Kind.Latin) return BreakQuality.Preferred;
            if (kb == Kind.Hiragana && In(kanaParticles, a)) return BreakQuality.Allowed;
        }
        return (ka, kb) switch
        {
            (Kind.Hiragana, Kind.Hiragana) => BreakQuality.InsideRun,
            (Kind.Katakana, Kind.Katakana) => BreakQuality.InsideRun,
            (Kind.Kanji, Kind.Kanji) => BreakQuality.InsideRun,
            (Kind.Latin, Kind.Latin) => BreakQuality.InsideRun,
            // A word keeps its okurigana and the particle after it; a number keeps its unit (30万, 3人).
            (Kind.Kanji or Kind.Katakana or Kind.Latin, Kind.Hiragana) => BreakQuality.InsideRun,
            (Kind.Latin, Kind.Kanji) => BreakQuality.InsideRun,
            _ => BreakQuality.Allowed,
        };
    }

    /// <summary>Break qualities of a paragraph: entry i is the quality of a break before character i (entry 0 is
    /// Never).</summary>
    public static BreakQuality[] Opportunities(IReadOnlyList<int> codepoints)
    {
        var q = new BreakQuality[codepoints.Count];
        for (int i = 1; i < q.Length; i++)
        {
            q[i] = Between(codepoints[i - 1], codepoints[i]);
            // A two-kana particle (だけ, ため, から…) before a new word ends a phrase as a one-kana one does.
            if (q[i] == BreakQuality.Allowed && i >= 2 && KindOf(codepoints[i]) is Kind.Kanji or Kind.Katakana or Kind.Latin
                && codepoints[i - 2] <= 0xFFFF && codepoints[i - 1] <= 0xFFFF
                && longParticles.Contains(new string(new[] { (char)codepoints[i - 2], (char)codepoints[i - 1] })))
                q[i] = BreakQuality.Preferred;
        }
        return q;
    }

    private static readonly HashSet<string> longParticles = ["だけ", "ため", "から", "まで", "より", "など", "ので", "けど", "には", "では", "とは", "への", "との"];

    // How full a line must be before a break of a quality is taken over a worse one further on: a good break
    // that leaves the line half empty loses to a plain one that fills it.
    private static float MinFill(BreakQuality q) => q switch
    {
        BreakQuality.Preferred => 0.5f,
        BreakQuality.Allowed => 0.25f,
        _ => 0f,
    };

    private const float slack = 0.01f;

    /// <summary>Breaks one paragraph (no newlines) into lines no wider than the width where it can: returns the
    /// index of the first character of each line (the first is 0). Spaces at a break stay at the end of the line
    /// before it and count for no width; a run longer than a line is broken where it must.</summary>
    public static List<int> Wrap(IReadOnlyList<int> codepoints, IReadOnlyList<float> advances, float width)
    {
        var starts = new List<int> { 0 };
        int n = codepoints.Count;
        if (width <= 0 || n == 0) return starts;
        var q = Opportunities(codepoints);
        int s = 0;
        while (true)
        {
            // Widths of the line from s up to each possible end, trailing spaces left out.
            float x = 0, inked = 0;
            int end = s;
            while (end < n)
            {
                float nx = x + advances[end];
                bool space = KindOf(codepoints[end]) == Kind.Space;
                if (!space && nx > width + slack && end > s) break;
                x = nx;
                if (!space) inked = x;
                end++;
            }
            if (end >= n) return starts;

            int chosen = -1;
            foreach (var tier in new[] { BreakQuality.Preferred, BreakQuality.Allowed, BreakQuality.InsideRun })
            {
                float w = 0, ink = 0;
                for (int b = s + 1; b <= end; b++)
                {
                    w += advances[b - 1];
                    if (KindOf(codepoints[b - 1]) != Kind.Space) ink = w;
                    if (q.Length > b && q[b] >= tier && ink >= MinFill(tier) * width - slack) chosen = b;
                }
                if (chosen > 0) break;
            }
            // Nowhere allowed: the longest part that fits (at least one character).
            if (chosen <= s) chosen = Math.Max(end, s + 1);
            s = chosen;
            // Spaces the break swallowed do not start the next line.
            while (s < n && KindOf(codepoints[s]) == Kind.Space) s++;
            if (s >= n) return starts;
            starts.Add(s);
        }
    }

    /// <summary>Wraps a plain string, for callers without glyph positions (and tests): the lines' texts.</summary>
    public static List<string> WrapText(string text, float width, Func<int, float> advance)
    {
        var cps = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            cps.Add(cp);
        }
        var starts = Wrap(cps, cps.Select(advance).ToList(), width);
        var lines = new List<string>();
        for (int k = 0; k < starts.Count; k++)
        {
            int from = starts[k], to = k + 1 < starts.Count ? starts[k + 1] : cps.Count;
            lines.Add(string.Concat(cps.Skip(from).Take(to - from).Select(char.ConvertFromUtf32)).TrimEnd(' ', '\u3000', '\t'));
        }
        return lines;
    }
}
