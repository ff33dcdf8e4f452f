namespace HordeRunner.Engine.Animations;

/// <summary>One animator's live data over a shared compiled controller.</summary>
internal sealed class AnimatorRuntime : IReusable
{
    public readonly Animator owner;
    public readonly AnimatorController source;
    public readonly CompiledController compiled;
    public readonly float[] floats;
    public readonly int[] ints;
    public readonly bool[] bools;   // bools and triggers
    public readonly LayerRuntime[] layers;
    HashSet<int> m_Warned;
    bool m_InCallback;

    public AnimatorRuntime(Animator owner, AnimatorController source)
    {
        this.owner = owner;
        this.source = source;
        compiled = source.compiled;
        int n = compiled.parameters.Length;
        floats = new float[n]; ints = new int[n]; bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            ref var p = ref compiled.parameters[i];
            floats[i] = p.defaultFloat; ints[i] = p.defaultInt; bools[i] = p.type != AnimatorControllerParameterType.Trigger && p.defaultBool;
        }
        layers = new LayerRuntime[compiled.layers.Length];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerRuntime(compiled.layers[i]);
    }

    /// <summary>Back to the state it is built in, for a pooled copy handed out again.</summary>
    public void Reuse()
    {
        for (int i = 0; i < floats.Length; i++)
        {
            ref var p = ref compiled.parameters[i];
            floats[i] = p.defaultFloat; ints[i] = p.defaultInt; bools[i] = p.type != AnimatorControllerParameterType.Trigger && p.defaultBool;
        }
        for (int i = 0; i < layers.Length; i++) layers[i].Reuse();
        m_Warned?.Clear();
        m_InCallback = false;
    }

    public int Param(int hash, string name)
    {
        if (compiled.paramIndex.TryGetValue(hash, out int i)) return i;
        WarnMissing(hash, "parameter", name);
        return -1;
    }

    /// <summary>Game code sets some parameters every step; say it once, not every frame.</summary>
    public void WarnMissing(int hash, string what, string name)
    {
        m_Warned ??= new HashSet<int>();
        if (!m_Warned.Add(hash)) return;
        string label = name == null ? "hash " + hash : "'" + name + "'";
        Log.Warning("Animator on '" + owner.sceneObject?.name + "': no " + what + " " + label + " in controller '" + (source.name ?? source.key) + "'.");
    }

    float Value(int p) => compiled.parameters[p].type switch
    {
        AnimatorControllerParameterType.Float => floats[p],
        AnimatorControllerParameterType.Int => ints[p],
        _ => bools[p] ? 1f : 0f,
    };

    public static float Phase(CompiledState s, float normalizedTime) =>
        s.loop ? normalizedTime - MathF.Floor(normalizedTime) : MathX.Clamp01(normalizedTime);

    public float StateSpeed(CompiledState s) => s.speed * (s.speedParam >= 0 ? Value(s.speedParam) : 1f);

    public void Evaluate(float dt)
    {
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.current < 0) continue;
            if (!l.entered) Enter(l);
            var state = l.def.states[l.current];
            float sp = StateSpeed(state);
            l.time += dt * sp / state.length;
            if (l.previous >= 0)
            {
                var prev = l.def.states[l.previous];
                l.previousTime += dt * StateSpeed(prev) / prev.length;
                l.blendWeight = l.blendDuration > 0 ? l.blendWeight + dt / l.blendDuration : 1f;
                if (l.blendWeight >= 1f) { l.blendWeight = 1f; l.previous = -1; }
            }
            if (owner.applyRootMotion && li == 0 && (state.rootVelocity != Vec3.Zero || state.rootTurnSpeed != 0f))
                owner.ApplyRootMotion(state.rootVelocity * sp, state.rootTurnSpeed * sp, dt);

            var behaviours = l.behaviours[l.current];
            if (behaviours.Length > 0)
            {
                var info = l.Info(this);
                m_InCallback = true;
                for (int b = 0; b < behaviours.Length; b++)
                {
                    try { behaviours[b].OnStateUpdate(owner, info); }
                    catch (Exception e) { Log.Error("State behaviour " + behaviours[b].GetType().Name + ": " + e); }
                }
                m_InCallback = false;
                FlushPending();
            }
            CheckTransitions(li, l);
        }
        owner.m_Poser?.ApplyPose();
    }

    void CheckTransitions(int li, LayerRuntime l)
    {
        var any = l.def.anyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.to == l.current && !t.canTransitionToSelf) continue;
            if (Passes(t, l)) { Fire(li, t); return; }
        }
        var own = l.def.states[l.current].transitions;
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i], l)) { Fire(li, own[i]); return; }
    }

    bool Passes(CompiledTransition t, LayerRuntime l)
    {
        if (!t.valid) return false;
        if (t.hasExitTime && l.time < t.exitTime) return false;
        var conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            ref var c = ref conds[i];
            float v = Value(c.param);
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Fire(int li, CompiledTransition t)
    {
        // Triggers are used up by the transition that tested them.
        var conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
            if (compiled.parameters[conds[i].param].type == AnimatorControllerParameterType.Trigger) bools[conds[i].param] = false;
        RequestChange(li, t.to, t.offset, t.duration);
    }

    /// <summary>Leaves the current state and enters <paramref name="to"/>. A change asked for from
    /// inside a behaviour callback waits until the callbacks of the current change are done.</summary>
    public void RequestChange(int li, int to, float normalizedTime, float fade)
    {
        var l = layers[li];
        if (m_InCallback) { l.pendingState = to; l.pendingTime = normalizedTime; l.pendingFade = fade; return; }
        Change(l, to, normalizedTime, fade);
        FlushPending();
    }

    void FlushPending()
    {
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            // A behaviour that keeps re-playing on every enter would loop forever; cap it.
            for (int guard = 0; l.pendingState >= 0 && guard < 8; guard++)
            {
                int to = l.pendingState; l.pendingState = -1;
                Change(l, to, l.pendingTime, l.pendingFade);
            }
            l.pendingState = -1;
        }
    }

    void Change(LayerRuntime l, int to, float normalizedTime, float fade)
    {
        int old = l.current;
        bool wasEntered = l.entered;
        if (fade > 0f && old >= 0 && wasEntered)
        {
            // A change in the middle of another blend starts from the pose on screen, not from the
            // old state alone, so the figure does not snap.
            l.interrupted = l.previous >= 0 && l.blendWeight < 1f;
            l.previous = old; l.previousTime = l.time; l.blendWeight = 0f; l.blendDuration = fade;
            l.blendSerial++;
        }
        else { l.previous = -1; l.blendWeight = 1f; }
        m_InCallback = true;
        if (old >= 0 && wasEntered) Call(l, old, exit: true);
        l.current = to; l.time = normalizedTime; l.entered = true;
        Call(l, to, exit: false);
        m_InCallback = false;
    }

    void Enter(LayerRuntime l)
    {
        l.entered = true;
        m_InCallback = true;
        Call(l, l.current, exit: false);
        m_InCallback = false;
        FlushPending();
    }

    void Call(LayerRuntime l, int state, bool exit)
    {
        var behaviours = l.behaviours[state];
        if (behaviours.Length == 0) return;
        var info = new AnimatorStateInfo(l.def.states[state], l.time, StateSpeed(l.def.states[state]));
        for (int b = 0; b < behaviours.Length; b++)
        {
            try
            {
                if (exit) behaviours[b].OnStateExit(owner, info);
                else behaviours[b].OnStateEnter(owner, info);
            }
            catch (Exception e) { Log.Error("State behaviour " + behaviours[b].GetType().Name + ": " + e); }
        }
    }
}

