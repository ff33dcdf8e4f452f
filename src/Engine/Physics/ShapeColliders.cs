namespace HordeRunner.Engine.Physics;

/// <summary>An oriented box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vec3 center;
    public Vec3 size = Vec3.One;
    Vec3 m_LastCenter, m_LastSize;

    internal override bool ShapeFieldsChanged() => center != m_LastCenter || size != m_LastSize;

    internal override WorldShape BuildShape(Transform t)
    {
        m_LastCenter = center; m_LastSize = size;
        return WorldShape.Box(t.TransformPoint(center), t.rotation, size * 0.5f * Vec3.Abs(t.lossyScale));
    }
}

/// <summary>A sphere; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vec3 center;
    public float radius = 0.5f;
    Vec3 m_LastCenter; float m_LastRadius;

    internal override bool ShapeFieldsChanged() => center != m_LastCenter || radius != m_LastRadius;

    internal override WorldShape BuildShape(Transform t)
    {
        m_LastCenter = center; m_LastRadius = radius;
        Vec3 c = t.TransformPoint(center);
        return WorldShape.Round(c, c, radius * MaxAbs(t.lossyScale));
    }
}

/// <summary>A capsule: a segment along the local axis <see cref="direction"/> (0 x, 1 y, 2 z) swept
/// by <see cref="radius"/>; <see cref="height"/> is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vec3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    Vec3 m_LastCenter; float m_LastRadius, m_LastHeight; int m_LastDirection;

    internal override bool ShapeFieldsChanged() =>
        center != m_LastCenter || radius != m_LastRadius || height != m_LastHeight || direction != m_LastDirection;

    internal override WorldShape BuildShape(Transform t)
    {
        m_LastCenter = center; m_LastRadius = radius; m_LastHeight = height; m_LastDirection = direction;
        Vec3 s = Vec3.Abs(t.lossyScale);
        int dir = Math.Clamp(direction, 0, 2);
        float along = dir == 0 ? s.X : dir == 1 ? s.Y : s.Z;
        float across = dir == 0 ? MathF.Max(s.Y, s.Z) : dir == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = radius * across;
        float halfSeg = MathF.Max(0f, height * along * 0.5f - r);
        Vec3 localAxis = dir == 0 ? Vec3.UnitX : dir == 1 ? Vec3.UnitY : Vec3.UnitZ;
        Vec3 axis = Vec3.Transform(localAxis, t.rotation);
        Vec3 c = t.TransformPoint(center);
        return WorldShape.Round(c - axis * halfSeg, c + axis * halfSeg, r);
    }
}
