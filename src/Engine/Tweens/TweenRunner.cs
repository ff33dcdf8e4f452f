namespace HordeRunner.Engine.Tweens;

/// <summary>Advances tweens once per frame, after the stepped tasks. Tween objects are pooled, so a
/// running game makes none once the pool has grown.</summary>
public sealed partial class TweenRunner
{
    readonly World m_World;
    readonly List<TweenState> m_Active = new();
    readonly Stack<TweenState> m_Pool = new();
    bool m_Updating;

    internal TweenRunner(World world) => m_World = world;

    /// <summary>Factor on the length of every tween made from now on (below 1 for reduced motion).</summary>
    public float durationScale = 1f;

    /// <summary>Tweens and sequences running on their own (not counting those inside sequences).</summary>
    public int activeCount
    {
        get { int n = 0; for (int i = 0; i < m_Active.Count; i++) if (m_Active[i].alive && !m_Active[i].owned) n++; return n; }
    }

    internal void Update(float dt, float unscaledDt)
    {
        m_Updating = true;
        int n = m_Active.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = m_Active[i];
                if (!s.alive || s.owned) continue;
                if (s.targetGone) { KillState(s); continue; }
                bool done;
                try { done = s.Goto(s.position + (s.unscaled ? unscaledDt : dt)); }
                catch (Exception e) { Log.Error($"Tween stopped after an error: {e}"); KillState(s); continue; }
                if (!s.alive) continue;        // killed by a callback inside the sequence
                if (done) Finish(s);
            }
        }
        finally { m_Updating = false; }
        Compact();
    }

    /// <summary>Fills the pool up to <paramref name="count"/> free tweens, so the next ones made (a banner
    /// sliding in at the first pickup of a run) take them instead of new ones. For loading screens.</summary>
    public void Reserve(int count)
    {
        while (m_Pool.Count < count) m_Pool.Push(new TweenState());
        if (m_Active.Capacity < count) m_Active.Capacity = count;
    }

    /// <summary>A fresh pooled tween, running from the next update.</summary>
    internal TweenState Create(TweenKind kind, object target, SceneObject owner, float duration)
    {
        var s = m_Pool.Count > 0 ? m_Pool.Pop() : new TweenState();
        s.Reset();
        s.alive = true;
        s.kind = kind;
        s.target = target;
        s.owner = owner;
        s.duration = MathF.Max(0, duration * durationScale);
        m_Active.Add(s);
        return s;
    }

    void Finish(TweenState s)
    {
        var cb = s.onComplete;
        KillState(s);
        SafeCall(cb);
    }

    /// <summary>Jumps to the end (values, callbacks inside sequences, then the completion callback).</summary>
    internal void CompleteState(TweenState s)
    {
        if (!s.alive) return;
        s.Goto(s.totalDuration + (s.infinite ? 0 : 1e-4f));
        if (!s.alive) return;
        if (s.owned) { s.completedFired = true; return; }
        Finish(s);
    }

    internal void KillState(TweenState s)
    {
        if (!s.alive) return;
        s.alive = false;
        s.version++;
        for (int i = 0; i < s.items.Count; i++)
            if (s.items[i].tween != null) KillState(s.items[i].tween);
        if (!m_Updating) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_Active.Count; r++)
        {
            var s = m_Active[r];
            if (s.alive) { m_Active[w++] = s; continue; }
            s.Reset();
            m_Pool.Push(s);
        }
        m_Active.RemoveRange(w, m_Active.Count - w);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (a transform, rect,
    /// graphic, fade group) or lives on that scene object.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < m_Active.Count; i++)
        {
            var s = m_Active[i];
            if (!s.alive || s.owned) continue;
            if (!ReferenceEquals(s.target, target) && !ReferenceEquals(s.owner, target)) continue;
            if (complete) CompleteState(s); else KillState(s);
            n++;
        }
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < m_Active.Count; i++) if (!m_Active[i].owned) KillState(m_Active[i]);
    }

    /// <summary>Tweens any float through a getter and setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var s = Create(TweenKind.Float, null, null, duration);
        s.getter = getter; s.setter = setter; s.to.X = endValue;
        return new Tween(this, s);
    }

    /// <summary>A tween that does nothing for a while (its completion callback is a timer).</summary>
    public Tween Delay(float seconds) => new(this, Create(TweenKind.Interval, null, null, seconds));

    public Sequence Sequence() => new(new Tween(this, Create(TweenKind.Sequence, null, null, 0)));

    internal static void SafeCall(Action a)
    {
        if (a == null) return;
        try { a(); } catch (Exception e) { Log.Error($"Tween callback failed: {e}"); }
    }
}
