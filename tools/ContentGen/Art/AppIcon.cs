using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>The game's icon for desktop menus and the Windows program: a rounded tile of sky over a winding row of
/// board squares, with the company's van on the way. Drawn afresh at every size so small ones stay crisp.</summary>
public static class AppIcon
{
    public const string Name = "wakuwaku-ban";
    public static readonly int[] Sizes = [48, 64, 128, 256, 512];
    /// <summary>The sizes packed into the Windows .ico (PNG entries, which every Windows since Vista reads).</summary>
    private static readonly int[] IcoSizes = [16, 32, 48, 256];

    public static void Write(string iconDir)
    {
        foreach (var size in Sizes)
        {
            using var c = Draw(size);
            c.Save(Path.Combine(iconDir, "hicolor", $"{size}x{size}", "apps", Name + ".png"));
        }
        var pngs = new List<(int Size, byte[] Png)>();
        var scratch = Path.Combine(iconDir, ".ico-part.png");
        foreach (var size in IcoSizes)
        {
            using (var c = Draw(size)) c.Save(scratch);
            pngs.Add((size, File.ReadAllBytes(scratch)));
        }
        File.Delete(scratch);
        File.WriteAllBytes(Path.Combine(iconDir, Name + ".ico"), Ico(pngs));
    }

    private static Canvas Draw(int size)
    {
        float k = size / 128f;
        var c = new Canvas(size, size, size >= 256 ? 2 : 4);
        float inset = 6 * k;
        var tile = Shape.RoundRect(inset, inset, size - 2 * inset, size - 2 * inset, 26 * k);
        Kit.Part(c, Col.Hex("#2B5C8F"), l =>
        {
            l.Fill(tile, Paint.Vertical(inset, Col.Hex("#8FD3FF"), size - inset, Col.Hex("#E9F7FF")));
            // A green field under the road of squares.
            l.Fill(Shape.Ellipse(64 * k, 128 * k, 86 * k, 46 * k), Col.Hex("#8BD17C"), 1, Blend.Atop);
            Kit.Gloss(l, Shape.Ellipse(40 * k, 22 * k, 30 * k, 8 * k, -12), 0.5f);
        }, 3f * k);
        // The road: five squares in the board's colours, rising to the right.
        (float X, float Y, string Hex)[] squares =
            [(12, 96, "#3B7DD8"), (34, 88, "#F2A31B"), (56, 80, "#3DA85A"), (78, 72, "#E04F3A"), (98, 60, "#8E6AD8")];
        foreach (var (x, y, hex) in squares)
        {
            var hue = Col.Hex(hex);
            Kit.Part(c, Kit.Ink(hue), l => Kit.Shaded(l, Shape.RoundRect(x * k, y * k, 18 * k, 14 * k, 4 * k), hue, 1.5f * k, 1.5f * k, 0.2f), 1.6f * k);
        }
        Board.Van(c, 36 * k, 30 * k, 0.46f * k);
        c.Shadow(0, size / 64f, size / 64f, Col.Alpha(Col.Ink, 0.25f));
        return c;
    }

    /// <summary>An .ico file whose entries are whole PNG files.</summary>
    private static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }
}
