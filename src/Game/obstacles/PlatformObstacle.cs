using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>Platforms to run over; two of them take both outer lanes and leave the centre free.</summary>
public class PlatformObstacle : Obstacle
{
    protected const int k_MinObstacleCount = 1;
    protected const int k_MaxObstacleCount = 2;
    protected const int k_LeftMostLaneIndex = -1;
    protected const int k_RightMostLaneIndex = 1;

    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return base.Spawn(segment, t);
        int count = SharedRandom.Of(segment.world).Range(k_MinObstacleCount, k_MaxObstacleCount + 1);
        int lane = SharedRandom.Of(segment.world).Range(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        if (count == 1)
        {
            PlaceCopy(segment, t, lane, useLane: true);
            yield break;
        }
        PlaceCopy(segment, t, k_RightMostLaneIndex, useLane: true);
        PlaceCopy(segment, t, k_LeftMostLaneIndex, useLane: true);
    }
}
