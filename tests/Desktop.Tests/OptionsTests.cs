/*
 * Checks the command line from parsing to exit code, and the fitting of a chosen window size to
 * the screen. Options.Parse is tested directly on valid sets; mistakes, help and version go
 * through Program.Preflight, which writes to the given writers and returns an exit code, or null
 * when the game should go on to open its window. The private Preflight helper supplies a font and
 * a data folder that pass, so the arguments under test decide the result.
 */
namespace Desktop.Tests;

public sealed class OptionsTests
{
    /// <summary>
    /// The whole Options value is compared, so an option that is not named must keep its default.
    /// Both "--width 800" and "--width=720" are covered, and a width alone is enough to set
    /// SizeGiven.
    /// </summary>
    public static TheoryData<string[], Options> Valid => new()
    {
        { Array.Empty<string>(), new Options() },
        {
            new[] { "--data-dir", "saves", "--font", "f.ttf", "--seed", "-7", "--scene", "1", "--screenshot", "o.png",
                    "--frames", "5", "--width", "800", "--height", "600" },
            new Options { DataDir = "saves", FontPath = "f.ttf", Seed = -7, Scene = 1, Screenshot = "o.png", Frames = 5, Width = 800, Height = 600, SizeGiven = true }
        },
        { new[] { "--width=720", "--bench" }, new Options { Width = 720, SizeGiven = true, Bench = true } },
        { new[] { "--demo", "--scene", "0" }, new Options { Demo = true, Scene = 0 } },
        { new[] { "--bench-startup" }, new Options { BenchStartup = true } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void ValidSetsParse(string[] args, Options expected)
    {
        var r = Options.Parse(args);
        Assert.Null(r.ErrorMessage);
        Assert.Equal(expected, r.Options);
    }

    [Theory]
    [InlineData("--nope")]
    [InlineData("--width")]
    [InlineData("--width", "abc")]
    [InlineData("--width", "10")]
    [InlineData("--frames", "0")]
    [InlineData("--scene", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--font", "--bench")]
    [InlineData("--data-dir=")]
    [InlineData("--bench", "--screenshot", "x.png")]
    [InlineData("--bench-startup", "--screenshot", "x.png")]
    [InlineData("stray")]
    public void MistakesPrintUsageAndExitTwo(params string[] args)
    {
        // The helper adds --data-dir and a folder after these arguments. A bare --width is
        // therefore followed by an option name, which must not be taken as its value, and
        // "--data-dir=" is refused although a good folder comes later.
        var (code, stdout, stderr) = Preflight(args);
        Assert.Equal(2, code);
        Assert.Contains("使い方", stderr);
        Assert.Contains("--screenshot", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void HelpPrintsUsageAndExitsZero()
    {
        // Help ends the run with 0 rather than null, even beside an otherwise valid option, and
        // writes to stdout where mistakes write to stderr.
        var (code, stdout, stderr) = Preflight(new[] { "--width", "800", "--help" });
        Assert.Equal(0, code);
        Assert.Contains("--data-dir", stdout);
        Assert.DoesNotContain("--demo", stdout); // a backend aid, not for players
        Assert.Equal("", stderr);
    }

    [Fact]
    public void VersionPrintsTheBuildsVersionBeforeAnyMachineCheck()
    {
        // No font anywhere: --version must still answer, as a package's post-install check runs it on bare machines.
        var o = new StringWriter();
        var e = new StringWriter();
        var fonts = new FontLocator { Run = (_, _) => null, IsUsableFont = _ => false, GetEnvironment = _ => null };
        // Called directly rather than through the helper, whose font stub would hide a font check
        // made too early.
        var code = Program.Preflight(new[] { "--version" }, o, e, fonts, out _, out _);
        Assert.Equal(0, code);
        Assert.Matches(@"^ワクワク盤 \d+\.\d+\.\d+\S*\r?\n$", o.ToString());
        Assert.DoesNotContain("+", o.ToString()); // no build-tool commit suffix
        Assert.Equal("", e.ToString());
    }

    [Fact]
    public void ValidArgumentsGoOnToTheWindow()
    {
        var (code, _, _) = Preflight(new[] { "--seed", "3" });
        Assert.Null(code);
    }

    private static (int? code, string stdout, string stderr) Preflight(string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The path need not exist: the environment stub names it and the usability stub accepts
        // that one name, so the result does not depend on the machine's fonts.
        var fonts = new FontLocator { Run = (_, _) => null, IsUsableFont = p => p == "/f/ok.ttf", GetEnvironment = _ => "/f/ok.ttf" };
        var data = Directory.CreateTempSubdirectory("options-").FullName;
        try
        {
            var code = Program.Preflight(args.Concat(new[] { "--data-dir", data }).ToArray(), o, e, fonts, out _, out _);
            return (code, o.ToString(), e.ToString());
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>A size chosen in the settings that the screen cannot show whole is shrunk, keeping its shape and
    /// leaving room for the window's frame; one that fits stays as it is.</summary>
    [Theory]
    [InlineData(720, 1280, 1920, 1200, 648, 1152)]
    [InlineData(540, 960, 1920, 1200, 540, 960)]
    [InlineData(720, 1280, 1920, 1080, 580, 1032)]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    public void A_window_that_does_not_fit_the_screen_is_shrunk_to_it(int w, int h, int mw, int mh, int fw, int fh) =>
        Assert.Equal((fw, fh), Desktop.WindowPlacement.Fit(w, h, mw, mh));
}
