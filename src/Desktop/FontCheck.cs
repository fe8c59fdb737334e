using System.Buffers.Binary;

namespace Desktop;

/// <summary>Proves a TrueType font safe and useful before the native rasteriser sees it. The rasteriser trusts every
/// offset, count and index in the file, so a damaged table crashes it or corrupts the heap; this reader walks the
/// same structures with bounds checks: the table directory, head, maxp, hhea, hmtx, loca, every glyph outline
/// (composites too, with their nesting), and the character map it would use, then checks that the game's
/// characters have glyphs.</summary>
public static class FontCheck
{
    public const long MaxFileBytes = 64L * 1024 * 1024;
    private const int maxCompositeDepth = 8;

    /// <summary>The outcome: null problem means the font is usable; Missing lists required characters it lacks.</summary>
    public sealed record Report(string? Problem, IReadOnlyList<int> Missing)
    {
        public bool Usable => Problem == null;
    }

    /// <summary>Characters every screen of the game needs: printable ASCII and the kana.</summary>
    public static IEnumerable<int> CoreCharacters()
    {
        for (int c = 0x21; c <= 0x7E; c++) yield return c;
        for (int c = 0x3041; c <= 0x3093; c++) yield return c;
        for (int c = 0x30A1; c <= 0x30F6; c++) yield return c;
        yield return 0x30FC;
    }

