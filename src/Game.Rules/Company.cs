using Game.MasterData;

namespace Game.Rules;

/// <summary>The company while a year is played, as one object: its staff, the assignment ledger, the cash, the
/// calendar, the record it writes into (goal, completed projects, events seen, achievements), the master tables
/// and the random source every game-changing draw comes from. The rules are plain operations on it.</summary>
public sealed class Company
{
    /// <summary>The player's record this game writes into.</summary>
    public CompanyRecord record;
    /// <summary>Every employee in joining order.</summary>
    public List<Character> characterList = new();
    /// <summary>The assignment ledger in insertion order.</summary>
    public List<Asign> asignList = new();
    /// <summary>Cash in 万円; may go negative.</summary>
    public int money;
    /// <summary>Business year (1, then 2 at the clear), month 1–12 starting at 4, week 1–4.</summary>
    public int year = 1;
    public int month = 4;
    public int week = 1;
    /// <summary>Where the turn stands (<see cref="Turn"/> gives the order).</summary>
    public TurnStep step;
    /// <summary>A tutorial game: fixed candidates and goal, no saves.</summary>
    public bool tutorial;
    /// <summary>The player's choices of this year as they are made, or null when the year goes unrecorded.</summary>
    public Simulation.YearRecording? recording;
    /// <summary>The turn of <see cref="recording"/> that choices go into now.</summary>
    public Simulation.TurnChoices? turnChoices;
    /// <summary>The candidate set last drawn on an Employ square; hires are recorded by their place in it.</summary>
    public List<Character> candidates = new();
    public IRulesRandom random;
    public Catalog catalog;
    private Scratch? scratch;
    /// <summary>Reused work space of the hot operations.</summary>
    internal Scratch Scratch => scratch ??= new Scratch();

    public Company(CompanyRecord? record = null, IRulesRandom? random = null, Catalog? catalog = null)
    {
        this.record = record ?? new CompanyRecord();
        this.random = random ?? new RulesRandom(0);
        this.catalog = catalog ?? Catalog.Default;
    }

    /// <summary>A new employee or hiring candidate: the next id of the record and a surname drawn from the list.</summary>
    public Character NewCharacter(string jobTypeName, int level)
    {
        int id = record.characterCount;
        record.characterCount = id + 1;
        var name = Character.NAMES[random.Range(0, Character.NAMES.Length)];
        return new Character(id, name, jobTypeName, level);
    }

    /// <summary>Employees without a ledger entry, in list order (a new list each call).</summary>
    public List<Character> FreeCharacterList()
    {
        var result = new List<Character>();
        foreach (var c in characterList)
            if (this.CanAsignByCharacterId(c.id)) result.Add(c);
        return result;
    }

    /// <summary>Employees bound to a project, in list order (a new list each call).</summary>
    public List<Character> AsignedCharacterList()
    {
        var result = new List<Character>();
        foreach (var c in characterList)
            if (!this.CanAsignByCharacterId(c.id)) result.Add(c);
        return result;
    }
}
