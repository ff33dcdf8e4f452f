namespace HordeRunner.Engine.Physics;

/// <summary>Moves one dynamic body through a fixed step: forces, drag and constraints, then sub-steps
/// that push it out of static and kinematic solid colliders.</summary>
internal sealed class BodyMotion
{
    const int k_MaxPushIterations = 4;
    const int k_MaxSubsteps = 8;

    readonly BroadPhase m_Broad;
    ColliderSlot[] m_StepCandidates = new ColliderSlot[64];
    Collider[] m_BodyShapes = new Collider[8];

    public BodyMotion(BroadPhase broad) => m_Broad = broad;

    public void Integrate(Rigidbody rb, float dt, Vec3 gravity)
    {
        Vec3 v = rb.velocity;
        if (rb.useGravity) v += gravity * dt;
        v += rb.m_Acceleration * dt;
        rb.m_Acceleration = Vec3.Zero;
        if (rb.drag > 0) v *= 1f / (1f + rb.drag * dt);
        v = rb.ApplyPositionConstraints(v);
        rb.velocity = v;

        var t = rb.transform;
        Vec3 start = t.position;
        Vec3 move = v * dt;
        if (rb.m_HasMove) { rb.m_HasMove = false; move = rb.m_MoveTarget - start; }

        int shapes = SolidShapesOf(rb);
        if (shapes == 0) { t.position = start + move; return; }

        // Sub-steps keep a fast body from passing through thin ground.
        float minHalf = float.PositiveInfinity;
        for (int i = 0; i < shapes; i++) minHalf = MathF.Min(minHalf, MinHalfSize(m_BodyShapes[i].m_Shape));
        int steps = 1;
        float dist = move.Length();
        if (minHalf > 1e-4f && dist > minHalf) steps = Math.Min(k_MaxSubsteps, (int)MathF.Ceiling(dist / minHalf));

        Vec3 pos = start;
        for (int s = 0; s < steps; s++)
        {
            pos += move / steps;
            t.position = pos;
            pos = PushOut(rb, shapes, pos);
        }
        Array.Clear(m_BodyShapes, 0, shapes);
    }

    /// <summary>Fills <see cref="m_BodyShapes"/> with the body's enabled solid colliders.</summary>
    int SolidShapesOf(Rigidbody rb)
    {
        int n = 0;
        for (int i = 0; i < rb.m_Colliders.Count; i++)
        {
            var c = rb.m_Colliders[i];
            if (c.m_Registered && !c.isTrigger) BroadPhase.Push(ref m_BodyShapes, ref n, c);
        }
        return n;
    }

    static float MinHalfSize(in WorldShape s) =>
        s.kind == ShapeKind.Box ? MathF.Min(s.half.X, MathF.Min(s.half.Y, s.half.Z)) : s.radius;

    /// <summary>Pushes the body out of static and kinematic solid colliders, deepest contact first,
    /// and removes the velocity into each surface it was pushed from.</summary>
    Vec3 PushOut(Rigidbody rb, int shapes, Vec3 pos)
    {
        var t = rb.transform;
        Bounds reach = default;
        for (int i = 0; i < shapes; i++)
        {
            m_BodyShapes[i].Rebuild();
            if (i == 0) reach = m_BodyShapes[i].m_Bounds;
            else { reach.Encapsulate(m_BodyShapes[i].m_Bounds.min); reach.Encapsulate(m_BodyShapes[i].m_Bounds.max); }
        }
        reach.Expand(0.01f);
        int n = m_Broad.Gather(reach, ref m_StepCandidates);
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var c = m_StepCandidates[i].collider;
            if (c.isTrigger || c.m_Body == rb || (c.m_Body != null && !c.m_Body.isKinematic)) continue;
            m_StepCandidates[w++] = m_StepCandidates[i];
        }
        for (int iter = 0; iter < k_MaxPushIterations && w > 0; iter++)
        {
            float best = 0f;
            Vec3 bestNormal = default;
            for (int i = 0; i < shapes; i++)
                for (int j = 0; j < w; j++)
                    if (ShapePenetration.Compute(m_BodyShapes[i].m_Shape, m_StepCandidates[j].collider.m_Shape, out Vec3 nrm, out float depth) && depth > best)
                    {
                        best = depth;
                        bestNormal = nrm;
                    }
            if (best <= 0f) break;
            pos += bestNormal * best;
            t.position = pos;
            for (int i = 0; i < shapes; i++) m_BodyShapes[i].Rebuild();
            float into = Vec3.Dot(rb.velocity, bestNormal);
            if (into < 0) rb.velocity -= bestNormal * into;
        }
        Array.Clear(m_StepCandidates, 0, n);
        return pos;
    }
}
