/*
 * Paints three 128 by 128 weather icons and writes each as a PNG through one shared save routine.
 * An icon is a drawing callback run on a fresh canvas, built from the sun and cloud painters,
 * whose centre and scale arguments let one drawing serve several layouts. Call order is depth:
 * later painting covers earlier, so the cloud follows the sun it partly hides. The shadow comes
 * after the callback because it is made from whatever the canvas holds at that moment.
 */
using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>Business outlook icons: sunny, cloudy, rainy.</summary>
public static class Weather
{
    public static void Write(string dir)
    {
        Save(dir, "Sunny", c => Sun(c, 64, 64, 1f));
        Save(dir, "Cloudy", c =>
        {
            Sun(c, 82, 44, 0.68f);
            Cloud(c, 60, 78, 1f, Col.Hex("#FFFFFF"), Col.Hex("#DCE6F4"));
        });
        Save(dir, "Rainy", c =>
        {
            Kit.Part(c, Col.Hex("#1F5FB8"), l =>
            {
                foreach (var (x, y) in new[] { (42f, 100f), (64f, 110f), (86f, 100f) })
                {
                    var drop = Shape.Drop(x, y, 7, 17).Rotate(12, x, y);
                    l.Fill(drop, Paint.Vertical(y - 17, Col.Hex("#7CC4FF"), y + 7, Col.Hex("#3A8DF0")));
                    Kit.Gloss(l, Shape.Ellipse(x - 2.5f, y - 1, 1.8f, 3.2f, 12), 0.6f);
                }
            }, 2.2f);
            Cloud(c, 64, 58, 1f, Col.Hex("#E4EBF5"), Col.Hex("#AEBCD2"));
        });
    }

    private static void Save(string dir, string name, Action<Canvas> draw)
    {
        using var c = new Canvas(128, 128);
        draw(c);
        c.Shadow(0, 2, 2.5f, Col.Alpha(Col.Ink, 0.18f));
        c.Save(Path.Combine(dir, name + ".png"));
    }

    public static void Sun(Canvas c, float cx, float cy, float k)
    {
        var ray = Col.Hex("#FFC233");
        Kit.Part(c, Col.Hex("#D9771A"), l =>
        {
            for (int i = 0; i < 8; i++)
            {
                // Rays sit 45 degrees apart starting at -90, which points up because y grows
                // downward: i = 0 gives (0, -1), i = 2 gives (1, 0).
                float a = Shape.Rad(i * 45 - 90);
                var dir = new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a));
                var p0 = new System.Numerics.Vector2(cx, cy) + dir * 40 * k;
                var p1 = new System.Numerics.Vector2(cx, cy) + dir * 53 * k;
                l.Fill(Shape.Capsule(p0, p1, 5.2f * k), ray);
            }
        }, 2.2f * MathF.Sqrt(k));
        // The closing argument scales with the square root of k, so it shrinks more slowly than
        // the sun: at k = 0.68 it is 1.98 rather than 1.63.
        Kit.Part(c, Col.Hex("#D9771A"), l =>
        {
            var core = Shape.Circle(cx, cy, 31 * k);
            l.Fill(core, Paint.Radial(cx - 8 * k, cy - 10 * k, 42 * k, Col.Hex("#FFE98A"), Col.Hex("#FFAE1F")));
            Kit.Gloss(l, Shape.Ellipse(cx - 12 * k, cy - 14 * k, 9 * k, 5.5f * k, -35), 0.5f);
        }, 2.4f * MathF.Sqrt(k));
    }

    public static void Cloud(Canvas c, float cx, float cy, float k, Color top, Color bottom)
    {
        Kit.Part(c, Col.Hex("#7D8FB0"), l =>
        {
            var s = Shape.Circle(cx - 20 * k, cy + 2 * k, 17 * k)
                .Add(Shape.Circle(cx + 1 * k, cy - 10 * k, 23 * k))
                .Add(Shape.Circle(cx + 23 * k, cy + 2 * k, 16 * k))
                .Add(Shape.RoundRect(cx - 40 * k, cy - 2 * k, 80 * k, 24 * k, 12 * k));
            // The gradient ends match the silhouette: the tallest circle tops out at -10 - 23 =
            // -33, the base ends at -2 + 24 = 22.
            l.Fill(s, Paint.Vertical(cy - 33 * k, top, cy + 22 * k, bottom));
            // This band is wider and lower than the cloud; Atop confines it to pixels already
            // painted, so it only tints the base.
            l.Fill(Shape.RoundRect(cx - 44 * k, cy + 12 * k, 88 * k, 14 * k, 0), Col.Alpha(bottom, 0.9f), 1, Blend.Atop);
            Kit.Gloss(l, Shape.Ellipse(cx - 4 * k, cy - 20 * k, 10 * k, 5 * k, -20), 0.7f);
        }, 2.4f);
    }
}