internal sealed class LayerRuntime
{
    public readonly CompiledLayer def;
    public readonly StateMachineBehaviour[][] behaviours;
    public int current;
    /// <summary>The default state is only entered on the first evaluation, unless a play comes first.</summary>
    public bool entered;
    public float time;
    public int previous = -1;
    public float previousTime, blendWeight = 1f, blendDuration;
    /// <summary>Counts blends started, so a poser sees each new one; set with whether it cut into another.</summary>
    public int blendSerial;
    public bool interrupted;
    public int pendingState = -1;
    public float pendingTime, pendingFade;

    public LayerRuntime(CompiledLayer def)
    {
        this.def = def;
        current = def.defaultState;
        behaviours = new StateMachineBehaviour[def.states.Length][];
        for (int s = 0; s < behaviours.Length; s++)
        {
            var f = def.states[s].behaviours;
            var list = f.Length == 0 ? Array.Empty<StateMachineBehaviour>() : new StateMachineBehaviour[f.Length];
            for (int i = 0; i < f.Length; i++) list[i] = f[i].Make();
            behaviours[s] = list;
        }
    }

    public void Reuse()
    {
        current = def.defaultState;
        entered = false;
        time = previousTime = blendDuration = pendingTime = pendingFade = 0f;
        previous = pendingState = -1;
        blendWeight = 1f;
        blendSerial = 0;
        interrupted = false;
        // Behaviours may keep state of their own: those states get new ones, as a new runtime would.
        for (int s = 0; s < behaviours.Length; s++)
        {
            var f = def.states[s].behaviours;
            for (int i = 0; i < f.Length; i++) behaviours[s][i] = f[i].Make();
        }
    }

    public AnimatorStateInfo Info(AnimatorRuntime r)
    {
        var s = def.states[current];
        return new AnimatorStateInfo(s, time, r.StateSpeed(s));
    }
}
