
namespace HordeRunner.Game.Characters;

/// <summary>Keeps the follow camera from showing the inside of an obstacle. The obstacle the runner went
/// on through (the run resumes through the one that stopped it) is hidden while it stands between the
/// camera and the runner or the camera passes through it, so the player keeps seeing the runner. When
/// the place the rig chose lies inside another one (a bus beside the lane the camera lags behind in, a
/// tall wall just passed), the camera rises above its top and aims at the runner again; but one it comes
/// up to from below (a gate's bar, a bus's roof, a tunnel over the runner on a platform) is a roof: the
/// camera stays under it, and never rises through it between two frames. Sits after the rig on the same
/// object, so it corrects this frame's placement.</summary>
public class CameraClearance : Component
{
    /// <summary>How far the eye keeps from an obstacle's surface.</summary>
    public float radius = 0.35f;
    /// <summary>Height above the runner's feet of the point the camera must keep in sight.</summary>
    const float k_BodyHeight = 0.6f;
    /// <summary>Nearer than this in front of the eye, a hidden obstacle stays hidden.</summary>
    const float k_ShowAgainDistance = 2f;

    readonly Collider[] m_Hits = new Collider[16];
    readonly List<MeshRenderer> m_Found = new(32);
    readonly List<MeshRenderer> m_Hidden = new(32);
    VirtualCamera m_Rig;
    CharacterCollider m_Runner;
    Obstacle m_SeenThrough;
    Vec3 m_LastEye;
    bool m_HasLastEye;
    int m_SeenPass;
    bool m_PassOver;
    int m_Mask;

    protected override void OnCreate()
    {
        m_Rig = GetComponent<VirtualCamera>();
        m_Mask = 1 << LayerMask.NameToLayer("Obstacle");
    }

    // The run is over: nothing stays hidden, whatever the camera did last.
    protected override void OnDisable()
    {
        ShowAgain();
        m_HasLastEye = false;
    }

    protected override void FrameTick()
    {
        var p = transform.position;
        SeeThroughPassedObstacle(p);
        bool moved = StayUnderRoof(ref p) | KeepOutOfObstacles(ref p);
        m_LastEye = p;
        m_HasLastEye = true;
        if (!moved) return;
        transform.position = p;
        var look = m_Rig != null ? m_Rig.LookAt : null;
        if (look == null) return;
        var dir = look.transform.position + m_Rig.lookAtOffset - p;
        if (dir.LengthSquared() > 1e-8f) transform.rotation = MathX.LookRotation(dir);
    }

    /// <summary>The eye rose since the last frame: the way up from where it was is looked along, and a
    /// roof on it stops the eye under its underside.</summary>
    bool StayUnderRoof(ref Vec3 p)
    {
        if (!m_HasLastEye || p.Y <= m_LastEye.Y) return false;
        var from = new Vec3(p.X, m_LastEye.Y, p.Z);
        if (!world.physics.Raycast(from, MathX.Up, out var hit, p.Y - from.Y + radius, m_Mask, queryTriggers: true)) return false;
        float under = MathF.Max(m_LastEye.Y, hit.point.Y - radius);
        if (under >= p.Y) return false;
        p.Y = under;
        return true;
    }

