/*
 * Runs Program.Preflight against a private copy of the content folder, damaged in one way per
 * case, and checks the message and exit code. The constructor copies the tables and settings into
 * a temporary folder, and Dispose removes it; xUnit makes a new instance for each case, so damage
 * never carries over. The last tests check that a sound environment goes on, and that the record
 * of passed checks kept in the data folder is used only while the tables are unchanged.
 */
namespace Desktop.Tests;

/// <summary>Faults of the environment stop the game before the window opens, with a message naming what to fix and
/// an exit code (1 the machine, 2 what was asked for), never a stack trace.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Holds both the content copy and the data folder, so one recursive delete clears up even
    /// where a case puts a file in the data folder's place.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("startup-").FullName;
    private string Content => Path.Combine(dir, "content");
    private string Data => Path.Combine(dir, "data");

    public StartupTests()
    {
        // The parts of the content folder that the start-up reads.
        foreach (var sub in new[] { "MasterData", "Settings" })
        {
            var from = Path.Combine(AppContext.BaseDirectory, "content", sub);
            Directory.CreateDirectory(Path.Combine(Content, sub));
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(Content, sub, Path.GetFileName(f)));
        }
    }

    public void Dispose()
    {
        Directory.Delete(dir, true);
    }

    private void Put(string relative, string text) => File.WriteAllText(Path.Combine(Content, relative), text);

    /// <summary>
    /// Each row is a name for the failure report, then the fault and a piece of the expected
    /// message joined by " → ", then the exit code. The message is matched as a part of stderr, so
    /// it may stop in the middle of a sentence.
    /// </summary>
    public static TheoryData<string, string, int> Refusals => new()
    {
        { "window too wide", "--width 32767 → --width は 64 から 8192 までの整数で指定してください", 2 },
        { "window too low", "--height 63 → --height は 64 から 8192 までの整数で指定してください", 2 },
        { "cipher without a phrase", "cipher → パスフレーズがありません (SUGOROKU_SAVE_PASSPHRASE", 2 },
        { "cipher without a salt", "cipher-salt → ソルトがありません (SUGOROKU_SAVE_SALT", 2 },
        { "settings file garbage", "settings → セーブの設定ファイル Settings/SaveSettings.json を読めません", 2 },
        { "data folder is a file", "data-file → データフォルダの場所にファイルがあります", 1 },
        { "data folder under a file", "data-under-file → データフォルダを作れません", 1 },
        { "master table missing", "no-towns → マスターデータ content/MasterData/TownMaster.json がありません", 1 },
        { "master table garbage", "bad-projects → マスターデータ content/MasterData/ProjectMaster.json を読めません", 1 },
        { "master table empty", "empty-jobs → マスターデータ content/MasterData/JobMaster.json が空です", 1 },
        { "job missing", "five-jobs → JobMaster.json に職種 6 がありません", 1 },
        { "garbage font only", "font → 日本語フォントが見つかりません", 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AFaultOfTheEnvironmentIsRefusedWithAMessageAndAnExitCode(string name, string environmentAndMessage, int exit)
    {
        var parts = environmentAndMessage.Split(" → ");
        var (setup, message) = (parts[0], parts[1]);
        var args = new List<string> { "--data-dir", Data };
        // The font passes by default, so that the fault under test is the only thing that can stop
        // the start; only the "font" case replaces this locator.
        var fonts = new FontLocator { Run = (_, _) => null, IsUsableFont = p => p == "/f/ok.ttf", GetEnvironment = _ => "/f/ok.ttf" };
        switch (setup)
        {
            // Window size faults are given as arguments, so the text itself is split and added;
            // the other names change files.
            case var s when s.StartsWith("--", StringComparison.Ordinal): args.AddRange(s.Split(' ')); break;
            case "cipher": Put("Settings/SaveSettings.json", "{\"cipher\": true}"); break;
            // With a phrase present the check gets as far as the salt, which is still missing.
            case "cipher-salt": Put("Settings/SaveSettings.json", "{\"cipher\": true, \"passPhrase\": \"abcdefghijklmnop\"}"); break;
            case "settings": Put("Settings/SaveSettings.json", "{\"cipher\": tru"); break;
            case "data-file": File.WriteAllText(Data, "x"); break;
            // args[1] is the value after --data-dir. It now points inside a plain file, where no
            // folder can be created.
            case "data-under-file": File.WriteAllText(Data, "x"); args[1] = Path.Combine(Data, "inner"); break;
            case "no-towns": File.Delete(Path.Combine(Content, "MasterData/TownMaster.json")); break;
            case "bad-projects": Put("MasterData/ProjectMaster.json", "{\"projects\": [ {\"id\": \"one\"} ]}"); break;
            case "empty-jobs": Put("MasterData/JobMaster.json", "{\"jobs\": []}"); break;
            case "five-jobs":
                // Writes jobs with ids 1 to 5, so the table is readable and not empty, and 6 is
                // the id reported as missing.
                Put("MasterData/JobMaster.json", "{\"jobs\": [" + string.Join(",", Enumerable.Range(1, 5).Select(i => "{\"id\":" + i + "}")) + "]}");
                break;
            case "font":
                var garbage = Path.Combine(dir, "garbage.ttf");
                File.WriteAllBytes(garbage, [0, 1, 0, 0, 0, 7, 0, 0, 0, 0, 0, 0, 1, 2, 3]);
                args.AddRange(["--font", garbage]);
                // IsUsableFont is left at its default so that the real check judges the garbage
                // file, and the empty candidate list keeps a font installed on the machine from
                // being found instead.
                fonts = new FontLocator { Run = (_, _) => null, GetEnvironment = _ => null, Candidates = [] };
                break;
            // A misspelt fault name fails here rather than running with an undamaged environment.
            default: throw new ArgumentException(setup);
        }

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Passing Content makes the start-up read the damaged copy, not the content folder beside
        // the test program.
        var code = Program.Preflight(args, stdout, stderr, fonts, out _, out _, Content);

        Assert.True(code == exit, $"{name}: exit {code}, stderr: {stderr}");
        Assert.Contains(message, stderr.ToString());
        // Lines of a .NET stack trace begin this way, so an exception printed whole would be
        // caught even if it held the right message.
        Assert.DoesNotContain("   at ", stderr.ToString());
    }

    [Fact]
    public void AGoodEnvironmentGoesOnWithTheDataFolderInUse()
    {
        var fonts = new FontLocator { Run = (_, _) => null, IsUsableFont = p => p == "/f/ok.ttf", GetEnvironment = _ => "/f/ok.ttf" };
        // Neither Data nor the folder "new" inside it exists yet; the start has to create both.
        var code = Program.Preflight(["--data-dir", Path.Combine(Data, "new")], new StringWriter(), new StringWriter(), fonts,
            out var options, out var font, Content);
        Assert.Null(code);
        Assert.Equal("/f/ok.ttf", font);
        Assert.Equal(Path.Combine(Data, "new"), options!.DataDir);
        Assert.True(Directory.Exists(options.DataDir));
        // The write probe cleans up after itself.
        Assert.DoesNotContain(Directory.GetFiles(options.DataDir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Master_tables_that_passed_are_not_read_again_until_they_change_and_a_damaged_record_is_forgotten()
    {
        var fonts = new FontLocator { Run = (_, _) => null, IsUsableFont = p => p == "/f/ok.ttf", GetEnvironment = _ => "/f/ok.ttf" };
        // Each call uses the same data folder and content, so what one start records is there for
        // the next.
        int? Start() => Program.Preflight(["--data-dir", Data], new StringWriter(), new StringWriter(), fonts, out _, out _, Content);
        var record = Path.Combine(Data, StartupChecks.FileName);
        var towns = Path.Combine(Content, "MasterData/TownMaster.json");

        Assert.Null(Start());
        // The record is looked up by a key computed from the table files, so this holds only for
        // the tables as they are now.
        Assert.True(StartupChecks.Open(Data).Passed("master tables", StartupChecks.KeyOf(Game.ContentCheck.MasterTableFiles(Content))));

        // Changed contents, the same size: checked again, and refused.
        var text = File.ReadAllText(towns);
        // One brace and Length - 1 spaces give as many characters as before, so a comparison of
        // length alone would miss the change.
        File.WriteAllText(towns, "{" + new string(' ', text.Length - 1));
        Assert.Equal(Program.ExitEnvironment, Start());

        File.WriteAllText(towns, text);
        // The tables are whole again but the record is broken off JSON. That must cost no more
        // than a new check, not stop the start.
        File.WriteAllText(record, "{\"master tables\": ");
        Assert.Null(Start());
        Assert.Contains("master tables", File.ReadAllText(record));
    }
}
