/*
 * Plays a real game for just over a week to get a genuine save file, spoils one thing in the
 * parsed record, writes it back and restarts the harness so that the game loads the spoiled file.
 * The case name selects the damage in the switch, which also sets what to expect: `drops` when the
 * whole game must go, or a `check` on the repaired `GameData`. Both outcomes then meet in the same
 * ending, where the bot plays on until the week changes and the date must still be in range.
 */
using Game;
using Game.Job;
using Game.MasterData;
using Game.Tests.Bot;

namespace Game.Tests;

/// <summary>Records that parse but hold nonsense: repaired where there is a sound form, the game in progress dropped
/// (and the file copied aside) where there is none; either way a week is then played without a fault.</summary>
[Collection(GameStateCollection.Name)]
public class SaveRepairTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so each case starts with its
    /// own harness and the same seed.
    /// </summary>
    private readonly GameHarness harness = new(seed: 5);
    private string SavePath => Path.Combine(harness.DataFolder, SaveData.FileName);

    public void Dispose() => harness.Dispose();

    private static Character Employee(SaveData r, int id, string job = "Sales") =>
        new() { id = id, name = "佐藤", jobTypeName = job, job = new Base { id = 2, level = 1 } };

    /// <summary>
    /// Builds an assignment that is sound except for what the caller spoils. The employee is taken
    /// from the record when the id is there, so that assignment and staff list agree.
    /// </summary>
    private static Asign Assignment(SaveData r, int employeeId, int projectId = 36, int townId = 1, int term = 3)
    {
        // Looked up by the fixed id 36 and not by `projectId`: 99999 has no master row, and the
        // copy below needs real money and requirements so that the id alone is wrong.
        var project = ProjectMaster.Load().GetProjectById(36)!;
        var town = TownMaster.Load().GetTown(1)!;
        var copy = new Project { id = projectId, townId = townId, displayName = project.displayName, money = project.money, necessaryCharacterArray = project.necessaryCharacterArray };
        var townCopy = new Town { id = townId, displayName = town.displayName };
        // An id missing from the staff, such as 9999, still needs a character object in the
        // assignment, so one is made without being added to the record.
        var who = r.characterList.FirstOrDefault(c => c.id == employeeId) ?? Employee(r, employeeId);
        return new Asign(who, townCopy, copy, term);
    }

    /// <summary>
    /// Each name is both the theory's argument and a label in the switch below; a name added here
    /// without a label there ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "week 2147483647", "month 13", "year 0", "5000 employees", "two employees with one id",
        "level int.MaxValue", "level int.MinValue", "level 0 and -2 (the hip-drop's)", "assignment to an unknown employee", "assignment to an unknown project",
        "assignment to an unknown town", "employee assigned twice", "term -5", "volume NaN", "100,000-character name",
        "slot count 1000", "unknown goal project", "square position NaN", "characterCount behind the ids",
        "achievement keys missing", "low score above 0",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ANonsenseRecordIsRepairedOrItsGameDroppedAndAWeekPlaysOn(string nonsense)
    {
        var bot = new GameBot(harness, new RandomPolicy(), seed: 11);
        harness.StartNewGame();
        int week = WeekNumber();
        // The save must exist before it is read. A new game starts in April week 1, number 4*4+1 =
        // 17, so this plays until 18.
        bot.PlayUntil(() => WeekNumber() > week);
        var r = SaveData.FromJson(File.ReadAllText(SavePath));
        Assert.True(r.canContinue);
        int first = r.characterList[0].id;
        bool drops = false;
        // Runs only after the restart, so the lambdas assigned below read the loaded `GameData`
        // and not the record being spoiled. It stays empty for the cases that drop the game.
        Action check = () => { };
        switch (nonsense)
        {
            case "week 2147483647": r.week = int.MaxValue; drops = true; break;
            case "month 13": r.month = 13; drops = true; break;
            case "year 0": r.year = 0; drops = true; break;
            // Ids 100 to 5099 are all different, so the size of the staff is the only thing wrong.
            case "5000 employees": r.characterList = Enumerable.Range(100, 5000).Select(i => Employee(r, i)).ToList(); drops = true; break;
            // A repeated employee id costs the whole game, unlike a repeated assignment, which is
            // merely thinned out.
            case "two employees with one id": r.characterList.Add(Employee(r, first)); drops = true; break;
            case "level int.MaxValue":
                r.characterList[0].job.level = int.MaxValue;
                // Too high a level comes down to 5, not back to 1.
                check = () => Assert.Equal(5, GameData.characterList[0].job.level);
                break;
            case "level int.MinValue":
                r.characterList[0].job.level = int.MinValue;
                check = () => Assert.Equal(SaveRepair.MinLevel, GameData.characterList[0].job.level);
                break;
            case "level 0 and -2 (the hip-drop's)":
                // Levels the rules themselves reach: a continued game must keep them, as playing on would.
                r.characterList[0].job.level = 0;
                // Together with the int.MinValue case this pins the lower bound: `MinLevel` can be
                // no higher than -2.
                r.characterList[1].job.level = -2;
                check = () => Assert.Equal((0, -2), (GameData.characterList[0].job.level, GameData.characterList[1].job.level));
                break;
            case "assignment to an unknown employee":
            case "assignment to an unknown project":
            case "assignment to an unknown town":
            case "employee assigned twice":
                // Assignments the bot made during its week would spoil the count expected below.
                r.asignList.Clear();
                r.asignList.Add(nonsense switch
                {
                    "assignment to an unknown employee" => Assignment(r, 9999),
                    "assignment to an unknown project" => Assignment(r, first, projectId: 99999),
                    "assignment to an unknown town" => Assignment(r, first, townId: 99999),
                    _ => Assignment(r, first),
                });
                if (nonsense == "employee assigned twice") r.asignList.Add(Assignment(r, first));
                // Of two assignments for one employee one survives; an assignment pointing at
                // something unknown goes altogether. The game itself is kept in all four cases.
                int expected = nonsense == "employee assigned twice" ? 1 : 0;
                check = () => Assert.Equal(expected, GameData.asignList.Count);
                break;
            case "term -5":
                r.asignList.Clear();
                r.asignList.Add(Assignment(r, first, term: -5));
                // `Single` also proves that the assignment was kept: a negative term is raised to
                // 1 rather than ending the work.
                check = () => Assert.Equal(1, GameData.asignList.Single().term);
                break;
            case "volume NaN":
                r.bgmVolume = float.NaN; r.seVolume = float.PositiveInfinity;
                // NaN and infinity both become full volume, 1.
                check = () => Assert.Equal((1f, 1f), (GameData.bgmVolume, GameData.seVolume));
                break;
            case "100,000-character name":
                r.nickName = new string('名', 100_000); r.characterList[0].name = new string('長', 100_000);
                check = () => Assert.Equal((32, 32), (GameData.nickName.Length, GameData.characterList[0].name.Length));
                break;
            case "slot count 1000":
                r.isProgress = true; r.progressCount = 1000;
                // Count and flag are reset together, so the week resumes as if the slot had not
                // been spun.
                check = () => Assert.Equal((false, 0), (GameData.isProgress, GameData.progressCount));
                break;
            case "unknown goal project":
                r.goalProjectId = 99999;
                // Any project the master data knows will do; the test does not fix which one is
                // chosen.
                check = () => Assert.NotNull(ProjectMaster.Load().GetProjectById(GameData.goalProjectId));
                break;
            case "square position NaN":
                r.currentSquarePosition = [float.NaN, 1];
                // One bad coordinate resets the pair: the sound 1 becomes 0 as well.
                check = () => Assert.Equal([0f, 0f], GameData.currentSquarePosition);
                break;
            case "characterCount behind the ids":
                r.characterCount = -3;
                // Strictly above the highest id, since equality would mean the counter had not
                // passed the last employee.
                check = () => Assert.True(GameData.characterCount > GameData.characterList.Max(c => c.id));
                break;
            case "achievement keys missing":
                r.achievement = new() { ["Clear"] = true };
                // The order counts: the key already present stays first with the missing ones
                // after it, in the order of `AchievementKeys`.
                check = () => Assert.Equal(["Clear", .. SaveData.AchievementKeys.Where(k => k != "Clear")], GameData.achievement.Keys);
                break;
            case "low score above 0":
                r.lowScore = 500;
                check = () => Assert.Equal(0, GameData.lowScore);
                break;
            default: throw new ArgumentException(nonsense);
        }
        // Kept in a variable because the copy set aside must later match this exact text.
        var written = SaveData.ToJson(r);
        File.WriteAllText(SavePath, written);

        harness.Restart();
        Assert.Equal(!drops, GameData.canContinue);
        if (drops)
        {
            Assert.Equal(SaveRepair.DroppedGameNotice, GameData.BrokenFileNotice);
            // Exactly one copy may exist, holding the spoiled text as it was before loading.
            Assert.Equal(written, File.ReadAllText(Assert.Single(Directory.GetFiles(harness.DataFolder, "SaveData.broken-*"))));
            Assert.Empty(GameData.characterList);
        }
        else
        {
            // A repair is silent: the notice is for dropped games only.
            Assert.Null(GameData.BrokenFileNotice);
            check();
        }

        // A week from here: continued where the game can go on, else a new game.
        if (GameData.canContinue) harness.ContinueGame();
        else harness.StartNewGame();
        // Read again because a new game goes back to April while a continued one stands where it
        // was saved. Below, a plain difference is enough, as the number can wrap to 0.
        week = WeekNumber();
        bot.PlayUntil(() => WeekNumber() != week);
        Assert.InRange(harness.Month, 1, 12);
        Assert.InRange(harness.Week, 1, 4);
        Assert.InRange(harness.Year, 1, 2);
    }

    /// <summary>
    /// Numbers the weeks so that they run on over the new year: December week 4 is 52 % 48 = 4 and
    /// January week 1 is 5. The wrap falls at November week 4, 48 % 48 = 0, and the year is not
    /// part of the number.
    /// </summary>
    private int WeekNumber() => (harness.Month * 4 + harness.Week) % 48;
}
