using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Keeps the follow camera out of obstacles: when the place the rig chose lies inside one (a
/// bus beside the lane the camera lags behind in, a tall wall just passed), the camera rises above its
/// top and aims at the runner again. Sits after the rig on the same object, so it corrects this frame's
/// placement.</summary>
public class CameraClearance : Component
{
    /// <summary>How far the eye keeps from an obstacle's surface.</summary>
    public float radius = 0.35f;

    readonly Collider[] m_Hits = new Collider[16];
    VirtualCamera m_Rig;
    int m_Mask;

    protected override void OnCreate()
    {
        m_Rig = GetComponent<VirtualCamera>();
        m_Mask = 1 << LayerMask.NameToLayer("Obstacle");
    }

    protected override void FrameTick()
    {
        var p = transform.position;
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
}
