using System.Numerics;
using Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>The Japanese font as a raylib glyph atlas that grows: codepoints that reach a text but are not in
/// the atlas are collected and the atlas is rebuilt once, before the next frame is drawn.</summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>Rasterised size of the atlas for ordinary text.</summary>
    public const int TextSize = 64;
    /// <summary>Rasterised size of the atlas for headings, which would look stepped scaled up from the small one.</summary>
    public const int HeadingSize = 160;

    private readonly byte[] fontData;
    private readonly string fileType;
    private readonly HashSet<int> codepoints = new();
    private readonly HashSet<int> pending = new();
    private readonly Dictionary<int, GlyphEntry> glyphs = new();
    // Strings already scanned; texts rarely change, so this spares walking every character every frame.
    private readonly HashSet<string> scanned = new(StringComparer.Ordinal);
    private Font font;
    private bool loaded;

    public readonly record struct GlyphEntry(Rectangle Source, float OffsetX, float OffsetY, float AdvanceEm);

    public GlyphAtlas(byte[] fontData, string fileType, int baseSize, IEnumerable<int> initial)
    {
        this.fontData = fontData;
        this.fileType = fileType;
        BaseSize = baseSize;
        foreach (var cp in initial) codepoints.Add(cp);
        Rebuild();
    }

    public int BaseSize { get; }

    public int Count => codepoints.Count;
    public int RebuildCount { get; private set; }
    public Texture2D Texture => font.Texture;
    public bool HasPending => pending.Count > 0;

    /// <summary>Notes every codepoint of a text that the atlas lacks.</summary>
    public void Require(string text)
    {
        if (text.Length == 0 || scanned.Contains(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp >= 0x20 && !codepoints.Contains(cp)) pending.Add(cp);
        }
        if (scanned.Count > 20000) scanned.Clear();
        scanned.Add(text);
    }

    /// <summary>Rebuilds the atlas if texts brought new codepoints. Returns true when it did.</summary>
    public bool RebuildIfNeeded()
    {
        if (pending.Count == 0) return false;
        codepoints.UnionWith(pending);
        pending.Clear();
        Rebuild();
        return true;
    }

    private unsafe void Rebuild()
    {
        if (loaded) Raylib.UnloadFont(font);
        var cps = codepoints.OrderBy(c => c).ToArray();
        font = Raylib.LoadFontFromMemory(fileType, fontData, BaseSize, cps, cps.Length);
        loaded = true;
        RebuildCount++;
        // Mipmaps keep small text smooth when the big atlas glyphs are scaled down.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        glyphs.Clear();
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            float adv = info.AdvanceX;
            // raylib gives blank glyphs other than U+0020 no advance; the ideographic space is a full em.
            if (adv <= 0) adv = info.Value == 0x3000 ? font.BaseSize : Math.Max(rec.Width, font.BaseSize * 0.25f);
            glyphs[info.Value] = new GlyphEntry(src, info.OffsetX - pad, info.OffsetY - pad, adv / font.BaseSize);
        }
        scanned.Clear();
    }

    /// <summary>True when the font file gave real glyphs (raylib falls back to its tiny default font on failure).</summary>
    public bool IsValid => font.GlyphCount > 0 && font.BaseSize == BaseSize;

    /// <summary>Advance at font size 1. A codepoint not yet in the atlas is queued and gets an estimate.</summary>
    public float AdvanceEm(int cp)
    {
        if (glyphs.TryGetValue(cp, out var g)) return g.AdvanceEm;
        if (cp == '\t') return 1f;
        if (cp >= 0x20) pending.Add(cp);
        return cp < 0x80 ? 0.55f : 1f;
    }

    /// <summary>Draws a glyph whose line box has its top-left at pos (render-target coordinates, rows down).</summary>
    public void DrawGlyph(int cp, Vector2 pos, float fontSize, RlColor tint)
    {
        if (!glyphs.TryGetValue(cp, out var g)) return;
        if (Draw2D.Hashing) { Draw2D.Mix((ulong)cp << 8 | (uint)BaseSize); Draw2D.Mix(pos); Draw2D.Mix(fontSize); Draw2D.Mix(tint); return; }
        float s = fontSize / BaseSize;
        var dst = new Rectangle(pos.X + g.OffsetX * s, pos.Y + g.OffsetY * s, g.Source.Width * s, g.Source.Height * s);
        Draw2D.Texture(font.Texture, g.Source, dst, Vector2.Zero, 0, tint);
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadFont(font);
        loaded = false;
    }

    /// <summary>What the atlas starts with: ASCII, kana, the punctuation and symbols Japanese text uses,
    /// full-width forms, and every character of the content's tables.</summary>
    public static SortedSet<int> InitialCodepoints(string? contentRoot)
    {
        var set = new SortedSet<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) set.Add(c); }
        Range(0x20, 0x7E);
        Range(0x3000, 0x303F); // CJK punctuation, ideographic space
        Range(0x3041, 0x3096); // hiragana
        Range(0x309B, 0x309F);
        Range(0x30A0, 0x30FF); // katakana
        Range(0xFF01, 0xFF5E); // full-width ASCII
        Range(0xFF61, 0xFF9F); // half-width katakana
        Range(0x2010, 0x2027); // dashes, quotes, ellipsis
        Range(0x2190, 0x2193); // arrows
        foreach (var c in "×÷±°€¥￥※〒○●◎△▲▽▼□■◇◆☆★♪♂♀") set.Add(c);
        set.UnionWith(ContentCodepoints(contentRoot));
        return set;
    }

    /// <summary>Every non-ASCII character of the game's own texts (the content folder's JSON and text files).</summary>
    public static SortedSet<int> ContentCodepoints(string? contentRoot)
    {
        var set = new SortedSet<int>();
        if (contentRoot == null || !Directory.Exists(contentRoot)) return set;
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
                continue;
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x80 && !System.Text.Rune.IsControl(rune)) set.Add(rune.Value);
        }
        return set;
    }
}

