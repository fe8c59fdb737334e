/*
 * Checks how candidates for hire are drawn, how the hiring screen takes them on, and how a new
 * game takes over an employee of the previous one. The draw tests put their own generator in
 * Platform.Random and call EmployManager.DrawCandidates directly. The screen tests work through a
 * ScreenFixture: they give a manager its list, reload the rows, let frames pass and then tap.
 * Hired staff end up in PlayData.characterList and new ids come from GameData.characterCount; both
 * are static, so the classes share one collection that never runs in parallel.
 */
using Engine;
using Game.Job;
using static Game.Tests.ScreenFixture;

namespace Game.Tests;

/// <summary>The candidate table of the hiring screen, hiring, and the initial-employee screen.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CandidateTableTests : GameStateTest
{
    /// <summary>Answers the hiring draws from a script: chances from one queue, levels from another, surnames 0.</summary>
    private sealed class ScriptedRandom(int[] chances, int[] levels) : IRandomSource
    {
        /// <summary>
        /// Chances do not wrap: an eighth (0, 100) draw would throw, so a script gives one number
        /// for each of the seven draws. Levels start again from the first when they run out.
        /// </summary>
        private int c, l;
        public int Range(int min, int max) => (min, max) switch
        {
            (0, 100) => chances[c++],
            (1, 3) => levels[l++ % levels.Length],
            _ => min,
        };
    }

    /// <summary>
    /// Writes a set as text such as "P1 C2": the position of the job name in the word list picks
    /// the letter at the same position in "PSCDEA", so Secretary gives C and PartTimeJob gives A. A
    /// job name outside the list gives index -1 and throws.
    /// </summary>
    private static string Codes(IEnumerable<Character> set) =>
        string.Join(" ", set.Select(ch => "PSCDEA"["Programmer Sales Secretary Designer Evangelist PartTimeJob".Split(' ').ToList().IndexOf(ch.jobTypeName)] + ch.job.Level.ToString()));

    /// <summary>
    /// The chances are used in the order P P S C D E A, and a candidate comes when the draw is
    /// below that row's limit: 94 makes the first programmer and 95 does not, 24 makes the second
    /// and 25 does not. The part-timer comes even at 99. A miss still uses up its number, so in the
    /// last case the 0 in second place makes P2.
    /// </summary>
    [Theory]
    [InlineData("every draw at its edge makes a candidate", "94 24 89 44 54 34 99", "1 2", "P1 P2 S1 C2 D1 E2 A1")]
    [InlineData("one past every edge leaves only the part-timer", "95 25 90 45 55 35 99", "2", "A2")]
    [InlineData("the draws are independent", "0 99 0 99 0 99 50", "1", "P1 S1 D1 A1")]
    [InlineData("no first programmer: the second may still come", "95 0 95 95 95 95 0", "2", "P2 A2")]
    public void Draws_decide_the_candidates_in_table_order(string why, string chances, string levels, string expected)
    {
        Platform.Random = new ScriptedRandom(chances.Split(' ').Select(int.Parse).ToArray(), levels.Split(' ').Select(int.Parse).ToArray());
        Assert.True(expected == Codes(EmployManager.DrawCandidates(false)), why);
    }

    [Fact]
    public void Seeded_sets_end_with_a_part_timer_start_with_a_programmer_when_any_and_take_ids()
    {
        // The programmer can be drawn twice, so Distinct keeps one position per job for the order
        // check below.
        var order = EmployManager.CandidateTable.Select(t => t.Job).Distinct().ToList();
        for (int seed = 0; seed < 300; seed++)
        {
            Platform.Random = new SeededRandom(seed);
            // Read again for each seed, because the counter grows from set to set: four candidates
            // drawn at 10 must get ids 10 to 13 and leave the counter at 14.
            int before = GameData.characterCount;
            var set = EmployManager.DrawCandidates(false);
            Assert.InRange(set.Count, 1, 7);
            Assert.Equal("PartTimeJob", set[^1].jobTypeName);
            Assert.Equal(1, set.Count(c => c.jobTypeName == "PartTimeJob"));
            if (set.Any(c => c.jobTypeName == "Programmer")) Assert.Equal("Programmer", set[0].jobTypeName);
            Assert.All(set, c => Assert.InRange(c.job.Level, 1, 2));
            // Sorting the table positions must change nothing, which shows that the set already
            // came in table order.
            Assert.Equal(set.Select(c => order.IndexOf(c.jobTypeName)).OrderBy(i => i), set.Select(c => order.IndexOf(c.jobTypeName)));
            Assert.Equal(Enumerable.Range(before, set.Count), set.Select(c => c.id));
            Assert.Equal(before + set.Count, GameData.characterCount);
        }
    }

    [Fact]
    public void The_tutorial_offers_a_level_3_programmer_then_a_level_1_secretary() =>
        Assert.Equal("P3 C1", Codes(EmployManager.DrawCandidates(true)));
}

