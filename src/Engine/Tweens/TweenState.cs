namespace HordeRunner.Engine.Tweens;

/// <summary>
/// The kind decides which type Start and Apply cast the target to, so the two must agree. Interval
/// has no case in either and only lets time pass.
/// </summary>
internal enum TweenKind
{
    Float, Position, LocalPosition, AnchoredPosition, AnchoredX, AnchoredY, Scale,
    Rotation, RotateBy, GraphicColor, FadeAlpha, Interval, Sequence,
}

/// <summary>One pooled tween or sequence. Its time runs from 0 (start of the delay) to
/// <see cref="totalDuration"/>; <see cref="Goto"/> shows the value at any time.</summary>
internal sealed class TweenState
{
    /// <summary>
    /// KillState raises it and Reset leaves it alone, so it tells successive uses of one pooled
    /// object apart.
    /// </summary>
    public int version;
    public bool alive, owned, started, completedFired;
    public TweenKind kind;
    public object target;
    public SceneObject owner;
    public Vector4 from, to;
    public bool hasFrom;
    public Quat startRotation;
    public Func<float> getter;
    public Action<float> setter;
    public float duration, delay, position;
    public Ease ease = Ease.OutQuad;
    /// <summary>
    /// Negative repeats without end; 0 counts as 1.
    /// </summary>
    public int loops = 1;
    public LoopType loopType;
    public bool unscaled;
    public Action onComplete;

    // Sequence timeline
    // Room for a usual sequence up front: a pooled state first used as a sequence mid-run must not grow it.
    public readonly List<SequenceItem> items = new(8);
    public float sequenceEnd, lastAppendStart;
    bool m_Sorted;

    /// <summary>
    /// Being a struct, an item read from the list is a copy and must be stored back after a change.
    /// </summary>
    public struct SequenceItem
    {
        public float start;
        public TweenState tween;
        public Action callback;
        public bool done;
    }

    /// <summary>
    /// Called both when a dead state returns to the pool, which drops its references to targets and
    /// callbacks, and again when it is taken out.
    /// </summary>
    public void Reset()
    {
        alive = owned = started = completedFired = hasFrom = false;
        kind = TweenKind.Float; target = null; owner = null; getter = null; setter = null; onComplete = null;
        from = to = default; startRotation = Quat.Identity;
        duration = delay = position = 0; ease = Ease.OutQuad; loops = 1; loopType = LoopType.Restart; unscaled = false;
        items.Clear(); sequenceEnd = lastAppendStart = 0; m_Sorted = false; m_Pass = 0;
    }

    /// <summary>Length of one pass of the tween itself, without the delay.</summary>
    public float ownDuration => kind == TweenKind.Sequence ? sequenceEnd : duration;

    /// <summary>Delay plus every loop; infinite loops count once (their end is never reached).</summary>
    public float totalDuration => delay + ownDuration * (loops < 0 ? 1 : Math.Max(1, loops));
    public bool infinite => loops < 0;

    /// <summary>
    /// Without an owner this stays false, so such a tween runs until it ends or is killed.
    /// </summary>
    public bool targetGone => owner != null && owner.isDestroyed;

    public void MarkSequenceChanged() => m_Sorted = false;

    /// <summary>Shows the state at time <paramref name="t"/> (seconds since the start of the delay).
    /// Returns true once the end has been reached.</summary>
    public bool Goto(float t)
    {
        position = t;
        // Nothing is captured or written during the delay, so the starting value is the one found
        // when it ends.
        if (t < delay) return false;
        float one = ownDuration;
        float local = t - delay;
        // The small tolerance keeps float rounding in the summed frame times from costing an extra
        // frame.
        bool finished = !infinite && local >= one * Math.Max(1, loops) - 1e-5f;
        if (kind == TweenKind.Sequence) { GotoSequence(local, one, finished); return finished; }
        if (!started) Start();
        if (targetGone) return finished;
        float p;
        // An even number of yoyo loops ends back at the start, an odd number at the end value.
        if (finished) p = (loopType == LoopType.Yoyo && Math.Max(1, loops) % 2 == 0) ? 0 : 1;
        else if (one <= 0) p = 1;
        else
        {
            // With a length of 2 and local time 2.5, loop is 1 and within 0.25; yoyo turns that
            // into 0.75.
            int loop = (int)(local / one);
            float within = (local - loop * one) / one;
            p = loopType == LoopType.Yoyo && (loop & 1) == 1 ? 1 - within : within;
        }
        Apply(Easing.Evaluate(ease, p));
        return finished;
    }

