/*
 * Paints two 720 by 1280 backdrops and saves each as a PNG in the given folder. The title scene is
 * built back to front straight onto its canvas (sky, clouds, city, hills, buildings, road,
 * squares, trees, van, flag), so the order of the calls decides what covers what. The paper
 * backdrop computes its colour from a mix of layered noise, then scatters grass tufts over it.
 * Random placement comes from generators with fixed seeds, and the noise hashes its coordinates,
 * so nothing here depends on the clock.
 */
using System.Numerics;
using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>The two full-screen backdrops.</summary>
public static class Backgrounds
{
    /// <summary>
    /// The title's positions are absolute numbers chosen for this size. Changing W or H resizes the
    /// sky, skyline width and hill edges but leaves the town and the board where they are.
    /// </summary>
    private const int W = 720, H = 1280;

    public static void Write(string dir)
    {
        using (var c = new Canvas(W, H, 3))
        {
            Title(c);
            c.Save(Path.Combine(dir, "TitleBack.png"));
        }
        using (var c = new Canvas(W, H, 2))
        {
            Paper(c);
            c.Save(Path.Combine(dir, "GameBack.png"));
        }
    }

    // ---- title: sky above, a little board town below --------------------------------------

    private static void Title(Canvas c)
    {
        // One generator serves both skylines and then the houses, in that order. An extra draw, or
        // a changed order, alters everything placed after it.
        var rng = new Rng(2024);
        c.Fill(Shape.Rect(0, 0, W, H), Paint.VerticalStops(
            (0, Col.Hex("#6EC4FF")), (520, Col.Hex("#B9E4FF")), (860, Col.Hex("#FFF0D8"))));
        // Clouds keep to the corners and the horizon so the middle stays calm for the title.
        Cloud(c, 110, 120, 2.6f, 0.95f);
        Cloud(c, 620, 200, 2.1f, 0.9f);
        Cloud(c, 40, 660, 1.6f, 0.7f);
        Cloud(c, 680, 720, 1.9f, 0.7f);
        Cloud(c, 560, 60, 1.2f, 0.6f);
        // Far city.
        Skyline(c, rng, Col.Hex("#C6D6EE"), 880, 60, 170, 26, 60);
        Skyline(c, rng, Col.Hex("#AFC6E6"), 890, 30, 110, 30, 70);
        // Hills.
        c.Fill(Hill(870, 40, 0.004f, 1), Paint.Vertical(860, Col.Hex("#B4E39A"), 1000, Col.Hex("#98D684")));
        c.Fill(Hill(910, 30, 0.006f, 2.4f), Paint.Vertical(880, Col.Hex("#9DDB86"), 1280, Col.Hex("#6FC06A")));
        // Buildings along the horizon, behind the board.
        float[] hx = [40, 120, 196, 262, 470, 540, 606, 676];
        for (int i = 0; i < hx.Length; i++)
            House(c, hx[i], 920 + rng.Range(-6, 6), rng.Range(0.9f, 1.2f), i);
        Office(c, 340, 912, 0.75f, Col.Hex("#F6D7A7"));
        Office(c, 404, 916, 0.65f, Col.Hex("#CFE1F7"));
        // The board: three rows of squares winding back and forth, nearer rows larger.
        var path = new List<(Vector2 P, float Size)>();
        // The list runs from the far row to the near one: 9 squares, a turn at the right, 9
        // squares going back, a turn at the left, then 8, making 28. Squares are painted in this
        // order, so nearer ones cover farther ones.
        Row(path, 930, 70, 650, 9, 46, 4);
        path.Add((new Vector2(660, 985), 50));
        Row(path, 1045, 650, 70, 9, 56, 5);
        path.Add((new Vector2(58, 1108), 60));
        Row(path, 1180, 70, 650, 8, 68, 6);
        var tops = new[] { "#4FA3F7", "#6BCB77", "#FFD166", "#EF6F6C", "#A78BFA" }.Select(Col.Hex).ToArray();
        // Connecting band under the squares reads as the road the pieces walk along.
        var road = Shape.Empty;
        // Links each point to the next, stopping one short of the end because the last has no
        // successor. The road must be filled before the squares, which then sit on top of it.
        for (int i = 0; i + 1 < path.Count; i++)
            road = road.Add(Shape.Capsule(path[i].P + new Vector2(0, 6), path[i + 1].P + new Vector2(0, 6), path[i].Size * 0.28f));
        c.Fill(road, Col.Hex("#F3E6C8"));
        for (int i = 0; i < path.Count; i++)
            Square(c, path[i].P, path[i].Size, tops[i % tops.Length], i);
        // A few trees in the grass between the rows and at the edges.
        foreach (var (x, y, r) in new (float, float, float)[]
        {
            (150, 985, 11), (330, 982, 10), (520, 986, 11),
            (190, 1106, 13), (420, 1102, 12), (610, 1110, 13), (24, 1262, 16), (700, 1258, 15),
        })
            Tree(c, x, y, r);
        // The company van on a square of the nearest row, and the start flag on the first square.
        var vanAt = path[^4].P;
        // The fourth entry from the end is the fifth square of the nearest row, at x = 70 + 580 *
        // 4/7, about 401. The offsets shift the drawing up and to the left of that centre.
        Board.Van(c, vanAt.X - 64, vanAt.Y - 98, 1f);
        var start = path[^1].P;
        Flag(c, start.X - 10, start.Y + 4);
    }

