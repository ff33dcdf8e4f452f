namespace HordeRunner.Runner.Host;

/// <summary>How many steps of the fixed 60 Hz clock a window frame runs: the real time since the last
/// frame, added up, in whole steps. The run is the same whatever the frame rate: at 30 frames a second
/// each frame runs two steps, at 120 every other frame runs none and only draws. A frame a little early
/// still steps (its lateness is carried), so a 60 Hz display steps once a frame despite jitter; a stall
/// longer than <see cref="MaxStepsPerFrame"/> steps is dropped rather than raced through.</summary>
public sealed class StepPacer
{
    public const float Step = GameHost.HeadlessFrame;
    public const int MaxStepsPerFrame = 6;
    // A frame this much early still takes its step; the debt is paid by the next frames.
    const double k_Early = Step * 0.25;

    double m_Last = double.NaN;
    double m_Owed;

    /// <summary>Steps due at <paramref name="now"/> (seconds on any steady clock).</summary>
    public int StepsAt(double now)
    {
        if (double.IsNaN(m_Last)) { m_Last = now; return 1; }
        m_Owed += Math.Max(0, now - m_Last);
        m_Last = now;
        int steps = 0;
        while (m_Owed >= Step - k_Early && steps < MaxStepsPerFrame)
        {
            m_Owed -= Step;
            steps++;
        }
        // Behind by more than a frame's worth of catching up: let the time go.
        if (m_Owed > Step) m_Owed = 0;
        return steps;
    }
}
