using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>A crouching zombie busy eating, placed like a barricade in one lane. It is not a
/// <see cref="ZombieObstacle"/>, so sliding into it is an ordinary hit.</summary>
public class ZombieEatingObstacle : Obstacle
{
    protected const int k_LeftMostLaneIndex = -1;
    protected const int k_RightMostLaneIndex = 1;

    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return base.Spawn(segment, t);
        int lane = SharedRandom.Of(segment.world).Range(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        var copy = PlaceCopy(segment, t, lane, useLane: true);
        if (copy == null) yield break;
        if (SharedRandom.Of(segment.world).Range(0, 2) > 0) MirrorX(copy.transform);
    }
}
