/*
 * Paints ten townscape cards of 256 by 160 pixels and writes them as PNG files. Write passes a
 * town's method to Save, which creates the canvas, runs the method, rounds the corners, adds a rim
 * and stores the result. A town is painted back to front, from the sky through distant buildings
 * and outlined blocks to the ground and whatever stands on it, and the ground strips hide the
 * lower ends of what came before. Helpers take absolute canvas coordinates with y growing
 * downwards. Each town creates its own Rng from a constant and shares no mutable state with the
 * others.
 */
using System.Numerics;
using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>A little townscape card for each district.</summary>
public static class Towns
{
    /// <summary>
    /// Card size in pixels, kept as float for the shape arithmetic and cast to int for the canvas.
    /// Being constants, they can also serve in a default argument, as in Far. The tuples below have
    /// an element named W as well, which is a building's width and not this value.
    /// </summary>
    private const float W = 256, H = 160;

    /// <summary>
    /// The strings become the file names and don't depend on the method names.
    /// </summary>
    public static void Write(string dir)
    {
        Save(dir, "Toyosu", Toyosu);
        Save(dir, "Shibuya", Shibuya);
        Save(dir, "Shinjuku", Shinjuku);
        Save(dir, "Marunouchi", Marunouchi);
        Save(dir, "Roppongi", Roppongi);
        Save(dir, "Shinagawa", Shinagawa);
        Save(dir, "Akihabara", Akihabara);
        Save(dir, "Ikebukuro", Ikebukuro);
        Save(dir, "Otemachi", Otemachi);
        Save(dir, "Gotanda", Gotanda);
    }

    /// <summary>
    /// Towns may paint beyond the edges without care, because the finishing steps here run on the
    /// complete picture. If draw throws, the canvas is still disposed and no file is written.
    /// </summary>
    private static void Save(string dir, string name, Action<Canvas> draw)
    {
        using var c = new Canvas((int)W, (int)H);
        draw(c);
        var frame = Shape.RoundRect(0, 0, W, H, 14);
        // Has to follow draw, since it trims the finished scene to the rounded card, and it comes
        // before the rim so that the rim is laid on the final outline.
        c.Clip(frame);
        // The inner shape is inset by 1.6 on each side and its radius is 14 - 1.6 = 12.4, which
        // keeps the ring equally thick along the sides and around the corners.
        c.Fill(frame.Cut(Shape.RoundRect(1.6f, 1.6f, W - 3.2f, H - 3.2f, 12.4f)), Col.Alpha(Col.Ink, 0.3f), 1, Blend.Atop);
        c.Save(Path.Combine(dir, name + ".png"));
    }

    // ---- scenery helpers -------------------------------------------------------------

    private static void Sky(Canvas c, params (float, Color)[] stops) =>
        c.Fill(Shape.Rect(0, 0, W, H), Paint.VerticalStops(stops));

    /// <summary>
    /// Draws on a separate layer and then puts it on the canvas as one picture. Atop fills inside
    /// draw are thus limited to what draw itself has painted and can't spill onto the scene, and
    /// opacity fades the result as a whole, so overlapping shapes don't show through one another.
    /// </summary>
    private static void OnLayer(Canvas c, Action<Canvas> draw, float opacity = 1)
    {
        using var l = c.Layer();
        draw(l);
        c.Draw(l, opacity);
    }

    /// <summary>
    /// The scale s multiplies each offset from (x, y), where x is the middle and y the top of the
    /// flat base. With s = 1.1 the base is 44 wide.
    /// </summary>
    private static void Cloud(Canvas c, float x, float y, float s, float opacity = 0.95f) => OnLayer(c, l =>
    {
        var sh = Shape.Circle(x - 11 * s, y + 1 * s, 8 * s).Add(Shape.Circle(x, y - 4 * s, 11 * s))
            .Add(Shape.Circle(x + 12 * s, y + 1 * s, 7.5f * s)).Add(Shape.RoundRect(x - 20 * s, y, 40 * s, 9 * s, 4.5f * s));
        l.Fill(sh, Col.White);
        // Tints the cloud's underside. The band is wider than the cloud and relies on the layer to
        // stay off the sky.
        l.Fill(Shape.Rect(x - 30 * s, y + 4 * s, 60 * s, 8 * s), Col.Hex("#E3EEF9"), 1, Blend.Atop);
    }, opacity);

    /// <summary>A row of pale distant buildings, no outlines, to give depth.</summary>
    private static void Far(Canvas c, Rng rng, Color color, float baseY, float minH, float maxH, float x0 = -4, float x1 = W + 4)
    {
        // Collects the whole row in one shape and fills it once, which gives a single flat
        // silhouette with no seams where buildings overlap.
        var s = Shape.Empty;
        // The loop has no step of its own; x advances at the end of the body by the width just
        // drawn.
        for (float x = x0; x < x1;)
        {
            float w = rng.Range(12, 26), h = rng.Range(minH, maxH);
            // The box continues 40 below baseY, so ground or nearer buildings have to be painted
            // afterwards to cover the lower part.
            s = s.Add(Shape.RoundRect(x, baseY - h, w, h + 40, 1.5f, 1.5f, 0, 0));
            // The mast starts 5 above the roof and is 6 high, so it sinks one pixel into the
            // building and leaves no gap.
            if (rng.Next() < 0.3f) s = s.Add(Shape.Rect(x + w / 2 - 0.8f, baseY - h - 5, 1.6f, 6));
            // Steps back by up to 3, so neighbours touch or overlap and no sky shows between them.
            // A width of at least 12 still moves x on by 9 or more, so the loop ends.
            x += w - rng.Range(0, 3);
        }
        c.Fill(s, color);
    }

    /// <summary>A building with a soft outline, gentle shading on its right side and details on top.</summary>
    private static void Block(Canvas c, float x, float top, float w, float baseY, Color wall, Action<Canvas>? detail = null,
        float roof = 1.5f, float outline = 1.2f, Shape? shape = null)
    {
        // The order inside the layer matters: wall, the caller's details, shade, then the light
        // roof edge. The shade comes after detail so that windows darken with the wall. Gradient
        // and shade are worked out from x, top, w and baseY even when a shape is given, so these
        // should match the shape's bounds.
        Kit.Part(c, Kit.Ink(wall), l =>
        {
            // Without a shape, the wall runs 2 below baseY so that its bottom edge can disappear
            // under the ground. With one, roof has no effect.
            var s = shape ?? Shape.RoundRect(x, top, w, baseY - top + 2, roof, roof, 0, 0);
            l.Fill(s, Paint.Vertical(top, Col.Lighten(wall, 0.08f), baseY, Col.Darken(wall, 0.05f)));
            detail?.Invoke(l);
            // Starts at 74% of the width and ends at 104%, past the right edge, with spare height
            // above and below. Atop trims the excess, so the same rectangle suits any roof shape.
            l.Fill(Shape.Rect(x + w * 0.74f, top - 20, w * 0.3f, baseY - top + 30), Col.Alpha(Col.Darken(wall, 0.4f), 0.32f), 1, Blend.Atop);
            l.Fill(Shape.Rect(x, top, w, 1.2f), Col.Alpha(Col.White, 0.35f), 1, Blend.Atop);
        }, outline);
    }

