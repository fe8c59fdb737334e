/*
 * Draws six job portraits, each on its own 128 by 128 canvas, and writes them as PNG files. Write
 * hands a drawing method to Save, which creates the canvas, runs the method, adds a shadow and
 * stores the result. The portraits are painted back to front, so the order of calls decides what
 * covers what: torso, neck and head come in that order, then hair or a hat, with held things and
 * hands near the end. The head's centre and radius are shared constants that Head, Face and the
 * job methods measure from. No mutable state passes from one portrait to the next.
 */
using System.Numerics;
using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>The six job portraits: a friendly head-and-shoulders figure dressed for the job.</summary>
public static class People
{
    /// <summary>
    /// Head centre and radius in pixels: the skull spans x 38 to 90 and y 26 to 78. Much of the
    /// hair and clothing uses plain numbers chosen to fit these values, such as side locks at x 39
    /// and 89, so changing a constant moves the face but leaves those pieces behind.
    /// </summary>
    private const float Hx = 64, Hy = 52, Hr = 26;

    private static readonly Color SkinLight = Col.Hex("#FFDDC4");
    private static readonly Color SkinWarm = Col.Hex("#F9CBA4");
    private static readonly Color SkinTan = Col.Hex("#E9AE82");

    /// <summary>
    /// The string becomes the file name and is independent of the method name, so renaming a
    /// drawing method leaves the output file unchanged, while editing the string changes it.
    /// </summary>
    public static void Write(string dir)
    {
        Save(dir, "Programmer", Programmer);
        Save(dir, "Sales", Sales);
        Save(dir, "Secretary", Secretary);
        Save(dir, "Designer", Designer);
        Save(dir, "Evangelist", Evangelist);
        Save(dir, "PartTimeJob", PartTimeJob);
    }

    /// <summary>
    /// The using declaration disposes the canvas even when draw throws, and in that case no file is
    /// written because Save on the canvas is the last step.
    /// </summary>
    private static void Save(string dir, string name, Action<Canvas> draw)
    {
        using var c = new Canvas(128, 128);
        draw(c);
        // Comes after draw, when the whole figure is on the canvas, and before the file is
        // written, so the shadow belongs to the finished silhouette rather than to single parts.
        c.Shadow(0, 2, 2.5f, Col.Alpha(Col.Ink, 0.22f));
        c.Save(Path.Combine(dir, name + ".png"));
    }

    // ---- shared body parts -------------------------------------------------------------

    private static Shape Torso(float top = 86) => Shape.RoundRect(18, top, 92, 124 - top, 30, 30, 10, 10);

    /// <summary>
    /// Must run between torso and head. The neck spans y 70 to 94, so its lower end lies over
    /// clothes that start at 86, and the head, reaching down to 78, hides its top.
    /// </summary>
    private static void Neck(Canvas c, Color skin) => Kit.Part(c, Kit.Ink(skin), l =>
    {
        var s = Shape.RoundRect(55, 70, 18, 24, 6);
        l.Fill(s, skin);
        // The shadow under the chin is 28 wide while the neck is 18. Blend.Atop keeps paint to
        // pixels already covered on this layer, so shading can be cut roughly and still stops at
        // the edge. The same trick is used for shading throughout the portraits.
        l.Fill(Shape.Rect(50, 70, 28, 9), Col.Darken(skin, 0.18f), 1, Blend.Atop);
    });

    /// <summary>
    /// Round and Lashes share the default branch in Face, Lashes adding one stroke per eye, while
    /// Happy replaces the eye with an arc. A new value without its own case would be drawn as
    /// Round.
    /// </summary>
    private enum Eyes { Round, Lashes, Happy }

