using Game.Rules;

namespace Game;

/// <summary>The company while a game is played, as the window's screens reach it: the live rules state, its staff
/// and its cash (万円). The state writes into the one save record.</summary>
public static class PlayData
{
    private static Company company = NewCompany();

    /// <summary>The live rules state; its record is always the current save record.</summary>
    public static Company Company
    {
        get
        {
            var record = SaveData.Instance;
            if (!ReferenceEquals(company.record, record)) company.record = record;
            return company;
        }
    }

    /// <summary>The live state without bringing in the save record (the ledger and the staff need none).</summary>
    internal static Company LiveLedger => company;

    /// <summary>Every employee in joining order; replaced wholesale on a new or continued game.</summary>
    public static List<Character> characterList
    {
        get => company.characterList;
        set => company.characterList = value;
    }

    /// <summary>Cash in 万円; may go negative.</summary>
    public static int money
    {
        get => company.money;
        set => company.money = value;
    }

    /// <summary>Employees without a ledger entry, in list order (a new list each call).</summary>
    public static List<Character> FreeCharacterList() => company.FreeCharacterList();

    /// <summary>Employees bound to a project, in list order (a new list each call).</summary>
    public static List<Character> AsignedCharacterList() => company.AsignedCharacterList();

    /// <summary>A new employee or candidate of this game: the record's next id and a drawn surname.</summary>
    public static Character NewCharacter(string jobTypeName, int level) => Company.NewCharacter(jobTypeName, level);

    /// <summary>Game draws go through the platform's generator, which a seed makes repeatable.</summary>
    private static Company NewCompany() => new(new CompanyRecord(), new PlatformRandom());

    internal static void Reset() => company = NewCompany();

    private sealed class PlatformRandom : IRulesRandom
    {
        public int Range(int minInclusive, int maxExclusive) => Engine.RandomRange.Range(minInclusive, maxExclusive);
    }
}
