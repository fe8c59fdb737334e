using System.Numerics;
using Engine;
using Raylib_cs;
using Color = Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>Shapes in canvas pixels. Callers pass the engine's y-up rectangles; here they become rows
/// (row = canvas height - y), which is what raylib draws in.</summary>
public static class Draw2D
{
    public static float CanvasHeight => Platform.ScreenHeight;

    public static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    /// <summary>Multiplies RGB (not alpha), for dimmed and pressed looks.</summary>
    public static Color Shade(Color c, float k) => k == 1f ? c : new Color(c.R * k, c.G * k, c.B * k, c.A);

    public static Rectangle ToRows(UiRect r) => new(r.X, CanvasHeight - r.YMax, r.Width, r.Height);
    public static Vector2 ToRows(Vector2 p) => new(p.X, CanvasHeight - p.Y);

    // ---- the picture's signature ----

    /// <summary>While set, nothing is drawn: every drawing call only adds its arguments to <see cref="Signature"/>,
    /// so a frame can be compared with the one on screen without drawing it.</summary>
    public static bool Hashing { get; private set; }
    public static ulong Signature { get; private set; }

    public static void BeginHashing()
    {
        Hashing = true;
        Signature = 14695981039346656037UL;
    }

    public static ulong EndHashing()
    {
        Hashing = false;
        return Signature;
    }

    public static void Mix(ulong v) => Signature = (Signature ^ v) * 1099511628211UL + (v >> 29);
    public static void Mix(float v) => Mix((ulong)BitConverter.SingleToUInt32Bits(v));
    public static void Mix(Vector2 v) { Mix(v.X); Mix(v.Y); }
    public static void Mix(UiRect r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }
    public static void Mix(Rectangle r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }
    public static void Mix(Color c) { Mix(c.R); Mix(c.G); Mix(c.B); Mix(c.A); }
    public static void Mix(RlColor c) => Mix((ulong)(c.R | c.G << 8 | c.B << 16 | c.A << 24));

    /// <summary>The background.</summary>
    public static void Clear(Color c)
    {
        if (Hashing) { Mix(1); Mix(c); return; }
        Raylib.ClearBackground(ToRl(c));
    }

    /// <summary>A region of a texture into a rectangle (rows down), turned about origin.</summary>
    public static void Texture(Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rotation, RlColor tint)
    {
        if (Hashing) { Mix(2); Mix(tex.Id); Mix(src); Mix(dst); Mix(origin); Mix(rotation); Mix(tint); return; }
        Raylib.DrawTexturePro(tex, src, dst, origin, rotation, tint);
    }

    /// <summary>Limits drawing to a rectangle of target pixels (rows down), or lifts the limit.</summary>
    public static void Scissor(int x, int y, int w, int h)
    {
        if (Hashing) { Mix(3); Mix((ulong)(uint)x << 32 | (uint)y); Mix((ulong)(uint)w << 32 | (uint)h); return; }
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public static void EndScissor()
    {
        if (Hashing) { Mix(4); return; }
        Raylib.EndScissorMode();
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f) + 4, 4, 32);