    /// <summary>Checks the file. <paramref name="core"/> must all be covered; of <paramref name="wanted"/> (the game's
    /// own texts) at most a few may be missing, since one odd symbol should not rule out a good font.</summary>
    public static Report Check(string path, IEnumerable<int> core, IEnumerable<int> wanted)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail("ファイルがありません");
            if (info.Length > MaxFileBytes) return Fail("ファイルが大きすぎます");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail("読めません (" + e.Message + ")");
        }
        var report = Check(data, core, wanted, out var checkedFont);
        // The game opens the font it just chose: the bytes and tables already read serve it.
        if (report.Usable && checkedFont != null) lastGood = (Path.GetFullPath(path), data, new Metrics(checkedFont));
        return report;
    }

    private static (string Path, byte[] Data, Metrics Metrics)? lastGood;

    /// <summary>The bytes and metrics of a font file that passed the check: those of the last check when it was
    /// this file, else read and checked now; null when the file does not pass.</summary>
    public static (byte[] Data, Metrics Metrics)? Open(string path)
    {
        if (lastGood is { } good && good.Path == Path.GetFullPath(path)) return (good.Data, good.Metrics);
        var data = File.ReadAllBytes(path);
        var metrics = ReadMetrics(data);
        return metrics == null ? null : (data, metrics);
    }

    public static Report Check(byte[] data, IEnumerable<int> core, IEnumerable<int> wanted) => Check(data, core, wanted, out _);

    private static Report Check(byte[] data, IEnumerable<int> core, IEnumerable<int> wanted, out Reader? checkedFont)
    {
        checkedFont = null;
        try
        {
            var font = new Reader(data);
            checkedFont = font;
            var problem = font.Validate();
            if (problem != null) return Fail(problem);
            var missingCore = core.Where(c => !font.HasGlyph(c)).ToList();
            if (missingCore.Count > 0)
                return new Report("日本語の文字がありません (" + Describe(missingCore) + ")", missingCore);
            var wantedList = wanted.Where(c => c > 0x20 && c != 0x3000).Distinct().ToList();
            var missing = wantedList.Where(c => !font.HasGlyph(c)).ToList();
            if (missing.Count > Math.Max(3, wantedList.Count / 100))
                return new Report("ゲームの文字が " + missing.Count + " 字足りません (" + Describe(missing) + ")", missing);
            return new Report(null, missing);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException or OverflowException)
        {
            return Fail("壊れています (" + e.GetType().Name + ")");
        }
    }

    private static Report Fail(string problem) => new(problem, Array.Empty<int>());

    /// <summary>The font's horizontal metrics, from a file this check has passed: what text is measured with.</summary>
    public sealed class Metrics
    {
        private readonly Reader font;
        internal Metrics(Reader font) => this.font = font;
        /// <summary>hhea ascender minus descender, in font units: the rasteriser's "pixel height" of the font.</summary>
        public int Height => font.Ascent - font.Descent;
        /// <summary>The advance width of a character in font units, or -1 when the font has no glyph for it.</summary>
        public int Advance(int codepoint) => font.AdvanceUnits(codepoint);
    }

    /// <summary>Reads the metrics of a font file, or null when the file does not pass the check.</summary>
    public static Metrics? ReadMetrics(byte[] data)
    {
        try
        {
            var font = new Reader(data);
            return font.Validate() == null ? new Metrics(font) : null;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static string Describe(List<int> chars) =>
        string.Concat(chars.Take(8).Select(c => char.ConvertFromUtf32(c))) + (chars.Count > 8 ? "…" : "");

    internal sealed class Reader
    {
        private readonly byte[] d;
        private readonly Dictionary<string, (int Offset, int Length)> tables = new();
        private int numGlyphs;
        private int longLoca;
        private int glyf, glyfLength, loca;
        private int cmapSubtable = -1, cmapEnd;
        private int hmtx, longMetrics;
        public int Ascent { get; private set; }
        public int Descent { get; private set; }
        private int unitsPerEm;
        private int[]? glyphStarts;
        private int[]? depth;

        public Reader(byte[] data) => d = data;

        private int U16(int at) => at < 0 || at + 2 > d.Length ? throw new IndexOutOfRangeException() : BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
        private int S16(int at) => at < 0 || at + 2 > d.Length ? throw new IndexOutOfRangeException() : BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at));
        private long U32(int at) => at < 0 || at + 4 > d.Length ? throw new IndexOutOfRangeException() : BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));

        public string? Validate()
        {
            if (d.Length < 12) return "フォントではありません";
            long version = U32(0);
            if (version == 0x4F54544F) return "CFF 形式 (OpenType/CFF) の字形は検査できないため使えません";
            if (version != 0x00010000 && version != 0x74727565) return "TrueType フォントではありません";
            int count = U16(4);
            if (count == 0 || count > 200 || 12 + count * 16 > d.Length) return "テーブル一覧が壊れています";
            for (int i = 0; i < count; i++)
            {
                int rec = 12 + i * 16;
                string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
                long offset = U32(rec + 8), length = U32(rec + 12);
                if (offset + length > d.Length) return "テーブル " + tag.Trim() + " がファイルの外を指しています";
                tables.TryAdd(tag, ((int)offset, (int)length));
            }
            foreach (var tag in new[] { "head", "maxp", "hhea", "hmtx", "loca", "glyf", "cmap" })
                if (!tables.ContainsKey(tag)) return "テーブル " + tag + " がありません";

            var (head, headLength) = tables["head"];
            if (headLength < 54 || U32(head + 12) != 0x5F0F3CF5) return "head テーブルが壊れています";
            unitsPerEm = U16(head + 18);
            if (unitsPerEm < 16 || unitsPerEm > 16384) return "head テーブルの unitsPerEm が壊れています";
            longLoca = S16(head + 50);
            if (longLoca is not (0 or 1)) return "head テーブルの indexToLocFormat が壊れています";

            var (maxp, maxpLength) = tables["maxp"];
            if (maxpLength < 6) return "maxp テーブルが壊れています";
            numGlyphs = U16(maxp + 4);
            if (numGlyphs < 1) return "maxp テーブルに字形がありません";

            var (hhea, hheaLength) = tables["hhea"];
            if (hheaLength < 36) return "hhea テーブルが壊れています";
            int ascent = S16(hhea + 4), descent = S16(hhea + 6);
            if (ascent - descent <= 0) return "hhea テーブルの高さが壊れています";
            int longMetrics = U16(hhea + 34);
            if (longMetrics < 1 || longMetrics > numGlyphs) return "hhea テーブルの numberOfHMetrics が壊れています";
            if (tables["hmtx"].Length < 4L * longMetrics + 2L * (numGlyphs - longMetrics)) return "hmtx テーブルが短すぎます";
            (Ascent, Descent, hmtx, this.longMetrics) = (ascent, descent, tables["hmtx"].Offset, longMetrics);

            (glyf, glyfLength) = tables["glyf"];
            int locaLength;
            (loca, locaLength) = tables["loca"];
            if (locaLength < (numGlyphs + 1L) * (longLoca == 1 ? 4 : 2)) return "loca テーブルが短すぎます";
            glyphStarts = new int[numGlyphs + 1];
            for (int g = 0; g <= numGlyphs; g++)
            {
                long at = longLoca == 1 ? U32(loca + 4 * g) : 2L * U16(loca + 2 * g);
                if (at > glyfLength || (g > 0 && at < glyphStarts[g - 1])) return "loca テーブルが壊れています (字形 " + g + ")";
                glyphStarts[g] = (int)at;
            }
            depth = new int[numGlyphs];
            for (int g = 0; g < numGlyphs; g++)
            {
                var glyphProblem = CheckGlyph(g, 0);
                if (glyphProblem != null) return "glyf テーブルが壊れています (字形 " + g + ": " + glyphProblem + ")";
            }
            return CheckCmap();
        }

        /// <summary>Walks one outline as the rasteriser reads it. Depth memo: 0 unknown, -1 on the current path, n &gt; 0
        /// the nesting below it plus one.</summary>
        private string? CheckGlyph(int g, int level)
        {
            if (depth![g] > 0) return level + depth[g] > maxCompositeDepth ? "合成字形が深すぎます" : null;
            if (depth[g] == -1) return "合成字形が自分を含んでいます";
            int start = glyphStarts![g], length = glyphStarts[g + 1] - start;
            if (length == 0) { depth[g] = 1; return null; }
            if (length < 10) return "短すぎます";
            int at = glyf + start, end = at + length;
            int contours = S16(at);
            int xMin = S16(at + 2), yMin = S16(at + 4), xMax = S16(at + 6), yMax = S16(at + 8);
            int limit = 8 * unitsPerEm;
            if (xMin > xMax || yMin > yMax || Math.Max(Math.Abs(xMin), Math.Abs(xMax)) > limit || Math.Max(Math.Abs(yMin), Math.Abs(yMax)) > limit)
                return "外枠が壊れています";
            if (contours >= 0)
            {
                depth[g] = 1;
                return CheckSimple(at + 10, end, contours);
            }
            depth[g] = -1;
            int p = at + 10, deepest = 0;
            while (true)
            {
                if (p + 4 > end) return "合成字形が途中で切れています";
                int flags = U16(p), child = U16(p + 2);
                p += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
                if ((flags & 0x0008) != 0) p += 2;
                else if ((flags & 0x0040) != 0) p += 4;
                else if ((flags & 0x0080) != 0) p += 8;
                if (p > end) return "合成字形が途中で切れています";
                if (child >= numGlyphs) return "合成字形がない字形を指しています";
                if (level + 1 > maxCompositeDepth) return "合成字形が深すぎます";
                var problem = CheckGlyph(child, level + 1);
                if (problem != null) return problem;
                deepest = Math.Max(deepest, depth[child]);
                if ((flags & 0x0020) == 0) break;
            }
            depth[g] = deepest + 1;
            return null;
        }

        private string? CheckSimple(int p, int end, int contours)
        {
            if (contours == 0) return null;
            if (p + 2 * contours + 2 > end) return "輪郭の表が切れています";
            int last = -1;
            for (int i = 0; i < contours; i++)
            {
                int e = U16(p + 2 * i);
                if (e <= last) return "輪郭の終点が順になっていません";
                last = e;
            }
            int points = last + 1;
            p += 2 * contours;
            int instructions = U16(p);
            p += 2 + instructions;
            if (p > end) return "命令が切れています";
            int xBytes = 0, yBytes = 0;
            for (int n = 0; n < points;)
            {
                if (p >= end) return "点の属性が切れています";
                int flag = d[p++];
                int repeat = 1;
                if ((flag & 0x08) != 0)
                {
                    if (p >= end) return "点の属性が切れています";
                    repeat += d[p++];
                }
                if (n + repeat > points) return "点の属性が多すぎます";
                xBytes += repeat * ((flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2);
                n += repeat;
            }
            if ((long)p + xBytes + yBytes > end) return "座標が切れています";
            return null;
        }

        /// <summary>Picks the character map the rasteriser picks (the last Unicode one in the list) and checks that
        /// every glyph it can hand out exists.</summary>
        private string? CheckCmap()
        {
            var (cmap, cmapLength) = tables["cmap"];
            if (cmapLength < 4) return "cmap テーブルが壊れています";
            int count = U16(cmap + 2);
            if (4 + 8L * count > cmapLength) return "cmap テーブルが壊れています";
            cmapEnd = cmap + cmapLength;
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = U16(rec), encoding = U16(rec + 2);
                if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                {
                    long offset = U32(rec + 4);
                    if (offset + 4 > cmapLength) return "cmap テーブルの表がファイルの外を指しています";
                    cmapSubtable = cmap + (int)offset;
                }
            }
            if (cmapSubtable < 0) return "Unicode の cmap がありません";
            int format = U16(cmapSubtable);
            switch (format)
            {
                case 0:
                    if (cmapSubtable + 6 + 256 > cmapEnd) return "cmap (0) が切れています";
                    for (int c = 0; c < 256; c++)
                        if (d[cmapSubtable + 6 + c] >= numGlyphs) return "cmap (0) がない字形を指しています";
                    return null;
                case 4: return CheckFormat4();
                case 6:
                {
                    int entries = U16(cmapSubtable + 8);
                    if (cmapSubtable + 10 + 2L * entries > cmapEnd) return "cmap (6) が切れています";
                    for (int i = 0; i < entries; i++)
                        if (U16(cmapSubtable + 10 + 2 * i) >= numGlyphs) return "cmap (6) がない字形を指しています";
                    return null;
                }
                case 12 or 13:
                {
                    long groups = U32(cmapSubtable + 12);
                    if (cmapSubtable + 16 + 12 * groups > cmapEnd) return "cmap (" + format + ") が切れています";
                    for (int i = 0; i < groups; i++)
                    {
                        int rec = cmapSubtable + 16 + 12 * i;
                        long first = U32(rec), last = U32(rec + 4), glyph = U32(rec + 8);
                        if (last < first) return "cmap (" + format + ") の範囲が壊れています";
                        long highest = format == 12 ? glyph + (last - first) : glyph;
                        if (highest >= numGlyphs) return "cmap (" + format + ") がない字形を指しています";
                    }
                    return null;
                }
                default:
                    return "cmap の形式 " + format + " は読めません";
            }
        }

        /// <summary>The rasteriser binary-searches this map with the header's own search fields and reads the glyph
        /// arrays unchecked, so the fields must be the standard ones, the segments sorted, and every address and
        /// every glyph it can reach inside the font.</summary>
        private string? CheckFormat4()
        {
            int t = cmapSubtable;
            if (t + 14 > cmapEnd) return "cmap (4) が切れています";
            int segCountX2 = U16(t + 6);
            if (segCountX2 == 0 || segCountX2 % 2 != 0) return "cmap (4) が壊れています";
            int segments = segCountX2 / 2;
            int power = 1, log = 0;
            while (power * 2 <= segments) { power *= 2; log++; }
            if (U16(t + 8) != 2 * power || U16(t + 10) != log || U16(t + 12) != segCountX2 - 2 * power)
                return "cmap (4) の検索欄が壊れています";
            int endCodes = t + 14, startCodes = endCodes + segCountX2 + 2, deltas = startCodes + segCountX2, rangeOffsets = deltas + segCountX2;
            if (rangeOffsets + segCountX2 > cmapEnd) return "cmap (4) が切れています";
            int previousEnd = -1;
            for (int s = 0; s < segments; s++)
            {
                int endCode = U16(endCodes + 2 * s), startCode = U16(startCodes + 2 * s);
                if (endCode <= previousEnd) return "cmap (4) の範囲が順になっていません";
                previousEnd = endCode;
                if (startCode > endCode) continue;
                int rangeOffset = U16(rangeOffsets + 2 * s);
                if (rangeOffset != 0)
                {
                    long lastAddress = rangeOffsets + 2L * s + rangeOffset + 2L * (endCode - startCode);
                    if (lastAddress + 2 > d.Length) return "cmap (4) の字形表がファイルの外を指しています";
                }
                for (int c = startCode; c <= endCode; c++)
                {
                    if (c == 0xFFFF) continue;   // the closing segment; never asked for
                    if (Format4Glyph(s, c) >= numGlyphs) return "cmap (4) がない字形を指しています";
                }
            }
            if (previousEnd != 0xFFFF) return "cmap (4) の最後の範囲がありません";
            return null;
        }

        /// <summary>The glyph the rasteriser takes for a code in a segment: with a range offset the array value as it
        /// stands, otherwise code plus delta.</summary>
        private int Format4Glyph(int segment, int c)
        {
            int t = cmapSubtable, segCountX2 = U16(t + 6);
            int startCodes = t + 14 + segCountX2 + 2, deltas = startCodes + segCountX2, rangeOffsets = deltas + segCountX2;
            int start = U16(startCodes + 2 * segment);
            int rangeOffset = U16(rangeOffsets + 2 * segment);
            if (rangeOffset == 0) return (c + S16(deltas + 2 * segment)) & 0xFFFF;
            return U16(rangeOffsets + 2 * segment + rangeOffset + 2 * (c - start));
        }

        /// <summary>True when the character maps to a glyph with an outline.</summary>
        public bool HasGlyph(int codepoint)
        {
            int g = GlyphIndex(codepoint);
            return g > 0 && g < numGlyphs && glyphStarts![g + 1] > glyphStarts[g];
        }

        /// <summary>A character's advance in font units (the last long metric serves the glyphs after it), or -1.</summary>
        public int AdvanceUnits(int codepoint)
        {
            int g = GlyphIndex(codepoint);
            if (g <= 0 || g >= numGlyphs) return -1;
            return U16(hmtx + 4 * Math.Min(g, longMetrics - 1));
        }

        private int GlyphIndex(int c)
        {
            int t = cmapSubtable;
            switch (U16(t))
            {
                case 0: return c < 256 ? d[t + 6 + c] : 0;
                case 6:
                {
                    int first = U16(t + 6), entries = U16(t + 8);
                    return c >= first && c < first + entries ? U16(t + 10 + 2 * (c - first)) : 0;
                }
                case 4:
                {
                    if (c > 0xFFFF) return 0;
                    int segCountX2 = U16(t + 6), endCodes = t + 14, startCodes = endCodes + segCountX2 + 2;
                    for (int s = 0; s < segCountX2 / 2; s++)
                    {
                        if (c > U16(endCodes + 2 * s)) continue;
                        return c < U16(startCodes + 2 * s) ? 0 : Format4Glyph(s, c);
                    }
                    return 0;
                }
                case 12 or 13:
                {
                    // A binary search over the groups, as the rasteriser does it.
                    long low = 0, high = U32(t + 12);
                    while (low < high)
                    {
                        long mid = low + ((high - low) >> 1);
                        int rec = t + 16 + (int)(12 * mid);
                        long first = U32(rec), last = U32(rec + 4);
                        if (c < first) high = mid;
                        else if (c > last) low = mid + 1;
                        else
                        {
                            long glyph = U32(rec + 8);
                            return (int)(U16(t) == 12 ? glyph + (c - first) : glyph);
                        }
                    }
                    return 0;
                }
                default: return 0;
            }
        }
    }
}