    /// <summary>
    /// Paints the full skull, ears included, and then the features, so hair and hats that belong in
    /// front have to be painted after this call and anything behind the head before it.
    /// </summary>
    private static void Head(Canvas c, Color skin, Eyes eyes = Eyes.Round, bool openMouth = false)
    {
        Kit.Part(c, Kit.Ink(skin), l =>
        {
            // The ears are centred at x 38.5 and 89.5, almost on the skull's edge, so about half
            // of each shows. Joining them to the skull makes one silhouette for the outline to
            // follow.
            var head = Shape.Circle(Hx, Hy, Hr)
                .Add(Shape.Circle(Hx - Hr + 0.5f, Hy + 4, 6))
                .Add(Shape.Circle(Hx + Hr - 0.5f, Hy + 4, 6));
            l.Fill(head, skin);
            // A circle minus the same circle moved 4 left and 5 up leaves a crescent along the
            // lower right. The light therefore comes from the upper left, which is where the gloss
            // sits.
            l.Fill(Shape.Circle(Hx, Hy, Hr).Cut(Shape.Circle(Hx - 4, Hy - 5, Hr)), Col.Darken(skin, 0.13f), 1, Blend.Atop);
            Kit.Gloss(l, Shape.Ellipse(Hx - 10, Hy - 12, 8, 5, -20), 0.25f);
        });
        // Runs after the part is finished and paints on the canvas itself, so the features get no
        // skin-coloured outline of their own.
        Face(c, eyes, openMouth);
    }

    private static void Face(Canvas c, Eyes eyes, bool openMouth)
    {
        var ink = Col.Hex("#3A2B3F");
        // The eye line is y 57 and the eyes stand 10 to each side of the centre, at x 54 and 74.
        // The glasses in Programmer repeat these offsets and have to move with them.
        float ey = Hy + 5;
        foreach (float ex in new[] { Hx - 10, Hx + 10 })
        {
            switch (eyes)
            {
                case Eyes.Happy:
                    // Angles grow clockwise on screen because y points down: 200 to 340 passes
                    // 270, the top, and gives an eye curved upwards. The smile below runs from 35
                    // to 145 through 90, the bottom.
                    c.Fill(Shape.Arc(ex, ey + 2, 4, 200, 340, 2.4f), ink);
                    break;
                default:
                    c.Fill(Shape.Ellipse(ex, ey, 3.3f, 4.3f), ink);
                    c.Fill(Shape.Circle(ex + 1.1f, ey - 1.6f, 1.3f), Col.White);
                    if (eyes == Eyes.Lashes)
                    {
                        // Mirrors the lash so that it points away from the nose: the left eye at x
                        // 54 gets a stroke from 51.4 to 49, the right eye at 74 one from 76.6 to
                        // 79.
                        float side = ex < Hx ? -1 : 1;
                        c.Fill(Shape.Capsule(ex + side * 2.6f, ey - 2f, ex + side * 5f, ey - 3.4f, 0.85f), ink);
                    }
                    break;
            }
            // Outside the switch, so the blush appears with every eye style. It is pushed 5
            // further out than the eye, to x 49 and 79.
            c.Fill(Shape.Ellipse(ex + (ex < Hx ? -5 : 5), ey + 8, 4.8f, 3), Col.Alpha(Col.Hex("#FF7E8A"), 0.42f));
        }
        if (openMouth)
        {
            // A half disc with its flat side at y 66 and its lowest point at 72. The tongue lies
            // inside it, and the rim and the straight lip are painted last to cover the edges of
            // both.
            var mouth = Shape.Sector(Hx, Hy + 14, 6, 0, 180);
            c.Fill(mouth, Col.Hex("#8A2F3C"));
            c.Fill(Shape.Ellipse(Hx, Hy + 18, 3.4f, 1.8f).Cut(Shape.Rect(Hx - 8, Hy + 10, 16, 4)), Col.Hex("#FF8FA0"));
            c.Fill(Shape.Arc(Hx, Hy + 14, 6, 0, 180, 1.6f), ink);
            c.Fill(Shape.Capsule(Hx - 6, Hy + 14, Hx + 6, Hy + 14, 0.8f), ink);
        }
        else
        {
            c.Fill(Shape.Arc(Hx, Hy + 10, 6, 35, 145, 2.2f), ink);
        }
    }

    /// <summary>The upper cap of hair, cut off straight at <paramref name="line"/>.</summary>
    private static Shape HairCap(float line, float grow = 2.5f) =>
        Shape.Circle(Hx, Hy - 1, Hr + grow).Cut(Shape.Rect(0, line, 128, 100));

    /// <summary>
    /// Returns just the shape. Callers fill it after the object being held, so that the fingers lie
    /// in front of it.
    /// </summary>
    private static Shape Hand(float x, float y) => Shape.Circle(x, y, 6.5f);

