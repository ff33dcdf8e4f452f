namespace HordeRunner.Engine.Physics.Shapes;

/// <summary>How far and which way a moving shape must go to leave a solid one, along the axis of
/// least penetration.</summary>
internal static class ShapePenetration
{
    /// <summary>Contacts shallower than this are resting contacts and need no push.</summary>
    public const float Slop = 1e-5f;

    /// <summary>True when <paramref name="mover"/> sinks into <paramref name="solid"/> deeper than
    /// <see cref="Slop"/>; <paramref name="normal"/> is the unit direction to move the mover.</summary>
    public static bool Compute(in WorldShape mover, in WorldShape solid, out Vec3 normal, out float depth)
    {
        if (mover.kind == ShapeKind.Box)
        {
            if (solid.kind == ShapeKind.Box)
            {
                bool hit = ShapeOverlap.SatOverlap(mover, solid, Slop, out normal, out depth);
                return hit && depth > Slop;
            }
            bool h = RoundBox(solid, mover, out normal, out depth);
            normal = -normal;
            return h;
        }
        return solid.kind == ShapeKind.Box ? RoundBox(mover, solid, out normal, out depth) : RoundRound(mover, solid, out normal, out depth);
    }

    static bool RoundRound(in WorldShape m, in WorldShape s, out Vec3 normal, out float depth)
    {
        Geometry.ClosestSegmentSegment(m.a, m.b, s.a, s.b, out var c1, out var c2);
        Vec3 d = c1 - c2;
        float dist = d.Length();
        depth = m.radius + s.radius - dist;
        normal = dist > Geometry.Epsilon ? d / dist : Vec3.UnitY;
        return depth > Slop;
    }

    /// <summary>Round shape <paramref name="m"/> against box <paramref name="box"/>; the normal pushes the round shape.</summary>
    static bool RoundBox(in WorldShape m, in WorldShape box, out Vec3 normal, out float depth)
    {
        Geometry.ClosestSegmentBox(box, m.a, m.b, out var onSeg, out var onBox);
        Vec3 d = onSeg - onBox;
        float dist = d.Length();
        if (dist > Geometry.Epsilon)
        {
            depth = m.radius - dist;
            normal = d / dist;
            return depth > Slop;
        }
        // The segment reaches into the box: leave through the face of least penetration.
        normal = Vec3.UnitY; depth = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            Vec3 u = box.Axis(i);
            float side = Vec3.Dot(onSeg - box.center, u) < 0 ? -1f : 1f;
            float pa = side * Vec3.Dot(m.a - box.center, u), pb = side * Vec3.Dot(m.b - box.center, u);
            float h = i == 0 ? box.half.X : i == 1 ? box.half.Y : box.half.Z;
            float pen = h - (MathF.Min(pa, pb) - m.radius);
            if (pen < depth) { depth = pen; normal = u * side; }
        }
        return depth > Slop;
    }
}
