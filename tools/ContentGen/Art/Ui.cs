/*
 * Paints a set of small icons and a slot machine frame and writes them out as images. Write starts
 * it all, handing each drawing method a canvas whose size matches the literal coordinates in that
 * method, so the two must change together. A drawing is built from Kit.Part calls, each given an
 * ink colour, a callback that fills shapes on a layer, and a width. Order carries meaning
 * throughout: later parts cover earlier ones, and Atop fills tint only what their layer already
 * holds.
 */
using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>Small interface icons and the slot machine frame.</summary>
public static class Ui
{
    private static readonly Color Gold = Col.Hex("#FFC93C");
    private static readonly Color GoldDeep = Col.Hex("#E89A1C");
    private static readonly Color GoldInk = Col.Hex("#9A5A12");

    public static void Write(string dir)
    {
        Board.Icon(dir, "Goal", 64, GoalIcon);
        Board.Icon(dir, "Missing", 48, MissingIcon);
        // Centre 32 and radius 27 span 5 to 59 on the 64 canvas, which leaves 5 units a side for
        // the rim.
        Board.Icon(dir, "Coin", 64, c => Coin(c, 32, 32, 27));
        Board.Icon(dir, "Calendar", 64, CalendarIcon);
        Board.Icon(dir, "Menu", 64, MenuIcon);
        Board.Icon(dir, "People", 64, PeopleIcon);
        Board.Icon(dir, "Briefcase", 64, BriefcaseIcon);
        Board.Icon(dir, "Back", 64, BackIcon);
        // Slot's literals assume exactly 256 by 400. The canvas is disposed when Write returns,
        // after the save.
        using var slot = new Canvas(256, 400);
        Slot(slot);
        slot.Save(Path.Combine(dir, "Slot.png"));
    }

    private static void GoalIcon(Canvas c)
    {
        var red = Col.Hex("#F0524F");
        Kit.Part(c, Kit.Ink(red), l =>
        {
            l.Fill(Shape.Poly((22, 38), (31, 42), (25, 61), (20, 56), (13, 58)), red);
            l.Fill(Shape.Poly((42, 38), (33, 42), (39, 61), (44, 56), (51, 58)), red);
            // Spans the full width but lands only on the two ribbon tails, so it has to follow
            // both of them.
            l.Fill(Shape.Rect(0, 38, 64, 9), Col.Darken(red, 0.2f), 1, Blend.Atop);
        }, 1.6f);
        // Drawn second so the star hides the tops of the tails, which start at y 38 while its
        // lower points reach about y 53.
        Kit.Part(c, GoldInk, l =>
        {
            var star = Shape.RoundStar(32, 30, 28, 13.5f, 5, 3.5f);
            l.Fill(star, Paint.Vertical(4, Col.Hex("#FFE27A"), 54, GoldDeep));
            var inner = Shape.RoundStar(32, 31, 17, 8.2f, 5, 2.2f);
            l.Fill(inner, Paint.Vertical(16, Col.Hex("#FFF8D6"), 44, Gold));
            Kit.Gloss(l, Shape.Ellipse(25, 18, 5, 2.6f, -35), 0.7f);
        }, 1.8f);
    }

    private static void MissingIcon(Canvas c)
    {
        var red = Col.Hex("#EE4B4B");
        Kit.Part(c, Kit.Ink(red), l =>
        {
            l.Fill(Shape.Circle(24, 24, 20), Paint.Vertical(4, Col.Hex("#FF7474"), 44, Col.Hex("#D93636")));
            // Grow widens the tapering bar by 1.5 all round, so it ends near y 29.5, and the dot,
            // whose top is at 31.7, stays separate.
            l.Fill(Shape.Poly((21, 11), (27, 11), (26, 28), (22, 28)).Grow(1.5f), Col.White);
            l.Fill(Shape.Circle(24, 35, 3.3f), Col.White);
            Kit.Gloss(l, Shape.Ellipse(16, 11, 6, 3, -35), 0.4f);
        }, 1.8f);
    }