    // ---- jobs ----------------------------------------------------------------------------

    private static void Programmer(Canvas c)
    {
        var hoodie = Col.Hex("#1F4BFF");
        var hoodDark = Col.Hex("#1334B8");
        var skin = SkinLight;
        // The hood lies behind the head.
        Kit.Part(c, Kit.Ink(hoodie), l => Kit.Shaded(l, Shape.Ellipse(Hx, Hy + 14, 37, 32), hoodDark, 0, 0));
        // Covers the lower part of the hood, which reaches y 98 while the torso starts at 86. What
        // stays visible is the part around the neck and head.
        Kit.Part(c, Kit.Ink(hoodie), l =>
        {
            Kit.Shaded(l, Torso(), hoodie, 5, 3);
            // The ellipse starts at y 80, above the torso's top edge, and Atop drops that part,
            // leaving a dark neck opening.
            l.Fill(Shape.Ellipse(Hx, 88, 21, 8), hoodDark, 1, Blend.Atop);
            foreach (float x in new[] { 57f, 71f })
            {
                // The test against 64 makes the cords spread outwards: the one at 57 ends at 56,
                // the one at 71 ends at 72.
                l.Fill(Shape.Capsule(x, 90, x + (x < 64 ? -1 : 1), 104, 1.4f), Col.Hex("#E8EEFF"));
                l.Fill(Shape.Circle(x + (x < 64 ? -1 : 1), 105, 2.2f), Col.Hex("#E8EEFF"));
            }
        });
        Neck(c, skin);
        Head(c, skin);
        var hair = Col.Hex("#2C2F4A");
        Kit.Part(c, Kit.Ink(hair), l =>
        {
            // HairCap(44) is a circle of radius 28.5 around y 51 with everything below 44 removed,
            // so its top is at 22.5. The circles added along the cut turn the straight edge into a
            // wavy fringe that ends at 51.5, just above the eyes' top at 52.7.
            var s = HairCap(44)
                .Add(Shape.Circle(44, 44, 7)).Add(Shape.Circle(54, 42, 7.5f)).Add(Shape.Circle(65, 43, 7.5f))
                .Add(Shape.Circle(76, 42, 7)).Add(Shape.Circle(85, 45, 6.5f))
                .Add(Shape.Ellipse(39, 50, 4.5f, 8)).Add(Shape.Ellipse(89, 50, 4.5f, 8))
                .Add(Shape.Ellipse(58, 24, 5, 9, -35)).Add(Shape.Ellipse(68, 22, 4, 8, 20));
            Kit.Shaded(l, s, hair, -3, 3, 0.3f);
            l.Fill(Shape.Arc(Hx - 2, Hy - 2, 20, 215, 255, 3), Col.Alpha(Col.Hex("#6B74B8"), 0.8f), 1, Blend.Atop);
        });
        // Glasses
        var frame = Col.Hex("#23213A");
        // The lens radius of 7.6 lies between the ring's 6.4 and 8.4, so no gap shows at the
        // frame, and the tint is thin enough for the eyes to show through.
        foreach (float ex in new[] { Hx - 10, Hx + 10 })
        {
            c.Fill(Shape.Circle(ex, Hy + 5, 7.6f), Col.Alpha(Col.Hex("#BFE3FF"), 0.25f));
            c.Fill(Shape.Circle(ex, Hy + 5, 8.4f).Cut(Shape.Circle(ex, Hy + 5, 6.4f)), frame);
            c.Fill(Shape.Capsule(ex - 3.5f, Hy + 1.8f, ex - 1.5f, Hy + 0.8f, 0.8f), Col.Alpha(Col.White, 0.8f));
        }
        // The rims come as close as x 62.4 and 65.6. The bridge runs from 61.5 to 66.5 and so
        // overlaps both.
        c.Fill(Shape.Capsule(Hx - 2.5f, Hy + 4, Hx + 2.5f, Hy + 4, 1.2f), frame);
        // A small laptop held in front, lid towards us.
        Kit.Part(c, Col.Hex("#5A6478"), l =>
        {
            var lid = Shape.RoundRect(38, 95, 52, 29, 5);
            // The gradient stops repeat the lid's top and bottom, 95 and 95 + 29 = 124, and need
            // to change together with the lid.
            l.Fill(lid, Paint.Vertical(95, Col.Hex("#EEF2F8"), 124, Col.Hex("#B9C3D4")));
            l.Fill(Shape.Rect(30, 118, 70, 8), Col.Hex("#A3AEC2"), 1, Blend.Atop);
            l.Fill(Shape.Circle(64, 107, 4.5f), Col.Hex("#7FD4FF"));
            l.Fill(Shape.Circle(64, 107, 2), Col.White);
            Kit.Gloss(l, Shape.Poly((40, 95), (56, 95), (44, 118), (38, 118)), 0.4f);
        });
        // Painted last, on the lid's left and right edges at x 38 and 90, so that the hands seem
        // to grip it.
        Kit.Part(c, Kit.Ink(skin), l => { l.Fill(Hand(38, 109), skin); l.Fill(Hand(90, 109), skin); });
    }

