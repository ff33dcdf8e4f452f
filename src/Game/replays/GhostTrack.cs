namespace HordeRunner.Game.Replays;

/// <summary>Where the runner of a recorded run was after each of its running steps (the physics steps
/// in which the run moved): the distance run, the model's sideways and upward place and what it was
/// doing (running, jumping, sliding, down). Counted in running steps, not frames, a race against it
/// leaves out what stood still on either side (countdowns, pauses, the revive offer); what a crash
/// costs, the speed starting again from its minimum, stays in it. Made by playing the replay in a
/// world of its own, on a worker thread, before the next run starts.</summary>
public sealed class GhostTrack
{
    [Flags] public enum Pose : byte { None = 0, Moving = 1, Jumping = 2, Sliding = 4, Dead = 8 }

    /// <summary>The longest run a ghost follows: thirty minutes of 60 Hz frames.</summary>
    public const int MaxFrames = 60 * 60 * 30;

    public readonly string character;
    public readonly int accessory;
    public readonly float[] distance, x, y;
    public readonly Pose[] pose;
    public int count { get; private set; }
    /// <summary>The recorded run's length in metres.</summary>
    public float length => count == 0 ? 0 : distance[count - 1];
    /// <summary>Index of the place after <paramref name="runningSteps"/> running steps; the run's end past it.</summary>
    public int At(int runningSteps) => Math.Clamp(runningSteps, 0, Math.Max(0, count - 1));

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
            var track = world.services.Get<TrackManager>();
            var clock = world.CreateObject("GhostClock").AddComponent<RunningClock>();
            clock.Follow(track);
            ghost.Sample(0, track);
            while (!run.over && world.fatalError == null)
            {
                run.Step(draw: false);
                ghost.Sample(clock.steps, track);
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

    /// <summary>The place after <paramref name="step"/> running steps (a later frame of the same step,
    /// the run stood still meanwhile, overwrites it: what it did last at that distance).</summary>
    void Sample(int step, TrackManager track)
    {
        if (track == null || step < 0 || step >= distance.Length) return;
        var c = track.characterController;
        var model = c.character != null ? c.character.transform : c.transform;
        var p = model.position;
        // Steps between two samples (several in one frame) keep the last place.
        for (int i = count; i < step; i++) { distance[i] = count > 0 ? distance[count - 1] : 0; x[i] = p.X; y[i] = p.Y; pose[i] = count > 0 ? pose[count - 1] : Pose.None; }
        distance[step] = track.worldDistance;
        x[step] = p.X;
        y[step] = p.Y;
        pose[step] = (track.isMoving ? Pose.Moving : 0) | (c.isJumping ? Pose.Jumping : 0) | (c.isSliding ? Pose.Sliding : 0) | (c.currentLife < 1 ? Pose.Dead : 0);
        count = Math.Max(count, step + 1);
    }
}
