using Game.Rules;

namespace Game.Library;

/// <summary>The final score: money, head count and a progressive reward for completed projects.</summary>
public static partial class CommonLibrary
{
    public static int CalculateScoreMoney() => PlayData.Company.ScoreMoney();

    public static int CalculateScoreCaracter() => PlayData.Company.ScoreCharacters();

    /// <summary>The i-th completed project is worth 1000 × ⌈i ÷ 5⌉.</summary>
    public static int CalculateScoreProject() => PlayData.Company.ScoreProjects();

    public static int ProjectScore(int n) => Scoring.ProjectScore(n);

    public static int CalculateScore() => PlayData.Company.Score();
}