    /// <summary>
    /// The collar follows the neck so that its points overlap it, and the tie follows the collar so
    /// that the knot lies on top. Hair has to come after Head, which paints a complete bald skull.
    /// </summary>
    private static void Sales(Canvas c)
    {
        var suit = Col.Hex("#2F3C66");
        var yellow = Col.Hex("#E9EC42");
        var skin = SkinWarm;
        Kit.Part(c, Kit.Ink(suit), l =>
        {
            Kit.Shaded(l, Torso(), suit, 5, 3);
            // Shirt opening and lapels.
            l.Fill(Shape.Poly((50, 84), (78, 84), (64, 116)), Col.Hex("#F6F7FB"));
            // This lapel and the next mirror each other around x 64, for example 48 and 80 or 54
            // and 74, so a change to one needs the matching change in the other.
            l.Fill(Shape.Poly((48, 86), (56, 86), (64, 112), (54, 100)), Col.Hex("#3F4F85"));
            l.Fill(Shape.Poly((80, 86), (72, 86), (64, 112), (74, 100)), Col.Hex("#3F4F85"));
            l.Fill(Shape.Capsule(48, 86, 63, 114, 0.8f).Add(Shape.Capsule(80, 86, 65, 114, 0.8f)), Col.Hex("#1F2848"));
            // Pocket square.
            l.Fill(Shape.Poly((80, 103), (90, 103), (88, 98), (84, 100), (82, 97)), yellow);
            // Covers the lower edge of the cloth at y 103, which makes the square seem to rise out
            // of a pocket.
            l.Fill(Shape.Capsule(79, 103.5f, 91, 103.5f, 0.9f), Col.Hex("#1F2848"));
        });
        Neck(c, skin);
        // Collar points and tie.
        Kit.Part(c, Col.Hex("#8E93A8"), l =>
        {
            l.Fill(Shape.Poly((53, 84), (63, 88), (58, 96)), Col.Hex("#FFFFFF"));
            l.Fill(Shape.Poly((75, 84), (65, 88), (70, 96)), Col.Hex("#FFFFFF"));
        }, 1.4f);
        Kit.Part(c, Kit.Ink(yellow), l =>
        {
            l.Fill(Shape.RoundRect(60, 87, 8, 7, 2), yellow);
            var blade = Shape.Poly((61, 93), (67, 93), (70.5f, 112), (64, 119), (57.5f, 112));
            l.Fill(blade, yellow);
            // The blade minus a copy moved 2 to the left leaves a narrow strip along its right
            // side, which becomes the shaded edge.
            l.Fill(blade.Cut(blade.Move(-2, 0)), Col.Hex("#C8C920"), 1, Blend.Atop);
            l.Fill(Shape.Capsule(60, 104, 68, 99, 1), Col.Hex("#C8C920"), 1, Blend.Atop);
        }, 1.6f);
        Head(c, skin);
        var hair = Col.Hex("#3D2A24");
        // The polygon cuts away the lower right of the cap before the tilted ellipse puts a fringe
        // back in the same area. With the order reversed, the cut would remove the fringe too.
        Kit.Part(c, Kit.Ink(hair), l =>
        {
            // A neat side parting: the fringe sweeps from the parting down to the right.
            var s = HairCap(46)
                .Cut(Shape.Poly((50, 30), (98, 44), (98, 60), (40, 60)))
                .Add(Shape.Ellipse(62, 35, 26, 11, 12))
                .Add(Shape.Ellipse(39, 46, 4.5f, 8)).Add(Shape.Ellipse(89, 46, 4, 7));
            Kit.Shaded(l, s, hair, -3, 3, 0.3f);
            l.Fill(Shape.Arc(50, 52, 22, 228, 262, 2.6f), Col.Alpha(Col.Hex("#8C6A5C"), 0.9f), 1, Blend.Atop);
            l.Fill(Shape.Capsule(48, 31, 44, 40, 1.1f), Col.Darken(hair, 0.4f), 1, Blend.Atop);
        });
        // Confident brows.
        var ink = Col.Hex("#3A2B3F");
        // The brows follow the hair so that the fringe can't hide them. Their inner ends are one
        // pixel higher than the outer ones.
        c.Fill(Shape.Capsule(50, Hy - 2.5f, 58, Hy - 3.5f, 1.2f), ink);
        c.Fill(Shape.Capsule(70, Hy - 3.5f, 78, Hy - 2.5f, 1.2f), ink);
    }

