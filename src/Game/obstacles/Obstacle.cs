using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>Base of every obstacle kind. The spawner runs <see cref="Spawn"/> on the template; the
/// kind decides how many copies to make, in which lanes, and whether to mirror them.</summary>
public abstract partial class Obstacle : Component
{
    public AudioClip impactedSound;
    public int destroyType = -1;
    public bool sideCanBeHitted;
    public SceneObject pathParent;
    /// <summary>The length of the obstacle's path. Measured when asked, never kept: the spawner asks the
    /// template, which worlds on other threads may be reading at the same time.</summary>
    public float obstacleLength
    {
        get
        {
            float length = 0;
            if (pathParent == null) return length;
            var points = pathParent.transform;
            for (int i = 1; i < points.childCount; i++)
                length += Vec3.Distance(points.GetChild(i - 1).position, points.GetChild(i).position);
            return length;
        }
    }

    public virtual void Setup() { }

    /// <summary>The base places nothing: it waits one frame.</summary>
    public virtual IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return null;
    }

    public virtual Vec3 GetPointAt(float t)
    {
        t = MathX.Clamp01(t);
        var points = pathParent.transform;
        int n = points.childCount;
        float s = t * (n - 1);
        int i = (int)MathF.Floor(s);
        if (i >= n - 1) return points.GetChild(n - 1).position;
        return ExactMath.Lerp(points.GetChild(i).position, points.GetChild(i + 1).position, s - i);
    }

    /// <summary>Copies this template onto the segment at fraction <paramref name="t"/>, in lane index
    /// <paramref name="lane"/> (−1, 0, +1) when <paramref name="useLane"/>. Null when the copy fails.</summary>
    protected SceneObject PlaceCopy(TrackSegment segment, float t, int lane, bool useLane)
    {
        segment.GetPointAt(t, out var pos, out var rot);
        SceneObject copy = null;
        try { copy = CopyOf(segment, pos, rot); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { copy = null; }
        if (copy == null)
        {
            Log.Warning(sceneObject.name);
            return null;
        }
        var ct = copy.transform;
        if (useLane) ct.position += ct.right * (lane * segment.manager.laneOffset);
        ct.SetParent(segment.objectRoot.transform, true);
        // The template's first path point, not its origin, sits on the track.
        ct.position -= GetPointAt(0);
        return copy;
    }

    /// <summary>A copy of this template from the track's pool (a fresh one when there is no track).</summary>
    protected SceneObject CopyOf(TrackSegment segment, Vec3 pos, Quat rot)
    {
        var pool = segment.manager?.objectPool;
        return pool != null ? pool.Get(sceneObject, pos, rot) : segment.world.Instantiate(sceneObject, pos, rot);
    }

    protected static void MirrorX(Transform t)
    {
        var s = t.localScale;
        t.localScale = new Vec3(-s.X, s.Y, s.Z);
    }
}
