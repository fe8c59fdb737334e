using System.Text.Json;
using Engine;
using Game.Rules.Simulation;

namespace Game;

/// <summary>One finished ordinary year waiting for the server to replay it: its score and its recorded choices.</summary>
public sealed class PendingYear
{
    public int score;
    public string choices = "";
}

/// <summary>The ordinary rankings list a score only once its year's recorded choices have replayed to it on the
/// server. Right after the score, the year goes to the server; one that found no server (or no user id yet) waits in
/// a small file beside the save and is sent again the next time the title opens.</summary>
public static class YearProofs
{
    public const string FileName = "YearProofs.json";
    /// <summary>Years kept waiting at most; a player away from the server that long keeps the latest ones.</summary>
    public const int MaxWaiting = 20;

    private static string FilePath => Path.Combine(Platform.DataFolder, FileName);

    /// <summary>The end reports, after the score went: keeps the year and sends what waits.</summary>
    public static void Finished(int score)
    {
        var recording = YearLog.Current;
        if (recording == null) return; // an unrecorded year has nothing to prove
        var copy = YearRecording.Parse(recording.Write());
        copy.randomState = null;
        copy.savePhase = null;
        var waiting = Read();
        waiting.Add(new PendingYear { score = score, choices = copy.Write() });
        if (waiting.Count > MaxWaiting) waiting.RemoveRange(0, waiting.Count - MaxWaiting);
        Store(waiting);
        SendWaiting();
    }

    /// <summary>Sends every waiting year; each leaves the file once the server has answered for it.</summary>
    public static void SendWaiting()
    {
        var userId = GameData.userId;
        if (string.IsNullOrEmpty(userId)) return;
        foreach (var year in Read())
        {
            var (score, choices) = (year.score, year.choices);
            RankingRequests.Background.Run("proof:" + choices.GetHashCode(), c => c.SendYearProof(userId, score, choices), verdict =>
            {
                if (!verdict.Answered) return;
                if (verdict.Refusal != null) Debug.LogWarning("the ranking server did not list a year: " + verdict.Refusal);
                Store(Read().Where(y => y.choices != choices).ToList());
            }, new DailyVerdict(false, null, null));
        }
    }

    public static List<PendingYear> Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new List<PendingYear>();
            var list = JsonSerializer.Deserialize<List<PendingYear>>(SaveStore.ReadText(FilePath), SaveData.JsonOptions);
            return list?.Where(y => y != null && !string.IsNullOrEmpty(y.choices)).ToList() ?? new List<PendingYear>();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogWarning("the years waiting for the ranking could not be read (" + e.GetType().Name + ")");
            return new List<PendingYear>();
        }
    }

    private static void Store(List<PendingYear> waiting)
    {
        try
        {
            if (waiting.Count == 0) { if (File.Exists(FilePath)) File.Delete(FilePath); return; }
            SaveStore.Write(FilePath, JsonSerializer.Serialize(waiting, SaveData.JsonOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("the years waiting for the ranking could not be written: " + e.GetType().Name);
        }
    }
}
