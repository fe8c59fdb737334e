/*
 * Guards the master data in two ways: one class loads the shipped tables and checks ranges, unique
 * ids and references between them, the other runs the lookup methods on small tables built in the
 * test. The content checks matter because lookups return the first match or null, so a duplicate
 * key or a dangling id in the data would otherwise pass silently. Random picks are made
 * predictable by setting Platform.Random before the call.
 */
using Engine;
using Game;
using Game.Job;
using Game.MasterData;

namespace Game.Tests;

/// <summary>The shipped tables meet what the code relies on.</summary>
[Collection(GameStateCollection.Name)]
public class MasterDataContentTests : GameStateTest
{
    /// <summary>
    /// Rows stand in the order of the shipped table, since the ids and names are compared as
    /// sequences.
    /// </summary>
    private static readonly (int Id, string Name, string Picture)[] Towns =
    [
        (1, "豊洲", "Town/Toyosu"), (2, "渋谷", "Town/Shibuya"), (3, "新宿", "Town/Shinjuku"), (4, "丸の内", "Town/Marunouchi"),
        (5, "六本木", "Town/Roppongi"), (6, "品川", "Town/Shinagawa"), (7, "秋葉原", "Town/Akihabara"), (8, "池袋", "Town/Ikebukuro"),
        (9, "大手町", "Town/Otemachi"), (10, "五反田", "Town/Gotanda"),
    ];

    [Fact]
    public void TownsAreTheTenWithTheirPicturePaths()
    {
        var towns = TownMaster.Load().towns;
        Assert.Equal(Towns.Select(t => (t.Id, t.Name)), towns.Select(t => (t.Id, t.DisplayName)));
        // Pictures are referenced by path; a picture that has not been drawn yet loads as nothing.
        var raw = File.ReadAllText(Path.Combine(Resources.Root, "MasterData", "TownMaster.json"));
        // The quotes around the path make it match a whole JSON string, so a longer path that
        // merely contains it does not count.
        foreach (var t in Towns) Assert.Contains("\"" + t.Picture + "\"", raw);
        foreach (var t in towns)
            if (t.TownSprite != null) Assert.Equal(Towns.Single(x => x.Id == t.Id).Picture, t.TownSprite.Texture.ResourcePath);
    }

    [Fact]
    public void ProjectsHaveUniqueIdsKnownTownsAndMeetableRequirements()
    {
        var projects = ProjectMaster.Load().projects;
        var towns = TownMaster.Load();
        Assert.Equal(projects.Length, projects.Select(p => p.Id).Distinct().Count());
        foreach (var town in towns.towns) Assert.InRange(town.Projects.Length, 4, 6);
        foreach (var p in projects)
        {
            // A project refers to its town by number only, so an unknown TownId would show up as a
            // null town at lookup.
            Assert.NotNull(towns.GetTown(p.TownId));
            Assert.False(string.IsNullOrWhiteSpace(p.DisplayName));
            Assert.InRange(p.Money, 80, 1500);
            Assert.InRange(p.NecessaryCharacterArray.Length, 1, 4);
            foreach (var nc in p.NecessaryCharacterArray)
            {
                // The job is named by a plain string in the data. The second argument puts the
                // offending name in the failure message.
                Assert.True(JobClassFactory.IsKnown(nc.JobName), nc.JobName);
                Assert.InRange(nc.Level, 1, 5);
                Assert.InRange(nc.Term, 1, 8);
            }
        }
    }

    [Fact]
    public void TheTwoBaseballClubProjectsAreInDifferentTowns()
    {
        var master = ProjectMaster.Load();
        var p9 = master.GetProjectById(9)!;
        var p21 = master.GetProjectById(21)!;
        // Confirms that ids 9 and 21 still are the two club projects; otherwise the comparison of
        // towns would prove nothing.
        Assert.Contains("球団", p9.DisplayName);
        Assert.Contains("球団", p21.DisplayName);
        Assert.NotEqual(p9.TownId, p21.TownId);
    }

