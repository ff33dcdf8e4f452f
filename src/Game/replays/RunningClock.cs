namespace HordeRunner.Game.Replays;

/// <summary>Counts a run's running steps: the physics steps in which it moves. A run's place on this
/// clock is what a ghost race compares, so time the run stood still (countdowns, pauses, the revive
/// offer, a crash's stop) counts for neither runner.</summary>
public sealed class RunningClock : Component
{
    TrackManager m_Track;

    /// <summary>Running steps since <see cref="Follow"/>.</summary>
    public int steps { get; private set; }

    public void Follow(TrackManager track)
    {
        m_Track = track;
        steps = 0;
    }

    public void Stop() => m_Track = null;

    // Every component's physics tick of a step sees the run as it was when the step began; the distance
    // of the steps counted so far is the run's once they are done.
    protected override void PhysicsTick()
    {
        if (m_Track != null && m_Track.isMoving) steps++;
    }
}
