namespace Desktop.Tests;

public sealed class ScriptRunnerTests
{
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
        var drag = Enumerable.Range(0, 22).Select(_ => r.Next()).ToList();
        Assert.True(drag.Take(21).All(f => f.Held));
        Assert.Equal(120, drag[20].Pointer.X);
        Assert.False(drag[21].Held);
        Assert.Empty(shots);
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
        Assert.False(r.Next().Held);
        Assert.Equal(new[] { "slot 3: no reel to stop" }, r.Errors);
    }
}
