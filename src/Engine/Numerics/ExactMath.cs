namespace HordeRunner.Engine.Numerics;

/// <summary>Vector and matrix operations that give the same bits on every machine and in every code
/// tier. Several System.Numerics operations (Vector3.Lerp, Quaternion.Lerp, matrix products and
/// transforms, Matrix4x4.Invert, Vector2.Transform) fuse multiplies and adds where the processor has
/// the instruction, so a run's results would depend on the machine. Here every product and sum is a
/// separate single-precision operation in a fixed order; the JIT never fuses those.</summary>
public static class ExactMath
{
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Normalised linear interpolation along the shorter arc, as Quaternion.Lerp.</summary>
    public static Quat Lerp(Quat a, Quat b, float t)
    {
        float s = 1f - t;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        if (dot < 0f) t = -t;
        var r = new Quat(s * a.X + t * b.X, s * a.Y + t * b.Y, s * a.Z + t * b.Z, s * a.W + t * b.W);
        return Quat.Normalize(r);
    }

    /// <summary>Rotation from yaw (about y), pitch (about x) and roll (about z) in radians, as
    /// Quaternion.CreateFromYawPitchRoll.</summary>
    public static Quat YawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = MathF.Sin(roll * 0.5f), cr = MathF.Cos(roll * 0.5f);
        float sp = MathF.Sin(pitch * 0.5f), cp = MathF.Cos(pitch * 0.5f);
        float sy = MathF.Sin(yaw * 0.5f), cy = MathF.Cos(yaw * 0.5f);
        return new Quat(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary><paramref name="a"/> then <paramref name="b"/> (row vectors, as a * b in System.Numerics).</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>Scale, then rotation, then translation: the local matrix of a transform.</summary>
    public static Matrix4x4 Trs(Vec3 t, Quat q, Vec3 s)
    {
        var r = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix4x4(
            s.X * r.M11, s.X * r.M12, s.X * r.M13, 0f,
            s.Y * r.M21, s.Y * r.M22, s.Y * r.M23, 0f,
            s.Z * r.M31, s.Z * r.M32, s.Z * r.M33, 0f,
            t.X, t.Y, t.Z, 1f);
    }

    public static Vec3 TransformPoint(Vec3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43);

    public static Vec3 TransformDirection(Vec3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33);

    /// <summary>Inverse of an affine matrix (last column 0, 0, 0, 1); false when it is singular.</summary>
    public static bool InvertAffine(in Matrix4x4 m, out Matrix4x4 inv)
    {
        float c11 = m.M22 * m.M33 - m.M23 * m.M32;
        float c12 = m.M23 * m.M31 - m.M21 * m.M33;
        float c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        if (det == 0f || !float.IsFinite(det)) { inv = default; return false; }
        float k = 1f / det;
        float i11 = c11 * k, i21 = c12 * k, i31 = c13 * k;
        float i12 = (m.M13 * m.M32 - m.M12 * m.M33) * k;
        float i22 = (m.M11 * m.M33 - m.M13 * m.M31) * k;
        float i32 = (m.M12 * m.M31 - m.M11 * m.M32) * k;
        float i13 = (m.M12 * m.M23 - m.M13 * m.M22) * k;
        float i23 = (m.M13 * m.M21 - m.M11 * m.M23) * k;
        float i33 = (m.M11 * m.M22 - m.M12 * m.M21) * k;
        float tx = -(m.M41 * i11 + m.M42 * i21 + m.M43 * i31);
        float ty = -(m.M41 * i12 + m.M42 * i22 + m.M43 * i32);
        float tz = -(m.M41 * i13 + m.M42 * i23 + m.M43 * i33);
        inv = new Matrix4x4(i11, i12, i13, 0f, i21, i22, i23, 0f, i31, i32, i33, 0f, tx, ty, tz, 1f);
        return true;
    }

    public static Vec2 Transform(Vec2 v, in Matrix3x2 m) =>
        new(v.X * m.M11 + v.Y * m.M21 + m.M31, v.X * m.M12 + v.Y * m.M22 + m.M32);
}
