using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Keeps the follow camera from showing the inside of an obstacle. The obstacle the runner went
/// on through (the run resumes through the one that stopped it) is hidden while the camera passes it,
/// so the player keeps seeing the runner. When the place the rig chose lies inside another one (a bus
/// beside the lane the camera lags behind in, a tall wall just passed), the camera rises above its top
/// and aims at the runner again. Sits after the rig on the same object, so it corrects this frame's
/// placement.</summary>
public class CameraClearance : Component
{
    /// <summary>How far the eye keeps from an obstacle's surface.</summary>
    public float radius = 0.35f;

    readonly Collider[] m_Hits = new Collider[16];
    readonly List<MeshRenderer> m_Found = new(32);
    readonly List<MeshRenderer> m_Hidden = new(32);
    VirtualCamera m_Rig;
    CharacterCollider m_Runner;
    Obstacle m_SeenThrough;
    int m_Mask;

    protected override void OnCreate()
    {
        m_Rig = GetComponent<VirtualCamera>();
        m_Mask = 1 << LayerMask.NameToLayer("Obstacle");
    }

    // The run is over: nothing stays hidden, whatever the camera did last.
    protected override void OnDisable() => ShowAgain();

    protected override void FrameTick()
    {
        var p = transform.position;
        SeeThroughPassedObstacle(p);
        int n = world.physics.OverlapSphere(p, radius, m_Hits, m_Mask, queryTriggers: true);
        float top = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var b = m_Hits[i].bounds;
            top = MathF.Max(top, b.center.Y + b.extents.Y);
            m_Hits[i] = null;
        }
        if (float.IsNegativeInfinity(top)) return;
        p.Y = top + radius;
        transform.position = p;
        var look = m_Rig != null ? m_Rig.LookAt : null;
        if (look == null) return;
        var dir = look.transform.position + m_Rig.lookAtOffset - p;
        if (dir.LengthSquared() > 1e-8f) transform.rotation = MathX.LookRotation(dir);
    }

    void SeeThroughPassedObstacle(Vec3 eye)
    {
        var follow = m_Rig != null ? m_Rig.Follow : null;
        if (m_Runner == null || !m_Runner.isAlive || (follow != null && !m_Runner.transform.IsChildOf(follow.transform)))
            m_Runner = follow != null ? follow.GetComponentInChildren<CharacterCollider>() : null;
        var passed = m_Runner != null ? m_Runner.passedThrough : null;
        if (passed != m_SeenThrough) ShowAgain();
        m_SeenThrough = passed;
        if (passed == null || !passed.isAlive || !passed.sceneObject.activeInHierarchy) { ShowAgain(); return; }

        // Its volumes are switched off by the contact and are smaller than what is drawn anyway: the
        // meshes say where it is.
        bool inside = false;
        if (m_Hidden.Count > 0)
        {
            for (int i = 0; i < m_Hidden.Count && !inside; i++) inside = Encloses(m_Hidden[i], eye);
        }
        else
        {
            m_Found.Clear();
            passed.sceneObject.GetComponentsInChildren(m_Found);
            for (int i = 0; i < m_Found.Count && !inside; i++) inside = Encloses(m_Found[i], eye);
            m_Found.Clear();
        }
        if (!inside) { ShowAgain(); return; }
        if (m_Hidden.Count > 0) return;
        passed.sceneObject.GetComponentsInChildren(m_Hidden);
        for (int i = m_Hidden.Count - 1; i >= 0; i--)
        {
            if (m_Hidden[i].enabled) m_Hidden[i].enabled = false;
            else m_Hidden.RemoveAt(i); // off for its own reasons: not ours to switch on
        }
    }

    /// <summary>Whether <paramref name="eye"/> is within <see cref="radius"/> of the renderer's box.</summary>
    bool Encloses(MeshRenderer r, Vec3 eye)
    {
        var mesh = r.mesh;
        if (mesh == null || mesh.vertexCount == 0) return false;
        var local = r.transform.InverseTransformPoint(eye);
        var scale = r.transform.lossyScale;
        var pad = new Vec3(radius / MathF.Max(MathF.Abs(scale.X), 1e-4f), radius / MathF.Max(MathF.Abs(scale.Y), 1e-4f), radius / MathF.Max(MathF.Abs(scale.Z), 1e-4f));
        var min = mesh.boundsMin - pad;
        var max = mesh.boundsMax + pad;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y && local.Z >= min.Z && local.Z <= max.Z;
    }

    void ShowAgain()
    {
        for (int i = 0; i < m_Hidden.Count; i++)
            if (m_Hidden[i].isAlive) m_Hidden[i].enabled = true;
        m_Hidden.Clear();
    }
}
