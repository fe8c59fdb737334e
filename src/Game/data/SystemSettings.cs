using Engine;

namespace Game;

/// <summary>Fixed game constants; those of the rules are the rules' own, read from there.</summary>
public static class SystemSettings
{
    private static readonly Color townColor;
    private static readonly Color jobColor;
    private static readonly Color employColor;
    private static readonly float playerMoveSpeed;
    private static readonly float slotMoveSpeed;

    static SystemSettings()
    {
        townColor = new Color(0, 1, 0, 1);
        jobColor = new Color(1, 1, 0, 1);
        employColor = new Color(1, 0, 0, 1);
        playerMoveSpeed = 3f;
        slotMoveSpeed = 1000f;
    }

    /// <summary>Tint of a route arrow pointing at a Town square.</summary>
    public static Color TownColor => townColor;
    /// <summary>Tint of a route arrow pointing at a Job square.</summary>
    public static Color JobColor => jobColor;
    /// <summary>Tint of a route arrow pointing at an Employ square.</summary>
    public static Color EmployColor => employColor;
    /// <summary>Cash at the start of a new game, 万円.</summary>
    public static int InitialMoney => Rules.Week.InitialMoney;
    /// <summary>Bonus for a completed quarterly goal project, 万円.</summary>
    public static int GoalProjectMoney => Rules.Week.GoalProjectMoney;
    public static float PlayerMoveSpeed => playerMoveSpeed;
    public static float SlotMoveSpeed => slotMoveSpeed;
}