    /// <summary>A rounded rectangle (roundness 0..1 of half the shorter side) with an optional border inside
    /// the rect.</summary>
    public static void RoundedRect(UiRect r, float roundness, Color fill, Color border = default, float borderWidth = 0)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (Hashing) { Mix(5); Mix(r); Mix(roundness); Mix(fill); Mix(border); Mix(borderWidth); return; }
        roundness = Math.Clamp(roundness, 0, 1);
        var rec = ToRows(r);
        bool hasBorder = borderWidth > 0 && border.A > 0;
        float radius = roundness * Math.Min(r.Width, r.Height) / 2;
        if (!hasBorder)
        {
            if (fill.A > 0) FillRounded(rec, radius, ToRl(fill));
            return;
        }
        float bw = Math.Min(borderWidth, Math.Min(r.Width, r.Height) / 2);
        var inner = new Rectangle(rec.X + bw, rec.Y + bw, rec.Width - 2 * bw, rec.Height - 2 * bw);
        float innerRadius = Math.Max(0, radius - bw);
        if (fill.A > 0 && inner.Width > 0 && inner.Height > 0) FillRounded(inner, innerRadius, ToRl(fill));
        // raylib draws outlines outside the given rect, so outlining the inner rect fills the border band.
        if (inner.Width > 0 && inner.Height > 0)
        {
            float rn = innerRadius <= 0 ? 0 : 2 * innerRadius / Math.Min(inner.Width, inner.Height);
            if (rn <= 0) RectLinesOutside(inner, bw, ToRl(border));
            else Raylib.DrawRectangleRoundedLinesEx(inner, rn, Segments(radius), bw, ToRl(border));
        }
        else FillRounded(rec, radius, ToRl(border));
    }

    private static void FillRounded(Rectangle rec, float radius, RlColor c)
    {
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(rec, c); return; }
        float rn = 2 * radius / Math.Min(rec.Width, rec.Height);
        Raylib.DrawRectangleRounded(rec, Math.Min(1, rn), Segments(radius), c);
    }

    private static void RectLinesOutside(Rectangle r, float t, RlColor c)
    {
        Raylib.DrawRectangleRec(new Rectangle(r.X - t, r.Y - t, r.Width + 2 * t, t), c);
        Raylib.DrawRectangleRec(new Rectangle(r.X - t, r.Y + r.Height, r.Width + 2 * t, t), c);
        Raylib.DrawRectangleRec(new Rectangle(r.X - t, r.Y, t, r.Height), c);
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width, r.Y, t, r.Height), c);
    }

    public static void Circle(Vector2 centreYUp, float radius, Color c)
    {
        if (radius <= 0 || c.A <= 0) return;
        if (Hashing) { Mix(6); Mix(centreYUp); Mix(radius); Mix(c); return; }
        Raylib.DrawCircleSector(ToRows(centreYUp), radius, 0, 360, Segments(radius) * 2, ToRl(c));
    }

    /// <summary>A thick line with round caps, in canvas pixels (y up).</summary>
    public static void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        if (width <= 0 || c.A <= 0) return;
        if (Hashing) { Mix(7); Mix(a); Mix(b); Mix(width); Mix(c); return; }
        var ra = ToRows(a);
        var rb = ToRows(b);
        var col = ToRl(c);
        Raylib.DrawLineEx(ra, rb, width, col);
        Raylib.DrawCircleSector(ra, width / 2, 0, 360, Segments(width / 2) * 2, col);
        Raylib.DrawCircleSector(rb, width / 2, 0, 360, Segments(width / 2) * 2, col);
    }

    /// <summary>Angles (degrees, counter-clockwise from +x, y up) of a radial fill that starts at the top.</summary>
    public static (float from, float to) RadialSpan(float fillAmount, bool clockwise, float rotation)
    {
        float sweep = 360f * Math.Clamp(fillAmount, 0, 1);
        float start = 90f + rotation;
        return clockwise ? (start - sweep, start) : (start, start + sweep);
    }

    /// <summary>A pie (inner = 0) or ring sector between angles a0..a1 (degrees, CCW, y up).</summary>
    public static void Sector(Vector2 centreYUp, float inner, float outer, float a0, float a1, Color c)
    {
        if (outer <= 0 || a1 <= a0 || c.A <= 0) return;
        if (Hashing) { Mix(8); Mix(centreYUp); Mix(inner); Mix(outer); Mix(a0); Mix(a1); Mix(c); return; }
        int n = Math.Max(2, (int)MathF.Ceiling((a1 - a0) / 360f * Math.Clamp(outer * 0.8f, 24, 128)));
        var col = ToRl(c);
        // Everything goes through quads (a triangle repeats its last corner): raylib's batch forgets the
        // bound texture whenever the draw mode changes.
        var shapes = Raylib.GetShapesTexture();
        var sr = Raylib.GetShapesTextureRectangle();
        Rlgl.CheckRenderBatchLimit(n * 8);
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f((sr.X + sr.Width / 2) / shapes.Width, (sr.Y + sr.Height / 2) / shapes.Height);
        var prevO = Polar(centreYUp, outer, a0);
        var prevI = Polar(centreYUp, inner, a0);
        for (int i = 1; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            var o = Polar(centreYUp, outer, a);
            var ii = Polar(centreYUp, inner, a);
            Tri(prevI, prevO, o);
            if (inner > 0) Tri(prevI, o, ii);
            prevO = o; prevI = ii;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Polar(Vector2 c, float r, float deg)
    {
        float t = deg * MathF.PI / 180f;
        return ToRows(new Vector2(c.X + r * MathF.Cos(t), c.Y + r * MathF.Sin(t)));
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    /// <summary>A sprite region masked to a radial sector: a fan from the rect's centre out to the rect's
    /// border (or from an inner circle, for rings), with texture coordinates taken from the position inside
    /// the rect. Rotation turns the whole picture about the centre.</summary>
    public static void TexturedSector(Texture2D tex, Rectangle src, UiRect r, float innerShare, float a0, float a1,
                                      float rotation, Color tint)
    {
        if (a1 <= a0 || r.Width <= 0 || r.Height <= 0) return;
        if (Hashing) { Mix(9); Mix(tex.Id); Mix(src); Mix(r); Mix(innerShare); Mix(a0); Mix(a1); Mix(rotation); Mix(tint); return; }
        var centre = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        float innerR = innerShare * Math.Min(hw, hh);
        // Local angles (before rotation) so the picture turns with the fill.
        float l0 = a0 - rotation, l1 = a1 - rotation;
        var angles = new List<float>();
        int n = Math.Max(2, (int)MathF.Ceiling((l1 - l0) / 4f));
        for (int i = 0; i <= n; i++) angles.Add(l0 + (l1 - l0) * i / n);
        // The rect's corners must be vertices or the fan cuts them off.
        float cornerDeg = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        foreach (var baseA in new[] { cornerDeg, 180 - cornerDeg, 180 + cornerDeg, 360 - cornerDeg })
            for (float k = -720; k <= 720; k += 360)
            {
                float a = baseA + k;
                if (a > l0 && a < l1) angles.Add(a);
            }
        angles.Sort();

        float cosR = MathF.Cos(rotation * MathF.PI / 180f), sinR = MathF.Sin(rotation * MathF.PI / 180f);
        var col = ToRl(tint);
        Rlgl.CheckRenderBatchLimit(angles.Count * 8);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        (Vector2 pos, Vector2 uv) prevO = default, prevI = default;
        for (int i = 0; i < angles.Count; i++)
        {
            float t = angles[i] * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(t), MathF.Sin(t));
            float toEdge = MathF.Min(dir.X == 0 ? float.MaxValue : hw / MathF.Abs(dir.X), dir.Y == 0 ? float.MaxValue : hh / MathF.Abs(dir.Y));
            var o = Vertex(dir * toEdge);
            var inn = Vertex(dir * innerR);
            if (i > 0)
            {
                Emit(prevI); Emit(prevO); Emit(o); Emit(o);
                if (innerR > 0) { Emit(prevI); Emit(o); Emit(inn); Emit(inn); }
            }
            prevO = o; prevI = inn;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        (Vector2, Vector2) Vertex(Vector2 local)
        {
            // Texture coordinates: local x right, y up; the texture's rows run down.
            float u = (src.X + (local.X + hw) / r.Width * src.Width) / tex.Width;
            float v = (src.Y + (hh - local.Y) / r.Height * src.Height) / tex.Height;
            var rotated = new Vector2(local.X * cosR - local.Y * sinR, local.X * sinR + local.Y * cosR);
            return (ToRows(centre + rotated), new Vector2(u, v));
        }

        static void Emit((Vector2 pos, Vector2 uv) p)
        {
            Rlgl.TexCoord2f(p.uv.X, p.uv.Y);
            Rlgl.Vertex2f(p.pos.X, p.pos.Y);
        }
    }
}
