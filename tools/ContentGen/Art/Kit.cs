using ContentGen.Gfx;
using Raylib_cs;

namespace ContentGen.Art;

/// <summary>The shared look: parts with their own soft outline, light from the upper left.</summary>
public static class Kit
{
    /// <summary>Draws a part on its own layer, rims it in a darker tone of itself and places it.</summary>
    public static void Part(Canvas target, Color outline, Action<Canvas> draw, float width = 2.2f)
    {
        using var layer = target.Layer();
        draw(layer);
        layer.Outline(width, outline);
        target.Draw(layer);
    }

    /// <summary>The outline tone for a fill colour.</summary>
    public static Color Ink(Color c) => Col.Darken(c, 0.62f);

    /// <summary>
    /// A flat fill with a gentle top-to-bottom gradient and a darker crescent on the side away
    /// from the light.
    /// </summary>
    public static void Shaded(Canvas layer, Shape s, Color c, float shadeX = 3.5f, float shadeY = 3.5f, float depth = 0.22f)
    {
        var (_, y0, _, y1) = s.Bounds;
        layer.Fill(s, Paint.Vertical(y0, Col.Lighten(c, 0.1f), y1, Col.Darken(c, 0.06f)));
        if (shadeX == 0 && shadeY == 0) return;
        // The crescent is the shape minus itself moved towards the light.
        using var shade = layer.Layer();
        shade.Fill(s, Col.Darken(c, depth));
        shade.Fill(s.Move(-shadeX, -shadeY), Col.White, 1, Blend.Erase);
        layer.Draw(shade, 1, Blend.Atop);
    }

    /// <summary>A soft white gloss spot, only where the layer already has paint.</summary>
    public static void Gloss(Canvas layer, Shape s, float opacity = 0.35f) =>
        layer.Fill(s, Col.Alpha(Col.White, opacity), 1, Blend.Atop);

    /// <summary>Stamps a simple soft ground shadow under a floating figure.</summary>
    public static void GroundShadow(Canvas c, float cx, float cy, float rx, float ry, float opacity = 0.18f) =>
        c.Fill(Shape.Ellipse(cx, cy, rx, ry), Col.Alpha(Col.Ink, opacity));
}
