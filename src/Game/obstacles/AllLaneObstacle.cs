using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>A barrier across all three lanes: it can only be jumped over or slid under.</summary>
public class AllLaneObstacle : Obstacle
{
    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return base.Spawn(segment, t);
        PlaceCopy(segment, t, 0, useLane: false);
    }
}
