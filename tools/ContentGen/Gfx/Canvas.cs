/*
 * Provides an in-memory drawing surface that works on an enlarged image and shrinks a copy when
 * saving. Fill turns a shape into triangles, draws them into a scratch mask, then blends the paint
 * through that mask; Draw merges a layer built separately. Outline and Shadow derive from the
 * alpha present when they are called and paint beneath it, so they belong after the content they
 * surround. A dirty rectangle limits the search for visible pixels and has to cover everything
 * painted. Pixels live in native memory reached through raw pointers, so a canvas must be
 * disposed.
 */
using System.Numerics;
using Raylib_cs;

namespace ContentGen.Gfx;

/// <summary>
/// Only Normal and Behind can make an empty pixel visible, which is why only they enlarge the dirty
/// area.
/// </summary>
public enum Blend
{
    /// <summary>Paint over what is there.</summary>
    Normal,
    /// <summary>Paint only where something already is (shading and highlights inside a part).</summary>
    Atop,
    /// <summary>Paint underneath what is there.</summary>
    Behind,
    /// <summary>Remove what is there.</summary>
    Erase,
}

/// <summary>
/// A picture being drawn. Everything is drawn at <see cref="Scale"/> times the final size with
/// hard edges by raylib's CPU image routines, and the downscale on save gives the anti-aliasing.
/// Coordinates passed in are always final picture pixels.
/// </summary>
public sealed unsafe class Canvas : IDisposable
{
    public readonly int Width;
    public readonly int Height;
    public readonly int Scale;

    private Image image;
    /// <summary>
    /// Mask buffer the size of the working image. It keeps old contents between uses, so a user
    /// must clear the region it is about to read.
    /// </summary>
    private Image scratch;
    private bool hasScratch;

    // Where anything may have been painted, so part-sized work skips the empty rest of a big picture.
    private (int X0, int Y0, int X1, int Y1) dirty;

    /// <summary>
    /// At the default scale a 128 pixel picture is worked on at 512, with 16 working pixels behind
    /// each final one.
    /// </summary>
    public Canvas(int width, int height, int scale = 4)
    {
        Width = width;
        Height = height;
        Scale = scale;
        image = Raylib.GenImageColor(width * scale, height * scale, Color.Blank);
    }

    /// <summary>
    /// W and H count working pixels, unlike Width and Height. Pixel (x, y) is at Px + y * W + x,
    /// with no bounds check, so callers clamp first.
    /// </summary>
    private int W => image.Width;
    private int H => image.Height;
    private Color* Px => (Color*)image.Data;

    /// <summary>An empty picture of the same size, for drawing a part on its own before placing it.</summary>
    public Canvas Layer() => new(Width, Height, Scale);

    public void Fill(Shape shape, Paint paint, float opacity = 1, Blend blend = Blend.Normal)
    {
        // The upper bounds are exclusive, so the extra pixel matters: a shape ending at x = 10 has
        // a vertex on column 40 at scale 4, and only a bound of 41 includes it.
        var (x0, y0, x1, y1) = ScaledBounds(shape.Bounds, 1);
        if (x0 >= x1 || y0 >= y1) return;
        if (blend is Blend.Normal or Blend.Behind) MarkDirty((x0, y0, x1, y1));
        EnsureScratch();
        fixed (Image* sp = &scratch)
        {
            // Clears just the box that is read below, which keeps small shapes cheap on a large
            // picture.
            Raylib.ImageDrawRectangle(sp, x0, y0, x1 - x0, y1 - y0, Color.Blank);
            Rasterise(sp, shape);
        }
        var mask = (Color*)scratch.Data;
        var solid = paint as Paint.Solid;
        float inv = 1f / Scale;
        for (int y = y0; y < y1; y++)
        {
            int row = y * W;
            for (int x = x0; x < x1; x++)
            {
                if (mask[row + x].A == 0) continue;
                // Gradients are evaluated at the pixel's centre in final coordinates: column 40 at
                // scale 4 becomes 40.5 / 4 = 10.125. A solid colour skips the call.
                var c = solid?.Color ?? paint.At((x + 0.5f) * inv, (y + 0.5f) * inv);
                BlendPixel(Px + row + x, c, c.A / 255f * opacity, blend);
            }
        }
    }

