namespace HordeRunner.Engine.Physics.Shapes;

/// <summary>Closest-point helpers shared by the ray, overlap and push-out tests.</summary>
internal static class Geometry
{
    public const float Epsilon = 1e-6f;

    public static Vec3 ClosestOnSegment(Vec3 a, Vec3 b, Vec3 p)
    {
        Vec3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon * Epsilon) return a;
        float t = Math.Clamp(Vec3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments p1–q1 and p2–q2 (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vec3 p1, Vec3 q1, Vec3 p2, Vec3 q2, out Vec3 c1, out Vec3 c2)
    {
        Vec3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vec3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return; }
        if (a <= Epsilon) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vec3.Dot(d1, r);
            if (e <= Epsilon) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vec3.Dot(d1, d2), denom = a * e - b * b;
                s = denom != 0 ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Closest point of a box to a world point (the point itself when inside).</summary>
    public static Vec3 ClosestOnBox(in WorldShape box, Vec3 p)
    {
        Vec3 l = box.ToLocal(p);
        l = Vec3.Clamp(l, -box.half, box.half);
        return box.ToWorld(l);
    }

    /// <summary>Closest pair between a segment and a box. When the segment passes through the box,
    /// the segment point is the middle of its part inside the box (and equals the box point).</summary>
    public static void ClosestSegmentBox(in WorldShape box, Vec3 a, Vec3 b, out Vec3 onSeg, out Vec3 onBox)
    {
        Vec3 la = box.ToLocal(a), lb = box.ToLocal(b);
        if (SlabClip(la, lb - la, box.half, 0f, 1f, out float t0, out float t1, out _))
        {
            onSeg = ExactMath.Lerp(a, b, (t0 + t1) * 0.5f);
            onBox = onSeg;
            return;
        }
        // Distance to a convex set along a segment is convex: golden-section search on t.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = DistSqLocalBox(ExactMath.Lerp(la, lb, x1), box.half), f2 = DistSqLocalBox(ExactMath.Lerp(la, lb, x2), box.half);
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = DistSqLocalBox(ExactMath.Lerp(la, lb, x1), box.half); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = DistSqLocalBox(ExactMath.Lerp(la, lb, x2), box.half); }
        }
        float t = (lo + hi) * 0.5f;
        // The ends can be the minimum too (the search cannot land exactly on them).
        float ft = DistSqLocalBox(ExactMath.Lerp(la, lb, t), box.half);
        if (DistSqLocalBox(la, box.half) <= ft) t = 0f;
        else if (DistSqLocalBox(lb, box.half) <= ft) t = 1f;
        onSeg = ExactMath.Lerp(a, b, t);
        onBox = ClosestOnBox(box, onSeg);
    }

    static float DistSqLocalBox(Vec3 l, Vec3 half) => Vec3.DistanceSquared(l, Vec3.Clamp(l, -half, half));

    /// <summary>Clips the line o + d·t, t in [tMin, tMax], against the box [−half, half] (local
    /// coordinates). Returns the clipped interval and the axis (0..2, sign in ±1..±3) of entry.</summary>
    public static bool SlabClip(Vec3 o, Vec3 d, Vec3 half, float tMin, float tMax, out float t0, out float t1, out int entryAxis)
    {
        t0 = tMin; t1 = tMax; entryAxis = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float ta = (-hi - oi) * inv, tb = (hi - oi) * inv;
            int face = di > 0 ? -(i + 1) : (i + 1);   // entering through the −face when moving +
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) { t0 = ta; entryAxis = face; }
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }
}