[Collection(GameStateCollection.Name)]
public sealed class HiringScreenTests : IDisposable
{
    private readonly ScreenFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Puts a known list on offer instead of a drawn one. The list has to be set before
    /// ReloadEmployList, which builds the rows from it, and the ticks let two frames run before a
    /// test taps a row.
    /// </summary>
    private EmployManager Open(List<Character> candidates)
    {
        var m = f.Manager<EmployManager>("EmployManager");
        f.Screen("EmployScreen").SetActive(true);
        m.employeeList = candidates;
        m.ReloadEmployList();
        f.H.Driver.Tick(2);
        return m;
    }

    private static SceneObject Button(SceneObject row) => row.Find("EmployButton")!;

    [Fact]
    public void Hired_candidates_join_the_staff_and_the_others_stay_on_offer()
    {
        // The screen gets a copy, so candidates[1] still means S1 after hiring has shortened the
        // list on offer.
        var candidates = Staff("P2#50 S1#51 A2#52");
        var m = Open(candidates.ToList());
        Assert.Equal(3, m.employeeObjectList.Count);
        var first = m.employeeObjectList[0];
        Assert.Equal("プログラマー", first.Find("JobInfo")!.GetComponent<Text>()!.Content);
        Assert.Equal(candidates[0].name + "\nLevel2\n28万/月", first.Find("CharacterInfo")!.GetComponent<Text>()!.Content);

        int staff = PlayData.characterList.Count;
        f.TapObject(Button(m.employeeObjectList[1]));
        Assert.Same(candidates[1], PlayData.characterList[^1]);
        Assert.Equal(new[] { 50, 52 }, m.employeeList.Select(c => c.id));
        Assert.Equal(2, m.employeeObjectList.Count);
        // Taps apart in time: each one hires (taps in quick succession are a double click).
        f.H.Driver.Wait(UiEventSystem.DoubleClickTime);
        // The rows close up after a hire, so index 0 is id 50 here and id 52 at the next tap.
        f.TapObject(Button(m.employeeObjectList[0]));
        f.H.Driver.Wait(UiEventSystem.DoubleClickTime);
        f.TapObject(Button(m.employeeObjectList[0]));
        Assert.Equal(staff + 3, PlayData.characterList.Count);
        Assert.Empty(m.employeeList);
        Assert.Empty(m.employeeObjectList);
        Assert.True(m.emptyObject!.ActiveSelf);
        Assert.Contains(PlayData.characterList[^1], PlayData.FreeCharacterList());
    }

    [Fact]
    public void A_double_tap_on_the_hiring_list_hires_one_and_a_tap_on_another_row_still_hires()
    {
        var candidates = Staff("P2#50 S1#51 A2#52");
        var m = Open(candidates.ToList());
        int staff = PlayData.characterList.Count;
        var first = Button(m.employeeObjectList[0]);
        // The point is taken once, before the first hire, and stays fixed while the rows move
        // beneath it.
        var at = UiEventSystem.VisibleRect(first)!.Value.Center;
        // Two clicks two frames apart: the second lands on the candidate who slid up under the pointer.
        f.H.Driver.TapAt(at);
        f.H.Driver.TapAt(at);
        f.H.Driver.TapAt(at);
        Assert.Equal(staff + 1, PlayData.characterList.Count);
        Assert.Same(candidates[0], PlayData.characterList[^1]);
        Assert.Equal(new[] { 51, 52 }, m.employeeList.Select(c => c.id));

        // A quick tap elsewhere in the list is a click of its own.
        f.H.Driver.Tick();
        // Ids 51 and 52 are left, so row 1 is id 52, the third candidate.
        f.TapObject(Button(m.employeeObjectList[1]));
        Assert.Same(candidates[2], PlayData.characterList[^1]);
        // Later, the same place hires again.
        f.H.Driver.Wait(UiEventSystem.DoubleClickTime);
        f.H.Driver.TapAt(at);
        Assert.Same(candidates[1], PlayData.characterList[^1]);
    }

