using System.Numerics;
using Engine;
using Game.MasterData;

namespace Game.Tests;

/// <summary>A new game scene whose screens are driven directly: staff written as short codes, a town square under
/// the piece, and the screens' machine detached so that operations run outside the turn's sequence.</summary>
public sealed class ScreenFixture : IDisposable
{
    public GameHarness H { get; }
    public Scene Scene { get; }

    public ScreenFixture(int seed = 3)
    {
        H = new GameHarness(seed);
        Scene = H.StartNewGame();
        H.Driver.RunUntil(() => !FadeManager.IsFading, 120, "the fade-in");
    }

    public void Dispose() => H.Dispose();

    public T Manager<T>(string name) where T : Component =>
        Scene.FindAny(name)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + name);

    public TownManager Town => Manager<TownManager>("TownManager");
    public SceneObject Screen(string name) => Scene.FindAny(name) ?? throw new InvalidOperationException("no screen " + name);

    /// <summary>Job codes: P programmer, S sales, C secretary, D designer, E evangelist, A part-timer.</summary>
    public static string JobOf(char code) => code switch
    {
        'P' => "Programmer", 'S' => "Sales", 'C' => "Secretary", 'D' => "Designer", 'E' => "Evangelist", 'A' => "PartTimeJob",
        _ => throw new ArgumentException("job code " + code),
    };

    /// <summary>"P3#7" is a level-3 programmer with id 7; without "#id" ids follow the list from 100.</summary>
    public static List<Character> Staff(string codes)
    {
        var list = new List<Character>();
        int next = 100;
        foreach (var code in codes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = code.Split('#');
            var c = PlayData.NewCharacter(JobOf(parts[0][0]), int.Parse(parts[0][1..]));
            c.id = parts.Length > 1 ? int.Parse(parts[1]) : next++;
            list.Add(c);
        }
        return list;
    }

    /// <summary>"P3:2 S1:4": requirements of kind, level and weeks.</summary>
    public static NecessaryCharacter[] Requirements(string codes) =>
        codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(code =>
        {
            var parts = code.Split(':');
            return new NecessaryCharacter
            {
                jobName = JobOf(parts[0][0]),
                level = int.Parse(parts[0][1..]),
                term = parts.Length > 1 ? int.Parse(parts[1]) : 2,
            };
        }).ToArray();

    public static Project ProjectOf(string requirements, int id = 900, int money = 100) =>
        new() { id = id, townId = 1, displayName = "テスト案件" + id, money = money, necessaryCharacterArray = Requirements(requirements) };

    public static Town TestTown => TownMaster.Load().GetTown(1)!;

    /// <summary>Puts the employees in the company (replacing the starting staff).</summary>
    public void Employ(List<Character> staff) => PlayData.characterList = staff;

    /// <summary>Makes the employees busy on some other project.</summary>
    public static void Busy(IEnumerable<Character> staff, int weeks = 3)
    {
        var other = ProjectOf("P1", id: 990);
        foreach (var c in staff) AsignManager.Asign(c, TestTown, other, weeks);
    }

    /// <summary>A town square of the given town under the piece, and the town screen shown.</summary>
    public TownObject StandOnTown(int townId)
    {
        var square = Scene.Create("TestTown" + townId);
        square.Tag = "Square";
        square.LocalPosition = new Vector3(40, 40, 0);
        var town = square.AddComponent(new TownObject { townId = townId });
        square.AddComponent<SquareObject>();
        H.Controller.player!.CurrentSquare = square.GetComponent<SquareObject>();
        return town;
    }

    /// <summary>The town screen for the town under the piece, its rows telling no machine.</summary>
    public List<ProjectObject> OpenTown(int townId)
    {
        StandOnTown(townId);
        Town.gameCtrlFsm = null;
        Screen("TownScreen").SetActive(true);
        Town.InitProjectList();
        H.Driver.Tick(2);
        return Town.projectObjectList;
    }

    public static bool Visible(Image? image) => image != null && image.Color.A > 0.5f;

    /// <summary>Taps an object at the centre of what the lists' masks leave visible of it, through the real pointer path.</summary>
    public void TapObject(SceneObject o)
    {
        var rect = UiEventSystem.VisibleRect(o) ?? throw new InvalidOperationException(o.Name + " has no rect");
        H.Driver.TapAt(rect.Center);
    }
}
