namespace HordeRunner.Engine.Physics.Shapes;

/// <summary>Ray tests against world shapes. A ray that starts inside a shape does not hit it.</summary>
internal static class ShapeRay
{
    /// <summary><paramref name="dir"/> must be a unit vector.</summary>
    public static bool Cast(in WorldShape s, Vec3 origin, Vec3 dir, float maxDistance, out float t, out Vec3 normal)
    {
        return s.kind == ShapeKind.Box
            ? CastBox(s, origin, dir, maxDistance, out t, out normal)
            : CastRound(s, origin, dir, maxDistance, out t, out normal);
    }

    static bool CastBox(in WorldShape s, Vec3 origin, Vec3 dir, float maxDistance, out float t, out Vec3 normal)
    {
        normal = default;
        Vec3 lo = s.ToLocal(origin);
        Vec3 ld = new(Vec3.Dot(dir, s.axisX), Vec3.Dot(dir, s.axisY), Vec3.Dot(dir, s.axisZ));
        // The open lower limit keeps the true entry distance, so a start inside gives t < 0 and is
        // rejected; a limit of 0 would hide that.
        if (!Geometry.SlabClip(lo, ld, s.half, float.NegativeInfinity, maxDistance, out t, out _, out int face) || t < 0 || face == 0)
            return false;
        int axis = Math.Abs(face) - 1;
        // Entering through the −x face gives face = -1, so axis 0 and normal -axisX.
        normal = s.Axis(axis) * Math.Sign(face);
        return true;
    }

    static bool CastRound(in WorldShape s, Vec3 origin, Vec3 dir, float maxDistance, out float t, out Vec3 normal)
    {
        normal = default;
        t = float.PositiveInfinity;
        float r = s.radius, r2 = r * r;
        // A start exactly on the surface counts as inside too.
        if (Vec3.DistanceSquared(origin, Geometry.ClosestOnSegment(s.a, s.b, origin)) <= r2) return false;

        Vec3 ab = s.b - s.a;
        float len = ab.Length();
        if (len > Geometry.Epsilon)
        {
            Vec3 u = ab / len, mo = origin - s.a;
            // Dropping the parts along the axis leaves a 2D ray-circle test; A near zero means a
            // ray parallel to the axis, which can only meet the ends.
            Vec3 dp = dir - u * Vec3.Dot(dir, u), mp = mo - u * Vec3.Dot(mo, u);
            float A = dp.LengthSquared(), B = Vec3.Dot(mp, dp), C = mp.LengthSquared() - r2;
            if (A > 1e-12f)
            {
                float disc = B * B - A * C;
                if (disc >= 0)
                {
                    float tc = (-B - MathF.Sqrt(disc)) / A;
                    // The cylinder is infinite, so keep only hits between the two ends.
                    float along = Vec3.Dot(mo + dir * tc, u);
                    if (tc >= 0 && along >= 0 && along <= len) t = tc;
                }
            }
            if (Sphere(origin, dir, s.b, r2, out float tb) && tb < t) t = tb;
        }
        if (Sphere(origin, dir, s.a, r2, out float ta) && ta < t) t = ta;
        if (!(t <= maxDistance)) return false;
        Vec3 p = origin + dir * t;
        Vec3 n = p - Geometry.ClosestOnSegment(s.a, s.b, p);
        float nl = n.Length();
        normal = nl > Geometry.Epsilon ? n / nl : -dir;
        return true;
    }

    static bool Sphere(Vec3 o, Vec3 d, Vec3 c, float r2, out float t)
    {
        t = 0;
        Vec3 m = o - c;
        float b = Vec3.Dot(m, d), cc = m.LengthSquared() - r2;
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // Needs a unit d: from 5 units away, heading at the centre with r2 = 1, b = -5, cc = 24,
        // disc = 1 and t = 4.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>Slab test of a ray against an axis-aligned box (broad phase).</summary>
    public static bool HitsAabb(in Bounds box, Vec3 origin, Vec3 dir, float maxDistance)
    {
        // Starting at 0 lets an origin inside the bounds pass, unlike in CastBox.
        return Geometry.SlabClip(origin - box.center, dir, box.extents, 0f, maxDistance, out _, out _, out _);
    }
}
