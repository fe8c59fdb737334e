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

    public static void BeginHashing(List<DrawCommand>? record = null)
    {
        Hashing = true;
        Signature = 14695981039346656037UL;
        recording = record;
        recording?.Clear();
        clip = PixelRect.Everything;
        inCommand = false;
    }

    public static ulong EndHashing()
    {
        EndCommand();
        Hashing = false;
        recording = null;
        return Signature;
    }

    public static void Mix(ulong v)
    {
        Signature = (Signature ^ v) * 1099511628211UL + (v >> 29);
        command = (command ^ v) * 1099511628211UL + (v >> 29);
    }
    public static void Mix(float v) => Mix((ulong)BitConverter.SingleToUInt32Bits(v));
    public static void Mix(Vector2 v) { Mix(v.X); Mix(v.Y); }
    public static void Mix(UiRect r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }
    public static void Mix(Rectangle r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }
    public static void Mix(Color c) { Mix(c.R); Mix(c.G); Mix(c.B); Mix(c.A); }
    public static void Mix(RlColor c) => Mix((ulong)(c.R | c.G << 8 | c.B << 16 | c.A << 24));

    // ---- the frame as a list of commands, so a frame can redraw only what changed ----

    private static List<DrawCommand>? recording;
    private static PixelRect clip = PixelRect.Everything;
    private static bool inCommand;
    private static ulong command;
    private static PixelRect commandBounds, commandCover, commandCover2;

    /// <summary>Where the canvas's origin lies on the target, in target pixels (the scale is <see cref="PixelScale"/>).</summary>
    public static Vector2 ViewOffset { get; set; }

    /// <summary>While drawing for real: the only target pixels this pass may change (everything when empty), and
    /// which of the recorded commands it leaves out (hidden, or outside that region).</summary>
    public static PixelRect FrameClip { get; private set; }
    private static bool[]? skip;
    private static int drawnIndex;

    /// <summary>Commands seen by the last real pass, to check that it met the recorded ones one for one.</summary>
    public static int CommandsDrawn => drawnIndex;

    public static void BeginPass(PixelRect frameClip, bool[]? skipped)
    {
        FrameClip = frameClip;
        skip = skipped;
        drawnIndex = 0;
    }

    public static void EndPass()
    {
        FrameClip = default;
        skip = null;
    }

    /// <summary>A drawing call of the given kind starts: recorded as a command of its own.</summary>
    private static void Begin(int kind)
    {
        Mix((ulong)kind);
        if (recording == null) return;
        EndCommand();
        inCommand = true;
        command = 14695981039346656037UL;
        // The clip is part of what a command draws.
        Mix((ulong)(uint)clip.X0 << 32 | (uint)clip.Y0);
        Mix((ulong)(uint)clip.X1 << 32 | (uint)clip.Y1);
        Mix((ulong)kind);
        commandBounds = commandCover = commandCover2 = default;
    }

    private static void EndCommand()
    {
        if (!inCommand || recording == null) return;
        inCommand = false;
        recording.Add(new DrawCommand(command, commandBounds.Intersect(clip), commandCover.Intersect(clip), commandCover2.Intersect(clip)));
    }

    /// <summary>While drawing for real: whether this call is left out of the pass. Counts the calls, so the k-th call
    /// of the pass is the k-th command recorded.</summary>
    private static bool Skipped()
    {
        int i = drawnIndex++;
        return skip != null && (i >= skip.Length || skip[i]);
    }

    /// <summary>The target pixels a command may touch: an axis-aligned box in canvas rows, grown by a pixel for soft edges.</summary>
    private static void Touch(float x0, float y0, float x1, float y1)
    {
        if (recording == null) return;
        float s = PixelScale;
        var o = ViewOffset;
        commandBounds = new PixelRect((int)MathF.Floor(o.X + x0 * s) - 1, (int)MathF.Floor(o.Y + y0 * s) - 1,
                                      (int)MathF.Ceiling(o.X + x1 * s) + 1, (int)MathF.Ceiling(o.Y + y1 * s) + 1);
    }

    /// <summary>The box a quad of this half size about centre (rows), its x along axis, reaches.</summary>
    private static void TouchTurned(Vector2 centre, float hx, float hy, Vector2 axis)
    {
        float ex = MathF.Abs(axis.X) * hx + MathF.Abs(axis.Y) * hy;
        float ey = MathF.Abs(axis.Y) * hx + MathF.Abs(axis.X) * hy;
        Touch(centre.X - ex, centre.Y - ey, centre.X + ex, centre.Y + ey);
    }

    /// <summary>Target pixels a command surely paints opaque (whole pixels a pixel inside the box, in canvas rows).</summary>
    private static PixelRect Covered(float x0, float y0, float x1, float y1)
    {
        float s = PixelScale;
        var o = ViewOffset;
        var r = new PixelRect((int)MathF.Ceiling(o.X + x0 * s) + 1, (int)MathF.Ceiling(o.Y + y0 * s) + 1,
                              (int)MathF.Floor(o.X + x1 * s) - 1, (int)MathF.Floor(o.Y + y1 * s) - 1);
        return r.IsEmpty ? default : r;
    }

    /// <summary>An opaque fill of a box (rows) with corners of this radius: it hides what lies below its middle cross.</summary>
    private static void Covers(Vector2 centre, Vector2 half, float radius)
    {
        if (recording == null) return;
        commandCover = Covered(centre.X - half.X + radius, centre.Y - half.Y, centre.X + half.X - radius, centre.Y + half.Y);
        commandCover2 = radius > 0 ? Covered(centre.X - half.X, centre.Y - half.Y + radius, centre.X + half.X, centre.Y + half.Y - radius) : default;
    }

    /// <summary>The background.</summary>
    public static void Clear(Color c)
    {
        if (Hashing)
        {
            Begin(1); Mix(c);
            commandBounds = PixelRect.Everything;
            if (ToRl(c).A == 255) commandCover = PixelRect.Everything;
            return;
        }
        if (Skipped()) return;
        Raylib.ClearBackground(ToRl(c));
    }

    /// <summary>A region of a texture into a rectangle (rows down), turned about origin.</summary>
    public static void Texture(Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rotation, RlColor tint)
    {
        if (Hashing)
        {
            // Mipmaps made later change how the same texture draws.
            Begin(2); Mix(tex.Id); Mix((ulong)(uint)tex.Mipmaps); Mix(src); Mix(dst); Mix(origin); Mix(rotation); Mix(tint);
            if (rotation == 0) Touch(dst.X - origin.X, dst.Y - origin.Y, dst.X - origin.X + dst.Width, dst.Y - origin.Y + dst.Height);
            else
            {
                float reach = origin.Length() + new Vector2(dst.Width, dst.Height).Length();
                Touch(dst.X - reach, dst.Y - reach, dst.X + reach, dst.Y + reach);
            }
            return;
        }
        if (Skipped()) return;
        Raylib.DrawTexturePro(tex, src, dst, origin, rotation, tint);
    }

    /// <summary>Limits drawing to a rectangle of target pixels (rows down), or lifts the limit.</summary>
    public static void Scissor(int x, int y, int w, int h)
    {
        if (Hashing)
        {
            Mix(3); Mix((ulong)(uint)x << 32 | (uint)y); Mix((ulong)(uint)w << 32 | (uint)h);
            clip = new PixelRect(x, y, x + w, y + h);
            return;
        }
        if (!FrameClip.IsEmpty)
        {
            var r = new PixelRect(x, y, x + w, y + h).Intersect(FrameClip);
            x = r.X0; y = r.Y0; w = Math.Max(0, r.X1 - r.X0); h = Math.Max(0, r.Y1 - r.Y0);
        }
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public static void EndScissor()
    {
        if (Hashing) { Mix(4); clip = PixelRect.Everything; return; }
        if (!FrameClip.IsEmpty) { Raylib.BeginScissorMode(FrameClip.X0, FrameClip.Y0, FrameClip.X1 - FrameClip.X0, FrameClip.Y1 - FrameClip.Y0); return; }
        Raylib.EndScissorMode();
    }

    // ---- shapes ----

    /// <summary>Target pixels per canvas pixel where shapes are drawn now: their soft edge is one target pixel.</summary>
    public static float PixelScale { get; set; } = 1f;

    /// <summary>The texture shapes are drawn with (the glyph atlas's white corner: shapes and text then share a
    /// texture and a batch).</summary>
    public static uint ShapesTextureId { get; set; }

    /// <summary>Draws every shape as one quad whose pixels work out their own coverage from the distance to a
    /// rounded box (or to the band inside its edge): smooth, exact edges at any scale, from four vertices. rlgl
    /// gives a vertex a position, texture coordinates, a unit normal and a colour, so a shape's numbers travel
    /// as: texture coordinates, the pixel's place relative to the box's centre; the normal, the direction of
    /// (half width, half height, 1024), from which both halves come back; the position's depth, the corner
    /// radius and the band's width in quarter pixels, packed. raylib's own normal (0, 0, 1) means plain
    /// textured drawing.</summary>
    public const string ShapeVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float code = floor(-vertexPosition.z * 16777216.0 + 0.5);
            float band = floor(code / 4096.0);
            float radius = code - band * 4096.0;
            vec2 halfSize = vertexNormal.z > 0.0 ? vertexNormal.xy / vertexNormal.z * 1024.0 : vec2(0.0);
            fragShape = vec4(halfSize, radius / 4.0, band / 4.0);
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string ShapeFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragShape.x <= 0.0)
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                return;
            }
            float radius = fragShape.z;
            vec2 q = abs(fragTexCoord) - fragShape.xy + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float px = max(fwidth(d), 1e-4);
            float cover = clamp(0.5 - d / px, 0.0, 1.0);
            if (fragShape.w > 0.0) cover *= clamp(0.5 + (d + fragShape.w) / px, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * cover) * colDiffuse;
        }
        """;

    /// <summary>A rounded rectangle (roundness 0..1 of half the shorter side) with an optional border inside
    /// the rect.</summary>
    public static void RoundedRect(UiRect r, float roundness, Color fill, Color border = default, float borderWidth = 0)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        roundness = Math.Clamp(roundness, 0, 1);
        var centre = ToRows(r.Center);
        var half = new Vector2(r.Width / 2, r.Height / 2);
        float radius = roundness * Math.Min(half.X, half.Y);
        bool hasBorder = borderWidth > 0 && border.A > 0;
        if (Hashing)
        {
            Begin(5); Mix(r); Mix(roundness); Mix(fill); Mix(border); Mix(borderWidth);
            float m = EdgeMargin;
            Touch(centre.X - half.X - m, centre.Y - half.Y - m, centre.X + half.X + m, centre.Y + half.Y + m);
            // The fill is opaque where its colour is; a border on top of it only adds.
            if (ToRl(fill).A == 255)
            {
                float under = hasBorder ? Math.Min(borderWidth, Math.Min(half.X, half.Y)) / 2 : 0;
                Covers(centre, half - new Vector2(under), Math.Max(0, radius - under));
            }
            return;
        }
        if (Skipped()) return;
        if (!hasBorder)
        {
            if (fill.A > 0) Shape(centre, half, radius, 0, ToRl(fill), Vector2.UnitX);
            return;
        }
        float bw = Math.Min(borderWidth, Math.Min(half.X, half.Y));
        // The fill reaches halfway under the border, so no seam shows between their soft edges.
        var inner = half - new Vector2(bw / 2);
        if (fill.A > 0 && inner.X > 0 && inner.Y > 0) Shape(centre, inner, Math.Max(0, radius - bw / 2), 0, ToRl(fill), Vector2.UnitX);
        Shape(centre, half, radius, bw, ToRl(border), Vector2.UnitX);
    }

    public static void Circle(Vector2 centreYUp, float radius, Color c)
    {
        if (radius <= 0 || c.A <= 0) return;
        if (Hashing)
        {
            Begin(6); Mix(centreYUp); Mix(radius); Mix(c);
            var p = ToRows(centreYUp);
            float reach = radius + EdgeMargin;
            Touch(p.X - reach, p.Y - reach, p.X + reach, p.Y + reach);
            return;
        }
        if (Skipped()) return;
        Shape(ToRows(centreYUp), new Vector2(radius), radius, 0, ToRl(c), Vector2.UnitX);
    }

    /// <summary>A thick line with round caps, in canvas pixels (y up).</summary>
    public static void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        if (width <= 0 || c.A <= 0) return;
        var ra = ToRows(a);
        var rb = ToRows(b);
        float length = Vector2.Distance(ra, rb);
        var axis = length > 1e-4f ? (rb - ra) / length : Vector2.UnitX;
        if (Hashing)
        {
            Begin(7); Mix(a); Mix(b); Mix(width); Mix(c);
            TouchTurned((ra + rb) / 2, length / 2 + width / 2 + EdgeMargin, width / 2 + EdgeMargin, axis);
            return;
        }
        if (Skipped()) return;
        // A capsule: a box as long as the line plus its caps, rounded by half its width.
        Shape((ra + rb) / 2, new Vector2(length / 2 + width / 2, width / 2), width / 2, 0, ToRl(c), axis);
    }

    /// <summary>Room for a shape's soft edge around its box, in canvas pixels.</summary>
    private static float EdgeMargin => 1.5f / Math.Max(PixelScale, 0.05f);

    /// <summary>One shape quad (see <see cref="ShapeFragmentShader"/>): a box of this half size about its
    /// centre (rows down), turned so its x runs along axis; band 0 fills it, else only that much inside its edge.</summary>
    private static void Shape(Vector2 centre, Vector2 half, float radius, float band, RlColor col, Vector2 axis)
    {
        radius = Math.Clamp(radius, 0, Math.Min(Math.Min(half.X, half.Y), 1023));
        band = Math.Clamp(band, 0, 1023);
        if (band >= Math.Min(half.X, half.Y)) band = 0; // a border as wide as the shape is the whole shape
        float depth = -(MathF.Round(band * 4) * 4096 + MathF.Round(radius * 4)) / 16777216f;
        // Room for the soft edge around the box.
        float m = EdgeMargin;
        float hx = half.X + m, hy = half.Y + m;
        var ax = axis;
        var ay = new Vector2(-axis.Y, axis.X);
        Rlgl.CheckRenderBatchLimit(16);
        Rlgl.SetTexture(ShapesTextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(half.X, half.Y, 1024);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // A thin border of a large box covers only its edge: a strip along the top and bottom (corners
        // included) and the sides between them, rather than every pixel of the box twice.
        float reach = Math.Max(band, radius) + m;
        if (band > 0 && hx > 2 * reach && hy > 2 * reach)
        {
            float inner = hy - reach;
            Quad(-hx, hx, inner, hy);
            Quad(-hx, hx, -hy, -inner);
            Quad(-hx, -hx + band + 2 * m, -inner, inner);
            Quad(hx - band - 2 * m, hx, -inner, inner);
        }
        else Quad(-hx, hx, -hy, hy);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);

        // The part x0..x1, y0..y1 of the box (its own coordinates about its centre).
        void Quad(float x0, float x1, float y0, float y1)
        {
            Corner(x0, y0);
            Corner(x0, y1);
            Corner(x1, y1);
            Corner(x1, y0);
        }

        void Corner(float lx, float ly)
        {
            var p = centre + ax * lx + ay * ly;
            Rlgl.TexCoord2f(lx, ly);
            Rlgl.Vertex3f(p.X, p.Y, depth);
        }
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
        if (Hashing)
        {
            Begin(8); Mix(centreYUp); Mix(inner); Mix(outer); Mix(a0); Mix(a1); Mix(c);
            var p = ToRows(centreYUp);
            Touch(p.X - outer, p.Y - outer, p.X + outer, p.Y + outer);
            return;
        }
        if (Skipped()) return;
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
        if (Hashing)
        {
            Begin(9); Mix(tex.Id); Mix((ulong)(uint)tex.Mipmaps); Mix(src); Mix(r); Mix(innerShare); Mix(a0); Mix(a1); Mix(rotation); Mix(tint);
            var p = ToRows(r.Center);
            float reach = new Vector2(r.Width, r.Height).Length() / 2;
            Touch(p.X - reach, p.Y - reach, p.X + reach, p.Y + reach);
            return;
        }
        if (Skipped()) return;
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

/// <summary>A rectangle of target pixels, rows down, ends exclusive.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelRect Everything = new(-1 << 28, -1 << 28, 1 << 28, 1 << 28);
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    public PixelRect Intersect(PixelRect o)
    {
        var r = new PixelRect(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        return r.IsEmpty ? default : r;
    }

    public PixelRect Union(PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    public bool Contains(PixelRect o) => !IsEmpty && o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;
}

/// <summary>One drawing call of a frame: what it draws (hash of its arguments and clip), the target pixels it may
/// touch, and those it surely paints opaque (up to two boxes, empty when none).</summary>
public readonly record struct DrawCommand(ulong Hash, PixelRect Bounds, PixelRect Cover, PixelRect Cover2);
