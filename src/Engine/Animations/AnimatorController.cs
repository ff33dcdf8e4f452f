namespace HordeRunner.Engine.Animations;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>A named parameter with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name;
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

/// <summary>One test on a parameter: If/IfNot for bools and triggers, comparisons for numbers.</summary>
public sealed class AnimatorCondition
{
    public string parameter;
    public AnimatorConditionMode mode;
    public float threshold;
}

/// <summary>A state behaviour by type name, with field values set on every new copy.</summary>
public sealed class StateBehaviourEntry
{
    public string type;
    /// <summary>Field name → value (numbers, strings, bools, enum names, or JSON elements).</summary>
    public Dictionary<string, object> fields;
}

public sealed class AnimatorState
{
    public string name;
    /// <summary>Seconds for one pass at speed 1.</summary>
    public float length = 1f;
    public bool loop;
    public float speed = 1f;
    /// <summary>Float parameter that multiplies <see cref="speed"/>, if any.</summary>
    public string speedParameter;
    /// <summary>Procedural pose shown in this state; the state's name when empty.</summary>
    public string pose;
    public string tag;
    /// <summary>Local units per second the object moves while root motion is on.</summary>
    public Vec3 rootVelocity;
    /// <summary>Degrees per second around up while root motion is on.</summary>
    public float rootTurnSpeed;
    public List<StateBehaviourEntry> behaviours = new();
    /// <summary>Authored pose keys; when present they replace the procedural <see cref="pose"/>.</summary>
    public List<PoseKey> keys = new();
}

public sealed class AnimatorStateTransition
{
    /// <summary>Source state name; empty, "*" or "Any State" means from any state.</summary>
    public string from;
    public string to;
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalized time of the source state after which the transition may fire.</summary>
    public float exitTime = 1f;
    /// <summary>Seconds over which the poses blend; the logical switch is immediate.</summary>
    public float duration;
    /// <summary>Normalized time at which the destination state starts.</summary>
    public float offset;
    /// <summary>Lets an any-state transition restart the state it points to.</summary>
    public bool canTransitionToSelf;

    public bool isFromAnyState => string.IsNullOrEmpty(from) || from == "*" || from == AnimatorController.AnyStateName;
}

public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public string defaultState;
    public List<AnimatorState> states = new();
    public List<AnimatorStateTransition> transitions = new();
}

/// <summary>A state machine asset shared by every animator that uses it. Each animator keeps its
/// own parameter values, current states and behaviour instances.</summary>
public sealed partial class AnimatorController : Asset
{
    public const string AnyStateName = "Any State";

    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorControllerLayer> layers = new();

    CompiledController m_Compiled;

    public AnimatorControllerLayer baseLayer
    {
        get
        {
            if (layers.Count == 0) layers.Add(new AnimatorControllerLayer());
            return layers[0];
        }
    }

    public AnimatorController AddParameter(string paramName, AnimatorControllerParameterType type, float defaultValue = 0)
    {
        parameters.Add(new AnimatorControllerParameter
        {
            name = paramName, type = type, defaultFloat = defaultValue,
            defaultInt = (int)defaultValue, defaultBool = defaultValue != 0,
        });
        m_Compiled = null;
        return this;
    }

    /// <summary>Adds a state to the base layer; the first state added becomes the default.</summary>
    public AnimatorState AddState(string stateName, float length = 1f, bool loop = false, string pose = null)
    {
        var s = new AnimatorState { name = stateName, length = length, loop = loop, pose = pose };
        baseLayer.states.Add(s);
        baseLayer.defaultState ??= stateName;
        m_Compiled = null;
        return s;
    }

    public AnimatorStateTransition AddTransition(string from, string to, float duration = 0f)
    {
        var t = new AnimatorStateTransition { from = from, to = to, duration = duration };
        baseLayer.transitions.Add(t);
        m_Compiled = null;
        return t;
    }

    public AnimatorStateTransition AddAnyStateTransition(string to, float duration = 0f) => AddTransition(AnyStateName, to, duration);

    /// <summary>Forget the compiled form after editing the lists directly; animators created
    /// afterwards use the new shape.</summary>
    public void MarkChanged() => m_Compiled = null;

    internal CompiledController compiled => m_Compiled ??= CompiledController.Build(this, Log.Warning);

    /// <summary>Resolves states, parameters and behaviours now, reporting every problem found
    /// (a content check calls this; animators otherwise compile on first use).</summary>
    public void Compile(Action<string> report = null) => m_Compiled = CompiledController.Build(this, report ?? Log.Warning);
}

public static class AnimatorTransitionBuilder
{
    public static AnimatorStateTransition When(this AnimatorStateTransition t, string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        t.conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        return t;
    }

    public static AnimatorStateTransition ExitAt(this AnimatorStateTransition t, float normalizedTime)
    {
        t.hasExitTime = true;
        t.exitTime = normalizedTime;
        return t;
    }

    public static AnimatorState WithBehaviour(this AnimatorState s, string typeName, Dictionary<string, object> fields = null)
    {
        s.behaviours.Add(new StateBehaviourEntry { type = typeName, fields = fields });
        return s;
    }
}
