/*
 * Builds a fixed scene wholly in code, world objects first and interface parts second, and hands
 * its builder to the scene manager under an index of its own. Register connects the two, and Build
 * then does the assembly, using Node, Panel and Label as layered helpers for the interface. The
 * public rectangles, colours and text are the very values Build places, so code that reads them
 * knows where to look and what to expect. The sprite goes through a temporary PNG whose path is
 * the one piece of mutable state here, and Cleanup deletes that file.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Camera2D = Engine.Camera2D;
using Color = Engine.Color;
using Image = Engine.Image;

namespace Desktop;

/// <summary>A scene with one of every kind of drawing, for looking at the backend (hidden --demo option) and
/// for the window tests, which know where its parts are.</summary>
public static class DemoScene
{
    public const int BuildIndex = 900;

    // Positions the window tests look at (canvas pixels, y up).
    public static readonly UiRect HeaderRect = new(0, 1180, 720, 100);
    public const string HeaderText = "ワクワク盤 デモ";
    /// <summary>
    /// Centre of the first square in world units, unlike the canvas pixels of the rectangles.
    /// Build's camera uses 100 pixels per unit, so SquareSize comes to 90 pixels a side.
    /// </summary>
    public static readonly Vector2 RedSquareWorld = new(-2.5f, 4.0f);
    public const float SquareSize = 0.9f;
    public static readonly Color Red = new(0.90f, 0.20f, 0.20f, 1);
    public static readonly UiRect ListViewport = new(40, 40, 640, 80);
    public static readonly Color ListItemColor = new(0.95f, 0.65f, 0.15f, 1);
    public static readonly UiRect InputRect = new(40, 140, 640, 60);
    public static readonly Color Navy = new(0.12f, 0.16f, 0.32f, 1);

    /// <summary>
    /// Null until MakeSprite first runs and again after Cleanup; otherwise the path of the
    /// temporary picture.
    /// </summary>
    private static string? texturePath;

    /// <summary>
    /// Passes Build itself rather than a finished scene, so registering creates no objects and
    /// writes no picture.
    /// </summary>
    public static void Register() => SceneManager.Register(BuildIndex, Build);

    /// <summary>
    /// Does nothing if no picture was made. Clearing the path lets a later build choose and write
    /// it afresh.
    /// </summary>
    public static void Cleanup()
    {
        if (texturePath != null && File.Exists(texturePath)) File.Delete(texturePath);
        texturePath = null;
    }

    /// <summary>
    /// Returns null when the texture does not load; Build then leaves out the two pieces and the
    /// medal but makes everything else.
    /// </summary>
    private static Sprite? MakeSprite()
    {
        // A small picture made on the spot, so the demo needs no files of its own.
        texturePath ??= Path.Combine(Path.GetTempPath(), $"wakuwaku-demo-{Environment.ProcessId}.png");
        // A second build in the same process finds the file and reuses it; the process id in the
        // name keeps two running programs off each other's file.
        if (!File.Exists(texturePath))
        {
            // The outer colour has alpha 0, so the disc fades into transparent corners and shows
            // whether alpha blending works.
            var img = Raylib.GenImageGradientRadial(128, 128, 0.4f, new Raylib_cs.Color(255, 220, 60, 255), new Raylib_cs.Color(200, 80, 20, 0));
            Raylib.ImageDrawRectangle(ref img, 54, 20, 20, 88, new Raylib_cs.Color(120, 40, 10, 255));
            Raylib.ExportImage(img, texturePath);
            Raylib.UnloadImage(img);
        }
        var tex = Engine.Texture.LoadPng("Demo/Medal", texturePath);
        return tex == null ? null : Sprite.Whole(tex, new Vector2(0.5f, 0.5f));
    }

    private static Scene Build()
    {
        var scene = new Scene(BuildIndex, "Demo");
        var sprite = MakeSprite();

        var cam = scene.Create("Main Camera");
        cam.AddComponent(new Camera2D { PixelsPerUnit = 100, Background = new Color(0.55f, 0.78f, 0.55f, 1) });

        var board = scene.Create("Board");
        var squares = new (Vector2 pos, Color color, string name)[]
        {
            (RedSquareWorld, Red, "東京"),
            (new(-1.2f, 4.6f), new(0.25f, 0.45f, 0.90f, 1), "大阪"),
            (new(0.1f, 4.0f), new(0.98f, 0.85f, 0.25f, 1), "名古屋"),
            (new(1.4f, 3.5f), new(0.30f, 0.75f, 0.40f, 1), "福岡"),
            (new(2.6f, 4.3f), new(0.60f, 0.35f, 0.80f, 1), "札幌"),
        };
        for (int i = 0; i < squares.Length; i++)
        {
            var (pos, color, name) = squares[i];
            // A road joins a square to the one before it, so the first has none: five squares give
            // four roads.
            if (i > 0)
            {
                var road = scene.Create($"Road{i}", board);
                road.AddComponent(new LineRenderer { From = squares[i - 1].pos, To = pos, Width = 0.16f, Color = new Color(0.95f, 0.93f, 0.85f, 1) });
            }
            var sq = scene.Create($"Square{i}", board);
            sq.LocalPosition = new Vector3(pos, 0);
            sq.AddComponent(new WorldRect { Size = new Vector2(SquareSize, SquareSize), Color = color, BorderColor = Color.White, BorderWidth = 0.06f, Roundness = 0.3f });
            // The label is a child of its square, so its offset counts from the square's centre:
            // 0.7 down clears the lower edge at 0.45.
            var label = scene.Create($"Label{i}", sq);
            label.LocalPosition = new Vector3(0, -0.7f, 0);
            label.AddComponent(new WorldLabel { Text = name, Height = 0.3f, Color = Color.Black, Bold = i == 0 });
        }
        if (sprite != null)
        {
            var piece = scene.Create("Piece", board);
            // Same position as the third square; at 0.7 the piece is smaller than the 0.9 square,
            // whose rim stays visible around it.
            piece.LocalPosition = new Vector3(0.1f, 4.0f, 0);
            piece.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(0.7f, 0.7f), SortingOrder = 5 });
            var flipped = scene.Create("PieceFlipped", board);
            flipped.LocalPosition = new Vector3(2.6f, 5.1f, 0);
            flipped.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(0.5f, 0.5f), FlipX = true, Color = new Color(1, 1, 1, 0.8f) });
        }

        var canvasObj = scene.Create("Canvas");
        canvasObj.AddComponent(new Canvas { SortOrder = 0 });
        var canvas = canvasObj;

        var header = Panel(scene, canvas, "Header", HeaderRect, Navy, 0);
        Label(scene, header, "Title", new UiRect(0, 0, HeaderRect.Width, HeaderRect.Height), HeaderText, 48, Color.White, TextAnchor.MiddleCenter, bold: true);

        var panel = Panel(scene, canvas, "Panel", new UiRect(20, 20, 680, 760), Color.White, 0.06f, new Color(0.6f, 0.6f, 0.65f, 1), 3);
        // Children of the panel use canvas coordinates converted to the panel's own.
        UiRect In(UiRect r) => new(r.X - 20, r.Y - 20, r.Width, r.Height);

        Label(scene, panel, "Body", In(new UiRect(40, 600, 640, 160)),
              "<B>ワクワク盤</B>へようこそ！この画面は描画の確認用です。長い文章は枠の幅で折り返されます。English words wrap at spaces, too.",
              26, Color.Black, TextAnchor.UpperLeft, bold: false);

        var reveal = Label(scene, panel, "Reveal", In(new UiRect(40, 540, 640, 50)), "文字が一つずつ現れます。最後まで表示。", 28,
                           new Color(0.2f, 0.2f, 0.5f, 1), TextAnchor.MiddleLeft, bold: false);
        var tr = reveal.AddComponent(new TextReveal { CharactersPerSecond = 20 });
        // The text has 19 characters, so at 20 a second it is fully shown in just under a second.
        tr.Play();

        var slider = Node(scene, panel, "Slider", In(new UiRect(40, 460, 360, 50)));
        slider.AddComponent(new Slider { MinValue = 0, MaxValue = 1 }).SetValueWithoutNotify(0.6f);
        var toggleOn = Node(scene, panel, "ToggleOn", In(new UiRect(440, 460, 100, 50)));
        toggleOn.AddComponent(new Toggle()).SetIsOnWithoutNotify(true);
        var toggleOff = Node(scene, panel, "ToggleOff", In(new UiRect(570, 460, 100, 50)));
        toggleOff.AddComponent(new Toggle());

        var ok = Panel(scene, panel, "OkButton", In(new UiRect(40, 360, 260, 80)), new Color(0.20f, 0.50f, 0.90f, 1), 0.4f);
        ok.AddComponent(new Button());
        Label(scene, ok, "Text", new UiRect(0, 0, 260, 80), "決定", 34, Color.White, TextAnchor.MiddleCenter, bold: true);
        var off = Panel(scene, panel, "DisabledButton", In(new UiRect(340, 360, 260, 80)), new Color(0.20f, 0.50f, 0.90f, 1), 0.4f);
        off.AddComponent(new Button { Interactable = false });
        Label(scene, off, "Text", new UiRect(0, 0, 260, 80), "押せません", 34, Color.White, TextAnchor.MiddleCenter, bold: false);

        var pie = Panel(scene, panel, "Pie", In(new UiRect(40, 220, 120, 120)), new Color(0.95f, 0.45f, 0.25f, 1), 0);
        // Panel adds an Image to whatever it creates, which is why the null-forgiving operator
        // holds here and for the ring and bar below.
        var pieImg = pie.GetComponent<Image>()!;
        pieImg.FillMethod = FillMethod.Radial360;
        // 0.7 of a full turn is 252 degrees; the ring's 0.4 is 144, run the other way round.
        pieImg.FillAmount = 0.7f;
        var ring = Panel(scene, panel, "Ring", In(new UiRect(190, 220, 120, 120)), new Color(0.25f, 0.70f, 0.55f, 1), 0);
        var ringImg = ring.GetComponent<Image>()!;
        ringImg.FillMethod = FillMethod.Radial360;
        ringImg.FillAmount = 0.4f;
        ringImg.RingInner = 0.6f;
        ringImg.FillClockwise = false;
        if (sprite != null)
        {
            // Built from Node because Panel has no way to pass a sprite to its Image.
            var medal = Node(scene, panel, "Medal", In(new UiRect(340, 220, 120, 120)));
            medal.AddComponent(new Image { Sprite = sprite, FillMethod = FillMethod.Radial360, FillAmount = 0.75f });
        }
        var bar = Panel(scene, panel, "BarBack", In(new UiRect(490, 260, 190, 40)), new Color(0.88f, 0.88f, 0.9f, 1), 1);
        // The fill has the full size of its background and is cut by FillAmount instead: 0.45 of
        // 190 is 85.5 pixels.
        var barFill = Panel(scene, bar, "BarFill", new UiRect(0, 0, 190, 40), new Color(0.30f, 0.70f, 0.30f, 1), 1);
        barFill.GetComponent<Image>()!.FillMethod = FillMethod.Horizontal;
        barFill.GetComponent<Image>()!.FillAmount = 0.45f;

        var input = Node(scene, panel, "NameInput", In(InputRect));
        // The text mixes full-width, rare and Latin characters, 12 in all, which stays within the
        // limit of 20.
        input.AddComponent(new InputField { Text = "社長：鬱金香 Tulip", Focused = true, CharacterLimit = 20 });

        var viewport = Panel(scene, panel, "List", In(ListViewport), new Color(0.93f, 0.93f, 0.96f, 1), 0);
        viewport.AddComponent(new RectMask());
        for (int i = 0; i < 4; i++)
        {
            // Items overflow the viewport above and below; the mask must cut them.
            var item = Panel(scene, viewport, $"Item{i}", new UiRect(10, 80 - 30 - i * 44 + 20, 620, 36), ListItemColor, 0.3f);
            Label(scene, item, "Text", new UiRect(12, 0, 600, 36), $"項目 {i + 1}　ボタンの列", 22, Color.Black, TextAnchor.MiddleLeft, bold: false);
        }

        var fade = scene.Create("Fade", canvas);
        fade.AddComponent(new Canvas { SortOrder = 100, BlocksRaycasts = false });
        // Spans y 1080 to 1160, between the panel's top at 780 and the header's bottom at 1180, so
        // it darkens neither.
        var veil = Node(scene, fade, "Veil", new UiRect(600, 1080, 100, 80));
        veil.AddComponent(new Image { Color = new Color(0, 0, 0, 0.35f) });

        return scene;
    }

    /// <summary>
    /// The base of every interface part: r is measured in the parent's coordinates, so a rectangle
    /// given in canvas pixels must go through In first when the parent is the panel.
    /// </summary>
    private static SceneObject Node(Scene scene, SceneObject parent, string name, UiRect r)
    {
        var o = scene.Create(name, parent);
        var rt = o.AddComponent(new RectTransform());
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
        return o;
    }

    /// <summary>
    /// With the border arguments left out, the colour is fully transparent and the width 0, so no
    /// border shows.
    /// </summary>
    private static SceneObject Panel(Scene scene, SceneObject parent, string name, UiRect r, Color color, float roundness,
                                     Color border = default, float borderWidth = 0)
    {
        var o = Node(scene, parent, name, r);
        o.AddComponent(new Image { Color = color, Roundness = roundness, BorderColor = border, BorderWidth = borderWidth });
        return o;
    }

    private static SceneObject Label(Scene scene, SceneObject parent, string name, UiRect r, string text, float size, Color color,
                                     TextAnchor align, bool bold)
    {
        var o = Node(scene, parent, name, r);
        o.AddComponent(new Text { Content = text, FontSize = size, Color = color, Alignment = align, Bold = bold });
        return o;
    }
}
