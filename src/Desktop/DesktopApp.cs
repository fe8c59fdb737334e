using System.Numerics;
using Engine;
using Game;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>The window and its loop: tick the game, draw the scene at the window's own pixel size (the 720x1280
/// canvas scaled to fit, letterboxed), only when the picture changed and only where it changed; play sound.</summary>
public sealed unsafe class DesktopApp : IDisposable
{
    public const string Title = "ワクワク盤";
    private const float fixedDt = 1f / 60f;

    private readonly Options options;
    private readonly string fontPath;
    private GameHost? host;
    private GlyphAtlas? fonts;
    private Shader shapes;
    private bool shapesLoaded;
    // The batch the scene is drawn with, made while the shapes' shader was bound so it feeds that shader's
    // normal attribute too (raylib's own batch leaves it out).
    private RenderBatch* batch;
    private TextureCache? textures;
    private SceneRenderer? renderer;
    private AudioSync? audio;
    private CanvasCapture? capture;
    // The canvas at its own size, drawn only for captures (screenshots keep giving 720x1280 whatever the window).
    private RenderTexture2D canvas;
    private bool canvasLoaded;
    // The window's picture, kept between frames so a frame redraws only the regions that changed (see FrameDiff),
    // and the drawing calls it was made of.
    private RenderTexture2D frame;
    private bool frameLoaded, redrawAll = true;
    private Letterbox frameBox;
    private List<DrawCommand> shown = new(), recorded = new();
    // --check-frames: every frame also drawn whole, and the two compared.
    private RenderTexture2D reference;
    private bool referenceLoaded;
    internal long FramesChecked { get; private set; }
    internal long FramesDiffering { get; private set; }
    private bool windowOpen;
    private ScriptRunner? script;
    private string? benchFolder;

    // The player's loop: when the game last ticked, what is on screen, how long nothing has changed.
    private const double frameInterval = 1.0 / 60, restTick = 0.25, maxStep = 0.1, maxCatchUp = 1.0;
    private const int restAfterStillFrames = 30;
    private readonly DesktopInput input = new();
    private readonly System.Diagnostics.Stopwatch loopClock = System.Diagnostics.Stopwatch.StartNew();
    private double lastTick;
    private ulong? drawnSignature;
    private Letterbox drawnBox;
    private int stillFrames;
    private bool animating;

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
        StartupReport.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back button
        Raylib.SetTargetFPS(play ? 60 : 0);

        FitToMonitor();
        // The content folder (Resources.Root) and the data folder were set and checked before the window opened.
        // A benchmark plays games of its own: they never touch the player's saves.
        if (options.Bench && options.DataDir == null) benchFolder = Directory.CreateTempSubdirectory("sugoroku-bench-").FullName;
        Platform.DataFolder = options.DataDir ?? benchFolder ?? Platform.DefaultDataFolder();
        if (options.Seed is int seed) Platform.Random = new SeededRandom(seed);

        fonts = GlyphAtlas.Open(fontPath);
        if (fonts == null)
        {
            Console.Error.WriteLine($"フォントを読めません: {fontPath}");
            Console.Error.WriteLine(FontLocator.NoFontMessage);
            return 1;
        }
        Platform.TextMeasurer = new AtlasTextMeasurer(fonts);
        StartupReport.Mark("glyph atlas");
        textures = new TextureCache();
        renderer = new SceneRenderer(fonts, textures);
        Draw2D.ShapesTextureId = fonts.ShapesTexture.Id;
        shapes = Raylib.LoadShaderFromMemory(Draw2D.ShapeVertexShader, Draw2D.ShapeFragmentShader);
        shapesLoaded = Raylib.IsShaderValid(shapes) && shapes.Id != Rlgl.GetShaderIdDefault();
        if (shapesLoaded)
        {
            Raylib.BeginShaderMode(shapes);
            batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *batch = Rlgl.LoadRenderBatch(2, 4096);
            Raylib.EndShaderMode();
        }
        else Engine.Debug.LogWarning("図形のシェーダーを使えません: 角丸と円は四角で描きます");
        capture = new CanvasCapture(DrawCanvas);
        Platform.ScreenCapture = capture;
        Platform.ShareSheet = new DesktopShare();
        audio = new AudioSync(openDevice: play);
        if (play && !audio.HasDevice) Engine.Debug.LogWarning("音声装置がないため、音なしで続けます (no audio device)");

