namespace HordeRunner.Engine.Core;

/// <summary>One running game: its objects, clock, input, tasks, physics, tweens and scenes.
/// The host calls <see cref="Step"/> once per frame.</summary>
public sealed partial class World
{
    [ThreadStatic] static World t_Current;
    /// <summary>The world whose frame is running on this thread (the last one created otherwise).</summary>
    public static World Current => t_Current;

    public readonly GameTime time = new();
    public readonly InputState input;
    public readonly TaskRunner tasks;
    public readonly PhysicsWorld physics;
    public readonly TweenRunner tweens;
    public readonly SceneManager scenes;
    public readonly Backends backends;
    /// <summary>This world's singletons, services and settings.</summary>
    public readonly WorldServices services;
    /// <summary>The asynchronous loader over the content folder; null until <see cref="UseContent"/>.</summary>
    public AssetLoader assets { get; private set; }
    public ContentFolder content => assets?.content;

    /// <summary>Root objects in creation order.</summary>
    readonly List<SceneObject> m_Roots = new();
    internal readonly ComponentLifecycle lifecycle;
    readonly DestroyQueue m_DestroyQueue;
    float m_FixedAccumulator;
    bool m_Paused;

    /// <summary>At most this many physics steps catch up in one frame; the rest of the time is dropped.</summary>
    public int maxPhysicsStepsPerFrame = 5;
    public bool quitRequested { get; private set; }
    public bool isPaused => m_Paused;

    /// <param name="services">Its registry; by default what was set up on this thread while no world was current.</param>
    public World(Backends backends = null, WorldServices services = null)
    {
        this.services = services ?? WorldServices.TakeSetUp();
        this.backends = backends ?? Backends.Null();
        input = new InputState(this.backends.input);
        tasks = new TaskRunner(this);
        physics = new PhysicsWorld(this);
        lifecycle = new ComponentLifecycle(this);
        m_DestroyQueue = new DestroyQueue(this);
        tweens = new TweenRunner(this);
        scenes = new SceneManager(this);
        t_Current = this;
    }

    public IReadOnlyList<SceneObject> roots => m_Roots;

    /// <summary>Reads templates, assets and scenes from <paramref name="c"/>.</summary>
    public void UseContent(ContentFolder c)
    {
        assets = new AssetLoader(this, c);
        scenes.AddSource(c);
    }

    /// <summary>Makes this the current world for code on this thread.</summary>
    public void MakeCurrent() => t_Current = this;

    /// <summary>Leaves this thread with no current world and drops any set-up no world took yet, so
    /// what runs next on it (the next test of a test runner) starts as in a new process.</summary>
    public static void LeaveThread()
    {
        t_Current = null;
        WorldServices.TakeSetUp().Dispose();
    }

