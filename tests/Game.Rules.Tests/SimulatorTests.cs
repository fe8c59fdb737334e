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
    [InlineData("wakuwaku-year 1 rules 1\nseed 1\ntake Programmer +1 " + "\u4E2D\u4E95" + "\n")]
    [InlineData("wakuwaku-year 1 rules 1\nseed 1\ntake Programmer -0 " + "\u4E2D\u4E95" + "\n")]
    [InlineData("wakuwaku-year 1 rules 1\nseed 1\ntake Programmer 6 " + "\u4E2D\u4E95" + "\n")]
    [InlineData("wakuwaku-year 1 rules 1\nseed 1\ntake Programmer -48 " + "\u4E2D\u4E95" + "\n")]
    public void A_malformed_recording_is_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => YearRecording.Parse(text));

    /// <summary>An employee whose level a hip-drop took below 1 can be taken over into the next year: the recording the
    /// game writes for that year must read back, or the year could neither continue nor be proven.</summary>
    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1 - Week.WeeksPerYear)]
    public void A_taken_over_employee_of_any_level_play_reaches_reads_back(int level)
    {
        var rec = new YearRecording(42) { takeOver = new TakeOver("Programmer", level, Character.NAMES[0]) };
        rec.turns.Add(new TurnChoices { Slot = 3, Route = { 1, 2, 2 } });
        var back = YearRecording.Parse(rec.Write());
        Assert.Equal(rec.takeOver, back.takeOver);
        Assert.Equal(rec.Write(), back.Write());
    }
}

/// <summary>Years of fixed seeds end in the very states they reached before the rules' hot paths were made faster:
/// a change that draws differently, or in another order, moves these hashes.</summary>
public sealed class SimulatorGoldenTests
{
    private static readonly Simulator Sim = new();
    private static readonly RouteTable Routes = new(Sim.Graph);

    /// <summary>One number for the state after every turn of the year.</summary>
    private static ulong YearHash(YearResult r)
    {
        ulong h = 14695981039346656037UL;
        foreach (var t in r.TurnHashes!) h = (h ^ t) * 1099511628211UL;
        return h;
    }

    private static IPolicy Policy(string name, long seed) =>
        name == "random" ? new RandomPolicy(Sim, seed) : new CarefulPolicy(Routes, seed);

    public static TheoryData<string, long, ulong> Years => new()
    {
        { "random", 0, 0x9411BE4B2731EAEBUL },
        { "random", 1, 0x0DCA5F5F0C75C0E9UL },
        { "random", 2, 0x71C370BDC2CAFBCCUL },
        { "random", 3, 0x3AEB9B9FAEEAB3EAUL },
        { "random", 5, 0xEB2B0ECEB7105498UL },
        { "random", 8, 0xC992C5D75B826838UL },
        { "random", 13, 0x2CBA83E23A253D67UL },
        { "random", 21, 0x4541F960C313F652UL },
        { "random", 34, 0xE87DEF8B00865F39UL },
        { "random", 55, 0x1961B2D8A2C5823BUL },
        { "random", 89, 0x5AA9748301898FDFUL },
        { "random", 144, 0x3A810F589C615F18UL },
        { "random", 233, 0x5C062F121404CF69UL },
        { "random", 377, 0xD60820FB63B9721EUL },
        { "random", 610, 0xDE137425E65CB15AUL },
        { "random", 987, 0x447075E820806A22UL },
        { "random", 20261225, 0xCFA69C2196A6D539UL },
        { "careful", 0, 0x0F31F07ED281D39FUL },
        { "careful", 1, 0x669AD602FC01457DUL },
        { "careful", 2, 0xAF0F2A390494B15DUL },
        { "careful", 3, 0x11C462AAD73E753AUL },
        { "careful", 5, 0x2BC1DE1BAD055F7AUL },
        { "careful", 8, 0x226DA17228D8F61DUL },
        { "careful", 13, 0x15F95D62B3D7A892UL },
        { "careful", 21, 0xDCCCE24CC467D967UL },
        { "careful", 34, 0x5062C4E3053EF3FDUL },
        { "careful", 55, 0xB6B1026DBDA9501DUL },
        { "careful", 89, 0x11C07FE595E8D1FCUL },
        { "careful", 144, 0x0F67508C423E1096UL },
        { "careful", 233, 0x750867CD6C9950A8UL },
        { "careful", 377, 0xACC0AE55B5706A72UL },
        { "careful", 610, 0x05B3F28221D52F7AUL },
        { "careful", 987, 0x676C0C0A2FDD6D8CUL },
        { "careful", 20261225, 0xFB803A520EBE3D03UL },
    };

    [Theory]
    [MemberData(nameof(Years))]
    public void A_seeded_year_reaches_the_recorded_state_after_every_turn(string policy, long seed, ulong expected)
    {
        var played = Sim.Play(seed, Policy(policy, seed), hashes: true);
        Assert.Equal(expected, YearHash(played));
        Assert.Equal(expected, YearHash(Sim.Replay(played.Recording, hashes: true)));
    }

    /// <summary>Years played one after another on one record, as a player does: the seen events and achievements
    /// carry over, so the later years run the event and achievement checks on long lists.</summary>
    [Fact]
    public void Years_on_one_record_reach_the_recorded_state()
    {
        var record = new CompanyRecord();
        ulong h = 14695981039346656037UL;
        for (long seed = 0; seed < 40; seed++)
        {
            var r = Sim.Play(seed, Policy(seed % 2 == 0 ? "random" : "careful", seed), record, hashes: true);
            h = (h ^ YearHash(r)) * 1099511628211UL;
        }
        Assert.Equal(0x77C672A9A88A59D1UL, h);
    }

    /// <summary>A turn marked as continued from its weekly save skips its event and end check, as an earlier build did.
    /// Marking a year's last turn so and playing on must never dodge its end: neither a bankruptcy the week made nor
    /// one the turn's event made (which a look at the money right after the advance does not see).</summary>
    [Fact]
    public void A_resume_mark_never_dodges_the_end_of_a_year()
    {
        for (long seed = 0; seed < 300; seed++)
        {
            var played = Sim.Play(seed * 7919, new RandomPolicy(Sim, seed));
            var padded = YearRecording.Parse(played.Recording.Write());
            padded.turns[^1].Resumed = true;
            padded.turns.Add(new TurnChoices { Slot = 1, Route = { 1 } });
            var e = Assert.Throws<ReplayException>(() => Sim.Replay(padded));
            Assert.Contains("after the year ended", e.Message);
            // The same on a record carried over from earlier years, which the turn's trial run works on a copy of.
            e = Assert.Throws<ReplayException>(() => Sim.Replay(padded, new CompanyRecord { characterCount = 40 }));
            Assert.Contains("after the year ended", e.Message);
        }
    }

    [Fact]
    public void A_copy_of_the_record_holds_every_field_and_shares_no_list()
    {
        var record = Sim.Play(5, new RandomPolicy(Sim, 5)).Company.record;
        record.achievement["Clear"] = true;
        var copy = record.CopyOfRules();
        foreach (var f in typeof(CompanyRecord).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            object? a = f.GetValue(record), b = f.GetValue(copy);
            if (a is System.Collections.IEnumerable list and not string)
            {
                Assert.False(ReferenceEquals(a, b), f.Name + " is shared");
                Assert.Equal(list.Cast<object>(), ((System.Collections.IEnumerable)b!).Cast<object>());
            }
            else Assert.Equal(a, b);
        }
    }
}
