using System.Collections.Concurrent;

namespace HordeRunner.Game.Platform.Local;

/// <summary>Completions posted from worker threads (or from inside a request call) and raised later from the
/// frame tick, so game code only ever hears a service on the main thread.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> m_Queue = new();

    public void Post(Action action) { if (action != null) m_Queue.Enqueue(action); }

    public int pending => m_Queue.Count;

    /// <summary>Runs what was posted before this call; anything posted meanwhile waits for the next one.</summary>
    public void Drain()
    {
        int n = m_Queue.Count;
        for (int i = 0; i < n && m_Queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error("Service callback failed: " + e); }
        }
    }
}
