using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>An obstacle over two lanes, mirrored at random so either side may stay free.</summary>
public class TwoLlaneObstacle : Obstacle
{
    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return base.Spawn(segment, t);
        var copy = PlaceCopy(segment, t, 0, useLane: false);
        if (SharedRandom.Of(segment.world).Range(0, 2) > 0 && copy != null) MirrorX(copy.transform);
    }
}
