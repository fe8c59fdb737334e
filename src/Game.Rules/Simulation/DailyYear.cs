using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Game.Rules.Simulation;

/// <summary>The year of the day: everyone who plays on the same day in Japan meets the same seed, and so the same
/// candidates, goals and events. The window, the ranking server and the benches all take the seed from here.</summary>
public static class DailyYear
{
    /// <summary>The day changes at midnight in Japan, which keeps one offset all year.</summary>
    public static readonly TimeSpan JapanOffset = TimeSpan.FromHours(9);

    /// <summary>The day a moment belongs to in Japan, as yyyymmdd.</summary>
    public static int JapanDay(DateTimeOffset now)
    {
        var local = now.ToOffset(JapanOffset);
        return local.Year * 10000 + local.Month * 100 + local.Day;
    }

    /// <summary>Whether a yyyymmdd number is a real calendar day (of a plausible year).</summary>
    public static bool IsDay(int day) => TryDate(day, out _);

    /// <summary>The day before a yyyymmdd day.</summary>
    public static int PreviousDay(int day)
    {
        if (!TryDate(day, out var d)) throw new ArgumentOutOfRangeException(nameof(day));
        var p = d.AddDays(-1);
        return p.Year * 10000 + p.Month * 100 + p.Day;
    }

    /// <summary>"12月24日" for a yyyymmdd day.</summary>
    public static string Label(int day) => (day / 100 % 100).ToString(CultureInfo.InvariantCulture) + "月" +
                                           (day % 100).ToString(CultureInfo.InvariantCulture) + "日";

    private static bool TryDate(int day, out DateOnly date)
    {
        date = default;
        int y = day / 10000, m = day / 100 % 100, d = day % 100;
        if (y < 2000 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return false;
        date = new DateOnly(y, m, d);
        return true;
    }

    /// <summary>The rules' seed of a day for a game code: a hash, so neighbouring days share nothing, and the game
    /// code in it, so another build's daily year is another year.</summary>
    public static long Seed(int day, string gameCode) => Hash("wakuwaku-daily", gameCode.Trim().ToLowerInvariant(), day, 0);

    /// <summary>The seed of a day on a hosted server that keeps a secret: an HMAC of the day under the secret, so the
    /// year cannot be worked out, or searched, before the server tells it. No secret: the date-and-code seed.</summary>
    public static long Seed(int day, string gameCode, string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return Seed(day, gameCode);
        var message = Encoding.UTF8.GetBytes("wakuwaku-daily\n" + gameCode.Trim().ToLowerInvariant() + "\n" +
                                             day.ToString(CultureInfo.InvariantCulture));
        return BinaryPrimitives.ReadInt64LittleEndian(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), message));
    }

    /// <summary>Midnight in Japan at the start of a yyyymmdd day.</summary>
    public static DateTimeOffset Start(int day)
    {
        if (!TryDate(day, out var d)) throw new ArgumentOutOfRangeException(nameof(day));
        return new DateTimeOffset(d.Year, d.Month, d.Day, 0, 0, 0, JapanOffset);
    }

    /// <summary>A year finished on its day whose sending failed may still be sent this long after the day's end.</summary>
    public static readonly TimeSpan LateUpload = TimeSpan.FromHours(1);

    /// <summary>When a day's uploads close (one hour past its end in Japan); its recordings become public then.</summary>
    public static DateTimeOffset UploadsClose(int day) => Start(day).AddDays(1) + LateUpload;

    /// <summary>A generator for the order of the slot's tiles at a turn of a daily year. It is its own stream, so the
    /// reel looks the same for everyone that turn (also after a continued game) and never moves the rules' draws.</summary>
    public static RulesRandom ReelRandom(long seed, int turn) => new(Hash("wakuwaku-reel", seed.ToString(CultureInfo.InvariantCulture), 0, turn));

    private static long Hash(string purpose, string text, int day, int turn)
    {
        var bytes = Encoding.UTF8.GetBytes(purpose + "\n" + text + "\n" + day.ToString(CultureInfo.InvariantCulture) + "\n" +
                                           turn.ToString(CultureInfo.InvariantCulture));
        return BinaryPrimitives.ReadInt64LittleEndian(SHA256.HashData(bytes));
    }
}