    /// <summary>
    /// The hair is split into two parts of one colour, a bun before the clothes and head and a
    /// fringe after them, because a single part could not be both behind and in front.
    /// </summary>
    private static void Secretary(Canvas c)
    {
        var blazer = Col.Hex("#A80C00");
        var skin = SkinLight;
        var hair = Col.Hex("#5C3526");
        // The bun sits on top, behind the rest of the hair.
        Kit.Part(c, Kit.Ink(hair), l =>
        {
            // The bun spans y 10 to 34. Head and hair cap later cover it from about 22 downwards,
            // so roughly its upper half remains visible.
            Kit.Shaded(l, Shape.Circle(Hx, 22, 12), hair, -2, 3, 0.3f);
            l.Fill(Shape.Arc(Hx, 22, 7, 200, 300, 2.2f), Col.Alpha(Col.Hex("#9A6A55"), 0.9f), 1, Blend.Atop);
        });
        Kit.Part(c, Kit.Ink(blazer), l =>
        {
            Kit.Shaded(l, Torso(), blazer, 5, 3);
            l.Fill(Shape.Poly((52, 84), (76, 84), (64, 112)), Col.Hex("#FFF7F2"));
            l.Fill(Shape.Poly((48, 86), (57, 86), (64, 112), (53, 102)), Col.Hex("#C22A1A"));
            l.Fill(Shape.Poly((80, 86), (71, 86), (64, 112), (75, 102)), Col.Hex("#C22A1A"));
            l.Fill(Shape.Capsule(48, 86, 63.5f, 112, 0.8f).Add(Shape.Capsule(80, 86, 64.5f, 112, 0.8f)), Col.Hex("#6E0800"));
            // Buttons.
            l.Fill(Shape.Circle(64, 117, 2.2f), Col.Hex("#F2C14E"));
        });
        Neck(c, skin);
        // A rounded blouse collar and a small pendant.
        Kit.Part(c, Col.Hex("#B9A9A6"), l =>
        {
            l.Fill(Shape.Ellipse(57, 89, 7, 4.5f, 25), Col.Hex("#FFFFFF"));
            l.Fill(Shape.Ellipse(71, 89, 7, 4.5f, -25), Col.Hex("#FFFFFF"));
        }, 1.3f);
        // At y 99 the lapels leave 3.5 pixels free on each side of the centre, enough for the
        // pendant's radius of 2.6.
        c.Fill(Shape.Circle(64, 99, 2.6f), Col.Hex("#F2C14E"));
        c.Fill(Shape.Circle(63.3f, 98.2f, 0.9f), Col.White);
        Head(c, skin, Eyes.Lashes);
        Kit.Part(c, Kit.Ink(hair), l =>
        {
            // Hair pulled back, with a soft side-swept fringe.
            var s = HairCap(44, 2.8f)
                .Cut(Shape.Poly((44, 36), (98, 40), (98, 70), (30, 70)))
                .Add(Shape.Ellipse(56, 36, 20, 9, 18))
                .Add(Shape.Ellipse(38.5f, 47, 4.2f, 9)).Add(Shape.Ellipse(89.5f, 47, 4.2f, 9));
            Kit.Shaded(l, s, hair, -3, 3, 0.3f);
            l.Fill(Shape.Arc(Hx - 2, Hy - 1, 22, 215, 250, 2.6f), Col.Alpha(Col.Hex("#9A6A55"), 0.9f), 1, Blend.Atop);
        });
        // A hairpin above the fringe.
        Kit.Part(c, Kit.Ink(Col.Hex("#F2C14E")), l => l.Fill(Shape.Capsule(80, 30, 88, 37, 1.6f), Col.Hex("#F2C14E")), 1.2f);
        // Earrings.
        c.Fill(Shape.Circle(Hx - Hr + 0.5f, Hy + 11, 1.8f), Col.Hex("#F2C14E"));
        c.Fill(Shape.Circle(Hx + Hr - 0.5f, Hy + 11, 1.8f), Col.Hex("#F2C14E"));
    }

