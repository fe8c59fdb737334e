using Engine;
using Game;
using Game.Tests;

namespace Desktop.Tests;

/// <summary>The real window played without the mouse: by Tab and Enter alone, and by a gamepad the kernel
/// believes in (a uinput device), from the title through a new game's first week and into the menu.</summary>
[Collection("Window")]
public sealed class PlayWithoutMouseTests
{
    /// <summary>Enough presses of the one confirming key to get through the first week whatever it brings (the
    /// screens take the focused button: the main one, or a ringed square to walk to).</summary>
    private const int Presses = 16;

    /// <summary>Runs the game on a script in a fresh data folder; returns the week the save reached and the
    /// script's complaints.</summary>
    private static (int Month, int Week, string Errors) Play(string script)
    {
        var dir = Directory.CreateTempSubdirectory("sugoroku-nomouse-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var r = WindowTestHelper.Run("--screenshot", Path.Combine(dir, "end.png"), "--data-dir", data, "--seed", "3", "--script", script);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Stderr}");
            TestReset.Process(data);
            return (GameData.month, GameData.week, string.Join("\n", r.Stderr.Split('\n').Where(l => l.Contains("vpad") || l.Contains("key") || l.Contains("tap"))));
        }
        finally
        {
            SceneManager.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Repeat(string step, int times) => string.Join("; ", Enumerable.Repeat(step, times));

    [WindowFact]
    public void Tab_and_Enter_alone_play_the_first_week()
    {
        var (month, week, errors) = Play($"wait 30; key Tab; key Enter; wait 90; {Repeat("key Enter; wait 120", Presses)}; key Escape; wait 30");
        Assert.Equal("", errors);
        Assert.Equal(4, month);
        Assert.True(week >= 2, $"still in week {week}");
    }

    [PadWindowFact]
    public void A_virtual_gamepad_plays_the_first_week_and_opens_the_menu()
    {
        // A on the title starts at once: a pad shows the focus and presses it in one go.
        var (month, week, errors) = Play($"wait 30; vpad A; wait 90; {Repeat("vpad A; wait 120", Presses)}; vpad Start; wait 30; vpad Down; vpad B; wait 30");
        Assert.Equal("", errors);
        Assert.Equal(4, month);
        Assert.True(week >= 2, $"still in week {week}");
    }
}

/// <summary>A window test that also needs a virtual gamepad; skipped, saying why, where none can be made.</summary>
public sealed class PadWindowFactAttribute : FactAttribute
{
    public PadWindowFactAttribute()
    {
        if ((WindowTestHelper.SkipReason ?? VirtualPad.Unavailable()) is string reason) Skip = reason;
    }
}
