using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>A zombie: an obstacle whose animated body is swapped for a flung ragdoll when it is killed.
/// The body's direct children are the skeleton root "Hips_jnt" and the alternative body meshes;
/// the ragdoll has the same layout.</summary>
public class ZombieObstacle : Obstacle
{
    // None in the title street, where zombies stand without a track.
    [Dependency(optional = true)] protected readonly TrackManager m_Track;
    [Dependency] protected readonly SharedRandom m_Random;
    [Required] public SceneObject ragdoll;
    [Required] public SceneObject body;
    protected TrackSegment m_Segement;
    protected Vec3 m_OriginalPosition;
    public int randomBody;

    protected const int k_LaneOffsetToFullWidth = 2;
    const float k_RemoveDelay = 3f;
    const string k_SkeletonRoot = "Hips_jnt";
    internal const string k_MismatchWarning = "Invalid transform copy, they need to match transform hierarchies";
    static readonly Vec3 k_LegThrow = new(0, 20, 2);
    static readonly Vec3 k_PartThrow = new(0, 5, 1.5f);

    public TrackSegment segment => m_Segement;
    public Vec3 originalPosition => m_OriginalPosition;

    public override IEnumerator Spawn(TrackSegment segment, float t) => base.Spawn(segment, t);

    /// <summary>Picks one body variant and shows the same one on the ragdoll, which stays hidden.</summary>
    public override void Setup()
    {
        if (body != null) randomBody = m_Random.Range(1, body.transform.childCount);
        SetRandomChildBody(body);
        SetRandomChildBody(ragdoll);
        ragdoll.SetActive(false);
    }

    public void SetRandomChildBody(SceneObject parent)
    {
        if (parent == null) return;
        var t = parent.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            child.SetActive(child.name == k_SkeletonRoot);
        }
        // A ragdoll with fewer variants than its body keeps only its skeleton.
        if (randomBody >= 0 && randomBody < t.childCount) t.GetChild(randomBody).sceneObject.SetActive(true);
    }

    /// <summary>Killed: the ragdoll takes the body's pose and is thrown up and forward.</summary>
    public override void Destroyed()
    {
        PlayImpactSound();
        if (body != null && ragdoll != null) CopyTransformData(body.transform, ragdoll.transform);
        ragdoll.SetActive(true);
        body.SetActive(false);
        // A timer, not a task: a kill in the middle of a run allocates nothing.
        m_RemoveAt = world.time.timeAsDouble + k_RemoveDelay;
    }

    // In double, as the clock's total is kept: a float total ends the timer a frame apart in a long session.
    double m_RemoveAt = -1;

    protected override void FrameTick() => TickRemoval();

    /// <summary>Takes the dead zombie off the track once its ragdoll has flown for a while; kinds with
    /// a frame tick of their own call this first.</summary>
    protected void TickRemoval()
    {
        if (m_RemoveAt < 0 || world.time.timeAsDouble < m_RemoveAt) return;
        m_RemoveAt = -1;
        world.Recycle(sceneObject);
    }

    public override void Impacted() => base.Impacted();

    /// <summary>Copies world placement child by child and sets the throw of every part that has a body.
    /// A level whose child counts differ is skipped with a warning; its siblings still copy.</summary>
    public void CopyTransformData(Transform source, Transform destination)
    {
        int n = source.childCount;
        if (n != destination.childCount)
        {
            Log.Warning(k_MismatchWarning);
            return;
        }
        float speed = currentTrackSpeed;
        for (int i = 0; i < n; i++)
        {
            var s = source.GetChild(i);
            var d = destination.GetChild(i);
            d.position = s.position;
            d.rotation = s.rotation;
            var rb = d.sceneObject.GetComponent<Rigidbody>();
            if (rb != null)
            {
                // Legs fly higher and further than the rest, so the body tumbles over.
                var k = d.sceneObject.name.Contains("leg", StringComparison.OrdinalIgnoreCase) ? k_LegThrow : k_PartThrow;
                rb.velocity = new Vec3(k.X, k.Y, k.Z * speed);
            }
            CopyTransformData(s, d);
        }
    }

    protected virtual float currentTrackSpeed
    {
        get
        {
            var manager = m_Segement != null && m_Segement.manager != null ? m_Segement.manager : m_Track;
            return manager != null ? manager.speed : 0f;
        }
    }

    /// <summary>Copies this template on the segment at <paramref name="t"/>, parented under its object root;
    /// the lane offset is applied after parenting, along the copy's right axis.</summary>
    protected SceneObject PlaceZombie(TrackSegment segment, float t, int lane, bool turnAround)
    {
        segment.GetPointAt(t, out var pos, out var rot);
        var copy = CopyOf(segment, pos, rot);
        if (copy == null)
        {
            Log.Warning(sceneObject.name);
            return null;
        }
        var ct = copy.transform;
        ct.SetParent(segment.objectRoot.transform, true);
        if (lane != 0) ct.position += ct.right * (lane * segment.manager.laneOffset);
        // Facing the oncoming character.
        if (turnAround) ct.rotation = MathX.LookRotation(-ct.forward, ct.up);
        ct.position -= GetPointAt(0);
        return copy;
    }
}
