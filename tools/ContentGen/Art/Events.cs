/*
 * Paints the event pictures and their backgrounds and saves them as PNG files in the directory
 * given to Write. Write walks two tables of name and drawing: Save turns a motif into a square
 * picture with a shadow, and SaveBack turns a scene into a wide one with rounded corners. Each
 * entry gives three files, plain, Good and Bad, and is drawn afresh for each; badges go over
 * motifs, light or gloom over scenes. The drawing methods paint back to front on the canvas they
 * get and leave saving to the caller. Scenes with scattered details build their own Rng from a
 * constant, so an extra draw in one does not shift the sequence of another.
 */
using System.Numerics;
using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>
/// Event pictures: one motif per story (a gift, a server, a typhoon...) drawn large in the job portraits' style,
/// each also with a good and a bad outcome badge, and the scenes they stand in front of, each also in a warm
/// (good) and a gloomy (bad) light.
/// </summary>
public static class Events
{
    /// <summary>
    /// Sets the canvas size alone. The motifs use literal coordinates laid out for 256, with 128 as
    /// the centre, so changing S would not rescale them.
    /// </summary>
    private const int S = 256;
    /// <summary>
    /// Scenes mix these with literal positions such as 256 for the middle, so a new size means
    /// going through the scenes as well.
    /// </summary>
    private const int BW = 512, BH = 352;

    public static void Write(string dir)
    {
        // The table name is the stem of the file names: "Pot" yields Pot.png, PotGood.png and
        // PotBad.png. Two entries with one name would write to the same paths.
        foreach (var (name, draw) in Motifs())
        {
            Save(dir, name, c => draw(c));
            // The badge is painted after the motif, so it lies on top, and before Save adds the
            // shadow, so motif and badge cast one together.
            Save(dir, name + "Good", c => { draw(c); GoodBadge(c); });
            Save(dir, name + "Bad", c => { draw(c); BadBadge(c); });
        }
        // A booklet entry not seen yet shows this instead of its picture.
        Save(dir, "Unknown", Unknown);
        foreach (var (name, draw) in Scenes())
        {
            // The BG prefix keeps scene files apart from motif files, even if a scene and a motif
            // were to share a name.
            SaveBack(dir, "BG" + name, draw, null);
            SaveBack(dir, "BG" + name + "Good", draw, true);
            SaveBack(dir, "BG" + name + "Bad", draw, false);
        }
    }

    private static void Save(string dir, string name, Action<Canvas> draw)
    {
        // Every call starts from a new canvas, so nothing of one variant carries over into the
        // next.
        using var c = new Canvas(S, S, 3);
        draw(c);
        c.Shadow(0, 3, 4f, Col.Alpha(Col.Ink, 0.22f));
        c.Save(Path.Combine(dir, name + ".png"));
    }

    /// <summary>
    /// The flag has three states: true adds warm light, false adds gloom, and null leaves the scene
    /// as drawn.
    /// </summary>
    private static void SaveBack(string dir, string name, Action<Canvas> draw, bool? good)
    {
        using var c = new Canvas(BW, BH, 2);
        draw(c);
        // Comparing with true and false lets null fall through both branches.
        if (good == true) WarmLight(c);
        else if (good == false) Gloom(c);
        // Clipping has to follow the light: WarmLight and Gloom fill the full rectangle and would
        // paint over corners that were already cut.
        c.Clip(Shape.RoundRect(0, 0, BW, BH, 22));
        c.Save(Path.Combine(dir, name + ".png"));
    }

    // ---- shared helpers ---------------------------------------------------------------------

    /// <summary>A shaded part with its own outline, the kit's basic stroke.</summary>
    private static void Solid(Canvas c, Shape s, Color fill, float shade = 4f, float width = 2.6f) =>
        Kit.Part(c, Kit.Ink(fill), l => Kit.Shaded(l, s, fill, shade, shade), width);

    /// <summary>
    /// Like Solid but without shading. The trailing number here is the outline width, while in
    /// Solid the first trailing number is the shade and the second the width, so swapping one
    /// helper for the other changes what the number means.
    /// </summary>
    private static void Flat(Canvas c, Shape s, Color fill, float width = 2.6f) =>
        Kit.Part(c, Kit.Ink(fill), l => l.Fill(s, fill), width);

    private static Color H(string hex) => Col.Hex(hex);

    /// <summary>
    /// A four-pointed star turned so that one point is up, with the inner radius at 0.28 of the
    /// outer: r = 10 gives 2.8. It is filled straight onto the canvas and has no outline.
    /// </summary>
    private static void Sparkle(Canvas c, float x, float y, float r, Color color) =>
        c.Fill(Shape.Star(x, y, r, r * 0.28f, 4, -90), color);

    /// <summary>
    /// The disc covers 170 to 242 in both directions, so whatever a motif draws in its lower right
    /// corner is hidden. BadBadge uses the same place and size.
    /// </summary>
    private static void GoodBadge(Canvas c)
    {
        Sparkle(c, 40, 46, 17, H("#FFD23F"));
        Sparkle(c, 70, 22, 10, H("#FFE98A"));
        Sparkle(c, 222, 40, 12, H("#FFD23F"));
        Kit.Part(c, H("#1E6B35"), l =>
        {
            Kit.Shaded(l, Shape.Circle(206, 206, 36), H("#3DBE62"), 3, 3);
            l.Fill(Shape.Stroke([new(189, 206), new(202, 219), new(224, 193)], 9), Col.White);
            Kit.Gloss(l, Shape.Ellipse(194, 188, 12, 6, -30), 0.45f);
        }, 3f);
    }

    private static void BadBadge(Canvas c)
    {
        // A little rain cloud with a sweat drop: things went wrong.
        Kit.Part(c, H("#55617F"), l =>
        {
            // The puffs are joined into one shape before filling, so the outline runs round the
            // whole cloud and the gradient crosses it once.
            var cloud = Shape.Circle(48, 44, 16).Add(Shape.Circle(68, 34, 20)).Add(Shape.Circle(88, 46, 14))
                .Add(Shape.RoundRect(30, 42, 72, 20, 10));
            l.Fill(cloud, Paint.Vertical(16, H("#E4EBF5"), 62, H("#9AA8C2")));
        }, 2.4f);
        foreach (var (x, y) in new[] { (46f, 82f), (66f, 92f), (86f, 80f) })
            c.Fill(Shape.Drop(x, y, 4.5f, 11), H("#5DA9F5"));
        Kit.Part(c, H("#2D3A78"), l =>
        {
            Kit.Shaded(l, Shape.Circle(206, 206, 36), H("#5B6BD6"), 3, 3);
            // The stem and the bent stroke below it together form an arrow pointing down, the
            // counterpart of the tick in GoodBadge.
            l.Fill(Shape.Capsule(206, 186, 206, 214, 5), Col.White);
            l.Fill(Shape.Stroke([new(192, 208), new(206, 224), new(220, 208)], 9), Col.White);
        }, 3f);
        Kit.Part(c, H("#2E7FD0"), l => l.Fill(Shape.Drop(228, 72, 9, 24), Paint.Vertical(48, H("#BFE6FF"), 80, H("#62B4FF"))), 2f);
    }

    // ---- motifs -----------------------------------------------------------------------------

    private static IEnumerable<(string, Action<Canvas>)> Motifs() =>
    [
        ("Sakura", Sakura), ("Suitcase", Suitcase), ("Phone", Phone), ("Thermometer", Thermometer), ("Bamboo", Bamboo),
        ("GiftBlue", c => Gift(c, H("#4F8BF0"), H("#FFD23F"))), ("GiftRed", c => Gift(c, H("#E5484D"), H("#3DBE62"))),
        ("GiftPink", c => Gift(c, H("#FF8FB8"), H("#C2185B"))), ("GiftGold", c => Gift(c, H("#FFC233"), H("#E5484D"))),
        ("Pot", Pot), ("Baseball", Baseball), ("Smartphone", Smartphone), ("Trophy", Trophy), ("Beer", Beer),
        ("Crown", Crown), ("Tie", Tie), ("Chair", Chair), ("EnergyDrink", EnergyDrink), ("ThumbDown", ThumbDown),
        ("Server", Server), ("Storm", Storm), ("Snowman", Snowman), ("Sun", c => Weather.Sun(c, 128, 124, 1.6f)),
        ("Bulb", Bulb), ("Document", Document), ("Scissors", Scissors), ("Laptop", Laptop), ("Cushion", Cushion),
        ("Swap", Swap), ("Letter", Letter), ("Rocket", Rocket), ("Building", Building), ("Fire", Fire),
        ("Gavel", Gavel), ("Clash", Clash),
    ];

