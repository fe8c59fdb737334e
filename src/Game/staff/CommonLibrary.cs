using System.Globalization;
using System.Text;

namespace Game.Library;

/// <summary>Display helpers used across the game.</summary>
public static partial class CommonLibrary
{
    /// <summary>Money in 万円 as 兆/億/万円 parts, e.g. 12345 → "1億2345万円", −500 → "-500万円".</summary>
    public static string FormatMoney(int money)
    {
        var sb = new StringBuilder();
        if (money > 99_999_999 || money < -99_999_999)
            sb.Append(Abs(money / 100_000_000)).Append('兆');
        int rest = money % 100_000_000;
        if (rest > 9_999 || rest < -9_999)
            sb.Append(Abs(rest / 10_000)).Append('億');
        sb.Append(Abs(money % 10_000)).Append("万円");
        if (money < 0) sb.Insert(0, '-');
        return sb.ToString();
    }

    private static string Abs(int part) => Math.Abs(part).ToString(CultureInfo.InvariantCulture);

    /// <summary>The short job names of requirement labels; anything but the six exact class names gives "".</summary>
    public static string ConvertDisplayJobName(string? jobName) => jobName switch
    {
        "Programmer" => "プログラマ",
        "Sales" => "営業",
        "Secretary" => "秘書",
        "Designer" => "デザイナー",
        "Evangelist" => "エバンジェ",
        "PartTimeJob" => "アルバイト",
        _ => "",
    };
}
