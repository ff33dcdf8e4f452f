namespace HordeRunner.Game.Replays;

/// <summary>Steps a world made ready by <see cref="ReplayWorld.Prepare"/> through its replay: the
/// recorded focus changes before each step, until the run ends or reaches the length the file gives
/// (a replay that would go on longer is stopped there).</summary>
public sealed class ReplayRun
{
    public const float StepSeconds = 1f / 60f;
    readonly World m_World;
    readonly RunRecorder m_Recorder;
    readonly ReplayPlayback m_Playback;
    public readonly RunReplay replay;

    public ReplayRun(World world, RunReplay replay)
    {
        m_World = world;
        this.replay = replay;
        m_Recorder = RunRecorder.Of(world);
        m_Playback = ReplayPlayback.Of(world);
    }

    /// <summary>Frames of the run played so far.</summary>
    public int frame => m_Recorder.recording ? m_Recorder.frame : m_Recorder.lastFinished?.result.frames ?? 0;
    /// <summary>How far through the recorded run, 0 to 1.</summary>
    public float progress => replay.result.frames <= 0 ? 1 : Math.Clamp(frame / (float)replay.result.frames, 0, 1);
    public bool finished => m_Recorder.lastFinished != null;
    public bool over => finished || (m_Recorder.recording && m_Recorder.frame > replay.result.frames + 1);

    /// <summary>What the run came to (or where it was stopped).</summary>
    public RunOutcome outcome => m_Recorder.lastFinished?.result
        ?? new RunOutcome(m_Recorder.frame, 0, 0, 0, 0, 0, "did not end where recorded");

    public void Step(bool draw)
    {
        if (over) return;
        if (m_Recorder.recording) m_Playback.ApplyHost(m_World, m_Recorder.frame);
        m_World.Step(StepSeconds, draw);
    }
}
