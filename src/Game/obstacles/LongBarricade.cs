using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>A long barricade in one outer lane.</summary>
public class LongBarricade : Obstacle
{
    protected const int k_LeftMostLaneIndex = -1;
    protected const int k_RightMostLaneIndex = 1;

    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return base.Spawn(segment, t);
        int lane = SharedRandom.Of(segment.world).Range(0, 2) == 0 ? k_LeftMostLaneIndex : k_RightMostLaneIndex;
        PlaceCopy(segment, t, lane, useLane: true);
    }
}
