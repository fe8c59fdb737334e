using Game.MasterData;

namespace Game.Rules.Tests;

/// <summary>The staffing check works on a reused, insertion-sorted copy of the free staff; it must decide and choose
/// exactly as the rule reads (free staff sorted by level then id, each requirement taking the first unpicked match),
/// also for jobs not yet rebuilt after loading and requirements naming no job kind.</summary>
public sealed class StaffingEquivalenceTests
{
    private static readonly string[] Jobs = ["Programmer", "Sales", "Secretary", "Designer", "Evangelist", "PartTimeJob"];

    /// <summary>The rule as written, with nothing reused.</summary>
    private static (bool All, List<Character> Chosen, List<NecessaryCharacter> Missing) Reference(Company c, Project p)
    {
        var free = c.characterList.Where(x => c.CanAsignByCharacterId(x.id)).OrderBy(x => x.job.Level).ThenBy(x => x.id).ToList();
        var chosen = new List<Character>();
        var missing = new List<NecessaryCharacter>();
        foreach (var nc in p.necessaryCharacterArray)
        {
            var found = free.FirstOrDefault(x => !chosen.Contains(x) && Staffing.Matches(x, nc));
            if (found != null) chosen.Add(found);
            else missing.Add(nc);
        }
        return (c.CanAsign(p) && missing.Count == 0, chosen, missing);
    }

    [Fact]
    public void Check_choice_and_the_town_list_agree_with_the_rule()
    {
        var state = new RulesRandom(11);
        var town = new Town { id = 1 };
        for (int round = 0; round < 500; round++)
        {
            var c = new Company(new CompanyRecord(), new RulesRandom(round));
            int staff = state.Range(0, 14);
            for (int i = 0; i < staff; i++)
            {
                // Ids out of joining order and repeated levels, so the tie on level is decided by the id.
                var e = new Character(state.Range(0, 40), "A", Jobs[state.Range(0, Jobs.Length)], state.Range(1, 6));
                if (state.Range(0, 15) == 0) e.job = new Game.Job.Base { level = 3 };   // a job not rebuilt after loading
                c.characterList.Add(e);
            }
            var projects = Enumerable.Range(0, 5).Select(k => new Project
            {
                id = 100 + k, townId = 1,
                necessaryCharacterArray = Enumerable.Range(0, state.Range(1, 5)).Select(_ => new NecessaryCharacter
                {
                    jobName = state.Range(0, 20) == 0 ? "Base" : Jobs[state.Range(0, Jobs.Length)],
                    level = state.Range(1, 6), term = state.Range(1, 6),
                }).ToArray(),
            }).ToArray();
            foreach (var e in c.characterList.Where(_ => state.Range(0, 3) == 0).ToList())
                c.Asign(e, town, projects[state.Range(0, projects.Length)], 2);

            var staffable = new List<Project>();
            c.StaffableProjects(projects, staffable);
            Assert.Equal(projects.Where(p => Reference(c, p).All), staffable);
            foreach (var p in projects)
            {
                var (all, chosen, missing) = Reference(c, p);
                var gotMissing = new List<NecessaryCharacter>();
                Assert.Equal(all, c.CanStaff(p, gotMissing));
                if (c.CanAsign(p)) Assert.Equal(missing, gotMissing);
                Assert.Equal(chosen, c.WhoWouldGo(p));
            }
            // Confirming writes the pairing's entries, highest requirement first.
            if (staffable.Count == 0) continue;
            var first = staffable[0];
            var pairs = Staffing.PairForConfirm(c.WhoWouldGo(first), first.necessaryCharacterArray);
            int before = c.asignList.Count;
            Assert.True(c.StaffProject(town, first));
            Assert.Equal(pairs.Select(x => (x.Character, x.Requirement.term)), c.asignList.Skip(before).Select(a => (a.character, a.term)));
        }
    }
}
