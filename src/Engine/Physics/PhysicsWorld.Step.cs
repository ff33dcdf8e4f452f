namespace HordeRunner.Engine.Physics;

/// <summary>The fixed step: move bodies, push them out of solid colliders, report trigger contacts.</summary>
public sealed partial class PhysicsWorld
{
    const int k_ShapeChecksPerStep = 256;

    /// <summary>One fixed step: integrate bodies, resolve contacts, report trigger contacts.</summary>
    internal void Simulate(float dt)
    {
        // Kinematic bodies go where they were told first, so dynamic ones meet them there.
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            if (!rb.isKinematic) continue;
            rb.m_Acceleration = Vec3.Zero;
            if (rb.m_HasMove) { rb.m_HasMove = false; rb.transform.position = rb.m_MoveTarget; }
        }
        // Shape fields edited by code long after set-up (they are plain fields, as content sets them).
        m_Broad.RebuildChangedShapes(k_ShapeChecksPerStep);
        EnsureSynced();
        for (int i = 0; i < m_Bodies.Count; i++)
            if (!m_Bodies[i].isKinematic) m_Motion.Integrate(m_Bodies[i], dt, gravity);
        EnsureSynced();
        m_Triggers.Report();
    }
}