    /// <summary>
    /// The bob needs a back piece painted first and a fringe painted after Head. The back piece
    /// runs from x 34 to 94, wider than the skull, and so frames the face on both sides.
    /// </summary>
    private static void Designer(Canvas c)
    {
        var pink = Col.Hex("#EC425B");
        var skin = SkinWarm;
        var hair = Col.Hex("#6E4326");
        // Bob hair behind the face.
        Kit.Part(c, Kit.Ink(hair), l => Kit.Shaded(l, Shape.RoundRect(34, 34, 60, 44, 22, 22, 10, 10), hair, -3, 3, 0.3f));
        var shirt = Col.Hex("#FAF7F0");
        Kit.Part(c, Col.Hex("#7C7A8E"), l =>
        {
            Kit.Shaded(l, Torso(), shirt, 5, 3, 0.12f);
            // Stripes cross the whole canvas and Atop keeps them on the shirt. The last one, at y
            // 126, starts below the torso's end at 124 and leaves no mark.
            for (float y = 94; y < 128; y += 8)
                l.Fill(Shape.Rect(0, y, 128, 3.5f), Col.Hex("#3D4C7A"), 1, Blend.Atop);
        });
        Neck(c, skin);
        // A loose scarf knot.
        Kit.Part(c, Kit.Ink(Col.Hex("#F2B233")), l =>
        {
            l.Fill(Shape.Ellipse(64, 89, 14, 5.5f), Col.Hex("#F2B233"));
            l.Fill(Shape.Poly((62, 90), (70, 90), (72, 106), (64, 104)), Col.Hex("#F2B233"));
            l.Fill(Shape.Poly((64, 92), (68, 106), (64, 104)), Col.Hex("#D9952A"), 1, Blend.Atop);
        }, 1.6f);
        Head(c, skin, Eyes.Happy);
        Kit.Part(c, Kit.Ink(hair), l =>
        {
            var s = HairCap(43).Add(Shape.Ellipse(50, 40, 14, 8, 20)).Add(Shape.Ellipse(76, 40, 14, 7, -15));
            Kit.Shaded(l, s, hair, -3, 3, 0.3f);
        });
        // The beret, tilted.
        Kit.Part(c, Kit.Ink(pink), l =>
        {
            var beret = Shape.Ellipse(60, 28, 31, 12, -10).Add(Shape.Ellipse(62, 34, 27, 7, -10));
            Kit.Shaded(l, beret, pink, -2, 4, 0.24f);
            l.Fill(Shape.Capsule(62, 16, 64, 11, 2), pink);
            Kit.Gloss(l, Shape.Ellipse(48, 24, 10, 4, -14), 0.35f);
        });
        // Paint dab on the cheek.
        c.Fill(Shape.Ellipse(Hx + 16, Hy + 15, 2.6f, 2, 20), Col.Hex("#3FC1C9"));
        // A brush held up beside the face.
        Kit.Part(c, Col.Hex("#5B3A22"), l =>
        {
            l.Fill(Shape.Capsule(104, 120, 112, 80, 2.6f), Col.Hex("#C98B4E"));
            l.Fill(Shape.Poly((109.5f, 82), (115.5f, 83), (114, 74), (110, 73)), Col.Hex("#B8C1CF"));
            l.Fill(Shape.Poly((110, 74), (114, 74.5f), (113.5f, 66), (112, 60), (109, 66)), Col.Hex("#EC425B"));
            l.Fill(Shape.Capsule(111, 72, 111, 66, 0.8f), Col.Alpha(Col.White, 0.5f), 1, Blend.Atop);
        }, 1.6f);
        // The handle passes x 107.2 at y 104, so a hand centred at (106, 104) closes over it.
        Kit.Part(c, Kit.Ink(skin), l => l.Fill(Hand(106, 104), skin));
    }

