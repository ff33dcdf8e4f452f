
namespace HordeRunner.Game.Run;

/// <summary>Keeps coordinates small on a long run: once the current track point is more than 100 units
/// from the origin, the track is moved back by that point.</summary>
public static class FloatingOrigin
{
    public static bool IsNeeded(Vec3 trackPoint) => trackPoint.LengthSquared() > TrackManager.k_FloatingOriginThreshold;

    /// <summary>Moves the segments ahead and behind back by <paramref name="by"/>.</summary>
    public static void ShiftBack(List<TrackSegment> ahead, List<TrackSegment> behind, Vec3 by)
    {
        for (int i = 0; i < ahead.Count; i++) ahead[i].transform.position -= by;
        for (int i = 0; i < behind.Count; i++) behind[i].transform.position -= by;
    }
}
