/*
 * Draws a set of medal icons and one speech-bubble icon in code and hands each to Board.Icon under
 * a fixed name. Write is the entry point: for a medal it pairs a name and a hex colour with an
 * emblem method, and Medal wraps that emblem in the common ribbons and disc. Emblem methods only
 * fill shapes on the layer they are given, placed relative to the shared centre Cx, Cy; Medal adds
 * their outline afterwards. Guide bypasses Medal and uses its own coordinates.
 */
using System.Numerics;
using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>The achievements' medals (a ribboned disc in the achievement's colour with a white emblem) and the
/// tutorial guide's speech bubble.</summary>
public static class Medals
{
    private const int Size = 128;
    /// <summary>
    /// The disc spans x 20 to 108 and y 12 to 100 on the 128 canvas. Its centre sits above the
    /// middle to leave room for ribbon tails reaching y 124.
    /// </summary>
    private const float Cx = 64, Cy = 56, R = 44;

    /// <summary>
    /// Only achievementDir is created here. Names go to Board.Icon exactly as spelled, so changing
    /// one changes the icon's name.
    /// </summary>
    public static void Write(string achievementDir, string uiDir)
    {
        Directory.CreateDirectory(achievementDir);
        Medal(achievementDir, "GameOver", "#7D8AA6", BrokenCoin);
        Medal(achievementDir, "Clear", "#F2A31B", c => Star(c, 26));
        Medal(achievementDir, "Characters5", "#3DA85A", c => Heads(c, 5));
        Medal(achievementDir, "Characters10", "#1F9E8F", c => Heads(c, 10));
        Medal(achievementDir, "AllCharacterAsigned", "#3B7DD8", Briefcase);
        Medal(achievementDir, "AllJobs", "#8E6AD8", SixRing);
        Medal(achievementDir, "Level5Character1", "#F07F2D", c => Arrows(c, 1));
        Medal(achievementDir, "Level5Character5", "#E04F3A", c => Arrows(c, 3));
        Medal(achievementDir, "Event1", "#B05FC9", c => Cards(c, 1));
        Medal(achievementDir, "Events5", "#9B4DB8", c => Cards(c, 2));
        Medal(achievementDir, "Events10", "#7E3AA3", c => Cards(c, 3));
        Medal(achievementDir, "OtherEvent", "#E0609A", Fork);
        Medal(achievementDir, "ITOfTheYear", "#D9A21A", Trophy);
        Medal(achievementDir, "EventCompleted", "#8A5A34", Book);
        Medal(achievementDir, "Allachievement", "#E5B21E", Crown);
        Board.Icon(uiDir, "Guide", 96, Guide);
    }

    /// <summary>
    /// Paint order matters: the ribbons start at y 80, behind the disc, which then covers their
    /// upper ends.
    /// </summary>
    private static void Medal(string dir, string name, string hex, Action<Canvas> emblem)
    {
        var hue = Col.Hex(hex);
        Board.Icon(dir, name, Size, c =>
        {
            // Two ribbon tails under the disc.
            Kit.Part(c, Kit.Ink(hue), l =>
            {
                l.Fill(Shape.Poly((40, 80), (58, 88), (46, 124), (38, 114), (26, 118)), Col.Darken(hue, 0.15f));
                l.Fill(Shape.Poly((88, 80), (70, 88), (82, 124), (90, 114), (102, 118)), Col.Darken(hue, 0.15f));
            }, 2f);
            Kit.Part(c, Kit.Ink(hue), l =>
            {
                l.Fill(Shape.Circle(Cx, Cy, R), Paint.Vertical(Cy - R, Col.Lighten(hue, 0.25f), Cy + R, Col.Darken(hue, 0.12f)));
                // Cutting radius 35 out of radius 38 leaves a 3-pixel ring. Emblems should stay
                // inside 35; Crown's outer balls reach about 33.5 before outlining.
                l.Fill(Shape.Circle(Cx, Cy, R - 6).Cut(Shape.Circle(Cx, Cy, R - 9)), Col.Alpha(Col.White, 0.55f));
                Kit.Gloss(l, Shape.Ellipse(Cx - 18, Cy - 24, 12, 6, -35), 0.45f);
            }, 2.6f);
            // The emblem gets its own transparent layer so that the outline follows its
            // silhouette; drawn straight onto the medal, it would have no separate edge to trace.
            using var mark = c.Layer();
            emblem(mark);
            mark.Outline(1.6f, Col.Alpha(Kit.Ink(hue), 0.8f));
            c.Draw(mark);
        });
    }

    private static readonly Color W = new(255, 255, 255, 255);