    /// <summary>
    /// The one portrait with an open mouth, to go with the megaphone. The megaphone comes after the
    /// head and hair, and the hand after the megaphone.
    /// </summary>
    private static void Evangelist(Canvas c)
    {
        var magenta = Col.Hex("#EC42DD");
        var skin = SkinTan;
        Kit.Part(c, Kit.Ink(magenta), l =>
        {
            Kit.Shaded(l, Torso(), magenta, 5, 3);
            l.Fill(Shape.Poly((50, 84), (78, 84), (64, 110)), Col.Hex("#2E2A45"));
            l.Fill(Shape.Poly((48, 86), (57, 86), (64, 110), (52, 104)), Col.Hex("#F46BE8"));
            l.Fill(Shape.Poly((80, 86), (71, 86), (64, 110), (76, 104)), Col.Hex("#F46BE8"));
            l.Fill(Shape.Capsule(48, 86, 63.5f, 110, 0.8f).Add(Shape.Capsule(80, 86, 64.5f, 110, 0.8f)), Col.Hex("#9E1E93"));
            // A star pin on the lapel.
            l.Fill(Shape.RoundStar(52, 100, 4.5f, 2.2f, 5, 0.8f), Col.Hex("#FFE066"));
        });
        Neck(c, skin);
        Head(c, skin, Eyes.Round, openMouth: true);
        var hair = Col.Hex("#F08A24");
        Kit.Part(c, Kit.Ink(hair), l =>
        {
            // The spikes have their bases inside the cap and are joined to it in one shape, so the
            // outline runs around the whole hairstyle and not around each spike.
            var s = HairCap(44)
                .Add(Shape.Poly((40, 40), (34, 22), (50, 30)))
                .Add(Shape.Poly((48, 30), (50, 12), (62, 26)))
                .Add(Shape.Poly((60, 26), (70, 10), (76, 28)))
                .Add(Shape.Poly((74, 28), (90, 18), (88, 38)))
                .Add(Shape.Circle(46, 44, 6.5f)).Add(Shape.Circle(58, 42, 7)).Add(Shape.Circle(71, 42, 7))
                .Add(Shape.Circle(82, 44, 6.5f))
                .Add(Shape.Ellipse(38.5f, 48, 4.2f, 7)).Add(Shape.Ellipse(89.5f, 48, 4.2f, 7));
            Kit.Shaded(l, s, hair, -3, 3, 0.25f);
            l.Fill(Shape.Arc(Hx - 2, Hy - 2, 20, 215, 255, 3), Col.Alpha(Col.Hex("#FFD08A"), 0.9f), 1, Blend.Atop);
        });
        // Raised eyebrows.
        var ink = Col.Hex("#3A2B3F");
        // The arcs peak at y 48, while the fringe hangs as low as 50.5, so they would be partly
        // hidden if painted before the hair.
        c.Fill(Shape.Arc(Hx - 10, Hy + 1, 5, 215, 325, 1.8f), ink);
        c.Fill(Shape.Arc(Hx + 10, Hy + 1, 5, 215, 325, 1.8f), ink);
        // Megaphone held to the right, calling out.
        var horn = Col.Hex("#FFD23F");
        Kit.Part(c, Kit.Ink(horn), l =>
        {
            // Turns around (91, 82), the grip's own centre, so the angle can change without
            // shifting its place.
            l.Fill(Shape.RoundRect(86, 76, 10, 12, 3).Rotate(-20, 91, 82), Col.Hex("#5A5F73"));
            var cone = Shape.Poly((90, 74), (119, 58), (121, 94), (92, 86));
            Kit.Shaded(l, cone, horn, 0, 3);
            l.Fill(Shape.Poly((104, 66), (110, 63), (111, 90), (105, 88)), Col.Hex("#EC42DD"), 1, Blend.Atop);
            // The rim is 36.4 high and covers the cone's straight end, which runs from y 58 to 94.
            // The smaller ellipse after it forms the opening.
            l.Fill(Shape.Ellipse(120, 76, 4.5f, 18.2f, 2), Col.Hex("#FFF4C2"));
            l.Fill(Shape.Ellipse(120.5f, 76, 2.2f, 14, 2), Col.Hex("#E0A91F"));
        }, 1.8f);
        Kit.Part(c, Kit.Ink(skin), l => l.Fill(Hand(96, 96), skin));
    }

