
namespace HordeRunner.Game.Progression;

/// <summary>Writes profile snapshots on a thread of its own, so a save in the middle of a run costs the
/// frame only the copy of a few hundred bytes. Only the latest snapshot is ever written; one older than
/// a save already made is dropped. Each world has its own (in its registry), so two worlds saving
/// side by side never replace each other's snapshot; closing the world ends the thread.</summary>
internal sealed class BackgroundSaver : IDisposable
{
    readonly object m_Gate = new();
    byte[] m_Pending = new byte[4096], m_Writing = new byte[4096];
    int m_PendingLength;
    long m_PendingOrder;
    string m_PendingPath;
    bool m_HasPending, m_Busy, m_Stopping;
    Thread m_Thread;
    long m_WrittenOrder;

    // Tickets only: numbers from one counter keep every world's saves in order, whatever other worlds do.
    static long s_Order;

    /// <summary>Starts the writer thread once, ahead of the first background save.</summary>
    public void Start()
    {
        lock (m_Gate)
        {
            if (m_Thread != null || m_Stopping) return;
            m_Thread = new Thread(Run) { IsBackground = true, Name = "Profile writer" };
            // The writer outlives whoever made it: it must not carry their context (log captures).
            using (ExecutionContext.SuppressFlow()) m_Thread.Start();
        }
    }

    /// <summary>The order of a save made now; later ones win over earlier ones.</summary>
    public static long NextOrder() => Interlocked.Increment(ref s_Order);

    /// <summary>Marks a save of <paramref name="order"/> as on disk. Call while holding <see cref="SaveFileSwap.gate"/>.</summary>
    public void Written(long order) { if (order > m_WrittenOrder) m_WrittenOrder = order; }

    /// <summary>Writes what is still queued, then ends the thread.</summary>
    public void Dispose()
    {
        WaitIdle(5000);
        lock (m_Gate)
        {
            m_Stopping = true;
            Monitor.PulseAll(m_Gate);
        }
    }

    /// <summary>Queues <paramref name="length"/> bytes of <paramref name="snapshot"/> for <paramref name="path"/>,
    /// replacing any snapshot not yet written. Allocates nothing once the buffers have their size.</summary>
    public void Submit(string path, byte[] snapshot, int length)
    {
        Start();
        long order = NextOrder();
        lock (m_Gate)
        {
            if (m_Pending.Length < length) m_Pending = new byte[length * 2];
            Buffer.BlockCopy(snapshot, 0, m_Pending, 0, length);
            m_PendingLength = length;
            m_PendingPath = path;
            m_PendingOrder = order;
            m_HasPending = true;
            Monitor.PulseAll(m_Gate);
        }
    }

    /// <summary>Waits until every queued snapshot is on disk; false if that took longer than the timeout.</summary>
    public bool WaitIdle(int timeoutMs)
    {
        var until = Environment.TickCount64 + timeoutMs;
        lock (m_Gate)
        {
            while (m_HasPending || m_Busy)
            {
                long left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(m_Gate, (int)left);
            }
        }
        return true;
    }

    void Run()
    {
        while (true)
        {
            string path;
            int length;
            long order;
            lock (m_Gate)
            {
                while (!m_HasPending && !m_Stopping) Monitor.Wait(m_Gate);
                if (!m_HasPending) return;
                (m_Pending, m_Writing) = (m_Writing, m_Pending);
                length = m_PendingLength;
                path = m_PendingPath;
                order = m_PendingOrder;
                m_HasPending = false;
                m_Busy = true;
            }
            try
            {
                lock (SaveFileSwap.gate)
                {
                    if (order > m_WrittenOrder)
                    {
                        SaveFileSwap.Write(path, m_Writing, length);
                        Written(order);
                    }
                }
            }
            catch (Exception e)
            {
                Log.Error("Unable to save the profile to " + path + ": " + e.Message);
            }
            finally
            {
                lock (m_Gate)
                {
                    m_Busy = false;
                    Monitor.PulseAll(m_Gate);
                }
            }
        }
    }
}
