/*
 * Draws the player's piece and five board icons and saves them as PNG files in the directory given
 * to Write. Write opens a 128 canvas for Van itself and passes the other five drawings to Icon,
 * which owns the canvas, runs the drawing, adds the optional shadow and saves. The drawing methods
 * just paint on the canvas they receive. Pictures are built back to front, so the order of the
 * calls is the depth order. IconRim outlines four of the icons, and IconShade darkens the right
 * side of three.
 */
using System.Numerics;
using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>The player's piece and the icons that sit on the board squares.</summary>
public static class Board
{
    /// <summary>Rim for the white icons: dark and see-through, so it reads on any square colour.</summary>
    internal static readonly Color IconRim = Col.Alpha(Col.Hex("#2A2340"), 0.42f);

    /// <summary>
    /// Laid with Blend.Atop over white shapes, from their middle or right part outward, so the
    /// light seems to come from the left.
    /// </summary>
    internal static readonly Color IconShade = Col.Hex("#E3E8F1");

    public static void Write(string dir)
    {
        // The braces end the canvas's using scope here, before the icons open canvases of their
        // own.
        using (var c = new Canvas(128, 128))
        {
            Van(c, 0, 0, 1);
            c.Save(Path.Combine(dir, "Player.png"));
        }
        Icon(dir, "Town", 96, TownIcon);
        Icon(dir, "Job", 96, JobIcon);
        Icon(dir, "Employ", 96, EmployIcon);
        Icon(dir, "Start", 96, StartIcon);
        // The arrow goes without the drop shadow that the other four icons get.
        Icon(dir, "Arrow", 96, ArrowIcon, shadow: false);
    }

    /// <summary>
    /// The name becomes the file name, so renaming an icon in Write renames its PNG. The shadow is
    /// added after the drawing has run, when there is something on the canvas to cast it.
    /// </summary>
    internal static void Icon(string dir, string name, int size, Action<Canvas> draw, bool shadow = true)
    {
        using var c = new Canvas(size, size);
        draw(c);
        // Offset and softness follow the icon size: 96 / 40f gives 2.4. The f matters, since
        // integer division would give 2.
        if (shadow) c.Shadow(0, size / 40f, size / 40f, Col.Alpha(Col.Ink, 0.25f));
        c.Save(Path.Combine(dir, name + ".png"));
    }

