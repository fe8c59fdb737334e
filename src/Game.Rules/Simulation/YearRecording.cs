using System.Globalization;
using System.Text;

namespace Game.Rules.Simulation;

/// <summary>The rules' version: raised whenever a change to the rules makes an old recording play out differently,
/// so a replay can refuse a year recorded under other rules.</summary>
public static class RulesVersion
{
    public const int Current = 1;
}

/// <summary>The previous game's employee taken over at the start of a new game.</summary>
public sealed record TakeOver(string JobTypeName, int Level, string Name);

/// <summary>The player's choices of one turn.</summary>
public sealed class TurnChoices
{
    /// <summary>The slot's number.</summary>
    public int Slot;
    /// <summary>The route's steps, one direction (1 up, 2 right, 3 down, 4 left) per square; undone steps are gone.</summary>
    public List<int> Route = new();
    /// <summary>Projects staffed on a Town square, in the order confirmed.</summary>
    public List<int> Projects = new();
    /// <summary>Candidates hired on an Employ square, by their place in the drawn set, in the order hired.</summary>
    public List<int> Hires = new();
    /// <summary>The game was continued from the weekly save of this turn: its event and end check never ran.</summary>
    public bool Resumed;
}

/// <summary>A year as the player's choices: the seed of the rules' random source and every choice turn by turn.
/// A compact, versioned text, small enough to send along with a score; the rules replay it to check the score.
/// <code>
/// wakuwaku-year 1 rules 1
/// seed 123456789
/// take Programmer 3 佐藤
/// turn 3 122 t12,14
/// turn 5 23322 h0,2
/// resume
/// state 9876543210 advance
/// </code></summary>
public sealed class YearRecording
{
    public const int FormatVersion = 1;
    private const string magic = "wakuwaku-year";
    // Bounds for a text from outside: far above a real year, far below anything costly.
    private const int maxLength = 64 * 1024;
    private const int maxTurns = 200;
    private const int maxListLength = 16;
    private const int maxNameLength = 16;

    public int rulesVersion = RulesVersion.Current;
    public long seed;
    public TakeOver? takeOver;
    public List<TurnChoices> turns = new();
    /// <summary>The live game's random source at its last save, and which save that was ("slot", "advance" or
    /// "end"); the window resumes from them, a replay ignores them.</summary>
    public ulong? randomState;
    public string? savePhase;

    public YearRecording() { }

    public YearRecording(long seed) => this.seed = seed;

    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append(magic).Append(' ').Append(FormatVersion).Append(" rules ").Append(rulesVersion).Append('\n');
        sb.Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (takeOver != null)
            sb.Append("take ").Append(takeOver.JobTypeName).Append(' ').Append(takeOver.Level).Append(' ').Append(takeOver.Name).Append('\n');
        foreach (var t in turns)
        {
            sb.Append("turn ").Append(t.Slot).Append(' ');
            if (t.Route.Count == 0) sb.Append('-');
            foreach (var d in t.Route) sb.Append((char)('0' + d));
            if (t.Projects.Count > 0) sb.Append(" t").Append(string.Join(',', t.Projects));
            if (t.Hires.Count > 0) sb.Append(" h").Append(string.Join(',', t.Hires));
            sb.Append('\n');
            if (t.Resumed) sb.Append("resume\n");
        }
        if (randomState is ulong s) sb.Append("state ").Append(s.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(savePhase ?? "-").Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads a recording; anything malformed or out of bounds is a <see cref="FormatException"/>.</summary>
    public static YearRecording Parse(string text)
    {
        if (text.Length > maxLength) throw new FormatException("recording too long");
        var lines = text.Split('\n');
        int i = 0;
        string Next() => i < lines.Length ? lines[i++].TrimEnd('\r') : throw new FormatException("recording cut short");
        var head = Next().Split(' ');
        if (head.Length != 4 || head[0] != magic || head[2] != "rules") throw new FormatException("not a recording");
        if (Int(head[1], 1, 1000) != FormatVersion) throw new FormatException("unknown recording format " + head[1]);
        var rec = new YearRecording { rulesVersion = Int(head[3], 1, int.MaxValue) };
        var seedLine = Next().Split(' ');
        if (seedLine.Length != 2 || seedLine[0] != "seed" || !long.TryParse(seedLine[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out rec.seed))
            throw new FormatException("no seed");
        while (i < lines.Length)
        {
            var line = Next();
            if (line.Length == 0) continue;
            if (line.Length > 256) throw new FormatException("line too long");
            var p = line.Split(' ');
            switch (p[0])
            {
                case "take" when p.Length == 4 && rec.turns.Count == 0 && rec.takeOver == null:
                    if (p[3].Length == 0 || p[3].Length > maxNameLength) throw new FormatException("bad name");
                    // A level can fall below 1 (a hip-drop once a week at most), and the employee taken over keeps it.
                    rec.takeOver = new TakeOver(p[1], SignedInt(p[2], 1 - Week.WeeksPerYear, 5), p[3]);
                    break;
                case "turn" when p.Length >= 3 && p.Length <= 5:
                    if (rec.turns.Count >= maxTurns) throw new FormatException("too many turns");
                    rec.turns.Add(ParseTurn(p));
                    break;
                case "resume" when p.Length == 1 && rec.turns.Count > 0:
                    rec.turns[^1].Resumed = true;
                    break;
                case "state" when p.Length == 3:
                    if (!ulong.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s)) throw new FormatException("bad state");
                    rec.randomState = s;
                    rec.savePhase = p[2] == "-" ? null : p[2];
                    break;
                default:
                    throw new FormatException("unknown line " + (i));
            }
        }
        // One year has one spelling: anything the writer would not have written (CRLF, blank lines, signs, leading
        // zeros, repeated or misplaced lines) is refused, so a copy cannot pass as another year by its spelling.
        if (rec.Write() != text) throw new FormatException("not written as the game writes a recording");
        return rec;
    }

    private static TurnChoices ParseTurn(string[] p)
    {
        var t = new TurnChoices { Slot = Int(p[1], 0, 99) };
        if (p[2] != "-")
        {
            if (p[2].Length > 99) throw new FormatException("route too long");
            foreach (var ch in p[2])
            {
                if (ch < '1' || ch > '4') throw new FormatException("bad direction");
                t.Route.Add(ch - '0');
            }
        }
        for (int k = 3; k < p.Length; k++)
        {
            if (p[k].Length < 2) throw new FormatException("empty list");
            var target = p[k][0] switch { 't' => t.Projects, 'h' => t.Hires, _ => throw new FormatException("unknown choice") };
            if (target.Count > 0) throw new FormatException("list given twice");
            var items = p[k][1..].Split(',');
            if (items.Length > maxListLength) throw new FormatException("list too long");
            foreach (var item in items) target.Add(Int(item, 0, 100_000));
        }
        return t;
    }

    private static int SignedInt(string s, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException("bad number");
        return v;
    }

    private static int Int(string s, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException("bad number");
        return v;
    }
}
