using Engine;

namespace Game;

/// <summary>Writes the tutorial's instructions into its three texts; the tutorial's machine calls one operation
/// at each point of the script. A text's plate shows only while it has something to say.</summary>
public sealed class TutorialController : Component
{
    public Text? upperMessageText;
    public Text? middleMessageText;
    public Text? lowerMessageText;

    public const string GoalProjectMessage = "3ヶ月ごとに目標の案件が設定されます。達成できればボーナスをゲット！";
    public const string GoalProject3Message = "豊洲を目指してスロットを回しましょう！";
    public const string SelectCourseMessage = "このボタンは今は気にしないでいきましょう。";
    /// <summary>Which buttons <see cref="SelectCourseMessage"/> means: the route bar's, at the bottom.</summary>
    public const string SelectCourseButtons = "（↓いちばん下の3つのボタン）";
    /// <summary>The last pages: what a year is decided by, which the four turns do not get to.</summary>
    public static readonly string[] YearPages =
    [
        "プロジェクトは期間の週が過ぎると完了し、報酬が入ります。「今週の結果」に完了した案件が出ます。",
        "月の初めには月次レポート。給料が引かれ、その月のお金の動きが一覧で出ます。",
        "ジョブのマスに止まると、そのジョブの社員全員のLvが上がります。Lvが上がると給料も上がります。",
        "毎週イベントが起きることがあります。お金や社員が増えたり減ったり。お金がマイナスになると一度だけ救済があります。",
    ];
    public const string Turn1TownMessage = "社員が足りなくて目標のプロジェクトを進められません・・・一度出直しましょう。";
    public const string Turn2DescriptionMessage = "スタート地点に戻ってプログラマーを増やしましょう！";
    public const string EmployMessage = "プログラマーを採用しましょう！";
    public const string Turn3DescriptionMessage = "もう一度豊洲にいきましょう！";
    public const string Turn3TownMessage = "社員が足りてますね！目標のプロジェクトを選びましょう！！";
    public const string Turn3EndMessage = "目標のプロジェクトの仕事が始まりました。あとは待つだけですね！";
    public const string Turn4DescriptionMessage = "スロットを回した後やメニューでは周辺のマップを調べることができます。";
    public const string MapMessage = "マップは上下左右に動かせて、マスをタップすると説明が出ます。いろいろ動かしてみましょう！";
    public const string EndMessage = "これでチュートリアルは終わりです。後は本編をお楽しみください！";

    public void TutorialGoalProject() => Say(lowerMessageText, GoalProjectMessage);
    public void TutorialGoalProject3() => Say(upperMessageText, GoalProject3Message);
    public void Tutorial1TurnSelectCourse() => Say(upperMessageText, SelectCourseMessage + "\n" + SelectCourseButtons);
    public void TutorialYearPage(int page) => Say(middleMessageText, YearPages[Math.Clamp(page, 0, YearPages.Length - 1)]);
    public void Tutorial1TurnTown() => Say(upperMessageText, Turn1TownMessage);
    public void Tutorial2TurnDescription() => Say(upperMessageText, Turn2DescriptionMessage);
    public void TutorialEmploy() => Say(middleMessageText, EmployMessage);
    public void Tutorial3TurnDescription() => Say(upperMessageText, Turn3DescriptionMessage);
    public void Tutorial3TurnTown() => Say(upperMessageText, Turn3TownMessage);
    // Above, so the town card's "受注しました" note below stays in view.
    public void Tutorial3TurnEnd() => Say(upperMessageText, Turn3EndMessage);
    public void Tutorial4TurnDescription() => Say(upperMessageText, Turn4DescriptionMessage);
    public void TutorialMap() => Say(lowerMessageText, MapMessage);
    public void TutorialEnd() => Say(lowerMessageText, EndMessage);

    public void ClearUpper() => Say(upperMessageText, "");
    public void ClearMiddle() => Say(middleMessageText, "");
    public void ClearLower() => Say(lowerMessageText, "");

    public void ClearAll()
    {
        ClearUpper();
        ClearMiddle();
        ClearLower();
    }

    public override void Awake() => ClearAll();

    private static void Say(Text? text, string message)
    {
        if (text == null) return;
        text.Content = message;
        // The text sits on a plate of its own; the plate goes with the text.
        text.Owner.Parent?.SetActive(message.Length > 0);
        if (message.Length > 0) text.GetComponent<TextReveal>()?.Play();
    }
}
