namespace HordeRunner.Engine.Tweens;

/// <summary>A handle to a running tween. It goes stale when the tween ends, so a kept handle never
/// touches a later tween that reuses the pooled object.</summary>
public readonly struct Tween
{
    readonly TweenRunner m_Runner;
    internal readonly TweenState m_State;
    readonly int m_Version;

    internal Tween(TweenRunner runner, TweenState s) { m_Runner = runner; m_State = s; m_Version = s.version; }

    /// <summary>Still running (or waiting in its delay, or inside a running sequence).</summary>
    public bool isActive => m_State != null && m_State.alive && m_State.version == m_Version;
    public float duration => isActive ? m_State.ownDuration : 0;
    /// <summary>Seconds since the tween started, including its delay.</summary>
    public float elapsed => isActive ? m_State.position : 0;

    TweenState Live => isActive ? m_State : null;

    public Tween SetEase(Ease ease) { if (Live != null) m_State.ease = ease; return this; }
    public Tween SetDelay(float seconds) { if (Live != null) m_State.delay = MathF.Max(0, seconds); return this; }
    /// <summary>Number of passes; -1 repeats for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { if (Live != null) { m_State.loops = loops == 0 ? 1 : loops; m_State.loopType = type; } return this; }
    /// <summary>Runs on real time, so it keeps going while the time scale is 0 (menus, pause).</summary>
    public Tween SetUnscaled(bool unscaled = true) { if (Live != null) m_State.unscaled = unscaled; return this; }
    public Tween OnComplete(Action action) { if (Live != null) m_State.onComplete = action; return this; }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tween From(float value) { if (Live != null) { m_State.from = new Vector4(value, value, value, value); m_State.hasFrom = true; } return this; }
    public Tween From(Vec2 value) { if (Live != null) { m_State.from = new Vector4(value.X, value.Y, 0, 0); m_State.hasFrom = true; } return this; }
    public Tween From(Vec3 value) { if (Live != null) { m_State.from = new Vector4(value, 0); m_State.hasFrom = true; } return this; }
    public Tween From(Color value) { if (Live != null) { m_State.from = new Vector4(value.r, value.g, value.b, value.a); m_State.hasFrom = true; } return this; }

    /// <summary>Jumps to the end values and runs the completion callback.</summary>
    public void Complete() { if (isActive) m_Runner.CompleteState(m_State); }
    /// <summary>Stops where it is; no completion callback.</summary>
    public void Kill(bool complete = false) { if (!isActive) return; if (complete) m_Runner.CompleteState(m_State); else m_Runner.KillState(m_State); }

    internal TweenRunner runner => m_Runner;
}

/// <summary>Tweens, pauses and callbacks on one timeline.</summary>
public readonly struct Sequence
{
    public readonly Tween tween;
    internal Sequence(Tween t) => tween = t;

    TweenState S => tween.isActive ? tween.m_State : null;
    public bool isActive => tween.isActive;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween t) => Add(t, S?.sequenceEnd ?? 0, true);
    /// <summary>Runs a tween alongside the last appended one.</summary>
    public Sequence Join(Tween t) => Add(t, S?.lastAppendStart ?? 0, false);
    /// <summary>Places a tween at a time from the sequence start.</summary>
    public Sequence Insert(float atTime, Tween t) => Add(t, MathF.Max(0, atTime), false);

    public Sequence AppendInterval(float seconds)
    {
        var s = S;
        if (s != null) { s.lastAppendStart = s.sequenceEnd; s.sequenceEnd += MathF.Max(0, seconds); }
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(S?.sequenceEnd ?? 0, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        var s = S;
        if (s == null || callback == null) return this;
        s.items.Add(new TweenState.SequenceItem { start = atTime, callback = callback });
        s.sequenceEnd = MathF.Max(s.sequenceEnd, atTime);
        s.MarkSequenceChanged();
        return this;
    }

    Sequence Add(Tween t, float start, bool advance)
    {
        var s = S;
        if (s == null || !t.isActive || t.m_State == s || t.m_State.owned) return this;
        var child = t.m_State;
        child.owned = true;
        child.position = 0;
        s.items.Add(new TweenState.SequenceItem { start = start, tween = child });
        float end = start + child.totalDuration;
        if (advance) s.lastAppendStart = start;
        s.sequenceEnd = MathF.Max(s.sequenceEnd, end);
        s.MarkSequenceChanged();
        return this;
    }

    public Sequence SetLoops(int loops) { tween.SetLoops(loops); return this; }
    public Sequence SetUnscaled(bool unscaled = true) { tween.SetUnscaled(unscaled); return this; }
    public Sequence SetDelay(float seconds) { tween.SetDelay(seconds); return this; }
    public Sequence OnComplete(Action action) { tween.OnComplete(action); return this; }
    public void Complete() => tween.Complete();
    public void Kill(bool complete = false) => tween.Kill(complete);

    public static implicit operator Tween(Sequence s) => s.tween;
}
