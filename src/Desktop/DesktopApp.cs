using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>The window and its loop: tick the game, draw the scene into the virtual canvas, show the canvas
/// letterboxed, play sound.</summary>
public sealed class DesktopApp : IDisposable
{
    public const string Title = "ワクワク盤";
    /// <summary>The canvas is drawn at twice its size and halved, which smooths every edge and glyph.</summary>
    private const int supersample = 2;
    private const float fixedDt = 1f / 60f;

    private readonly Options options;
    private readonly string fontPath;
    private GameHost? host;
    private FontSet? fonts;
    private TextureCache? textures;
    private SceneRenderer? renderer;
    private AudioSync? audio;
    private CanvasCapture? capture;
    private RenderTexture2D big;
    private RenderTexture2D canvas;
    private bool windowOpen;
    private ScriptRunner? script;

    /// <summary>The scripted input while a script runs, else the idle input (or the mouse, when playing).</summary>
    private FrameInput NextInput(Func<FrameInput> otherwise) =>
        script != null && !script.Finished ? script.Next() : otherwise();

    public DesktopApp(Options options, string fontPath)
    {
        this.options = options;
        this.fontPath = fontPath;
    }

    private static int CanvasW => Platform.ScreenWidth;
    private static int CanvasH => Platform.ScreenHeight;

    public int Run()
    {
        bool play = options.Screenshot == null && !options.Bench;
        var flags = ConfigFlags.ResizableWindow;
        if (play) flags |= ConfigFlags.VSyncHint;
        if (options.Screenshot != null) flags |= ConfigFlags.HiddenWindow;
        // raylib's own notes (font atlas sizes and the like) are noise here; failures are reported by this code.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("ウィンドウを開けません (no display?)");
            return 1;
        }
        windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back button
        Raylib.SetTargetFPS(play ? 60 : 0);

        Resources.Root = Path.Combine(AppContext.BaseDirectory, "content");
        Platform.DataFolder = options.DataDir ?? Platform.DefaultDataFolder();
        if (options.Seed is int seed) Platform.Random = new SeededRandom(seed);
        try { Directory.CreateDirectory(Platform.DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"データフォルダを作れません: {Platform.DataFolder}: {e.Message}");
            return 1;
        }

        fonts = new FontSet(fontPath, GlyphAtlas.InitialCodepoints(Resources.Root), supersample);
        if (!fonts.IsValid)
        {
            Console.Error.WriteLine($"フォントを読めません: {fontPath}");
            Console.Error.WriteLine(FontLocator.NoFontMessage);
            return 1;
        }
        Platform.TextMeasurer = new AtlasTextMeasurer(fonts);
        textures = new TextureCache();
        renderer = new SceneRenderer(fonts, textures) { PixelScale = supersample };
        big = Raylib.LoadRenderTexture(CanvasW * supersample, CanvasH * supersample);
        canvas = Raylib.LoadRenderTexture(CanvasW, CanvasH);
        Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        capture = new CanvasCapture(() => canvas);
        Platform.ScreenCapture = capture;
        audio = new AudioSync(openDevice: play);

        GameApp.RegisterScenes();
        if (options.Demo) DemoScene.Register();
        int start = options.Scene
            ?? (options.Demo ? DemoScene.BuildIndex
                : options.Bench && SceneManager.IsRegistered(GameApp.GameScene) ? GameApp.GameScene : GameApp.TitleScene);
        if (!SceneManager.IsRegistered(start))
        {
            Console.Error.WriteLine($"シーン {start} はありません (登録済み: {string.Join(", ", SceneManager.Registered)})");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        host = new GameHost();
        if (options.Script != null) script = new ScriptRunner(options.Script, path => capture!.Save(path));
        // Starting straight in the game scene plays a new game, in the tutorial scene the tutorial.
        if (start == GameApp.GameScene || start == GameApp.TutorialScene)
        {
            FlowMachine.Globals.SetBool("newgame", true);
            FlowMachine.Globals.SetBool("tutorial", start == GameApp.TutorialScene);
        }
        var scene = SceneManager.LoadNow(start);
        bool benchDefault = options.Bench && options.Scene == null && !options.Demo;
        if (benchDefault && start == GameApp.GameScene && scene.Roots.Count == 0 && SceneManager.IsRegistered(GameApp.TitleScene))
            SceneManager.LoadNow(GameApp.TitleScene); // the game scene has nothing to draw yet

        if (options.Screenshot != null) return RunScreenshot(options.Screenshot);
        if (options.Bench) return RunBench();
        return RunInteractive();
    }

