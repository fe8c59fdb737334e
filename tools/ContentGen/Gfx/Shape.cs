/*
 * Builds regions as an ordered list of polygons, each marked as fill or cut. Factories create the
 * outlines, with round ones sampled into vertices by Ellipse or ArcPoints at a density that
 * Segments picks from the radius. Add, Cut, Grow and Transform return a new Shape and leave their
 * inputs alone, so calls can be chained and a shape reused. Order matters, because a part added
 * after a cut can fill the erased area again.
 */
using System.Numerics;

namespace ContentGen.Gfx;

/// <summary>
/// A filled region made of polygons, in picture pixels (y down, angles in degrees, clockwise).
/// Parts are rasterised in order; a cut part erases what the parts before it covered, so
/// <c>a.Add(b).Cut(c)</c> is (a ∪ b) − c.
/// </summary>
public sealed class Shape
{
    internal readonly record struct Part(Vector2[] Points, bool Cut);

    internal readonly List<Part> Parts = [];

    private Shape() { }

    private Shape(IEnumerable<Part> parts) => Parts.AddRange(parts);

    /// <summary>
    /// Gives a new instance on each read, since Parts is a mutable list and a shared one could be
    /// altered for everybody.
    /// </summary>
    public static Shape Empty => new();

    /// <summary>
    /// Keeps the array it is given without copying, so a caller must not change the points
    /// afterwards.
    /// </summary>
    public static Shape Poly(params Vector2[] points)
    {
        var s = new Shape();
        s.Parts.Add(new Part(points, false));
        return s;
    }

    public static Shape Poly(params (float X, float Y)[] points) =>
        Poly(points.Select(p => new Vector2(p.X, p.Y)).ToArray());