    /// <summary>The company's little delivery van, facing left, drawn in a 128 box at (x, y) scaled by k.</summary>
    public static void Van(Canvas c, float x, float y, float k)
    {
        // X and Y place a point of the 128 box on the canvas. Lengths, radii and outline widths do
        // not pass through them, so each must be multiplied by k by hand or it keeps its size when
        // the van is scaled.
        float X(float v) => x + v * k;
        float Y(float v) => y + v * k;
        var orange = Col.Hex("#FF8A3D");
        var cream = Col.Hex("#FFF8EC");
        c.Fill(Shape.Ellipse(X(64), Y(112), 52 * k, 6 * k), Col.Alpha(Col.Ink, 0.18f));
        // Cargo box.
        Kit.Part(c, Col.Hex("#8A6A55"), l =>
        {
            var box = Shape.RoundRect(X(46), Y(20), 72 * k, 76 * k, 12 * k);
            Kit.Shaded(l, box, cream, 4 * k, 3 * k, 0.12f);
            // The stripes run from 40 to 130 while the box spans 46 to 118. Blend.Atop trims the
            // excess to what this layer already holds.
            l.Fill(Shape.Rect(X(40), Y(70), 90 * k, 8 * k), orange, 1, Blend.Atop);
            l.Fill(Shape.Rect(X(40), Y(78), 90 * k, 3 * k), Col.Hex("#FFC23D"), 1, Blend.Atop);
            l.Fill(Shape.Circle(X(84), Y(44), 14 * k), orange);
            l.Fill(Shape.RoundStar(X(84), Y(44.5f), 9.5f * k, 4.4f * k, 5, 1.2f * k), Col.White);
            Kit.Gloss(l, Shape.RoundRect(X(52), Y(25), 40 * k, 5 * k, 2.5f * k), 0.7f);
        }, 2.4f * k);
        // Cab in front.
        Kit.Part(c, Kit.Ink(orange), l =>
        {
            var cab = Shape.RoundRect(X(10), Y(44), 50 * k, 52 * k, 24 * k, 6 * k, 4 * k, 10 * k);
            Kit.Shaded(l, cab, orange, 3 * k, 3 * k, 0.18f);
            l.Fill(Shape.RoundRect(X(18), Y(51), 30 * k, 20 * k, 15 * k, 4 * k, 3 * k, 3 * k),
                Paint.Vertical(Y(51), Col.Hex("#D6F1FF"), Y(71), Col.Hex("#7CC6F0")));
            l.Fill(Shape.Poly((X(26), Y(51)), (X(33), Y(51)), (X(24), Y(71)), (X(18), Y(71))), Col.Alpha(Col.White, 0.55f), 1, Blend.Atop);
            l.Fill(Shape.Capsule(X(52), Y(56), X(52), Y(90), 0.9f * k), Col.Darken(orange, 0.3f));
            l.Fill(Shape.Capsule(X(42), Y(78), X(48), Y(78), 1.6f * k), Col.Darken(orange, 0.35f));
            Kit.Gloss(l, Shape.Ellipse(X(26), Y(48), 8 * k, 2.5f * k, -20), 0.45f);
        }, 2.4f * k);
        // Headlight, bumpers and mirror.
        Kit.Part(c, Col.Hex("#4A4560"), l =>
        {
            l.Fill(Shape.RoundRect(X(6), Y(86), 48 * k, 11 * k, 5.5f * k), Col.Hex("#9097AD"));
            l.Fill(Shape.RoundRect(X(104), Y(86), 18 * k, 11 * k, 5.5f * k), Col.Hex("#9097AD"));
            // One highlight spans both bumpers, from 6 to 122. Atop keeps it off the gap between
            // them, 54 to 104, where the layer is empty.
            l.Fill(Shape.RoundRect(X(6), Y(86), 116 * k, 4 * k, 2 * k), Col.Alpha(Col.White, 0.35f), 1, Blend.Atop);
        }, 1.8f * k);
        Kit.Part(c, Col.Hex("#B07A1A"), l =>
        {
            l.Fill(Shape.Ellipse(X(14), Y(78), 4 * k, 5 * k), Col.Hex("#FFE58A"));
            l.Fill(Shape.Circle(X(13), Y(76.5f), 1.5f * k), Col.White);
        }, 1.5f * k);
        Kit.Part(c, Col.Hex("#4A4560"), l => l.Fill(Shape.RoundRect(X(4), Y(57), 6 * k, 10 * k, 2.5f * k), Col.Hex("#5E6480")), 1.5f * k);
        // The wheels come last so that they cover the lower edges of the box, the cab and the
        // bumpers.
        foreach (float wx in new[] { 34f, 96f })
        {
            Kit.Part(c, Col.Hex("#231F33"), l =>
            {
                l.Fill(Shape.Circle(X(wx), Y(96), 14 * k), Col.Hex("#3E3855"));
                l.Fill(Shape.Circle(X(wx), Y(96), 6.5f * k), Paint.Vertical(Y(89), Col.Hex("#F2F4F8"), Y(103), Col.Hex("#B8BFCE")));
                l.Fill(Shape.Circle(X(wx), Y(96), 2 * k), Col.Hex("#7D8499"));
                l.Fill(Shape.Arc(X(wx), Y(96), 10.5f * k, 200, 250, 2 * k), Col.Alpha(Col.White, 0.25f));
            }, 2 * k);
        }
    }

    private static void TownIcon(Canvas c)
    {
        var white = Col.White;
        var win = Col.Hex("#B9C6DA");
        (float X, float Top, float W)[] blocks = [(14, 40, 24), (56, 34, 26), (34, 18, 28)];
        // The tallest block is last in the list because it stands in front: it covers x 34 to 62
        // and overlaps both neighbours.
        foreach (var (x, top, w) in blocks)
        {
            Kit.Part(c, IconRim, l =>
            {
                // The height is 80 - top, so blocks of different heights share a foot at y = 80,
                // which the ground bar from 78 to 84 then hides.
                var s = Shape.RoundRect(x, top, w, 80 - top, 4, 4, 2, 2);
                l.Fill(s, white);
                l.Fill(Shape.Rect(x + w * 0.7f, top, w, 80), IconShade, 1, Blend.Atop);
                // Rows stop before y = 72 and columns stop 3 short of the right wall. The block
                // with top 40 and width 24 gets rows at 46, 55 and 64 and columns at 5 and 13 from
                // its left edge.
                for (float wy = top + 6; wy < 72; wy += 9)
                    for (float wx = x + 5; wx + 5 <= x + w - 3; wx += 8)
                        l.Fill(Shape.RoundRect(wx, wy, 5, 5, 1.2f), win);
            }, 3f);
        }
        Kit.Part(c, IconRim, l => l.Fill(Shape.RoundRect(8, 78, 80, 6, 3), white), 3f);
    }

