namespace HordeRunner.Engine.Animations;

/// <summary>The controller resolved to indices and hashes once, so evaluating a frame is only
/// array reads and integer compares.</summary>
internal sealed class CompiledController
{
    public ParamDef[] parameters;
    public readonly Dictionary<int, int> paramIndex = new();
    public CompiledLayer[] layers;

    public struct ParamDef
    {
        public string name;
        public int hash;
        public AnimatorControllerParameterType type;
        public float defaultFloat;
        public int defaultInt;
        public bool defaultBool;
    }

    public static CompiledController Build(AnimatorController src, Action<string> report)
    {
        var c = new CompiledController();
        string owner = src.name ?? src.key ?? "controller";
        c.parameters = new ParamDef[src.parameters.Count];
        for (int i = 0; i < c.parameters.Length; i++)
        {
            var p = src.parameters[i];
            int h = Animator.StringToHash(p.name);
            c.parameters[i] = new ParamDef { name = p.name, hash = h, type = p.type, defaultFloat = p.defaultFloat, defaultInt = p.defaultInt, defaultBool = p.defaultBool };
            if (!c.paramIndex.TryAdd(h, i)) report($"Animator controller '{owner}': parameter '{p.name}' is defined twice.");
        }
        if (src.layers.Count == 0) src.layers.Add(new AnimatorControllerLayer());
        c.layers = new CompiledLayer[src.layers.Count];
        for (int i = 0; i < c.layers.Length; i++) c.layers[i] = CompiledLayer.Build(src.layers[i], c, owner, report);
        return c;
    }

    public int FindParam(string paramName) => paramName != null && paramIndex.TryGetValue(Animator.StringToHash(paramName), out int i) ? i : -1;
}

internal sealed class CompiledLayer
{
    public string name;
    public CompiledState[] states;
    public CompiledTransition[] anyState;
    public int defaultState;
    readonly Dictionary<int, int> m_StateIndex = new();

    public int FindState(int hash) => m_StateIndex.TryGetValue(hash, out int i) ? i : -1;

    public static CompiledLayer Build(AnimatorControllerLayer src, CompiledController owner, string ownerName, Action<string> report)
    {
        var l = new CompiledLayer { name = src.name ?? "Base Layer" };
        l.states = new CompiledState[src.states.Count];
        for (int i = 0; i < l.states.Length; i++)
        {
            var s = CompiledState.Build(src.states[i], l.name, owner, ownerName, report);
            l.states[i] = s;
            if (!l.m_StateIndex.TryAdd(s.hash, i)) report($"Animator controller '{ownerName}': state '{s.name}' is defined twice.");
            l.m_StateIndex.TryAdd(s.fullPathHash, i);
        }
        int def = src.defaultState == null ? 0 : l.FindState(Animator.StringToHash(src.defaultState));
        if (def < 0)
        {
            report($"Animator controller '{ownerName}': default state '{src.defaultState}' not found, using the first state.");
            def = 0;
        }
        l.defaultState = l.states.Length == 0 ? -1 : def;

        var any = new List<CompiledTransition>();
        var perState = new List<CompiledTransition>[l.states.Length];
        foreach (var t in src.transitions)
        {
            int to = t.to == null ? -1 : l.FindState(Animator.StringToHash(t.to));
            if (to < 0) { report($"Animator controller '{ownerName}': transition to unknown state '{t.to}' ignored."); continue; }
            var ct = CompiledTransition.Build(t, to, owner, ownerName, report);
            if (t.isFromAnyState) { any.Add(ct); continue; }
            int from = l.FindState(Animator.StringToHash(t.from));
            if (from < 0) { report($"Animator controller '{ownerName}': transition from unknown state '{t.from}' ignored."); continue; }
            (perState[from] ??= new List<CompiledTransition>()).Add(ct);
        }
        l.anyState = any.ToArray();
        for (int i = 0; i < l.states.Length; i++) l.states[i].transitions = perState[i]?.ToArray() ?? Array.Empty<CompiledTransition>();
        return l;
    }
}

