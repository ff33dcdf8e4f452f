namespace HordeRunner.Engine.Numerics;

/// <summary>Small math helpers over System.Numerics, in the left-handed frame the game uses
/// (+x right, +y up, +z forward).</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vec3 Forward = new(0, 0, 1);
    public static readonly Vec3 Up = new(0, 1, 0);
    public static readonly Vec3 Right = new(1, 0, 0);

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len == 0f) return target;
        return current + d / len * maxDelta;
    }

    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => ExactMath.Lerp(a, b, Clamp01(t));

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y (roll, pitch, yaw).</summary>
    public static Quat Euler(float x, float y, float z) =>
        ExactMath.YawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quat Euler(Vec3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation that looks along <paramref name="forward"/> with the given up hint.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quat.Identity;
        Vec3 f = Vec3.Normalize(forward);
        Vec3 r = Vec3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vec3.Cross(MathF.Abs(f.Y) < 0.99f ? Up : Right, f);
        r = Vec3.Normalize(r);
        Vec3 u = Vec3.Cross(f, r);
        // Columns are the basis vectors of the rotated frame.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(m));
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Up);

    public static Vec3 Rotate(Quat q, Vec3 v) => Vec3.Transform(v, q);

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
