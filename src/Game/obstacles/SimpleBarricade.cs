using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>One or two single-lane barricades side by side; two always leave one lane free.</summary>
public class SimpleBarricade : Obstacle
{
    protected const int k_MinObstacleCount = 1;
    protected const int k_MaxObstacleCount = 2;
    protected const int k_LeftMostLaneIndex = -1;
    protected const int k_RightMostLaneIndex = 1;

    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return base.Spawn(segment, t);
        var manager = segment.manager;
        // The tutorial opens with one barricade in the middle, where the player is.
        if (manager.isTutorial && manager.firstObstacle)
        {
            manager.firstObstacle = false;
            PlaceCopy(segment, t, 0, useLane: true);
            yield break;
        }
        int count = SharedRandom.Of(segment.world).Range(k_MinObstacleCount, k_MaxObstacleCount + 1);
        int lane = SharedRandom.Of(segment.world).Range(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        for (int i = 0; i < count; i++)
        {
            PlaceCopy(segment, t, lane, useLane: true);
            lane++;
            if (lane > k_RightMostLaneIndex) lane = k_LeftMostLaneIndex;
        }
    }
}
