/*
 * Checks the small script language that plays the game without a person: validation of the text,
 * then the frames each command turns into. ScriptRunner.Next is called once per frame and returns
 * that frame's input; screenshots go through the callback given to the constructor, and commands
 * that could not be carried out are listed in Errors. Virtual pad commands run against FakePad,
 * which counts frames itself and answers through the runner's hooks, so no device is needed.
 */
namespace Desktop.Tests;

public sealed class ScriptRunnerTests
{
    /// <summary>
    /// Validate returns null for a script it accepts. Empty steps are allowed, drag needs four
    /// numbers (a start and an offset), and slot numbers below 1 are refused.
    /// </summary>
    [Theory]
    [InlineData("wait 30; tap StartButton; key Space; drag 360 640 -200 0; type 佐藤; shot a.png", true)]
    [InlineData("wait -1", false)]
    [InlineData("wait x", false)]
    [InlineData("tap", false)]
    [InlineData("drag 1 2 3", false)]
    [InlineData("jump 3", false)]
    [InlineData(" ; ;", true)]
    [InlineData("slot 3", true)]
    [InlineData("slot 0", false)]
    [InlineData("slot", false)]
    [InlineData("vpad A; vpad Start; vpad Down; winshot w.png; cvdshot deutan d.png; cvdshot protan p.png", true)]
    [InlineData("vpad Q", false)]
    [InlineData("cvdshot pink d.png", false)]
    [InlineData("cvdshot deutan", false)]
    public void Scripts_are_checked_before_the_window_opens(string script, bool ok) =>
        Assert.Equal(ok, ScriptRunner.Validate(script) == null);

    [Fact]
    public void Commands_become_frames_in_order()
    {
        var shots = new List<string>();
        var r = new ScriptRunner("wait 2; key Space; drag 100 100 20 0; shot x.png", p => { shots.Add(p); return true; });
        Assert.False(r.Next().Held);
        Assert.False(r.Next().Held);
        Assert.Equal(new[] { "Space" }, r.Next().Keys);
        // The drag takes 22 frames: 21 with the pointer held, ending at x 100 + 20 = 120, and one
        // that releases it. The two waits and the key before it took one frame each.
        var drag = Enumerable.Range(0, 22).Select(_ => r.Next()).ToList();
        Assert.True(drag.Take(21).All(f => f.Held));
        Assert.Equal(120, drag[20].Pointer.X);
        Assert.False(drag[21].Held);
        Assert.Empty(shots);
        // The screenshot is taken in a frame of its own, after the release, so the callback has
        // not run before this call.
        r.Next();
        Assert.Equal(new[] { "x.png" }, shots);
        Assert.True(r.Finished);
    }

    [Fact]
    public void Escape_is_the_back_button_as_from_the_keyboard()
    {
        var r = new ScriptRunner("key Escape; key Space", _ => true);
        Assert.True(r.Next().Back);
        Assert.False(r.Next().Back);
    }

    [Fact]
    public void A_slot_stop_without_a_reel_on_screen_is_reported_not_skipped()
    {
        var r = new ScriptRunner("slot 3", _ => true);
        // Nothing is pressed when there is no reel, and the fault goes to Errors instead of being
        // thrown.
        Assert.False(r.Next().Held);
        Assert.Equal(new[] { "slot 3: no reel to stop" }, r.Errors);
    }

    /// <summary>A virtual pad made at the script's wish: it appears after a few frames, and the game sees a press
    /// a few frames after it is made.</summary>
    private sealed class FakePad
    {
        /// <summary>
        /// All three are in frames: the pad counts as connected from AppearsAt on, and a press
        /// gives its key once Lag frames have passed since it was made.
        /// </summary>
        public int Frame, AppearsAt = 3, Lag = 2;
        public readonly List<string> Log = new();
        /// <summary>
        /// The control now held and the frame it went down in, or null after a release.
        /// </summary>
        private (string Control, int At)? down;
        public string? Problem;

        public ScriptRunner.PadHooks Hooks(bool seesPresses = true) => new(
            Create: () => { Log.Add("create"); return Problem; },
            Set: (c, d) => { Log.Add((d ? "down " : "up ") + c + " @" + Frame); down = d ? (c, Frame) : null; },
            Connected: () => Frame >= AppearsAt,
            RealFrame: () =>
            {
                // Time moves only here, so the fake's clock stands still in frames where the
                // runner does not ask for real input.
                Frame++;
                var keys = new List<string>();
                if (seesPresses && down is { } x && Frame - x.At >= Lag) keys.Add(VirtualPad.KeyOf[x.Control]);
                return FrameInput.Idle with { Keys = keys };
            });
    }

    [Fact]
    public void A_virtual_pad_press_waits_for_the_pad_then_holds_until_the_game_has_the_key()
    {
        var pad = new FakePad();
        var r = new ScriptRunner("vpad A; vpad B; key Space", _ => true) { Pad = pad.Hooks() };
        var frames = new List<FrameInput>();
        while (!r.Finished && frames.Count < 100) frames.Add(r.Next());
        Assert.Empty(r.Errors);
        // The pad connects at frame 3, so A goes down then; with a lag of 2 its key arrives at
        // frame 5 and A is let go at once. B follows only at frame 9, leaving a gap between the
        // presses.
        Assert.Equal(new[] { "create", "down A @3", "up A @5", "down B @9", "up B @11" }, pad.Log);
        // The frames that carried the keys went to the game, then the script's own key.
        Assert.Equal(new[] { "Enter", "Escape", "Space" }, frames.SelectMany(f => f.Keys).ToArray());
    }

    [Theory]
    [InlineData("no uinput here", false, "vpad: no uinput here")]
    [InlineData(null, false, "vpad A: the game never saw it (no press came through)")]
    public void A_virtual_pad_that_cannot_be_made_or_is_never_seen_is_reported_and_the_script_goes_on(string? problem, bool sees, string error)
    {
        var pad = new FakePad { Problem = problem };
        var r = new ScriptRunner("vpad A; key Space", _ => true) { Pad = pad.Hooks(sees) };
        var keys = new List<string>();
        // The limit lies a little past the runner's own patience, so a runner that never gave up
        // would fail the checks below instead of hanging the test.
        for (int i = 0; i < ScriptRunner.PadPatience + 10 && !r.Finished; i++) keys.AddRange(r.Next().Keys);
        Assert.Equal(new[] { error }, r.Errors);
        Assert.Equal(new[] { "Space" }, keys);
        // Nothing is left held down on the pad.
        Assert.Equal(pad.Log.Count(l => l.StartsWith("down")), pad.Log.Count(l => l.StartsWith("up")));
    }
}