    private static void Cloud(Canvas c, float x, float y, float s, float opacity)
    {
        // The shaded band is painted Atop, so it shows only where the layer already holds cloud;
        // straight on the opaque sky it would appear as a full rectangle. Drawing the finished
        // layer once also fades the white and the band together.
        using var l = c.Layer();
        var sh = Shape.Circle(x - 22 * s, y + 2 * s, 16 * s).Add(Shape.Circle(x, y - 9 * s, 22 * s))
            .Add(Shape.Circle(x + 24 * s, y + 3 * s, 15 * s)).Add(Shape.RoundRect(x - 40 * s, y, 80 * s, 18 * s, 9 * s));
        l.Fill(sh, Col.White);
        l.Fill(Shape.Rect(x - 60 * s, y + 8 * s, 120 * s, 14 * s), Col.Hex("#E4EFFA"), 1, Blend.Atop);
        c.Draw(l, opacity);
    }

    /// <summary>
    /// Joins one row of buildings into a single silhouette. Each reaches 60 below baseY, to 940 and
    /// 950 in the title, where the hills painted afterwards hide the flat bottoms.
    /// </summary>
    private static void Skyline(Canvas c, Rng rng, Color color, float baseY, float minH, float maxH, float minW, float maxW)
    {
        var s = Shape.Empty;
        for (float x = -10; x < W + 10;)
        {
            float w = rng.Range(minW, maxW), h = rng.Range(minH, maxH);
            s = s.Add(Shape.RoundRect(x, baseY - h, w, h + 60, 4, 4, 0, 0));
            if (rng.Next() < 0.3f) s = s.Add(Shape.Rect(x + w / 2 - 2, baseY - h - 14, 4, 16));
            // Steps back by up to 6 so that neighbours overlap and no sky shows between them. minW
            // must stay above 6, or x might stop advancing.
            x += w - rng.Range(0, 6);
        }
        c.Fill(s, color);
    }

    /// <summary>
    /// A sine-topped area closed along a line below the canvas. One full wave spans 4 / freq
    /// pixels: 1000 for 0.004, about 667 for 0.006. The points overrun both sides by a few pixels
    /// to keep the side edges out of sight.
    /// </summary>
    private static Shape Hill(float y, float amp, float freq, float phase)
    {
        var pts = new List<Vector2> { new(-10, H + 10) };
        for (float x = -10; x <= W + 10; x += 8)
            pts.Add(new Vector2(x, y + MathF.Sin(x * freq * MathF.Tau / 4 + phase) * amp));
        pts.Add(new Vector2(W + 10, H + 10));
        return Shape.Poly([.. pts]);
    }