/// <summary>The font at two rasterised sizes: ordinary text comes from the small atlas, big text (as drawn
/// on the render target) from the heading atlas, which holds only the characters big text has used.</summary>
public sealed class FontSet : IDisposable
{
    private readonly float pixelScale;

    public FontSet(string path, IEnumerable<int> initial, float pixelScale)
    {
        var data = File.ReadAllBytes(path);
        var type = Path.GetExtension(path).ToLowerInvariant();
        this.pixelScale = pixelScale;
        Text = new GlyphAtlas(data, type, GlyphAtlas.TextSize, initial);
        Heading = new GlyphAtlas(data, type, GlyphAtlas.HeadingSize, Enumerable.Range(0x20, 0x5F));
    }

    public GlyphAtlas Text { get; }
    public GlyphAtlas Heading { get; }
    public bool IsValid => Text.IsValid && Heading.IsValid;
    public int RebuildCount => Text.RebuildCount + Heading.RebuildCount;
    public bool HasPending => Text.HasPending || Heading.HasPending;

    /// <summary>The atlas a text of this size (canvas pixels) is drawn from.</summary>
    public GlyphAtlas For(float fontSize) => fontSize * pixelScale > GlyphAtlas.TextSize * 1.25f ? Heading : Text;

    public void Require(string text, float fontSize) => For(fontSize).Require(text);

    public void RebuildIfNeeded()
    {
        Text.RebuildIfNeeded();
        Heading.RebuildIfNeeded();
    }

    public void Dispose()
    {
        Text.Dispose();
        Heading.Dispose();
    }
}

/// <summary>Text sizes from the real font, for layout code that asks for preferred sizes.</summary>
public sealed class AtlasTextMeasurer : ITextMeasurer
{
    private readonly FontSet fonts;
    public AtlasTextMeasurer(FontSet fonts) => this.fonts = fonts;

    public Vector2 Measure(string text, float fontSize) =>
        TextLayout.Build(text, false, fontSize, 1.25f, 0, fonts.For(fontSize).AdvanceEm).Size;
}
