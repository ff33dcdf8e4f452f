
namespace HordeRunner.Game.Characters;

/// <summary>The face of an obstacle that the character touched.</summary>
public enum HitDirection
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Forward = 3,
    Back = 4,
    Left = 5,
    Right = 6,
}

/// <summary>Two short rays from the character towards a touched obstacle.</summary>
public static class ColliderDetection
{
    const float k_RayBackOff = 0.15f;
    const float k_RayLength = 1f;
    const float k_AxisTolerance = 1e-10f;

    const string k_PlatformTag = "Platform";

    /// <summary>Whether the touched object is ground (a platform the character stands on). Only a
    /// platform turned into ground counts: obstacles stand on the road, so the ray towards their origin
    /// often meets the road, and that is no reason to let the character through. Platforms lie above
    /// the road, so the nearest hit is the one to look at.</summary>
    public static bool CheckGround(SceneObject colliderObject, SceneObject heroObject)
    {
        Vec3 origin = heroObject.transform.position + new Vec3(0f, 1f / 4f, 0f);
        Vec3 dir = Direction(origin, colliderObject.transform.position);
        return heroObject.world.physics.Raycast(origin - dir * k_RayBackOff, dir, out var hit, k_RayLength, 1 << GameLayers.Ground)
            && hit.collider.sceneObject.CompareTag(k_PlatformTag);
    }

    /// <summary>Which face of the obstacle the character met, in the obstacle's own axes.</summary>
    public static HitDirection ReturnDirection(SceneObject colliderObject, SceneObject heroObject)
    {
        Vec3 origin = heroObject.transform.position + new Vec3(0f, 1f / 3f, 0f);
        Vec3 dir = Direction(origin, colliderObject.transform.position);
        if (!heroObject.world.physics.Raycast(origin - dir * k_RayBackOff, dir, out var hit, k_RayLength, 1 << GameLayers.Obstacle)
            || hit.collider == null)
            return HitDirection.None;

        var t = hit.collider.transform;
        Vec3 n = t.TransformDirection(hit.normal);
        if (Same(n, t.up)) return HitDirection.Top;
        if (Same(n, -t.up)) return HitDirection.Bottom;
        if (Same(n, t.forward)) return HitDirection.Forward;
        if (Same(n, -t.forward)) return HitDirection.Back;
        if (Same(n, t.right)) return HitDirection.Right;
        if (Same(n, -t.right)) return HitDirection.Left;
        return HitDirection.None;
    }

    static Vec3 Direction(Vec3 from, Vec3 to)
    {
        Vec3 d = to - from;
        float len = d.Length();
        return len > 1e-6f ? d / len : MathX.Forward;
    }

    static bool Same(Vec3 a, Vec3 b) => Vec3.DistanceSquared(a, b) < k_AxisTolerance;
}