    /// <summary>The staffing check of the town screen: free employees by level then id, each requirement takes the
    /// lowest-level qualifying one not yet taken.</summary>
    private static bool CanStaff(Project p, IEnumerable<Character> staff)
    {
        // Ascending level makes FirstOrDefault return the weakest person who qualifies and keeps
        // stronger ones for later requirements. With programmers of levels 3 and 1 and
        // requirements of level 1 then 3, taking the level 3 first would leave the second
        // requirement unfilled.
        var candidates = staff.OrderBy(c => c.Job.Level).ThenBy(c => c.Id).ToList();
        var picked = new HashSet<int>();
        foreach (var nc in p.NecessaryCharacterArray)
        {
            var c = candidates.FirstOrDefault(c => !picked.Contains(c.Id) && c.jobTypeName == nc.JobName && c.Job.Level >= nc.Level);
            // One unfilled requirement fails the whole project; a project without requirements
            // would pass.
            if (c == null) return false;
            picked.Add(c.Id);
        }
        return true;
    }

    [Fact]
    public void TutorialGoalIsInToyosuAndNeedsTheHiredLevelThreeProgrammer()
    {
        var goal = ProjectMaster.Load().GetProjectById(36)!;
        Assert.Equal("豊洲", TownMaster.Load().GetTown(goal.TownId)!.DisplayName);
        // CanStaff tells people apart by id, so it relies on NewCharacter giving each a different
        // one. These three must fall short and the added level 3 programmer must close the gap,
        // which ties the goal to that hire.
        var start = new List<Character> { PlayData.NewCharacter("Programmer", 2), PlayData.NewCharacter("Programmer", 1), PlayData.NewCharacter("Sales", 2) };
        Assert.False(CanStaff(goal, start));
        Assert.True(CanStaff(goal, start.Append(PlayData.NewCharacter("Programmer", 3))));
    }

    [Fact]
    public void JobsAreTheSixKindsWithTheProgrammerNamedAsTheTutorialExpects()
    {
        var jobs = JobMaster.Load().jobs;
        // Sorted before comparing, so the file may list the jobs in any order.
        Assert.Equal([1, 2, 3, 4, 5, 6], jobs.Select(j => j.Id).Order());
        Assert.Equal("プログラマー", JobMaster.Load().GetJob(1)!.DisplayName);
        // Six distinct values mean that no two jobs tie when sorted by DisplayOrder.
        Assert.Equal(6, jobs.Select(j => j.DisplayOrder).Distinct().Count());
        Assert.All(jobs, j => Assert.True(j.SalaryBase > 0 && j.SalaryCoefficient > 0));
        Assert.All(jobs, j => Assert.False(string.IsNullOrEmpty(j.DisplayName)));
    }

    [Fact]
    public void EventTablesLoadWithOneCalendarEventPerWeekAndNamedRules()
    {
        // Asserted before loading as well, so that an error left by the setup is not blamed on the
        // event tables.
        Assert.Empty(Errors);
        var regular = RegularEventMaster.Load().events;
        var random = RandomEventMaster.Load().events;
        Assert.Empty(Errors);   // both files are present and parse
        // GetEvent returns the first match for a month and week, so a second event in the same
        // week could never be reached.
        Assert.Equal(regular.Length, regular.Select(e => (e.Month, e.Week)).Distinct().Count());
        Assert.All(regular, e => Assert.True(e.Month is >= 1 and <= 12 && e.Week is >= 1 and <= 4));
        Assert.Equal(regular.Length, regular.Select(e => e.Id).Distinct().Count());
        Assert.Equal(random.Length, random.Select(e => e.Id).Distinct().Count());
        Assert.All(regular.Concat<EventBase>(random), e => Assert.False(string.IsNullOrEmpty(e.MethodName)));
    }
}