    /// <summary>
    /// Fills an area with equal cells, centring the columns and starting the rows one gap below
    /// top, with any spare height left at the bottom. Cells are filled without Atop, so the area
    /// given has to lie inside the wall.
    /// </summary>
    private static void Grid(Canvas l, float x, float top, float w, float bottom, float cw, float ch, float gx, float gy,
        Func<int, int, Color> color, float round = 0.5f)
    {
        // Counts the columns that fit with a gap on both outer sides. For w 64, cells of 6 and
        // gaps of 3, (64 - 3) / 9 gives 6 columns, 51 pixels in use and a margin of 6.5 on each
        // side. At least one column and one row are drawn, even when the area is too small for
        // them.
        int cols = Math.Max(1, (int)((w - gx) / (cw + gx)));
        float used = cols * cw + (cols - 1) * gx;
        float left = x + (w - used) / 2;
        int rows = Math.Max(1, (int)((bottom - top - gy) / (ch + gy)));
        // The colour function is called once per cell, row by row from the top left, which matters
        // when it draws random numbers.
        for (int r = 0; r < rows; r++)
            for (int k = 0; k < cols; k++)
                l.Fill(Shape.RoundRect(left + k * (cw + gx), top + gy + r * (ch + gy), cw, ch, round), color(r, k));
    }

    /// <summary>
    /// Returns a function that ignores row and column and draws a new number at each call. The
    /// pattern therefore depends on the order and number of cells, and asking twice for the same
    /// cell may give different colours.
    /// </summary>
    private static Func<int, int, Color> Lit(Rng rng, Color on, Color off, float chance) =>
        (_, _) => rng.Next() < chance ? on : off;

    /// <summary>
    /// The foot of the trunk is at (x, baseY) and all sizes follow from r. The crown's top is 2.7 r
    /// above the foot: with r = 7 and baseY = 150 it is at y 131.1. The trunk is filled first so
    /// that the crown hides its upper end.
    /// </summary>
    private static void Tree(Canvas c, float x, float baseY, float r, Color leaf)
    {
        Kit.Part(c, Kit.Ink(leaf), l =>
        {
            l.Fill(Shape.Capsule(x, baseY, x, baseY - r * 1.4f, r * 0.22f), Col.Hex("#8A5A3C"));
            var crown = Shape.Circle(x, baseY - r * 1.7f, r).Add(Shape.Circle(x - r * 0.7f, baseY - r * 1.2f, r * 0.72f))
                .Add(Shape.Circle(x + r * 0.7f, baseY - r * 1.25f, r * 0.7f));
            l.Fill(crown, leaf);
            // The gradient runs from the crown's top at 2.7 r to about its bottom at 0.5 r, so the
            // full range from light to dark falls on the leaves.
            l.Fill(crown.Move(0, 0), Paint.Vertical(baseY - r * 2.7f, Col.Lighten(leaf, 0.15f), baseY - r * 0.5f, Col.Darken(leaf, 0.15f)), 1, Blend.Atop);
            Kit.Gloss(l, Shape.Ellipse(x - r * 0.3f, baseY - r * 2.1f, r * 0.4f, r * 0.25f, -25), 0.35f);
        }, 1f);
    }

