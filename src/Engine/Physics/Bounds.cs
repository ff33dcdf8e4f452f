namespace HordeRunner.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its centre and half-size.</summary>
public struct Bounds
{
    public Vec3 center;
    public Vec3 extents;

    public Bounds(Vec3 center, Vec3 size) { this.center = center; extents = size * 0.5f; }

    public static Bounds FromMinMax(Vec3 min, Vec3 max) => new() { center = (min + max) * 0.5f, extents = (max - min) * 0.5f };

    public Vec3 size => extents * 2f;
    public Vec3 min => center - extents;
    public Vec3 max => center + extents;

    public bool Contains(Vec3 p)
    {
        Vec3 d = Vec3.Abs(p - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public bool Intersects(in Bounds o)
    {
        // Touching faces count as overlap: centres 3 apart with half-sizes 1 and 2 intersect.
        Vec3 d = Vec3.Abs(o.center - center), e = o.extents + extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public void Encapsulate(Vec3 p)
    {
        // Both corners are taken before center changes, because min and max derive from it.
        Vec3 lo = Vec3.Min(min, p), hi = Vec3.Max(max, p);
        center = (lo + hi) * 0.5f; extents = (hi - lo) * 0.5f;
    }

    /// <summary>
    /// Grows the full size by amount, so each face moves half of it.
    /// </summary>
    public void Expand(float amount) => extents += new Vec3(amount * 0.5f);

    public override string ToString() => $"Bounds(center {center}, extents {extents})";
}
