namespace HordeRunner.Engine.Animations;

/// <summary>Runs an <see cref="AnimatorController"/> for one object: its own parameter values,
/// current state per layer and behaviour instances. Evaluated once per frame with scaled time,
/// so a time scale of 0, <see cref="speed"/> 0 or a disabled animator freeze it.</summary>
public sealed partial class Animator : Component
{
    public AnimatorController controller;
    public float speed = 1f;
    /// <summary>States with a root velocity or turn speed move this object while on.</summary>
    public bool applyRootMotion;

    AnimatorRuntime m_Runtime;

    /// <summary>Stable 32-bit hash of a name (FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++) { h ^= name[i]; h *= 16777619; }
        return (int)h;
    }

    /// <summary>The per-object state, rebuilt when the object is a fresh copy (copies share the
    /// reference at first) or the controller was swapped.</summary>
    AnimatorRuntime runtime
    {
        get
        {
            if (controller == null) { m_Runtime = null; return null; }
            if (m_Runtime == null || m_Runtime.owner != this || m_Runtime.source != controller)
                m_Runtime = new AnimatorRuntime(this, controller);
            return m_Runtime;
        }
    }

    // Built with the copy, so a pooled copy is handed out with it ready and a run never builds one.
    protected internal override void OnCreate() => _ = runtime;

    public bool hasController => controller != null;
    public int layerCount => runtime?.layers.Length ?? 0;
    public int parameterCount => runtime?.compiled.parameters.Length ?? 0;

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    void SetBool(int id, bool value, string name)
    {
        var r = runtime; int i = r?.Param(id, name) ?? -1;
        if (i >= 0) r.bools[i] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    bool GetBool(int id, string name)
    {
        var r = runtime; int i = r?.Param(id, name) ?? -1;
        return i >= 0 && r.bools[i];
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    void SetFloat(int id, float value, string name)
    {
        var r = runtime; int i = r?.Param(id, name) ?? -1;
        if (i >= 0) r.floats[i] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    float GetFloat(int id, string name)
    {
        var r = runtime; int i = r?.Param(id, name) ?? -1;
        return i >= 0 ? r.floats[i] : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    void SetInteger(int id, int value, string name)
    {
        var r = runtime; int i = r?.Param(id, name) ?? -1;
        if (i >= 0) r.ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);
    int GetInteger(int id, string name)
    {
        var r = runtime; int i = r?.Param(id, name) ?? -1;
        return i >= 0 ? r.ints[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => SetBool(StringToHash(name), true, name);
    public void SetTrigger(int id) => SetBool(id, true, null);
    public void ResetTrigger(string name) => SetBool(StringToHash(name), false, name);
    public void ResetTrigger(int id) => SetBool(id, false, null);

    public bool HasParameter(string name) => runtime != null && runtime.compiled.paramIndex.ContainsKey(StringToHash(name));

    // ---------------------------------------------------------------- states

    /// <summary>Jumps straight to a state (no blending), leaving the current one.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string name) => CrossFade(hash, 0f, layer, normalizedTime, name);

    /// <summary>Switches to a state at once, like <see cref="Play(string, int, float)"/>, but blends
    /// the pose from the current one over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f) => CrossFade(StringToHash(stateName), duration, layer, normalizedTime, stateName);
    public void CrossFade(int stateNameHash, float duration, int layer = 0, float normalizedTime = 0f) => CrossFade(stateNameHash, duration, layer, normalizedTime, null);

    void CrossFade(int hash, float duration, int layer, float normalizedTime, string name)
    {
        var r = runtime;
        if (r == null || (uint)layer >= (uint)r.layers.Length) return;
        int s = r.layers[layer].def.FindState(hash);
        if (s < 0)
        {
            r.WarnMissing(hash, "state", name);
            return;
        }
        r.RequestChange(layer, s, normalizedTime, MathF.Max(0f, duration));
    }

    public bool HasState(int layer, int stateHash) =>
        runtime != null && (uint)layer < (uint)runtime.layers.Length && runtime.layers[layer].def.FindState(stateHash) >= 0;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        var r = runtime;
        if (r == null || (uint)layer >= (uint)r.layers.Length || r.layers[layer].current < 0) return default;
        return r.layers[layer].Info(r);
    }

    /// <summary>True while the pose of the previous state is still fading out.</summary>
    public bool IsInTransition(int layer)
    {
        var r = runtime;
        return r != null && (uint)layer < (uint)r.layers.Length && r.layers[layer].blendWeight < 1f;
    }

    /// <summary>Evaluates one step now with <paramref name="deltaTime"/> seconds (before <see cref="speed"/>).</summary>
    public void Update(float deltaTime) => runtime?.Evaluate(deltaTime * speed);

    protected internal override void FrameTick()
    {
        float dt = Time.deltaTime * speed;
        if (dt <= 0f) return;
        runtime?.Evaluate(dt);
    }

    // ---------------------------------------------------------------- pose access

    internal ProceduralPoser m_Poser;

    /// <summary>Current state and its phase, the state being faded out with its phase and the
    /// blend's weight, serial number and whether it cut into an earlier blend.</summary>
    internal bool GetPoseState(int layer, out CompiledState state, out float phase, out CompiledState from, out float fromPhase,
        out float weight, out int blend, out bool interrupted)
    {
        var r = runtime;
        state = from = null; phase = fromPhase = 0; weight = 1; blend = 0; interrupted = false;
        if (r == null || (uint)layer >= (uint)r.layers.Length) return false;
        var l = r.layers[layer];
        if (l.current < 0) return false;
        state = l.def.states[l.current];
        phase = AnimatorRuntime.Phase(state, l.time);
        weight = l.blendWeight; blend = l.blendSerial; interrupted = l.interrupted;
        if (l.previous >= 0 && weight < 1f)
        {
            from = l.def.states[l.previous];
            fromPhase = AnimatorRuntime.Phase(from, l.previousTime);
        }
        return true;
    }

    internal void ApplyRootMotion(Vec3 localVelocity, float turnDegPerSec, float dt)
    {
        var t = transform;
        if (localVelocity != Vec3.Zero) t.localPosition += MathX.Rotate(t.localRotation, localVelocity) * dt;
        if (turnDegPerSec != 0f) t.localRotation = t.localRotation * MathX.Euler(0f, turnDegPerSec * dt, 0f);
    }
}
