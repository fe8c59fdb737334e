using Engine;

namespace Game;

/// <summary>Process-wide game state, reset in one place so that tests start from a clean slate.</summary>
public static class GameState
{
    private static readonly List<Action> resets = new();

    /// <summary>Lets a class with static state (such as each single-instance type) add its own reset.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    /// <summary>Forgets the save record and its cached text, the live staff and cash, the ledger, the save settings
    /// and every single-instance component, and points the data folder at <paramref name="dataFolder"/>.</summary>
    public static void ResetForTests(string dataFolder)
    {
        Platform.DataFolder = dataFolder;
        SaveData.ResetStatics();
        SaveStore.UtcNow = () => DateTime.UtcNow;
        SaveSettings.Override(null);
        PlayerSettings.ResetStatics();
        FastForward.Reset();
        YearHistory.Reset();
        PlayData.Reset();
        AsignManager.InitializeAsignList();
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var reset in all) reset();
    }
}