    /// <summary>Places another picture of the same size onto this one.</summary>
    public void Draw(Canvas layer, float opacity = 1, Blend blend = Blend.Normal)
    {
        // The loop uses one index for both buffers, so their working sizes must match.
        if (layer.W != W || layer.H != H) throw new ArgumentException("layer size differs");
        var (x0, y0, x1, y1) = layer.ContentBounds();
        if (x0 >= x1) return;
        if (blend is Blend.Normal or Blend.Behind) MarkDirty((x0, y0, x1, y1));
        var src = layer.Px;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = src[y * W + x];
                if (c.A != 0) BlendPixel(Px + y * W + x, c, c.A / 255f * opacity, blend);
            }
    }

    /// <summary>A rim of <paramref name="width"/> pixels around everything drawn so far, placed underneath it.</summary>
    public void Outline(float width, Color color)
    {
        // The margin makes room for the rim: a width of 2.2 at scale 4 is 8.8, rounded up to 9,
        // plus 2 spare.
        var (x0, y0, x1, y1) = Expand(ContentBounds(), (int)MathF.Ceiling(width * Scale) + 2);
        if (x0 >= x1) return;
        MarkDirty((x0, y0, x1, y1));
        int bw = x1 - x0, bh = y1 - y0;
        var f = new float[bw * bh];
        // Seeds the distance field: 0 for pixels solid enough to carry a rim, a huge value
        // elsewhere. It is finite because subtracting two infinities would give NaN.
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
                f[y * bw + x] = Px[(y + y0) * W + x + x0].A >= 100 ? 0 : 1e20f;
        DistanceTransform(f, bw, bh);
        float r = width * Scale;
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                // Coverage falls from 1 to 0 over about one pixel at the rim's edge. With r = 8.8,
                // a distance of 8 gives 1, 9 gives 0.3 and 10 gives 0.
                float cov = Math.Clamp(r - MathF.Sqrt(f[y * bw + x]) + 0.5f, 0, 1);
                if (cov > 0) BlendPixel(Px + (y + y0) * W + x + x0, color, cov * color.A / 255f, Blend.Behind);
            }
    }

    /// <summary>A soft copy of everything drawn so far, offset and placed underneath it.</summary>
    public void Shadow(float dx, float dy, float blur, Color color)
    {
        // Room for the blur's spread plus the offset: blur 2.5 with offset 2 at scale 4 gives (5 +
        // 2) * 4 + 2 = 30 pixels.
        int pad = (int)MathF.Ceiling((blur * 2 + MathF.Max(MathF.Abs(dx), MathF.Abs(dy))) * Scale) + 2;
        var (x0, y0, x1, y1) = Expand(ContentBounds(), pad);
        if (x0 >= x1) return;
        MarkDirty((x0, y0, x1, y1));
        int bw = x1 - x0, bh = y1 - y0;
        int ox = (int)MathF.Round(dx * Scale), oy = (int)MathF.Round(dy * Scale);
        // Alpha is copied out before any blending, since the shadow changes the same pixels it is
        // made from.
        var a = new float[bw * bh];
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                // Looks backwards: the shadow at x takes its alpha from x - ox, which can lie
                // outside the picture and then counts as empty.
                int sx = x + x0 - ox, sy = y + y0 - oy;
                if (sx >= 0 && sy >= 0 && sx < W && sy < H) a[y * bw + x] = Px[sy * W + sx].A / 255f;
            }
        // Three box blurs approximate a Gaussian. Blur 2.5 at scale 4 gives radius 5, so alpha
        // spreads at most 15 pixels, within the 20 reserved for it above.
        int radius = Math.Max(1, (int)MathF.Round(blur * Scale / 2));
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(a, bw, bh, radius, true);
            BoxBlur(a, bw, bh, radius, false);
        }
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                float v = a[y * bw + x];
                if (v > 0.002f) BlendPixel(Px + (y + y0) * W + x + x0, color, v * color.A / 255f, Blend.Behind);
            }
    }

    /// <summary>Keeps only what lies inside the shape.</summary>
    public void Clip(Shape shape)
    {
        EnsureScratch();
        fixed (Image* sp = &scratch)
        {
            // The whole mask is cleared, not just the shape's box, because every pixel is tested
            // below. The dirty area may stay too large afterwards; it only has to cover what is
            // visible.
            Raylib.ImageClearBackground(sp, Color.Blank);
            Rasterise(sp, shape);
        }
        var mask = (Color*)scratch.Data;
        for (int i = 0; i < W * H; i++)
            if (mask[i].A == 0) Px[i] = Color.Blank;
    }

    /// <summary>Downscales to the final size and writes a PNG.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Works on a copy, so the canvas keeps full resolution and can be drawn on or saved again.
        Image copy = Raylib.ImageCopy(image);
        if (Scale != 1) Raylib.ImageResize(&copy, Width, Height);
        BleedIntoTransparent(copy);
        if (!Raylib.ExportImage(copy, path)) throw new IOException($"could not write {path}");
        Raylib.UnloadImage(copy);
    }

    public void Dispose()
    {
        Raylib.UnloadImage(image);
        if (hasScratch) Raylib.UnloadImage(scratch);
        hasScratch = false;
    }

    /// <summary>
    /// Allocated on first use, so a canvas that only receives layers never pays for a second
    /// buffer.
    /// </summary>
    private void EnsureScratch()
    {
        if (hasScratch) return;
        scratch = Raylib.GenImageColor(W, H, Color.Blank);
        hasScratch = true;
    }

    private void Rasterise(Image* target, Shape shape)
    {
        foreach (var part in shape.Parts)
        {
            // Rounding puts vertices on whole working pixels, so the cross products in Triangulate
            // work on integers and its test for a zero turn is meaningful.
            var p = part.Points.Select(v => new Vector2(MathF.Round(v.X * Scale), MathF.Round(v.Y * Scale))).ToArray();
            if (p.Length < 3) continue;
            // A cut part overwrites the mask with blank, so it removes only what earlier parts
            // drew; a later part can fill the hole again.
            var color = part.Cut ? Color.Blank : Color.White;
            foreach (var (a, b, c) in Triangulate(p))
                Raylib.ImageDrawTriangle(target, p[a], p[b], p[c], color);
        }
    }

    private (int X0, int Y0, int X1, int Y1) ScaledBounds((float X0, float Y0, float X1, float Y1) b, int pad) =>
        (Math.Clamp((int)MathF.Floor(b.X0 * Scale) - pad, 0, W), Math.Clamp((int)MathF.Floor(b.Y0 * Scale) - pad, 0, H),
         Math.Clamp((int)MathF.Ceiling(b.X1 * Scale) + pad, 0, W), Math.Clamp((int)MathF.Ceiling(b.Y1 * Scale) + pad, 0, H));

    /// <summary>
    /// An empty box stays empty; padding it would produce a small box in the corner and defeat the
    /// callers' early return.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1) Expand((int X0, int Y0, int X1, int Y1) b, int pad) =>
        b.X0 >= b.X1 ? b : (Math.Max(0, b.X0 - pad), Math.Max(0, b.Y0 - pad), Math.Min(W, b.X1 + pad), Math.Min(H, b.Y1 + pad));

    /// <summary>The tight box around visible pixels, searched only inside the painted area.</summary>
    private (int X0, int Y0, int X1, int Y1) ContentBounds()
    {
        var (dx0, dy0, dx1, dy1) = dirty;
        // Starts inverted, so if no visible pixel is found x0 stays at or above x1 and the result
        // is the empty box.
        int x0 = W, y0 = H, x1 = 0, y1 = 0;
        for (int y = dy0; y < dy1; y++)
        {
            var row = Px + y * W;
            for (int x = dx0; x < dx1; x++)
            {
                if (row[x].A == 0) continue;
                if (x < x0) x0 = x;
                if (x >= x1) x1 = x + 1;
                if (y < y0) y0 = y;
                y1 = y + 1;
            }
        }
        return x0 >= x1 ? (0, 0, 0, 0) : (x0, y0, x1, y1);
    }

    /// <summary>
    /// The default box of zeros counts as empty and is replaced, not merged, so the first painted
    /// area is not stretched to the top left corner.
    /// </summary>
    private void MarkDirty((int X0, int Y0, int X1, int Y1) r) =>
        dirty = dirty.X0 >= dirty.X1
            ? r
            : (Math.Min(dirty.X0, r.X0), Math.Min(dirty.Y0, r.Y0), Math.Max(dirty.X1, r.X1), Math.Max(dirty.Y1, r.Y1));

    /// <summary>
    /// Blends in straight, not premultiplied, alpha. The caller has already folded the colour's own
    /// alpha into sa, so s.A is not read here.
    /// </summary>
    private static void BlendPixel(Color* d, Color s, float sa, Blend blend)
    {
        // Also keeps the divisions by oa below from dividing by zero.
        if (sa <= 0) return;
        sa = MathF.Min(sa, 1);
        float da = d->A / 255f;
        switch (blend)
        {
            case Blend.Normal:
            {
                // Source over destination: half-opaque paint on a half-opaque pixel gives 0.5 +
                // 0.5 * 0.5 = 0.75, with colours weighted 0.5 and 0.25 and divided by 0.75.
                float oa = sa + da * (1 - sa);
                float k = da * (1 - sa);
                *d = new Color(
                    ToByte((s.R * sa + d->R * k) / oa), ToByte((s.G * sa + d->G * k) / oa),
                    ToByte((s.B * sa + d->B * k) / oa), ToByte(oa * 255));
                break;
            }
            case Blend.Atop:
                if (da == 0) return;
                *d = new Color(
                    ToByte(s.R * sa + d->R * (1 - sa)), ToByte(s.G * sa + d->G * (1 - sa)),
                    ToByte(s.B * sa + d->B * (1 - sa)), d->A);
                break;
            case Blend.Behind:
            {
                // Only the uncovered share of the pixel takes the new colour: with da = 1 the
                // weight k is 0 and nothing changes.
                float oa = da + sa * (1 - da);
                float k = sa * (1 - da);
                *d = new Color(
                    ToByte((d->R * da + s.R * k) / oa), ToByte((d->G * da + s.G * k) / oa),
                    ToByte((d->B * da + s.B * k) / oa), ToByte(oa * 255));
                break;
            }
            case Blend.Erase:
                d->A = ToByte(d->A * (1 - sa));
                break;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);

    /// <summary>
    /// Gives fully transparent pixels the colour of their visible neighbours, so a filtered,
    /// scaled draw in the game does not pull dark fringes in from the edges.
    /// </summary>
    private static void BleedIntoTransparent(Image img)
    {
        var px = (Color*)img.Data;
        int w = img.Width, h = img.Height;
        var known = new bool[w * h];
        for (int i = 0; i < w * h; i++) known[i] = px[i].A != 0;
        // Each pass extends the colour by one pixel, so it reaches four pixels beyond the visible
        // edge.
        for (int pass = 0; pass < 4; pass++)
        {
            // Pixels filled in this pass become sources only in the next one; otherwise colour
            // would smear along the scan direction.
            var next = (bool[])known.Clone();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || !known[ny * w + nx]) continue;
                            var c = px[ny * w + nx];
                            r += c.R; g += c.G; b += c.B; n++;
                        }
                    if (n == 0) continue;
                    // Alpha stays 0, so the picture looks the same when drawn unfiltered.
                    px[i] = new Color((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)0);
                    next[i] = true;
                }
            known = next;
        }
        for (int i = 0; i < w * h; i++)
            if (!known[i]) px[i] = Color.Blank;
    }

    /// <summary>
    /// Yields index triples into p: a simple fan for convex outlines, ear clipping for the rest.
    /// </summary>
    private static IEnumerable<(int, int, int)> Triangulate(Vector2[] p)
    {
        // Twice the signed area; only its sign is used, to tell which way the outline winds.
        float area = 0;
        for (int i = 0; i < p.Length; i++) area += Cross(p[i], p[(i + 1) % p.Length]);
        bool convex = true;
        for (int i = 0; i < p.Length && convex; i++)
        {
            float c = Cross(p[(i + 1) % p.Length] - p[i], p[(i + 2) % p.Length] - p[(i + 1) % p.Length]);
            // A corner turning against the winding makes the outline concave. Straight corners
            // give 0 and pass.
            if (c * area < 0) convex = false;
        }
        if (convex)
        {
            for (int i = 1; i < p.Length - 1; i++) yield return (0, i, i + 1);
            yield break;
        }
        // Ear clipping for the few concave outlines (stars, arrows, skylines).
        var idx = Enumerable.Range(0, p.Length).ToList();
        while (idx.Count > 3)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                float turn = Cross(p[b] - p[a], p[c] - p[b]);
                // A vertex on a straight line adds no area, so it is dropped without a triangle.
                if (turn == 0) { idx.RemoveAt(i); clipped = true; break; }
                if (turn * area < 0) continue;
                bool empty = true;
                // A corner can be cut off only if no other remaining vertex lies in or on its
                // triangle.
                foreach (int j in idx)
                    if (j != a && j != b && j != c && Inside(p[j], p[a], p[b], p[c])) { empty = false; break; }
                if (!empty) continue;
                yield return (a, b, c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // With no ear to cut, the loop would never end; stopping leaves the remainder
            // unfilled.
            if (!clipped) break;
        }
        if (idx.Count == 3) yield return (idx[0], idx[1], idx[2]);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Works for either winding: the point is outside only when the signs are mixed, and a point on
    /// an edge counts as inside.
    /// </summary>
    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, q - a), d2 = Cross(c - b, q - b), d3 = Cross(a - c, q - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// Keeps a running sum, so the cost per pixel does not depend on r. Samples beyond the ends
    /// count as 0 but the divisor stays 2r + 1, so values fade towards the border.
    /// </summary>
    private static void BoxBlur(float[] a, int w, int h, int r, bool horizontal)
    {
        int n = horizontal ? w : h, lines = horizontal ? h : w;
        var line = new float[n];
        for (int l = 0; l < lines; l++)
        {
            for (int i = 0; i < n; i++) line[i] = a[horizontal ? l * w + i : i * w + l];
            float sum = 0;
            for (int i = -r; i <= r; i++) sum += i >= 0 && i < n ? line[i] : 0;
            for (int i = 0; i < n; i++)
            {
                a[horizontal ? l * w + i : i * w + l] = sum / (2 * r + 1);
                // Slides the window: with r = 5, moving from 0 to 1 adds sample 6 and would drop
                // sample -5, which does not exist.
                int add = i + r + 1, sub = i - r;
                if (add < n) sum += line[add];
                if (sub >= 0) sum -= line[sub];
            }
        }
    }

    /// <summary>Squared Euclidean distance to the nearest zero, in place (Felzenszwalb and Huttenlocher).</summary>
    private static void DistanceTransform(float[] f, int w, int h)
    {
        int n = Math.Max(w, h);
        var line = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        // Columns first, then rows over the column results; squared distances add across axes, so
        // two 1D passes give the full 2D distance.
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) line[y] = f[y * w + x];
            Edt1D(line, h, d, v, z);
            for (int y = 0; y < h; y++) f[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) line[x] = f[y * w + x];
            Edt1D(line, w, d, v, z);
            for (int x = 0; x < w; x++) f[y * w + x] = d[x];
        }
    }

    /// <summary>
    /// Each f[p] is a parabola with its lowest point at p, and d receives the lowest one at each
    /// position. v lists the winning parabolas, and v[k] is lowest from z[k] to z[k + 1]. An input
    /// of 0, huge, huge yields 0, 1, 4.
    /// </summary>
    private static void Edt1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, v[k]);
            // The new parabola undercuts the last one over its whole range, so that one is
            // discarded. This stops at k = 0 because z[0] is negative infinity.
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = (float)s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    /// <summary>
    /// Where the parabolas of q and p cross. Callers pass q greater than p, so the divisor is
    /// positive.
    /// </summary>
    private static double Meet(float[] f, int q, int p) =>
        ((f[q] + (double)q * q) - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);
}
