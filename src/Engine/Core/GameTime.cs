namespace HordeRunner.Engine.Core;

/// <summary>The engine clock. The host feeds it real frame times; tests feed exact ones. The running
/// totals are summed in double: a float total loses a frame's worth of precision within hours, and
/// drifts from the frame count long before that.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = DefaultFixedStep;
    public float timeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since start.</summary>
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    /// <summary>Seconds since the application started, never scaled (analytics timer).</summary>
    public float realtimeSinceStartup => (float)m_Real;
    public double realtimeAsDouble => m_Real;
    public float fixedTime => (float)m_Fixed;
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public int frameCount { get; private set; }
    /// <summary>True while physics steps are running, so <see cref="deltaTime"/> reads the fixed step.</summary>
    public bool inFixedStep { get; internal set; }

    float m_FrameDelta;
    double m_Real, m_Fixed;

    internal void BeginFrame(float realDelta)
    {
        unscaledDeltaTime = realDelta;
        m_FrameDelta = realDelta * timeScale;
        deltaTime = m_FrameDelta;
        timeAsDouble += m_FrameDelta;
        unscaledTimeAsDouble += realDelta;
        m_Real += realDelta;
        frameCount++;
    }

    internal void EnterFixed() { inFixedStep = true; deltaTime = fixedDeltaTime; }
    internal void LeaveFixed() { inFixedStep = false; deltaTime = m_FrameDelta; }
    internal void AdvanceFixed(float step) => m_Fixed += step;
}
