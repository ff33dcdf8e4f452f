namespace HordeRunner.Engine.Physics.Shapes;

internal enum ShapeKind : byte { Box, Round }

/// <summary>A collider's shape in world space. Boxes are oriented boxes (centre, three unit axes,
/// half-sizes); spheres and capsules are "round" shapes: a segment a–b swept by a radius
/// (a sphere has a == b).</summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vec3 center;
    public Vec3 axisX, axisY, axisZ;   // box only
    public Vec3 half;                  // box only
    public Vec3 a, b;                  // round only
    public float radius;               // round only

    public static WorldShape Box(Vec3 center, Quat rotation, Vec3 half)
    {
        if (rotation.LengthSquared() < 1e-6f) rotation = Quat.Identity;   // default(Quat) means "not rotated"
        var s = new WorldShape { kind = ShapeKind.Box, center = center, half = Vec3.Abs(half) };
        s.axisX = Vec3.Transform(Vec3.UnitX, rotation);
        s.axisY = Vec3.Transform(Vec3.UnitY, rotation);
        s.axisZ = Vec3.Transform(Vec3.UnitZ, rotation);
        return s;
    }

    public static WorldShape Round(Vec3 a, Vec3 b, float radius) =>
        new() { kind = ShapeKind.Round, center = (a + b) * 0.5f, a = a, b = b, radius = MathF.Abs(radius) };

    public Vec3 Axis(int i) => i == 0 ? axisX : i == 1 ? axisY : axisZ;

    /// <summary>World point → box-local coordinates.</summary>
    public Vec3 ToLocal(Vec3 p)
    {
        Vec3 d = p - center;
        return new Vec3(Vec3.Dot(d, axisX), Vec3.Dot(d, axisY), Vec3.Dot(d, axisZ));
    }

    public Vec3 ToWorld(Vec3 local) => center + axisX * local.X + axisY * local.Y + axisZ * local.Z;
    public Vec3 DirToWorld(Vec3 local) => axisX * local.X + axisY * local.Y + axisZ * local.Z;

    public Bounds ComputeBounds()
    {
        if (kind == ShapeKind.Box)
        {
            Vec3 e = Vec3.Abs(axisX) * half.X + Vec3.Abs(axisY) * half.Y + Vec3.Abs(axisZ) * half.Z;
            return new Bounds { center = center, extents = e };
        }
        Vec3 r = new(radius);
        return Bounds.FromMinMax(Vec3.Min(a, b) - r, Vec3.Max(a, b) + r);
    }

    /// <summary>Projection interval half-length of the box on a unit axis.</summary>
    public float BoxRadiusOn(Vec3 axis) =>
        half.X * MathF.Abs(Vec3.Dot(axisX, axis)) + half.Y * MathF.Abs(Vec3.Dot(axisY, axis)) + half.Z * MathF.Abs(Vec3.Dot(axisZ, axis));

    public bool ContainsPoint(Vec3 p)
    {
        if (kind == ShapeKind.Box)
        {
            Vec3 l = Vec3.Abs(ToLocal(p));
            return l.X <= half.X && l.Y <= half.Y && l.Z <= half.Z;
        }
        return Vec3.DistanceSquared(p, Geometry.ClosestOnSegment(a, b, p)) <= radius * radius;
    }
}
