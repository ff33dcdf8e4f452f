namespace HordeRunner.Engine.Tasks;

/// <summary>Anything a stepped task can wait for that finishes by itself (asset loads, scene loads, web requests).</summary>
public interface IAsyncOperation
{
    bool isDone { get; }
    float progress { get; }
}

/// <summary>What a stepped task yields to wait. <c>yield return null</c> waits one frame; a nested
/// iterator or a <see cref="TaskHandle"/> waits for that routine; an <see cref="IAsyncOperation"/> waits until it is done.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);
    public static readonly object EndOfFrame = new WaitEndOfFrame();
    public static WaitUntil Until(Func<bool> condition) => new(condition, expected: true);
    public static WaitUntil While(Func<bool> condition) => new(condition, expected: false);
}

public sealed class WaitSeconds
{
    public readonly float seconds;
    public readonly bool realTime;
    public WaitSeconds(float seconds, bool realTime) { this.seconds = seconds; this.realTime = realTime; }
}

public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }

public sealed class WaitUntil
{
    internal readonly Func<bool> condition;
    internal readonly bool expected;
    public WaitUntil(Func<bool> condition, bool expected) { this.condition = condition; this.expected = expected; }
    internal bool Done => condition() == expected;
}

/// <summary>A running stepped task.</summary>
public sealed class TaskHandle : IAsyncOperation
{
    internal readonly Component owner;
    // The innermost routine, and below it, only once a routine waits on another, the ones it interrupted:
    // most tasks never nest, so they never make the stack.
    System.Collections.IEnumerator m_Top;
    Stack<System.Collections.IEnumerator> m_Below;
    internal System.Collections.IEnumerator top => m_Top;
    internal int depth => m_Top == null ? 0 : 1 + (m_Below?.Count ?? 0);
    internal void Push(System.Collections.IEnumerator routine)
    {
        if (m_Top != null) (m_Below ??= new Stack<System.Collections.IEnumerator>()).Push(m_Top);
        m_Top = routine;
    }
    internal void Pop() => m_Top = m_Below != null && m_Below.Count > 0 ? m_Below.Pop() : null;
    internal object wait;            // what the innermost routine waits for
    internal double waitUntil;       // for WaitSeconds: clock value to reach
    internal bool waitReal;
    internal int steppedFrame = -1;
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1 : 0;
    internal TaskRunner runner;

    internal TaskHandle(Component owner, System.Collections.IEnumerator routine, TaskRunner runner)
    {
        this.owner = owner;
        this.runner = runner;
        Push(routine);
    }

    /// <summary>Stops the task; it will not resume again.</summary>
    public void Stop() { if (!isDone) { isDone = true; m_Top = null; m_Below?.Clear(); wait = null; } }

    public static readonly TaskHandle Finished = new(null, Array.Empty<object>().GetEnumerator(), null) { isDone = true };
}
