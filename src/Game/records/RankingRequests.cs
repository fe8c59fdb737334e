using Engine;

namespace Game;

/// <summary>Runs a screen's server requests one at a time on a worker thread and applies each result on the main
/// thread, so the window keeps drawing while a slow server answers. A request asked for again while an earlier
/// one of the same kind still waits its turn replaces it (the latest tab tap wins).</summary>
public sealed class RequestLane
{
    private sealed record Job(string Key, Func<ServerCommunication?, object?> Work, Action<object?> Apply);

    private readonly List<Job> waiting = new();
    private Job? running;

    /// <summary>True while a request is in flight or waiting (the screen shows its "通信中…" mark).</summary>
    public bool Busy => running != null || waiting.Count > 0;

    /// <summary>Queues a request. <paramref name="work"/> runs off the main thread with a client (none when rankings
    /// are off or the server cannot be reached) and must not touch scenes or the save record; <paramref name="apply"/>
    /// gets its result (or <paramref name="failed"/>) on the main thread.</summary>
    public void Run<T>(string key, Func<ServerCommunication, T> work, Action<T> apply, T failed)
    {
        waiting.RemoveAll(j => j.Key == key);
        waiting.Add(new Job(key, c => c == null ? failed : work(c), r => apply(r is T t ? t : failed)));
        StartNext();
    }

    private void StartNext()
    {
        if (running != null || waiting.Count == 0) return;
        var job = running = waiting[0];
        waiting.RemoveAt(0);
        int generation = RankingService.Generation;
        Task.Run(() =>
        {
            object? result;
            try { result = job.Work(RankingService.Connect()); }
            catch (Exception) { result = null; } // quiet by design: a failed request is the same as no reply
            MainThread.Post(() =>
            {
                running = null;
                if (generation != RankingService.Generation) return; // rankings were switched meanwhile
                try { job.Apply(result); }
                finally { StartNext(); }
            });
        });
    }
}

/// <summary>The requests made outside the ranking screen, with no screen of their own: the user id asked for at the
/// title and the score sent from the end reports. They outlive the scene that asked.</summary>
public static class RankingRequests
{
    public static RequestLane Background { get; private set; } = new();

    /// <summary>At the title while no user id is stored; the title does not wait for it.</summary>
    public static void CreateUserID()
    {
        Background.Run("user_id", c => c.RequestUserId(), id =>
        {
            // Another request may have stored one meanwhile; keep the first.
            if (id != null && string.IsNullOrEmpty(GameData.userId)) ServerCommunication.ApplyUserId(id);
        }, null);
    }

    /// <summary>The final score of a finished game, cleared or lost.</summary>
    public static void UploadScore(int score) => UploadScore(Background, score);

    public static void UploadScore(RequestLane lane, int score)
    {
        var userId = GameData.userId;
        lane.Run("save:" + score, c => c.SendScore(userId, score), ok => { if (ok) ServerCommunication.ApplyUploaded(score); }, false);
    }

    /// <summary>A fresh lane for a fresh test.</summary>
    public static void ResetForTests() => Background = new RequestLane();
}
