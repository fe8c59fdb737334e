using System.Numerics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Pads become keys: presses once per press, held directions repeat, pads come and go at any poll.</summary>
public sealed class GamepadInputTests
{
    private sealed class FakePads
    {
        public readonly bool[] Connected = new bool[GamepadInput.MaxPads];
        public readonly HashSet<(int, GamepadButton)> Down = new();
        public readonly Dictionary<(int, GamepadAxis), float> Axes = new();

        public GamepadInput Input() => new()
        {
            Available = p => Connected[p],
            Down = (p, b) => Connected[p] && Down.Contains((p, b)),
            Axis = (p, a) => Connected[p] ? Axes.GetValueOrDefault((p, a)) : 0,
        };
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, "Enter")]
    [InlineData(GamepadButton.RightFaceRight, "Escape")]
    [InlineData(GamepadButton.MiddleRight, "Menu")]
    [InlineData(GamepadButton.LeftTrigger1, "PagePrev")]
    [InlineData(GamepadButton.RightTrigger1, "PageNext")]
    [InlineData(GamepadButton.LeftFaceUp, "Up")]
    [InlineData(GamepadButton.LeftFaceLeft, "Left")]
    public void A_press_gives_its_key_once_with_the_pad_mark(GamepadButton button, string key)
    {
        var f = new FakePads();
        f.Connected[1] = true;
        var pad = f.Input();
        f.Down.Add((1, button));
        pad.Poll(0);
        Assert.Equal(new[] { key, GamepadInput.PadKey }, pad.Take().Keys);
        pad.Poll(0.05);                                  // still held, not yet repeating
        Assert.Empty(pad.Take().Keys);
        f.Down.Clear();
        pad.Poll(0.1);
        f.Down.Add((1, button));
        pad.Poll(0.15);
        Assert.Contains(key, pad.Take().Keys);
    }

    [Fact]
    public void A_held_stick_repeats_and_the_right_stick_scrolls()
    {
        var f = new FakePads();
        f.Connected[0] = true;
        var pad = f.Input();
        f.Axes[(0, GamepadAxis.LeftY)] = 0.9f;           // leant down
        int downs = 0;
        for (double t = 0; t <= 1.0; t += 1 / 60.0)
        {
            pad.Poll(t);
            downs += pad.Take().Keys.Count(k => k == "Down");
        }
        // One at once, then every 0.12 s after 0.4 s: 1 + 5.
        Assert.InRange(downs, 5, 7);

        f.Axes.Clear();
        f.Axes[(0, GamepadAxis.RightY)] = 1f;
        pad.Poll(1.1);
        pad.Poll(1.2);
        var (keys, scroll) = pad.Take();
        Assert.Empty(keys);
        Assert.Equal(GamepadInput.ScrollSpeed * 0.2f, scroll.Y, 1f);
        f.Axes[(0, GamepadAxis.RightY)] = 0.1f;          // inside the dead zone
        pad.Poll(1.3);
        Assert.Equal(Vector2.Zero, pad.Take().Scroll);
    }

    [Fact]
    public void A_pad_plugged_in_later_is_used_and_one_pulled_out_lets_go()
    {
        var f = new FakePads();
        var pad = f.Input();
        pad.Poll(0);
        Assert.Equal(0, pad.Connected);
        f.Connected[2] = true;
        f.Down.Add((2, GamepadButton.LeftFaceRight));
        pad.Poll(0.1);
        Assert.Equal(1, pad.Connected);
        Assert.Contains("Right", pad.Take().Keys);
        // Pulled out while the direction was held: no repeats from a pad that is gone, nothing held.
        f.Connected[2] = false;
        for (double t = 0.2; t < 2; t += 0.05) pad.Poll(t);
        Assert.Equal(0, pad.Connected);
        Assert.Empty(pad.Take().Keys);
        Assert.False(pad.Active);
        // Back again with the button still down: that is a new press.
        f.Connected[2] = true;
        pad.Poll(2.1);
        Assert.Contains("Right", pad.Take().Keys);
    }
}
