namespace Game.Library;

/// <summary>The final score: money, head count and a progressive reward for completed projects.</summary>
public static partial class CommonLibrary
{
    public static int CalculateScoreMoney() => PlayData.money;

    public static int CalculateScoreCaracter() => PlayData.characterList.Count * 1000;

    /// <summary>The i-th completed project is worth 1000 × ⌈i ÷ 5⌉.</summary>
    public static int CalculateScoreProject() => ProjectScore(GameData.scoreProjectIdList.Count);

    public static int ProjectScore(int n)
    {
        int sum = 0;
        for (int k = 0; n - 5 * k > 0; k++) sum += 1000 * (n - 5 * k);
        return sum;
    }

    public static int CalculateScore() => CalculateScoreMoney() + CalculateScoreCaracter() + CalculateScoreProject();
}
