using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Text is measured from the font file's own metrics, not from rasterised glyphs: the widths must be
/// exactly those the rasteriser gives at the measuring sizes, so line breaks stay as they were.</summary>
public sealed class GlyphMetricsTests
{
    private static string? Font => new FontLocator().Locate(null);

    [Fact]
    public unsafe void AdvancesMatchTheRasterisersAtTheMeasuringSizes()
    {
        if (Font is not string path) return; // no Japanese font here: the font tests say so
        var data = File.ReadAllBytes(path);
        var metrics = FontCheck.ReadMetrics(data)!;
        var cps = new List<int> { 0x20, 0x3000, 'A', 'W', 'i', '1', '.', 'あ', 'ー', '、', '」', '円', '週', '※', '★', 0xFF01, 0x10FFFF - 2 };
        cps.AddRange(GlyphAtlas.ContentCodepoints(Path.Combine(AppContext.BaseDirectory, "content")).Take(400));
        foreach (int size in new[] { GlyphAtlas.TextMeasureSize, GlyphAtlas.HeadingMeasureSize })
        {
            var codes = cps.ToArray();
            GlyphInfo* infos;
            fixed (byte* d = data)
            fixed (int* c = codes)
                infos = Raylib.LoadFontData(d, data.Length, size, c, codes.Length, FontType.Default);
            try
            {
                var wrong = new List<string>();
                for (int i = 0; i < codes.Length; i++)
                {
                    float adv = infos[i].AdvanceX;
                    // A blank glyph gets no advance from the rasteriser; the ideographic space is a full em.
                    if (adv <= 0) adv = codes[i] == 0x3000 ? size : Math.Max(infos[i].Image.Width, size * 0.25f);
                    if (metrics.Advance(codes[i]) < 0) continue; // not in the font: never drawn
                    float mine = GlyphAtlas.MeasureEm(metrics, codes[i], size);
                    if (mine != adv / size) wrong.Add($"U+{codes[i]:X4}@{size}: rasterised {adv / size}, from the file {mine}");
                }
                Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(20)));
            }
            finally
            {
                Raylib.UnloadFontData(infos, codes.Length);
            }
        }
    }
}