    /// <summary>
    /// Every measure is a fraction of r, so the coin scales to any size and place. Only the ink
    /// width has a floor: r / 15 gives 1.8 at radius 27, but below radius 24 it stays at 1.6.
    /// </summary>
    public static void Coin(Canvas c, float cx, float cy, float r)
    {
        Kit.Part(c, GoldInk, l =>
        {
            l.Fill(Shape.Circle(cx, cy, r), GoldDeep);
            // The lighter face is shifted 0.1 r up and left and has radius 0.94 r, so a darker
            // crescent of the base, up to 0.16 r thick, shows at the lower right.
            l.Fill(Shape.Circle(cx - r * 0.06f, cy - r * 0.08f, r * 0.94f), Paint.Vertical(cy - r, Col.Hex("#FFE68A"), cy + r, Gold));
            l.Fill(Shape.Circle(cx, cy, r * 0.7f).Cut(Shape.Circle(cx, cy, r * 0.6f)), Col.Alpha(GoldDeep, 0.8f));
            var star = Shape.RoundStar(cx, cy + r * 0.03f, r * 0.42f, r * 0.19f, 5, r * 0.05f);
            l.Fill(star.Move(r * 0.04f, r * 0.06f), Col.Alpha(GoldInk, 0.45f));
            l.Fill(star, Col.Hex("#FFF3B8"));
            l.Fill(Shape.Arc(cx, cy, r * 0.82f, 195, 255, r * 0.1f), Col.Alpha(Col.White, 0.7f));
        }, MathF.Max(1.6f, r / 15));
    }

    private static void CalendarIcon(Canvas c)
    {
        var paper = Col.Hex("#FFFFFF");
        var red = Col.Hex("#F0524F");
        Kit.Part(c, Col.Hex("#5C5570"), l =>
        {
            var page = Shape.RoundRect(8, 12, 48, 46, 7);
            l.Fill(page, Paint.Vertical(12, paper, 58, Col.Hex("#E9EDF4")));
            // Starts at the canvas top, yet Atop confines it to the page, so the header keeps the
            // page's rounded corners and shows from y 12 to 25.
            l.Fill(Shape.Rect(0, 0, 64, 25), red, 1, Blend.Atop);
            l.Fill(Shape.Rect(0, 22, 64, 3), Col.Darken(red, 0.2f), 1, Blend.Atop);
            // Columns start at x 14, 23.5, 33 and 42.5 and the last row ends at y 53, inside the
            // page's edges at 56 and 58. The highlighted day is the third in the middle row.
            for (int r = 0; r < 3; r++)
                for (int k = 0; k < 4; k++)
                {
                    var col = r == 1 && k == 2 ? Col.Hex("#FFB43C") : Col.Hex("#C5CCDA");
                    l.Fill(Shape.RoundRect(14 + k * 9.5f, 30 + r * 8.5f, 7, 6, 1.5f), col);
                }
        }, 1.8f);
        // A separate part gives the binding rings their own ink on top of the page, whose top edge
        // at y 12 they overlap.
        Kit.Part(c, Col.Hex("#5C5570"), l =>
        {
            l.Fill(Shape.RoundRect(19, 6, 6, 13, 3), Col.Hex("#D8DDE8"));
            l.Fill(Shape.RoundRect(39, 6, 6, 13, 3), Col.Hex("#D8DDE8"));
        }, 1.5f);
    }

    private static void MenuIcon(Canvas c)
    {
        Kit.Part(c, Board.IconRim, l =>
        {
            // These are bar centres: 15 apart with bars 9 high leaves gaps of 6.
            foreach (float y in new[] { 17f, 32f, 47f })
                l.Fill(Shape.RoundRect(12, y - 4.5f, 40, 9, 4.5f), Col.White);
        }, 2f);
    }

    private static void PeopleIcon(Canvas c)
    {
        // The colleague behind, then the one in front.
        Kit.Part(c, Board.IconRim, l =>
        {
            l.Fill(Shape.Circle(42, 20, 9), Col.White);
            l.Fill(Shape.RoundRect(27, 32, 30, 22, 14, 14, 3, 3), Col.White);
            // Shades the rear figure alone, because the front one is added by a later part and
            // stays white.
            l.Fill(Shape.Rect(0, 0, 64, 64), Board.IconShade, 1, Blend.Atop);
        }, 2f);
        Kit.Part(c, Board.IconRim, l =>
        {
            l.Fill(Shape.Circle(25, 25, 10.5f), Col.White);
            l.Fill(Shape.RoundRect(8, 39, 34, 19, 16, 16, 3, 3), Col.White);
        }, 2f);
    }

    private static void BriefcaseIcon(Canvas c)
    {
        Kit.Part(c, Board.IconRim, l =>
        {
            // The cut runs to y 27, past the handle's bottom at 24, leaving an open arch whose
            // feet the body then covers from y 20.
            l.Fill(Shape.RoundRect(22, 10, 20, 14, 5).Cut(Shape.RoundRect(27, 15, 10, 12, 2)), Col.White);
        }, 2f);
        Kit.Part(c, Board.IconRim, l =>
        {
            var body = Shape.RoundRect(7, 20, 50, 36, 7);
            l.Fill(body, Col.White);
            l.Fill(Shape.Rect(0, 34, 64, 3), Board.IconShade, 1, Blend.Atop);
            l.Fill(Shape.Rect(0, 37, 64, 30), Col.Hex("#F1F4F9"), 1, Blend.Atop);
            l.Fill(Shape.RoundRect(27, 31, 10, 9, 2.5f), Col.Hex("#C9D1DE"));
        }, 2f);
    }