internal sealed class CompiledState
{
    public string name;
    public int hash, fullPathHash, tagHash;
    public float length, speed;
    public bool loop;
    public int speedParam = -1;
    public ProceduralPose pose;
    /// <summary>Authored keys, or null for the procedural pose.</summary>
    public PoseCurve keys;
    public Vec3 rootVelocity;
    public float rootTurnSpeed;
    public CompiledTransition[] transitions;
    public BehaviourFactory[] behaviours;

    public static CompiledState Build(AnimatorState s, string layerName, CompiledController owner, string ownerName, Action<string> report)
    {
        var cs = new CompiledState
        {
            name = s.name,
            hash = Animator.StringToHash(s.name),
            fullPathHash = Animator.StringToHash(layerName + "." + s.name),
            tagHash = s.tag == null ? 0 : Animator.StringToHash(s.tag),
            length = s.length > 0 ? s.length : 1f,
            speed = s.speed,
            loop = s.loop,
            rootVelocity = s.rootVelocity,
            rootTurnSpeed = s.rootTurnSpeed,
        };
        if (!string.IsNullOrEmpty(s.speedParameter))
        {
            cs.speedParam = owner.FindParam(s.speedParameter);
            if (cs.speedParam < 0) report($"Animator controller '{ownerName}': state '{s.name}' uses unknown speed parameter '{s.speedParameter}'.");
        }
        string pose = string.IsNullOrEmpty(s.pose) ? s.name : s.pose;
        if (!PoseLibrary.TryFind(pose, out cs.pose))
        {
            if (!string.IsNullOrEmpty(s.pose)) report($"Animator controller '{ownerName}': state '{s.name}' names unknown pose '{s.pose}'.");
            cs.pose = ProceduralPose.Rest;
        }
        if (s.keys.Count > 0) cs.keys = new PoseCurve(s.keys, s.loop);
        var list = new List<BehaviourFactory>();
        foreach (var b in s.behaviours)
        {
            var f = BehaviourFactory.Create(b, ownerName, s.name, report);
            if (f != null) list.Add(f);
        }
        cs.behaviours = list.ToArray();
        return cs;
    }

    /// <summary>The state's pose at <paramref name="phase"/>: its keys, or the procedural pose.</summary>
    public void EvaluatePose(float phase, out PoseFrame f)
    {
        if (keys != null) keys.Evaluate(phase, out f);
        else PoseLibrary.Evaluate(pose, phase, out f);
    }
}

internal sealed class CompiledTransition
{
    public int to;
    public CompiledCondition[] conditions;
    public bool hasExitTime, canTransitionToSelf;
    public float exitTime, duration, offset;
    /// <summary>False when a condition names a parameter the controller lacks: it never fires.</summary>
    public bool valid = true;

    public static CompiledTransition Build(AnimatorStateTransition t, int to, CompiledController owner, string ownerName, Action<string> report)
    {
        var ct = new CompiledTransition
        {
            to = to, hasExitTime = t.hasExitTime, exitTime = t.exitTime,
            duration = MathF.Max(0f, t.duration), offset = t.offset, canTransitionToSelf = t.canTransitionToSelf,
            conditions = new CompiledCondition[t.conditions.Count],
        };
        for (int i = 0; i < ct.conditions.Length; i++)
        {
            var c = t.conditions[i];
            int p = owner.FindParam(c.parameter);
            if (p < 0)
            {
                report($"Animator controller '{ownerName}': transition to '{t.to}' tests unknown parameter '{c.parameter}'; it never fires.");
                ct.valid = false;
            }
            ct.conditions[i] = new CompiledCondition { param = p, mode = c.mode, threshold = c.threshold };
        }
        return ct;
    }
}

internal struct CompiledCondition
{
    public int param;
    public AnimatorConditionMode mode;
    public float threshold;
}
