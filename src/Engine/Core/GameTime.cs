namespace HordeRunner.Engine;

/// <summary>The engine clock. The host feeds it real frame times; tests feed exact ones.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = DefaultFixedStep;
    public float timeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since start.</summary>
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    /// <summary>Seconds since the application started, never scaled (analytics timer).</summary>
    public float realtimeSinceStartup { get; private set; }
    public float fixedTime { get; internal set; }
    public int frameCount { get; private set; }
    /// <summary>True while physics steps are running, so <see cref="deltaTime"/> reads the fixed step.</summary>
    public bool inFixedStep { get; internal set; }

    float m_FrameDelta;

    internal void BeginFrame(float realDelta)
    {
        unscaledDeltaTime = realDelta;
        m_FrameDelta = realDelta * timeScale;
        deltaTime = m_FrameDelta;
        time += m_FrameDelta;
        unscaledTime += realDelta;
        realtimeSinceStartup += realDelta;
        frameCount++;
    }

    internal void EnterFixed() { inFixedStep = true; deltaTime = fixedDeltaTime; }
    internal void LeaveFixed() { inFixedStep = false; deltaTime = m_FrameDelta; }
}