    public static Shape Rect(float x, float y, float w, float h) =>
        Poly(new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h));

    public static Shape Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry, float angle = 0)
    {
        int n = Segments(MathF.Max(rx, ry));
        var pts = new Vector2[n];
        float rot = Rad(angle);
        for (int i = 0; i < n; i++)
        {
            // Stops one step short of the full turn: the outline closes from last point to first,
            // so no vertex is repeated.
            float t = MathF.Tau * i / n;
            var p = new Vector2(MathF.Cos(t) * rx, MathF.Sin(t) * ry);
            pts[i] = new Vector2(cx, cy) + RotateVec(p, rot);
        }
        return Poly(pts);
    }

    public static Shape RoundRect(float x, float y, float w, float h, float r) =>
        RoundRect(x, y, w, h, r, r, r, r);

    /// <summary>Rounded rectangle with its own radius per corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float tl, float tr, float br, float bl)
    {
        // Caps radii at half the shorter side so neighbouring corners cannot overlap: a 40 by 20
        // rectangle asked for 15 gets 10.
        float lim = MathF.Min(w, h) / 2;
        tl = MathF.Min(tl, lim); tr = MathF.Min(tr, lim); br = MathF.Min(br, lim); bl = MathF.Min(bl, lim);
        var pts = new List<Vector2>();
        // Corners run clockwise from the top right, and the straight sides are just the joins
        // between one arc's end and the next one's start. A zero radius yields the corner point
        // itself.
        Corner(pts, x + w - tr, y + tr, tr, -90, 0);
        Corner(pts, x + w - br, y + h - br, br, 0, 90);
        Corner(pts, x + bl, y + h - bl, bl, 90, 180);
        Corner(pts, x + tl, y + tl, tl, 180, 270);
        return Poly([.. pts]);
    }

    /// <summary>A thick segment with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius)
    {
        var d = b - a;
        // For a horizontal segment running right, ang is 0: the cap at b sweeps from top over the
        // right to bottom, then the cap at a returns over the left. If a equals b, Atan2 gives 0
        // and the result is a full circle.
        float ang = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        var pts = new List<Vector2>();
        ArcPoints(pts, b, radius, ang - 90, ang + 90);
        ArcPoints(pts, a, radius, ang + 90, ang + 270);
        return Poly([.. pts]);
    }

    public static Shape Capsule(float x0, float y0, float x1, float y1, float radius) =>
        Capsule(new Vector2(x0, y0), new Vector2(x1, y1), radius);

    /// <summary>A polyline of the given width with round joints and caps.</summary>
    public static Shape Stroke(IReadOnlyList<Vector2> points, float width, bool closed = false)
    {
        var s = new Shape();
        // A closed line has one more segment, which the modulo leads back to the first point. An
        // open line with fewer than two points gives an empty shape.
        int n = closed ? points.Count : points.Count - 1;
        for (int i = 0; i < n; i++)
            s.Parts.AddRange(Capsule(points[i], points[(i + 1) % points.Count], width / 2).Parts);
        return s;
    }

    public static Shape Arc(float cx, float cy, float r, float from, float to, float width)
    {
        var pts = new List<Vector2>();
        ArcPoints(pts, new Vector2(cx, cy), r, from, to);
        return Stroke(pts, width);
    }

    /// <summary>A pie slice; for sweeps over 180 degrees it is split so each part stays convex.</summary>
    public static Shape Sector(float cx, float cy, float r, float from, float to)
    {
        var s = new Shape();
        // Slices span at most 120 degrees: a 270 degree sweep becomes three of 90. The step keeps
        // the sign of the sweep, and the loop's tolerance absorbs rounding in the repeated
        // addition. With from equal to to the loop never runs, so the shape is empty.
        float step = (to - from) / MathF.Ceiling(MathF.Abs(to - from) / 120);
        for (float a = from; MathF.Abs(a - to) > 0.01f; a += step)
        {
            var pts = new List<Vector2> { new(cx, cy) };
            ArcPoints(pts, new Vector2(cx, cy), r, a, a + step);
            s.Parts.Add(new Part([.. pts], false));
        }
        return s;
    }

    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotation = -90)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Tips and dents alternate every 180 / points degrees, 36 for five points; -90 puts
            // the first tip at the top because y points down.
            float a = Rad(rotation + 180f * i / points);
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Poly(pts);
    }

    /// <summary>A star whose tips and dents are rounded off by <paramref name="round"/> pixels.</summary>
    public static Shape RoundStar(float cx, float cy, float outer, float inner, int points, float round, float rotation = -90) =>
        Star(cx, cy, outer - round, inner - round * 0.6f, points, rotation).Grow(round);

    /// <summary>Teardrop pointing up with its round end at the bottom.</summary>
    public static Shape Drop(float cx, float cy, float r, float height)
    {
        var pts = new List<Vector2>();
        var tip = new Vector2(cx, cy - height);
        float dist = height;
        // Height is measured from the circle's centre to the tip. With r = 10 and height = 20,
        // half is 30, so the arc runs from -30 through the bottom to 210, where the sides touch
        // the circle. The clamp keeps Asin defined when the tip lies inside the circle.
        float half = MathF.Asin(Math.Clamp(r / dist, 0, 1)) * 180 / MathF.PI;
        // the tangent points from the tip to the circle
        pts.Add(tip);
        ArcPoints(pts, new Vector2(cx, cy), r, -half, 180 + half);
        return Poly([.. pts]);
    }

    public Shape Add(Shape other) => new(Parts.Concat(other.Parts));

    /// <summary>
    /// Flips each flag of the other shape, so its fills erase and its own cuts become fills.
    /// </summary>
    public Shape Cut(Shape other) => new(Parts.Concat(other.Parts.Select(p => p with { Cut = !p.Cut })));

    /// <summary>Minkowski sum with a disc: every edge becomes a capsule, so corners come out round.</summary>
    public Shape Grow(float r)
    {
        // The capsules below are all added as fills, which cannot express the growth of a cut, so
        // such shapes are refused.
        if (Parts.Any(p => p.Cut))
            throw new InvalidOperationException("cannot grow a shape with cuts");
        var s = new Shape();
        foreach (var p in Parts)
        {
            s.Parts.Add(p);
            // Adds one capsule per edge, including the closing one, so a 20-point circle turns
            // into 21 parts. The outline moves out by r, which is why RoundStar shrinks its tips
            // first.
            for (int i = 0; i < p.Points.Length; i++)
                s.Parts.AddRange(Capsule(p.Points[i], p.Points[(i + 1) % p.Points.Length], r).Parts);
        }
        return s;
    }

    public Shape Transform(Matrix3x2 m) =>
        new(Parts.Select(p => p with { Points = p.Points.Select(v => Vector2.Transform(v, m)).ToArray() }));

    public Shape Move(float dx, float dy) => Transform(Matrix3x2.CreateTranslation(dx, dy));

    public Shape Rotate(float degrees, float cx, float cy) =>
        Transform(Matrix3x2.CreateRotation(Rad(degrees), new Vector2(cx, cy)));

    public Shape Scale(float sx, float sy, float cx, float cy) =>
        Transform(Matrix3x2.CreateScale(sx, sy, new Vector2(cx, cy)));

    /// <summary>
    /// Maps x to 2 * cx - x, so with cx = 50, 30 lands on 70. The direction in which the points run
    /// is reversed.
    /// </summary>
    public Shape MirrorX(float cx) => Scale(-1, 1, cx, 0);

    public (float X0, float Y0, float X1, float Y1) Bounds
    {
        get
        {
            // Cut parts count too, so the box can exceed the visible area. An empty shape returns
            // these starting values, with X0 greater than X1.
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in Parts)
                foreach (var v in p.Points)
                {
                    x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
                    x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
                }
            return (x0, y0, x1, y1);
        }
    }

    internal static void ArcPoints(List<Vector2> pts, Vector2 c, float r, float from, float to)
    {
        if (r <= 0) { pts.Add(c); return; }
        // Both ends are included, and at least two points keep the division by n - 1 valid. A
        // quarter turn at r = 10 takes 30 * 90 / 360 = 7.5, rounded up to 8 steps, hence 9 points.
        int n = Math.Max(2, (int)MathF.Ceiling(Segments(r) * MathF.Abs(to - from) / 360f) + 1);
        for (int i = 0; i < n; i++)
        {
            float a = Rad(from + (to - from) * i / (n - 1));
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    private static void Corner(List<Vector2> pts, float cx, float cy, float r, float from, float to) =>
        ArcPoints(pts, new Vector2(cx, cy), r, from, to);

    // Enough vertices that the chords stay well under a pixel of the 4x working picture.
    private static int Segments(float r) => Math.Clamp((int)MathF.Ceiling(r * 3f), 20, 400);

    internal static float Rad(float degrees) => degrees * MathF.PI / 180f;

    private static Vector2 RotateVec(Vector2 v, float rad) =>
        new(v.X * MathF.Cos(rad) - v.Y * MathF.Sin(rad), v.X * MathF.Sin(rad) + v.Y * MathF.Cos(rad));
}
