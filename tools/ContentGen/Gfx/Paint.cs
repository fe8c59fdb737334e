/*
 * Turns a picture position into a colour. The static factories on Paint return private subclasses,
 * and a plain Color converts implicitly, so a caller holds just a Paint and asks At for each
 * position. Gradients reduce the position to a fraction from 0 to 1 and hand it to Col.Mix, which
 * blends the two colours. No paint changes after construction, so At may be called in any order.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace ContentGen.Gfx;

/// <summary>What a shape is filled with: one colour or a colour per picture position.</summary>
public abstract class Paint
{
    public abstract Color At(float x, float y);

    public static implicit operator Paint(Color c) => new Solid(c);

    public static Paint Linear(float x0, float y0, Color c0, float x1, float y1, Color c1) =>
        new LinearPaint(new Vector2(x0, y0), c0, new Vector2(x1, y1), c1);

    /// <summary>Top-to-bottom gradient, the common case for skies and shading.</summary>
    public static Paint Vertical(float y0, Color c0, float y1, Color c1) => Linear(0, y0, c0, 0, y1, c1);

    /// <summary>Top-to-bottom gradient through several colours, stops given top first.</summary>
    public static Paint VerticalStops(params (float Y, Color C)[] stops) => new FuncPaint((_, y) =>
    {
        // Needs at least one stop, with Y never decreasing. Reaching stop i means y lies past stop
        // i - 1, so the divisor below is positive even when two stops share a Y, which gives a
        // hard edge.
        if (y <= stops[0].Y) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
            if (y <= stops[i].Y)
                return Col.Mix(stops[i - 1].C, stops[i].C, (y - stops[i - 1].Y) / (stops[i].Y - stops[i - 1].Y));
        return stops[^1].C;
    });

    public static Paint Radial(float cx, float cy, float r, Color inner, Color outer) =>
        new RadialPaint(new Vector2(cx, cy), r, inner, outer);

    public static Paint Func(Func<float, float, Color> f) => new FuncPaint(f);

    internal sealed class Solid(Color c) : Paint
    {
        public readonly Color Color = c;
        public override Color At(float x, float y) => Color;
    }

    private sealed class LinearPaint(Vector2 p0, Color c0, Vector2 p1, Color c1) : Paint
    {
        /// <summary>
        /// Dividing by the squared length makes the dot product in At a fraction of the way: from
        /// (0,0) to (0,200), dir is (0,0.005) and y = 50 gives 0.25. The ends must differ.
        /// </summary>
        private readonly Vector2 dir = (p1 - p0) / Vector2.DistanceSquared(p0, p1);

        public override Color At(float x, float y) =>
            Col.Mix(c0, c1, Math.Clamp(Vector2.Dot(new Vector2(x, y) - p0, dir), 0, 1));
    }

    private sealed class RadialPaint(Vector2 c, float r, Color inner, Color outer) : Paint
    {
        public override Color At(float x, float y) =>
            Col.Mix(inner, outer, Math.Clamp(Vector2.Distance(new Vector2(x, y), c) / r, 0, 1));
    }

    private sealed class FuncPaint(Func<float, float, Color> f) : Paint
    {
        public override Color At(float x, float y) => f(x, y);
    }
}

/// <summary>Colour helpers.</summary>
public static class Col
{
    public static Color Hex(string hex)
    {
        hex = hex.TrimStart('#');
        uint v = uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return hex.Length == 8
            ? new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)255);
    }

    /// <summary>
    /// Blends alpha like the other channels and does not clamp t, so callers keep it within 0 to 1.
    /// Halves round to even: 10 to 20 at 0.25 is 12.5, stored as 12.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t),
        (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t),
        (byte)MathF.Round(a.A + (b.A - a.A) * t));

    public static Color Alpha(Color c, float a) => new(c.R, c.G, c.B, (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255));

    /// <summary>
    /// Ink is opaque, so mixing would also raise a translucent colour's alpha; the original alpha
    /// is put back.
    /// </summary>
    public static Color Darken(Color c, float t) => Mix(c, Ink, t) with { A = c.A };

    public static Color Lighten(Color c, float t) => Mix(c, new Color(255, 255, 255, 255), t) with { A = c.A };

    /// <summary>The deep plum the outlines lean towards, softer than black.</summary>
    public static readonly Color Ink = Hex("#2A2340");

    public static readonly Color White = new(255, 255, 255, 255);
}
