using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>A composite obstacle mirrored at random; its "Flip" details keep their handedness.</summary>
public class ObstacleComplex : Obstacle
{
    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return base.Spawn(segment, t);
        var copy = PlaceCopy(segment, t, 0, useLane: false);
        if (SharedRandom.Of(segment.world).Range(0, 2) > 0 && copy != null)
        {
            var ct = copy.transform;
            MirrorX(ct);
            for (int i = 0; i < ct.childCount; i++)
                if (ct.GetChild(i).sceneObject.CompareTag("Flip")) MirrorX(ct.GetChild(i));
        }
    }
}
