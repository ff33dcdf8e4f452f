namespace HordeRunner.Engine.Core;

/// <summary>Behaviour attached to a scene object. Override only the hooks you need: the engine
/// finds the overrides once per type and calls nothing else.</summary>
public abstract class Component
{
    public SceneObject sceneObject { get; internal set; }
    public Transform transform => sceneObject.transform;
    public World world => sceneObject.world;
    public string name => sceneObject.name;

    internal bool m_Enabled = true;
    internal LifeStage m_Stage;
    internal ComponentTypeInfo m_Info;
    internal bool m_DependenciesFilled;
    internal bool m_FrameTicked;

    /// <summary>OnEnable ran and OnDisable did not yet.</summary>
    internal bool live => m_Stage is LifeStage.Waiting or LifeStage.Running;
    /// <summary>Its first frame has run (or it needs none).</summary>
    internal bool started => m_Stage is LifeStage.Running or LifeStage.Sleeping;
    internal bool destroyed => m_Stage == LifeStage.Destroyed;

    /// <summary>False until the component has been destroyed; mirrors a null check on a destroyed object.</summary>
    public bool isAlive => m_Stage != LifeStage.Destroyed && sceneObject != null && !sceneObject.isDestroyed;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            sceneObject?.world?.lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => m_Enabled && sceneObject != null && sceneObject.activeInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void FrameTick() { }
    /// <summary>Asked as the component is enabled: false keeps it out of the frame ticks until it is enabled
    /// again (a spinner in a world that draws nothing: hundreds of calls a frame that would do nothing).</summary>
    protected internal virtual bool wantsFrameTicks => true;
    protected internal virtual void PhysicsTick() { }
    protected internal virtual void OnTriggerContact(Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    // Conveniences that reach the object's world.
    protected GameTime Time => sceneObject.world.time;
    protected InputState Input => sceneObject.world.input;

    public T GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    /// <summary>Runs <paramref name="routine"/> as a stepped task owned by this component: it ends
    /// when the object is destroyed or deactivated.</summary>
    public TaskHandle StartTask(IEnumerator<object> routine) => sceneObject.world.tasks.Start(this, routine);
    public TaskHandle StartTask(System.Collections.IEnumerator routine) => sceneObject.world.tasks.Start(this, routine);
    public void StopTask(TaskHandle handle) => handle?.Stop();
    public void StopAllTasks() => sceneObject.world.tasks.StopOwnedBy(this);

    public override string ToString() => $"{GetType().Name} on {sceneObject?.name}";
}

/// <summary>Where a component is in its life. One value, so no mix of flags can contradict itself.</summary>
internal enum LifeStage : byte
{
    /// <summary>Not created yet (a fresh copy, or an object never active).</summary>
    New,
    /// <summary>Created; not enabled, or disabled again before its first frame.</summary>
    Created,
    /// <summary>Enabled; its first frame is still to come.</summary>
    Waiting,
    /// <summary>Enabled and started.</summary>
    Running,
    /// <summary>Started once, disabled now.</summary>
    Sleeping,
    Destroyed,
}

/// <summary>Which lifecycle hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    // Read without the gate (worlds on many threads make components at once); only a type's first look takes it.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentTypeInfo> s_Cache = new();
    static readonly object s_Gate = new();

    public bool frameTick, physicsTick, trigger, firstFrame, pause, quit;
    /// <summary>Fields the engine fills from the world's services at creation.</summary>
    public System.Reflection.FieldInfo[] dependencies;
    /// <summary>The type is a <see cref="WorldServiceAttribute"/> service.</summary>
    public bool isService;

    public static ComponentTypeInfo For(Type t)
    {
        if (s_Cache.TryGetValue(t, out var known)) return known;
        lock (s_Gate)
        {
            if (s_Cache.TryGetValue(t, out var info)) return info;
            info = new ComponentTypeInfo
            {
                frameTick = Overrides(t, nameof(Component.FrameTick)),
                physicsTick = Overrides(t, nameof(Component.PhysicsTick)),
                trigger = Overrides(t, nameof(Component.OnTriggerContact)),
                firstFrame = Overrides(t, nameof(Component.OnFirstFrame)),
                pause = Overrides(t, nameof(Component.OnApplicationPause)),
                quit = Overrides(t, nameof(Component.OnQuit)),
                dependencies = Dependencies.Of(t),
                isService = t.IsDefined(typeof(WorldServiceAttribute), false),
            };
            s_Cache[t] = info;
            return info;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
