using Engine;
using Game;
using Game.MasterData;

// Saves two different records in turn, as fast as it can, into the data folder given as the first argument,
// so that a test can kill it at any moment and check what the file holds. Stops by itself after a while so a
// forgotten run never lingers.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SaveStress <data folder> [seconds] | SaveStress load|read-all <data folder>");
    return 2;
}
if (args[0] == "load" && args.Length > 1)
{
    // Reads the save in the folder the way the game does at start-up, for tests that feed it a hostile file
    // under a memory cap.
    Platform.DataFolder = args[1];
    Console.WriteLine("loaded money=" + GameData.money + " broken=" + (GameData.BrokenFileNotice != null));
    return 0;
}
if (args[0] == "read-all" && args.Length > 1)
{
    // Reads every other file of the data folder the way the game does, for the same kind of test.
    Platform.DataFolder = args[1];
    var settings = PlayerSettings.Load();
    var history = YearHistory.Read();
    var attempt = DailyGame.Attempt;
    YearLog.ContinueGame(PlayData.Company);
    Console.WriteLine("read settings=" + (settings != null) + " history=" + (history != null) + " attempt=" + (attempt != null));
    if (Platform.Log is MemoryLog log)
        foreach (var entry in log.Entries) Console.Error.WriteLine(entry.Level + ": " + entry.Message);
    return 0;
}
Platform.DataFolder = args[0];
Platform.Random = new SeededRandom(1);
var seconds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 30;

var town = TownMaster.Load().GetTown(1)!;
var project = ProjectMaster.Load().GetProjectById(36)!;
List<Character> Staff(int n) => Enumerable.Range(0, n).Select(i => PlayData.NewCharacter(i % 3 == 0 ? "Sales" : "Programmer", 1 + i % 5)).ToList();
var big = Staff(60);
var small = Staff(3);

void Fill(int money, List<Character> staff)
{
    GameData.money = money;
    GameData.nickName = money == StressRecords.BigMoney ? new string('大', 2000) : "小";
    GameData.characterList = staff;
    GameData.asignList = staff.Select(c => new Asign(c, town, project, 3)).ToList();
}

var until = DateTime.UtcNow.AddSeconds(seconds);
long saves = 0;
while (DateTime.UtcNow < until)
{
    bool useBig = saves % 2 == 0;
    Fill(useBig ? StressRecords.BigMoney : StressRecords.SmallMoney, useBig ? big : small);
    GameData.Save();
    if (saves++ == 1)
    {
        Console.WriteLine("saving");
        Console.Out.Flush();
    }
}
return 0;

/// <summary>The two records told apart by their money.</summary>
internal static class StressRecords
{
    public const int BigMoney = 111_111;
    public const int SmallMoney = 222;
}