    private static void JobIcon(Canvas c)
    {
        Kit.Part(c, IconRim, l =>
        {
            var arrow = Shape.Poly((48, 18), (76, 48), (60, 48), (60, 82), (36, 82), (36, 48), (20, 48)).Grow(3);
            l.Fill(arrow, Col.White);
            // The arrow is symmetric about x = 48, so this rectangle shades exactly its right
            // half.
            l.Fill(Shape.Rect(48, 0, 48, 96), IconShade, 1, Blend.Atop);
        }, 3f);
        // A second Part gives the star its own rim, which separates it from the arrow it overlaps.
        Kit.Part(c, IconRim, l =>
        {
            var star = Shape.RoundStar(72, 68, 19, 8.5f, 5, 2.5f);
            l.Fill(star, Paint.Vertical(50, Col.Hex("#FFFBE0"), 86, Col.Hex("#FFE98A")));
        }, 3f);
    }

    private static void EmployIcon(Canvas c)
    {
        Kit.Part(c, IconRim, l =>
        {
            l.Fill(Shape.Circle(40, 30, 15), Col.White);
            l.Fill(Shape.RoundRect(14, 50, 52, 34, 22, 22, 5, 5), Col.White);
            l.Fill(Shape.Rect(40, 10, 40, 80), IconShade, 1, Blend.Atop);
        }, 3f);
        Kit.Part(c, IconRim, l =>
        {
            l.Fill(Shape.Circle(70, 66, 17), Col.Hex("#FFFFFF"));
            l.Fill(Shape.RoundRect(67, 56, 6, 20, 3).Add(Shape.RoundRect(60, 63, 20, 6, 3)), Col.Hex("#7CCB5A"));
        }, 3f);
    }

    private static void StartIcon(Canvas c)
    {
        Kit.Part(c, IconRim, l =>
        {
            l.Fill(Shape.RoundRect(20, 12, 7, 74, 3.5f), Col.White);
            l.Fill(Shape.Circle(23.5f, 12, 5), Col.White);
            l.Fill(Shape.Ellipse(24, 86, 13, 4), Col.White);
        }, 3f);
        Kit.Part(c, IconRim, l =>
        {
            // A waving checked flag: the cloth is bent by a sine so the checks ripple too.
            float x0 = 27, x1 = 82, y0 = 16, y1 = 54;
            // One full sine period over the cloth's width, 4 high. It is zero at x0 and x1, so
            // both ends keep their height while the middle bends.
            float Wave(float x) => MathF.Sin((x - x0) / (x1 - x0) * MathF.Tau) * 4;
            var top = new List<Vector2>();
            var bottom = new List<Vector2>();
            for (float x = x0; x <= x1 + 0.01f; x += 1.5f)
            {
                top.Add(new Vector2(x, y0 + Wave(x)));
                bottom.Add(new Vector2(x, y1 + Wave(x)));
            }
            // The outline goes right along the top and must come back left along the bottom.
            // Unreversed, the polygon would cross itself.
            bottom.Reverse();
            var cloth = Shape.Poly([.. top, .. bottom]);
            l.Fill(cloth, Col.White);
            const int cols = 6, rows = 4;
            float cw = (x1 - x0) / cols, ch = (y1 - y0) / rows;
            for (int r = 0; r < rows; r++)
                for (int k = 0; k < cols; k++)
                {
                    // Leaves the white cloth showing where row plus column is even, so 12 of the
                    // 24 cells are painted, starting with the second one in the top row.
                    if ((r + k) % 2 == 0) continue;
                    var pts = new List<Vector2>();
                    // Each edge is sampled at quarters of a cell, five points, using the same Wave
                    // as the cloth so the checks bend with it. The 0.01 slack keeps rounding from
                    // dropping the fifth point.
                    for (float x = x0 + k * cw; x <= x0 + (k + 1) * cw + 0.01f; x += cw / 4)
                        pts.Add(new Vector2(x, y0 + r * ch + Wave(x)));
                    for (float x = x0 + (k + 1) * cw; x >= x0 + k * cw - 0.01f; x -= cw / 4)
                        pts.Add(new Vector2(x, y0 + (r + 1) * ch + Wave(x)));
                    l.Fill(Shape.Poly([.. pts]), Col.Hex("#4A4560"), 1, Blend.Atop);
                }
            // The cloth shifted down by 5 and trimmed by Atop darkens everything but a 5 high band
            // along the top edge, which reads as a lit rim.
            l.Fill(cloth.Move(0, 5), Col.Alpha(Col.Ink, 0.12f), 1, Blend.Atop);
        }, 3f);
    }

    private static void ArrowIcon(Canvas c)
    {
        var arrow = Shape.Poly((48, 12), (82, 48), (62, 48), (62, 82), (34, 82), (34, 48), (14, 48)).Grow(5);
        Kit.Part(c, Col.Hex("#5C6070"), l => l.Fill(arrow, Col.White), 4f);
    }
}
