using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The Japanese font's glyphs, rasterised at the pixel size they appear on screen and packed into
/// texture pages as they are first drawn: nothing is rasterised before a text needs it, and a window of another
/// size simply asks for other sizes. Text is measured, whatever the window, from the font's own advance widths
/// at fixed sizes, so line breaks never depend on the window.</summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>Text is measured as if rasterised at this size (headings at the larger one): the advance widths
    /// the layout has always used, rounded down to whole pixels of those sizes.</summary>
    public const int TextMeasureSize = 64;
    public const int HeadingMeasureSize = 160;
    /// <summary>Texts larger than this (canvas pixels) are measured at the heading size.</summary>
    public const float HeadingFrom = 40f;
    private const int pageSize = 512;
    private const int pad = 1;
    private const int maxPages = 24;

    private readonly byte[] fontData;
    private readonly FontCheck.Metrics metrics;
    private readonly Dictionary<(int cp, int size), Glyph> glyphs = new();
    private readonly Dictionary<(int cp, int size), float> advances = new();
    private readonly List<Page> pages = new();
    private readonly List<int> missing = new();

    /// <summary>Where a glyph lies in its page and how it sits on its line box (pixels of its size).</summary>
    public readonly record struct Glyph(int Page, Rectangle Source, float OffsetX, float OffsetY, bool Blank);

    private sealed class Page
    {
        public Texture2D Texture;
        public int X, Y, RowHeight;
    }

    private GlyphAtlas(byte[] fontData, FontCheck.Metrics metrics)
    {
        this.fontData = fontData;
        this.metrics = metrics;
        Start();
    }

    private void Start()
    {
        AddPage();
        // A white corner of the first page stands in for raylib's shapes texture, so shapes and text share a
        // texture and draw in the same batch.
        var white = new byte[4 * 4 * 2];
        Array.Fill(white, (byte)255);
        Raylib.UpdateTextureRec(pages[0].Texture, new Rectangle(0, 0, 4, 4), white);
        pages[0].X = 4 + pad;
        pages[0].RowHeight = 4;
        Raylib.SetShapesTexture(pages[0].Texture, new Rectangle(1, 1, 2, 2));
    }

    /// <summary>Opens the font file, or returns null when it does not pass the font check.</summary>
    public static GlyphAtlas? Open(string path)
    {
        return FontCheck.Open(path) is { } font ? new GlyphAtlas(font.Data, font.Metrics) : null;
    }

    public Texture2D ShapesTexture => pages[0].Texture;
    public int PageCount => pages.Count;
    public int GlyphCount => glyphs.Count;

    // ---- measuring ----

    /// <summary>A character's advance at font size 1 for text of this size (canvas pixels).</summary>
    public float AdvanceEm(int cp, float fontSize)
    {
        int size = fontSize > HeadingFrom ? HeadingMeasureSize : TextMeasureSize;
        if (advances.TryGetValue((cp, size), out var em)) return em;
        em = MeasureEm(metrics, cp, size);
        advances[(cp, size)] = em;
        return em;
    }

    /// <summary>The advance at font size 1 of a character measured at a size, as the rasteriser would give it.</summary>
    internal static float MeasureEm(FontCheck.Metrics metrics, int cp, int size)
    {
        if (cp == '\t') return 1f;
        int units = metrics.Advance(cp);
        // The rasteriser's scale for a size is that size over the font's height, and it keeps whole pixels.
        float scale = size / (float)metrics.Height;
        int adv = units < 0 ? 0 : (int)(units * scale);
        if (adv <= 0) return cp == 0x3000 ? 1f : cp < 0x80 ? 0.55f : 1f;
        return adv / (float)size;
    }

    // ---- drawing ----

    /// <summary>The atlas size for text that appears at this many screen pixels: whole pixels up to 48, then
    /// steps of 4 (a glyph drawn a little scaled from its neighbour size looks the same).</summary>
    public static int SizeFor(float pixels)
    {
        if (pixels <= 48) return Math.Max(4, (int)MathF.Round(pixels));
        return Math.Min(256, (int)MathF.Round(pixels / 4) * 4); // bigger still is drawn scaled up: a glyph fits a page
    }

    /// <summary>The glyph at a size, rasterising it (with any others missing from the same text) on first use.</summary>
    public bool TryGet(int cp, int size, out Glyph glyph) => glyphs.TryGetValue((cp, size), out glyph);

    /// <summary>Rasterises whichever of these characters the size lacks, all at once.</summary>
    public void Ensure(IEnumerable<int> codepoints, int size)
    {
        missing.Clear();
        foreach (var cp in codepoints)
            if (cp > 0x20 && cp != 0x3000 && !glyphs.ContainsKey((cp, size)) && !missing.Contains(cp)) missing.Add(cp);
        if (missing.Count > 0) Rasterise(missing, size);
    }

    private unsafe void Rasterise(List<int> cps, int size)
    {
        var codes = cps.ToArray();
        GlyphInfo* infos;
        fixed (byte* data = fontData)
        fixed (int* c = codes)
            infos = Raylib.LoadFontData(data, fontData.Length, size, c, codes.Length, FontType.Default);
        if (infos == null)
        {
            foreach (var cp in codes) glyphs[(cp, size)] = new Glyph(0, default, 0, 0, Blank: true);
            return;
        }
        try
        {
            for (int i = 0; i < codes.Length; i++)
            {
                var info = infos[i];
                var img = info.Image;
                if (img.Data == null || img.Width <= 0 || img.Height <= 0)
                {
                    glyphs[(codes[i], size)] = new Glyph(0, default, 0, 0, Blank: true);
                    continue;
                }
                var (page, x, y) = Place(img.Width + 2 * pad, img.Height + 2 * pad);
                // Grey levels become white with that alpha, with a clear border so filtering never bleeds.
                int w = img.Width + 2 * pad, h = img.Height + 2 * pad;
                var pixels = new byte[w * h * 2];
                var src = (byte*)img.Data;
                for (int row = 0; row < img.Height; row++)
                    for (int col = 0; col < img.Width; col++)
                    {
                        int o = ((row + pad) * w + col + pad) * 2;
                        pixels[o] = 255;
                        pixels[o + 1] = src[row * img.Width + col];
                    }
                for (int k = 0; k < pixels.Length; k += 2) pixels[k] = 255;
                Raylib.UpdateTextureRec(pages[page].Texture, new Rectangle(x, y, w, h), pixels);
                glyphs[(codes[i], size)] = new Glyph(page, new Rectangle(x, y, w, h), info.OffsetX - pad, info.OffsetY - pad, false);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codes.Length);
        }
    }

    /// <summary>Room for a w x h block: rows left to right, top to bottom, a new page when one is full.</summary>
    private (int page, int x, int y) Place(int w, int h)
    {
        w = Math.Min(w, pageSize);
        h = Math.Min(h, pageSize);
        var p = pages[^1];
        if (p.X + w > pageSize) { p.X = 0; p.Y += p.RowHeight + pad; p.RowHeight = 0; }
        if (p.Y + h > pageSize) { p = AddPage(); }
        var at = (pages.Count - 1, p.X, p.Y);
        p.X += w + pad;
        p.RowHeight = Math.Max(p.RowHeight, h);
        return at;
    }

    private unsafe Page AddPage()
    {
        // Made straight in its own format (grey and alpha, all clear): no full-colour picture on the way.
        var pixels = System.Runtime.InteropServices.NativeMemory.AllocZeroed(pageSize * pageSize * 2);
        var image = new Raylib_cs.Image { Data = pixels, Width = pageSize, Height = pageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var page = new Page { Texture = Raylib.LoadTextureFromImage(image) };
        System.Runtime.InteropServices.NativeMemory.Free(pixels);
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        pages.Add(page);
        return page;
    }

    public Texture2D PageTexture(int page) => pages[page].Texture;

    /// <summary>Between frames: when many sizes have piled up (a window resized often, a zoom), starts again
    /// empty; what the next frame draws is rasterised anew. Returns true when it did.</summary>
    public bool TrimIfLarge()
    {
        if (pages.Count <= maxPages) return false;
        foreach (var p in pages) Raylib.UnloadTexture(p.Texture);
        pages.Clear();
        glyphs.Clear();
        Start();
        return true;
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p.Texture);
        pages.Clear();
        glyphs.Clear();
    }

    /// <summary>The content's text files (JSON and plain text), where the game's texts come from.</summary>
    public static IEnumerable<string> ContentTextFiles(string? contentRoot)
    {
        if (contentRoot == null || !Directory.Exists(contentRoot)) return [];
        return Directory.EnumerateFiles(contentRoot, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".txt", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Every non-ASCII character of the game's own texts (the content folder's JSON and text files).</summary>
    public static SortedSet<int> ContentCodepoints(string? contentRoot)
    {
        var set = new SortedSet<int>();
        foreach (var file in ContentTextFiles(contentRoot))
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x80 && !System.Text.Rune.IsControl(rune)) set.Add(rune.Value);
        }
        return set;
    }
}

/// <summary>Text sizes from the real font, for layout code that asks for preferred sizes.</summary>
public sealed class AtlasTextMeasurer : ITextMeasurer
{
    private readonly GlyphAtlas atlas;
    public AtlasTextMeasurer(GlyphAtlas atlas) => this.atlas = atlas;

    public Vector2 Measure(string text, float fontSize) =>
        TextLayout.Build(text, false, fontSize, 1.25f, 0, cp => atlas.AdvanceEm(cp, fontSize)).Size;
}