    private static void Star(Canvas l, float r) => l.Fill(Shape.RoundStar(Cx, Cy + 1, r, r * 0.46f, 5, 3f), W);

    private static void BrokenCoin(Canvas l)
    {
        // The zigzag cut is 6 wide at each bend and runs from 26 above the centre to 26 below,
        // past the coin's radius of 24, so the coin splits fully in two.
        var coin = Shape.Circle(Cx, Cy, 24).Cut(Shape.Poly((Cx - 3, Cy - 26), (Cx + 5, Cy - 8), (Cx - 4, Cy + 2), (Cx + 4, Cy + 26), (Cx + 10, Cy + 26), (Cx + 2, Cy + 2), (Cx + 11, Cy - 8), (Cx + 3, Cy - 26)));
        l.Fill(coin, W);
    }

    /// <summary>
    /// The origin (x, y) is the top of the shoulders, and k scales about it. The head ends 1.5k
    /// above, leaving a thin gap.
    /// </summary>
    private static void Person(Canvas l, float x, float y, float k)
    {
        l.Fill(Shape.Circle(x, y - 7 * k, 5.5f * k), W);
        l.Fill(Shape.RoundRect(x - 8 * k, y, 16 * k, 11 * k, 7 * k, 7 * k, 2 * k, 2 * k), W);
    }