    /// <summary>Tears the world down: every object is destroyed (their leave callbacks run), the
    /// registry with its singletons, services and event handlers is emptied, and the thread has no
    /// current world until the next one is made.</summary>
    public void Close()
    {
        var previous = t_Current;
        t_Current = this;
        try
        {
            foreach (var r in m_Roots.ToArray()) DestroyImmediate(r);
            services.Dispose();
        }
        finally { t_Current = previous == this ? null : previous; }
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Object trees brought into this world so far (created, copied or loaded); a frame that
    /// changes it has built something, which measurements of steady frames leave out.</summary>
    public long objectsAdopted { get; private set; }
    /// <summary>Objects destroyed so far; with <see cref="objectsAdopted"/> it tells when the hierarchy lost or gained objects.</summary>
    public long objectsDestroyed { get; private set; }

    /// <summary>Components that have had their first frame so far; new objects settle in on it.</summary>
    public long componentsStarted => lifecycle.componentsStarted;

    /// <summary>A new, empty, active object at the root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform parent = null)
    {
        var so = new SceneObject(name);
        Adopt(so, parent, worldPositionStays: false);
        return so;
    }

    /// <summary>Brings a detached object tree (for example one built by the content loader) into the world.</summary>
    public void Adopt(SceneObject root, Transform parent = null, bool worldPositionStays = false)
    {
        if (root.world != null) throw new InvalidOperationException("Object already in a world.");
        objectsAdopted++;
        RegisterServices(root);
        FillDependencies(root);
        SetWorldRecursive(root);
        if (parent != null) root.transform.SetParent(parent, worldPositionStays);
        else m_Roots.Add(root);
        lifecycle.RefreshActive(root);
    }

    /// <summary>Fills the <see cref="DependencyAttribute"/> fields of every component below <paramref name="so"/>
    /// that has not had them yet, from this world's services.</summary>
    internal void RegisterServices(SceneObject so)
    {
        var comps = so.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].m_Info.isService) services.Offer(comps[i]);
        var ch = so.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) RegisterServices(ch[i].sceneObject);
    }

    internal void FillDependencies(SceneObject so)
    {
        var comps = so.m_Components;
        for (int i = 0; i < comps.Count; i++) Dependencies.Fill(comps[i], this);
        var ch = so.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) FillDependencies(ch[i].sceneObject);
    }

    void SetWorldRecursive(SceneObject so)
    {
        so.world = this;
        so.m_ActiveInHierarchy = false;
        var ch = so.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) SetWorldRecursive(ch[i].sceneObject);
    }

    /// <summary>Deep copy of <paramref name="template"/> (a template or a live object), placed in this world.</summary>
    public SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, Transform parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        copy.transform.localPosition = position;
        copy.transform.localRotation = rotation;
        if (parent != null)
        {
            // Position and rotation are world values, as with a copy made at the root.
            Adopt(copy, null);
            copy.transform.SetParent(parent, true);
        }
        else Adopt(copy, null);
        if (!template.activeSelf) { /* copies of inactive templates come out active */ }
        return copy;
    }

    /// <summary>A copy that enters the world switched off: none of its components is created or enabled
    /// until it is switched on, so it can be made ahead (on a loading screen) and act as a fresh copy later.</summary>
    public SceneObject InstantiateSwitchedOff(SceneObject template, Transform parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        copy.SetActive(false);
        Adopt(copy, parent, worldPositionStays: false);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Transform parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        Adopt(copy, parent, worldPositionStays: false);
        return copy;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossScenes(SceneObject so)
    {
        if (so.parent != null) so.transform.SetParent(null, true);
        so.keepAcrossScenes = true;
    }

    /// <summary>Destroys the object at the end of this frame.</summary>
    public void Destroy(SceneObject so) => m_DestroyQueue.Add(so);

    /// <summary>Gives a pooled copy back to its <see cref="ObjectPool"/> at once; destroys anything else
    /// at the end of this frame.</summary>
    public void Recycle(SceneObject so)
    {
        if (!ObjectPool.TryReturn(so)) Destroy(so);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component c) => m_DestroyQueue.Add(c);

    public void DestroyImmediate(SceneObject so)
    {
        if (so == null || so.isDestroyed) return;
        objectsDestroyed++;
        so.m_DestroyQueued = true;
        // Leave the hierarchy first so that disabling callbacks see a consistent tree.
        lifecycle.DeactivateTree(so);
        lifecycle.EndTree(so);
        if (so.transform.parent != null) so.transform.parent.m_Children.Remove(so.transform);
        so.transform.m_Parent = null;
        m_Roots.Remove(so);
    }

    /// <summary>Finds the first active root-level or nested object with that name.</summary>
    public SceneObject Find(string name)
    {
        for (int i = 0; i < m_Roots.Count; i++)
        {
            var r = FindIn(m_Roots[i], name);
            if (r != null) return r;
        }
        return null;
    }

    static SceneObject FindIn(SceneObject so, string name)
    {
        if (!so.activeInHierarchy) return null;
        if (so.name == name) return so;
        var ch = so.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) { var r = FindIn(ch[i].sceneObject, name); if (r != null) return r; }
        return null;
    }

    /// <summary>All live components of a type, including those on inactive objects when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < m_Roots.Count; i++) m_Roots[i].GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < m_Roots.Count; i++)
        {
            var c = m_Roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Keeps the root list true to the hierarchy: an object put under another is no longer a
    /// root (else it would be walked twice, and kept alive after its new parent is destroyed), and one
    /// taken out to the top is.</summary>
    internal void Reparented(SceneObject so, bool wasRoot)
    {
        bool isRoot = so.transform.parent == null;
        if (wasRoot && !isRoot) m_Roots.Remove(so);
        else if (!wasRoot && isRoot && !so.isDestroyed && !m_Roots.Contains(so)) m_Roots.Add(so);
        lifecycle.RefreshActive(so);
    }

    /// <summary>Runs a component callback; an exception is logged and the game goes on.</summary>
    internal static void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogFailure(c, e); }
    }

    internal static void LogFailure(Component c, Exception e) => Log.Error($"{c.GetType().Name} on '{c.sceneObject?.name}': {e}");
}