    /// <summary>
    /// Merges five petals into one outlined shape and covers its middle. Petal centres lie at 0.55
    /// r and reach inward to 0.13 r, so the centre disc of 0.18 r closes the small gap between
    /// them.
    /// </summary>
    private static void Blossom(Canvas c, float x, float y, float r)
    {
        Kit.Part(c, H("#C9567E"), l =>
        {
            var s = Shape.Empty;
            for (int i = 0; i < 5; i++)
            {
                // Steps of 72 degrees starting at -90 put the first petal straight up. The ellipse
                // itself turns by i * 72, so its longer axis lies across the petal's direction and
                // neighbours overlap.
                float a = Shape.Rad(i * 72 - 90);
                s = s.Add(Shape.Ellipse(x + MathF.Cos(a) * r * 0.55f, y + MathF.Sin(a) * r * 0.55f, r * 0.5f, r * 0.42f, i * 72));
            }
            l.Fill(s, Paint.Radial(x, y, r, H("#FFF0F5"), H("#FFA6C4")));
            l.Fill(Shape.Circle(x, y, r * 0.18f), H("#FF6F9C"));
        }, 1.8f);
    }

    private static void Unknown(Canvas c)
    {
        Kit.Part(c, H("#8A93A8"), l =>
        {
            l.Fill(Shape.Circle(128, 128, 96), Paint.Vertical(32, H("#F4F6FA"), 224, H("#D6DCE8")));
            // Angles grow clockwise from the right because y points down. From 180 to 405 the hook
            // runs from the left over the top to the lower right; ending past 360 keeps it one
            // sweep of 225 degrees.
            l.Fill(Shape.Arc(128, 100, 34, 180, 405, 20), H("#8A93A8"));
            l.Fill(Shape.Capsule(128, 132, 128, 150, 10), H("#8A93A8"));
            l.Fill(Shape.Circle(128, 184, 12), H("#8A93A8"));
        }, 3f);
    }

    private static void Sakura(Canvas c)
    {
        Flat(c, Shape.Stroke([new(30, 200), new(100, 150), new(170, 120), new(230, 70)], 14), H("#8B5A3C"));
        Flat(c, Shape.Stroke([new(110, 146), new(120, 90)], 9), H("#8B5A3C"));
        Flat(c, Shape.Stroke([new(170, 120), new(200, 160)], 8), H("#8B5A3C"));
        // The first tuple fixes the element type as three floats, and the plain integers in the
        // later ones convert to it. The blossoms come after the branches so that they cover the
        // ends and joints.
        foreach (var (x, y, r) in new[] { (60f, 170f, 26f), (120, 84, 30), (150, 126, 26), (200, 160, 24), (222, 70, 28), (92, 140, 22), (178, 96, 22) })
            Blossom(c, x, y, r);
        foreach (var (x, y) in new[] { (54f, 60f), (80f, 226f), (230f, 210f) })
            c.Fill(Shape.Ellipse(x, y, 7, 4.5f, 30), H("#FFB3CB"));
    }

    private static void Suitcase(Canvas c)
    {
        Flat(c, Shape.Arc(128, 88, 30, 180, 360, 10), H("#6B4A33"));
        Solid(c, Shape.RoundRect(44, 84, 168, 124, 18), H("#F28C38"));
        // The straps are translucent, so the case colour shows through. They start 2 below its top
        // edge and end 2 above its bottom edge, which lets them go straight onto the canvas
        // without trimming.
        c.Fill(Shape.Rect(86, 86, 14, 120), Col.Alpha(H("#8B4A1C"), 0.45f));
        c.Fill(Shape.Rect(156, 86, 14, 120), Col.Alpha(H("#8B4A1C"), 0.45f));
        Flat(c, Shape.Circle(80, 130, 15), H("#4FC3F7"));
        Flat(c, Shape.Star(176, 150, 16, 7, 5), H("#FFD23F"));
        // The pivot (146, 181) is the label's own centre, so it tilts in place. Moving the label
        // means moving the pivot by the same amount.
        Flat(c, Shape.RoundRect(120, 170, 52, 22, 5).Rotate(-12, 146, 181), H("#FFFFFF"));
        Flat(c, Shape.Circle(66, 214, 9), H("#3A3A4A"));
        Flat(c, Shape.Circle(190, 214, 9), H("#3A3A4A"));
    }

    private static void Phone(Canvas c)
    {
        // Two arcs with one centre, each reaching 35 degrees to either side of -40, so they fan
        // out to the upper right.
        foreach (var (a, r) in new[] { (-40f, 70f), (-40f, 92f) })
            c.Fill(Shape.Arc(150, 120, r, a - 35, a + 35, 8), H("#FF8A3D"));
        Solid(c, Shape.RoundRect(70, 40, 92, 176, 18).Rotate(-10, 116, 128), H("#3D4A66"));
        Flat(c, Shape.RoundRect(80, 60, 72, 120, 8).Rotate(-10, 116, 120), H("#9FE3FF"));
        // The head and shoulders turn about the screen's pivot (116, 120), so they keep their
        // place on it. The button below turns about the body's pivot (116, 128).
        Flat(c, Shape.Circle(98, 160, 14).Add(Shape.RoundRect(76, 172, 44, 24, 10)).Rotate(-10, 116, 120), H("#FFFFFF"));
        c.Fill(Shape.Circle(130, 200, 6).Rotate(-10, 116, 128), H("#C8D2E6"));
    }

    private static void Thermometer(Canvas c)
    {
        Solid(c, Shape.RoundRect(36, 56, 130, 170, 14), H("#F4F1EA"));
        Flat(c, Shape.RoundRect(72, 44, 58, 26, 8), H("#9AA8C2"));
        // Odd rows are 26 shorter, 64 against 90, so the bars look like lines of writing.
        for (int i = 0; i < 5; i++)
            c.Fill(Shape.RoundRect(56, 96 + i * 24, 90 - (i % 2) * 26, 8, 4), H("#B9C3D6"));
        Flat(c, Shape.Rect(92, 160, 24, 8).Add(Shape.Rect(100, 152, 8, 24)), H("#E5484D"), 1.6f);
        Solid(c, Shape.Capsule(190, 54, 190, 178, 16).Add(Shape.Circle(190, 196, 26)), H("#FFFFFF"), 2);
        // The red column repeats the glass outline on the same centres with smaller radii. At the
        // bulb, 26 against 17 leaves a white rim of 9.
        Flat(c, Shape.Capsule(190, 100, 190, 190, 7).Add(Shape.Circle(190, 196, 17)), H("#E5484D"), 1.2f);
    }

    private static void Bamboo(Canvas c)
    {
        Flat(c, Shape.Capsule(120, 20, 120, 240, 10), H("#6FBF4A"));
        // Gives joints at 60, 120 and 180; 240 is excluded because the stem ends there.
        for (int y = 60; y < 240; y += 60) c.Fill(Shape.Rect(108, y, 24, 5), H("#3E8A2E"));
        foreach (var (x, y, a) in new[] { (150f, 60f, -30f), (88f, 100f, 210f), (156f, 150f, -20f), (84f, 190f, 200f) })
            Flat(c, Shape.Ellipse(x, y, 34, 9, a), H("#8FD16A"), 2);
        foreach (var (x, y, col) in new[] { (70f, 130f, "#FF8FB8"), (170f, 96f, "#FFD23F"), (178f, 190f, "#6EC4FF") })
        {
            Flat(c, Shape.Capsule(x, y - 30, x, y - 20, 1.2f), H("#8B5A3C"), 1);
            // The trailing numbers are a shade of 2 and an outline of 2, lighter than the defaults
            // to suit a strip 26 wide. The thread above ends at y - 20, where the strip begins.
            Solid(c, Shape.RoundRect(x - 13, y - 20, 26, 64, 4), H(col), 2, 2);
        }
        Sparkle(c, 40, 40, 12, H("#FFE98A"));
        Sparkle(c, 216, 42, 9, H("#FFE98A"));
    }

    /// <summary>
    /// Four table entries share this drawing and differ in the two colours passed in. The lid and
    /// the knot are derived from them, so a new variant needs no other change.
    /// </summary>
    private static void Gift(Canvas c, Color box, Color ribbon)
    {
        Solid(c, Shape.RoundRect(52, 110, 152, 112, 10), box);
        Solid(c, Shape.RoundRect(42, 84, 172, 36, 10), Col.Lighten(box, 0.12f));
        c.Fill(Shape.Rect(116, 84, 24, 138), ribbon);
        c.Fill(Shape.Rect(42, 92, 172, 0.1f), ribbon);
        // Each loop is an ellipse with a smaller one cut out, which leaves a real hole. The two
        // mirror each other about x = 128, and the knot drawn after them hides where they meet.
        Flat(c, Shape.Ellipse(100, 70, 28, 17, 25).Cut(Shape.Ellipse(102, 71, 12, 7, 25)), ribbon, 2.2f);
        Flat(c, Shape.Ellipse(156, 70, 28, 17, -25).Cut(Shape.Ellipse(154, 71, 12, 7, -25)), ribbon, 2.2f);
        Flat(c, Shape.Circle(128, 82, 12), Col.Darken(ribbon, 0.08f), 2.2f);
        Kit.Gloss(c, Shape.Ellipse(76, 132, 14, 8, -20), 0.35f);
    }

