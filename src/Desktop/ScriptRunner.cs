using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Desktop;

/// <summary>Plays a short input script instead of the mouse, for screenshots of any screen and for benchmarks:
/// "wait 30; tap StartButton; key Space; drag 360 640 -200 0; type 佐藤; shot /tmp/a.png" (commands separated
/// by ';': wait N frames, tap an object by name or path, press a key, drag from a canvas point by a delta over
/// 20 frames, type text, save a screenshot of the canvas). "slot 3" taps ストップ with the reel made to land on the
/// tile 3, so two scripted runs move alike whatever the frame timing (the way a watched year replays its draws).</summary>
public sealed class ScriptRunner
{
    private readonly Queue<string[]> commands = new();
    private readonly Queue<FrameInput> pending = new();
    private readonly Func<string, bool> saveShot;
    private readonly Func<string, bool>? saveWindow;

    /// <summary>What "vpad" needs from the window: make the virtual pad (null, or why not), press and let go of a
    /// control, whether a pad is seen, and one frame of the real input.</summary>
    internal sealed record PadHooks(Func<string?> Create, Action<string, bool> Set, Func<bool> Connected, Func<FrameInput> RealFrame);
    internal PadHooks? Pad { get; init; }
    private string? padControl, padProblem;
    private int padFrames, padPhase;
    private bool padMade;
    /// <summary>Frames a "vpad" waits for the game to see the press (the first also for the pad to appear).</summary>
    public const int PadPatience = 900;

    /// <summary><paramref name="saveWindow"/> saves the whole window as shown ("winshot"), bars and all.</summary>
    public ScriptRunner(string script, Func<string, bool> saveShot, Func<string, bool>? saveWindow = null)
    {
        this.saveShot = saveShot;
        this.saveWindow = saveWindow;
        foreach (var raw in script.Split(';'))
        {
            var c = raw.Trim();
            if (c.Length == 0) continue;
            commands.Enqueue(c.Split(' ', 2, StringSplitOptions.TrimEntries));
        }
    }

    public bool Finished => commands.Count == 0 && pending.Count == 0;
    public List<string> Errors { get; } = new();

