using System.Globalization;

namespace Desktop;

/// <summary>What the command line asked for. Parsed by hand so it can be tested without a window.</summary>
public sealed record Options
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFrames = 30;
    /// <summary>Window sizes outside these crash the windowing system or the GL driver; a bigger window than the
    /// screen is shrunk to fit it once the window is open.</summary>
    public const int MinWindowSize = 64;
    public const int MaxWindowSize = 8192;

    public string? DataDir { get; init; }
    public string? FontPath { get; init; }
    public int? Seed { get; init; }
    public int? Scene { get; init; }
    public string? Screenshot { get; init; }
    public int Frames { get; init; } = DefaultFrames;
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>True when --width or --height was given: then the window's remembered size is not used.</summary>
    public bool SizeGiven { get; init; }
    public bool Bench { get; init; }
    /// <summary>Pairs of alternating blocks (scene, empty window) --bench measures each scene with.</summary>
    public int? BenchPairs { get; init; }
    /// <summary>Shows the title's first frame, prints how long it took and the peak memory, and ends.</summary>
    public bool BenchStartup { get; init; }
    public bool Help { get; init; }
    /// <summary>Prints the game's version and ends.</summary>
    public bool Version { get; init; }
    /// <summary>Hidden: registers a small scene that shows every kind of drawing, for checking the backend.</summary>
    public bool Demo { get; init; }
    /// <summary>Hidden: every frame is also drawn whole and compared with the one drawn only where it changed;
    /// the run says how many differed (and fails a screenshot run when any did).</summary>
    public bool CheckFrames { get; init; }
    /// <summary>An input script played instead of the mouse (see <see cref="ScriptRunner"/>).</summary>
    public string? Script { get; init; }

    public static string Usage =>
        """
        使い方: Sugoroku [オプション]
          --data-dir DIR     セーブデータのフォルダ (既定: ~/.local/share/wakuwaku-ban)
          --font PATH        日本語フォント (.ttf / .otf)
          --seed N           乱数の種 (同じ種なら同じ展開)
          --scene N          開始するシーン番号 (既定: 0 タイトル)
          --screenshot PNG   N フレーム描いた後の画面 (720x1280) を PNG に保存して終了
          --frames N         --screenshot までのフレーム数 (既定: 30)
          --width W          ウィンドウの幅 (既定: 540)
          --height H         ウィンドウの高さ (既定: 960)
          --script TEXT      入力の台本 ("wait 30; tap StartButton; key Space; slot 3; shot a.png")
          --bench            描画の速さと待機中の CPU を測って表示し終了
          --bench-pairs N    --bench で場面と空の画面を交互に測る組の数 (既定: 7、最少 5)
          --bench-startup    最初の画面までの時間とメモリを表示し終了
          --version          バージョンを表示
          --help             この説明を表示
        フォントは --font、環境変数 SUGOROKU_FONT、fontconfig、既知のパスの順に探します。
        終了コード: 0 正常、1 環境の問題 (画面・フォント・データフォルダ・内容ファイル)、2 オプションや設定の誤り。
        エラーは標準エラーとデータフォルダの Sugoroku.log に書かれます。
        """;

    /// <summary>Parses the arguments; on a mistake returns the reason and no options.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--bench":
                    o = o with { Bench = true };
                    break;
                case "--bench-startup":
                    o = o with { BenchStartup = true };
                    break;
                case "--check-frames":
                    o = o with { CheckFrames = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--data-dir":
                    if (!TakeValue(out var dir)) return Fail(name);
                    o = o with { DataDir = dir };
                    break;
                case "--font":
                    if (!TakeValue(out var font)) return Fail(name);
                    o = o with { FontPath = font };
                    break;
                case "--screenshot":
                    if (!TakeValue(out var png)) return Fail(name);
                    o = o with { Screenshot = png };
                    break;
                case "--script":
                    if (!TakeValue(out var script) || ScriptRunner.Validate(script) != null) return Fail(name);
                    o = o with { Script = script };
                    break;
                case "--seed":
                    if (!TakeInt(out var seed, int.MinValue)) return Fail(name);
                    o = o with { Seed = seed };
                    break;
                case "--scene":
                    if (!TakeInt(out var scene, 0)) return Fail(name);
                    o = o with { Scene = scene };
                    break;
                case "--bench-pairs":
                    if (!TakeInt(out var pairs, 5)) return Fail(name);
                    o = o with { BenchPairs = pairs };
                    break;
                case "--frames":
                    if (!TakeInt(out var frames, 1)) return Fail(name);
                    o = o with { Frames = frames };
                    break;
                case "--width":
                    if (!TakeInt(out var w, int.MinValue)) return Fail(name);
                    if (w is < MinWindowSize or > MaxWindowSize) return SizeFail(name);
                    o = o with { Width = w, SizeGiven = true };
                    break;
                case "--height":
                    if (!TakeInt(out var h, int.MinValue)) return Fail(name);
                    if (h is < MinWindowSize or > MaxWindowSize) return SizeFail(name);
                    o = o with { Height = h, SizeGiven = true };
                    break;
                default:
                    return ParseResult.Error($"知らないオプションです: {arg}");
            }

            bool TakeValue(out string value)
            {
                value = "";
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                return value.Length > 0;
            }

            bool TakeInt(out int value, int min)
            {
                value = 0;
                return TakeValue(out var text)
                    && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
                    && value >= min;
            }
        }

        if ((o.Bench || o.BenchStartup) && o.Screenshot != null)
            return ParseResult.Error("--bench と --screenshot は同時に使えません");
        return ParseResult.Ok(o);

        ParseResult Fail(string option) => ParseResult.Error($"{option} の値が正しくありません");
        ParseResult SizeFail(string option) => ParseResult.Error($"{option} は {MinWindowSize} から {MaxWindowSize} までの整数で指定してください");
    }
}

public sealed record ParseResult(Options? Options, string? ErrorMessage)
{
    public static ParseResult Ok(Options o) => new(o, null);
    public static ParseResult Error(string message) => new(null, message);
}