    private static void Pot(Canvas c)
    {
        // Belly, neck and lip are merged first, so no outline crosses the joints. The dark ellipse
        // after it shares the lip's centre and leaves a rim around the opening.
        Solid(c, Shape.Ellipse(128, 150, 74, 70).Add(Shape.RoundRect(92, 56, 72, 50, 14)).Add(Shape.Ellipse(128, 58, 50, 12)), H("#7A4FC2"));
        c.Fill(Shape.Ellipse(128, 58, 38, 8), H("#3A2366"));
        Flat(c, Shape.Star(128, 150, 30, 12, 5), H("#FFD23F"), 2);
        foreach (var (x, y) in new[] { (80f, 120f), (178f, 126f), (100f, 192f), (160f, 196f) })
            c.Fill(Shape.Circle(x, y, 5), H("#C9A6FF"));
        Sparkle(c, 46, 56, 14, H("#FFE98A"));
        Sparkle(c, 212, 80, 11, H("#FFE98A"));
        Kit.Gloss(c, Shape.Ellipse(90, 120, 12, 22, 20), 0.3f);
    }

    private static void Baseball(Canvas c)
    {
        Flat(c, Shape.Capsule(40, 220, 200, 50, 13).Add(Shape.Capsule(200, 50, 214, 36, 18)), H("#C98A4B"), 2.6f);
        Solid(c, Shape.Circle(102, 128, 58), H("#FFFFFF"), 4);
        foreach (float side in new[] { -1f, 1f })
        {
            // Each seam is part of a circle centred 78 to the side of the ball's centre. With
            // radius 60 the left seam passes through x = 84 and the right one through x = 120, and
            // both end inside the ball.
            c.Fill(Shape.Arc(102 + side * 78, 128, 60, side < 0 ? -40 : 140, side < 0 ? 40 : 220, 3.4f), H("#E5484D"));
            for (int i = -3; i <= 3; i++)
            {
                // Seven stitches per seam, 10 degrees apart, on the same circle as the arc. For
                // the left seam, i = 0 gives angle 0 and the point (84, 128).
                float a = Shape.Rad((side < 0 ? 0 : 180) + i * 10);
                float x = 102 + side * 78 + MathF.Cos(a) * 60, y = 128 + MathF.Sin(a) * 60;
                c.Fill(Shape.Capsule(x - 5, y - 2, x + 5, y + 2, 1.3f), H("#E5484D"));
            }
        }
    }

    private static void Smartphone(Canvas c)
    {
        Solid(c, Shape.RoundRect(72, 28, 112, 200, 20), H("#2F3550"));
        c.Fill(Shape.RoundRect(82, 48, 92, 156, 8), Paint.Vertical(48, H("#7A5CFF"), 204, H("#FF7EB6")));
        Flat(c, Shape.Circle(128, 114, 30), H("#FFD23F"), 2);
        // Cutting away everything below y = 112 leaves a red upper half over the yellow disc. The
        // dark band from 110 to 117 then covers the dividing edge.
        c.Fill(Shape.Circle(128, 114, 30).Cut(Shape.Rect(90, 112, 80, 40)), H("#E5484D"));
        c.Fill(Shape.Rect(96, 110, 64, 7), H("#2F3550"));
        Flat(c, Shape.Circle(128, 114, 9), H("#FFFFFF"), 2);
        Flat(c, Shape.RoundRect(94, 160, 68, 26, 12), H("#FFFFFF"), 2);
        Sparkle(c, 46, 70, 13, H("#FFE98A"));
        Sparkle(c, 210, 150, 11, H("#FFE98A"));
    }

    private static void Trophy(Canvas c)
    {
        var gold = H("#FFC233");
        // The handles are half rings drawn before the cup, which covers their inner ends.
        Flat(c, Shape.Arc(76, 96, 28, 90, 270, 11), gold);
        Flat(c, Shape.Arc(180, 96, 28, -90, 90, 11), gold);
        Solid(c, Shape.Poly((64, 52), (192, 52), (180, 130), (150, 156), (106, 156), (76, 130)).Grow(4), gold);
        Flat(c, Shape.RoundRect(114, 150, 28, 36, 4), H("#E0A21C"));
        Solid(c, Shape.RoundRect(80, 184, 96, 36, 8), H("#8B5A3C"));
        Flat(c, Shape.RoundRect(100, 194, 56, 14, 3), H("#FFE98A"), 1.5f);
        Flat(c, Shape.Star(128, 96, 24, 10, 5), H("#FFF3B0"), 1.5f);
        Kit.Gloss(c, Shape.Ellipse(92, 80, 8, 20, 12), 0.5f);
        Sparkle(c, 40, 42, 14, H("#FFE98A"));
        Sparkle(c, 220, 60, 10, H("#FFE98A"));
    }

    private static void Beer(Canvas c)
    {
        Flat(c, Shape.Arc(178, 138, 30, -80, 80, 12), H("#E8EEF6"));
        Solid(c, Shape.RoundRect(70, 82, 112, 142, 12), H("#FFB627"));
        foreach (var (x, y) in new[] { (96f, 150f), (126f, 186f), (150f, 130f) }) c.Fill(Shape.Circle(x, y, 5), H("#FFE08A"));
        // The foam is one merged shape painted after the glass, so it hides the glass's top edge
        // at y = 82 and its own puffs show no seams.
        Flat(c, Shape.Circle(84, 80, 22).Add(Shape.Circle(116, 68, 26)).Add(Shape.Circle(150, 74, 24)).Add(Shape.Circle(174, 88, 16))
            .Add(Shape.RoundRect(64, 78, 124, 22, 10)), H("#FFFFFF"), 2.2f);
        Kit.Gloss(c, Shape.Ellipse(88, 130, 8, 26, 0), 0.35f);
    }

    private static void Crown(Canvas c)
    {
        Solid(c, Shape.Poly((44, 190), (36, 78), (86, 124), (128, 58), (170, 124), (220, 78), (212, 190)).Grow(3), H("#FFC233"));
        Flat(c, Shape.RoundRect(40, 178, 176, 30, 8), H("#E0A21C"));
        // The gems follow the three tips of the crown's polygon and sit 4 to 6 above them, so
        // moving a tip means moving its gem.
        foreach (var (x, y, col) in new[] { (36f, 74f, "#E5484D"), (128, 52, "#4F8BF0"), (220, 74, "#3DBE62") })
            Flat(c, Shape.Circle(x, y, 12), H(col), 2);
        Flat(c, Shape.Ellipse(128, 146, 14, 18), H("#E5484D"), 2);
        Flat(c, Shape.Circle(84, 154, 9), H("#4F8BF0"), 2);
        Flat(c, Shape.Circle(172, 154, 9), H("#3DBE62"), 2);
    }

    private static void Tie(Canvas c)
    {
        Solid(c, Shape.Poly((64, 40), (192, 40), (214, 72), (128, 100), (42, 72)), H("#FFFFFF"), 3);
        Solid(c, Shape.Poly((110, 60), (146, 60), (138, 92), (118, 92)), H("#E5484D"), 2);
        // The blade starts at y = 90, just above the knot's lower edge at 92. The overlap keeps a
        // gap from opening between the two.
        Solid(c, Shape.Poly((118, 90), (138, 90), (166, 196), (128, 232), (90, 196)), H("#E5484D"), 3);
        foreach (float y in new[] { 120f, 156f, 192f })
            c.Fill(Shape.Capsule(104, y + 10, 152, y - 12, 4), Col.Alpha(H("#FFFFFF"), 0.55f));
        Sparkle(c, 210, 150, 14, H("#FFD23F"));
    }