    /// <summary>
    /// Up to five people stand in one staggered row, even indexes 8 lower than odd ones. Any larger
    /// n draws the same two rows of five, whatever its value.
    /// </summary>
    private static void Heads(Canvas l, int n)
    {
        if (n <= 5)
        {
            float[] xs = [Cx - 22, Cx - 11, Cx, Cx + 11, Cx + 22];
            for (int i = 0; i < n; i++) Person(l, xs[i], Cy + (i % 2 == 0 ? 6 : -2), 1.05f);
            return;
        }
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 5; i++) Person(l, Cx - 24 + i * 12, Cy - 6 + row * 20, 0.85f);
    }

    private static void Briefcase(Canvas l)
    {
        // The inner cut runs past the handle's lower edge, leaving an open arch whose feet overlap
        // the case by 2.
        l.Fill(Shape.RoundRect(Cx - 9, Cy - 22, 18, 11, 4).Cut(Shape.RoundRect(Cx - 5, Cy - 18, 10, 9, 2)), W);
        l.Fill(Shape.RoundRect(Cx - 25, Cy - 13, 50, 34, 6), W);
        // Atop keeps the translucent band on paint already there, so it must follow the body.
        l.Fill(Shape.Rect(Cx - 25, Cy - 1, 50, 3), new Color(0, 0, 0, 60), 1, Blend.Atop);
    }

    private static void SixRing(Canvas l)
    {
        string[] hues = ["#FF6B6B", "#FFB547", "#FFE66B", "#6BD98A", "#6BB8FF", "#B58CFF"];
        // Each 60-degree slot loses 4 degrees at both ends: i = 0 covers -86 to -34, a 52-degree
        // segment with 8-degree gaps between neighbours.
        for (int i = 0; i < 6; i++)
            l.Fill(Shape.Sector(Cx, Cy, 25, -90 + i * 60 + 4, -90 + (i + 1) * 60 - 4).Cut(Shape.Circle(Cx, Cy, 11)), Col.Hex(hues[i]));
        l.Fill(Shape.Circle(Cx, Cy, 8), W);
    }

    private static void Arrow(Canvas l, float x, float y, float k)
    {
        l.Fill(Shape.Poly((x, y - 16 * k), (x + 13 * k, y - 2 * k), (x + 5 * k, y - 2 * k), (x + 5 * k, y + 14 * k),
                          (x - 5 * k, y + 14 * k), (x - 5 * k, y - 2 * k), (x - 13 * k, y - 2 * k)), W);
    }

    /// <summary>
    /// One arrow for n = 1; any other value gives the same group of three, with the middle one
    /// larger and higher.
    /// </summary>
    private static void Arrows(Canvas l, int n)
    {
        if (n == 1) { Arrow(l, Cx, Cy, 1.5f); return; }
        Arrow(l, Cx - 17, Cy + 4, 0.95f);
        Arrow(l, Cx, Cy - 4, 1.15f);
        Arrow(l, Cx + 17, Cy + 4, 0.95f);
    }

    private static void Cards(Canvas l, int n)
    {
        // Counts down so that card 0, the white one, lands on top. For n = 3 the angles run 12, 0,
        // -12, turning about a point near the bottom edge so the cards fan out at the top.
        for (int i = n - 1; i >= 0; i--)
        {
            var card = Shape.RoundRect(Cx - 16, Cy - 21, 32, 42, 5).Rotate(-12 + i * 12, Cx, Cy + 20).Move(i * 3, -i * 2);
            l.Fill(card, i == 0 ? W : Col.Hex("#EDE3F5"));
        }
        l.Fill(Shape.RoundStar(Cx, Cy, 9, 4, 5, 1.2f), Col.Hex("#C28BE0"));
    }

    private static void Fork(Canvas l)
    {
        l.Fill(Shape.Stroke(new List<Vector2> { new(Cx, Cy + 24), new(Cx, Cy + 2), new(Cx - 16, Cy - 14) }, 7), W);
        // Starts at the first stroke's bend, so both branches share one stem.
        l.Fill(Shape.Stroke(new List<Vector2> { new(Cx, Cy + 2), new(Cx + 16, Cy - 14) }, 7), W);
        l.Fill(Shape.Circle(Cx - 18, Cy - 17, 7), W);
        l.Fill(Shape.Circle(Cx + 18, Cy - 17, 7), Col.Hex("#FFD1E4"));
    }

    private static void Trophy(Canvas l)
    {
        l.Fill(Shape.RoundRect(Cx - 16, Cy - 22, 32, 26, 2, 2, 14, 14), W);
        l.Fill(Shape.Arc(Cx - 16, Cy - 12, 8, 90, 270, 4), W);
        l.Fill(Shape.Arc(Cx + 16, Cy - 12, 8, -90, 90, 4), W);
        // Stem, bowl and base overlap by 1 pixel, so the outline wraps them as one silhouette.
        l.Fill(Shape.Rect(Cx - 4, Cy + 3, 8, 10), W);
        l.Fill(Shape.RoundRect(Cx - 13, Cy + 12, 26, 8, 2), W);
        l.Fill(Shape.RoundStar(Cx, Cy - 11, 7, 3.2f, 5, 1f), Col.Hex("#F2C14E"));
    }

    private static void Book(Canvas l)
    {
        l.Fill(Shape.Poly((Cx - 26, Cy - 16), (Cx - 2, Cy - 12), (Cx - 2, Cy + 20), (Cx - 26, Cy + 16)), W);
        l.Fill(Shape.Poly((Cx + 26, Cy - 16), (Cx + 2, Cy - 12), (Cx + 2, Cy + 20), (Cx + 26, Cy + 16)), W);
        for (int i = 0; i < 3; i++)
        {
            l.Fill(Shape.Rect(Cx - 21, Cy - 7 + i * 8, 14, 2.5f), Col.Hex("#D8C3AE"));
            l.Fill(Shape.Rect(Cx + 7, Cy - 7 + i * 8, 14, 2.5f), Col.Hex("#D8C3AE"));
        }
    }

    private static void Crown(Canvas l)
    {
        l.Fill(Shape.Poly((Cx - 26, Cy - 12), (Cx - 13, Cy), (Cx, Cy - 20), (Cx + 13, Cy), (Cx + 26, Cy - 12), (Cx + 21, Cy + 16), (Cx - 21, Cy + 16)), W);
        l.Fill(Shape.Circle(Cx - 26, Cy - 14, 4), W);
        l.Fill(Shape.Circle(Cx, Cy - 22, 4), W);
        l.Fill(Shape.Circle(Cx + 26, Cy - 14, 4), W);
        // The jewels come after the white body, which would otherwise cover them.
        l.Fill(Shape.Circle(Cx, Cy + 6, 4.5f), Col.Hex("#FF6B6B"));
        l.Fill(Shape.Circle(Cx - 12, Cy + 8, 3), Col.Hex("#6BB8FF"));
        l.Fill(Shape.Circle(Cx + 12, Cy + 8, 3), Col.Hex("#6BD98A"));
    }

    /// <summary>A round speech bubble with an exclamation mark: the tutorial's voice.</summary>
    private static void Guide(Canvas c)
    {
        var green = Col.Hex("#3DA85A");
        Kit.Part(c, Kit.Ink(green), l =>
        {
            // Adding the tail to the circle makes one shape with no seam, and the gradient spans
            // it from the circle's top at 8 to the tail's tip at 90.
            l.Fill(Shape.Circle(48, 44, 36).Add(Shape.Poly((22, 66), (30, 90), (42, 74))), Paint.Vertical(8, Col.Lighten(green, 0.2f), 90, Col.Darken(green, 0.1f)));
            l.Fill(Shape.RoundRect(43, 20, 10, 32, 5), W);
            l.Fill(Shape.Circle(48, 63, 6), W);
            Kit.Gloss(l, Shape.Ellipse(32, 22, 10, 5, -35), 0.45f);
        }, 2.4f);
    }
}
