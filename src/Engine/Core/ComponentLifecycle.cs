namespace HordeRunner.Engine.Core;

/// <summary>Takes a world's components through their life: created, enabled, first frame, ticked,
/// disabled, destroyed. The world decides when; this is the one place that moves a component's stage.</summary>
internal sealed class ComponentLifecycle
{
    readonly World m_World;
    readonly ComponentList m_FrameTickers = new();
    readonly ComponentList m_PhysicsTickers = new();
    // A run starting gives hundreds of components their first frame at once: room from the start. Pooled
    // copies switched off before their first frame wait here for as long as they stay off, passed over on
    // every frame: held in a struct, a list of them is filled without the type check a store into an
    // array of a class type costs.
    readonly List<Pending> m_PendingFirstFrame = new(256);
    readonly List<Pending> m_FirstFrameScratch = new(256);

    readonly struct Pending(Component component)
    {
        public readonly Component component = component;
    }

    bool IsPending(Component c)
    {
        foreach (var p in m_PendingFirstFrame)
            if (p.component == c) return true;
        return false;
    }

    public ComponentLifecycle(World world) => m_World = world;

    // Any component of the world changed its stage since the last first-frame pass (see RunFirstFrames).
    bool m_StagesChanged;

    /// <summary>Stages were set from outside (a pooled copy put back to not created).</summary>
    public void StagesChanged() => m_StagesChanged = true;

    /// <summary>Components that have had their first frame so far; new objects settle in on it.</summary>
    public long componentsStarted { get; private set; }

    public void TickPhysics() => m_PhysicsTickers.Tick(physics: true);
    public void TickFrame() => m_FrameTickers.Tick(physics: false);

