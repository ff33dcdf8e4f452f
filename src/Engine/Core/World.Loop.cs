namespace HordeRunner.Engine.Core;

public sealed partial class World
{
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

        lifecycle.RunFirstFrames();

        m_FixedAccumulator += time.deltaTime;
        int steps = 0;
        float step = time.fixedDeltaTime;
        while (m_FixedAccumulator >= step - 1e-6f)
        {
            if (steps == maxPhysicsStepsPerFrame) { m_FixedAccumulator = 0; break; }
            m_FixedAccumulator -= step;
            steps++;
            time.EnterFixed();
            lifecycle.TickPhysics();
            physics.Simulate(step);
            time.AdvanceFixed(step);
            time.LeaveFixed();
        }

        lifecycle.RunFirstFrames();
        lifecycle.TickFrame();
        tasks.RunFrame();
        tweens.Update(time.deltaTime, time.unscaledDeltaTime);
        tasks.RunEndOfFrame();
        m_DestroyQueue.Flush();
        scenes.ApplyPendingLoad();
        if (m_Draw) backends.renderer.Render(this);
        backends.audio.Update(this);
    }

    /// <summary>Starts the fixed steps afresh: the next frame's steps fall as on a world's first frame.</summary>
    public void ResetFixedPhase() => m_FixedAccumulator = 0;

    /// <summary>Destroys every root object not kept across scenes, at once.</summary>
    internal void ClearScene()
    {
        foreach (var root in m_Roots.ToArray())
            if (!root.keepAcrossScenes) DestroyImmediate(root);
        lifecycle.ForgetDestroyed();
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