    /// <summary>An eye inside an obstacle leaves it: under it when it was below its underside last frame
    /// (a roof), else over its top.</summary>
    bool KeepOutOfObstacles(ref Vec3 p)
    {
        int n = world.physics.OverlapSphere(p, radius, m_Hits, m_Mask, queryTriggers: true);
        float top = float.NegativeInfinity, roof = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var b = m_Hits[i].bounds;
            float bottom = b.center.Y - b.extents.Y;
            if (m_HasLastEye && m_LastEye.Y + radius <= bottom + 1e-3f) roof = MathF.Min(roof, bottom - radius);
            else top = MathF.Max(top, b.center.Y + b.extents.Y);
            m_Hits[i] = null;
        }
        if (roof < float.PositiveInfinity) { p.Y = MathF.Min(p.Y, roof); return true; }
        if (float.IsNegativeInfinity(top)) return false;
        p.Y = top + radius;
        return true;
    }

    void SeeThroughPassedObstacle(Vec3 eye)
    {
        var follow = m_Rig != null ? m_Rig.Follow : null;
        if (m_Runner == null || !m_Runner.isAlive || (follow != null && !m_Runner.transform.IsChildOf(follow.transform)))
            m_Runner = follow != null ? follow.GetComponentInChildren<CharacterCollider>() : null;
        var passed = m_Runner != null ? m_Runner.passedThrough : null;
        int pass = m_Runner != null ? m_Runner.passedThroughCount : 0;
        if (passed != m_SeenThrough || pass != m_SeenPass) { ShowAgain(); m_PassOver = false; }
        m_SeenThrough = passed;
        m_SeenPass = pass;
        // Once it is behind the camera or put away (a pool may hand it out again as a new obstacle),
        // this passage is over.
        if (m_PassOver) return;
        if (passed == null || !passed.isAlive || !passed.sceneObject.activeInHierarchy) { ShowAgain(); m_PassOver = passed != null; return; }

        // Its volumes are switched off by the contact and are smaller than what is drawn anyway: the
        // meshes say where it is. It goes while it stands between the eye and the runner (the runner
        // inside it, the eye over its roof) or the eye is in it; the crash itself, in front of it, shows.
        var body = m_Runner.transform.position + new Vec3(0f, k_BodyHeight, 0f);
        bool inTheWay;
        if (m_Hidden.Count > 0) inTheWay = AnyInTheWay(m_Hidden, eye, body);
        else
        {
            m_Found.Clear();
            passed.sceneObject.GetComponentsInChildren(m_Found);
            inTheWay = AnyInTheWay(m_Found, eye, body);
            m_Found.Clear();
        }
        // Drawn again only once out of the way and not just under the lens: its roof would pop in at
        // the bottom of the picture as the camera leaves it behind.
        if (!inTheWay && (m_Hidden.Count == 0 || !AnyCloseInFront(m_Hidden, eye, transform.forward)))
        {
            if (m_Hidden.Count > 0) m_PassOver = true;
            ShowAgain();
            return;
        }
        if (m_Hidden.Count > 0) return;
        passed.sceneObject.GetComponentsInChildren(m_Hidden);
        for (int i = m_Hidden.Count - 1; i >= 0; i--)
        {
            if (m_Hidden[i].enabled) m_Hidden[i].enabled = false;
            else m_Hidden.RemoveAt(i); // off for its own reasons: not ours to switch on
        }
    }

    bool AnyInTheWay(List<MeshRenderer> renderers, Vec3 eye, Vec3 body)
    {
        for (int i = 0; i < renderers.Count; i++)
            if (InTheWay(renderers[i], eye, body)) return true;
        return false;
    }

    /// <summary>Whether <paramref name="eye"/> is within <see cref="radius"/> of the renderer's box, or
    /// the sight line from it to <paramref name="body"/> crosses the box.</summary>
    bool InTheWay(MeshRenderer r, Vec3 eye, Vec3 body)
    {
        var mesh = r.mesh;
        if (mesh == null || mesh.vertexCount == 0) return false;
        var t = r.transform;
        var a = t.InverseTransformPoint(eye);
        var scale = t.lossyScale;
        var pad = new Vec3(radius / MathF.Max(MathF.Abs(scale.X), 1e-4f), radius / MathF.Max(MathF.Abs(scale.Y), 1e-4f), radius / MathF.Max(MathF.Abs(scale.Z), 1e-4f));
        var min = mesh.boundsMin;
        var max = mesh.boundsMax;
        if (Inside(a, min - pad, max + pad)) return true;
        return SegmentCrosses(a, t.InverseTransformPoint(body), min, max);
    }

    bool AnyCloseInFront(List<MeshRenderer> renderers, Vec3 eye, Vec3 forward)
    {
        for (int i = 0; i < renderers.Count; i++)
            if (CloseInFront(renderers[i], eye, forward)) return true;
        return false;
    }

    /// <summary>Whether part of the renderer's box lies ahead of the eye within <see cref="k_ShowAgainDistance"/>.</summary>
    static bool CloseInFront(MeshRenderer r, Vec3 eye, Vec3 forward)
    {
        var mesh = r.mesh;
        if (mesh == null || mesh.vertexCount == 0) return false;
        var t = r.transform;
        Vec3 min = mesh.boundsMin, max = mesh.boundsMax;
        bool ahead = false;
        for (int i = 0; i < 8 && !ahead; i++)
        {
            var corner = t.TransformPoint(new Vec3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            ahead = Vec3.Dot(corner - eye, forward) > 0f;
        }
        if (!ahead) return false;
        var nearest = t.TransformPoint(Vec3.Clamp(t.InverseTransformPoint(eye), min, max));
        return Vec3.DistanceSquared(nearest, eye) < k_ShowAgainDistance * k_ShowAgainDistance;
    }

    static bool Inside(Vec3 p, Vec3 min, Vec3 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>Slab test of the segment a..b against the box.</summary>
    static bool SegmentCrosses(Vec3 a, Vec3 b, Vec3 min, Vec3 max)
    {
        float enter = 0f, exit = 1f;
        return Slab(a.X, b.X - a.X, min.X, max.X, ref enter, ref exit)
            && Slab(a.Y, b.Y - a.Y, min.Y, max.Y, ref enter, ref exit)
            && Slab(a.Z, b.Z - a.Z, min.Z, max.Z, ref enter, ref exit);
    }

    static bool Slab(float from, float along, float lo, float hi, ref float enter, ref float exit)
    {
        if (MathF.Abs(along) < 1e-8f) return from >= lo && from <= hi;
        float t0 = (lo - from) / along, t1 = (hi - from) / along;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    void ShowAgain()
    {
        for (int i = 0; i < m_Hidden.Count; i++)
            if (m_Hidden[i].isAlive) m_Hidden[i].enabled = true;
        m_Hidden.Clear();
    }
}