        StartupReport.Mark("shaders, audio");
        GameApp.RegisterScenes();
        // After the window is up: the bundled ranking server starts in the background, never before the first frame.
        // A benchmark measures drawing alone.
        if (!options.Bench) RankingService.Install(RankingSettings.Read());
        if (options.Demo) DemoScene.Register();
        int start = options.Scene
            ?? (options.Demo ? DemoScene.BuildIndex
                : GameApp.TitleScene);
        if (!SceneManager.IsRegistered(start))
        {
            Console.Error.WriteLine($"シーン {start} はありません (登録済み: {string.Join(", ", SceneManager.Registered)})");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        host = new GameHost();
        if (options.Script != null) script = new ScriptRunner(options.Script, path => capture!.Save(path), WindowMode.SaveWindow) { Pad = PadHooks() };
        if (options.Bench) return new BenchRunner(this, options).Run();
        StartupReport.Mark("scenes");
        StartScene(start);
        StartupReport.Mark("title scene");
        WindowEvents.Install();

        if (options.Screenshot != null) return RunScreenshot(options.Screenshot);
        if (options.BenchStartup)
        {
            Step(FrameInput.Idle);
            StartupReport.Mark("first frame");
            Console.WriteLine(StartupReport.Line());
            Console.WriteLine(StartupReport.Phases());
            return 0;
        }
        return RunInteractive();
    }

    /// <summary>Loads a scene as the first of the process would be: starting straight in the game scene plays a
    /// new game, in the tutorial scene the tutorial.</summary>
    internal static Scene StartScene(int index)
    {
        if (index == GameApp.GameScene || index == GameApp.TutorialScene)
        {
            FlowMachine.Globals.SetBool("newgame", true);
            FlowMachine.Globals.SetBool("tutorial", index == GameApp.TutorialScene);
        }
        return SceneManager.LoadNow(index);
    }

    /// <summary>One frame drawn whatever happens, at a fixed step (benchmarks and scripted runs).</summary>
    internal void Step(FrameInput input)
    {
        Frame(fixedDt, input);
        Present();
        // The poll in Present read the devices: a script's virtual pad comes through here.
        this.input.AfterPoll();
        capture!.AfterFrame();
    }

    private VirtualPad? virtualPad;

    /// <summary>The script's virtual pad, made on its first use and gone with the window.</summary>
    private ScriptRunner.PadHooks PadHooks() => new(
        Create: () =>
        {
            if (virtualPad != null) return null;
            virtualPad = VirtualPad.Create(out var why);
            return why;
        },
        Set: (control, down) => { if (down) virtualPad?.Press(control); else virtualPad?.Release(control); },
        Connected: () => input.Pads.Connected > 0,
        RealFrame: () => input.TakeFrame(CurrentLetterbox())[0]);

    /// <summary>Plays an input script to its end, a frame per input.</summary>
    internal void PlayScript(string text)
    {
        var runner = new ScriptRunner(text, path => capture!.Save(path));
        for (int i = 0; !runner.Finished && i < 100000; i++) Step(runner.Next());
        foreach (var e in runner.Errors) Console.Error.WriteLine(e);
    }