    /// <summary>
    /// Uses four draws per star, in the order x, y, radius and opacity. Positions stay 8 from the
    /// sides and 6 from the top, and maxY keeps the stars high in the sky.
    /// </summary>
    private static void Stars(Canvas c, Rng rng, int n, float maxY)
    {
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(8, W - 8), y = rng.Range(6, maxY), r = rng.Range(0.5f, 1.3f);
            c.Fill(Shape.Circle(x, y, r), Col.Alpha(Col.White, rng.Range(0.5f, 0.95f)));
        }
    }

    /// <summary>
    /// Strokes start anywhere across the width and may run off the right edge. The limits y0 and y1
    /// should lie within water that is already painted.
    /// </summary>
    private static void Waves(Canvas c, Rng rng, float y0, float y1, int n, float opacity)
    {
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(y0, y1), len = rng.Range(5, 14);
            c.Fill(Shape.Capsule(x, y, x + len, y, 0.8f), Col.Alpha(Col.White, opacity));
        }
    }

    // ---- the towns ---------------------------------------------------------------------

    private static void Toyosu(Canvas c)
    {
        var rng = new Rng(101);
        // The stops are heights in pixels. The palest colour is placed at 116, the base line of
        // the skyline, so the sky brightens towards the horizon. The other towns match their last
        // stop to their own horizon in a similar way.
        Sky(c, (0, Col.Hex("#6CC3FF")), (116, Col.Hex("#DDF3FF")));
        Cloud(c, 44, 30, 1.1f);
        Cloud(c, 206, 22, 0.8f);
        Far(c, rng, Col.Hex("#B7D9F2"), 116, 14, 34);
        // Waterfront towers.
        var glass = new[] { Col.Hex("#4FB0E8"), Col.Hex("#3B86D6"), Col.Hex("#52C3CF"), Col.Hex("#7B9FE0") };
        (float X, float Top, float W)[] towers = [(10, 38, 28), (42, 54, 24), (70, 20, 32), (106, 60, 22)];
        // Colours are taken from glass by the same index, so a further tower needs a further
        // colour or the lookup fails.
        for (int i = 0; i < towers.Length; i++)
        {
            var (x, top, w) = towers[i];
            var wall = glass[i];
            Block(c, x, top, w, 116, wall, l =>
            {
                // The lines are longer than the wall needs and are trimmed by Atop, so they reach
                // its foot whatever the tower's height.
                for (float sx = x + 4; sx < x + w - 2; sx += 5)
                    l.Fill(Shape.Rect(sx, top + 4, 1.6f, 116 - top), Col.Alpha(Col.Lighten(wall, 0.55f), 0.55f), 1, Blend.Atop);
                // A slanted band that is 20 higher on the right than on the left, placed relative
                // to top so that each tower shows the same reflection.
                l.Fill(Shape.Poly((x, top + 30), (x + w, top + 10), (x + w, top + 18), (x, top + 38)), Col.Alpha(Col.White, 0.22f), 1, Blend.Atop);
            }, roof: 3);
        }
        c.Fill(Shape.Rect(0, 113, 136, 5), Col.Hex("#E9EEF4"));
        c.Fill(Shape.Rect(0, 117, 136, 1.4f), Col.Hex("#9AA7B8"));
        // Water.
        c.Fill(Shape.Rect(0, 118, W, 42), Paint.Vertical(118, Col.Hex("#55BDF2"), 160, Col.Hex("#2A7ECC")));
        // Reflections are painted on the water, so they come after it. Each is 3 narrower than its
        // tower on both sides and fades to nothing at y 141.
        foreach (var (x, _, w) in towers)
            c.Fill(Shape.Rect(x + 3, 119, w - 6, 22), Paint.Vertical(119, Col.Alpha(Col.White, 0.25f), 141, Col.Alpha(Col.White, 0)));
        Waves(c, rng, 124, 156, 22, 0.55f);
        // A cable-stayed bridge over the bay.
        Kit.Part(c, Col.Hex("#6E7C95"), l =>
        {
            foreach (float px in new[] { 160f, 226f })
            {
                // Cables run from the pylon at y 60 to the deck, 7.5 apart and up to 30 to either
                // side. The middle one, k = 0, is skipped because it would lie behind the pylon.
                // They end at y 101, under the deck that is painted later.
                for (int k = -4; k <= 4; k++)
                {
                    if (k == 0) continue;
                    var a = new Vector2(px, 60);
                    var b = new Vector2(px + k * 7.5f, 101);
                    l.Fill(Shape.Capsule(a, b, 0.55f), Col.Hex("#F7F9FC"));
                }
                // The pylon follows its own cables to hide where they meet, and it runs down to y
                // 126, through the deck line and into the water.
                l.Fill(Shape.RoundRect(px - 3, 54, 6, 72, 2), Col.Hex("#F7F9FC"));
                l.Fill(Shape.Rect(px + 1, 54, 2, 72), Col.Hex("#D3DAE6"), 1, Blend.Atop);
            }
            // Painted after both pylons so that the roadway crosses in front of them. It goes on
            // to x 258, past the card's edge.
            l.Fill(Shape.Rect(118, 100, 140, 6), Col.Hex("#F7F9FC"));
            l.Fill(Shape.Rect(118, 104, 140, 2), Col.Hex("#C9D2E0"), 1, Blend.Atop);
        }, 1.1f);
        // Birds made of two arcs side by side. The remainder of i / 2 lowers the middle one by 7.
        for (int i = 0; i < 3; i++)
        {
            float x = 120 + i * 16, y = 34 + (i % 2) * 7;
            c.Fill(Shape.Arc(x - 3, y, 3, 200, 330, 1.2f).Add(Shape.Arc(x + 3, y, 3, 210, 340, 1.2f)), Col.Hex("#5C6B85"));
        }
    }

    private static void Shibuya(Canvas c)
    {
        var rng = new Rng(202);
        Sky(c, (0, Col.Hex("#86CCFF")), (110, Col.Hex("#FFE8C8")));
        Cloud(c, 128, 24, 0.9f);
        Far(c, rng, Col.Hex("#C6D6EA"), 110, 20, 44);
        // Buildings with big screens.
        Block(c, 6, 36, 64, 112, Col.Hex("#6D7BA6"), l =>
        {
            // Screen takes canvas coordinates, not positions within the wall. This one covers x 12
            // to 62 inside a wall from 6 to 70, and the windows start at y 80, below its lower
            // frame.
            Screen(l, 12, 44, 50, 30, Col.Hex("#FF5FA2"), Col.Hex("#8A5CFF"));
            Grid(l, 6, 80, 64, 112, 6, 4, 3, 3, (_, _) => Col.Hex("#BFD3F2"));
        });
        Block(c, 74, 14, 44, 112, Col.Hex("#8C95B5"), l =>
        {
            Screen(l, 79, 22, 34, 46, Col.Hex("#3FE3D0"), Col.Hex("#3A8BFF"));
            Grid(l, 74, 72, 44, 112, 5, 4, 3, 3, (_, _) => Col.Hex("#D7E2F5"));
        });
        // A round-fronted tower, the crossing's landmark.
        Block(c, 150, 30, 36, 112, Col.Hex("#E6E2DC"), l =>
        {
            // The bands stay on the wall through Atop. Block gets a shape with corner radii of 18,
            // half its width, which rounds the whole top.
            for (float y = 40; y < 112; y += 7) l.Fill(Shape.Rect(150, y, 36, 2.4f), Col.Hex("#9FB0CC"), 1, Blend.Atop);
            l.Fill(Shape.Rect(150, 30, 36, 6), Col.Hex("#C0C7D6"), 1, Blend.Atop);
        }, shape: Shape.RoundRect(150, 30, 36, 84, 18, 18, 0, 0));
        Block(c, 190, 44, 62, 112, Col.Hex("#6F86A3"), l =>
        {
            Screen(l, 196, 52, 50, 26, Col.Hex("#FFD23F"), Col.Hex("#FF7A3D"));
            Grid(l, 190, 84, 62, 112, 6, 4, 3, 3, (_, _) => Col.Hex("#C9D8EE"));
        });
        Block(c, 118, 60, 30, 112, Col.Hex("#B68C7A"), l => Grid(l, 118, 62, 30, 112, 5, 5, 3, 4, (_, _) => Col.Hex("#FFE7C2")));
        // The crossing, its zebra stripes fanning out towards the far side of the street.
        OnLayer(c, l =>
        {
            // The road goes on the layer first, because the stripes are Atop fills and would have
            // nothing to hold on to without it.
            l.Fill(Shape.Rect(0, 110, W, 50), Paint.Vertical(110, Col.Hex("#5B6075"), 160, Col.Hex("#434759")));
            var white = Col.Alpha(Col.Hex("#F4F5F8"), 0.95f);
            var vp = new Vector2(128, 40);
            foreach (var (y0, y1) in new[] { (114f, 121f), (128f, 146f) })
            {
                // Share of the way from the vanishing point at y 40 to the card's bottom at y 160.
                // It is 0 at the point and 1 at the bottom: y 114 gives 74 / 120, about 0.62.
                float k0 = (y0 - vp.Y) / (160 - vp.Y), k1 = (y1 - vp.Y) / (160 - vp.Y);
                // The value bx is a stripe's left edge as it would be at the bottom of the card.
                // The range goes 60 beyond both sides because the stripes are drawn in towards the
                // middle: at y 114 the stripe for -60 lands at about x 12.
                for (float bx = -60; bx < W + 60; bx += 15)
                {
                    float X(float x, float k) => vp.X + (x - vp.X) * k;
                    l.Fill(Shape.Poly((X(bx, k0), y0), (X(bx + 8, k0), y0), (X(bx + 8, k1), y1), (X(bx, k1), y1)), white, 1, Blend.Atop);
                }
            }
            l.Fill(Shape.Rect(0, 152, W, 1.6f), Col.Alpha(Col.Hex("#F4F5F8"), 0.8f), 1, Blend.Atop);
        });
        // People crossing.
        var coats = new[] { "#FF6B6B", "#4FB7FF", "#FFD23F", "#7BD389", "#B58CFF", "#FF9F5A", "#F4F5F8" };
        // Every third person, starting with the first, walks on the near strip at y 150 to 157,
        // and the rest are on the crossing at 126 to 146. Coat colours repeat after seven.
        for (int i = 0; i < 16; i++)
        {
            float x = rng.Range(14, W - 14), y = i % 3 == 0 ? rng.Range(150, 157) : rng.Range(126, 146);
            Person(c, x, y, Col.Hex(coats[i % coats.Length]));
        }
    }

    /// <summary>
    /// The position and size describe the picture area, and the dark frame sticks out 1.5 on each
    /// side. The contents are fractions of w and h, so a screen can have any proportions. Nothing
    /// is clipped to the wall, so the caller has to leave room for the frame.
    /// </summary>
    private static void Screen(Canvas l, float x, float y, float w, float h, Color a, Color b)
    {
        l.Fill(Shape.RoundRect(x - 1.5f, y - 1.5f, w + 3, h + 3, 2.5f), Col.Hex("#2B2D42"));
        l.Fill(Shape.RoundRect(x, y, w, h, 1.5f), Paint.Linear(x, y, a, x + w, y + h, b));
        l.Fill(Shape.Circle(x + w * 0.3f, y + h * 0.5f, MathF.Min(w, h) * 0.22f), Col.Alpha(Col.White, 0.85f));
        // The text bars start at 55% of the width and end at 91%. Their height is a tenth of the
        // screen but at least 2.4, so they remain visible on screens lower than 24.
        float bx = x + w * 0.55f, bw = w * 0.36f, bh = MathF.Max(2.4f, h * 0.1f);
        l.Fill(Shape.RoundRect(bx, y + h * 0.32f, bw, bh, bh / 2), Col.Alpha(Col.White, 0.8f));
        l.Fill(Shape.RoundRect(bx, y + h * 0.55f, bw * 0.7f, bh, bh / 2), Col.Alpha(Col.White, 0.6f));
        l.Fill(Shape.RoundStar(x + w * 0.86f, y + h * 0.18f, h * 0.12f, h * 0.05f, 4, 0.4f), Col.Alpha(Col.White, 0.9f));
        // The glare is filled last so that it lies over picture, disc and bars alike.
        l.Fill(Shape.Poly((x, y), (x + w * 0.45f, y), (x, y + h * 0.6f)), Col.Alpha(Col.White, 0.18f));
    }

    /// <summary>
    /// The point (x, y) is the ground beneath the figure, which rises about 12.4 above it. The
    /// shadow is painted directly on the canvas, outside the part, and so gets no outline.
    /// </summary>
    private static void Person(Canvas c, float x, float y, Color coat)
    {
        c.Fill(Shape.Ellipse(x, y + 1, 3.4f, 1.2f), Col.Alpha(Col.Ink, 0.25f));
        Kit.Part(c, Col.Hex("#2A2340"), l =>
        {
            l.Fill(Shape.Capsule(x, y - 2, x, y - 5.5f, 2.3f), coat);
            l.Fill(Shape.Circle(x, y - 9.5f, 2.1f), Col.Hex("#F6CFAE"));
            // The head circle raised by 0.8 and cut off below y - 10 leaves a cap of hair that
            // keeps the face free.
            l.Fill(Shape.Circle(x, y - 10.3f, 2.1f).Cut(Shape.Rect(x - 3, y - 10, 6, 4)), Col.Hex("#3D2A24"));
        }, 0.7f);
    }

    /// <summary>
    /// An evening scene: the sun is painted before the skyline so that buildings stand in front of
    /// it, and the street comes last to cover the foot of each tower.
    /// </summary>
    private static void Shinjuku(Canvas c)
    {
        var rng = new Rng(303);
        Sky(c, (0, Col.Hex("#5B5AA8")), (60, Col.Hex("#C07AB8")), (120, Col.Hex("#FFB27A")));
        // The faint halo goes first and the solid disc on top of it, around the same centre.
        c.Fill(Shape.Circle(180, 112, 44), Col.Alpha(Col.Hex("#FFE2A0"), 0.35f));
        c.Fill(Shape.Circle(180, 112, 24), Col.Hex("#FFD98A"));
        Far(c, rng, Col.Hex("#A783B8"), 140, 30, 70);
        var lit = Col.Hex("#FFE19A");
        (float X, float Top, float W, string C)[] towers =
        [
            (4, 46, 28, "#5D5FA6"), (34, 22, 30, "#4A5693"), (100, 34, 26, "#6A5DA8"),
            (128, 14, 30, "#3F4A85"), (186, 40, 30, "#5B62A8"), (220, 24, 32, "#4C5896"),
        ];
        // The list leaves two gaps for the buildings painted afterwards: x 64 to 100 for the hall
        // and 158 to 186 for the pointed tower. Moving a neighbour can close them.
        foreach (var (x, top, w, col) in towers)
        {
            var wall = Col.Hex(col);
            Block(c, x, top, w, 142, wall, l =>
                Grid(l, x, top + 3, w, 142, 3, 3, 2.2f, 2.6f, Lit(rng, lit, Col.Darken(wall, 0.25f), 0.4f), 0.3f), roof: 2);
        }
        // The twin-towered hall.
        var hall = Col.Hex("#7E7FB8");
        // One shape made of a wide base and two peaked towers that stand on its top edge at y 58,
        // so outline and wall gradient treat the hall as a single building.
        var hallShape = Shape.Rect(64, 58, 36, 90)
            .Add(Shape.Poly((66, 58), (66, 20), (72, 16), (78, 20), (78, 58)))
            .Add(Shape.Poly((86, 58), (86, 20), (92, 16), (98, 20), (98, 58)));
        Block(c, 64, 16, 36, 142, hall, l =>
        {
            // Windows cover just the base from y 60. Grid doesn't clip, so starting it higher
            // would put cells into the open gap between the two towers, which get separate bars
            // instead.
            Grid(l, 64, 60, 36, 142, 2.5f, 3, 2, 2.4f, Lit(rng, lit, Col.Darken(hall, 0.22f), 0.45f), 0.3f);
            for (float y = 24; y < 58; y += 5)
            {
                l.Fill(Shape.Rect(67.5f, y, 9, 1.6f), Col.Darken(hall, 0.3f), 1, Blend.Atop);
                l.Fill(Shape.Rect(87.5f, y, 9, 1.6f), Col.Darken(hall, 0.3f), 1, Blend.Atop);
            }
        }, shape: hallShape);
        // A slender tower with a pointed crown.
        var spire = Col.Hex("#8D86C4");
        Block(c, 162, 10, 20, 142, spire, l =>
        {
            // The bands begin at y 26, where the sloping crown ends and the walls become straight.
            for (float y = 26; y < 142; y += 4) l.Fill(Shape.Rect(162, y, 20, 1.4f), Col.Darken(spire, 0.28f), 1, Blend.Atop);
        }, shape: Shape.Poly((162, 144), (162, 26), (172, 8), (182, 26), (182, 144)));
        c.Fill(Shape.Rect(0, 142, W, 18), Paint.Vertical(142, Col.Hex("#3B3568"), 160, Col.Hex("#2C2750")));
        for (float x = 10; x < W; x += 22)
            c.Fill(Shape.Circle(x, 148, 1.6f), Col.Hex("#FFE19A"));
    }

    /// <summary>
    /// Builds the station from back to front: glass towers, domes, brick building, then plaza and
    /// trees. The positions are fixed numbers, and the station is laid out symmetrically around x
    /// 128.
    /// </summary>
    private static void Marunouchi(Canvas c)
    {
        var rng = new Rng(404);
        Sky(c, (0, Col.Hex("#7CC6FF")), (90, Col.Hex("#E4F4FF")));
        Cloud(c, 60, 22, 0.8f);
        Cloud(c, 200, 30, 1f);
        // Glass towers behind the station.
        (float X, float Top, float W)[] back = [(26, 26, 30), (62, 40, 26), (168, 34, 28), (200, 18, 34)];
        // These towers have their base at y 90, while the station's long wall starts at 84, so the
        // brickwork painted later hides their feet.
        foreach (var (x, top, w) in back)
        {
            var wall = Col.Hex("#B4D2EC");
            Block(c, x, top, w, 90, wall, l =>
            {
                for (float sx = x + 3; sx < x + w - 2; sx += 4)
                    l.Fill(Shape.Rect(sx, top + 3, 1.2f, 90), Col.Alpha(Col.White, 0.45f), 1, Blend.Atop);
            }, outline: 1f);
        }
        var brick = Col.Hex("#C65A3F");
        var stone = Col.Hex("#F4EBDD");
        var slate = Col.Hex("#55637A");
        // Domes on the two wings.
        foreach (float cx in new[] { 40f, 216f })
        {
            Kit.Part(c, Kit.Ink(slate), l =>
            {
                // Keeps the upper half of a circle, from y 46 to 68. The wing painted afterwards
                // starts at 66 and covers the flat lower edge.
                var dome = Shape.Ellipse(cx, 68, 22, 22).Cut(Shape.Rect(cx - 30, 68, 60, 30));
                l.Fill(dome, Paint.Linear(cx - 20, 50, Col.Lighten(slate, 0.25f), cx + 20, 66, Col.Darken(slate, 0.15f)));
                l.Fill(Shape.RoundRect(cx - 3, 42, 6, 6, 1.5f), slate);
                l.Fill(Shape.Capsule(cx, 42, cx, 37, 0.9f), Col.Hex("#D9B24A"));
                // Five ribs that draw together towards the top: the outer ones start 14 from the
                // middle and end 6.4 from it.
                for (int k = -2; k <= 2; k++)
                    l.Fill(Shape.Capsule(cx + k * 7, 67, cx + k * 3.2f, 48, 0.5f), Col.Alpha(Col.White, 0.25f), 1, Blend.Atop);
            }, 1.1f);
        }
        Kit.Part(c, Kit.Ink(brick), l =>
        {
            // The wings end at y 86 and the long wall starts at 84. This overlap lets them join
            // without a seam, so the outline runs around the whole station.
            var body = Shape.Rect(10, 84, 236, 46)
                .Add(Shape.Rect(18, 66, 44, 20)).Add(Shape.Rect(194, 66, 44, 20))
                .Add(Shape.Poly((108, 84), (128, 70), (148, 84)));
            l.Fill(body, Paint.Vertical(66, Col.Lighten(brick, 0.08f), 130, Col.Darken(brick, 0.08f)));
            // The stone bands span the full card and Atop leaves them on brick alone. The one at y
            // 66 below therefore appears just on the wings, since nothing else is that high.
            foreach (float y in new[] { 84f, 98f, 112f })
                l.Fill(Shape.Rect(0, y, W, 2.2f), stone, 1, Blend.Atop);
            l.Fill(Shape.Rect(0, 66, W, 2.2f), stone, 1, Blend.Atop);
            // Arched windows on two storeys.
            for (float x = 16; x < 240; x += 9)
            {
                // Leaves out the columns at x 124 and 133, which would run into the entrance at
                // 120 to 136 and the disc above it.
                if (x > 118 && x < 138) continue;
                foreach (float y in new[] { 88f, 102f, 116f })
                    l.Fill(Shape.RoundRect(x, y, 4.4f, 7, 2.2f, 2.2f, 0, 0), stone, 1, Blend.Atop);
            }
            // The wings have their own windows in a higher row, four each. The values are the
            // middle of a window, hence the shift to the left when filling.
            foreach (float x in new[] { 24f, 34f, 44f, 54f, 200f, 210f, 220f, 230f })
                l.Fill(Shape.RoundRect(x - 2, 71, 4.4f, 9, 2.2f, 2.2f, 0, 0), stone, 1, Blend.Atop);
            // The central entrance.
            l.Fill(Shape.RoundRect(120, 102, 16, 28, 8, 8, 0, 0), Col.Hex("#5C3A35"), 1, Blend.Atop);
            l.Fill(Shape.Circle(128, 90, 4), stone, 1, Blend.Atop);
        }, 1.2f);
        // Plaza with paving and trees.
        c.Fill(Shape.Rect(0, 130, W, 30), Paint.Vertical(130, Col.Hex("#EFE2CC"), 160, Col.Hex("#DCC7A6")));
        // Joints slant from the plaza's top edge to a point 40 further left at the bottom.
        // Starting at -40 places the first one at the top left corner.
        for (float x = -40; x < W; x += 18)
            c.Fill(Shape.Capsule(x + 40, 131, x, 160, 0.4f), Col.Alpha(Col.Hex("#B9A07D"), 0.6f));
        c.Fill(Shape.Rect(0, 130, W, 1.2f), Col.Hex("#B9A07D"));
        // The two trees standing further up the plaza come first, so that the nearer pair at y 156
        // would cover them where they meet.
        Tree(c, 14, 150, 7, Col.Hex("#5DBB63"));
        Tree(c, 242, 150, 7, Col.Hex("#5DBB63"));
        Tree(c, 88, 156, 6, Col.Hex("#4FAE5A"));
        Tree(c, 168, 156, 6, Col.Hex("#4FAE5A"));
        _ = rng;
    }

    /// <summary>
    /// A night scene whose main subject, the lattice tower, comes after the buildings behind it and
    /// before the low row in front.
    /// </summary>
    private static void Roppongi(Canvas c)
    {
        var rng = new Rng(505);
        Sky(c, (0, Col.Hex("#1A1E4D")), (120, Col.Hex("#4A3F86")));
        Stars(c, rng, 40, 90);
        // A disc minus a slightly smaller one moved right and up leaves a crescent open to the
        // upper right.
        c.Fill(Shape.Circle(214, 30, 12).Cut(Shape.Circle(220, 26, 11)), Col.Hex("#FFF2B8"));
        var lit = Col.Hex("#FFD97A");
        (float X, float Top, float W)[] back = [(2, 70, 34), (36, 88, 26), (170, 60, 30), (204, 80, 24), (228, 54, 30)];
        foreach (var (x, top, w) in back)
        {
            var wall = Col.Hex("#2E3470");
            Block(c, x, top, w, 140, wall, l =>
                Grid(l, x, top + 3, w, 140, 3, 3, 2.4f, 3, Lit(rng, lit, Col.Darken(wall, 0.2f), 0.35f), 0.3f), outline: 1f);
        }
        // A dark glass tower beside the red one.
        var dark = Col.Hex("#3B4A8C");
        Block(c, 146, 28, 26, 140, dark, l =>
        {
            for (float y = 34; y < 140; y += 4) l.Fill(Shape.Rect(146, y, 26, 1.3f), Col.Alpha(Col.Hex("#8FB5FF"), 0.55f), 1, Blend.Atop);
        }, shape: Shape.Poly((146, 142), (146, 36), (159, 24), (172, 36), (172, 142)));
        // The red and white lattice tower.
        float cx = 100, baseY = 142, topY = 20;
        // The radial paint reaches zero opacity at 60, which is also the circle's radius, so the
        // glow ends without a visible edge.
        c.Fill(Shape.Circle(cx, 80, 60), Paint.Radial(cx, 80, 60, Col.Alpha(Col.Hex("#FF8A5B"), 0.35f), Col.Alpha(Col.Hex("#FF8A5B"), 0)));
        // Half the tower's width at height y. It is 32.5 at the foot and 2.5 at the top, and the
        // power makes it shrink quickly at first: halfway up, at y 81, it is about 8.2. Call it
        // for y between topY and baseY; above topY the base of the power is negative and the
        // result is not a number.
        float Half(float y) { float t = (baseY - y) / (baseY - topY); return 2.5f + 30 * MathF.Pow(1 - t, 2.4f); }
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (float y = baseY; y >= topY; y -= 2)
        {
            left.Add(new Vector2(cx - Half(y), y));
            right.Add(new Vector2(cx + Half(y), y));
        }
        // The outline has to go up the left side and down the right. Both lists were filled from
        // the bottom upwards, so without the reversal the polygon would cross itself.
        right.Reverse();
        // Cuts an arch into the foot, up to y 128, which leaves the tower standing on two legs.
        var tower = Shape.Poly([.. left, .. right]).Cut(Shape.Ellipse(cx, baseY + 2, 14, 16));
        Kit.Part(c, Col.Hex("#7A1D1D"), l =>
        {
            l.Fill(tower, Col.Hex("#F0523F"));
            // Puts a white band on the upper half of each 16-pixel section, counted from the
            // ground: y 134 to 142 stays red, 126 to 134 turns white, and so on upwards.
            for (float y = baseY; y > topY; y -= 16)
                l.Fill(Shape.Rect(cx - 40, y - 16, 80, 8), Col.Hex("#F7F1EA"), 1, Blend.Atop);
            // Each pass adds a pair of crossing struts, from one edge at y to a point past the
            // middle 6 higher. It stops 10 below the top, where the tower is too narrow to show
            // them.
            for (float y = baseY; y > topY + 10; y -= 6)
            {
                float h = Half(y);
                l.Fill(Shape.Capsule(cx - h, y, cx + h * 0.6f, y - 6, 0.35f), Col.Alpha(Col.Hex("#7A1D1D"), 0.45f), 1, Blend.Atop);
                l.Fill(Shape.Capsule(cx + h, y, cx - h * 0.6f, y - 6, 0.35f), Col.Alpha(Col.Hex("#7A1D1D"), 0.45f), 1, Blend.Atop);
            }
            l.Fill(Shape.Rect(cx + 2, topY, 40, baseY - topY), Col.Alpha(Col.Hex("#7A1D1D"), 0.18f), 1, Blend.Atop);
            // Observation decks.
            l.Fill(Shape.RoundRect(cx - 13, 90, 26, 7, 2), Col.Hex("#F7F1EA"));
            // Decks and mast are filled without Atop because they stick out of the tower: at y 90
            // its half width is about 10.4, while the deck reaches 13 from the middle.
            l.Fill(Shape.Rect(cx - 12, 92, 24, 2.4f), Col.Hex("#FFD97A"));
            l.Fill(Shape.RoundRect(cx - 6, 56, 12, 5, 1.5f), Col.Hex("#F7F1EA"));
            l.Fill(Shape.Rect(cx - 5, 57.5f, 10, 1.6f), Col.Hex("#FFD97A"));
            l.Fill(Shape.Capsule(cx, topY, cx, 8, 1.1f), Col.Hex("#F7F1EA"));
        }, 1.1f);
        c.Fill(Shape.Circle(cx, 8, 1.6f), Col.Hex("#FF5A5A"));
        // Low buildings in front.
        var front = Col.Hex("#262B5C");
        // These buildings run to y 162, below the card's edge at 160, so their bottom outline is
        // out of sight.
        foreach (var (x, top, w) in new (float, float, float)[] { (0, 120, 46), (48, 128, 30), (130, 124, 40), (210, 118, 46) })
            Block(c, x, top, w, 162, front, l =>
                Grid(l, x, top + 3, w, 160, 4, 3, 3, 3, Lit(rng, lit, Col.Darken(front, 0.2f), 0.55f), 0.3f), outline: 1f);
    }

    /// <summary>
    /// The layers run from the skyline through the gravel bed, tracks and poles to the train, which
    /// therefore hides the track and wire behind it.
    /// </summary>
    private static void Shinagawa(Canvas c)
    {
        var rng = new Rng(606);
        Sky(c, (0, Col.Hex("#8FD0FF")), (104, Col.Hex("#FFEDC2")));
        Cloud(c, 180, 26, 0.9f);
        Far(c, rng, Col.Hex("#C9DCEE"), 104, 16, 40);
        (float X, float Top, float W, string Col)[] blocks =
        [
            (6, 34, 40, "#A9BCD6"), (48, 56, 30, "#D8CFC0"), (80, 24, 38, "#8FA8CC"),
            (122, 48, 34, "#C4D0E2"), (160, 30, 44, "#9DB3D4"), (208, 50, 44, "#D1C8B8"),
        ];
        // The walls run to y 108 and the gravel starts at 104, so their feet are covered. The
        // window grid stops at 104 for the same reason.
        foreach (var (x, top, w, col) in blocks)
        {
            var wall = Col.Hex(col);
            Block(c, x, top, w, 106, wall, l =>
                Grid(l, x, top + 2, w, 104, 4.5f, 3.5f, 2.6f, 3, (_, _) => Col.Hex("#E8F3FF"), 0.4f));
        }
        // The rail yard: ballast, sleepers and rails.
        c.Fill(Shape.Rect(0, 104, W, 56), Paint.Vertical(104, Col.Hex("#C9BFB3"), 160, Col.Hex("#A79C90")));
        c.Fill(Shape.Rect(0, 104, W, 1.5f), Col.Hex("#8A8076"));
        // Each value is the middle of a track. Sleepers go down first, then two light rails, each
        // followed by a thin dark line along its lower edge for depth.
        foreach (float ty in new[] { 118f, 136f, 154f })
        {
            for (float x = 2; x < W; x += 7)
                c.Fill(Shape.RoundRect(x, ty - 4, 4, 8, 1), Col.Hex("#7D6E62"));
            c.Fill(Shape.Rect(0, ty - 3.2f, W, 1.5f), Col.Hex("#D9DEE6"));
            c.Fill(Shape.Rect(0, ty + 2, W, 1.5f), Col.Hex("#D9DEE6"));
            c.Fill(Shape.Rect(0, ty - 1.8f, W, 0.6f), Col.Hex("#7F8694"));
            c.Fill(Shape.Rect(0, ty + 3.4f, W, 0.6f), Col.Hex("#7F8694"));
        }
        // Overhead line poles.
        foreach (float px in new[] { 20f, 128f, 236f })
        {
            // A pole with a cross-arm. The wire at y 98 is drawn after the loop, in one piece over
            // the three poles.
            c.Fill(Shape.Rect(px - 1, 94, 2, 18), Col.Hex("#6D7685"));
            c.Fill(Shape.Rect(px - 10, 95, 20, 1.5f), Col.Hex("#6D7685"));
        }
        c.Fill(Shape.Rect(0, 98, W, 0.6f), Col.Hex("#5D6575"));
        // A commuter train.
        Kit.Part(c, Col.Hex("#4A5366"), l =>
        {
            // Starts at x -10, so the rear end lies outside the card and the train seems to be
            // coming into view.
            var body = Shape.RoundRect(-10, 114, 196, 21, 4, 14, 3, 4);
            l.Fill(body, Paint.Vertical(114, Col.Hex("#FBFCFE"), 135, Col.Hex("#D6DCE6")));
            l.Fill(Shape.Rect(-10, 127, 200, 3.4f), Col.Hex("#2DB34A"), 1, Blend.Atop);
            l.Fill(Shape.Rect(-10, 130.4f, 200, 1.6f), Col.Hex("#1E8F3A"), 1, Blend.Atop);
            // The last window starts at x 146 and ends at 156, which keeps the nose free for the
            // slanted driver's window at 168.
            for (float x = -4; x < 160; x += 15)
                l.Fill(Shape.RoundRect(x, 117.5f, 10, 7, 1.5f), Col.Hex("#3B4E7A"), 1, Blend.Atop);
            l.Fill(Shape.Poly((168, 117), (180, 117), (185, 126), (168, 126)), Col.Hex("#3B4E7A"), 1, Blend.Atop);
            foreach (float x in new[] { 58f, 122f })
                l.Fill(Shape.Rect(x, 114, 0.9f, 21), Col.Hex("#9AA3B5"), 1, Blend.Atop);
            l.Fill(Shape.Circle(183, 130, 1.8f), Col.Hex("#FFE58A"), 1, Blend.Atop);
            l.Fill(Shape.Rect(-10, 115.5f, 170, 1.2f), Col.Alpha(Col.White, 0.9f), 1, Blend.Atop);
        }, 1.1f);
        c.Fill(Shape.Rect(40, 110, 30, 1.2f), Col.Hex("#5D6575"));
        c.Fill(Shape.Poly((50, 110), (55, 106), (60, 110)), Col.Hex("#5D6575"));
    }

    /// <summary>
    /// Goes over the shops in several passes, one layer of the street at a time, so that signs and
    /// awnings reaching over a neighbour aren't covered by that neighbour's wall.
    /// </summary>
    private static void Akihabara(Canvas c)
    {
        var rng = new Rng(707);
        Sky(c, (0, Col.Hex("#6A5AC8")), (90, Col.Hex("#FF9DBE")));
        Stars(c, rng, 8, 30);
        // ToArray runs the conversion once and allows access by index. The code below picks
        // colours with a remainder, so the list can change in length but must not be empty.
        var signs = new[] { "#FF4F6D", "#FFD23F", "#3FE0A0", "#4FB7FF", "#FF8A3D", "#C77DFF" }.Select(Col.Hex).ToArray();
        (float X, float Top, float W, string Col)[] shops =
        [
            (-4, 40, 44, "#4B4F7A"), (42, 22, 40, "#5B4B88"), (84, 48, 38, "#3F5B82"),
            (124, 30, 44, "#624E86"), (170, 44, 40, "#465688"), (212, 26, 48, "#56508A"),
        ];
        for (int i = 0; i < shops.Length; i++)
        {
            var (x, top, w, col) = shops[i];
            var wall = Col.Hex(col);
            // The wall goes down to y 132 but the windows stop at 104, where the lit shop fronts
            // take over.
            Block(c, x, top, w, 132, wall, l =>
                Grid(l, x, top + 3, w, 104, 4, 3, 3, 4, Lit(rng, Col.Hex("#FFE6A6"), Col.Darken(wall, 0.2f), 0.5f), 0.3f));
        }
        // Bright vertical signboards and banners, glowing a little.
        for (int i = 0; i < shops.Length; i++)
        {
            var (x, top, w, _) = shops[i];
            var sc = signs[i % signs.Length];
            // Even shops carry the sign on their right side and odd ones on their left, so signs
            // meet in pairs: the first two stand at x 28 and 46.
            float sx = x + (i % 2 == 0 ? w - 12 : 4), sy = top + 6;
            Sign(c, Shape.RoundRect(sx, sy, 9, 62, 2.5f), sc, l =>
            {
                for (float y = sy + 5; y < sy + 58; y += 9)
                    l.Fill(Shape.RoundRect(sx + 2.2f, y, 4.6f, 4.6f, 1.2f), Col.Alpha(Col.White, 0.85f), 1, Blend.Atop);
            });
            // Sign, banner and awning use offsets 0, 2 and 4 in a list of six, which gives a shop
            // three different colours.
            var bc = signs[(i + 2) % signs.Length];
            Sign(c, Shape.RoundRect(x + 4, 80 + (i % 3) * 4, w - 8, 10, 5), bc, l =>
            {
                for (float bx = x + 10; bx < x + w - 10; bx += 7)
                    l.Fill(Shape.Circle(bx, 85 + (i % 3) * 4, 2), Col.Alpha(Col.White, 0.8f), 1, Blend.Atop);
            });
        }
        // Shop fronts with awnings.
        c.Fill(Shape.Rect(0, 104, W, 28), Col.Hex("#FFE9B8"));
        // Within a front the order is lit window, middle post, goods, side pillars and awning,
        // each partly covering the one before.
        for (int i = 0; i < shops.Length; i++)
        {
            var (x, _, w, _) = shops[i];
            c.Fill(Shape.Rect(x + 3, 110, w - 6, 20), Paint.Vertical(110, Col.Hex("#FFF6D9"), 130, Col.Hex("#FFD98A")));
            c.Fill(Shape.Rect(x + w / 2 - 0.5f, 110, 1, 20), Col.Hex("#C9A15A"));
            for (float gx = x + 6; gx < x + w - 8; gx += 7)
            {
                var goods = signs[rng.Int(0, signs.Length)];
                // The height is subtracted from 130 when placing the item, so goods of different
                // height stand on the same line.
                float gh = rng.Range(4, 8);
                c.Fill(Shape.RoundRect(gx, 130 - gh, 5, gh, 1), Col.Mix(goods, Col.White, 0.2f));
            }
            c.Fill(Shape.Rect(x, 104, 3, 28), Col.Hex(shops[i].Col));
            c.Fill(Shape.Rect(x + w - 3, 104, 3, 28), Col.Hex(shops[i].Col));
            var awn = signs[(i + 4) % signs.Length];
            for (float ax = x; ax < x + w; ax += 6)
            {
                // Counts the strips from the shop's left edge and alternates the colours,
                // beginning with the awning colour. The last strip may run a little past the wall
                // when the width isn't a multiple of 6.
                var col = ((int)((ax - x) / 6)) % 2 == 0 ? awn : Col.Hex("#FFFFFF");
                c.Fill(Shape.RoundRect(ax, 104, 6, 7, 0, 0, 3, 3), col);
            }
        }
        c.Fill(Shape.Rect(0, 132, W, 28), Paint.Vertical(132, Col.Hex("#5C4E7E"), 160, Col.Hex("#3C3460")));
        // Needs a loop of its own, since the light falling from the shops has to be painted on top
        // of the street. It fades out at y 152.
        for (int i = 0; i < shops.Length; i++)
        {
            var (x, _, w, _) = shops[i];
            c.Fill(Shape.Rect(x + 6, 134, w - 12, 18), Paint.Vertical(134, Col.Alpha(Col.Hex("#FFD98A"), 0.3f), 152, Col.Alpha(Col.Hex("#FFD98A"), 0)));
        }
        var coats = new[] { "#FF6B6B", "#4FB7FF", "#FFD23F", "#7BD389", "#F4F5F8" };
        for (int i = 0; i < 7; i++)
            Person(c, rng.Range(14, W - 14), rng.Range(144, 154), Col.Hex(coats[i % coats.Length]));
    }

    /// <summary>
    /// Uses its own layer instead of Kit.Part because a sign needs a glow as well as an outline.
    /// The detail callback runs before both, so its Atop fills can land on the sign's face alone.
    /// </summary>
    private static void Sign(Canvas c, Shape s, Color color, Action<Canvas> detail)
    {
        using var l = c.Layer();
        // Takes the gradient's ends from the shape's bounds, so signs of any height get the full
        // change of colour.
        l.Fill(s, Paint.Vertical(s.Bounds.Y0, Col.Lighten(color, 0.15f), s.Bounds.Y1, color));
        detail(l);
        l.Outline(1, Col.Darken(color, 0.5f));
        // With no offset and the sign's own colour, the shadow becomes an even glow around it.
        l.Shadow(0, 0, 4, Col.Alpha(color, 0.7f));
        c.Draw(l);
    }

    /// <summary>
    /// The block list leaves x 100 to 160 open for the round-topped tower, which spans 104 to 154
    /// and is painted after its neighbours.
    /// </summary>
    private static void Ikebukuro(Canvas c)
    {
        var rng = new Rng(808);
        Sky(c, (0, Col.Hex("#82CBFF")), (120, Col.Hex("#ECF8FF")));
        Cloud(c, 46, 34, 1.3f);
        Cloud(c, 214, 48, 1.1f);
        Far(c, rng, Col.Hex("#C3DAEE"), 124, 16, 40);
        (float X, float Top, float W, string Col)[] blocks =
        [
            (4, 74, 36, "#C9B8A4"), (40, 60, 30, "#A8BCD6"), (72, 84, 28, "#D9C9B4"),
            (160, 70, 34, "#B7C4D8"), (196, 88, 28, "#D5C2AE"), (226, 64, 34, "#9FB5D2"),
        ];
        foreach (var (x, top, w, col) in blocks)
        {
            var wall = Col.Hex(col);
            Block(c, x, top, w, 132, wall, l =>
                Grid(l, x, top + 2, w, 130, 4, 3.5f, 2.6f, 3, (_, _) => Col.Hex("#EAF4FF"), 0.4f));
        }
        // The tall round-topped tower.
        var tw = Col.Hex("#DADFEA");
        // Left edge, top and width of the tower. Its details and shape are worked out from these,
        // so it can be moved here, while the base line at y 134 is written out separately.
        float tx = 104, tt = 12, tww = 50;
        Block(c, tx, tt, tww, 134, tw, l =>
        {
            // The stripes start 14 below the top and are longer than needed; Atop trims them at
            // the curved shoulders and at the foot.
            for (float x = tx + 5; x < tx + tww - 3; x += 5)
                l.Fill(Shape.Rect(x, tt + 14, 2, 120), Col.Hex("#8AA2C8"), 1, Blend.Atop);
            l.Fill(Shape.Ellipse(tx + tww / 2, tt + 12, 16, 7), Col.Alpha(Col.Hex("#8AA2C8"), 0.6f), 1, Blend.Atop);
            for (float y = tt + 30; y < 134; y += 24)
                l.Fill(Shape.Rect(tx, y, tww, 2), Col.Hex("#F4F6FA"), 1, Blend.Atop);
            Kit.Gloss(l, Shape.Ellipse(tx + 14, tt + 12, 8, 5, -30), 0.5f);
        }, shape: Shape.RoundRect(tx, tt, tww, 124, tww / 2, tww / 2, 0, 0));
        c.Fill(Shape.Capsule(tx + tww / 2, tt, tx + tww / 2, tt - 8, 0.9f), Col.Hex("#8A93A8"));
        c.Fill(Shape.Rect(0, 132, W, 28), Paint.Vertical(132, Col.Hex("#D9DDE6"), 160, Col.Hex("#BFC5D2")));
        c.Fill(Shape.Rect(0, 146, W, 2), Col.Alpha(Col.White, 0.8f));
        // Trees stand 34 apart with up to 3 of shift each way. The widest crown is about 20 across
        // and the smallest distance is 28, so they don't touch.
        for (float x = 8; x < W; x += 34)
            Tree(c, x + rng.Range(-3, 3), 142, rng.Range(5.5f, 7), Col.Hex("#62BE6A"));
    }

    /// <summary>
    /// Office towers behind a strip of lawn, a stone wall and a moat. These strips follow one
    /// another downwards from y 126, and the first covers the feet of the towers.
    /// </summary>
    private static void Otemachi(Canvas c)
    {
        var rng = new Rng(909);
        Sky(c, (0, Col.Hex("#6FCFE6")), (110, Col.Hex("#E9FBFF")));
        Cloud(c, 210, 24, 0.9f);
        Far(c, rng, Col.Hex("#B8E0EA"), 120, 20, 50);
        (float X, float Top, float W, string Col, int Roof)[] towers =
        [
            (6, 36, 32, "#3F6FB2", 0), (42, 16, 36, "#2E5A96", 1), (82, 44, 28, "#4A8BC6", 0),
            (114, 10, 40, "#27507F", 2), (158, 30, 34, "#3D79B8", 1), (196, 20, 30, "#31639F", 0), (228, 46, 30, "#4C90C8", 0),
        ];
        foreach (var (x, top, w, col, roof) in towers)
        {
            var wall = Col.Hex(col);
            // Picks the roof: 1 slopes up from left to right by 10, 2 has a low point in the
            // middle of the width, and any other number gives a flat top. The shapes end at 130,
            // two below the base line given to Block, just as its own default would.
            var s = roof switch
            {
                1 => Shape.Poly((x, 130), (x, top + 10), (x + w, top), (x + w, 130)),
                2 => Shape.Poly((x, 130), (x, top + 6), (x + w / 2, top), (x + w, top + 6), (x + w, 130)),
                _ => Shape.RoundRect(x, top, w, 130 - top, 2, 2, 0, 0),
            };
            Block(c, x, top, w, 128, wall, l =>
            {
                for (float y = top + 8; y < 130; y += 3.2f)
                    l.Fill(Shape.Rect(x, y, w, 1.1f), Col.Alpha(Col.Hex("#BFE4FF"), 0.5f), 1, Blend.Atop);
                // A broad reflection climbing 24 from left to right. It is measured from top, so
                // it sits at a different height on each tower.
                l.Fill(Shape.Poly((x, top + 40), (x + w, top + 16), (x + w, top + 30), (x, top + 54)), Col.Alpha(Col.White, 0.2f), 1, Blend.Atop);
            }, shape: s);
        }
        // Palace moat: lawn, stone wall and water.
        c.Fill(Shape.Rect(0, 126, W, 12), Paint.Vertical(126, Col.Hex("#8FD07A"), 138, Col.Hex("#6DB85E")));
        // The trees stand at y 134 on the lawn, which spans 126 to 138, and are painted before the
        // wall so that it stays in front.
        for (float x = 6; x < W; x += 20)
            Tree(c, x + rng.Range(-3, 3), 134, rng.Range(5, 6.5f), Col.Hex("#3E9B57"));
        OnLayer(c, l =>
        {
            // Two courses of stones, each 4 high and 10 wide. The second one starts at x 5 instead
            // of 0, so its upright joints fall between those above.
            l.Fill(Shape.Rect(0, 138, W, 8), Col.Hex("#C9C1B3"));
            for (float y = 138; y < 146; y += 4)
                for (float x = (y - 138) % 8 == 0 ? 0 : 5; x < W; x += 10)
                    l.Fill(Shape.Rect(x, y, 0.8f, 4), Col.Hex("#9E9584"), 1, Blend.Atop);
            l.Fill(Shape.Rect(0, 141.6f, W, 0.8f), Col.Hex("#9E9584"), 1, Blend.Atop);
        });
        // Starts exactly where the wall ends. The wave strokes that follow stay between y 149 and
        // 158, inside the water.
        c.Fill(Shape.Rect(0, 146, W, 14), Paint.Vertical(146, Col.Hex("#5FB4C8"), 160, Col.Hex("#3C8FB0")));
        Waves(c, rng, 149, 158, 10, 0.5f);
    }

    /// <summary>
    /// Blocks, grass bank, embankment and river are stacked downwards, and the cherry trees come
    /// after the river so that nothing covers their crowns.
    /// </summary>
    private static void Gotanda(Canvas c)
    {
        var rng = new Rng(1010);
        Sky(c, (0, Col.Hex("#A9DBFF")), (110, Col.Hex("#FFF1F5")));
        Cloud(c, 70, 24, 0.9f);
        Cloud(c, 196, 34, 0.7f);
        Far(c, rng, Col.Hex("#D3E3F2"), 110, 14, 34);
        (float X, float Top, float W, string Col, bool Ribbon)[] blocks =
        [
            (2, 52, 38, "#E3D3BC", false), (42, 62, 32, "#BFCFE4", true), (76, 44, 36, "#F0E4D4", false),
            (114, 58, 30, "#B2C3DA", true), (146, 48, 40, "#DCCAB6", false), (188, 60, 30, "#C6D4E6", true), (220, 50, 40, "#E9DCCB", false),
        ];
        foreach (var (x, top, w, col, ribbon) in blocks)
        {
            var wall = Col.Hex(col);
            Block(c, x, top, w, 116, wall, l =>
            {
                // The else belongs to this test, although a loop without braces stands between
                // them. Ribbon buildings get long window bands, the others a grid of single
                // windows.
                if (ribbon)
                    for (float y = top + 5; y < 114; y += 7)
                        l.Fill(Shape.Rect(x + 3, y, w - 6, 3.4f), Col.Hex("#7F9CC4"), 1, Blend.Atop);
                else
                    Grid(l, x, top + 2, w, 114, 4, 4, 3, 3.2f, (_, _) => Col.Hex("#8FAAD0"), 0.5f);
            });
        }
        // River banks with cherry trees.
        c.Fill(Shape.Rect(0, 112, W, 8), Col.Hex("#B9D98C"));
        OnLayer(c, l =>
        {
            // The wall fills the layer before its joints, because the joints are Atop fills. It
            // ends at y 128, where the river begins.
            l.Fill(Shape.Rect(0, 120, W, 8), Col.Hex("#CFC7BA"));
            for (float x = 0; x < W; x += 9) l.Fill(Shape.Rect(x, 120, 0.8f, 8), Col.Hex("#A89F92"), 1, Blend.Atop);
        });
        c.Fill(Shape.Rect(0, 128, W, 32), Paint.Vertical(128, Col.Hex("#7FCAEB"), 160, Col.Hex("#4A98D0")));
        Waves(c, rng, 132, 158, 18, 0.55f);
        // Trees are 28 apart, shifted by up to 3, and a crown is 27 wide, so neighbours may touch
        // or overlap and form a loose row.
        for (float x = 10; x < W; x += 28)
        {
            float tx = x + rng.Range(-3, 3);
            Kit.Part(c, Col.Hex("#B8547A"), l =>
            {
                // The trunk stands on the grass at y 118 and ends at 106, inside the crown, which
                // is filled next and hides the join.
                l.Fill(Shape.Capsule(tx, 118, tx, 106, 1.3f), Col.Hex("#7A5140"));
                var crown = Shape.Circle(tx, 100, 9).Add(Shape.Circle(tx - 7, 105, 6.5f)).Add(Shape.Circle(tx + 7, 105, 6.5f));
                l.Fill(crown, Paint.Vertical(90, Col.Hex("#FFD3DF"), 112, Col.Hex("#F59AB5")));
                // Scatters five light dots over a box around the crown. Those that miss the
                // painted tree vanish through Atop, so some trees show fewer.
                for (int k = 0; k < 5; k++)
                    l.Fill(Shape.Circle(tx + rng.Range(-9, 9), 100 + rng.Range(-6, 7), 1.3f), Col.Hex("#FFFFFF"), 1, Blend.Atop);
            }, 1f);
        }
        // Petals on the river: the range from y 131 to 158 keeps them within the water, and the
        // random angle stops them from lying in parallel. Arguments are evaluated from left to
        // right, so each petal draws x, y and then the angle.
        for (int i = 0; i < 24; i++)
            c.Fill(Shape.Ellipse(rng.Range(4, W - 4), rng.Range(131, 158), 1.4f, 0.9f, rng.Range(0, 180)), Col.Hex("#FFC4D4"));
    }
}
