/*
 * Tests FontCheck on a real font damaged in memory, and how FontLocator uses that check. Table
 * finds a table through the file's directory; the loca, glyph and cmap helpers build on it to
 * locate the bytes to spoil, and the theory expects a refusal whose message names the table. The
 * other tests cover the unchanged font, a font without Japanese characters and the remembered
 * result of an earlier check. On a machine without the real font they return early and pass.
 */
using System.Buffers.Binary;

namespace Desktop.Tests;

/// <summary>A font reaches the native rasteriser only after the managed check: damaged tables that would crash it,
/// corrupt its heap or draw blank text are refused, and so is a font without the game's characters.</summary>
public sealed class FontCheckTests
{
    private static readonly string RealFont = FontLocator.KnownPaths[0];
    private static readonly int[] Wanted = "ワクワク盤社員プロジェクト給料保存できませんでした".Select(c => (int)c).ToArray();

    private static FontCheck.Report Check(byte[] data) => FontCheck.Check(data, FontCheck.CoreCharacters(), Wanted);

    /// <summary>Offset and length of a table in a font file.</summary>
    private static (int Offset, int Length) Table(byte[] d, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header: tag, checksum, offset at +8, length at
            // +12. The third record (i = 2) starts at byte 44.
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(d, rec, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 12)));
        }
        throw new InvalidOperationException("no table " + tag);
    }

    /// <summary>
    /// Byte offset of glyph g counted from the start of glyf, not of the file. The glyph ends where
    /// entry g + 1 begins.
    /// </summary>
    private static int LocaEntry(byte[] d, int g)
    {
        var (head, _) = Table(d, "head");
        var (loca, _) = Table(d, "loca");
        // The format field at head + 50 decides the entry size: 1 means 32-bit byte offsets,
        // otherwise 16-bit values holding half the offset, so a stored 30 means byte 60.
        return BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(head + 50)) == 1
            ? (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(loca + 4 * g))
            : 2 * BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(loca + 2 * g));
    }

    /// <summary>
    /// Keeps the font's own loca format. In the short one the value is halved, so an odd value
    /// loses its last bit and one above 131071 wraps.
    /// </summary>
    private static void SetLocaEntry(byte[] d, int g, long value)
    {
        var (head, _) = Table(d, "head");
        var (loca, _) = Table(d, "loca");
        if (BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(head + 50)) == 1) BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(loca + 4 * g), (uint)value);
        else BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(loca + 2 * g), (ushort)(value / 2));
    }

    /// <summary>A simple glyph with at least two contours and room for a composite record.</summary>
    private static int SimpleGlyph(byte[] d)
    {
        var (glyf, _) = Table(d, "glyf");
        // The loop has no upper bound, so the font must contain a matching glyph.
        for (int g = 1; ; g++)
        {
            int start = LocaEntry(d, g), end = LocaEntry(d, g + 1);
            // The first 16-bit value is the contour count, negative for a composite, so this test
            // also rules composites out. Two contours give two end points to put out of order, and
            // 40 bytes hold the composite record, which is written up to byte 13.
            if (end - start >= 40 && BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(glyf + start)) >= 2) return g;
        }
    }

    private static void U16(byte[] d, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(at), (ushort)value);

    /// <summary>The Unicode map the rasteriser would use (the last Unicode record).</summary>
    private static int CmapSubtable(byte[] d)
    {
        // Returns the file position of the 8-byte encoding record, not of the map itself, or -1
        // when no record is Unicode. The map's offset is at +4 in that record.
        var (cmap, _) = Table(d, "cmap");
        int count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2)), chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec)), encoding = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec + 2));
            // There is no break, so a later match replaces an earlier one.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = rec;
        }
        return chosen;
    }

    /// <summary>
    /// The first string must equal a case label in the test's switch; a name without a case would
    /// leave the font whole and fail the test. The second must occur in the reported problem.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "head magic", "head" },
        { "units per em", "unitsPerEm" },
        { "no glyphs in maxp", "maxp" },
        { "no metrics in hhea", "hhea" },
        { "zero height in hhea", "hhea" },
        { "loca past glyf", "loca" },
        { "loca backwards", "loca" },
        { "contour ends backwards", "glyf" },
        { "composite of itself", "glyf" },
        { "cmap search fields", "cmap" },
        { "cmap outside its table", "cmap" },
        { "table outside the file", "ファイルの外" },
        { "truncated file", "" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedTablesAreRefusedBeforeNativeCodeSeesThem(string damage, string named)
    {
        if (!File.Exists(RealFont)) return;
        var d = File.ReadAllBytes(RealFont);
        var (head, _) = Table(d, "head");
        var (maxp, _) = Table(d, "maxp");
        var (hhea, _) = Table(d, "hhea");
        var (glyf, glyfLength) = Table(d, "glyf");
        // Picked before the switch, because the search needs loca and glyf still undamaged.
        int g = SimpleGlyph(d);
        switch (damage)
        {
            // XOR with 0xFF changes the byte whatever it held.
            case "head magic": d[head + 12] ^= 0xFF; break;
            case "units per em": U16(d, head + 18, 0); break;
            case "no glyphs in maxp": U16(d, maxp + 4, 0); break;
            case "no metrics in hhea": U16(d, hhea + 34, 0); break;
            // Ascender and descender are both cleared, since either one alone would still give the
            // font a height.
            case "zero height in hhea": U16(d, hhea + 4, 0); U16(d, hhea + 6, 0); break;
            // Entry g + 1 is the end of glyph g, so moving it spoils that glyph's range.
            case "loca past glyf": SetLocaEntry(d, g + 1, glyfLength + 4096L); break;
            // The start lands two bytes after the end. A step of 1 could vanish when the short
            // format halves the value.
            case "loca backwards": SetLocaEntry(d, g, LocaEntry(d, g + 1) + 2); break;
            case "contour ends backwards":
                // Ten header bytes, the contour count and four box values, come before the contour
                // end points. With ends 20 and 35 the first becomes 36, beyond the second.
                int at = glyf + LocaEntry(d, g) + 10;
                U16(d, at, BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at + 2)) + 1);
                break;
            case "composite of itself":
                int c = glyf + LocaEntry(d, g);
                U16(d, c, 0xFFFF);                   // numberOfContours -1
                // Zero flags announce no further component, so the glyph consists only of itself
                // and expanding it would never end.
                U16(d, c + 10, 0x0000); U16(d, c + 12, g);   // one component: this glyph again
                break;
            case "cmap search fields":
                // The record's offset counts from the start of cmap, so the table's own position
                // is added.
                int map = Table(d, "cmap").Offset + BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(CmapSubtable(d) + 4));
                if (BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(map)) == 4) U16(d, map + 8, 0x7FFF);   // searchRange
                else BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(map + 12), 0x00FFFFFF);               // group count
                break;
            case "cmap outside its table": BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(CmapSubtable(d) + 4), 0x7FFFFFF0); break;
            // Byte 24 is the length field of the first directory record. A table as long as the
            // whole file that starts after the directory must end outside it.
            case "table outside the file": BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(12 + 12), (uint)d.Length); break;
            case "truncated file": d = d[..(d.Length / 2)]; break;
        }
        var report = Check(d);
        Assert.False(report.Usable, damage + " was accepted");
        Assert.Contains(named, report.Problem);
    }

    [Fact]
    public void TheShippedJapaneseFontPassesAndCoversTheGame()
    {
        if (!File.Exists(RealFont)) return;
        // Asks for the characters gathered from the content folder beside the tests, a wider
        // demand than the short Wanted list.
        var report = FontCheck.Check(RealFont, FontCheck.CoreCharacters(), GlyphAtlas.ContentCodepoints(Path.Combine(AppContext.BaseDirectory, "content")));
        Assert.True(report.Usable, report.Problem);
    }

    [Fact]
    public void AFontWithoutJapaneseIsRefusedAndTheNextCandidateIsTaken()
    {
        var latin = Directory.Exists("/usr/share/fonts/truetype/dejavu")
            ? Directory.GetFiles("/usr/share/fonts/truetype/dejavu", "*.ttf").FirstOrDefault() : null;
        if (latin == null || !File.Exists(RealFont)) return;
        var report = FontCheck.Check(latin, FontCheck.CoreCharacters(), Wanted);
        Assert.False(report.Usable);
        Assert.Contains("日本語の文字がありません", report.Problem);

        // Run gives null, so fontconfig offers nothing. The variable's Latin font is refused with
        // a warning, and the search falls through to the first known path.
        var locator = new FontLocator { Run = (_, _) => null, GetEnvironment = _ => latin, WantedCharacters = Wanted };
        Assert.Equal(RealFont, locator.Locate(null));
        Assert.Contains(locator.Warnings, w => w.Contains(latin) && w.Contains("日本語の文字がありません"));
    }

    [Fact]
    public void A_font_that_passed_is_not_checked_again_until_its_file_changes()
    {
        if (!File.Exists(RealFont)) return;
        var dir = Directory.CreateTempSubdirectory("font-checks-").FullName;
        try
        {
            var font = Path.Combine(dir, "copy.ttf");
            File.Copy(RealFont, font);
            int asked = 0;
            // Each call builds a fresh locator, so only what was saved in dir carries over between
            // starts. With no Candidates a refused font leads to null, and asked counts how often
            // the wanted characters were needed, which shows whether the check ran.
            FontLocator Locator() => new()
            {
                Run = (_, _) => null, GetEnvironment = _ => font, Candidates = [],
                WantedCharactersSource = () => { asked++; return Wanted; },
                Remembered = StartupChecks.Open(dir), WantedKey = "texts",
            };
            void Start(string? expected)
            {
                var l = Locator();
                Assert.Equal(expected, l.Locate(null));
                // The next start opens the remembered checks from dir again, so the result has to
                // be written out first.
                l.Remembered!.Save();
            }

            Start(font);
            Assert.Equal(1, asked);
            Start(font);
            Assert.Equal(1, asked); // remembered: the check did not run

            // A damaged table in the same file is found by a new check.
            var bytes = File.ReadAllBytes(font);
            var (loca, _) = Table(bytes, "loca");
            // These 64 bytes are 32 short or 16 long entries. The file keeps its length, so
            // comparing sizes alone would miss the change.
            bytes.AsSpan(loca, 64).Fill(0xFF);
            File.WriteAllBytes(font, bytes);
            Start(null);
            Assert.Equal(2, asked);
        }
        finally { Directory.Delete(dir, true); }
    }
}