    private static void BackIcon(Canvas c)
    {
        Kit.Part(c, Board.IconRim, l =>
        {
            var head = Shape.Poly((10, 32), (32, 12), (32, 52)).Grow(3);
            var shaft = Shape.RoundRect(26, 24, 30, 16, 6);
            // Head and shaft overlap between x 26 and 32 and are merged before filling, so the
            // arrow is one shape.
            l.Fill(head.Add(shaft), Col.White);
        }, 2f);
    }

    /// <summary>
    /// The slot machine: a rounded cabinet with a 200x300 window cut in the middle, edged in gold,
    /// so the reels the game draws behind it show through.
    /// </summary>
    private static void Slot(Canvas c)
    {
        // Centres the window: (256 - 200) / 2 = 28 and (400 - 300) / 2 = 50. The hole and gold
        // rims follow these values, but the cabinet and bulbs use their own literals.
        const float wx = 28, wy = 50, ww = 200, wh = 300;
        var red = Col.Hex("#E5484D");
        var hole = Shape.RoundRect(wx, wy, ww, wh, 10);
        Kit.Part(c, Col.Hex("#6E1A2A"), l =>
        {
            var cabinet = Shape.RoundRect(4, 4, 248, 392, 30);
            l.Fill(cabinet, Paint.Linear(0, 0, Col.Hex("#FF6B6B"), 256, 400, Col.Hex("#C7313D")));
            l.Fill(Shape.RoundRect(4, 4, 248, 392, 30).Cut(Shape.RoundRect(12, 12, 232, 376, 24)), Col.Darken(red, 0.25f), 1, Blend.Atop);
            l.Fill(Shape.RoundRect(13, 10, 230, 18, 9), Col.Alpha(Col.White, 0.22f), 1, Blend.Atop);
            // Gold rim around the window.
            l.Fill(Shape.RoundRect(wx - 10, wy - 10, ww + 20, wh + 20, 18), Paint.Linear(wx, wy - 10, Col.Hex("#FFE68A"), wx + ww, wy + wh + 10, GoldDeep));
            // Leaves 5 units of the outer gold showing and runs its gradient the other way, dark
            // to light, for a bevelled look.
            l.Fill(Shape.RoundRect(wx - 5, wy - 5, ww + 10, wh + 10, 14), Paint.Linear(wx, wy, GoldDeep, wx + ww, wy + wh, Col.Hex("#FFE07A")));
            // Both gold fills also cover the window, so the erase must come after them.
            l.Fill(hole, Col.White, 1, Blend.Erase);
            // Bulbs along the top and bottom.
            for (int i = 0; i < 9; i++)
            {
                // Nine bulbs run from x 32 to 224, centred on 128, and alternate pale and deeper
                // yellow, starting and ending pale.
                float x = 32 + i * 24;
                foreach (float y in new[] { 26f, 374f })
                {
                    l.Fill(Shape.Circle(x, y, 7), Col.Alpha(Col.Hex("#FFF3B0"), 0.35f));
                    l.Fill(Shape.Circle(x, y, 4.6f), i % 2 == 0 ? Col.Hex("#FFF3B0") : Col.Hex("#FFD23F"));
                    l.Fill(Shape.Circle(x - 1.4f, y - 1.4f, 1.5f), Col.White);
                }
            }
        }, 2.5f);
        // The cabinet's rim would also creep into the window; keep the window fully clear.
        c.Fill(hole, Col.White, 1, Blend.Erase);
        // A soft inner shadow so the reels seem set into the cabinet.
        using var inner = c.Layer();
        // The solid frame exists only to cast a shadow. Erasing the same shape afterwards leaves
        // just the part of the shadow that falls inside the window, so the cabinet itself is not
        // darkened.
        inner.Fill(Shape.Rect(0, 0, 256, 400).Cut(hole), Color.Black);
        inner.Shadow(0, 2, 4, Col.Alpha(Color.Black, 0.45f));
        inner.Fill(Shape.Rect(0, 0, 256, 400).Cut(hole), Color.Black, 1, Blend.Erase);
        c.Draw(inner);
        c.Fill(Shape.RoundRect(wx - 1.5f, wy - 1.5f, ww + 3, wh + 3, 11.5f).Cut(hole), Col.Hex("#9A5A12"));
    }
}
