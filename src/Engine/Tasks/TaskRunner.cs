using System.Collections;

namespace HordeRunner.Engine.Tasks;

/// <summary>Runs stepped tasks: after the frame ticks, and again for those waiting for the end of the frame.</summary>
public sealed class TaskRunner
{
    readonly World m_World;
    readonly List<TaskHandle> m_Tasks = new();
    bool m_EndOfFramePhase;

    internal TaskRunner(World world) => m_World = world;

    /// <summary>
    /// Includes tasks that have finished or been stopped, until the end-of-frame pass drops them.
    /// </summary>
    public int count => m_Tasks.Count;

    public TaskHandle Start(Component owner, IEnumerator routine)
    {
        if (routine == null) return TaskHandle.Finished;
        if (owner != null && (!owner.isAlive || !owner.sceneObject.activeInHierarchy))
        {
            Log.Warning($"Task not started: {owner.GetType().Name} on '{owner.sceneObject?.name}' is inactive.");
            return TaskHandle.Finished;
        }
        var h = new TaskHandle(owner, routine, this);
        m_Tasks.Add(h);
        // The handle is listed before this first step, so a routine that stops its owner's tasks
        // while starting also stops itself.
        Advance(h);
        return h;
    }

    /// <summary>A task that belongs to no object: it runs until it ends or is stopped.</summary>
    public TaskHandle StartUnowned(IEnumerator routine) => Start(null, routine);

    internal void StopOwnedBy(Component c)
    {
        // Stopping only marks the handle done; the list keeps its length, so this may run from
        // inside a task during a pass.
        for (int i = 0; i < m_Tasks.Count; i++) if (m_Tasks[i].owner == c) m_Tasks[i].Stop();
    }

    internal void StopOwnedBy(SceneObject so)
    {
        for (int i = 0; i < m_Tasks.Count; i++)
        {
            var o = m_Tasks[i].owner;
            if (o != null && o.sceneObject == so) m_Tasks[i].Stop();
        }
    }

    internal void RunFrame() => RunPass(endOfFrame: false);
    internal void RunEndOfFrame() => RunPass(endOfFrame: true);

    void RunPass(bool endOfFrame)
    {
        m_EndOfFramePhase = endOfFrame;
        // Tasks started during the pass land beyond n and are not visited; Start has already
        // stepped them.
        int n = m_Tasks.Count;
        for (int i = 0; i < n && i < m_Tasks.Count; i++)
        {
            var h = m_Tasks[i];
            if (h.isDone) continue;
            // An inactive owner ends the task for good; reactivating the object does not resume
            // it.
            if (h.owner != null && (!h.owner.isAlive || !h.owner.sceneObject.activeInHierarchy)) { h.Stop(); continue; }
            // One step a frame: a task started in frame 10 that yields null resumes in frame 11.
            // Only an end-of-frame wait may resume in the frame that set it.
            if (h.steppedFrame == m_World.time.frameCount && !(endOfFrame && h.wait is WaitEndOfFrame)) continue;
            if (!Ready(h, endOfFrame)) continue;
            Advance(h);
        }
        m_EndOfFramePhase = false;
        if (!endOfFrame) return;
        m_Tasks.RemoveAll(static t => t.isDone);
    }

    bool Ready(TaskHandle h, bool endOfFrame)
    {
        switch (h.wait)
        {
            case null: return !endOfFrame;
            case WaitEndOfFrame: return endOfFrame;
            case WaitSeconds:
                if (endOfFrame) return false;
                return (h.waitReal ? m_World.time.realtimeAsDouble : m_World.time.timeAsDouble) >= h.waitUntil - 1e-5;
            case WaitUntil u: return !endOfFrame && u.Done;
            case IAsyncOperation op: return !endOfFrame && op.isDone;
            default: return !endOfFrame;
        }
    }

    /// <summary>Steps the innermost routine until it yields something that is not ready yet.</summary>
    void Advance(TaskHandle h)
    {
        h.steppedFrame = m_World.time.frameCount;
        h.wait = null;
        while (!h.isDone)
        {
            var top = h.top;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Task of {h.owner?.GetType().Name ?? "the persistent runner"} failed: {e}");
                h.Stop();
                return;
            }
            if (h.isDone) return;
            if (!more)
            {
                h.Pop();
                if (h.depth == 0) { h.isDone = true; return; }
                continue; // the parent resumes at once
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested: h.Push(nested); continue;
                case WaitSeconds ws:
                    h.waitReal = ws.realTime;
                    // The clocks' double totals: a wait of the same length ends on the same frame however long the world has run.
                    h.waitUntil = (ws.realTime ? m_World.time.realtimeAsDouble : m_World.time.timeAsDouble) + ws.seconds;
                    h.wait = ws;
                    return;
                case WaitUntil u:
                    if (u.Done) continue;
                    h.wait = u; return;
                case IAsyncOperation op:
                    if (op.isDone && op != h) continue;
                    h.wait = op; return;
                default:
                    h.wait = y is WaitEndOfFrame ? y : null;
                    return;
            }
        }
    }
}
