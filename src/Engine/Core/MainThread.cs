using System.Collections.Concurrent;

namespace Engine;

/// <summary>Work finished on another thread (a server reply) hands its result back here; the host runs it at the
/// start of the next frame, on the main thread, where scenes and the save record may be touched.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>True while something waits to be run (a frame should be drawn to show it).</summary>
    public static bool HasPending => !queue.IsEmpty;

    /// <summary>Runs what was queued before this call; what those actions queue waits for the next frame.</summary>
    public static void RunPending()
    {
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--) action();
    }

    /// <summary>Drops everything queued (tests start clean).</summary>
    public static void Clear() => queue.Clear();
}
