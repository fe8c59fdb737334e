using Game.Rules;
using Engine;
using Game.MasterData;

namespace Game;

/// <summary>Makes a record that parsed but holds nonsense safe for every screen: values that have an obvious sound
/// form are put back in range; a game in progress whose calendar or staff cannot be trusted is dropped (the rest of
/// the record, settings, scores, achievements and events seen, is kept, and the original file is copied aside).</summary>
public static class SaveRepair
{
    public const int MaxNameLength = 32;
    public const int MaxUserIdLength = 128;
    /// <summary>Far more than a year of hiring can reach; beyond it the file was not written by a game.</summary>
    public const int MaxEmployees = 200;
    public const int MaxTerm = 48;
    public const int MaxProgressCount = 12;
    public const int MaxListLength = 10_000;
    public const int MaxHistoryLength = 100;
    public const float SilentVolume = -80, LoudestVolume = 1;

    public const string DroppedGameNotice = "セーブデータの途中のゲームが壊れていたため、続きからは遊べません。";

    /// <summary>What was changed, one line each; empty when the record was sound.</summary>
    public sealed record Result(List<string> Fixes, string? DroppedGame)
    {
        public bool Changed => Fixes.Count > 0 || DroppedGame != null;
    }

    public static Result Apply(SaveData r)
    {
        var fixes = new List<string>();
        RepairSettings(r, fixes);
        string? dropped = r.canContinue ? WhyTheGameCannotGoOn(r) : null;
        if (dropped != null) DropGame(r);
        else if (r.canContinue) RepairGame(r, fixes);
        return new Result(fixes, dropped);
    }

    private static void RepairSettings(SaveData r, List<string> fixes)
    {
        r.bgmVolume = Volume(r.bgmVolume, "bgmVolume", fixes);
        r.seVolume = Volume(r.seVolume, "seVolume", fixes);
        r.nickName = Clip(r.nickName, MaxNameLength, "nickName", fixes);
        if (r.userId.Length > MaxUserIdLength)
        {
            // Not an id the ranking server issued; a new one is asked for.
            r.userId = "";
            fixes.Add("userId too long: cleared");
        }
        if (r.lowScore > 0) { r.lowScore = 0; fixes.Add("lowScore above 0: 0"); }
        if (r.highScore < 0) { r.highScore = 0; fixes.Add("highScore below 0: 0"); }
        foreach (var key in SaveData.AchievementKeys)
            if (r.achievement.TryAdd(key, false)) fixes.Add("achievement " + key + " missing: false");
        r.achieveRegularDefaultEventList = Distinct(r.achieveRegularDefaultEventList, "achieveRegularDefaultEventList", fixes);
        r.achieveRegularOtherEventList = Distinct(r.achieveRegularOtherEventList, "achieveRegularOtherEventList", fixes);
        r.achieveRandomDefaultEventList = Distinct(r.achieveRandomDefaultEventList, "achieveRandomDefaultEventList", fixes);
        r.achieveRandomOtherEventList = Distinct(r.achieveRandomOtherEventList, "achieveRandomOtherEventList", fixes);
    }

    /// <summary>Faults that leave no trustworthy game to continue; null when it can be repaired.</summary>
    private static string? WhyTheGameCannotGoOn(SaveData r)
    {
        if (r.year is < 1 or > 2) return "year " + r.year;
        if (r.month is < 1 or > 12) return "month " + r.month;
        if (r.week is < 1 or > 4) return "week " + r.week;
        if (r.characterList.Count > MaxEmployees) return r.characterList.Count + " employees";
        if (r.asignList.Count > MaxEmployees) return r.asignList.Count + " assignments";
        var ids = new HashSet<int>();
        foreach (var c in r.characterList)
            if (!ids.Add(c.id)) return "two employees with id " + c.id;
        return null;
    }

    private static void DropGame(SaveData r)
    {
        var fresh = new SaveData();
        r.canContinue = false;
        r.isProgress = false;
        r.progressCount = 0;
        r.turnStep = null;
        r.year = fresh.year; r.month = fresh.month; r.week = fresh.week;
        r.money = fresh.money;
        r.characterCount = 0;
        r.characterList = new();
        r.asignList = new();
        r.currentSquarePosition = fresh.currentSquarePosition;
    }

