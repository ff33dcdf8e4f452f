namespace HordeRunner.Game.Replays;

/// <summary>Where the runner of a recorded run was on each of its frames: the distance run, the
/// model's sideways and upward place and what it was doing (running, jumping, sliding, down). Made by
/// playing the replay in a world of its own, on a worker thread, before the next run starts.</summary>
public sealed class GhostTrack
{
    [Flags] public enum Pose : byte { None = 0, Moving = 1, Jumping = 2, Sliding = 4, Dead = 8 }

    /// <summary>The longest run a ghost follows: thirty minutes.</summary>
    public const int MaxFrames = 60 * 60 * 30;

    public readonly string character;
    public readonly int accessory;
    public readonly float[] distance, x, y;
    public readonly Pose[] pose;
    public int count { get; private set; }
    /// <summary>The recorded run's length in metres.</summary>
    public float length => count == 0 ? 0 : distance[count - 1];

    GhostTrack(RunReplay replay, int frames)
    {
        character = replay.start.character;
        accessory = replay.start.accessory;
        distance = new float[frames];
        x = new float[frames];
        y = new float[frames];
        pose = new Pose[frames];
    }

    /// <summary>Plays <paramref name="replay"/> headless and keeps its runner's place on every frame;
    /// null when it cannot be played.</summary>
    public static GhostTrack Build(RunReplay replay, ReplayContent content)
    {
        if (ReplayVerifier.Check(replay, content) != null) return null;
        int frames = Math.Min(replay.result.frames + 1, MaxFrames);
        var ghost = new GhostTrack(replay, frames);
        var previous = World.Current;
        var world = new World(new Backends { audio = new HeadlessAudio(), input = new NullInput(), unwatched = true }, new WorldServices());
        try
        {
            if (ReplayWorld.Prepare(world, replay, content) != null) return null;
            var run = new ReplayRun(world, replay);
            var recorder = RunRecorder.Of(world);
            while (!run.over && world.fatalError == null)
            {
                run.Step(draw: false);
                if (recorder.recording) ghost.Sample(recorder.frame, world.services.Get<TrackManager>());
            }
            return ghost.count > 0 ? ghost : null;
        }
        finally
        {
            world.Close();
            if (previous != null) previous.MakeCurrent();
            else World.LeaveThread();
        }
    }

    void Sample(int frame, TrackManager track)
    {
        if (track == null || frame < 0 || frame >= distance.Length) return;
        var c = track.characterController;
        var model = c.character != null ? c.character.transform : c.transform;
        var p = model.position;
        // Frames the run skipped (none at a fixed step) keep the last place.
        for (int i = count; i < frame; i++) { distance[i] = count > 0 ? distance[count - 1] : 0; x[i] = p.X; y[i] = p.Y; pose[i] = Pose.None; }
        distance[frame] = track.worldDistance;
        x[frame] = p.X;
        y[frame] = p.Y;
        pose[frame] = (track.isMoving ? Pose.Moving : 0) | (c.isJumping ? Pose.Jumping : 0) | (c.isSliding ? Pose.Sliding : 0) | (c.currentLife < 1 ? Pose.Dead : 0);
        count = Math.Max(count, frame + 1);
    }
}