    /// <summary>
    /// Draws a slab on two legs, a blue back and a dark panel standing above it, and three question
    /// marks at the upper left.
    /// </summary>
    private static void Chair(Canvas c)
    {
        Solid(c, Shape.RoundRect(40, 150, 176, 24, 6), H("#C98A4B"));
        Flat(c, Shape.Rect(54, 172, 14, 60).Add(Shape.Rect(188, 172, 14, 60)), H("#8B5A3C"));
        Flat(c, Shape.RoundRect(140, 54, 64, 40, 6), H("#3D4A66"));
        Flat(c, Shape.RoundRect(150, 62, 44, 26, 3), H("#6B7A99"));
        Flat(c, Shape.RoundRect(74, 96, 50, 56, 10), H("#4F8BF0"));
        Flat(c, Shape.Rect(80, 150, 38, 0.1f), H("#4F8BF0"));
        c.Fill(Shape.Poly((60, 40), (70, 40), (64, 64)), H("#3D4A66"));
        foreach (var (x, y, s) in new[] { (64f, 44f, 26f), (96f, 30f, 20f), (120f, 50f, 16f) })
        {
            // The hook and stem scale with s while the stroke and the dot keep their size. For s =
            // 26 the hook has radius 10.4 and the dot lies 20.8 below its centre.
            var q = Shape.Arc(x, y, s * 0.4f, 200, 400, 4).Add(Shape.Capsule(x + s * 0.1f, y + s * 0.35f, x, y + s * 0.55f, 2f));
            c.Fill(q, H("#6E6E80"));
            c.Fill(Shape.Circle(x, y + s * 0.8f, 2.6f), H("#6E6E80"));
        }
    }

    private static void EnergyDrink(Canvas c)
    {
        Solid(c, Shape.RoundRect(78, 44, 100, 184, 20), H("#22C7A9"));
        Flat(c, Shape.RoundRect(86, 36, 84, 16, 6), H("#C8D2E6"));
        Flat(c, Shape.Poly((138, 70), (98, 140), (126, 140), (112, 200), (160, 118), (132, 118), (148, 70)), H("#FFE14D"), 2);
        // The three small bolts share one six-point outline given as offsets from (x, y), so each
        // is placed by its middle.
        foreach (var (x, y) in new[] { (40f, 80f), (216f, 70f), (214f, 190f) })
            c.Fill(Shape.Poly((x - 10, y), (x + 4, y - 14), (x + 2, y - 2), (x + 12, y - 2), (x - 4, y + 14), (x - 2, y + 2)), H("#FFC233"));
        Kit.Gloss(c, Shape.Ellipse(96, 110, 7, 40, 0), 0.3f);
    }

    private static void ThumbDown(Canvas c)
    {
        var skin = H("#F9CBA4");
        // The fist and the thumb are one shape, so the outline goes round the whole hand. The
        // finger lines use the ink Kit derives from the skin colour, which matches that outline.
        Solid(c, Shape.RoundRect(60, 60, 100, 110, 24).Add(Shape.Capsule(96, 160, 110, 222, 17)), skin);
        foreach (float y in new[] { 84f, 110f, 136f }) c.Fill(Shape.Capsule(70, y, 110, y, 1.8f), Kit.Ink(skin));
        Solid(c, Shape.RoundRect(158, 48, 56, 132, 10), H("#4F8BF0"));
        foreach (var (x, y) in new[] { (40f, 200f), (206f, 214f) })
            Flat(c, Shape.RoundRect(x - 18, y - 14, 36, 26, 8).Add(Shape.Poly((x - 6, y + 10), (x + 4, y + 10), (x - 8, y + 20))), H("#E5484D"), 2);
    }

    private static void Server(Canvas c)
    {
        Solid(c, Shape.RoundRect(60, 28, 136, 204, 12), H("#3D4A66"));
        // Four units of height 34 at a pitch of 46 start at y 44, 90, 136 and 182. The last ends
        // at 216, inside the case that ends at 232.
        for (int i = 0; i < 4; i++)
        {
            float y = 44 + i * 46;
            Flat(c, Shape.RoundRect(72, y, 112, 34, 6), H("#55627F"), 1.8f);
            // The third unit, i = 2, gets the red light and the other three are green.
            c.Fill(Shape.Circle(88, y + 17, 5), i == 2 ? H("#E5484D") : H("#3DBE62"));
            c.Fill(Shape.Circle(104, y + 17, 5), H("#FFD23F"));
            for (int k = 0; k < 4; k++) c.Fill(Shape.Rect(122 + k * 14, y + 10, 8, 14), H("#2A3148"));
        }
    }

    private static void Storm(Canvas c)
    {
        Weather.Cloud(c, 128, 96, 2.1f, H("#D3DCEA"), H("#8A98B4"));
        // Painted after the cloud, so the top of the bolt overlaps its underside.
        Flat(c, Shape.Poly((136, 138), (104, 196), (128, 196), (114, 240), (160, 176), (136, 176), (152, 138)), H("#FFE14D"), 2);
        foreach (var (x, y) in new[] { (60f, 170f), (80f, 210f), (184f, 168f), (204f, 206f) })
            c.Fill(Shape.Capsule(x, y, x - 10, y + 22, 3.2f), H("#5DA9F5"));
        Flat(c, Shape.Arc(128, 128, 104, 200, 250, 8), H("#9AA8C2"));
    }

    private static void Snowman(Canvas c)
    {
        Solid(c, Shape.Circle(128, 174, 58), H("#FFFFFF"), 4);
        Solid(c, Shape.Circle(128, 88, 40), H("#FFFFFF"), 3);
        Flat(c, Shape.RoundRect(96, 40, 64, 16, 4).Add(Shape.RoundRect(106, 12, 44, 34, 4)), H("#3D4A66"));
        // The head and body circles overlap between y 116 and 128. The scarf from 118 to 134 lies
        // over that joint, so it has to come after both.
        Flat(c, Shape.RoundRect(86, 118, 84, 16, 8), H("#E5484D"), 2);
        c.Fill(Shape.Circle(114, 84, 4), H("#2A2340"));
        c.Fill(Shape.Circle(142, 84, 4), H("#2A2340"));
        c.Fill(Shape.Poly((126, 94), (132, 94), (152, 102)), H("#FF8A3D"));
        foreach (float y in new[] { 156f, 180f, 204f }) c.Fill(Shape.Circle(128, y, 4.5f), H("#3D4A66"));
        foreach (var (x, y) in new[] { (34f, 50f), (220f, 40f), (40f, 150f), (226f, 130f), (206f, 220f) })
            c.Fill(Shape.Star(x, y, 9, 2.4f, 6, 0), H("#BFE6FF"));
    }

    private static void Bulb(Canvas c)
    {
        Solid(c, Shape.Circle(128, 100, 62).Add(Shape.RoundRect(100, 130, 56, 44, 8)), H("#FFF3B0"), 4);
        // The socket starts at 170, above the end of the glass neck at 174, and so hides the
        // neck's lower edge.
        Flat(c, Shape.RoundRect(100, 170, 56, 40, 8), H("#9AA8C2"));
        foreach (float y in new[] { 180f, 194f }) c.Fill(Shape.Rect(100, y, 56, 3), H("#6E7A94"));
        Flat(c, Shape.RoundRect(114, 208, 28, 14, 6), H("#55627F"));
        c.Fill(Shape.Stroke([new(110, 140), new(120, 100), new(128, 124), new(136, 100), new(146, 140)], 5), H("#C98A4B"));
        foreach (var (a, r) in new[] { (-150f, 84f), (-90f, 84f), (-30f, 84f) })
        {
            float t = Shape.Rad(a);
            // Rays start 84 from the bulb's centre, 22 outside the glass, and are 18 long. At -30
            // degrees one runs from about (201, 58) to (216, 49).
            c.Fill(Shape.Capsule(128 + MathF.Cos(t) * r, 100 + MathF.Sin(t) * r, 128 + MathF.Cos(t) * (r + 18), 100 + MathF.Sin(t) * (r + 18), 4), H("#FFC233"));
        }
    }

    private static void Document(Canvas c)
    {
        // The back page is turned 8 degrees about its own centre (135, 125), so its corners show
        // from behind the upright page painted next.
        Solid(c, Shape.RoundRect(70, 40, 130, 170, 10).Rotate(8, 135, 125), H("#E4EBF5"), 3);
        Solid(c, Shape.RoundRect(52, 36, 130, 176, 10), H("#FFFFFF"), 3);
        // Rows 2 and 5 are shorter, 56 against 90, like the last lines of two paragraphs.
        for (int i = 0; i < 6; i++) c.Fill(Shape.RoundRect(72, 66 + i * 22, i % 3 == 2 ? 56 : 90, 8, 4), H("#B9C3D6"));
        Flat(c, Shape.Circle(178, 180, 30), H("#FF8A3D"), 2.4f);
        c.Fill(Shape.Rect(164, 176, 28, 8).Add(Shape.Rect(174, 166, 8, 28)), Col.White);
    }