/// <summary>Lookups over small tables made here.</summary>
[Collection(GameStateCollection.Name)]
public class MasterDataLookupTests : GameStateTest
{
    [Fact]
    public void LookupsTakeTheFirstMatchOrNothing()
    {
        // Two rows share id 2 on purpose: the earlier one, "a", has to win.
        var towns = new TownMaster { towns = [new Town { id = 2, displayName = "a" }, new Town { id = 2, displayName = "b" }] };
        Assert.Equal("a", towns.GetTown(2)!.DisplayName);
        Assert.Null(towns.GetTown(3));

        var projects = new ProjectMaster { projects = [new Project { id = 5, townId = 1 }, new Project { id = 6, townId = 2 }, new Project { id = 7, townId = 1 }] };
        Assert.Equal([5, 7], projects.GetProjectsByTownId(1).Select(p => p.Id));
        // A town without projects gives an empty result and not null, so callers can loop over it
        // without a check.
        Assert.NotNull(projects.GetProjectsByTownId(9));
        Assert.Empty(projects.GetProjectsByTownId(9));
        Assert.Equal(6, projects.GetProjectById(6)!.Id);
        Assert.Null(projects.GetProjectById(1));

        var regular = new RegularEventMaster { events = [new RegularEvent { id = 1, month = 4, week = 2 }, new RegularEvent { id = 2, month = 4, week = 2 }] };
        Assert.Equal(1, regular.GetEvent(4, 2)!.Id);
        // The only rows are for month 4, week 2; asking for month 2, week 4 would find them if the
        // two arguments were swapped.
        Assert.Null(regular.GetEvent(2, 4));

        // The first row carries "Tax" as its display name and the second as its method name.
        // Getting id 2 shows that the search uses methodName, and "bonus" finding nothing shows
        // that case counts.
        var random = new RandomEventMaster { events = [new RandomEvent { id = 1, methodName = "Bonus", displayName = "Tax" }, new RandomEvent { id = 2, methodName = "Tax" }] };
        Assert.Equal(2, random.GetEventbyName("Tax")!.Id);
        Assert.Null(random.GetEventbyName("bonus"));
        Assert.Equal(1, random.GetEventbyId(1)!.Id);
        Assert.Null(random.GetEventbyId(3));
        // A master whose rows were never set answers null instead of throwing.
        Assert.Null(new ProjectMaster().GetGoalProject());
        Assert.Null(new JobMaster().GetJob(1));
    }

    [Fact]
    public void ExcludingEventsDrawsAmongTheRestComparedAsTheSameRecord()
    {
        var a = new RandomEvent { id = 1, methodName = "A" };
        var b = new RandomEvent { id = 2, methodName = "B" };
        var c = new RandomEvent { id = 3, methodName = "C" };
        var table = new RandomEventMaster { events = [a, b, c] };

        Assert.Null(table.GetEventExcludeSpecified([a, b, c]));
        var lookalike = new RandomEvent { id = 1, methodName = "A" };
        Platform.Random = new FixedRandom(0);
        // The lookalike has the same id and name as a, yet a is still drawn at index 0: exclusion
        // goes by object identity, not by equal content.
        Assert.Same(a, table.GetEventExcludeSpecified([lookalike]));
        // A null entry in the exclusion list is ignored. The rest is b and c, so index 0 gives b,
        // and index 1 below gives c.
        Assert.Same(b, table.GetEventExcludeSpecified([a, null]));
        Platform.Random = new FixedRandom(1);
        Assert.Same(c, table.GetEventExcludeSpecified([a]));

        Platform.Random = new SeededRandom(7);
        // With 300 draws over three events, missing one by chance is practically impossible, and
        // the seed keeps the result the same on each run.
        var drawn = Enumerable.Range(0, 300).Select(_ => table.GetEventExcludeSpecified([])!.Id).ToList();
        Assert.Equal([1, 2, 3], drawn.Distinct().Order());
    }

    [Fact]
    public void GoalProjectIsAnyProjectOfTheTable()
    {
        var master = ProjectMaster.Load();
        // The number is far beyond the table and must end on the last row; together with 0 below,
        // this shows that both ends can be drawn.
        Platform.Random = new FixedRandom(int.MaxValue);
        Assert.Same(master.projects[^1], master.GetGoalProject());
        Platform.Random = new FixedRandom(0);
        Assert.Same(master.projects[0], master.GetGoalProject());
    }

    [Fact]
    public void AMissingTableReadsAsEmptyAndIsReported()
    {
        // Points the loader at a folder without tables. The cache is cleared too, since a table
        // loaded earlier could otherwise still be served.
        Resources.Root = DataFolder;
        Resources.ClearCache();
        Assert.Empty(TownMaster.Load().towns);
        Assert.Null(ProjectMaster.Load().GetProjectById(36));
        Assert.Contains(Errors, m => m.Contains("MasterData/TownMaster"));
    }
}