    void GotoSequence(float local, float one, bool finished)
    {
        if (!m_Sorted) { SortItems(); m_Sorted = true; }
        started = true;
        if (finished) { RunItems(one); return; }
        int loop = one > 0 ? (int)(local / one) : 0;
        // Passes jumped over entirely are not played: going from 0.9 to 2.3 with length 1 finishes
        // pass 0, then plays pass 2 up to 0.3.
        if (loop != m_Pass)
        {
            // A new pass of a looping sequence: finish the old pass, then replay from the beginning.
            RunItems(one);
            Rewind(loop);
        }
        RunItems(local - loop * one);
    }

    void RunItems(float at)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.done || at < it.start - 1e-6f) continue;
            if (it.callback != null)
            {
                // Marked and stored before the call, because the callback may kill the sequence,
                // which outside an update clears this list.
                it.done = true;
                items[i] = it;
                TweenRunner.SafeCall(it.callback);
                continue;
            }
            var child = it.tween;
            if (child.targetGone) { it.done = true; items[i] = it; continue; }
            if (child.Goto(at - it.start))
            {
                it.done = true;
                items[i] = it;
                // The runner skips owned tweens, so a child's completion callback is fired here,
                // once per pass.
                if (!child.completedFired) { child.completedFired = true; TweenRunner.SafeCall(child.onComplete); }
            }
        }
    }

    int m_Pass;
    /// <summary>
    /// Children stay started, so each replay begins from the value captured the first time, while
    /// their completion callbacks can fire again.
    /// </summary>
    void Rewind(int loop)
    {
        m_Pass = loop;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.done = false;
            items[i] = it;
            if (it.tween != null) it.tween.completedFired = false;
        }
    }

    void SortItems()
    {
        // Stable insertion sort by start time, so callbacks at one time run in the order added.
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i;
            // The strict comparison leaves items with equal starts in place.
            while (j > 0 && items[j - 1].start > x.start) { items[j] = items[j - 1]; j--; }
            items[j] = x;
        }
    }

    void Start()
    {
        started = true;
        if (hasFrom) { Apply(0); return; }
        switch (kind)
        {
            case TweenKind.Float: from.X = getter != null ? getter() : 0; break;
            case TweenKind.Position: from = V(((Transform)target).position); break;
            case TweenKind.LocalPosition: from = V(((Transform)target).localPosition); break;
            case TweenKind.Scale: from = V(((Transform)target).localScale); break;
            case TweenKind.AnchoredPosition: { var a = ((UIRect)target).anchoredPosition; from = new Vector4(a.X, a.Y, 0, 0); break; }
            case TweenKind.AnchoredX: from.X = ((UIRect)target).anchoredPosition.X; break;
            case TweenKind.AnchoredY: from.X = ((UIRect)target).anchoredPosition.Y; break;
            // Turns keep their start as a quaternion; from is not used for them.
            case TweenKind.Rotation:
            case TweenKind.RotateBy: startRotation = ((Transform)target).rotation; break;
            case TweenKind.GraphicColor: { var c = ((Graphic)target).color; from = new Vector4(c.r, c.g, c.b, c.a); break; }
            case TweenKind.FadeAlpha: from.X = ((FadeGroup)target).alpha; break;
        }
    }

    static Vector4 V(Vec3 v) => new(v.X, v.Y, v.Z, 0);

    void Apply(float e)
    {
        // Not clamped here: an eased value outside 0 to 1 carries past the ends. From 10 to 30,
        // 0.25 gives 15 and 1.1 gives 32.
        var v = from + (to - from) * e;
        switch (kind)
        {
            case TweenKind.Float: setter?.Invoke(v.X); break;
            case TweenKind.Position: ((Transform)target).position = new Vec3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: ((Transform)target).localPosition = new Vec3(v.X, v.Y, v.Z); break;
            case TweenKind.Scale: ((Transform)target).localScale = new Vec3(v.X, v.Y, v.Z); break;
            case TweenKind.AnchoredPosition: ((UIRect)target).anchoredPosition = new Vec2(v.X, v.Y); break;
            case TweenKind.AnchoredX: ((UIRect)target).anchoredX = v.X; break;
            case TweenKind.AnchoredY: ((UIRect)target).anchoredY = v.X; break;
            case TweenKind.Rotation:
                ((Transform)target).rotation = Quat.Slerp(startRotation, new Quat(to.X, to.Y, to.Z, to.W), e);
                break;
            case TweenKind.RotateBy:
                // Euler angles about the world axes, so a spin can pass 360 degrees.
                ((Transform)target).rotation = MathX.Euler(to.X * e, to.Y * e, to.Z * e) * startRotation;
                break;
            case TweenKind.GraphicColor: ((Graphic)target).color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.FadeAlpha: ((FadeGroup)target).alpha = v.X; break;
        }
    }
}
