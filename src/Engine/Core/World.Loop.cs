namespace HordeRunner.Engine.Core;

public sealed partial class World
{
    static readonly Action<Component> s_FrameTick = static c => c.FrameTick();
    static readonly Action<Component> s_PhysicsTick = static c => c.PhysicsTick();

    /// <summary>One frame: input, physics steps, frame ticks, tasks, tweens, end-of-frame waits,
    /// deferred destroys, render. <paramref name="realDelta"/> is the unscaled frame time.</summary>
    public void Step(float realDelta) => Step(realDelta, draw: true);

    /// <summary>One frame; without <paramref name="draw"/> nothing is drawn (the window runs several
    /// steps of the fixed clock in one displayed frame and draws the last).</summary>
    public void Step(float realDelta, bool draw)
    {
        t_Current = this;
        stepping = true;
        m_Draw = draw;
        try { StepFrame(realDelta); }
        finally { stepping = false; }
    }

    bool m_Draw = true;

    /// <summary>Draws the world again as it stands, between two steps: the window's frame rate above
    /// the clock's. Input arriving meanwhile is kept for the next step.</summary>
    public void DrawAgain()
    {
        t_Current = this;
        input.Gather();
        backends.renderer.Render(this);
    }

    /// <summary>A frame is being stepped (false between frames, when the host calls in).</summary>
    public bool stepping { get; private set; }

    void StepFrame(float realDelta)
    {
        time.BeginFrame(realDelta);
        input.BeginFrame(time.unscaledDeltaTime);

        RunFirstFrames();

        m_FixedAccumulator += time.deltaTime;
        int steps = 0;
        float step = time.fixedDeltaTime;
        while (m_FixedAccumulator >= step - 1e-6f)
        {
            if (steps == maxPhysicsStepsPerFrame) { m_FixedAccumulator = 0; break; }
            m_FixedAccumulator -= step;
            steps++;
            time.EnterFixed();
            m_PhysicsTickers.ForEach(s_PhysicsTick);
            physics.Simulate(step);
            time.AdvanceFixed(step);
            time.LeaveFixed();
        }

        RunFirstFrames();
        m_FrameTickers.ForEach(s_FrameTick);
        tasks.RunFrame();
        tweens.Update(time.deltaTime, time.unscaledDeltaTime);
        tasks.RunEndOfFrame();
        FlushDestroys();
        scenes.ApplyPendingLoad();
        if (m_Draw) backends.renderer.Render(this);
        backends.audio.Update(this);
    }

    /// <summary>Starts the fixed steps afresh: the next frame's steps fall as on a world's first frame.</summary>
    public void ResetFixedPhase() => m_FixedAccumulator = 0;

    void RunFirstFrames()
    {
        if (m_PendingFirstFrame.Count == 0) return;
        m_ComponentScratch.Clear();
        m_ComponentScratch.AddRange(m_PendingFirstFrame);
        m_PendingFirstFrame.Clear();
        foreach (var c in m_ComponentScratch)
        {
            // Disabled before its first frame: it waits for the next time it is enabled.
            if (c.m_Stage != LifeStage.Waiting) { if (c.m_Stage == LifeStage.Created) m_PendingFirstFrame.Add(c); continue; }
            c.m_Stage = LifeStage.Running;
            componentsStarted++;
            Safe(c, static x => x.OnFirstFrame());
        }
        m_ComponentScratch.Clear();
    }

    void FlushDestroys()
    {
        // Scratch copies, not new arrays; OnDestroyed may queue more while we go, so keep going until quiet.
        while (m_PendingComponentDestroys.Count > 0)
        {
            m_ComponentDestroyScratch.Clear();
            m_ComponentDestroyScratch.AddRange(m_PendingComponentDestroys);
            m_PendingComponentDestroys.Clear();
            foreach (var c in m_ComponentDestroyScratch)
            {
                if (c.destroyed) continue;
                Deactivate(c);
                bool created = c.m_Stage != LifeStage.New;
                c.m_Stage = LifeStage.Destroyed;
                tasks.StopOwnedBy(c);
                if (created) Safe(c, static x => x.OnDestroyed());
                c.sceneObject.m_Components.Remove(c);
            }
            m_ComponentDestroyScratch.Clear();
        }
        while (m_DestroyQueue.Count > 0)
        {
            m_DestroyScratch.Clear();
            m_DestroyScratch.AddRange(m_DestroyQueue);
            m_DestroyQueue.Clear();
            foreach (var so in m_DestroyScratch) DestroyImmediate(so);
            m_DestroyScratch.Clear();
        }
    }

    /// <summary>Destroys every root object not kept across scenes, at once.</summary>
    internal void ClearScene()
    {
        foreach (var root in m_Roots.ToArray())
            if (!root.keepAcrossScenes) DestroyImmediate(root);
        m_PendingFirstFrame.RemoveAll(c => c.destroyed);
    }

    /// <summary>The application lost or regained focus: every component that listens hears it.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (m_Paused == paused) return;
        m_Paused = paused;
        Broadcast(c => c.m_Info.pause, c => c.OnApplicationPause(paused));
    }

    /// <summary>Tells every listening component the application is closing, then flags the host to stop.</summary>
    public void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        Broadcast(c => c.m_Info.quit, c => c.OnQuit());
    }

    void Broadcast(Func<Component, bool> wants, Action<Component> call)
    {
        var list = new List<Component>();
        foreach (var root in m_Roots.ToArray())
            root.Visit(so => { if (so.activeInHierarchy) foreach (var c in so.m_Components) if (c.live && wants(c)) list.Add(c); });
        foreach (var c in list) Safe(c, call);
    }
}
