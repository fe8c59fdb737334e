using Game.Rules.Simulation;

namespace Game.Rules.Tests;

/// <summary>Whole years without a scene: the same seed and choices give the same year, a recording replays to the
/// same end, and a choice the rules could not have allowed is refused.</summary>
public sealed class SimulatorTests
{
    private static readonly Simulator Sim = new();

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(20261224)]
    public void The_same_seed_and_choices_give_the_same_state_after_every_turn(long seed)
    {
        var a = Sim.Play(seed, new RandomPolicy(Sim, seed), hashes: true);
        var b = Sim.Play(seed, new RandomPolicy(Sim, seed), hashes: true);
        Assert.Equal(a.TurnHashes, b.TurnHashes);
        Assert.Equal(a.Turns, a.TurnHashes!.Count);

        var replayed = Sim.Replay(YearRecording.Parse(a.Recording.Write()), hashes: true);
        Assert.Equal(a.TurnHashes, replayed.TurnHashes);
        Assert.Equal((a.End, a.Score, a.Money, a.Staff), (replayed.End, replayed.Score, replayed.Money, replayed.Staff));
    }

    [Fact]
    public void A_full_year_ends_by_clear_after_48_turns_or_earlier_by_bankruptcy()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var r = Sim.Play(seed, new RandomPolicy(Sim, seed));
            if (r.End == TurnEnd.Clear) Assert.Equal(48, r.Turns);
            else
            {
                Assert.Equal(TurnEnd.GameOver, r.End);
                Assert.True(r.Turns < 48 && r.Money < 0 && !r.Company.record.canRevival);
                Assert.Equal(r.Money, r.Score);
            }
        }
    }

    [Theory]
    [InlineData("slot", "the reel has no 9")]
    [InlineData("road", "no road in direction 2")]
    [InlineData("short", "squares long")]
    [InlineData("project", "cannot be staffed")]
    [InlineData("hire", "candidate")]
    [InlineData("end", "ends before")]
    [InlineData("rules", "recorded under rules")]
    public void An_impossible_choice_is_refused_with_its_turn(string fault, string reason)
    {
        var good = Sim.Play(5, new RandomPolicy(Sim, 5)).Recording;
        var rec = YearRecording.Parse(good.Write());
        var first = rec.turns[0];
        switch (fault)
        {
            case "slot": first.Slot = 9; break;
            case "road": first.Route[0] = 2; break;   // nothing lies east of the start
            case "short": first.Route.RemoveAt(first.Route.Count - 1); break;
            case "project": first.Projects.Add(99999); break;
            case "hire": first.Hires.Add(50); break;
            case "end": rec.turns.RemoveRange(1, rec.turns.Count - 1); break;
            case "rules": rec.rulesVersion = RulesVersion.Current + 1; break;
        }
        var e = Assert.Throws<ReplayException>(() => Sim.Replay(rec));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("wakuwaku-year 2 rules 1\nseed 1\n")]
    [InlineData("wakuwaku-year 1 rules 1\nseed x\n")]
    [InlineData("wakuwaku-year 1 rules 1\nseed 1\nturn 3 125\n")]
    [InlineData("wakuwaku-year 1 rules 1\nseed 1\nturn 3 122 t1,2 t3\n")]
    [InlineData("wakuwaku-year 1 rules 1\nseed 1\nresume\n")]
    [InlineData("wakuwaku-year 1 rules 1\nseed 1\nturn 3 122 h99999999999\n")]
    public void A_malformed_recording_is_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => YearRecording.Parse(text));
}