    /// <summary>Checks the script's words without running it; returns the first problem or null.</summary>
    public static string? Validate(string script)
    {
        foreach (var raw in script.Split(';'))
        {
            var parts = raw.Trim().Split(' ', 2, StringSplitOptions.TrimEntries);
            if (parts[0].Length == 0) continue;
            string arg = parts.Length > 1 ? parts[1] : "";
            switch (parts[0])
            {
                case "wait" when int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0: break;
                case "slot" when int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var face) && face > 0: break;
                case "tap" or "key" or "shot" or "winshot" or "type" when arg.Length > 0: break;
                case "vpad" when VirtualPad.Knows(arg): break;
                case "cvdshot" when arg.Split(' ', 2) is [var kind, var file] && ColourVision.TryParse(kind, out _) && file.Length > 0: break;
                case "drag" when arg.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length == 4 &&
                                 arg.Split(' ', StringSplitOptions.RemoveEmptyEntries).All(x => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out _)): break;
                default: return $"script: cannot read \"{raw.Trim()}\"";
            }
        }
        return null;
    }

    /// <summary>The input for the next frame; the script's commands run as their frames come.</summary>
    public FrameInput Next()
    {
        if (padControl != null) return NextPadFrame();
        while (pending.Count == 0 && commands.Count > 0 && padControl == null) Expand(commands.Dequeue());
        if (padControl != null && pending.Count == 0) return NextPadFrame();
        return pending.Count > 0 ? pending.Dequeue() : FrameInput.Idle;
    }

    // Escape is also the back button, as it is from the keyboard.
    private static FrameInput At(Vector2 p, bool held, List<string>? keys = null, string typed = "") =>
        new(p, held, 0, keys?.Contains("Escape") == true, keys ?? new List<string>(), typed);

    private void Expand(string[] c)
    {
        string arg = c.Length > 1 ? c[1] : "";
        switch (c[0])
        {
            case "wait":
                int n = int.Parse(arg, CultureInfo.InvariantCulture);
                for (int i = 0; i < n; i++) pending.Enqueue(FrameInput.Idle);
                break;
            case "tap":
                var p = TapPoint(arg);
                if (p == null) { Errors.Add($"tap {arg}: no such active object"); break; }
                Tap(p.Value);
                break;
            case "slot":
                var slot = SceneManager.Current?.FindComponent<Game.SlotController>();
                var stop = TapPoint("StopButton");
                if (slot == null || stop == null) { Errors.Add($"slot {arg}: no reel to stop"); break; }
                // Set while the reel spins: the stop this tap makes is the one it steers.
                slot.ForcedStop = int.Parse(arg, CultureInfo.InvariantCulture);
                Tap(stop.Value);
                break;
            case "key":
                pending.Enqueue(At(new Vector2(-1, -1), false, new List<string> { arg }));
                break;
            case "type":
                pending.Enqueue(At(new Vector2(-1, -1), false, null, arg));
                break;
            case "drag":
                var v = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                var from = new Vector2(v[0], v[1]);
                var delta = new Vector2(v[2], v[3]);
                const int steps = 20;
                for (int i = 0; i <= steps; i++) pending.Enqueue(At(from + delta * i / steps, true));
                pending.Enqueue(At(from + delta, false));
                break;
            case "shot":
                if (!saveShot(arg)) Errors.Add($"shot {arg}: not saved");
                break;
            case "vpad":
                if (Pad == null) { Errors.Add($"vpad {arg}: no virtual pad here"); break; }
                if (!padMade)
                {
                    padMade = true;
                    padProblem = Pad.Create();
                    if (padProblem != null) Errors.Add($"vpad: {padProblem}");
                }
                if (padProblem != null) break;
                padControl = arg;
                padFrames = 0;
                padPhase = 0;
                break;
            case "cvdshot":
                var parts = arg.Split(' ', 2);
                ColourVision.TryParse(parts[0], out var cvd);
                if (!saveShot(parts[1]) || !ColourVision.FilterFile(parts[1], cvd)) Errors.Add($"cvdshot {arg}: not saved");
                break;
            case "winshot":
                if (saveWindow == null || !saveWindow(arg)) Errors.Add($"winshot {arg}: not saved");
                break;
        }
    }

    /// <summary>One frame of a "vpad": wait for the pad, press, wait until the game has the key, let go.</summary>
    private FrameInput NextPadFrame()
    {
        var pad = Pad!;
        var control = padControl!;
        var frame = pad.RealFrame();
        padFrames++;
        if (padPhase == 0 && pad.Connected()) { pad.Set(control, true); padPhase = 1; }
        else if (padPhase == 1 && frame.Keys.Contains(VirtualPad.KeyOf[control])) { pad.Set(control, false); padPhase = 2; padFrames = 0; }
        else if (padPhase == 2 && padFrames >= 3) padControl = null;
        if (padPhase < 2 && padFrames > PadPatience)
        {
            Errors.Add($"vpad {control}: the game never saw it ({(padPhase == 0 ? "no pad appeared" : "no press came through")})");
            if (padPhase == 1) pad.Set(control, false);
            padControl = null;
        }
        return frame;
    }

    private void Tap(Vector2 p)
    {
        pending.Enqueue(At(p, true));
        pending.Enqueue(At(p, false));
    }

    /// <summary>Where a tap on the object lands: the centre of what shows of its UI rect, or its world position on
    /// screen, as the tests' driver plans it.</summary>
    private static Vector2? TapPoint(string nameOrPath)
    {
        var scene = SceneManager.Current;
        var o = scene?.Find(nameOrPath);
        if (scene == null || o == null) return null;
        return TapPlanner.Plan(scene, o).Point;
    }
}
