/*
 * Draws simple charts into an in-memory pixel buffer and writes them out as PNG files using only
 * the runtime's own compression. Chart's constructor sets the value ranges, clears the picture and
 * draws the axes; the caller then adds bands, bars, lines and a key, and saves. Later calls paint
 * over earlier ones, so call order decides what stays visible. Data values pass through Px and Py
 * to become pixels, and these end in Picture's Set or Blend, which drop anything outside the
 * picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Balance;

/// <summary>An RGB picture in memory and its PNG file: 8-bit truecolour, one zlib stream, no filters.</summary>
public sealed class Picture(int width, int height)
{
    public readonly int Width = width, Height = height;
    /// <summary>
    /// Row by row from the top, three bytes per pixel in the order red, green, blue, with no
    /// padding; Save slices rows out of it on that assumption.
    /// </summary>
    private readonly byte[] rgb = new byte[width * height * 3];

    public void Fill(uint colour)
    {
        for (int i = 0; i < Width * Height; i++) Put(i, colour);
    }

    /// <summary>
    /// Points outside the picture are ignored, so thick lines and labels may run over the edge
    /// without checks of their own.
    /// </summary>
    public void Set(int x, int y, uint colour)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        Put(y * Width + x, colour);
    }

    /// <summary>Paints the colour at <paramref name="alpha"/> (0–1) over what is there.</summary>
    public void Blend(int x, int y, uint colour, double alpha)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = (y * Width + x) * 3;
        for (int k = 0; k < 3; k++)
        {
            // The shift is 16, 8, then 0 for k = 0, 1, 2, which picks red, green and blue out of
            // 0xRRGGBB.
            int c = (int)(colour >> (16 - 8 * k)) & 0xFF;
            rgb[i + k] = (byte)Math.Round(rgb[i + k] * (1 - alpha) + c * alpha);
        }
    }

    private void Put(int pixel, uint colour)
    {
        rgb[pixel * 3] = (byte)(colour >> 16);
        rgb[pixel * 3 + 1] = (byte)(colour >> 8);
        rgb[pixel * 3 + 2] = (byte)colour;
    }

    public void Save(string path)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three header bytes stay zero: deflate compression, the standard filter set and
        // no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;   // bits per sample
        header[9] = 2;   // truecolour
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The zlib stream must be closed before packed is read, since closing writes its final
            // block and checksum; leaveOpen keeps the memory stream usable after that.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < Height; y++)
                {
                    z.WriteByte(0);   // no filter
                    z.Write(rgb, y * Width * 3, Width * 3);
                }
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The length field counts the data alone, while the checksum covers the four type letters and
    /// the data, so those two are joined in one array first.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }

    /// <summary>
    /// The CRC-32 remainder of each possible byte, worked out once so that Crc32 can take a byte
    /// per step instead of a bit.
    /// </summary>
    private static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

/// <summary>A line chart on a picture: value axes from the data, bands, lines and bars, with tick labels in a small
/// pixel font of digits (the report's text says what the axes are).</summary>
public sealed class Chart
{
    public const uint White = 0xFFFFFF, Grey = 0xC8C8C8, Dark = 0x303030;
    private const int left = 64, right = 16, top = 16, bottom = 36;
    private readonly Picture p;
    private readonly double x0, x1, y0, y1;

    public Chart(int width, int height, double xMin, double xMax, double yMin, double yMax)
    {
        p = new Picture(width, height);
        p.Fill(White);
        x0 = xMin; x1 = xMax;
        // A flat range is widened to one unit, so that Py does not divide by zero: 5 to 5 becomes
        // 5 to 6.
        if (yMax <= yMin) yMax = yMin + 1;
        y0 = yMin; y1 = yMax;
        // Needs the picture and all four limits set; drawn here, the grid lies beneath the data.
        Axes();
    }

    /// <summary>
    /// In a picture 800 wide the plot spans 720 pixels, so x0 lands on 64, the midpoint on 424 and
    /// x1 on 784.
    /// </summary>
    private int Px(double x) => left + (int)Math.Round((x - x0) / (x1 - x0) * (p.Width - left - right));
    /// <summary>
    /// Subtracts from the bottom because pixel rows count downwards: y0 lands on the axis line and
    /// y1 on the top margin.
    /// </summary>
    private int Py(double y) => p.Height - bottom - (int)Math.Round((y - y0) / (y1 - y0) * (p.Height - top - bottom));

    private void Axes()
    {
        double step = Nice((y1 - y0) / 6);
        // Starts at the first multiple of the step inside the range; the small tolerance keeps a
        // last tick that repeated adding has pushed just past y1.
        for (double y = Math.Ceiling(y0 / step) * step; y <= y1 + 1e-9; y += step)
        {
            int py = Py(y);
            for (int x = left; x < p.Width - right; x++) p.Set(x, py, Math.Abs(y) < 1e-9 ? Dark : Grey);
            Label(FormatTick(y), left - 6, py - 3, alignRight: true);
        }
        double xs = Nice((x1 - x0) / 8);
        for (double x = Math.Ceiling(x0 / xs) * xs; x <= x1 + 1e-9; x += xs)
        {
            int px = Px(x);
            for (int y = p.Height - bottom; y < p.Height - bottom + 4; y++) p.Set(px, y, Dark);
            Label(FormatTick(x), px, p.Height - bottom + 8, center: true);
        }
        // The axis lines come after the grid, which would otherwise paint grey over the left one.
        for (int x = left; x < p.Width - right; x++) p.Set(x, p.Height - bottom, Dark);
        for (int y = top; y <= p.Height - bottom; y++) p.Set(left, y, Dark);
    }

    /// <summary>
    /// Rounds a step up to 1, 2, 5 or 10 times a power of ten: 37 has e = 10 and gives 50. The
    /// floor of 1e-9 keeps the logarithm finite.
    /// </summary>
    private static double Nice(double raw)
    {
        double e = Math.Pow(10, Math.Floor(Math.Log10(Math.Max(raw, 1e-9))));
        foreach (var m in new[] { 1.0, 2, 5, 10 })
            if (raw <= m * e) return m * e;
        return 10 * e;
    }

    private static string FormatTick(double v) =>
        Math.Abs(v) >= 10000 ? (v / 1000).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "k"
                             : v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Fills between two curves (x ascending) at the given opacity.</summary>
    public void Band(IReadOnlyList<double> xs, IReadOnlyList<double> lo, IReadOnlyList<double> hi, uint colour, double alpha)
    {
        for (int i = 0; i + 1 < xs.Count; i++)
        {
            int a = Px(xs[i]), b = Px(xs[i + 1]);
            // Column b is left to the next segment so that a shared column is not blended twice;
            // when both points fall on one column, the second condition still paints it once.
            for (int x = a; x < b || (x == a && a == b); x++)
            {
                double t = b == a ? 0 : (x - a) / (double)(b - a);
                int ylo = Py(lo[i] + t * (lo[i + 1] - lo[i])), yhi = Py(hi[i] + t * (hi[i + 1] - hi[i]));
                for (int y = Math.Min(ylo, yhi); y <= Math.Max(ylo, yhi); y++) p.Blend(x, y, colour, alpha);
            }
        }
    }

    public void Line(IReadOnlyList<double> xs, IReadOnlyList<double> ys, uint colour, int width = 2)
    {
        for (int i = 0; i + 1 < xs.Count; i++) Segment(Px(xs[i]), Py(ys[i]), Px(xs[i + 1]), Py(ys[i + 1]), colour, width);
    }

    public void Bar(double x, double width, double y, uint colour)
    {
        // Bars grow from zero, or from the bottom of the chart when the axis starts above zero; a
        // negative y hangs below the zero line.
        int a = Px(x - width / 2), b = Px(x + width / 2), py = Py(y), zero = Py(Math.Max(y0, 0));
        for (int px = a; px <= b; px++)
            for (int yy = Math.Min(py, zero); yy <= Math.Max(py, zero); yy++) p.Blend(px, yy, colour, 0.85);
    }

    /// <summary>A key of coloured squares, numbered 1, 2, ... in the order the report lists them.</summary>
    public void Key(IReadOnlyList<uint> colours)
    {
        for (int i = 0; i < colours.Count; i++)
        {
            int x = left + 12 + i * 40, y = top + 6;
            for (int dx = 0; dx < 12; dx++)
                for (int dy = 0; dy < 12; dy++) p.Set(x + dx, y + dy, colours[i]);
            Label((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x + 16, y + 3);
        }
    }

    private void Segment(int xa, int ya, int xb, int yb, uint colour, int width)
    {
        // One step per pixel along the longer axis leaves no gaps. From (0,0) to (4,2), n is 4 and
        // y runs 0, 0, 1, 1, 2; n = 0 draws a single dot.
        int n = Math.Max(Math.Abs(xb - xa), Math.Abs(yb - ya));
        for (int i = 0; i <= n; i++)
        {
            int x = xa + (n == 0 ? 0 : (xb - xa) * i / n), y = ya + (n == 0 ? 0 : (yb - ya) * i / n);
            for (int dx = 0; dx < width; dx++)
                for (int dy = 0; dy < width; dy++) p.Set(x + dx - width / 2, y + dy - width / 2, colour);
        }
    }

    // 3×5 digits and the few signs the ticks use, one row of three bits per line.
    private static readonly Dictionary<char, int[]> font = new()
    {
        ['0'] = [7, 5, 5, 5, 7], ['1'] = [2, 6, 2, 2, 7], ['2'] = [7, 1, 7, 4, 7], ['3'] = [7, 1, 7, 1, 7],
        ['4'] = [5, 5, 7, 1, 1], ['5'] = [7, 4, 7, 1, 7], ['6'] = [7, 4, 7, 5, 7], ['7'] = [7, 1, 1, 1, 1],
        ['8'] = [7, 5, 7, 5, 7], ['9'] = [7, 5, 7, 1, 7], ['-'] = [0, 0, 7, 0, 0], ['.'] = [0, 0, 0, 0, 2],
        ['k'] = [4, 5, 6, 5, 5], ['%'] = [5, 1, 2, 4, 5],
    };

    private void Label(string text, int x, int y, bool alignRight = false, bool center = false)
    {
        // A glyph is three columns plus one blank, each two pixels wide, so "100" takes 24 pixels.
        const int scale = 2, advance = 4 * scale;
        int w = text.Length * advance;
        if (alignRight) x -= w;
        else if (center) x -= w / 2;
        foreach (var ch in text)
        {
            // Bit 2 of a row is the left column, so 5 lights the two outer ones. A character
            // missing from the font leaves a gap but still moves x on.
            if (font.TryGetValue(ch, out var rows))
                for (int r = 0; r < 5; r++)
                    for (int c = 0; c < 3; c++)
                        if ((rows[r] >> (2 - c) & 1) != 0)
                            for (int dx = 0; dx < scale; dx++)
                                for (int dy = 0; dy < scale; dy++) p.Set(x + c * scale + dx, y + r * scale + dy, Dark);
            x += advance;
        }
    }

    public void Save(string path) => p.Save(path);
}