    private static void Scissors(Canvas c)
    {
        Solid(c, Shape.RoundRect(40, 40, 120, 160, 10), H("#FFFFFF"), 3);
        for (int i = 0; i < 5; i++) c.Fill(Shape.RoundRect(58, 66 + i * 24, 84, 8, 4), H("#B9C3D6"));
        c.Fill(Shape.Stroke([new(40, 150), new(160, 150)], 3), Col.Alpha(H("#6E6E80"), 0.8f));
        Flat(c, Shape.Capsule(120, 120, 222, 196, 8), H("#C8D2E6"));
        Flat(c, Shape.Capsule(120, 196, 222, 120, 8), H("#DCE3EF"));
        // The finger rings are cut through rather than painted over, so the paper and blades
        // behind them remain visible.
        Solid(c, Shape.Circle(116, 110, 20).Cut(Shape.Circle(116, 110, 9)), H("#E5484D"), 2);
        Solid(c, Shape.Circle(116, 206, 20).Cut(Shape.Circle(116, 206, 9)), H("#E5484D"), 2);
        // The two blades cross at (171, 158), so the pivot screw must move with them.
        c.Fill(Shape.Circle(171, 158, 5), H("#6E7A94"));
    }

    private static void Laptop(Canvas c)
    {
        Solid(c, Shape.RoundRect(56, 50, 144, 104, 10), H("#3D4A66"));
        c.Fill(Shape.RoundRect(66, 60, 124, 84, 4), H("#1E2233"));
        foreach (var (y, w, col) in new[] { (72f, 70f, "#3DBE62"), (86f, 96f, "#4FC3F7"), (100f, 54f, "#E5484D"), (114f, 84f, "#4FC3F7") })
            c.Fill(Shape.RoundRect(74, y, w, 6, 3), H(col));
        Solid(c, Shape.Poly((40, 158), (216, 158), (232, 196), (24, 196)), H("#9AA8C2"), 3);
        c.Fill(Shape.RoundRect(104, 172, 48, 10, 4), H("#6E7A94"));
        // The warning sign is drawn last because it overlaps the upper right corner of the screen.
        Flat(c, Shape.Poly((190, 18), (232, 92), (148, 92)), H("#FFD23F"), 2.4f);
        c.Fill(Shape.Capsule(190, 42, 190, 68, 4.5f), H("#2A2340"));
        c.Fill(Shape.Circle(190, 80, 4.5f), H("#2A2340"));
    }

    private static void Cushion(Canvas c)
    {
        // A sturdy office chair with a dent in its cushion, and the power button it landed on.
        Flat(c, Shape.Capsule(128, 170, 128, 214, 8), H("#55627F"));
        Flat(c, Shape.RoundRect(70, 208, 116, 14, 7), H("#3D4A66"));
        Solid(c, Shape.RoundRect(70, 46, 116, 96, 24), H("#4F8BF0"));
        Solid(c, Shape.Ellipse(128, 158, 76, 24), H("#3B6FD0"));
        c.Fill(Shape.Ellipse(128, 154, 40, 9), Col.Alpha(H("#1E3A80"), 0.5f));
        Flat(c, Shape.Circle(200, 70, 26), H("#E5484D"), 2.4f);
        // The ring runs from -60 to 240 degrees and so leaves a gap of 60 at the top. The upright
        // stroke that follows stands in that gap and completes the power sign.
        c.Fill(Shape.Arc(200, 72, 13, -60, 240, 4.5f), Col.White);
        c.Fill(Shape.Capsule(200, 54, 200, 70, 2.6f), Col.White);
        foreach (var (x, y) in new[] { (36f, 120f), (44f, 160f), (220f, 150f) })
            c.Fill(Shape.Capsule(x, y, x + 14, y - 6, 3), H("#FFC233"));
    }

    private static void Swap(Canvas c)
    {
        // Shaft and head are merged into one outlined arrow. The second arrow is this one turned
        // by half a circle about (128, 133).
        Flat(c, Shape.Capsule(54, 96, 176, 96, 14).Add(Shape.Poly((170, 64), (216, 96), (170, 128))), H("#3DBE62"));
        Flat(c, Shape.Capsule(80, 170, 202, 170, 14).Add(Shape.Poly((86, 138), (40, 170), (86, 202))), H("#FF8A3D"));
        foreach (var (x, y, col) in new[] { (40f, 60f, "#4F8BF0"), (220f, 206f, "#4F8BF0") })
        {
            Flat(c, Shape.Circle(x, y - 6, 11), H("#F9CBA4"), 2);
            Flat(c, Shape.RoundRect(x - 15, y + 6, 30, 18, 8), H(col), 2);
        }
    }

    private static void Letter(Canvas c)
    {
        Solid(c, Shape.RoundRect(84, 28, 88, 200, 6), H("#FFFFFF"), 3);
        Flat(c, Shape.Rect(84, 28, 88, 26), H("#F4F1EA"), 1.5f);
        // 退職願 written down the envelope in three strokes of ink-like blocks.
        foreach (var (y, w) in new[] { (76f, 30f), (112f, 34f), (148f, 30f) })
        {
            // Each sign is a bar of width w centred on x = 128 and an upright that begins 10 above
            // it and ends 16 below its top.
            c.Fill(Shape.RoundRect(128 - w / 2, y, w, 6, 3), H("#2A2340"));
            c.Fill(Shape.RoundRect(126, y - 10, 5, 26, 2.5f), H("#2A2340"));
        }
        Flat(c, Shape.Circle(128, 196, 13), H("#E5484D"), 2);
    }

    private static void Rocket(Canvas c)
    {
        // Scaling y by -1 about y = 218 turns the drop upside down, so its point trails away below
        // the rocket. Its anchor at y = 236 lands at 200.
        Flat(c, Shape.Drop(128, 236, 16, 50).Scale(1, -1, 0, 218), H("#FF8A3D"), 2);
        Solid(c, Shape.Poly((96, 150), (72, 196), (100, 188)).Add(Shape.Poly((160, 150), (184, 196), (156, 188))), H("#E5484D"), 2);
        // The ellipse would end at y = 204; cutting it at 186 gives the hull a flat tail. Painted
        // after the fins, it hides their inner edges.
        Solid(c, Shape.Ellipse(128, 120, 36, 84).Cut(Shape.Rect(80, 186, 100, 30)), H("#F4F1EA"));
        Flat(c, Shape.Circle(128, 104, 16), H("#4FC3F7"), 3);
        // Keeps the part of a small ellipse above y = 52 as the nose cap.
        Flat(c, Shape.Ellipse(128, 48, 18, 14).Cut(Shape.Rect(100, 52, 56, 30)), H("#E5484D"), 1.6f);
        foreach (var (x, y) in new[] { (44f, 60f), (210f, 90f), (60f, 140f) }) Sparkle(c, x, y, 10, H("#FFE98A"));
    }

    private static void Building(Canvas c)
    {
        Solid(c, Shape.Poly((128, 24), (226, 78), (30, 78)), H("#9AA8C2"), 3);
        Flat(c, Shape.RoundRect(40, 76, 176, 16, 4), H("#C8D2E6"));
        // Five columns 18 wide at a pitch of 34 run from x = 52 to 206, beneath the beam that
        // spans 40 to 216.
        for (int i = 0; i < 5; i++) Solid(c, Shape.RoundRect(52 + i * 34, 94, 18, 104, 4), H("#F4F1EA"), 2, 2);
        Flat(c, Shape.RoundRect(30, 198, 196, 18, 4), H("#C8D2E6"));
        Flat(c, Shape.RoundRect(22, 214, 212, 16, 4), H("#9AA8C2"));
        Flat(c, Shape.Circle(128, 54, 12), H("#FFC233"), 2);
    }

    private static void Fire(Canvas c)
    {
        // The flames go from the wide outer one to the pale core, each painted over the one
        // before. The grate drawn afterwards covers their lower ends.
        Solid(c, Shape.Drop(128, 170, 70, 196).Add(Shape.Drop(78, 190, 36, 110)).Add(Shape.Drop(180, 186, 40, 120)), H("#FF6B2C"), 3);
        c.Fill(Shape.Drop(128, 188, 42, 120), H("#FFB627"));
        c.Fill(Shape.Drop(128, 200, 22, 60), H("#FFF3B0"));
        Flat(c, Shape.RoundRect(76, 216, 104, 20, 8), H("#3D4A66"));
        Flat(c, Shape.RoundRect(156, 40, 72, 46, 14).Add(Shape.Poly((170, 82), (186, 82), (166, 100))), H("#FFFFFF"), 2);
        // A plus sign turned 45 degrees about its centre (192, 62), which makes it a cross.
        c.Fill(Shape.Rect(172, 58, 40, 8).Add(Shape.Rect(188, 50, 8, 24)).Rotate(45, 192, 62), H("#E5484D"));
    }

