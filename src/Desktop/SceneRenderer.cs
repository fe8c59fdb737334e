using System.Numerics;
using Engine;
using Raylib_cs;
using Camera2D = Engine.Camera2D;
using Color = Engine.Color;
using Image = Engine.Image;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>Draws a scene: the world through its camera, then every canvas in sort order. Works in canvas
/// pixels; the caller has set up the transform to the target (see <see cref="View"/>), so everything is drawn
/// once, at the target's own resolution, text from glyphs rasterised at the size they appear.</summary>
public sealed class SceneRenderer
{
    private const float disabledShade = 0.6f;
    private const float pressedShade = 0.85f;

    private readonly GlyphAtlas fonts;
    private readonly TextureCache textures;
    private readonly List<(int order, int index, Component c)> world = new();
    private readonly List<(int order, int index, Canvas c)> canvases = new();
    private readonly HashSet<Component> consumed = new();
    private readonly Stack<UiRect> clips = new();
    private readonly Dictionary<(string, bool, float, float, float, bool), TextLayout> layouts = new();

    public SceneRenderer(GlyphAtlas fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    /// <summary>Where the canvas lies on the target and its scale (target pixels per canvas pixel).</summary>
    public Letterbox View { get; set; } = new(0, 0, 1);
    private float PixelScale => View.Scale;
    // Layouts whose glyphs are already rasterised at a size.
    private readonly Dictionary<TextLayout, int> rasterisedAt = new();

    /// <summary>Time for blinking carets.</summary>
    public double Time { get; set; }

    public static readonly Color NoCameraBackground = new(0.08f, 0.08f, 0.1f, 1);

    /// <summary>A number that changes whenever the picture of the scene would: the scene drawn without drawing.</summary>
    public ulong Signature(Scene? scene)
    {
        Draw2D.BeginHashing();
        try { Draw(scene); }
        finally { Draw2D.EndHashing(); }
        return Draw2D.Signature;
    }

    /// <summary>The scene's drawing calls in order, each with the pixels it may touch (nothing is drawn); returns
    /// the picture's signature as <see cref="Signature"/> does.</summary>
    public ulong Record(Scene? scene, List<DrawCommand> commands)
    {
        Draw2D.BeginHashing(commands);
        try { Draw(scene); }
        finally { Draw2D.EndHashing(); }
        return Draw2D.Signature;
    }

    /// <summary>Set when the glyph pages were rebuilt: pictures already drawn may then differ from what the same
    /// calls draw now. The caller clears it.</summary>
    public bool GlyphsRebuilt { get; set; }

    public void Draw(Scene? scene)
    {
        world.Clear();
        canvases.Clear();
        consumed.Clear();
        clips.Clear();
        var camera = scene != null ? Collect(scene) : null;
        if (layouts.Count > 4000) layouts.Clear();
        bool trimmed = fonts.TrimIfLarge();
        GlyphsRebuilt |= trimmed;
        if (trimmed | rasterisedAt.Count > 4000) rasterisedAt.Clear();
        Draw2D.PixelScale = PixelScale;
        Draw2D.ViewOffset = new Vector2(View.X, View.Y);
        ApplyClip();

        Draw2D.Clear(camera?.Background ?? NoCameraBackground);
        if (camera != null)
        {
            world.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
            foreach (var (_, _, c) in world) DrawWorld(camera, c);
        }
        canvases.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
        foreach (var (_, _, canvas) in canvases)
        {
            DrawUi(canvas.Owner, 1f, isRoot: true);
            EndClip();
        }
        Draw2D.EndScissor();
    }

    private Camera2D? Collect(Scene scene)
    {
        Camera2D? found = null;
        int index = 0;
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (!c.Enabled || c.IsDestroyed) continue;
                index++;
                switch (c)
                {
                    case Camera2D cam: found ??= cam; break;
                    case LineRenderer l: world.Add((l.SortingOrder, index, l)); break;
                    case WorldRect r: world.Add((r.SortingOrder, index, r)); break;
                    case SpriteRenderer s: world.Add((s.SortingOrder, index, s)); break;
                    case WorldLabel w: world.Add((w.SortingOrder, index, w)); break;
                    case Canvas cv: canvases.Add((cv.SortOrder, index, cv)); break;
                }
            }
        }
        return found;
    }

    // ---- world ----

    private void DrawWorld(Camera2D cam, Component c)
    {
        float ppu = cam.PixelsPerUnit;
        var owner = c.Owner;
        var scale = owner.WorldScale;
        switch (c)
        {
            case LineRenderer l:
            {
                var a = cam.WorldToScreen(new Vector3(l.From, 0));
                var b = cam.WorldToScreen(new Vector3(l.To, 0));
                float w = l.Width * ppu;
                if (!OnCanvas(new UiRect(MathF.Min(a.X, b.X) - w, MathF.Min(a.Y, b.Y) - w, MathF.Abs(a.X - b.X) + 2 * w, MathF.Abs(a.Y - b.Y) + 2 * w))) break;
                Draw2D.Line(a, b, w, l.Color);
                break;
            }
            case WorldRect r:
            {
                var centre = cam.WorldToScreen(owner.WorldPosition);
                var size = r.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
                var rect = new UiRect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
                if (!OnCanvas(rect)) break;
                Draw2D.RoundedRect(rect, r.Roundness, r.Color, r.BorderColor, r.BorderWidth * ppu);
                break;
            }
            case SpriteRenderer s when s.Sprite != null && textures.TryGet(s.Sprite.Texture, out var tex):
            {
                var centre = cam.WorldToScreen(owner.WorldPosition);
                var size = s.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
                // Generous bounds: the pivot may sit anywhere in the picture.
                if (!OnCanvas(new UiRect(centre.X - size.X, centre.Y - size.Y, 2 * size.X, 2 * size.Y))) break;
                var p = Draw2D.ToRows(centre);
                var src = SourceRect(s.Sprite, tex);
                if (s.FlipX) src.Width = -src.Width;
                var pivot = s.Sprite.Pivot;
                // Mirroring turns the picture about its pivot, which stays on the owner's position.
                float px = s.FlipX ? 1 - pivot.X : pivot.X;
                var origin = new Vector2(px * size.X, (1 - pivot.Y) * size.Y);
                textures.Drawn(s.Sprite.Texture, MathF.Abs(src.Width) / Math.Max(1e-3f, size.X * PixelScale));
                Draw2D.Texture(tex, src, new Rectangle(p.X, p.Y, size.X, size.Y), origin, -owner.Rotation, Draw2D.ToRl(s.Color));
                break;
            }
            case WorldLabel w when w.Text.Length > 0:
            {
                float size = w.Height * ppu * MathF.Abs(scale.Y);
                if (size < 1) break;
                var centre = cam.WorldToScreen(owner.WorldPosition);
                // Labels are short; a bound of one em per character is enough to skip those off screen.
                float reach = size * (w.Text.Length + 1);
                if (!OnCanvas(new UiRect(centre.X - reach, centre.Y - reach, 2 * reach, 2 * reach))) break;
                var layout = Layout(w.Text, w.Bold, size, 1.2f, 0);
                var rect = new UiRect(centre.X - layout.Width / 2, centre.Y - layout.Height / 2, layout.Width, layout.Height);
                DrawLayout(layout, rect, TextAnchor.MiddleCenter, w.Color, -1);
                break;
            }
        }
    }

    /// <summary>Whether a canvas-space rect touches the canvas; the world beyond it is not drawn at all.</summary>
    private static bool OnCanvas(UiRect r) =>
        r.XMax >= 0 && r.X <= Platform.ScreenWidth && r.YMax >= 0 && r.Y <= Platform.ScreenHeight;

    /// <summary>The sprite's region in texture rows. Sprite rects count y from the picture's bottom, like
    /// everything else in the engine.</summary>
    private static Rectangle SourceRect(Sprite s, Texture2D tex)
    {
        float sy = s.Texture.Height > 0 ? tex.Height / (float)s.Texture.Height : 1f;
        float sx = s.Texture.Width > 0 ? tex.Width / (float)s.Texture.Width : 1f;
        return new Rectangle(s.X * sx, tex.Height - (s.Y + s.Height) * sy, s.Width * sx, s.Height * sy);
    }

    // ---- UI ----

    private void DrawUi(SceneObject o, float shade, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (!isRoot && o.GetComponent<Canvas>() != null) return; // a nested canvas is drawn in its own turn
        shade *= ShadeOf(o);
        var rt = o.GetComponent<RectTransform>();
        bool masked = false;
        if (rt != null && rt.IsActiveAndEnabled)
        {
            var rect = rt.GetRect();
            bool visible = clips.Count == 0 || clips.Peek().Intersect(rect) is { Width: > 0, Height: > 0 };
            foreach (var c in o.Components)
            {
                if (!c.Enabled || c.IsDestroyed || consumed.Contains(c)) continue;
                switch (c)
                {
                    case Image img when visible: DrawImage(img, rect, shade); break;
                    case Text t when visible: DrawText(t, rect, shade); break;
                    case Slider s: DrawSlider(s, rect, shade); break;
                    case Toggle tg: DrawToggle(tg, rect, shade); break;
                    case InputField f: DrawInputField(f, rect, shade); break;
                }
            }
            var mask = o.GetComponent<RectMask>();
            if (mask != null && mask.Enabled) { PushClip(rect); masked = true; }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawUi(children[i], shade, false);
        if (masked) PopClip();
    }

    private static float ShadeOf(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Button b: return !b.Interactable ? disabledShade : b.IsPressed ? pressedShade : 1f;
                case Toggle t when !t.Interactable: return disabledShade;
                case Slider s when !s.Interactable: return disabledShade;
                case InputField f when !f.Interactable: return disabledShade;
            }
        }
        return 1f;
    }

    private void DrawImage(Image img, UiRect r, float shade)
    {
        var color = Draw2D.Shade(img.Color, shade);
        bool hasBorder = img.BorderWidth > 0 && img.BorderColor.A > 0;
        if (color.A <= 0 && !hasBorder) return;
        float rotation = img.Owner.Rotation;
        if (img.Sprite != null)
        {
            if (!textures.TryGet(img.Sprite.Texture, out var tex)) return;
            var src = SourceRect(img.Sprite, tex);
            var dst = img.PreserveAspect ? FitAspect(r, src.Width, src.Height) : r;
            textures.Drawn(img.Sprite.Texture, MathF.Abs(src.Width) / Math.Max(1e-3f, dst.Width * PixelScale));
            switch (img.FillMethod)
            {
                case FillMethod.Radial360:
                {
                    var (a0, a1) = Draw2D.RadialSpan(img.FillAmount, img.FillClockwise, rotation);
                    if (img.FillAmount >= 1f && img.RingInner <= 0) goto default;
                    Draw2D.TexturedSector(tex, src, dst, img.RingInner, a0, a1, rotation, color);
                    break;
                }
                case FillMethod.Horizontal:
                {
                    float f = Math.Clamp(img.FillAmount, 0, 1);
                    if (f <= 0) break;
                    var part = new Rectangle(src.X, src.Y, src.Width * f, src.Height);
                    var d = Draw2D.ToRows(dst with { Width = dst.Width * f });
                    Draw2D.Texture(tex, part, d, Vector2.Zero, 0, Draw2D.ToRl(color));
                    break;
                }
                default:
                {
                    var rows = Draw2D.ToRows(dst);
                    var pivot = img.Owner.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
                    var origin = new Vector2(pivot.X * rows.Width, (1 - pivot.Y) * rows.Height);
                    Draw2D.Texture(tex, src, new Rectangle(rows.X + origin.X, rows.Y + origin.Y, rows.Width, rows.Height),
                                          origin, -rotation, Draw2D.ToRl(color));
                    break;
                }
            }
            return;
        }

        switch (img.FillMethod)
        {
            case FillMethod.Radial360:
            {
                float outer = Math.Min(r.Width, r.Height) / 2;
                var (a0, a1) = Draw2D.RadialSpan(img.FillAmount, img.FillClockwise, rotation);
                Draw2D.Sector(r.Center, outer * Math.Clamp(img.RingInner, 0, 1), outer, a0, a1, color);
                break;
            }
            case FillMethod.Horizontal:
            {
                float f = Math.Clamp(img.FillAmount, 0, 1);
                if (f <= 0) break;
                // The full shape clipped to its left share, so the left end keeps its rounding.
                PushClip(r with { Width = r.Width * f });
                Draw2D.RoundedRect(r, img.Roundness, color, Draw2D.Shade(img.BorderColor, shade), img.BorderWidth);
                PopClip();
                break;
            }
            default:
                Draw2D.RoundedRect(r, img.Roundness, color, Draw2D.Shade(img.BorderColor, shade), img.BorderWidth);
                break;
        }
    }

    private static UiRect FitAspect(UiRect r, float w, float h)
    {
        w = MathF.Abs(w); h = MathF.Abs(h);
        if (w <= 0 || h <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float s = Math.Min(r.Width / w, r.Height / h);
        float fw = w * s, fh = h * s;
        return new UiRect(r.X + (r.Width - fw) / 2, r.Y + (r.Height - fh) / 2, fw, fh);
    }

    private void DrawText(Text t, UiRect r, float shade)
    {
        if (t.Content.Length == 0 || t.FontSize <= 0 || t.MaxVisibleCharacters == 0) return;
        var color = Draw2D.Shade(t.Color, shade);
        if (color.A <= 0) return;
        var layout = Layout(t.Content, t.Bold, t.FontSize, t.LineSpacing, t.Wrap ? r.Width : 0, t.Markup);
        DrawLayout(layout, r, t.Alignment, color, t.MaxVisibleCharacters);
    }

    private TextLayout Layout(string content, bool bold, float size, float spacing, float wrap, bool markup = true)
    {
        var key = (content, bold, size, spacing, wrap, markup);
        if (layouts.TryGetValue(key, out var l)) return l;
        l = TextLayout.Build(content, bold, size, spacing, wrap, cp => fonts.AdvanceEm(cp, size), markup);
        layouts[key] = l;
        return l;
    }

    private void DrawLayout(TextLayout layout, UiRect r, TextAnchor alignment, Color color, int maxVisible)
    {
        var (xs, top) = layout.Align(alignment, r.Width, r.Height);
        var col = Draw2D.ToRl(color);
        float fontSize = layout.FontSize;
        int size = GlyphAtlas.SizeFor(fontSize * PixelScale);
        if (!rasterisedAt.TryGetValue(layout, out var done) || done != size)
        {
            fonts.Ensure(layout.Lines.SelectMany(l => l.Glyphs).Select(g => g.Codepoint), size);
            rasterisedAt[layout] = size;
        }
        // Faux bold: the glyph smeared sideways in steps of at most one target pixel, so edges stay smooth.
        float boldOffset = Math.Max(0.5f, fontSize * 0.035f);
        int boldSteps = Math.Max(1, (int)MathF.Ceiling(boldOffset * PixelScale));
        float topRow = Draw2D.CanvasHeight - r.YMax + top + (layout.LineHeight - fontSize) / 2;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float y = topRow + i * layout.LineHeight;
            foreach (var g in layout.Lines[i].Glyphs)
            {
                if (maxVisible >= 0 && g.VisibleIndex >= maxVisible) return;
                if (g.Codepoint is ' ' or '\u3000' or '\t') continue;
                var pos = new Vector2(r.X + xs[i] + g.X, y);
                DrawGlyph(g.Codepoint, size, pos, fontSize, col);
                if (g.Bold)
                    for (int k = 1; k <= boldSteps; k++)
                        DrawGlyph(g.Codepoint, size, pos + new Vector2(boldOffset * k / boldSteps, 0), fontSize, col);
            }
        }
    }

    /// <summary>Draws a glyph whose line box has its top-left at pos (canvas, rows down). The glyph lands on
    /// whole target pixels, as it was rasterised, so it stays sharp.</summary>
    private void DrawGlyph(int cp, int size, Vector2 pos, float fontSize, RlColor tint)
    {
        if (!fonts.TryGet(cp, size, out var g) || g.Blank) return;
        float k = fontSize / size; // canvas pixels per glyph pixel
        var v = View;
        float x = MathF.Round(v.X + (pos.X + g.OffsetX * k) * v.Scale);
        float y = MathF.Round(v.Y + (pos.Y + g.OffsetY * k) * v.Scale);
        var dst = new Rectangle((x - v.X) / v.Scale, (y - v.Y) / v.Scale, g.Source.Width * k, g.Source.Height * k);
        Draw2D.Texture(fonts.PageTexture(g.Page), g.Source, dst, Vector2.Zero, 0, tint);
    }

    // ---- widgets ----

    private static readonly Color trackDefault = new(0.82f, 0.84f, 0.88f, 1);
    private static readonly Color fillDefault = new(0.25f, 0.58f, 0.95f, 1);
    private static readonly Color handleDefault = Color.White;
    private static readonly Color switchOn = new(0.27f, 0.76f, 0.39f, 1);
    private static readonly Color switchOff = new(0.74f, 0.75f, 0.78f, 1);
    private static readonly Color outline = new(0.55f, 0.57f, 0.62f, 1);

    /// <summary>Track, fill and round handle. Child images named Background / Fill / Handle (or, unnamed,
    /// the first three child images) give the colours and are not drawn on their own.</summary>
    private void DrawSlider(Slider s, UiRect r, float shade)
    {
        var parts = s.Owner.Children.Select(c => c.GetComponent<Image>()).Where(i => i != null).Cast<Image>().ToList();
        Image? Named(string key) => s.Owner.GetComponentsInChildren<Image>()
            .FirstOrDefault(i => i.Owner != s.Owner && i.Owner.Name.Contains(key, StringComparison.OrdinalIgnoreCase));
        var track = Named("Background") ?? parts.ElementAtOrDefault(0);
        var fill = Named("Fill") ?? parts.ElementAtOrDefault(1);
        var handle = Named("Handle") ?? parts.ElementAtOrDefault(2);
        foreach (var p in new[] { track, fill, handle }) if (p != null) consumed.Add(p);

        float h = r.Height;
        float trackH = Math.Max(4, h * 0.32f);
        var trackRect = new UiRect(r.X, r.Center.Y - trackH / 2, r.Width, trackH);
        float t = Math.Clamp(s.Normalized, 0, 1);
        Draw2D.RoundedRect(trackRect, 1, Draw2D.Shade(track?.Color ?? trackDefault, shade));
        if (t > 0)
            Draw2D.RoundedRect(trackRect with { Width = Math.Max(trackH, r.Width * t) }, 1, Draw2D.Shade(fill?.Color ?? fillDefault, shade));
        float radius = h * 0.45f;
        var c = new Vector2(r.X + r.Width * t, r.Center.Y);
        Draw2D.Circle(c, radius, Draw2D.Shade(outline, shade).WithAlpha(0.9f));
        Draw2D.Circle(c, radius - Math.Max(1.5f, h * 0.05f), Draw2D.Shade(handle?.Color ?? handleDefault, shade));
    }

    /// <summary>A switch when the toggle brings no pictures of its own: a pill, green when on, and a knob.</summary>
    private void DrawToggle(Toggle tg, UiRect r, float shade)
    {
        if (tg.Owner.GetComponentsInChildren<Image>().Any(i => i.Owner != tg.Owner)) return;
        float h = Math.Min(r.Height, r.Width / 1.8f);
        float w = h * 1.8f;
        var pill = new UiRect(r.XMax - w, r.Center.Y - h / 2, w, h);
        Draw2D.RoundedRect(pill, 1, Draw2D.Shade(tg.IsOn ? switchOn : switchOff, shade));
        float knob = h / 2 - Math.Max(2, h * 0.08f);
        var c = new Vector2(tg.IsOn ? pill.XMax - h / 2 : pill.X + h / 2, pill.Center.Y);
        Draw2D.Circle(c, knob, Draw2D.Shade(Color.White, shade));
    }

    /// <summary>A white box with the field's text and, while focused, a blinking caret. A child Text, if any,
    /// gives the font size and colour and is not drawn on its own.</summary>
    private void DrawInputField(InputField f, UiRect r, float shade)
    {
        if (f.Owner.GetComponent<Image>() == null)
            Draw2D.RoundedRect(r, 0.3f, Draw2D.Shade(Color.White, shade), Draw2D.Shade(f.Focused ? fillDefault : outline, shade), f.Focused ? 3 : 2);
        var style = f.Owner.GetComponentsInChildren<Text>().FirstOrDefault();
        if (style != null) consumed.Add(style);
        float size = InputFontSize(f);
        var color = Draw2D.Shade(style?.Color ?? Color.Black, shade);
        float pad = Math.Max(8, r.Height * 0.2f);
        var inner = new UiRect(r.X + pad, r.Y, Math.Max(0, r.Width - 2 * pad), r.Height);
        PushClip(inner);
        if (f.Text.Length == 0 && f.Placeholder.Length > 0)
        {
            // The placeholder is not the value: dimmed, and the caret stays at the start.
            var hint = Layout(f.Placeholder, false, size, 1.2f, 0);
            DrawLayout(hint, inner, TextAnchor.MiddleLeft, Draw2D.Shade(color.WithAlpha(color.A * 0.4f), 1), -1);
        }
        var layout = Layout(f.Text, false, size, 1.2f, 0);
        var glyphs = layout.Lines.Count > 0 ? layout.Lines[^1].Glyphs : [];
        float lineW = glyphs.Sum(g => g.Advance);
        // The caret's x: the advances of the runes before it (a glyph per rune of the one line).
        float caretW = glyphs.Take(f.Caret).Sum(g => g.Advance);
        // Long text scrolls left so the caret (where typing happens) stays in view.
        float shift = Math.Min(0, inner.Width - caretW - 4);
        if (f.AllSelected)
            Draw2D.RoundedRect(new UiRect(inner.X + shift, r.Center.Y - size * 0.6f, lineW, size * 1.2f), 0, Draw2D.Shade(fillDefault.WithAlpha(0.3f), shade));
        DrawLayout(layout, inner with { X = inner.X + shift, Width = Math.Max(inner.Width, lineW) }, TextAnchor.MiddleLeft, color, -1);
        if (f.Focused && (Time % 1.0) < 0.5)
        {
            float x = inner.X + shift + caretW + 1;
            var caret = new UiRect(x, r.Center.Y - size * 0.55f, Math.Max(2, size * 0.08f), size * 1.1f);
            Draw2D.RoundedRect(caret, 0, color);
        }
        PopClip();
    }

    private static float InputFontSize(InputField f)
    {
        var style = f.Owner.GetComponentsInChildren<Text>().FirstOrDefault();
        var rt = f.Owner.GetComponent<RectTransform>();
        return style?.FontSize ?? Math.Clamp((rt?.GetRect().Height ?? 40) * 0.5f, 12, 40);
    }

    // ---- clipping ----

    private void PushClip(UiRect r)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(r) : r;
        clips.Push(clip);
        ApplyClip();
    }

    private void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        ApplyClip();
    }

    private void EndClip()
    {
        if (clips.Count == 0) return;
        clips.Clear();
        ApplyClip();
    }

    private void ApplyClip()
    {
        // Nothing is drawn outside the canvas, also where the window around it shows bars.
        var c = clips.Count > 0 ? clips.Peek() : new UiRect(0, 0, Platform.ScreenWidth, Platform.ScreenHeight);
        float s = PixelScale;
        int x0 = (int)MathF.Floor(View.X + c.X * s), x1 = (int)MathF.Ceiling(View.X + c.XMax * s);
        int y0 = (int)MathF.Floor(View.Y + (Draw2D.CanvasHeight - c.YMax) * s), y1 = (int)MathF.Ceiling(View.Y + (Draw2D.CanvasHeight - c.Y) * s);
        Draw2D.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
