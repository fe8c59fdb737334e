/*
 * Checks the ledger of work assignments: weekly countdown, payment, cancellation, lookups and
 * continuing from a save. Each case is a delegate in LedgerCases under a descriptive name; Cases
 * hands the names to the theory and Ledger runs the matching delegate. A case calls Staff first to
 * set up employees and money, then Assign to fill the ledger and Week to advance it. The ledger,
 * PlayData and GameData are static, so cases share them and the class belongs to the game state
 * collection.
 */
using Game;
using Game.MasterData;

namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public class AsignManagerTests : GameStateTest
{
    private static readonly Town Town = new() { id = 1, displayName = "豊洲" };
    /// <summary>
    /// The amounts differ so that a week's pay points to what finished: 500, for instance, can only
    /// be P and Q together.
    /// </summary>
    private static readonly Project P = new() { id = 11, townId = 1, displayName = "P", money = 300 };
    private static readonly Project Q = new() { id = 12, townId = 1, displayName = "Q", money = 200 };
    private static readonly Project R = new() { id = 13, townId = 1, displayName = "R", money = 100 };

    /// <summary>The staff of every case: five programmers with ids 0..4.</summary>
    private static List<Character> Staff()
    {
        // Replaces the staff list and the money. The returned list is the very one PlayData holds,
        // so its elements can be compared with what PlayData's lookups return.
        PlayData.characterList = Enumerable.Range(0, 5).Select(_ => PlayData.NewCharacter("Programmer", 1)).ToList();
        PlayData.money = 1000;
        return PlayData.characterList;
    }

    private static void Assign(Character c, Project p, int term) => AsignManager.Asign(c, Town, p, term);

    /// <summary>One week; checks the amount paid and that money moved by exactly that much.</summary>
    private static void Week(int expectedPaid)
    {
        // Read before the call, because AdvanceTurn itself moves the money and returns the amount.
        int before = PlayData.money;
        Assert.Equal(expectedPaid, AsignManager.AdvanceTurn());
        Assert.Equal(before + expectedPaid, PlayData.money);
    }

    /// <summary>
    /// All three lists must hold exactly these ids in this order, repeats included; no arguments
    /// means that nothing has completed.
    /// </summary>
    private static void Recorded(params int[] ids)
    {
        Assert.Equal(ids, GameData.completedProjectIdList);
        Assert.Equal(ids, GameData.reportProjectIdList);
        Assert.Equal(ids, GameData.scoreProjectIdList);
    }

    /// <summary>
    /// Copies the live state into GameData, saves, restarts and copies it back. Restart must come
    /// before the values are read again, so that they come from the file. Reload runs over the
    /// staff and over the ledger's characters separately, since after loading these are different
    /// objects.
    /// </summary>
    private void SaveAndContinue()
    {
        GameData.money = PlayData.money;
        GameData.characterList = PlayData.characterList;
        GameData.asignList = AsignManager.GetAsign();
        GameData.Save();
        Restart();
        PlayData.money = GameData.money;
        PlayData.characterList = GameData.characterList;
        AsignManager.AsignList = GameData.asignList;
        foreach (var c in PlayData.characterList) c.Reload();
        foreach (var a in AsignManager.AsignList) a.Character.Reload();
    }

    /// <summary>
    /// A property rather than a field: it reads LedgerCases when asked, whereas a static field
    /// placed here would be initialised before the dictionary declared below it.
    /// </summary>
    public static TheoryData<string> Cases => new(LedgerCases.Keys);

    private static readonly Dictionary<string, Action<AsignManagerTests>> LedgerCases = new()
    {
        ["empty ledger pays nothing"] = _ =>
        {
            Staff();
            Week(0);
            Recorded();
        },
        ["terms 1 and 3: the first frees its employee, the project pays once in week 3"] = _ =>
        {
            var s = Staff();
            Assign(s[0], P, 1);
            Assign(s[1], P, 3);
            // The entry of term 1 ends and frees s[0], but P still has the entry of s[1] with two
            // weeks left, so nothing is paid and P cannot be taken again.
            Week(0);
            Assert.True(AsignManager.CanAsignByCharacterId(s[0].Id));
            Assert.False(AsignManager.CanAsignByCharacterId(s[1].Id));
            Assert.False(AsignManager.CanAsign(P));
            Recorded();
            Week(0);
            Week(300);
            Recorded(11);
            Assert.True(AsignManager.CanAsign(P));
            Week(0);
            Recorded(11);
        },
        ["two entries of term 1 finish together and pay once"] = _ =>
        {
            var s = Staff();
            Assign(s[0], P, 1);
            Assign(s[1], P, 1);
            Week(300);
            Recorded(11);
            Assert.Empty(AsignManager.AsignList);
        },
        ["two projects in one week: both paid, ids in ledger order of their finished entries"] = _ =>
        {
            // Week 1 ends the one-week entry of Q, but Q has another, so nothing is paid. Week 2
            // ends both Q and P for 200 + 300 = 500. Q's remaining entry stands before P's in the
            // ledger, hence 12 before 11, and R is left with one week.
            var s = Staff();
            Assign(s[0], Q, 2);
            Assign(s[1], P, 2);
            Assign(s[2], Q, 1);
            Assign(s[3], R, 3);
            Week(0);
            Week(500);
            Recorded(12, 11);
            Assert.Equal([s[3].Id], AsignManager.AsignList.Select(a => a.Character.Id));
        },
        ["an entry set to 0 stays busy until the next countdown, which pays its project"] = _ =>
        {
            var s = Staff();
            Assign(s[0], P, 5);
            Assign(s[1], Q, 5);
            // Setting the term by hand does not remove the entry; being busy depends on the entry
            // being present, not on its term. The next AdvanceTurn removes it and pays 300, while
            // Q goes from 5 to 4.
            AsignManager.GetAsignByCharacterId(s[0].Id)!.Term = 0;
            Assert.False(AsignManager.CanAsignByCharacterId(s[0].Id));
            Assert.False(AsignManager.CanAsign(P));
            Assert.Equal([s[2], s[3], s[4]], PlayData.FreeCharacterList());
            Week(300);
            Assert.True(AsignManager.CanAsignByCharacterId(s[0].Id));
            Recorded(11);
        },
        ["the goal project sets the flag; a later other project leaves it set"] = _ =>
        {
            var s = Staff();
            GameData.goalProjectId = Q.id;
            Assign(s[0], P, 1);
            Week(300);
            Assert.False(GameData.isCompletedGoalProject);
            Assign(s[0], Q, 1);
            Week(200);
            Assert.True(GameData.isCompletedGoalProject);
            Assign(s[0], R, 1);
            Week(100);
            Assert.True(GameData.isCompletedGoalProject);
        },
        ["a project staffed again after completing pays again"] = _ =>
        {
            var s = Staff();
            Assign(s[0], P, 1);
            Week(300);
            Assign(s[1], P, 2);
            Week(0);
            Week(300);
            Recorded(11, 11);
        },
        ["DestroyAsignProject cancels every entry of the project and pays nothing"] = _ =>
        {
            var s = Staff();
            Assign(s[0], P, 2);
            Assign(s[1], Q, 2);
            Assign(s[2], P, 2);
            Assign(s[3], P, 4);
            // Any entry of the project will do as the handle: the second of three is passed, and
            // all three go whatever their terms (2, 2 and 4). Q is untouched and pays 200 in its
            // second week.
            AsignManager.DestroyAsignProject(AsignManager.GetAsignsListByProjectId(P.id)[1]);
            Assert.Equal([s[1].Id], AsignManager.AsignList.Select(a => a.Character.Id));
            Week(0);
            Week(200);
            Recorded(12);
        },
        ["DestroyAllAsign cancels everything"] = _ =>
        {
            var s = Staff();
            Assign(s[0], P, 1);
            Assign(s[1], Q, 1);
            AsignManager.DestroyAllAsign();
            Week(0);
            Recorded();
            Assert.Equal(s, PlayData.FreeCharacterList());
        },
        ["GetAsignsListByProjectId is a snapshot of the ledger's own entries"] = _ =>
        {
            var s = Staff();
            Assign(s[0], P, 3);
            Assign(s[1], Q, 3);
            Assign(s[2], P, 3);
            var list = AsignManager.GetAsignsListByProjectId(P.id);
            Assert.Equal([s[0].Id, s[2].Id], list.Select(a => a.Character.Id));
            // Removing and adding change the returned list alone; the ledger keeps its three
            // entries.
            list.RemoveAt(0);
            list.Add(AsignManager.AsignList[1]);
            Assert.Equal(3, AsignManager.AsignList.Count);
            // After the removal list[0] is the ledger's third entry itself, so a new term or
            // character shows up in the ledger and in the lookups: s[4] becomes busy and s[2]
            // free.
            list[0].Term = 1;
            list[0].Character = s[4];
            Assert.Equal(1, AsignManager.AsignList[2].Term);
            Assert.False(AsignManager.CanAsignByCharacterId(s[4].Id));
            Assert.True(AsignManager.CanAsignByCharacterId(s[2].Id));
            // An unknown id gives an empty list from the list lookup and null from the single
            // lookups.
            Assert.Empty(AsignManager.GetAsignsListByProjectId(99));
            Assert.Null(AsignManager.GetAsignByProjectId(99));
            Assert.Null(AsignManager.GetAsignByCharacterId(99));
            Assert.Same(AsignManager.AsignList[0], AsignManager.GetAsignByProjectId(P.id));
        },
        ["a half-finished project continued from the file is still in progress and pays once"] = t =>
        {
            var s = Staff();
            Assign(s[0], P, 1);
            Assign(s[1], P, 3);
            Assign(s[2], Q, 2);
            // Ends the entry of s[0] before saving, so the file holds P with two weeks left and Q
            // with one; after continuing they pay 200 and then 300.
            Week(0);
            t.SaveAndContinue();
            var staff = PlayData.characterList;
            // Loading creates new characters, and the ledger's are separate from the staff's
            // again. The free and busy lists must therefore match people by something other than
            // object identity.
            Assert.NotSame(s[1], staff[1]);
            Assert.False(AsignManager.CanAsign(P));
            Assert.NotSame(AsignManager.AsignList[0].Character, staff[1]);
            Assert.Equal([staff[0], staff[3], staff[4]], PlayData.FreeCharacterList());
            Assert.Equal([staff[1], staff[2]], PlayData.AsignedCharacterList());
            Week(200);
            Week(300);
            Recorded(12, 11);
            Week(0);
            Assert.Equal(staff, PlayData.FreeCharacterList());
            Assert.Empty(PlayData.AsignedCharacterList());
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ledger(string name) => LedgerCases[name](this);

    [Fact]
    public void ReduceTermWithANegativeCountLengthensTheWork()
    {
        // The count is simply subtracted: 2 - (-3) = 5, then 5 - 6 = -1, with no stop at zero.
        var a = new Asign(new Character(), Town, P, 2);
        a.ReduceTerm(-3);
        Assert.Equal(5, a.Term);
        a.ReduceTerm(6);
        Assert.Equal(-1, a.Term);
    }
}
