using System.Text.Json;
using Engine;

namespace Game;

/// <summary>A year in pictures: cash, staff and projects completed at each week of the game, kept in
/// "YearHistory.json" beside the save and written with it (atomically, like the save). The end screens chart
/// it; a missing or broken file only hides the chart, it never touches the game.</summary>
public static class YearHistory
{
    public const string FileName = "YearHistory.json";
    public const int Weeks = Rules.Week.WeeksPerYear;

    /// <summary>One week: its index from 0 (the first week of April) to 48 (the next April), the cash, the
    /// number of employees and the number of projects completed so far.</summary>
    public sealed class Week
    {
        public int index;
        public int money;
        public int staff;
        public int projects;
    }

    private sealed class FileForm
    {
        public List<Week> weeks = new();
    }

    private static readonly JsonSerializerOptions jsonOptions = new() { IncludeFields = true, MaxDepth = 8 };

    /// <summary>This game's weeks, or null when there is no usable history (a game continued without its file).</summary>
    public static List<Week>? Current { get; private set; }

    public static string FilePath => Path.Combine(Platform.DataFolder, FileName);

    /// <summary>Counts changes, so a chart on screen knows when to draw again.</summary>
    public static int Version { get; private set; }

    /// <summary>The week's index in the business year: 1年度4月1週 is 0, the last week of March 47, the next April 48.</summary>
    public static int IndexOf(int year, int month, int week) =>
        year >= 2 ? Weeks : Math.Clamp(((month + 8) % 12) * 4 + (week - 1), 0, Weeks);

    /// <summary>The company's week as it stands now.</summary>
    public static int IndexOf(Rules.Company c) => IndexOf(c.year, c.month, c.week);

    /// <summary>A new game: its first week.</summary>
    public static void Start(int money, int staff, int projects)
    {
        Current = new List<Week>();
        Record(0, money, staff, projects);
    }

    /// <summary>A new game's first week, read from the company.</summary>
    public static void Start(Rules.Company c) => Start(c.money, c.characterList.Count, c.record.scoreProjectIdList.Count);

    /// <summary>The company's week as it stands now.</summary>
    public static void Record(Rules.Company c) =>
        Record(IndexOf(c), c.money, c.characterList.Count, c.record.scoreProjectIdList.Count);

    /// <summary>The week just reached; a week recorded again (a game continued from an earlier save) replaces it
    /// and forgets the weeks after it.</summary>
    public static void Record(int index, int money, int staff, int projects)
    {
        if (Current == null) return;
        Current.RemoveAll(w => w.index >= index);
        Current.Add(new Week { index = index, money = money, staff = staff, projects = projects });
        Version++;
    }

    /// <summary>A continued game: the file's weeks up to the saved week, or no history when the file is missing or
    /// cannot be read.</summary>
    public static void Load(int upToIndex)
    {
        Current = Read();
        Current?.RemoveAll(w => w.index > upToIndex);
        Version++;
    }

    public static List<Week>? Read()
    {
        var form = SaveStore.ReadJson<FileForm>(FilePath, jsonOptions, 256 * 1024, "year history (the chart is hidden)");
        if (form?.weeks == null) return null;
        return form.weeks.Where(w => w != null && w.index >= 0 && w.index <= Weeks && w.staff >= 0 && w.projects >= 0)
                         .GroupBy(w => w.index).Select(g => g.Last()).OrderBy(w => w.index).ToList();
    }

    /// <summary>Writes the weeks beside the save; a failure is logged and the game goes on.</summary>
    public static void Save()
    {
        if (Current == null) return;
        try
        {
            SaveStore.Write(FilePath, JsonSerializer.Serialize(new FileForm { weeks = Current }, jsonOptions));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError("year history could not be written: " + e.GetType().Name);
        }
    }

    public static void Reset()
    {
        Current = null;
        Version++;
    }
}
