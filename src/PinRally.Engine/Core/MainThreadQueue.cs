using System.Collections.Concurrent;

namespace PinRally.Engine.Core;

/// <summary>
/// Worker-thread callbacks post here; the host drains the queue on the main thread once per frame,
/// before the per-frame steps, so results only ever touch game state on the main thread.
/// </summary>
public static class MainThreadQueue
{
    private static readonly ConcurrentQueue<Action> s_queue = new();

    public static void Post(Action action) => s_queue.Enqueue(action);

    public static int Pending => s_queue.Count;

    /// <summary>Runs every action queued before this call; actions posted meanwhile wait for the next drain.</summary>
    public static void Drain()
    {
        int count = s_queue.Count;
        for (int i = 0; i < count && s_queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { Log.Error($"MainThreadQueue - {ex}"); }
        }
    }

    internal static void Clear() { while (s_queue.TryDequeue(out _)) { } }
}