    /// <summary>
    /// Spaces n squares evenly from x0 to x1; x0 may be the larger, which gives a row running
    /// leftwards. One whole sine wave bends the row, so both ends lie on y. n must be at least 2,
    /// since 1 would divide zero by zero.
    /// </summary>
    private static void Row(List<(Vector2, float)> path, float y, float x0, float x1, int n, float size, float wave)
    {
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            float x = x0 + (x1 - x0) * t;
            path.Add((new Vector2(x, y + MathF.Sin(t * MathF.PI * 2) * wave), size));
        }
    }

    /// <summary>
    /// p is the centre of the top face. The same rounded square, darker and h lower, is painted
    /// first and shows below the face as its thickness: 13.6 pixels at size 68.
    /// </summary>
    private static void Square(Canvas c, Vector2 p, float size, Color top, int index)
    {
        float h = size * 0.2f, r = size * 0.22f;
        c.Fill(Shape.Ellipse(p.X, p.Y + size * 0.5f + h, size * 0.55f, size * 0.14f), Col.Alpha(Col.Ink, 0.18f));
        Kit.Part(c, Kit.Ink(top), l =>
        {
            l.Fill(Shape.RoundRect(p.X - size / 2, p.Y - size / 2 + h, size, size, r), Col.Darken(top, 0.28f));
            l.Fill(Shape.RoundRect(p.X - size / 2, p.Y - size / 2, size, size, r),
                Paint.Vertical(p.Y - size / 2, Col.Lighten(top, 0.15f), p.Y + size / 2, top));
            Kit.Gloss(l, Shape.RoundRect(p.X - size * 0.36f, p.Y - size * 0.42f, size * 0.5f, size * 0.12f, size * 0.06f), 0.45f);
            var mark = Col.Alpha(Col.White, 0.9f);
            // Marks repeat every 4 squares, the fourth staying blank, while the caller's colours
            // repeat every 5, so a pairing returns only after 20.
            switch (index % 4)
            {
                case 0: l.Fill(Shape.RoundStar(p.X, p.Y + size * 0.02f, size * 0.22f, size * 0.1f, 5, size * 0.03f), mark); break;
                case 1: l.Fill(Shape.Circle(p.X, p.Y, size * 0.14f), mark); break;
                case 2: l.Fill(Shape.Poly((p.X, p.Y - size * 0.2f), (p.X + size * 0.18f, p.Y), (p.X, p.Y + size * 0.2f), (p.X - size * 0.18f, p.Y)).Grow(size * 0.02f), mark); break;
                default: break;
            }
        }, MathF.Max(2, size * 0.04f));
    }

    /// <summary>
    /// baseY is the ground line. The trunk rises to 1.2 r and is painted first, so the crown, which
    /// spans roughly 0.55 r to 2.8 r above ground, covers its top.
    /// </summary>
    private static void Tree(Canvas c, float x, float baseY, float r)
    {
        var leaf = Col.Hex("#4FB35E");
        c.Fill(Shape.Ellipse(x, baseY + 2, r * 0.9f, r * 0.25f), Col.Alpha(Col.Ink, 0.15f));
        Kit.Part(c, Kit.Ink(leaf), l =>
        {
            l.Fill(Shape.Capsule(x, baseY, x, baseY - r * 1.2f, r * 0.2f), Col.Hex("#8A5A3C"));
            var crown = Shape.Circle(x, baseY - r * 1.8f, r).Add(Shape.Circle(x - r * 0.7f, baseY - r * 1.25f, r * 0.7f))
                .Add(Shape.Circle(x + r * 0.7f, baseY - r * 1.3f, r * 0.68f));
            l.Fill(crown, Paint.Vertical(baseY - r * 2.8f, Col.Lighten(leaf, 0.2f), baseY - r * 0.6f, Col.Darken(leaf, 0.12f)));
            Kit.Gloss(l, Shape.Ellipse(x - r * 0.35f, baseY - r * 2.2f, r * 0.4f, r * 0.25f, -25), 0.35f);
        }, MathF.Max(1.5f, r * 0.1f));
    }

    /// <summary>
    /// The index picks the look: every third house from i = 1 is a flat-roofed block, the rest have
    /// a pitched roof and a door. Both palettes have four entries, so a given wall colour comes
    /// with the same roof colour each time.
    /// </summary>
    private static void House(Canvas c, float x, float baseY, float k, int i)
    {
        var walls = new[] { "#FFF4E2", "#E6F0FB", "#FCE3E3", "#EAF6E4" }.Select(Col.Hex).ToArray();
        var roofs = new[] { "#EF6F6C", "#4FA3F7", "#FFB84D", "#7C8CD6" }.Select(Col.Hex).ToArray();
        var wall = walls[i % walls.Length];
        var roof = roofs[(i + 1) % roofs.Length];
        bool tall = i % 3 == 1;
        float w = (tall ? 34 : 44) * k, h = (tall ? 70 : 32) * k;
        Kit.Part(c, Col.Hex("#6B6280"), l =>
        {
            l.Fill(Shape.Rect(x - w / 2, baseY - h, w, h), wall);
            if (tall)
            {
                l.Fill(Shape.RoundRect(x - w / 2 - 2, baseY - h - 6 * k, w + 4, 8 * k, 3), roof);
                for (float wy = baseY - h + 8 * k; wy < baseY - 8 * k; wy += 11 * k)
                    for (float wx = x - w / 2 + 6 * k; wx < x + w / 2 - 8 * k; wx += 10 * k)
                        l.Fill(Shape.RoundRect(wx, wy, 6 * k, 6 * k, 1.5f), Col.Hex("#9CC7F0"));
            }
            else
            {
                l.Fill(Shape.Poly((x - w / 2 - 6 * k, baseY - h), (x, baseY - h - 24 * k), (x + w / 2 + 6 * k, baseY - h)).Grow(2), roof);
                l.Fill(Shape.RoundRect(x - 6 * k, baseY - 16 * k, 12 * k, 16 * k, 2), Col.Darken(roof, 0.2f));
                l.Fill(Shape.RoundRect(x + 10 * k, baseY - h + 8 * k, 8 * k, 8 * k, 1.5f), Col.Hex("#9CC7F0"));
            }
            // Darkens the right side. It has to come last and use Atop, so that it falls on walls,
            // roof and windows alike and is cut off at their outline.
            l.Fill(Shape.Rect(x + w * 0.2f, baseY - h - 30, w, h + 40), Col.Alpha(Col.Ink, 0.08f), 1, Blend.Atop);
        }, 2f);
    }

    private static void Office(Canvas c, float x, float baseY, float k, Color wall)
    {
        float w = 60 * k, h = 74 * k;
        c.Fill(Shape.Ellipse(x, baseY + 2, w * 0.6f, 6 * k), Col.Alpha(Col.Ink, 0.15f));
        Kit.Part(c, Kit.Ink(wall), l =>
        {
            l.Fill(Shape.RoundRect(x - w / 2, baseY - h, w, h, 5, 5, 2, 2), Paint.Vertical(baseY - h, Col.Lighten(wall, 0.2f), baseY, wall));
            // Rows stop 20 k above the ground to leave room for the door. Tops fall at 65, 52, 39
            // and 26 k, so the lowest windows end at 18 k, just where the door begins.
            for (float wy = baseY - h + 9 * k; wy < baseY - 20 * k; wy += 13 * k)
                for (float wx = x - w / 2 + 8 * k; wx < x + w / 2 - 10 * k; wx += 14 * k)
                    l.Fill(Shape.RoundRect(wx, wy, 9 * k, 8 * k, 2), Col.Hex("#7FB6EA"));
            l.Fill(Shape.RoundRect(x - 9 * k, baseY - 18 * k, 18 * k, 18 * k, 3, 3, 0, 0), Col.Hex("#7FB6EA"));
            l.Fill(Shape.Rect(x + w * 0.22f, baseY - h - 10, w, h + 20), Col.Alpha(Col.Ink, 0.08f), 1, Blend.Atop);
        }, 2f);
    }

    private static void Flag(Canvas c, float x, float baseY)
    {
        Kit.Part(c, Col.Hex("#5C5570"), l =>
        {
            l.Fill(Shape.RoundRect(x - 3, baseY - 80, 6, 80, 3), Col.White);
            l.Fill(Shape.Circle(x, baseY - 80, 5), Col.Hex("#FFD166"));
        }, 2f);
        // The cloth is a part of its own so that it can have a red edge colour, and it starts at x
        // + 3, the pole's right side.
        Kit.Part(c, Col.Hex("#9E2E2E"), l =>
        {
            var cloth = Shape.Poly((x + 3, baseY - 76), (x + 48, baseY - 64), (x + 3, baseY - 48)).Grow(3);
            l.Fill(cloth, Paint.Vertical(baseY - 80, Col.Hex("#FF7A75"), baseY - 44, Col.Hex("#E5484D")));
        }, 2f);
    }

    // ---- the quiet paper behind panels -----------------------------------------------------

    private static void Paper(Canvas c)
    {
        var top = Col.Hex("#F3F7EC");
        var bottom = Col.Hex("#E9F1E0");
        c.Fill(Shape.Rect(0, 0, W, H), Paint.Func((x, y) =>
        {
            var baseCol = Col.Mix(top, bottom, y / H);
            // Broad mottling plus long fibres, each only a few levels of brightness.
            float n = Fbm(x / 140f, y / 140f, 11) - 0.5f;
            // Dividing x by 26 but y by only 2.2 stretches the noise about twelve times sideways,
            // which turns its blobs into horizontal fibres.
            float fibre = Noise(x / 26f, y / 2.2f, 47) - 0.5f;
            // Both noises lie within 0.5 of zero, so v stays within about 0.033, at most some 8
            // levels on a channel near 247.
            float v = n * 0.05f + fibre * 0.016f;
            return Shade(baseCol, v);
        }));
        // A sparse, faint scatter of grass tufts, jittered on a grid so it never looks tiled.
        var rng = new Rng(77);
        var tuft = Col.Alpha(Col.Hex("#A9C89A"), 0.28f);
        for (float gy = 30; gy < H; gy += 92)
            for (float gx = 30; gx < W; gx += 92)
            {
                // With a spacing of 92 and a jitter of 26 each way, neighbouring tufts stay at
                // least 40 apart along the grid.
                float x = gx + rng.Range(-26, 26), y = gy + rng.Range(-26, 26), s = rng.Range(0.8f, 1.2f);
                // The three blades are joined before filling because the colour is translucent;
                // filled one by one, they would look darker where they overlap at the root.
                var blades = Blade(x - 1.5f, y, -5 * s, -8 * s)
                    .Add(Blade(x, y, 0.8f * s, -12 * s))
                    .Add(Blade(x + 1.5f, y, 5.5f * s, -7 * s));
                c.Fill(blades, tuft);
                if (rng.Next() < 0.35f)
                    c.Fill(Shape.Circle(x + rng.Range(14, 30), y + rng.Range(-10, 10), 1.6f), Col.Alpha(Col.Hex("#E7C9A0"), 0.35f));
            }
    }

    /// <summary>A tapered, slightly bent blade of grass from its root towards (dx, dy).</summary>
    private static Shape Blade(float x, float y, float dx, float dy)
    {
        // The middle has gone 0.4 of the way sideways but 0.55 of the way up, so the blade rises
        // first and leans later. Its width goes from 2.6 at the root to 1.4 here and to a point at
        // the tip.
        var mid = new Vector2(x + dx * 0.4f, y + dy * 0.55f);
        return Shape.Poly(new Vector2(x - 1.3f, y), new Vector2(mid.X - 0.7f, mid.Y), new Vector2(x + dx, y + dy),
            new Vector2(mid.X + 0.7f, mid.Y), new Vector2(x + 1.3f, y));
    }

    /// <summary>
    /// Scales brightness by 1 + v, so v = 0 keeps the colour. The clamp keeps a brightened channel
    /// within a byte, and the result is opaque whatever alpha c had.
    /// </summary>
    private static Color Shade(Color c, float v)
    {
        static byte B(float x) => (byte)Math.Clamp(MathF.Round(x), 0, 255);
        return new Color(B(c.R * (1 + v)), B(c.G * (1 + v)), B(c.B * (1 + v)), (byte)255);
    }

    /// <summary>
    /// Sums four layers of noise, each about twice as fine and half as strong as the one before,
    /// with a seed of its own. Dividing by the summed weights, 0.9375, keeps the result between 0
    /// and 1.
    /// </summary>
    private static float Fbm(float x, float y, uint seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 4; o++)
        {
            sum += Noise(x, y, seed + (uint)o * 101) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>
    /// Blends the hashes of the four surrounding grid corners. Floor, unlike a cast, would also
    /// pick the right cell for negative coordinates.
    /// </summary>
    private static float Noise(float x, float y, uint seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smooths the fractions so that the slope is zero at cell borders; plain linear blending
        // would show the grid as creases.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Gives a grid corner the same value on each call, so adjoining cells agree along their shared
    /// edge. It relies on uint arithmetic wrapping around. The low 24 bits divided by 2^24 fit a
    /// float exactly, so the result can be 0 but not 1.
    /// </summary>
    private static float Hash(int x, int y, uint seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777216f;
    }
}