    private int RunInteractive()
    {
        WindowPlacement.Restore(options.SizeGiven);
        using var placement = new WindowPlacement();
        while (!Raylib.WindowShouldClose() && !Platform.QuitRequested)
        {
            float dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            var input = NextInput(() => DesktopInput.Read(CurrentLetterbox()));
            FastForward.Update(Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
            Frame(dt, input);
            Present();
            placement.Follow();
        }
        WindowPlacement.Remember();
        return 0;
    }

    private int RunScreenshot(string path)
    {
        // A script plays to its end first (with a bound, in case it never ends), then the idle frames.
        for (int i = 0; script != null && !script.Finished && i < 100000; i++)
        {
            Frame(fixedDt, script.Next());
            Present();
        }
        foreach (var e in script?.Errors ?? new List<string>()) Console.Error.WriteLine(e);
        for (int i = 0; i < options.Frames; i++)
        {
            Frame(fixedDt, FrameInput.Idle);
            Present();
            if (Platform.QuitRequested) break;
        }
        if (!capture!.Save(path))
        {
            Console.Error.WriteLine($"スクリーンショットを保存できません: {path}");
            return 1;
        }
        return 0;
    }

    private int RunBench()
    {
        const int frames = 600, warmup = 30;
        for (int i = 0; i < warmup; i++) { Frame(fixedDt, NextInput(() => FrameInput.Idle)); Present(); }
        var scene = Measure(frames, () => { Frame(fixedDt, NextInput(() => FrameInput.Idle)); Present(); });
        var empty = Measure(frames, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            Raylib.EndDrawing();
        });
        var name = SceneManager.Current?.Name ?? "-";
        Console.WriteLine($"bench window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, canvas {CanvasW}x{CanvasH} x{supersample} supersampled, {frames} frames");
        Console.WriteLine(scene.Format($"scene {SceneManager.Current?.BuildIndex} ({name})"));
        Console.WriteLine(empty.Format("empty window"));
        Console.WriteLine($"ratio scene/empty (mean frame time): {scene.MeanMs / Math.Max(1e-6, empty.MeanMs):F2}");
        return 0;
    }

    private static BenchResult Measure(int frames, Action frame)
    {
        var times = new double[frames];
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return new BenchResult(times, total.Elapsed.TotalSeconds);
    }

    private readonly record struct BenchResult(double[] Times, double Seconds)
    {
        public double MeanMs => Times.Average();
        private double Percentile(double p)
        {
            var sorted = Times.OrderBy(t => t).ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
        public string Format(string label) =>
            $"{label}: {Times.Length / Seconds:F1} fps, p50 {Percentile(0.5):F2} ms, p99 {Percentile(0.99):F2} ms";
    }

    private void Frame(float dt, FrameInput input)
    {
        host!.Tick(dt, input.Pointer, input.Held, input.Wheel, input.Back, input.Keys, input.Typed);
        audio!.Sync(SceneManager.Current, dt);
        DrawCanvas();
        capture!.AfterFrame();
    }

    private void DrawCanvas()
    {
        Raylib.BeginTextureMode(big);
        Rlgl.DisableBackfaceCulling(); // fans and sectors are wound either way
        Rlgl.PushMatrix();
        Rlgl.Scalef(supersample, supersample, 1);
        // Colour blends as usual but alpha adds up, so the canvas stays opaque under translucent panels.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        renderer!.Time = host!.Time;
        renderer.Draw(SceneManager.Current);
        Raylib.EndBlendMode();
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(RlColor.Black);
        Raylib.DrawTexturePro(big.Texture, new Rectangle(0, 0, big.Texture.Width, -big.Texture.Height),
                              new Rectangle(0, 0, CanvasW, CanvasH), Vector2.Zero, 0, RlColor.White);
        Raylib.EndTextureMode();
    }

    private static Letterbox CurrentLetterbox() =>
        Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasW, CanvasH);

    private void Present()
    {
        var box = CurrentLetterbox();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, CanvasW, -CanvasH),
                              new Rectangle(box.X, box.Y, CanvasW * box.Scale, CanvasH * box.Scale), Vector2.Zero, 0, RlColor.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        SceneManager.Reset();
        audio?.Dispose();
        textures?.Dispose();
        fonts?.Dispose();
        if (windowOpen)
        {
            Raylib.UnloadRenderTexture(big);
            Raylib.UnloadRenderTexture(canvas);
            DemoScene.Cleanup();
            Raylib.CloseWindow();
        }
        windowOpen = false;
    }
}