    public void OnComponentAdded(Component c)
    {
        // Its needs are met as it arrives, as a loaded scene's are, even on an object switched off
        // (a screen adding its pieces while the state manager keeps it hidden).
        Dependencies.Fill(c, m_World);
        if (c.sceneObject.activeInHierarchy) Activate(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (!c.sceneObject.activeInHierarchy || c.destroyed) return;
        if (c.enabled) Activate(c);
        else Deactivate(c);
    }

    /// <summary>Recomputes the active-in-hierarchy flag below <paramref name="so"/> and runs the callbacks.</summary>
    public void RefreshActive(SceneObject so)
    {
        if (so.world != m_World) return;
        bool parentActive = so.parent == null || so.parent.m_ActiveInHierarchy;
        bool shouldBe = parentActive && so.activeSelf && !so.isDestroyed;
        if (shouldBe) { if (!so.m_ActiveInHierarchy) ActivateTree(so); }
        else if (so.m_ActiveInHierarchy) DeactivateTree(so);
    }

    void ActivateTree(SceneObject so)
    {
        if (!so.activeSelf || so.isDestroyed) return;
        so.m_ActiveInHierarchy = true;
        // Components of one object: all OnCreate first, then all OnEnable.
        var comps = so.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Create(comps[i]);
            if (!so.m_ActiveInHierarchy) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (!so.m_ActiveInHierarchy) return;
            var c = comps[i];
            if (c.enabled && !c.destroyed && !c.live) Activate(c);
        }
        var ch = so.transform.m_Children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!so.m_ActiveInHierarchy) return;
            ActivateTree(ch[i].sceneObject);
        }
    }

    public void DeactivateTree(SceneObject so)
    {
        if (!so.m_ActiveInHierarchy) return;
        so.m_ActiveInHierarchy = false;
        var comps = so.m_Components;
        for (int i = 0; i < comps.Count; i++) Deactivate(comps[i]);
        m_World.tasks.StopOwnedBy(so);
        var ch = so.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) DeactivateTree(ch[i].sceneObject);
    }

    void Create(Component c)
    {
        if (c.m_Stage != LifeStage.New) return;
        c.m_Stage = LifeStage.Created;
        m_StagesChanged = true;
        Dependencies.Fill(c, c.world);
        World.Safe(c, static x => x.OnCreate());
    }

    void Activate(Component c)
    {
        Create(c);
        if (c.live || !c.enabled || c.destroyed || !c.sceneObject.activeInHierarchy) return;
        // A component without a first-frame hook is started as soon as it is enabled.
        c.m_Stage = c.started || !c.m_Info.firstFrame ? LifeStage.Running : LifeStage.Waiting;
        m_StagesChanged = true;
        c.m_FrameTicked = c.m_Info.frameTick && c.wantsFrameTicks;
        if (c.m_FrameTicked) m_FrameTickers.Add(c);
        if (c.m_Info.physicsTick) m_PhysicsTickers.Add(c);
        m_World.physics.OnComponentEnabled(c);
        World.Safe(c, static x => x.OnEnable());
        if (c.m_Info.firstFrame && !c.started && !c.destroyed && !IsPending(c)) m_PendingFirstFrame.Add(new Pending(c));
    }

    void Deactivate(Component c)
    {
        if (!c.live) return;
        c.m_Stage = c.m_Stage == LifeStage.Running ? LifeStage.Sleeping : LifeStage.Created;
        m_StagesChanged = true;
        if (c.m_FrameTicked) m_FrameTickers.Remove(c);
        c.m_FrameTicked = false;
        if (c.m_Info.physicsTick) m_PhysicsTickers.Remove(c);
        m_World.physics.OnComponentDisabled(c);
        World.Safe(c, static x => x.OnDisable());
    }

    /// <summary>Ends one component for good: disabled, its tasks stopped, told it is destroyed (if it
    /// was ever created). Its object keeps it in its list; the caller decides about that.</summary>
    public void End(Component c, bool disable)
    {
        if (disable) Deactivate(c);
        bool created = c.m_Stage != LifeStage.New;
        c.m_Stage = LifeStage.Destroyed;
        m_StagesChanged = true;
        m_World.tasks.StopOwnedBy(c);
        if (created) World.Safe(c, static x => x.OnDestroyed());
    }

    /// <summary>Ends every component below <paramref name="so"/>, deepest first, and marks the objects destroyed.</summary>
    public void EndTree(SceneObject so)
    {
        var ch = so.transform.m_Children;
        for (int i = ch.Count - 1; i >= 0; i--) EndTree(ch[i].sceneObject);
        for (int i = 0; i < so.m_Components.Count; i++)
        {
            var c = so.m_Components[i];
            if (!c.destroyed) End(c, disable: false);
        }
        so.isDestroyed = true;
    }

    /// <summary>Gives every component enabled since the last pass its first frame.</summary>
    public void RunFirstFrames()
    {
        // Pooled copies switched off before their first frame wait in the list for as long as they stay off.
        // While no component changed its stage since the last pass, a pass would only keep them as they are.
        if (m_PendingFirstFrame.Count == 0 || !m_StagesChanged) return;
        m_StagesChanged = false;
        m_FirstFrameScratch.Clear();
        m_FirstFrameScratch.AddRange(m_PendingFirstFrame);
        m_PendingFirstFrame.Clear();
        foreach (var p in m_FirstFrameScratch)
        {
            var c = p.component;
            // Disabled before its first frame: it waits for the next time it is enabled.
            if (c.m_Stage != LifeStage.Waiting) { if (c.m_Stage == LifeStage.Created) m_PendingFirstFrame.Add(p); continue; }
            StartNow(c);
        }
        m_FirstFrameScratch.Clear();
    }

    /// <summary>Gives every enabled component below <paramref name="so"/> still waiting for its first frame
    /// that frame now (a pool warming a copy on the loading screen, so what it builds then is built).</summary>
    public void RunFirstFramesNow(SceneObject so)
    {
        if (!so.activeInHierarchy) return;
        var comps = so.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].m_Stage == LifeStage.Waiting) StartNow(comps[i]);
        var ch = so.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) RunFirstFramesNow(ch[i].sceneObject);
    }

    void StartNow(Component c)
    {
        c.m_Stage = LifeStage.Running;
        m_StagesChanged = true;
        componentsStarted++;
        World.Safe(c, static x => x.OnFirstFrame());
    }

    /// <summary>Forgets first frames owed to components destroyed meanwhile (a scene cleared at once).</summary>
    public void ForgetDestroyed() => m_PendingFirstFrame.RemoveAll(p => p.component.destroyed);
}
