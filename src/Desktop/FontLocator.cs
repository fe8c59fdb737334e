using System.Diagnostics;

namespace Desktop;

/// <summary>Finds a Japanese TrueType/OpenType font: the --font option, then SUGOROKU_FONT, then fontconfig,
/// then paths where Debian-like systems install one. raylib reads single fonts only, so .ttc collections are
/// passed over.</summary>
public sealed class FontLocator
{
    public const string EnvironmentVariable = "SUGOROKU_FONT";
    public const string DebianPackage = "fonts-ipaexfont-gothic";

    public static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/takao-gothic/TakaoPGothic.ttf",
        "/usr/share/fonts/truetype/vlgothic/VL-Gothic-Regular.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/local/share/fonts/ipaexg.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
    };

    /// <summary>Runs a program with arguments and returns its standard output, or null when it cannot run.</summary>
    public Func<string, IReadOnlyList<string>, string?> Run { get; init; } = RunProcess;
    /// <summary>True when the path is a font file raylib can load safely and that draws the game's texts.</summary>
    public Func<string, bool> IsUsableFont { get; init; }
    /// <summary>Characters of the game's own texts that a font should have (see <see cref="FontCheck"/>).</summary>
    public IReadOnlyCollection<int> WantedCharacters
    {
        get => wanted ??= WantedCharactersSource?.Invoke() ?? [];
        init => wanted = value;
    }
    private IReadOnlyCollection<int>? wanted;

    /// <summary>Where the wanted characters come from when they are first needed (a check remembered as passed
    /// does not need them).</summary>
    public Func<IReadOnlyCollection<int>>? WantedCharactersSource { get; init; }

    /// <summary>Checks passed at earlier starts; a font file unchanged since, with the same wanted characters
    /// (<see cref="WantedKey"/>), is not checked again.</summary>
    public StartupChecks? Remembered { get; set; }
    /// <summary>What the wanted characters are made from, as a <see cref="StartupChecks.KeyOf"/> value.</summary>
    public string WantedKey { get; set; } = "";

    public FontLocator() => IsUsableFont = Examine;

    /// <summary>The quick look at the file's head, then the full check of its tables and coverage; a font that fails
    /// is reported and the search goes on.</summary>
    private bool Examine(string path)
    {
        if (!IsSingleFontFile(path)) return false;
        var check = "font " + Path.GetFullPath(path);
        var key = Remembered != null ? StartupChecks.KeyOf([path]) + WantedKey : null;
        if (key != null && Remembered!.Passed(check, key)) return true;
        var report = FontCheck.Check(path, FontCheck.CoreCharacters(), WantedCharacters);
        if (!report.Usable) Warnings.Add($"フォント {path} は使えません: {report.Problem}");
        else if (key != null) Remembered!.Remember(check, key);
        return report.Usable;
    }
    public Func<string, string?> GetEnvironment { get; init; } = Environment.GetEnvironmentVariable;
    /// <summary>The last places looked at (tests narrow them): the font the Windows and tarball releases ship beside
    /// the game, then where systems install one.</summary>
    public IReadOnlyList<string> Candidates { get; init; } = [BundledFont, .. KnownPaths];

    /// <summary>Where a release that carries its own font keeps it (with its licence beside it).</summary>
    public static string BundledFont => Path.Combine(AppContext.BaseDirectory, "fonts", "ipaexg.ttf");

    /// <summary>Messages about candidates that were given but not usable (shown on stderr).</summary>
    public List<string> Warnings { get; } = new();

    public string? Locate(string? optionPath)
    {
        if (!string.IsNullOrEmpty(optionPath))
        {
            if (Accept(optionPath, "--font")) return optionPath;
        }
        var env = GetEnvironment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env))
        {
            if (Accept(env, EnvironmentVariable)) return env;
        }

        var matched = Run("fc-match", new[] { "-f", "%{file}", ":lang=ja" })?.Trim();
        if (!string.IsNullOrEmpty(matched) && HasFontExtension(matched) && IsUsableFont(matched)) return matched;

        var listed = Run("fc-list", new[] { ":lang=ja", "file" });
        if (listed != null)
        {
            // fontconfig lists in no useful order; a fallback font only if nothing better is there.
            var files = ParseFcList(listed).Where(HasFontExtension)
                .OrderBy(f => f.Contains("Fallback", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
                .ToList();
            foreach (var f in files)
                if (IsUsableFont(f)) return f;
        }

        foreach (var p in Candidates)
            if (IsUsableFont(p)) return p;
        return null;
    }

    private bool Accept(string path, string source)
    {
        if (!HasFontExtension(path))
        {
            Warnings.Add($"{source}: {path} は .ttf / .otf ではありません (.ttc は読めません)");
            return false;
        }
        if (!IsUsableFont(path))
        {
            Warnings.Add($"{source}: {path} をフォントとして読めません");
            return false;
        }
        return true;
    }

    public static string NoFontMessage =>
        $"""
        日本語フォントが見つかりません (Japanese font not found).
          --font PATH で .ttf / .otf ファイルを指定するか、
          環境変数 {EnvironmentVariable} にそのパスを設定するか、
          Debian / Ubuntu ならパッケージ {DebianPackage} を入れてください (apt-get install {DebianPackage})。
        """;

    public static bool HasFontExtension(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>fc-list prints "path: " per line.</summary>
    public static IEnumerable<string> ParseFcList(string output)
    {
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.Trim();
            if (line.EndsWith(':')) line = line[..^1].TrimEnd();
            if (line.Length > 0) yield return line;
        }
    }

    /// <summary>The file exists and is a single TrueType or OpenType font (not a collection) whose table
    /// directory is whole: the native font reader trusts those offsets and crashes on a broken file.</summary>
    public static bool IsSingleFontFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            using var fs = File.OpenRead(path);
            long length = fs.Length;
            Span<byte> head = stackalloc byte[12];
            if (fs.Read(head) < 12) return false;
            bool signature = (head[0] == 0 && head[1] == 1 && head[2] == 0 && head[3] == 0)
                || head[..4].SequenceEqual("OTTO"u8) || head[..4].SequenceEqual("true"u8);
            if (!signature) return false;
            int tables = head[4] << 8 | head[5];
            if (tables == 0 || tables > 200) return false;
            var dir = new byte[tables * 16];
            if (fs.Read(dir) < dir.Length) return false;
            var tags = new HashSet<string>();
            for (int i = 0; i < tables; i++)
            {
                var rec = dir.AsSpan(i * 16, 16);
                uint offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                uint size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
                if ((long)offset + size > length) return false;
                tags.Add(System.Text.Encoding.ASCII.GetString(rec[..4]));
            }
            bool outlines = (tags.Contains("glyf") && tags.Contains("loca")) || tags.Contains("CFF ");
            return outlines && new[] { "cmap", "head", "hhea", "hmtx", "maxp" }.All(tags.Contains);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string? RunProcess(string program, IReadOnlyList<string> args)
    {
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
