namespace HordeRunner.Engine.Physics.Shapes;

/// <summary>Boolean overlap tests between world shapes (touching counts as overlapping).</summary>
internal static class ShapeOverlap
{
    public static bool Test(in WorldShape p, in WorldShape q)
    {
        if (p.kind == ShapeKind.Box)
            return q.kind == ShapeKind.Box ? BoxBox(p, q) : BoxRound(p, q);
        return q.kind == ShapeKind.Box ? BoxRound(q, p) : RoundRound(p, q);
    }

    static bool RoundRound(in WorldShape p, in WorldShape q)
    {
        Geometry.ClosestSegmentSegment(p.a, p.b, q.a, q.b, out var c1, out var c2);
        float r = p.radius + q.radius;
        return Vec3.DistanceSquared(c1, c2) <= r * r;
    }

    static bool BoxRound(in WorldShape box, in WorldShape round)
    {
        Geometry.ClosestSegmentBox(box, round.a, round.b, out var onSeg, out var onBox);
        return Vec3.DistanceSquared(onSeg, onBox) <= round.radius * round.radius;
    }

    /// <summary>Separating-axis test over the 15 axes of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape p, in WorldShape q) => SatOverlap(p, q, 0f, out _, out _);

    /// <summary>Separating-axis test; with an overlap, also the face axis (of either box) of least
    /// overlap, pointing from <paramref name="q"/> towards <paramref name="p"/>.</summary>
    public static bool SatOverlap(in WorldShape p, in WorldShape q, float tolerance, out Vec3 minAxis, out float minOverlap)
    {
        Vec3 d = p.center - q.center;
        minAxis = Vec3.UnitY; minOverlap = float.PositiveInfinity;
        for (int i = 0; i < 6; i++)
        {
            Vec3 L = i < 3 ? p.Axis(i) : q.Axis(i - 3);
            float dist = Vec3.Dot(d, L);
            float overlap = p.BoxRadiusOn(L) + q.BoxRadiusOn(L) - MathF.Abs(dist);
            if (overlap < tolerance) return false;
            if (overlap < minOverlap) { minOverlap = overlap; minAxis = dist < 0 ? -L : L; }
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                Vec3 L = Vec3.Cross(p.Axis(i), q.Axis(j));
                float len2 = L.LengthSquared();
                if (len2 < 1e-8f) continue;   // parallel edges: covered by the face axes
                L /= MathF.Sqrt(len2);
                float overlap = p.BoxRadiusOn(L) + q.BoxRadiusOn(L) - MathF.Abs(Vec3.Dot(d, L));
                if (overlap < tolerance) return false;
            }
        return true;
    }
}