    /// <summary>One pass of the loop a player's window runs. The game ticks at the display's rate while
    /// something moves or input comes, and a frame is drawn only when the picture differs from the one on
    /// screen. When nothing has changed for a moment and nothing timed is running, the window rests: it polls
    /// its events about as often as it would draw, and ticks the game only a few times a second (or when a
    /// sound ends), so a turn-based game left waiting costs next to nothing.</summary>
    internal void InteractiveFrame()
    {
        double now = loopClock.Elapsed.TotalSeconds;
        bool scripted = script != null && !script.Finished;
        bool resting = stillFrames >= restAfterStillFrames && !animating && !scripted;
        double interval = resting ? Math.Min(restTick, audio!.SecondsToNextEnd) : frameInterval;
        bool due = now - lastTick >= interval;
        // While moving, input waits for the next frame; a resting window wakes for it at once.
        // A server reply waiting for the main thread wakes it too, so the answer shows at once.
        bool wake = (resting && input.HasInput) || input.Resized || WindowEvents.RefreshRequested || MainThread.HasPending;
        if (!due && !wake)
        {
            // Nothing to do yet: sleep until the next tick or a poll's worth, whichever is first.
            double wait = Math.Min(interval - (now - lastTick), frameInterval);
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0.001, wait)));
            Raylib.PollInputEvents();
            input.AfterPoll();
            return;
        }

        var box = CurrentLetterbox();
        // Real time passes, in steps the game is used to; a long stall is not replayed.
        double elapsed = Math.Min(now - lastTick, maxCatchUp);
        lastTick = now;
        bool resized = input.Resized;
        bool refresh = WindowEvents.RefreshRequested;
        WindowEvents.RefreshRequested = false;
        var inputs = scripted ? new List<FrameInput> { script!.Next() } : input.TakeFrame(box);
        FastForward.Update(Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        while (elapsed > maxStep)
        {
            Frame((float)maxStep, input.Continue(box));
            elapsed -= maxStep;
        }
        for (int i = 0; i < inputs.Count; i++) Frame(i == 0 ? (float)elapsed : 0f, inputs[i]);
        animating = Platform.AnimationRequested || scripted;

        var signature = SceneSignature();
        bool changed = signature != drawnSignature || resized || refresh || capture!.HasPending || drawnBox != box;
        if (changed)
        {
            Present(); // polls events, and paces drawing at the target rate
            drawnSignature = signature;
            drawnBox = box;
            stillFrames = 0;
        }
        else
        {
            stillFrames++;
            Raylib.PollInputEvents();
        }
        input.AfterPoll();
        capture!.AfterFrame();
    }

    /// <summary>What the canvas would show now, as a number (nothing is drawn).</summary>
    private ulong SceneSignature()
    {
        renderer!.Time = host!.Time;
        return renderer.Signature(SceneManager.Current);
    }

    /// <summary>Runs the player's loop for a while with no input; returns the CPU share (all threads, so the
    /// software rasteriser counts too) and how many frames were drawn.</summary>
    internal (double share, long drawn) MeasureIdle(double seconds)
    {
        Raylib.SetTargetFPS(60);
        // A second to come to rest, as a window left alone does, then the measure.
        var settle = System.Diagnostics.Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 1) InteractiveFrame();
        var process = System.Diagnostics.Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        long drawn0 = FramesDrawn;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds) InteractiveFrame();
        process.Refresh();
        double share = (process.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
        Raylib.SetTargetFPS(0);
        return (share, FramesDrawn - drawn0);
    }

    /// <summary>Frames presented so far.</summary>
    internal long FramesDrawn { get; private set; }

    internal static string Describe() =>
        $"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, canvas {CanvasW}x{CanvasH} drawn at the window's size";

    /// <summary>Draws an empty frame, for comparisons.</summary>
    internal static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Raylib.EndDrawing();
    }

    private static void FitToMonitor() => WindowPlacement.FitToMonitor();

    private int RunInteractive()
    {
        WindowPlacement.Restore(options.SizeGiven);
        using var placement = new WindowPlacement();
        while (!Raylib.WindowShouldClose() && !Platform.QuitRequested)
        {
            InteractiveFrame();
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
            Step(script.Next());
        }
        foreach (var e in script?.Errors ?? new List<string>()) Console.Error.WriteLine(e);
        for (int i = 0; i < options.Frames; i++)
        {
            Step(FrameInput.Idle);
            if (Platform.QuitRequested) break;
        }
        if (!capture!.Save(path))
        {
            Console.Error.WriteLine($"スクリーンショットを保存できません: {path}");
            return 1;
        }
        return ReportCheckedFrames() ? 0 : 1;
    }

    private void Frame(float dt, FrameInput input)
    {
        if (input.Keys.Remove(WindowMode.ToggleKey)) WindowMode.Toggle();
        audio!.Muted = PlayerSettings.Current.muteWhenUnfocused && !Raylib.IsWindowFocused();
        host!.Tick(dt, input.Pointer, input.Held, input.Wheel, input.Back, input.Keys, input.Typed, input.Scroll);
        audio!.Sync(SceneManager.Current, dt);
    }

    /// <summary>Draws the scene onto the current target with the canvas at this place and scale; only inside region
    /// and without the skipped calls when given.</summary>
    private void DrawScene(Letterbox view, PixelRect region = default, bool[]? skipped = null)
    {
        Rlgl.DisableBackfaceCulling(); // fans and sectors are wound either way
        // The canvas-to-target transform goes to the GPU with the batch, not into each vertex: rlgl's own
        // transform would also turn the normals, which carry the shapes' sizes.
        Rlgl.DrawRenderBatchActive();
        var saved = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixModelView(Raymath.MatrixMultiply(Raymath.MatrixScale(view.Scale, view.Scale, 1), Raymath.MatrixTranslate(view.X, view.Y, 0)));
        // Colour blends as usual but alpha adds up, so a captured canvas stays opaque under translucent panels.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (shapesLoaded)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetRenderBatchActive(batch);
            Raylib.BeginShaderMode(shapes);
        }
        renderer!.Time = host!.Time;
        renderer.View = view;
        Draw2D.BeginPass(region, skipped);
        try { renderer.Draw(SceneManager.Current); }
        finally { Draw2D.EndPass(); }
        if (!region.IsEmpty) Raylib.EndScissorMode();
        if (shapesLoaded)
        {
            Raylib.EndShaderMode();
            Rlgl.SetRenderBatchActive(null);
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(saved);
    }

    /// <summary>The canvas alone at 720x1280, for a capture.</summary>
    private RenderTexture2D DrawCanvas()
    {
        if (!canvasLoaded)
        {
            canvas = Raylib.LoadRenderTexture(CanvasW, CanvasH);
            canvasLoaded = true;
        }
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(RlColor.Black);
        DrawScene(new Letterbox(0, 0, 1));
        Raylib.EndTextureMode();
        return canvas;
    }

    private static Letterbox CurrentLetterbox() =>
        Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasW, CanvasH);

    /// <summary>Brings the window's picture up to date, drawing again only where the scene's drawing calls differ
    /// from those of the picture kept, and shows it.</summary>
    private void Present()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0) UpdateFrame(w, h);
        Raylib.BeginDrawing();
        if (frameLoaded)
        {
            // A copy: the picture is opaque, blending it would only cost.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(frame.Texture, new Rectangle(0, 0, frame.Texture.Width, -frame.Texture.Height), System.Numerics.Vector2.Zero, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            // No picture can be kept (the driver refused a render target): every frame is drawn whole.
            Raylib.ClearBackground(RlColor.Black);
            DrawScene(CurrentLetterbox());
        }
        Raylib.EndDrawing();
        FramesDrawn++;
    }

    private void UpdateFrame(int w, int h)
    {
        var box = CurrentLetterbox();
        renderer!.Time = host!.Time;
        renderer.View = box;
        renderer.Record(SceneManager.Current, recorded);
        bool whole = redrawAll || !frameLoaded || frame.Texture.Width != w || frame.Texture.Height != h || frameBox != box || renderer.GlyphsRebuilt;
        renderer.GlyphsRebuilt = false;
        if (frameLoaded && (frame.Texture.Width != w || frame.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(frame);
            frameLoaded = false;
        }
        if (!frameLoaded)
        {
            frame = ColourTarget(w, h);
            frameLoaded = frame.Id != 0;
            if (!frameLoaded) return;
        }
        var regions = whole ? [new PixelRect(0, 0, w, h)] : FrameDiff.Dirty(shown, recorded);
        redrawAll = false;
        if (regions.Count > 0)
        {
            Raylib.BeginTextureMode(frame);
            if (whole) Raylib.ClearBackground(RlColor.Black);
            foreach (var region in regions)
            {
                DrawScene(box, region, FrameDiff.Skipped(recorded, region));
                // The pass must meet the recorded calls one for one; if not, the next frame starts afresh.
                if (Draw2D.CommandsDrawn != recorded.Count) redrawAll = true;
            }
            Raylib.EndTextureMode();
        }
        frameBox = box;
        (shown, recorded) = (recorded, shown);
        if (options.CheckFrames) CheckFrame(box, w, h);
    }

    /// <summary>A render target of colour alone: the scene is drawn without depth, so the depth buffer raylib's own
    /// render texture brings would only take memory (4 bytes a pixel).</summary>
    private static RenderTexture2D ColourTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, format, 1), Width = w, Height = h, Mipmaps = 1, Format = format };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    /// <summary>Draws the frame whole beside the one kept and counts it as differing when any pixel does.</summary>
    private unsafe void CheckFrame(Letterbox box, int w, int h)
    {
        if (referenceLoaded && (reference.Texture.Width != w || reference.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(reference);
            referenceLoaded = false;
        }
        if (!referenceLoaded)
        {
            reference = Raylib.LoadRenderTexture(w, h);
            referenceLoaded = true;
        }
        Raylib.BeginTextureMode(reference);
        Raylib.ClearBackground(RlColor.Black);
        DrawScene(box);
        Raylib.EndTextureMode();
        var a = Raylib.LoadImageFromTexture(frame.Texture);
        var b = Raylib.LoadImageFromTexture(reference.Texture);
        long differing = 0;
        var pa = new ReadOnlySpan<uint>(a.Data, w * h);
        var pb = new ReadOnlySpan<uint>(b.Data, w * h);
        for (int i = 0; i < pa.Length; i++) if (pa[i] != pb[i]) differing++;
        Raylib.UnloadImage(a);
        Raylib.UnloadImage(b);
        FramesChecked++;
        if (differing > 0)
        {
            FramesDiffering++;
            if (FramesDiffering <= 5) Console.Error.WriteLine($"frame {FramesChecked}: {differing} pixels differ from a whole redraw");
        }
    }

    /// <summary>The --check-frames summary; false when a frame differed.</summary>
    internal bool ReportCheckedFrames()
    {
        if (!options.CheckFrames) return true;
        Console.WriteLine($"frames checked {FramesChecked}, differing from a whole redraw {FramesDiffering}");
        return FramesDiffering == 0;
    }

    public void Dispose()
    {
        RankingService.Uninstall();
        virtualPad?.Dispose();
        SceneManager.Reset();
        audio?.Dispose();
        textures?.Dispose();
        fonts?.Dispose();
        if (windowOpen)
        {
            if (canvasLoaded) Raylib.UnloadRenderTexture(canvas);
            if (frameLoaded) Raylib.UnloadRenderTexture(frame);
            if (referenceLoaded) Raylib.UnloadRenderTexture(reference);
            if (shapesLoaded)
            {
                Rlgl.UnloadRenderBatch(*batch);
                System.Runtime.InteropServices.NativeMemory.Free(batch);
                batch = null;
                Raylib.UnloadShader(shapes);
            }
            DemoScene.Cleanup();
            Raylib.CloseWindow();
        }
        windowOpen = false;
        if (benchFolder != null)
        {
            try { Directory.Delete(benchFolder, recursive: true); }
            catch (IOException) { }
            benchFolder = null;
        }
    }
}
