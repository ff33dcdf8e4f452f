namespace HordeRunner.Runner.Host;

/// <summary>What the game shows, written for a test that drives the window from outside (<c>--state-file</c>):
/// one line, replaced whole whenever it changes, such as <c>Run moving frame=812</c> or <c>Run paused</c>.
/// A test waits for the state it needs instead of sleeping through a countdown.</summary>
public sealed class StateFile
{
    readonly string m_Path;
    readonly string m_Temp;
    string m_Written;

    public StateFile(string path)
    {
        m_Path = Path.GetFullPath(path);
        m_Temp = m_Path + ".tmp";
    }

    public void AfterFrame(World world)
    {
        string phase = AutoplayScreens.Phase(world);
        string detail = "";
        if (phase == AutoplayScreens.Run)
        {
            var game = GameManager.instance?.topState as GameState;
            bool moving = TrackManager.instance?.isMoving ?? false;
            detail = game != null && game.pauseMenu != null && game.pauseMenu.activeInHierarchy ? " paused" : moving ? " moving" : " counting";
        }
        Show(phase, detail, world.time.frameCount);
    }

    /// <summary>A replay being watched: <c>Watching 4x</c>, <c>Watching paused</c>, <c>Watching ended</c>.</summary>
    public void Watching(ReplayTheatre theatre, int frame) =>
        Show("Watching", theatre.run.over ? " ended" : theatre.paused ? " paused" : theatre.speed == 1 ? " 1x" : theatre.speed == 2 ? " 2x" : " 4x", frame);

    void Show(string phase, string detail, int frame)
    {
        // Only a change is written: the steady frames of a run cost a comparison.
        if (m_Written != null && m_Written.Length == phase.Length + detail.Length && m_Written.StartsWith(phase, StringComparison.Ordinal)
            && m_Written.EndsWith(detail, StringComparison.Ordinal)) return;
        m_Written = phase + detail;
        try
        {
            File.WriteAllText(m_Temp, $"{m_Written} frame={frame}\n");
            File.Move(m_Temp, m_Path, overwrite: true);
        }
        catch (IOException e) { Log.Warning("State file " + m_Path + " could not be written: " + e.Message); }
    }
}
