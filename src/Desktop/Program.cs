using System.Text.Json;
using Engine;
using Game;

namespace Desktop;

public static class Program
{
    /// <summary>Exit codes: what went wrong, for scripts and for the person at the terminal.</summary>
    public const int ExitOk = 0;
    /// <summary>Something the machine lacks or refuses: display, font, data folder, content files.</summary>
    public const int ExitEnvironment = 1;
    /// <summary>A mistake in what was asked for: options, save settings.</summary>
    public const int ExitConfiguration = 2;

    public static int Main(string[] args)
    {
        // The checks below read the content files already.
        ContentJson.Install();
        // The save's readers are built by reflection, which takes a while: meanwhile the checks run and the window opens.
        _ = Task.Run(PrepareSaveJson);
        StartupReport.Mark("runtime");
        var exit = Preflight(args, Console.Out, Console.Error, new FontLocator { WantedCharactersSource = WantedCharacters },
            out var options, out var fontPath, out var saveSettings);
        if (exit is int code) return code;
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitEnvironment;
        }
        // What the checks passed is what the game uses.
        Resources.Root = DefaultContentRoot;
        SaveSettings.Override(saveSettings);
        var log = new FileLog(Console.Error, Path.Combine(options!.DataDir!, FileLog.FileName));
        Platform.Log = log;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => log.WriteFileOnly(LogLevel.Error, "unhandled: " + e.ExceptionObject);
        try
        {
            using var app = new DesktopApp(options, fontPath!);
            return app.Run();
        }
        catch (Exception e)
        {
            // The details go to the log file; the terminal gets one line it can act on.
            log.WriteFileOnly(LogLevel.Error, "the game stopped: " + e);
            Console.Error.WriteLine($"予期しないエラーで終了しました: {e.GetType().Name}: {e.Message}");
            if (log.FilePath != null) Console.Error.WriteLine($"詳しくはログ {log.FilePath} を見てください。");
            return ExitEnvironment;
        }
    }

    private static void PrepareSaveJson()
    {
        try { SaveData.PrepareJson(); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // The title's own read of the save reports what is wrong.
        }
    }

    private static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static IReadOnlyCollection<int> WantedCharacters() => GlyphAtlas.ContentCodepoints(DefaultContentRoot);

    /// <summary>Everything that decides the outcome before a window opens: options, save settings, the data folder,
    /// the master tables and the font (read from <paramref name="contentRoot"/>, the game's content folder by default;
    /// nothing global is changed, so tests can run it side by side). Returns an exit code when the program should stop here, after a message on
    /// <paramref name="stderr"/>; on success the options carry the data folder in use.</summary>
    public static int? Preflight(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, FontLocator fonts,
                                 out Options? options, out string? fontPath, string? contentRoot = null)
        => Preflight(args, stdout, stderr, fonts, out options, out fontPath, out _, contentRoot);

    /// <summary>As above, also handing back the save settings it checked, so the game runs with those.</summary>
    private static int? Preflight(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, FontLocator fonts,
                                  out Options? options, out string? fontPath, out SaveSettings? saveSettings, string? contentRoot = null)
    {
        options = null;
        fontPath = null;
        saveSettings = null;
        var parsed = Options.Parse(args);
        if (parsed.Options == null)
        {
            stderr.WriteLine(parsed.ErrorMessage);
            stderr.WriteLine(Options.Usage);
            return ExitConfiguration;
        }
        if (parsed.Options.Help)
        {
            stdout.WriteLine(Options.Usage);
            return ExitOk;
        }
        if (parsed.Options.Version)
        {
            stdout.WriteLine("ワクワク盤 " + GameApp.Version);
            return ExitOk;
        }
        var o = parsed.Options;

        var content = contentRoot ?? DefaultContentRoot;
        var settings = SaveSettings.Read(content);
        StartupReport.Mark("settings");
        if (settings.Problem is string settingsProblem)
        {
            stderr.WriteLine(settingsProblem);
            return ExitConfiguration;
        }

        var dataDir = Path.GetFullPath(o.DataDir ?? Platform.DefaultDataFolder());
        if (DataFolderProblem(dataDir) is string folderProblem)
        {
            stderr.WriteLine(folderProblem);
            stderr.WriteLine("--data-dir DIR で書き込めるフォルダを指定してください。");
            return ExitEnvironment;
        }
        options = o with { DataDir = dataDir };
        StartupReport.Mark("data folder");

        // Checks that passed before with the same files are not run again.
        var checks = StartupChecks.Open(dataDir);
        var tablesKey = StartupChecks.KeyOf(ContentCheck.MasterTableFiles(content));
        var tableProblems = checks.Passed("master tables", tablesKey) ? [] : ContentCheck.MasterTableProblems(content);
        if (tableProblems.Count == 0) checks.Remember("master tables", tablesKey);
        StartupReport.Mark("master tables");
        if (tableProblems.Count > 0)
        {
            foreach (var p in tableProblems) stderr.WriteLine(p);
            stderr.WriteLine("ゲームの内容ファイルが欠けています。ビルドし直してください (./play)。");
            return ExitEnvironment;
        }

        fonts.Remembered = checks;
        // The wanted characters come from the content's texts: a change there checks the font again.
        fonts.WantedKey = StartupChecks.KeyOf(GlyphAtlas.ContentTextFiles(content));
        fontPath = fonts.Locate(o.FontPath);
        checks.Save();
        StartupReport.Mark("font");
        foreach (var w in fonts.Warnings) stderr.WriteLine(w);
        if (fontPath == null)
        {
            stderr.WriteLine(FontLocator.NoFontMessage);
            return ExitEnvironment;
        }
        saveSettings = settings;
        return null;
    }

    /// <summary>The folder exists (or is made) and a file can be written in it; else what is wrong, naming it.</summary>
    public static string? DataFolderProblem(string dir)
    {
        if (File.Exists(dir)) return $"データフォルダの場所にファイルがあります: {dir}";
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"データフォルダを作れません: {dir} ({e.Message})";
        }
        // A probe under a temporary name of this process: a save could not be written here either otherwise.
        var probe = Path.Combine(dir, SaveData.FileName + "." + Environment.ProcessId + "-probe.tmp");
        try
        {
            File.WriteAllBytes(probe, [0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"データフォルダに書き込めません: {dir} ({e.Message})";
        }
        finally
        {
            // A full disk creates the file and then fails to fill it: it must not stay behind either way.
            try { File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