    private static void RepairGame(SaveData r, List<string> fixes)
    {
        foreach (var c in r.characterList) RepairCharacter(c, fixes);
        int nextId = r.characterList.Count == 0 ? 0 : r.characterList.Max(c => c.id) + 1;
        if (r.characterCount < Math.Max(0, nextId))
        {
            // A new employee takes this as his id: below the highest saved id it would repeat one.
            fixes.Add("characterCount " + r.characterCount + ": " + Math.Max(0, nextId));
            r.characterCount = Math.Max(0, nextId);
        }

        var towns = TownMaster.Load();
        var projects = ProjectMaster.Load();
        var staff = r.characterList.Select(c => c.id).ToHashSet();
        var assigned = new HashSet<int>();
        var kept = new List<Asign>();
        foreach (var a in r.asignList)
        {
            string? why = null;
            if (!staff.Contains(a.character.id)) why = "unknown employee " + a.character.id;
            else if (!assigned.Add(a.character.id)) why = "employee " + a.character.id + " assigned twice";
            else if (projects.projects.Length > 0 && projects.GetProjectById(a.project.id) == null) why = "unknown project " + a.project.id;
            else if (towns.towns.Length > 0 && towns.GetTown(a.town.id) == null) why = "unknown town " + a.town.id;
            if (why != null)
            {
                // The employee is free again; the project is not paid.
                fixes.Add("assignment dropped: " + why);
                continue;
            }
            RepairCharacter(a.character, fixes);
            if (a.term is < 1 or > MaxTerm)
            {
                int term = Math.Clamp(a.term, 1, MaxTerm);
                fixes.Add("assignment term " + a.term + ": " + term);
                a.term = term;
            }
            kept.Add(a);
        }
        r.asignList = kept;

        if (r.isProgress && r.progressCount is < 1 or > MaxProgressCount)
        {
            // The slot is simply drawn again.
            fixes.Add("progressCount " + r.progressCount + ": slot drawn again");
            r.isProgress = false;
            r.progressCount = 0;
            r.turnStep = nameof(TurnStep.Slot);
        }
        if (r.currentSquarePosition.Any(v => !float.IsFinite(v)))
        {
            fixes.Add("currentSquarePosition not finite: start square");
            r.currentSquarePosition = [0, 0];
        }
        if (projects.projects.Length > 0 && projects.GetProjectById(r.goalProjectId) == null)
        {
            var goal = projects.projects[0];
            fixes.Add("goalProjectId " + r.goalProjectId + " unknown: " + goal.id);
            r.goalProjectId = goal.id;
            r.isCompletedGoalProject = false;
        }
        if (projects.projects.Length > 0)
        {
            r.completedProjectIdList = KnownProjects(r.completedProjectIdList, projects, "completedProjectIdList", fixes);
            r.reportProjectIdList = KnownProjects(r.reportProjectIdList, projects, "reportProjectIdList", fixes);
            r.scoreProjectIdList = KnownProjects(r.scoreProjectIdList, projects, "scoreProjectIdList", fixes);
        }
        if (r.randomEventIdHistoryList.Count > MaxHistoryLength)
        {
            // Only the most recent events matter to the draw; the oldest go.
            fixes.Add("randomEventIdHistoryList: " + (r.randomEventIdHistoryList.Count - MaxHistoryLength) + " oldest ids dropped");
            r.randomEventIdHistoryList = r.randomEventIdHistoryList.TakeLast(MaxHistoryLength).ToList();
        }
    }

    /// <summary>The lowest level play can reach: the hip-drop event lowers a level past the job's bound of 1, at
    /// most once a turn. A save holding such a level is the game as it stands, and continuing keeps it.</summary>
    public const int MinLevel = 1 - Week.WeeksPerYear;

    private static void RepairCharacter(Character c, List<string> fixes)
    {
        if (c.job.level is < MinLevel or > 5)
        {
            int level = Math.Clamp(c.job.level, MinLevel, 5);
            fixes.Add("employee " + c.id + " level " + c.job.level + ": " + level);
            c.job.level = level;
        }
        c.name = Clip(c.name, MaxNameLength, "employee " + c.id + " name", fixes);
    }

    private static float Volume(float v, string name, List<string> fixes)
    {
        if (float.IsNaN(v) || float.IsInfinity(v) || v < SilentVolume || v > LoudestVolume)
        {
            float fixedValue = float.IsNaN(v) ? new SaveData().bgmVolume : Math.Clamp(v, SilentVolume, LoudestVolume);
            fixes.Add(name + " " + v + ": " + fixedValue);
            return fixedValue;
        }
        return v;
    }

    private static string Clip(string s, int max, string name, List<string> fixes)
    {
        if (s.Length <= max) return s;
        fixes.Add(name + " of " + s.Length + " characters: cut to " + max);
        // Never cut a surrogate pair in half.
        int end = char.IsHighSurrogate(s[max - 1]) ? max - 1 : max;
        return s[..end];
    }

    private static List<int> Distinct(List<int> list, string name, List<string> fixes)
    {
        var result = list.Distinct().Take(MaxListLength).ToList();
        if (result.Count != list.Count) fixes.Add(name + ": " + (list.Count - result.Count) + " repeated or surplus ids dropped");
        return result;
    }

    private static List<int> KnownProjects(List<int> list, ProjectMaster projects, string name, List<string> fixes)
    {
        var known = projects.projects.Select(p => p.id).ToHashSet();
        var result = list.Where(known.Contains).Take(MaxListLength).ToList();
        if (result.Count != list.Count) fixes.Add(name + ": " + (list.Count - result.Count) + " unknown or surplus ids dropped");
        return result;
    }
}
