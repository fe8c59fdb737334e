namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var exit = Preflight(args, Console.Out, Console.Error, new FontLocator(), out var options, out var fontPath);
        if (exit is int code) return code;
        using var app = new DesktopApp(options!, fontPath!);
        return app.Run();
    }

    /// <summary>Everything that decides the outcome before a window opens: options and the font. Returns an
    /// exit code when the program should stop here (usage 0, bad options 2, no font 1).</summary>
    public static int? Preflight(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, FontLocator fonts,
                                 out Options? options, out string? fontPath)
    {
        options = null;
        fontPath = null;
        var parsed = Options.Parse(args);
        if (parsed.Options == null)
        {
            stderr.WriteLine(parsed.ErrorMessage);
            stderr.WriteLine(Options.Usage);
            return 2;
        }
        if (parsed.Options.Help)
        {
            stdout.WriteLine(Options.Usage);
            return 0;
        }
        options = parsed.Options;
        fontPath = fonts.Locate(options.FontPath);
        foreach (var w in fonts.Warnings) stderr.WriteLine(w);
        if (fontPath == null)
        {
            stderr.WriteLine(FontLocator.NoFontMessage);
            return 1;
        }
        return null;
    }
}