    private static void Gavel(Canvas c)
    {
        Solid(c, Shape.RoundRect(44, 196, 168, 26, 8), H("#8B5A3C"));
        Flat(c, Shape.Capsule(120, 120, 214, 200, 9), H("#C98A4B"));
        // The head and its two bands are laid out level and then turned 40 degrees about one
        // pivot, the head's centre (110, 90). They stay aligned as long as all three keep the same
        // pivot and angle.
        Solid(c, Shape.RoundRect(50, 62, 120, 56, 14).Rotate(40, 110, 90), H("#A86A3A"));
        c.Fill(Shape.RoundRect(64, 70, 14, 40, 4).Rotate(40, 110, 90), H("#FFC233"));
        c.Fill(Shape.RoundRect(142, 70, 14, 40, 4).Rotate(40, 110, 90), H("#FFC233"));
        foreach (var (x0, y0, x1, y1) in new[] { (30f, 170f, 16f, 150f), (44f, 150f, 40f, 126f), (224f, 170f, 240f, 154f) })
            c.Fill(Shape.Capsule(x0, y0, x1, y1, 3.5f), H("#FFC233"));
    }

    private static void Clash(Canvas c)
    {
        Flat(c, Shape.RoundRect(20, 50, 108, 72, 24).Add(Shape.Poly((56, 118), (76, 118), (44, 148))), H("#4F8BF0"));
        Flat(c, Shape.RoundRect(128, 120, 108, 72, 24).Add(Shape.Poly((180, 188), (200, 188), (214, 220))), H("#FF8A3D"));
        c.Fill(Shape.Capsule(46, 86, 100, 86, 5), Col.White);
        c.Fill(Shape.Capsule(150, 148, 166, 148, 5).Add(Shape.Capsule(178, 148, 194, 148, 5)).Add(Shape.Capsule(206, 148, 214, 148, 5)), Col.White);
        // The burst goes last so that it covers the place where the two speech bubbles come
        // together.
        Flat(c, Shape.Star(132, 116, 30, 12, 8, -10), H("#FFD23F"), 2);
    }

    // ---- scenes -----------------------------------------------------------------------------

    private static IEnumerable<(string, Action<Canvas>)> Scenes() =>
    [
        ("Office", Office), ("Park", Park), ("Mountain", Mountain), ("Hospital", Hospital), ("Night", Night),
        ("Beach", Beach), ("Festival", Festival), ("Stadium", Stadium), ("Winter", Winter), ("Shrine", Shrine),
        ("Stage", Stage), ("City", City), ("ServerRoom", ServerRoom),
    ];

    /// <summary>
    /// Paints the band above y1 and squeezes the whole gradient into it. Whatever lies below y1 is
    /// left to the scene, which paints its ground afterwards.
    /// </summary>
    private static void Sky(Canvas c, string top, string bottom, float y1 = BH) =>
        c.Fill(Shape.Rect(0, 0, BW, y1), Paint.Vertical(0, H(top), y1, H(bottom)));

    /// <summary>
    /// Lays buildings from left to right until the picture's width is used up. Sizes come from the
    /// caller's rng, and with windows on each window takes one more draw, so the flag also changes
    /// the buildings that follow.
    /// </summary>
    private static void Skyline(Canvas c, Rng rng, Color col, float baseY, float minH, float maxH, bool windows)
    {
        // Starts 10 left of the edge so that the first building looks cut off by the frame; the
        // last may run past the right side in the same way.
        for (float x = -10; x < BW; )
        {
            float w = rng.Range(34, 70), h = rng.Range(minH, maxH);
            // The extra 2 in height carries the foot below baseY, so ground painted up to that
            // line leaves no slit.
            c.Fill(Shape.Rect(x, baseY - h, w, h + 2), col);
            if (windows)
                for (float wy = baseY - h + 10; wy < baseY - 12; wy += 18)
                    for (float wx = x + 7; wx < x + w - 10; wx += 14)
                        c.Fill(Shape.Rect(wx, wy, 7, 9), Col.Alpha(H("#FFF6C8"), rng.Next() < 0.5f ? 0.85f : 0.25f));
            // The gap of 2 to 8 is added to the width, so buildings stand apart and x grows on
            // each pass, which ends the loop.
            x += w + rng.Range(2, 8);
        }
    }

    /// <summary>
    /// The puffs are merged before the translucent fill; filled one by one, their overlaps would be
    /// more opaque. (x, y) is the centre of the left puff, and the cloud reaches from x - 18k to x
    /// + 62k.
    /// </summary>
    private static void SoftCloud(Canvas c, float x, float y, float k, float a = 0.9f) =>
        c.Fill(Shape.Circle(x, y, 18 * k).Add(Shape.Circle(x + 22 * k, y - 8 * k, 22 * k)).Add(Shape.Circle(x + 46 * k, y, 16 * k))
            .Add(Shape.RoundRect(x - 12 * k, y, 72 * k, 16 * k, 8 * k)), Col.Alpha(Col.White, a));

    private static void Office(Canvas c)
    {
        c.Fill(Shape.Rect(0, 0, BW, BH), Paint.Vertical(0, H("#F6EEDC"), BH, H("#EADBC0")));
        Flat(c, Shape.RoundRect(60, 40, 392, 170, 8), H("#B9E4FF"), 3);
        Skyline(c, new Rng(11), H("#C6D6EE"), 208, 40, 120, false);
        // Skyline's buildings reach down to 210, so the wall is painted again from 208 to cover
        // their feet and the lower window frame.
        c.Fill(Shape.Rect(0, 208, BW, BH - 208), H("#EADBC0"));
        foreach (float x in new[] { 190f, 320f }) c.Fill(Shape.Rect(x, 40, 6, 170), H("#FFFFFF"));
        c.Fill(Shape.Rect(0, 266, BW, BH - 266), Paint.Vertical(266, H("#CBB592"), BH, H("#B59C76")));
        Solid(c, Shape.RoundRect(30, 240, 200, 22, 6), H("#C98A4B"), 2, 2);
        Solid(c, Shape.RoundRect(290, 240, 200, 22, 6), H("#C98A4B"), 2, 2);
        Flat(c, Shape.RoundRect(70, 196, 70, 46, 5), H("#3D4A66"), 2);
        Flat(c, Shape.RoundRect(340, 196, 70, 46, 5), H("#3D4A66"), 2);
        Flat(c, Shape.Ellipse(470, 214, 20, 30), H("#6FBF4A"), 2);
        Flat(c, Shape.RoundRect(458, 232, 26, 30, 5), H("#E58A4B"), 2);
    }

    private static void Park(Canvas c)
    {
        Sky(c, "#8FD0FF", "#E6F5FF", 250);
        SoftCloud(c, 60, 60, 1.2f);
        SoftCloud(c, 360, 40, 1f);
        c.Fill(Shape.Ellipse(256, 420, 420, 190), Paint.Vertical(230, H("#A8DE8E"), BH, H("#7CC36A")));
        // Each tree hangs from one point with size k. The trunk starts 10 below it, and three
        // circles merged into one crown are painted over its top.
        foreach (var (x, y, k) in new[] { (90f, 170f, 1.1f), (410f, 160f, 1.2f), (250f, 150f, 0.8f) })
        {
            Flat(c, Shape.RoundRect(x - 8, y + 10, 16, 80 * k, 6), H("#8B5A3C"), 2);
            Flat(c, Shape.Circle(x - 36 * k, y + 6, 38 * k).Add(Shape.Circle(x + 30 * k, y, 42 * k)).Add(Shape.Circle(x, y - 32 * k, 40 * k)), H("#FFC2D6"), 2.4f);
        }
        Flat(c, Shape.RoundRect(170, 280, 172, 40, 8), H("#4F8BF0"), 2);
        var rng = new Rng(5);
        for (int i = 0; i < 26; i++) c.Fill(Shape.Ellipse(rng.Range(0, BW), rng.Range(0, BH), 5, 3, rng.Range(0, 180)), H("#FFB3CB"));
    }

