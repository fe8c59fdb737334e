using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Rules;
using Game.Rules.Simulation;

namespace Game;

/// <summary>The ranked attempt of a day: the first daily year finished on its own day, sent with its choices, and
/// what the server said. Kept in a small file of its own, so a failed upload is sent again later.</summary>
public sealed class DailyAttempt
{
    public const string Pending = "pending";
    public const string Verified = "verified";
    public const string Refused = "refused";

    public int day;
    public string state = Pending;
    public int score;
    public int rank;
    public string reason = "";
    public string choices = "";
}

/// <summary>今日の一年: one year a day, the same for every player. A daily year is played in a save slot of its own
/// (its record and its recorded choices beside it, one slot per day), so the ordinary game is never touched. Its
/// rules draws all come from the day's seed; the first one finished on its day is sent for the ranking with its
/// choices, every later one is practice.</summary>
public static class DailyGame
{
    public const string AttemptFileName = "DailyAttempt.json";
    public const string Title = "今日の一年";
    /// <summary>The server's reason for a year sent after its day's uploads closed (the game says the same itself).</summary>
    public const string TooLate = "uploads closed";

    /// <summary>The clock the day is read from (tests set it).</summary>
    public static Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;

    private static string? gameCode;
    private static DailyAttempt? attempt;
    private static bool attemptRead;

    static DailyGame() => GameState.RegisterReset(ResetForTests);

    public static int Today => DailyYear.JapanDay(Now());
    public static int Yesterday => DailyYear.PreviousDay(Today);

    /// <summary>The day of the daily year in play, or none while the ordinary game's record is in use.</summary>
    public static int? ActiveDay { get; private set; }
    public static bool IsActive => ActiveDay != null;

    /// <summary>The game code the seed is made from: the ranking server's, so the server can make the same seed.</summary>
    public static string GameCode
    {
        get => gameCode ??= RankingSettings.Read().gameCode;
        set => gameCode = value;
    }

    /// <summary>The day's seed: the one the ranking server gave (a hosted server makes it from a secret), else the
    /// one every player's machine makes from the date and the game code, as the bundled server does.</summary>
    public static long Seed(int day) => serverSeeds.TryGetValue(day, out var seed) ? seed : DailyYear.Seed(day, GameCode);

    private static readonly Dictionary<int, long> serverSeeds = new();

    /// <summary>Asks the ranking server for today's seed (the title does, before the daily year can start).</summary>
    public static void AskSeed()
    {
        int today = Today;
        if (serverSeeds.ContainsKey(today)) return;
        RankingRequests.Background.Run("seed", c => c.RequestDailySeed(today), seed =>
        {
            if (seed is long s) serverSeeds[today] = s;
        }, (long?)null);
    }

    public static string SlotFileName(int day) => "DailyData-" + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>The order of the slot's tiles this turn in a daily year; none in the ordinary game.</summary>
    public static RulesRandom? ReelRandom() =>
        SeedInPlay is long seed ? DailyYear.ReelRandom(seed, YearLog.Current?.turns.Count ?? 0) : null;

    /// <summary>The rules' seed of the daily year in play or being watched; none in the ordinary game.</summary>
    public static long? SeedInPlay => DailyWatch.Recording?.seed ?? (ActiveDay is int day ? YearLog.Current?.seed ?? Seed(day) : null);

    /// <summary>What the title or the end screen tells about the day's ranking, in one line; changes as replies come.</summary>
    public static string? LastLine { get; private set; }
    public static event Action<string>? LineChanged;

    private static void Say(string line)
    {
        LastLine = line;
        LineChanged?.Invoke(line);
    }

    // ---- slots ----

    /// <summary>Whether a day's slot holds a daily year that can be continued.</summary>
    public static bool CanContinue(int day) => SaveData.Peek(SlotFileName(day))?.canContinue == true;

    /// <summary>Back to the ordinary game's record (the title does this first).</summary>
    public static void Leave()
    {
        DailyWatch.End();
        SaveData.UseSlot(SaveData.FileName);
        ActiveDay = null;
    }

    /// <summary>A new daily year in the day's slot: a fresh record that keeps only who the player is, so the year
    /// starts exactly as the server's replay starts it.</summary>
    public static void StartNew(int day)
    {
        Leave();
        var main = SaveData.Instance;
        var (userId, nickName, autoSave, bgm, se) = (main.userId, main.nickName, main.autoSave, main.bgmVolume, main.seVolume);
        SaveData.UseSlot(SlotFileName(day));
        ActiveDay = day;
        var r = SaveData.Instance;
        r.Delete();
        r.userId = userId;
        r.nickName = nickName;
        r.autoSave = autoSave;
        r.bgmVolume = bgm;
        r.seVolume = se;
        FlowMachine.Globals.SetBool("newgame", true);
        FlowMachine.Globals.SetBool("tutorial", false);
    }

    /// <summary>Goes on with the day's daily year from its slot.</summary>
    public static void Continue(int day)
    {
        Leave();
        var userId = SaveData.Instance.userId;
        SaveData.UseSlot(SlotFileName(day));
        ActiveDay = day;
        // A user id issued after the daily year began is the one its upload needs.
        if (string.IsNullOrEmpty(SaveData.Instance.userId)) SaveData.Instance.userId = userId;
        FlowMachine.Globals.SetBool("newgame", false);
        FlowMachine.Globals.SetBool("tutorial", false);
    }

    // ---- the ranked attempt ----

    /// <summary>The day's ranked attempt (the last one made), or none.</summary>
    public static DailyAttempt? Attempt
    {
        get
        {
            if (!attemptRead) { attempt = ReadAttempt(); attemptRead = true; }
            return attempt;
        }
    }

