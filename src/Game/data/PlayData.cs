namespace Game;

/// <summary>The company while a game is played: its staff and its cash (万円).</summary>
public static class PlayData
{
    /// <summary>Every employee in joining order; replaced wholesale on a new or continued game.</summary>
    public static List<Character> characterList = new();

    /// <summary>Cash in 万円; may go negative.</summary>
    public static int money;

    /// <summary>Employees without a ledger entry, in list order (a new list each call).</summary>
    public static List<Character> FreeCharacterList()
    {
        var result = new List<Character>();
        foreach (var c in characterList)
            if (AsignManager.CanAsignByCharacterId(c.Id)) result.Add(c);
        return result;
    }

    /// <summary>Employees bound to a project, in list order (a new list each call).</summary>
    public static List<Character> AsignedCharacterList()
    {
        var result = new List<Character>();
        foreach (var c in characterList)
            if (!AsignManager.CanAsignByCharacterId(c.Id)) result.Add(c);
        return result;
    }

    internal static void Reset()
    {
        characterList = new List<Character>();
        money = 0;
    }
}