    private static void Mountain(Canvas c)
    {
        Sky(c, "#9AD7FF", "#F3FBFF", 260);
        c.Fill(Shape.Poly((-20, 250), (120, 80), (260, 250)), H("#8FB8D8"));
        c.Fill(Shape.Poly((160, 250), (330, 56), (520, 250)), H("#7FA8CC"));
        // The cap's first point is the summit of the second mountain, (330, 56), so the two must
        // be moved together.
        c.Fill(Shape.Poly((330, 56), (370, 102), (350, 96), (330, 112), (306, 96), (292, 100)), Col.White);
        // The meadow starts at 240 and covers the mountains' feet, which lie at 250.
        c.Fill(Shape.Rect(0, 240, BW, BH - 240), Paint.Vertical(240, H("#8CCB74"), BH, H("#6BB05A")));
        Solid(c, Shape.Ellipse(256, 300, 170, 36), H("#8FD8F0"), 2, 2);
        var rng = new Rng(9);
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(60, 450), y = rng.Range(150, 280);
            c.Fill(Shape.Poly((x - 18, y + 30), (x, y - 10), (x + 18, y + 30)), H("#4E9A5A"));
        }
        // An upward arch and a downward one, joined and slightly offset, make each curl of steam
        // above the pool.
        foreach (float x in new[] { 200f, 256f, 312f })
            c.Fill(Shape.Arc(x, 250, 14, 200, 340, 5).Add(Shape.Arc(x + 6, 224, 12, 20, 160, 5)), Col.Alpha(Col.White, 0.8f));
    }

    private static void Hospital(Canvas c)
    {
        Sky(c, "#A9DDF7", "#EEF8FD", 270);
        SoftCloud(c, 40, 70, 1f);
        SoftCloud(c, 400, 50, 1.2f);
        Solid(c, Shape.RoundRect(110, 70, 292, 220, 10), H("#FFFFFF"), 3);
        // Three rows of six windows at a pitch of 44. The last column ends at x = 378, inside the
        // wall that ends at 402.
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 6; k++)
                c.Fill(Shape.RoundRect(130 + k * 44, 130 + r * 44, 28, 26, 4), H("#9FD4F2"));
        Flat(c, Shape.Circle(256, 96, 22), H("#FFFFFF"), 2);
        c.Fill(Shape.Rect(244, 88, 24, 16).Add(Shape.Rect(250, 82, 12, 28)), H("#E5484D"));
        c.Fill(Shape.Rect(0, 286, BW, BH - 286), Paint.Vertical(286, H("#A8DE8E"), BH, H("#86C878")));
        // The door follows the grass because it reaches down to 290, while the grass starts at 286
        // and would otherwise cover its foot.
        Flat(c, Shape.RoundRect(226, 240, 60, 50, 6), H("#7FC8F0"), 2);
    }

    private static void Night(Canvas c)
    {
        Sky(c, "#1C2452", "#5A4B8C");
        // The stars use this Rng and the skyline another, so changing the number of stars leaves
        // the buildings as they are.
        var rng = new Rng(3);
        for (int i = 0; i < 60; i++) c.Fill(Shape.Star(rng.Range(0, BW), rng.Range(0, 220), rng.Range(2, 5), 1, 4), Col.Alpha(H("#FFF6C8"), rng.Range(0.5f, 1)));
        // The milky way: a soft band across the sky.
        c.Fill(Shape.Ellipse(256, 110, 300, 36, -14), Col.Alpha(H("#BFD0FF"), 0.18f));
        // A crescent: a second circle, shifted up and to the left, is cut out of the moon.
        Flat(c, Shape.Circle(420, 70, 34).Cut(Shape.Circle(404, 60, 30)), H("#FFE98A"), 2);
        Skyline(c, new Rng(21), H("#2A2F5E"), 300, 40, 120, true);
        c.Fill(Shape.Rect(0, 298, BW, BH), H("#23284E"));
    }

    private static void Beach(Canvas c)
    {
        Sky(c, "#5CC2FF", "#D8F2FF", 200);
        Flat(c, Shape.Circle(420, 70, 34), H("#FFD23F"), 2);
        SoftCloud(c, 60, 60, 1f);
        c.Fill(Shape.Rect(0, 196, BW, 80), Paint.Vertical(196, H("#2FA6E0"), 276, H("#7FD6F5")));
        // Eight dashes 32 long at a pitch of 64, alternating between y = 226 and 246 so that they
        // form two staggered rows.
        for (int i = 0; i < 8; i++) c.Fill(Shape.Capsule(20 + i * 64, 226 + (i % 2) * 20, 52 + i * 64, 226 + (i % 2) * 20, 2.5f), Col.Alpha(Col.White, 0.7f));
        c.Fill(Shape.Ellipse(256, 360, 360, 100), Paint.Vertical(260, H("#FFE3A8"), BH, H("#F3C77E")));
        Flat(c, Shape.Capsule(96, 200, 110, 320, 5), H("#8B5A3C"), 2);
        Flat(c, Shape.Sector(104, 206, 70, 180, 360), H("#FF6F6F"), 2.4f);
        // The canopy is the upper half circle, 180 to 360 degrees. White panels at 225 to 270 and
        // 315 to 360 leave two red ones of equal width.
        c.Fill(Shape.Sector(104, 206, 70, 225, 270).Add(Shape.Sector(104, 206, 70, 315, 360)), H("#FFFFFF"));
        Solid(c, Shape.Circle(380, 300, 24), H("#FFFFFF"), 2, 2);
        // The blue and red sectors take 120 degrees each, so two white ones of 60 stay visible
        // between them.
        c.Fill(Shape.Sector(380, 300, 24, 0, 120), H("#4F8BF0"));
        c.Fill(Shape.Sector(380, 300, 24, 180, 300), H("#E5484D"));
    }

    private static void Festival(Canvas c)
    {
        Sky(c, "#2A2160", "#8A4B8C");
        Skyline(c, new Rng(31), H("#3A2F6E"), 280, 30, 90, true);
        c.Fill(Shape.Rect(0, 278, BW, BH), H("#4A3A5E"));
        for (int row = 0; row < 2; row++)
        {
            float y0 = 60 + row * 70;
            // The string is the bottom of a large circle centred 380 above y0. With radius 420 it
            // sags to y0 + 40 in the middle.
            c.Fill(Shape.Arc(256, y0 - 380, 420, 60, 120, 2.5f), H("#2A2340"));
            for (int i = 0; i < 8; i++)
            {
                float x = 40 + i * 62 + row * 30;
                float t = (x - 256) / 420f;
                // Solves the string's circle for y at the lantern's x, less 4 so the lantern meets
                // the string. At x = 256 in the first row this is 60 - 380 + 420 - 4 = 96. Max
                // keeps the root real if a lantern were placed more than 420 from the middle.
                float y = y0 - 380 + MathF.Sqrt(MathF.Max(0, 420 * 420 - (x - 256) * (x - 256))) - 4;
                _ = t;
                c.Fill(Shape.Circle(x, y + 18, 22), Col.Alpha(H("#FFB347"), 0.35f));
                Flat(c, Shape.Ellipse(x, y + 18, 15, 19), i % 2 == 0 ? H("#FF5A4F") : H("#FFFFFF"), 2);
            }
        }
        Flat(c, Shape.RoundRect(60, 230, 150, 60, 6), H("#E5484D"), 2);
        c.Fill(Shape.Rect(60, 230, 150, 18), H("#FFFFFF"));
        Flat(c, Shape.RoundRect(300, 230, 150, 60, 6), H("#4F8BF0"), 2);
        c.Fill(Shape.Rect(300, 230, 150, 18), H("#FFFFFF"));
    }

    private static void Stadium(Canvas c)
    {
        Sky(c, "#1E3A78", "#6FA6E8", 170);
        foreach (float x in new[] { 60f, 452f })
        {
            Flat(c, Shape.Rect(x - 4, 40, 8, 110), H("#9AA8C2"), 2);
            Flat(c, Shape.RoundRect(x - 30, 22, 60, 30, 4), H("#FFF6C8"), 2);
            // The sign turns each beam inward: the lamp at x = 60 aims at 180, the one at 452 aims
            // at 332.
            c.Fill(Shape.Poly((x - 30, 40), (x + 30, 40), (x + 120 * MathF.Sign(256 - x), 250)), Col.Alpha(H("#FFF6C8"), 0.12f));
        }
        // The stand is painted over the masts and beams, so these seem to rise from behind it.
        c.Fill(Shape.Rect(0, 120, BW, 70), H("#3D4A66"));
        var rng = new Rng(41);
        for (int i = 0; i < 120; i++)
            c.Fill(Shape.Circle(rng.Range(0, BW), rng.Range(128, 184), 3), H(rng.Pick(new[] { "#FF8A80", "#FFFFFF", "#FFD23F", "#80B3FF" })));
        c.Fill(Shape.Rect(0, 186, BW, BH - 186), Paint.Vertical(186, H("#5DBB57"), BH, H("#3E9A45")));
        for (int i = 0; i < 6; i++) c.Fill(Shape.Rect(i * 90, 186, 45, BH - 186), Col.Alpha(Col.White, 0.06f));
        c.Fill(Shape.Poly((256, 230), (330, 290), (256, 350), (182, 290)), H("#D9A066"));
        // A smaller green diamond on the same centre (256, 290) turns the brown one into a path
        // around the infield.
        c.Fill(Shape.Poly((256, 250), (306, 290), (256, 330), (206, 290)), H("#5DBB57"));
    }

    private static void Winter(Canvas c)
    {
        Sky(c, "#B8CCE8", "#F0F4FA", 240);
        Skyline(c, new Rng(51), H("#D4DDEC"), 236, 40, 110, false);
        c.Fill(Shape.Ellipse(256, 380, 420, 160), H("#FFFFFF"));
        // The lower tier comes first so that the upper one overlaps it.
        Flat(c, Shape.Poly((400, 110), (450, 220), (350, 220)), H("#2E8B57"), 2);
        Flat(c, Shape.Poly((400, 80), (440, 160), (360, 160)), H("#3AA066"), 2);
        Flat(c, Shape.RoundRect(392, 220, 16, 24, 3), H("#8B5A3C"), 2);
        Flat(c, Shape.Star(400, 78, 14, 6, 5), H("#FFD23F"), 2);
        // Baubles and snow share this Rng, so changing the number of baubles also moves the
        // snowflakes.
        var rng = new Rng(7);
        for (int i = 0; i < 8; i++) c.Fill(Shape.Circle(rng.Range(364, 436), rng.Range(110, 210), 5), H(rng.Pick(new[] { "#E5484D", "#FFD23F", "#4FC3F7" })));
        for (int i = 0; i < 50; i++) c.Fill(Shape.Circle(rng.Range(0, BW), rng.Range(0, BH), rng.Range(2, 5)), Col.Alpha(Col.White, 0.9f));
    }

    private static void Shrine(Canvas c)
    {
        Sky(c, "#FFD8B0", "#FFF4E6", 260);
        Flat(c, Shape.Circle(400, 80, 40), H("#FF8A5B"), 2);
        c.Fill(Shape.Rect(0, 250, BW, BH - 250), Paint.Vertical(250, H("#E8DCC4"), BH, H("#D4C4A4")));
        var red = H("#E0402F");
        Solid(c, Shape.RoundRect(120, 60, 272, 26, 8).Add(Shape.Poly((100, 64), (120, 60), (120, 86))).Add(Shape.Poly((412, 64), (392, 60), (392, 86))), red, 2, 2.4f);
        Flat(c, Shape.RoundRect(150, 104, 212, 16, 4), red, 2.4f);
        // The pillars follow the two beams and pass in front of them. They stand evenly about x =
        // 256, and the dark plate comes last, between them.
        Flat(c, Shape.RoundRect(168, 80, 22, 210, 4), red, 2.4f);
        Flat(c, Shape.RoundRect(322, 80, 22, 210, 4), red, 2.4f);
        Flat(c, Shape.RoundRect(236, 86, 40, 18, 3), H("#2A2340"), 1.6f);
        foreach (float x in new[] { 60f, 452f })
        {
            Flat(c, Shape.RoundRect(x - 14, 200, 28, 90, 4), H("#B9B0A0"), 2);
            Flat(c, Shape.RoundRect(x - 24, 190, 48, 16, 4), H("#9A9080"), 2);
        }
    }

    private static void Stage(Canvas c)
    {
        c.Fill(Shape.Rect(0, 0, BW, BH), Paint.Vertical(0, H("#2A1D4A"), BH, H("#4A2F6E")));
        c.Fill(Shape.Poly((200, 0), (312, 0), (420, 300), (92, 300)), Col.Alpha(H("#FFF6C8"), 0.18f));
        c.Fill(Shape.Ellipse(256, 290, 170, 30), Col.Alpha(H("#FFF6C8"), 0.3f));
        var curtain = H("#C62F45");
        foreach (float side in new[] { -1f, 1f })
        {
            // x is the picture's outer edge on this side, and subtracting side times a distance
            // goes inward from it: 130 becomes x = 130 on the left and 382 on the right.
            float x = side < 0 ? 0 : BW;
            var s = Shape.Poly((x, 0), (x - side * 130, 0), (x - side * 80, 200), (x - side * 100, 320), (x, 320));
            Solid(c, s, curtain, 3, 2);
            // The folds lean outward toward the bottom, 28 apart at the top and 22 below, which
            // keeps them within the curtain where it narrows to 80.
            for (int i = 1; i < 4; i++) c.Fill(Shape.Capsule(x - side * i * 28, 10, x - side * (i * 22), 300, 2.5f), Col.Darken(curtain, 0.25f));
        }
        Flat(c, Shape.RoundRect(0, 0, BW, 34, 0), curtain, 2);
        // The floor starts at 300 and covers the curtains' hems, which hang to 320.
        c.Fill(Shape.Rect(0, 300, BW, BH - 300), H("#8B5A3C"));
        var rng = new Rng(61);
        for (int i = 0; i < 20; i++) Sparkle(c, rng.Range(140, 372), rng.Range(40, 220), rng.Range(4, 9), H("#FFE98A"));
    }

    private static void City(Canvas c)
    {
        Sky(c, "#7CC8FF", "#E2F4FF", 270);
        SoftCloud(c, 50, 60, 1.1f);
        SoftCloud(c, 330, 80, 0.9f);
        // The paler row with the higher base line is painted first and without windows, so it
        // reads as farther away than the row laid over it.
        Skyline(c, new Rng(71), H("#C6D6EE"), 250, 60, 170, false);
        Skyline(c, new Rng(72), H("#9FB6DA"), 270, 40, 120, true);
        c.Fill(Shape.Rect(0, 268, BW, BH - 268), H("#8A93A8"));
        for (int i = 0; i < 8; i++) c.Fill(Shape.Rect(10 + i * 66, 306, 40, 8), Col.Alpha(Col.White, 0.85f));
        c.Fill(Shape.Rect(0, 268, BW, 10), H("#C8CED9"));
    }

    private static void ServerRoom(Canvas c)
    {
        c.Fill(Shape.Rect(0, 0, BW, BH), Paint.Vertical(0, H("#16213E"), BH, H("#23345E")));
        c.Fill(Shape.Rect(0, 280, BW, BH - 280), H("#1B2848"));
        for (int i = 0; i < 8; i++) c.Fill(Shape.Rect(0, 280 + i * 10, BW, 1.5f), Col.Alpha(H("#6FA6E8"), 0.15f));
        var rng = new Rng(81);
        // Five racks 80 wide at a pitch of 100 fill x 20 to 500. Each holds ten units, the last
        // ending at y = 268, above the rack's foot at 280.
        for (int k = 0; k < 5; k++)
        {
            float x = 20 + k * 100;
            Flat(c, Shape.RoundRect(x, 40, 80, 240, 6), H("#2E3A5E"), 2);
            for (int r = 0; r < 10; r++)
            {
                float y = 54 + r * 22;
                c.Fill(Shape.RoundRect(x + 8, y, 64, 16, 3), H("#3D4A72"));
                // Each unit takes two draws, one choosing green below 0.8 or else yellow, the next
                // setting how bright the blue light is.
                c.Fill(Shape.Circle(x + 16, y + 8, 3), rng.Next() < 0.8f ? H("#3DDC84") : H("#FFD23F"));
                c.Fill(Shape.Circle(x + 26, y + 8, 3), Col.Alpha(H("#4FC3F7"), rng.Next()));
            }
        }
    }

    // ---- moods ------------------------------------------------------------------------------

    private static void WarmLight(Canvas c)
    {
        // The glow is centred on the top edge with a radius of 409.6 and fades to the same colour
        // at alpha 0, so the tint weakens toward the bottom and is gone in the lower corners.
        c.Fill(Shape.Rect(0, 0, BW, BH), Paint.Radial(BW / 2f, 0, BW * 0.8f, Col.Alpha(H("#FFE9A8"), 0.55f), Col.Alpha(H("#FFE9A8"), 0)));
        var rng = new Rng(91);
        // Sparkles stay in the upper 60 percent, above y = 211, and 10 away from the top and
        // sides.
        for (int i = 0; i < 14; i++) Sparkle(c, rng.Range(10, BW - 10), rng.Range(10, BH * 0.6f), rng.Range(5, 11), Col.Alpha(H("#FFF3B0"), 0.95f));
    }

    private static void Gloom(Canvas c)
    {
        // The veil goes on before the rain, so it dims the scene but leaves the streaks bright.
        c.Fill(Shape.Rect(0, 0, BW, BH), Col.Alpha(H("#2A3158"), 0.42f));
        var rng = new Rng(97);
        for (int i = 0; i < 70; i++)
        {
            // Starting up to 20 outside the top and left edges lets some streaks be cut by the
            // frame. Each falls 26 down and 8 to the left.
            float x = rng.Range(-20, BW), y = rng.Range(-20, BH);
            c.Fill(Shape.Capsule(x, y, x - 8, y + 26, 1.3f), Col.Alpha(H("#C8DAFF"), 0.55f));
        }
    }
}