    /// <summary>Whether finishing a daily year of <paramref name="day"/> now would be its ranked attempt.</summary>
    public static bool IsRankedChance(int day) => day == Today && Attempt?.day != day;

    /// <summary>The end screens' upload: the first daily year finished on its day is sent with its choices, others
    /// are practice.</summary>
    public static void Finished(int score)
    {
        if (ActiveDay is not int day) return;
        if (!IsRankedChance(day))
        {
            Say("練習の一年でした（ランキングには送りません）");
            return;
        }
        var recording = YearLog.Current;
        if (recording == null)
        {
            Say("この一年は記録が途切れたため、ランキングに送れません");
            return;
        }
        var copy = YearRecording.Parse(recording.Write());
        copy.randomState = null;
        copy.savePhase = null;
        attempt = new DailyAttempt { day = day, score = score, choices = copy.Write() };
        attemptRead = true;
        WriteAttempt();
        Upload();
    }

    /// <summary>Sends the ranked attempt when it has had no answer yet and its day still counts (today or yesterday).</summary>
    public static void Upload()
    {
        var a = Attempt;
        if (a == null || a.state != DailyAttempt.Pending) return;
        // The server takes a day's years until one hour past its end in Japan; after that they are public.
        if (Now() >= DailyYear.UploadsClose(a.day))
        {
            a.state = DailyAttempt.Refused;
            a.reason = TooLate;
            WriteAttempt();
            Say(AttemptLine(a));
            return;
        }
        var userId = GameData.userId;
        if (string.IsNullOrEmpty(userId))
        {
            Say("ランキング送信待ち（サーバーにつながったら送ります）");
            return;
        }
        Say("ランキングに送っています…");
        var (day, score, choices) = (a.day, a.score, a.choices);
        RankingRequests.Background.Run("daily:" + day, c => c.VerifyDaily(userId, day, RulesVersion.Current, score, choices), verdict =>
        {
            if (!ReferenceEquals(attempt, a)) return;
            if (verdict.Verified)
            {
                a.state = DailyAttempt.Verified;
                a.rank = verdict.Rank ?? 0;
            }
            else if (verdict.Refusal != null)
            {
                a.state = DailyAttempt.Refused;
                a.reason = verdict.Refusal;
            }
            else
            {
                Say("ランキングに送れませんでした（あとで送り直します）");
                return;
            }
            WriteAttempt();
            Say(AttemptLine(a));
        }, new DailyVerdict(false, null, null));
    }

    /// <summary>"検証済み 1,234 ポイント（3位）" or the refusal's reason, in one line.</summary>
    public static string AttemptLine(DailyAttempt a) => a.state switch
    {
        DailyAttempt.Verified => "ランキング検証済み " + GameController.FormatScore(a.score) + " ポイント" + (a.rank > 0 ? "（" + a.rank + "位）" : ""),
        DailyAttempt.Refused => "ランキングに載りませんでした: " + RefusalText(a.reason),
        _ => "ランキング送信待ち " + GameController.FormatScore(a.score) + " ポイント",
    };

    /// <summary>The server's reason in the game's words where it is one the game knows; otherwise as it came.</summary>
    public static string RefusalText(string reason)
    {
        (string Key, string Text)[] known =
        [
            ("does not give that score", "再現したスコアが一致しません"),
            ("impossible choice", "ありえない選択があります"),
            ("already ranked", "この日の一年はもう記録されています"),
            ("neither today nor yesterday", "今日でも昨日でもない日の一年です"),
            (TooLate, "送信の締め切り（翌日の1時）を過ぎました"),
            ("has not begun", "まだ始まっていない日の一年です"),
            ("unknown rules version", "ルールの版が違います"),
            ("other rules", "ルールの版が違います"),
            ("not of that day's year", "その日の一年ではありません"),
            ("malformed", "記録が壊れています"),
            ("too large", "記録が大きすぎます"),
            ("took too long", "再現に時間がかかりすぎました"),
        ];
        foreach (var (key, text) in known)
            if (reason.Contains(key, StringComparison.Ordinal)) return text;
        return reason;
    }

    /// <summary>The title's line under the daily button.</summary>
    public static string TitleLine()
    {
        int today = Today;
        bool cont = CanContinue(today);
        var a = Attempt;
        if (a?.day == today) return (cont ? "つづきから・" : "") + "練習 ／ " + AttemptLine(a);
        return DailyYear.Label(today) + "の一年" + (cont ? "・つづきから" : "") + " ／ 最初に終えた一年がランキングへ";
    }

    private static string AttemptPath => Path.Combine(Platform.DataFolder, AttemptFileName);

    private static DailyAttempt? ReadAttempt()
    {
        // A year's choices are a few KB; the cap keeps a foreign file from being read whole.
        var a = SaveStore.ReadJson<DailyAttempt>(AttemptPath, SaveData.JsonOptions, 1024 * 1024, "the daily attempt");
        if (a == null || !DailyYear.IsDay(a.day)) return null;
        a.state ??= DailyAttempt.Pending;
        a.reason ??= "";
        a.choices ??= "";
        return a;
    }

    private static void WriteAttempt()
    {
        if (attempt == null) return;
        try { SaveStore.Write(AttemptPath, JsonSerializer.Serialize(attempt, SaveData.JsonOptions)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("the daily attempt could not be written: " + e.GetType().Name);
        }
    }

    private static void ResetForTests()
    {
        ActiveDay = null;
        serverSeeds.Clear();
        attempt = null;
        attemptRead = false;
        gameCode = null;
        LastLine = null;
        LineChanged = null;
        Now = () => DateTimeOffset.UtcNow;
    }
}
