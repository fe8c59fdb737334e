/*
 * Checks the staff model: levels and salaries, job classes and their master data, hiring, changing
 * jobs, job pictures, and the texts for money and job names. The tests write state directly into
 * shared statics (GameData, Platform.Random, Resources.Root), which is why the class belongs to
 * the game state collection and derives from GameStateTest. Where a result depends on chance, a
 * test puts its own generator into Platform.Random before it creates the character, because the
 * draw happens inside NewCharacter or ChangeJob. FixedRandom at the end forces a chosen index for
 * that purpose.
 */
using Engine;
using Game;
using Game.Job;
using Game.Library;
using Game.MasterData;

namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public class StaffTests : GameStateTest
{
    /// <summary>
    /// Each row is start level, step, expected level. The sum is clamped to 1..5, so 3 + 10 = 13
    /// gives 5 and 4 - 10 = -6 gives 1.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 5)]
    [InlineData(1, -1, 1)]
    [InlineData(2, 2, 4)]
    [InlineData(3, 10, 5)]
    [InlineData(4, -10, 1)]
    [InlineData(0, 0, 1)]   // a level an event pushed to 0 comes back to the lower limit
    public void LevelUpStaysWithinOneToFiveAndRecomputesTheSalary(int from, int n, int expected)
    {
        var job = new Designer { Level = from };
        // An impossible salary, so the last assertion passes only if LevelUp itself writes the
        // field.
        job.salary = -1;
        job.LevelUp(n);
        Assert.Equal(expected, job.Level);
        Assert.Equal(job.salaryBase + expected * job.salaryCoefficient, job.salary);
    }

    [Fact]
    public void SalaryIsBasePlusLevelTimesCoefficientAndIsRemembered()
    {
        // Salary is 20 + 3 * 5 = 35. Reading the property also stores the result in the salary
        // field, which is what the second assertion checks.
        var job = new Base { salaryBase = 20, salaryCoefficient = 5, Level = 3 };
        Assert.Equal(35, job.Salary);
        Assert.Equal(35, job.salary);
        job.Level = 7;   // writing the level is unclamped and leaves the salary alone
        Assert.Equal(35, job.salary);
        // Reading the property computes afresh from the new level: 20 + 7 * 5 = 55. Until that
        // read the field still holds 35.
        Assert.Equal(55, job.Salary);
    }

    /// <summary>
    /// Walks the factory's names and compares each new job with the master entry of its Id, so a
    /// class that loads another job's entry fails.
    /// </summary>
    [Fact]
    public void EachJobClassCopiesItsOwnMasterEntry()
    {
        var master = JobMaster.Load();
        foreach (var name in JobClassFactory.Names)
        {
            var job = JobClassFactory.Create(name);
            Assert.Equal(name, job.GetType().Name);
            var entry = master.GetJob(job.Id)!;
            Assert.Equal((entry.displayName, entry.salaryBase, entry.salaryCoefficient, entry.displayOrder),
                         (job.DisplayName, job.SalaryBase, job.SalaryCoefficient, job.DisplayOrder));
            // A new job starts at level 0, below its own minLevel of 1, with no salary computed
            // yet.
            Assert.Equal((0, 1, 5, 0), (job.Level, job.minLevel, job.maxLevel, job.salary));
        }
        // The ids tie each class to its master entry, so they are pinned here in a fixed order, 1
        // to 6.
        Assert.Equal([1, 2, 3, 4, 5, 6], new Base[] { new Programmer(), new Sales(), new Secretary(), new Designer(), new Evangelist(), new PartTimeJob() }.Select(j => j.Id));
    }

    /// <summary>
    /// Lookup is by exact, case-sensitive class name. GetJobClass answers null for anything else,
    /// null included, while Create throws, both for a name with its namespace and for the Base
    /// type.
    /// </summary>
    [Fact]
    public void FactoryKnowsExactlyTheSixClassNames()
    {
        Assert.Equal(typeof(Evangelist), JobClassFactory.GetJobClass("Evangelist"));
        Assert.Null(JobClassFactory.GetJobClass("programmer"));
        Assert.Null(JobClassFactory.GetJobClass("Base"));
        Assert.Null(JobClassFactory.GetJobClass(null));
        Assert.Throws<ArgumentException>(() => JobClassFactory.Create("Game.Job.Programmer"));
        Assert.Throws<ArgumentException>(() => JobClassFactory.Create(typeof(Base)));
    }

    [Fact]
    public void NewCharactersTakeConsecutiveIdsFromTheRecordAndASurnameFromTheTable()
    {
        // The counter holds the next free id: the two hires get 10 and 11, and the record is left
        // at 12.
        GameData.characterCount = 10;
        var a = PlayData.NewCharacter("Programmer", 2);
        var b = PlayData.NewCharacter("PartTimeJob", 1);
        Assert.Equal((10, 11, 12), (a.Id, b.Id, GameData.characterCount));
        Assert.Contains(a.Name, Character.NAMES);
        Assert.Equal(a.Name + "さん", a.TitleName);
        Assert.IsType<Programmer>(a.Job);
        Assert.Equal(2, a.Job.Level);
        Assert.Equal("PartTimeJob", b.jobTypeName);
    }

    /// <summary>
    /// Pins the table's length, uniqueness and a few positions, because a surname is drawn by index
    /// and a lost or doubled entry would shift the ones after it.
    /// </summary>
    [Fact]
    public void SurnameTableHasFiveHundredNamesFromSatoToHaga()
    {
        Assert.Equal(500, Character.NAMES.Length);
        Assert.Equal(500, Character.NAMES.Distinct().Count());
        Assert.Equal(("佐藤", "鈴木", "佐々木", "芳賀"), (Character.NAMES[0], Character.NAMES[1], Character.NAMES[12], Character.NAMES[499]));
        Assert.Equal(("小野寺", "畑中"), (Character.NAMES[227], Character.NAMES[498]));
    }

    [Fact]
    public void SurnameIsDrawnWithThePlatformGenerator()
    {
        // 499 is the last index of the 500 names and 0 the first, so both ends of the table can be
        // drawn.
        Platform.Random = new FixedRandom(499);
        Assert.Equal("芳賀", PlayData.NewCharacter("Sales", 1).Name);
        Platform.Random = new FixedRandom(0);
        Assert.Equal("佐藤", PlayData.NewCharacter("Sales", 1).Name);
    }

    /// <summary>
    /// SetJob swaps only the Job object: level 9 stays although maxLevel is 5, jobTypeName keeps
    /// the old kind, and the salary field is 0 until something computes it.
    /// </summary>
    [Fact]
    public void SetJobReplacesTheJobUnclampedAndKeepsTheKindName()
    {
        var c = PlayData.NewCharacter("Sales", 2);
        c.SetJob(typeof(Secretary), 9);
        Assert.IsType<Secretary>(c.Job);
        Assert.Equal(9, c.Job.Level);
        Assert.Equal("Sales", c.jobTypeName);
        Assert.Equal(0, c.Job.salary);
    }

    [Fact]
    public void ChangeJobNeverKeepsTheKindKeepsTheLevelAndSurvivesSaveAndReload()
    {
        var seen = new HashSet<string>();
        // Many seeds are tried so that the old kind is ruled out repeatedly and the five other
        // kinds each turn up at least once.
        for (int seed = 0; seed < 200; seed++)
        {
            Platform.Random = new SeededRandom(seed);
            var c = PlayData.NewCharacter("Designer", 3);
            c.ChangeJob();
            Assert.NotEqual("Designer", c.jobTypeName);
            // Unlike SetJob, ChangeJob also updates jobTypeName, which the save and reload below
            // relies on.
            Assert.Equal(c.jobTypeName, c.Job.GetType().Name);
            Assert.Equal(3, c.Job.Level);
            seen.Add(c.jobTypeName);
        }
        Assert.Equal(5, seen.Count);

        var e = PlayData.NewCharacter("Programmer", 4);
        e.ChangeJob();
        var kind = e.jobTypeName;
        GameData.characterList = [e];
        GameData.Save();
        Restart();
        var back = GameData.characterList.Single();
        // Reload runs before Job is read. The job must then have the changed kind and the old
        // level, not the kind the character was hired with.
        back.Reload();
        Assert.Equal(kind, back.Job.GetType().Name);
        Assert.Equal(4, back.Job.Level);
    }

    [Fact]
    public void JobPictureIsTheWholeTextureWithTheBottomLeftPivotOrNothing()
    {
        var root = Path.Combine(DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "Job"));
        // Just enough of a PNG for its size to be read: the start of the signature, and the low
        // bytes of the big-endian width (offset 19) and height (offset 23).
        var png = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }.CopyTo(png, 0);
        png[19] = 64; png[23] = 32;
        File.WriteAllBytes(Path.Combine(root, "Job", "Sales.png"), png);
        Resources.Root = root;
        // Without this, an earlier lookup made under another root could still answer.
        Resources.ClearCache();

        var sprite = new Sales().GetJobSprite();
        Assert.NotNull(sprite);
        Assert.Equal(("Job/Sales", 0f, 0f, 64f, 32f), (sprite.Texture.ResourcePath, sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        Assert.Null(new Designer().GetJobSprite());
    }

    /// <summary>
    /// The amount counts 万. Each 10,000 of a unit makes one of the next, so 123456789 splits into
    /// 1兆, 2345億 and 6789万. A zero 億 group is left out (100000005 gives 1兆5万円), but the 万 group
    /// stays even at zero. int.MinValue is included because its absolute value does not fit in an
    /// int.
    /// </summary>
    [Theory]
    [InlineData(500, "500万円")]
    [InlineData(0, "0万円")]
    [InlineData(12345, "1億2345万円")]
    [InlineData(10000, "1億0万円")]
    [InlineData(123456789, "1兆2345億6789万円")]
    [InlineData(100000000, "1兆0万円")]
    [InlineData(-500, "-500万円")]
    [InlineData(-12345, "-1億2345万円")]
    [InlineData(-99999999, "-9999億9999万円")]
    [InlineData(9999, "9999万円")]
    [InlineData(99999999, "9999億9999万円")]
    [InlineData(100000005, "1兆5万円")]
    [InlineData(-100000000, "-1兆0万円")]
    [InlineData(int.MaxValue, "21兆4748億3647万円")]
    [InlineData(int.MinValue, "-21兆4748億3648万円")]
    [InlineData(-1, "-1万円")]
    public void FormatMoney(int money, string expected) => Assert.Equal(expected, CommonLibrary.FormatMoney(money));

    /// <summary>
    /// Only the exact class name has a display name. Wrong case, a trailing space, empty and null
    /// give an empty string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Programmer", "プログラマ")]
    [InlineData("Sales", "営業")]
    [InlineData("Secretary", "秘書")]
    [InlineData("Designer", "デザイナー")]
    [InlineData("Evangelist", "エバンジェ")]
    [InlineData("PartTimeJob", "アルバイト")]
    [InlineData("programmer", "")]
    [InlineData("Programmer ", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ConvertDisplayJobName(string? name, string expected) => Assert.Equal(expected, CommonLibrary.ConvertDisplayJobName(name));
}

/// <summary>Always draws the same index (clamped into the range).</summary>
internal sealed class FixedRandom(int value) : IRandomSource
{
    /// <summary>
    /// The inner Max keeps the upper bound from falling below the lower one, where Math.Clamp would
    /// throw; an empty range such as 5 to 5 gives 5.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => Math.Clamp(value, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
}
