
namespace HordeRunner.Game.Replays;

/// <summary>Plays a recorded run's inputs back into a world instead of the player's: the runner's
/// moves where the runner reads its input, the pause and revive choices where the run screen
/// reads its own, the window's focus before the frame's step. Each kind of consumer walks the
/// events with its own cursor, so it meets its events in the order they were made.</summary>
public sealed class ReplayPlayback
{
    public readonly RunReplay replay;
    int m_Moves, m_Screen, m_Host;

    public ReplayPlayback(RunReplay replay) => this.replay = replay;

    /// <summary>The playback of this world, or null when the player plays.</summary>
    public static ReplayPlayback Of(World world) => world?.services.Get<ReplayPlayback>();

    public static void Attach(World world, ReplayPlayback playback) => world.services.Set(playback);

    /// <summary>The recorded run's inputs are all used and its length is reached.</summary>
    public bool ended(RunRecorder recorder) => recorder.recording && recorder.frame >= replay.result.frames;

    public static bool IsMove(ReplayEventKind k) => k <= ReplayEventKind.PowerUp;
    public static bool IsHost(ReplayEventKind k) => k is ReplayEventKind.FocusLost or ReplayEventKind.FocusBack;
    static bool IsScreen(ReplayEventKind k) => !IsMove(k) && !IsHost(k);

    /// <summary>The runner's moves of <paramref name="frame"/>, in place of its keys and swipes.</summary>
    public void ApplyMoves(CharacterInputController c, int frame)
    {
        while (Next(ref m_Moves, frame, IsMove, out var kind)) c.Make(kind);
    }

    /// <summary>The pause, revive and quit choices of <paramref name="frame"/>.</summary>
    public void ApplyScreen(GameState state, int frame)
    {
        while (Next(ref m_Screen, frame, IsScreen, out var kind)) state.ApplyRecorded(kind);
    }

    /// <summary>Focus changes that came before the step of the frame after <paramref name="frame"/>.</summary>
    public void ApplyHost(World world, int frame)
    {
        while (Next(ref m_Host, frame, IsHost, out var kind)) world.SetApplicationPaused(kind == ReplayEventKind.FocusLost);
    }

    /// <summary>Moves <paramref name="cursor"/> to the next event of its kind; yields it when it falls on
    /// <paramref name="frame"/> (or before: an event a consumer missed is not left to block the rest).</summary>
    bool Next(ref int cursor, int frame, Func<ReplayEventKind, bool> mine, out ReplayEventKind kind)
    {
        var events = replay.events;
        while (cursor < events.Count && !mine(events[cursor].kind)) cursor++;
        if (cursor < events.Count && events[cursor].frame <= frame)
        {
            kind = events[cursor].kind;
            cursor++;
            return true;
        }
        kind = default;
        return false;
    }
}
