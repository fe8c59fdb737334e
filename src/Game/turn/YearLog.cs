using Engine;
using Game.Rules;
using Game.Rules.Simulation;

namespace Game;

/// <summary>Records the player's choices of the year being played (the slot's numbers, the route's steps, the
/// projects staffed, the candidates hired, the employee taken over) with the seed of the rules' random source, so
/// the year can be replayed by the rules alone to check its score. Kept in a small file beside the save, written
/// with every save, so a continued game records on from where the save left it. The recording itself is the live company's.</summary>
public static class YearLog
{
    public const string FileName = "SaveData.year";

    private static Company C => PlayData.Company;

    /// <summary>The recording of the game in progress, or null (tutorial, or a continued game whose record was lost).</summary>
    public static YearRecording? Current => C.recording;

    /// <summary>Beside the record in use: a daily year keeps its choices apart from the ordinary game's.</summary>
    public static string FilePath => Path.Combine(Platform.DataFolder, SaveData.SlotFileName + ".year");

    private static void Forget(Company c)
    {
        c.recording = null;
        c.turnChoices = null;
        c.candidates = new List<Character>();
    }

    /// <summary>A new year: the rules' random source gets a fresh seed (from the platform's generator, so a seeded
    /// run repeats) before anything is drawn.</summary>
    public static void StartNewGame(Company company, bool tutorial)
    {
        Forget(company);
        // The tutorial is not a year of its own: nothing is recorded.
        if (tutorial) return;
        long seed = DailyGame.SeedInPlay ?? (((long)RandomRange.Range(0, int.MaxValue) << 31) | (uint)RandomRange.Range(0, int.MaxValue));
        company.random = new RulesRandom(seed);
        company.recording = new YearRecording(seed);
    }

    /// <summary>A continued year: the random source resumes where the last save left it, and the recording goes on.
    /// Returns the phase of the save the record was written with (null without a readable record, and the year then
    /// goes on unrecorded).</summary>
    public static string? ContinueGame(Company company)
    {
        Forget(company);
        try
        {
            if (!File.Exists(FilePath)) return null;
            var rec = YearRecording.Parse(SaveStore.ReadText(FilePath));
            if (rec.randomState is not ulong state) return null;
            company.random = RulesRandom.FromState(state);
            // Written with the slot's save: that turn's route and square are still to be chosen.
            if (rec.savePhase == "slot" && rec.turns.Count > 0) company.turnChoices = rec.turns[^1];
            company.recording = rec;
            return rec.savePhase;
        }
        catch (Exception e) when (SaveStore.IsDamage(e))
        {
            SaveStore.KeptAside(FilePath, "the year's record (this year goes on unrecorded)", e);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("the year's record could not be read from " + Path.GetFileName(FilePath) + " (" + e.GetType().Name + "); this year goes on unrecorded");
            return null;
        }
    }

    public static void TakeOver(Character employee)
    {
        var current = C.recording;
        if (current == null || current.turns.Count > 0) return;
        current.takeOver = new TakeOver(employee.jobTypeName, employee.job.Level, employee.name);
    }

    /// <summary>The slot gave its number: a new turn begins.</summary>
    public static void Slot(int count)
    {
        var c = C;
        if (c.recording == null) return;
        c.turnChoices = new TurnChoices { Slot = count };
        c.recording.turns.Add(c.turnChoices);
    }

    public static void Step(int direction) => C.turnChoices?.Route.Add(direction);

    public static void Undo()
    {
        if (C.turnChoices is { Route.Count: > 0 } turn) turn.Route.RemoveAt(turn.Route.Count - 1);
    }

    public static void ResetRoute() => C.turnChoices?.Route.Clear();

    public static void Staff(int projectId) => C.turnChoices?.Projects.Add(projectId);

    /// <summary>The candidate set just drawn on an Employ square; hires are recorded by their place in it.</summary>
    public static void Candidates(List<Character> drawn) => C.candidates = new List<Character>(drawn);

    public static void Hire(Character candidate)
    {
        var c = C;
        int i = c.candidates.IndexOf(candidate);
        if (i >= 0) c.turnChoices?.Hires.Add(i);
    }

    /// <summary>Writes the recording beside the save, with the random source's position and which save it goes
    /// with ("slot", "advance" or "end"). A failure is logged and the game goes on.</summary>
    /// <summary>Writes the year's record beside the save. A failure is thrown: the save that goes with it must
    /// not be written either, or a continued (daily) year would replay from a record that does not match it.</summary>
    public static void Write(Company company, string phase)
    {
        var current = company.recording;
        // A watched year is someone else's: nothing of it is kept.
        if (current == null || DailyWatch.Active) return;
        current.randomState = (company.random as RulesRandom)?.State;
        current.savePhase = phase;
        SaveStore.Write(FilePath, current.Write());
    }

    /// <summary>The record's file as it is now (null when there is none or it cannot be read), to put back when
    /// the save written after it fails.</summary>
    public static byte[]? Snapshot()
    {
        try { return File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Puts the record's file back as <see cref="Snapshot"/> found it; a failure is logged.</summary>
    public static void Restore(byte[]? snapshot)
    {
        try
        {
            if (snapshot == null) { if (File.Exists(FilePath)) File.Delete(FilePath); }
            else SaveStore.Write(FilePath, System.Text.Encoding.UTF8.GetString(snapshot));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("the year's record could not be put back after a failed save: " + e.GetType().Name);
        }
    }
}