    [Fact]
    public void In_the_tutorial_hiring_the_programmer_signals_complete_and_the_secretary_nothing()
    {
        var m = f.Manager<EmployManager>("EmployManager");
        var machine = new SceneObject("TutorialMachine").AddComponent<FlowMachine>();
        // The flag must be set before InitEmployList, which then offers the fixed pair: the
        // programmer at index 0 and the secretary at index 1. The bare machine's EventLog shows
        // what Employ sends to it.
        m.tutorial = true;
        m.gameCtrlFsm = machine;
        m.InitEmployList();
        var secretary = m.employeeList[1];
        m.Employ(secretary);
        Assert.Empty(machine.EventLog);
        m.Employ(m.employeeList[0]);
        Assert.Equal(new[] { "COMPLETE" }, machine.EventLog);
    }
}

[Collection(GameStateCollection.Name)]
public sealed class InitialCharacterTests : IDisposable
{
    private readonly ScreenFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>The previous game's employees as read from the file: plain jobs with their levels.</summary>
    private static List<Character> AsLoaded(string codes) => Staff(codes).Select(c =>
    {
        // Copying the values into a Base drops the job's own class, which leaves jobTypeName to
        // tell which class has to be rebuilt.
        var plain = new Base { id = c.job.id, level = c.job.Level, displayName = c.job.displayName, salaryBase = c.job.salaryBase,
                               salaryCoefficient = c.job.salaryCoefficient, displayOrder = c.job.displayOrder };
        c.job = plain;
        return c;
    }).ToList();

    private List<CharacterObject> Reload(List<Character> previous)
    {
        var m = f.Manager<InitialCharacterManager>("InitialCharacterManager");
        // The previous staff go into GameData.characterList, apart from the new game's
        // PlayData.characterList, and must be there before the reset and reload that turn them
        // into rows.
        GameData.characterList = previous;
        m.ResetCharacterList();
        m.ReloadCharacterList();
        f.H.Driver.Tick(2);
        return m.characterObjectList;
    }

    [Fact]
    public void The_previous_staff_are_listed_by_job_then_highest_level_with_their_jobs_rebuilt()
    {
        Assert.Equal(SceneBuilders.SInitialCharacter, f.H.State);
        var previous = AsLoaded("A1#1 S1#2 P1#3 P3#4 D2#5 S2#6 P3#7");
        var entries = Reload(previous);
        // Programmer, designer, sales, then part-timer; within a job the higher level first, ties as listed.
        Assert.Equal(new[] { 4, 7, 3, 5, 6, 2, 1 }, entries.Select(e => e.character!.id));
        // The check runs on the objects passed in, so the rebuilt job must be put into the same
        // Character and not only into a copy for display.
        Assert.All(previous, c => Assert.Equal(c.jobTypeName, c.job.GetType().Name));
        var top = entries[0].Owner;
        Assert.Equal("プログラマー", top.Find("JobInfo")!.GetComponent<Text>()!.Content);
        Assert.Equal(previous[3].name + "\nLevel3\n34万/月", top.Find("CharacterInfo")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Taking_one_over_gives_him_a_fresh_id_and_goes_on_to_the_slot()
    {
        var previous = AsLoaded("P3#1 S2#2");
        var entries = Reload(previous);
        var taken = entries[0].character!;
        // Read before the tap, since this is the id the employee must receive; his old id 1 could
        // clash with the new game's own staff.
        int next = GameData.characterCount;
        f.TapObject(entries[0].Owner.Find("EmployButton")!);

        Assert.Same(taken, PlayData.characterList[^1]);
        Assert.Equal(next, taken.id);
        Assert.Equal(PlayData.characterList.Count, PlayData.characterList.Select(c => c.id).Distinct().Count());
        Assert.Equal("CONFIRM", f.H.Machine.EventLog[^1]);
        Assert.NotEqual(SceneBuilders.SInitialCharacter, f.H.State);
        Assert.False(f.Screen("InitialCharacterScreen").ActiveSelf);
    }

    [Fact]
    public void With_nobody_to_take_over_the_start_button_goes_on()
    {
        var entries = Reload(new List<Character>());
        Assert.Empty(entries);
        Assert.True(f.Manager<InitialCharacterManager>("InitialCharacterManager").emptyObject!.ActiveSelf);
        int staff = PlayData.characterList.Count;
        f.H.Driver.Tap("InitialStartButton");
        // The new game already has three employees, and going on without a choice must leave it at
        // three.
        Assert.Equal(3, staff);
        Assert.Equal(3, PlayData.characterList.Count);
        Assert.NotEqual(SceneBuilders.SInitialCharacter, f.H.State);
    }
}