    /// <summary>
    /// The collar is painted after neck and apron so that its points lie over both. The cap goes on
    /// last and hides the upper skull, which is why the hair is just side pieces without HairCap.
    /// </summary>
    private static void PartTimeJob(Canvas c)
    {
        var cyan = Col.Hex("#42ECE5");
        var cyanDark = Col.Hex("#1FB8B2");
        var skin = SkinLight;
        var shirt = Col.Hex("#F6F3EE");
        Kit.Part(c, Col.Hex("#8C8A9E"), l => Kit.Shaded(l, Torso(), shirt, 5, 3, 0.12f));
        Neck(c, skin);
        Kit.Part(c, Kit.Ink(cyan), l =>
        {
            // The straps reach down to y 97 and the bib starts at 94, so filling the bib
            // afterwards hides their lower ends.
            l.Fill(Shape.Capsule(44, 97, 52, 84, 2.6f).Add(Shape.Capsule(84, 97, 76, 84, 2.6f)), cyan);
            var apron = Shape.RoundRect(36, 94, 56, 30, 10, 10, 0, 0);
            Kit.Shaded(l, apron, cyan, 4, 2);
            l.Fill(Shape.RoundRect(54, 106, 20, 12, 3), cyanDark);
            l.Fill(Shape.Capsule(57, 109.5f, 71, 109.5f, 1), Col.Hex("#9AF7F3"));
            Kit.Gloss(l, Shape.Ellipse(44, 100, 5, 3), 0.4f);
        }, 2f);
        // Collar.
        Kit.Part(c, Col.Hex("#9C99AE"), l =>
        {
            l.Fill(Shape.Poly((52, 84), (63, 88), (57, 95)), Col.White);
            l.Fill(Shape.Poly((76, 84), (65, 88), (71, 95)), Col.White);
        }, 1.3f);
        Head(c, skin, Eyes.Happy);
        var hair = Col.Hex("#4A3426");
        Kit.Part(c, Kit.Ink(hair), l =>
        {
            var s = Shape.Ellipse(38.5f, 46, 5, 10).Add(Shape.Ellipse(89.5f, 46, 5, 10))
                .Add(Shape.Circle(44, 41, 6)).Add(Shape.Circle(84, 41, 6));
            Kit.Shaded(l, s, hair, -2, 2, 0.3f);
        });
        // The shop cap: dome with a peak towards us, button on top.
        Kit.Part(c, Kit.Ink(cyan), l =>
        {
            // The dome keeps what is above y 42 and the peak keeps the part of its ellipse below
            // 42. Both meet on that line, and the dark band drawn along it covers the seam. The
            // peak ends at 50.5, clear of the eyes.
            var dome = Shape.Circle(Hx, 45, 28).Cut(Shape.Rect(0, 42, 128, 60));
            Kit.Shaded(l, dome, cyan, -3, 3);
            var peak = Shape.Ellipse(Hx, 42, 25, 8.5f).Cut(Shape.Rect(0, 0, 128, 42));
            l.Fill(peak, Paint.Vertical(42, Col.Hex("#2FD0CA"), 50, cyanDark));
            l.Fill(Shape.Capsule(Hx - 27, 42, Hx + 27, 42, 1.4f), cyanDark);
            l.Fill(Shape.Circle(Hx, 17.5f, 3), cyanDark);
            l.Fill(Shape.Circle(Hx, 31, 7), Col.White);
            l.Fill(Shape.RoundStar(Hx, 31.5f, 5, 2.4f, 5, 0.6f), Col.Hex("#FF8A5B"));
            Kit.Gloss(l, Shape.Ellipse(50, 25, 7, 4, -30), 0.45f);
        });
    }
}
