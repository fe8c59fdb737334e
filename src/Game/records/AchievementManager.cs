using Engine;

namespace Game;

/// <summary>Fills the achievement screen: each entry (named after its key) is dimmed and its picture hidden until
/// the achievement is held; the rate reads "47%(7/15)".</summary>
public sealed class AchievementManager : Component
{
    public Text? titleText;
    public Text? rateText;
    public SceneObject? achievementListContent;

    public static readonly Color HeldOverlay = new(0, 0, 0, 0);
    public static readonly Color NotHeldOverlay = new(0, 0, 0, 164f / 255f);

    /// <summary>Our titles and short descriptions of the fifteen achievements, in the table's order.</summary>
    public static readonly IReadOnlyList<(string Key, string Title, string Description)> Entries =
    [
        ("GameOver", "はじめての倒産", "お金がなくなってゲームオーバーになった"),
        ("Clear", "1年間やりきった", "1年間を乗り切ってゲームクリアした"),
        ("Characters5", "5人の会社", "社員が5人以上になった"),
        ("Characters10", "10人の会社", "社員が10人以上になった"),
        ("AllCharacterAsigned", "全員出動", "社員全員がプロジェクトに参加した"),
        ("AllJobs", "オールスター", "6つの職種の社員がそろった"),
        ("Level5Character1", "一流の社員", "レベル5の社員が1人そろった"),
        ("Level5Character5", "精鋭ぞろい", "レベル5の社員が5人そろった"),
        ("Event1", "はじめての出来事", "イベントを1つ見た"),
        ("Events5", "出来事いろいろ", "イベントを5つ見た"),
        ("Events10", "出来事通", "イベントを10個見た"),
        ("OtherEvent", "もうひとつの結末", "イベントのもうひとつの結果を見た"),
        ("ITOfTheYear", "IT オブ ザ イヤー", "IT オブ ザ イヤーに選ばれた"),
        ("EventCompleted", "イベントマスター", "イベントを100個見た"),
        ("Allachievement", "実績コンプリート", "ほかの実績をすべて達成した"),
    ];

    /// <summary>p%(held/total), p rounded in single precision to the nearest whole number, halves to even.</summary>
    public static string RateText(int held, int total)
    {
        float p = total == 0 ? 0f : (float)held / total * 100f;
        return MathF.Round(p, MidpointRounding.ToEven).ToString("0", System.Globalization.CultureInfo.InvariantCulture) +
               "%(" + held + "/" + total + ")";
    }

    public void ReloadAchievement()
    {
        var table = GameData.achievement;
        int total = table.Count, held = table.Values.Count(v => v);
        if (achievementListContent != null)
        {
            foreach (var entry in achievementListContent.Children)
            {
                // Every entry is named after a key; an entry with no key has nothing to show.
                if (!table.TryGetValue(entry.Name, out var on)) continue;
                var overlay = entry.Find("DisabledImage")?.GetComponent<Image>();
                if (on)
                {
                    if (overlay != null) overlay.Color = HeldOverlay;
                    entry.Find("Image")?.SetActive(true);
                }
                else
                {
                    if (overlay != null) overlay.Color = NotHeldOverlay;
                    entry.Find("Image")?.SetActive(false);
                }
            }
        }
        if (titleText != null) titleText.Content = "実績";
        if (rateText != null) rateText.Content = RateText(held, total);
    }
}

/// <summary>The achievement scene's controller: fades in, fills the screen, and goes back to the title.</summary>
public sealed class AchievementController : Component
{
    public override void Awake()
    {
        PlayerSettings.Apply(Platform.Mixer);
        FadeManager.FadeIn();
    }

    public override void Start() => Owner.Scene?.FindComponent<AchievementManager>()?.ReloadAchievement();

    public override void Update(float dt)
    {
        // Escape is the back button here.
        if (Platform.BackPressed && !FadeManager.IsFadeOut) LoadTitleScene();
    }

    public void LoadTitleScene() => FadeManager.FadeOut(GameApp.TitleScene);
}
