namespace HordeRunner.Engine.Physics;

/// <summary>Ray and overlap queries. All take a layer mask (bit per layer) and include trigger
/// colliders unless <c>queryTriggers</c> is false. None allocates: results go to caller arrays.</summary>
public sealed partial class PhysicsWorld
{
    const float k_RayBoundsLimit = 1e5f;
    ColliderSlot[] m_QueryCandidates = new ColliderSlot[64];

    static bool Accepts(Collider c, int layerMask, bool queryTriggers) =>
        (layerMask & (1 << c.sceneObject.layer)) != 0 && (queryTriggers || !c.isTrigger);

    /// <summary>The nearest hit along the ray, if any. A ray that starts inside a collider does not hit it.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool queryTriggers = true)
    {
        hit = default;
        int n = GatherRay(origin, ref direction, ref maxDistance);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var c = m_QueryCandidates[i].collider;
            if (!Accepts(c, layerMask, queryTriggers)) continue;
            float limit = found ? hit.distance : maxDistance;
            if (!ShapeRay.Cast(c.m_Shape, origin, direction, limit, out float t, out Vec3 normal)) continue;
            if (found && t == hit.distance && c.m_Id > hit.collider.m_Id) continue;
            hit = new RaycastHit { collider = c, point = origin + direction * t, normal = normal, distance = t };
            found = true;
        }
        Array.Clear(m_QueryCandidates, 0, n);
        return found;
    }

    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything,
        bool queryTriggers = true) => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Every hit along the ray, nearest first, at most <c>results.Length</c> of them (the nearest ones).</summary>
    public int RaycastAll(Vec3 origin, Vec3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool queryTriggers = true)
    {
        if (results == null || results.Length == 0) return 0;
        int n = GatherRay(origin, ref direction, ref maxDistance);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = m_QueryCandidates[i].collider;
            if (!Accepts(c, layerMask, queryTriggers)) continue;
            if (!ShapeRay.Cast(c.m_Shape, origin, direction, maxDistance, out float t, out Vec3 normal)) continue;
            // Insert sorted by distance (ties by registration id); drop the farthest when full.
            int at = count;
            while (at > 0 && (results[at - 1].distance > t || (results[at - 1].distance == t && results[at - 1].collider.m_Id > c.m_Id))) at--;
            if (at >= results.Length) continue;
            int last = Math.Min(count, results.Length - 1);
            for (int k = last; k > at; k--) results[k] = results[k - 1];
            results[at] = new RaycastHit { collider = c, point = origin + direction * t, normal = normal, distance = t };
            if (count < results.Length) count++;
        }
        Array.Clear(m_QueryCandidates, 0, n);
        return count;
    }

    /// <summary>Brings the colliders up to date with their transforms now, as any query does first.</summary>
    public void SyncTransforms() => EnsureSynced();

    int GatherRay(Vec3 origin, ref Vec3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0)) return 0;
        direction /= len;
        EnsureSynced();
        float reach = MathF.Min(maxDistance, k_RayBoundsLimit);
        var box = Bounds.FromMinMax(Vec3.Min(origin, origin + direction * reach), Vec3.Max(origin, origin + direction * reach));
        if (maxDistance > k_RayBoundsLimit) box.extents = new Vec3(float.PositiveInfinity);
        int n = m_Broad.Gather(box, ref m_QueryCandidates);
        // Cheap slab test on the bounds before the exact shape test.
        int w = 0;
        for (int i = 0; i < n; i++)
            if (ShapeRay.HitsAabb(m_QueryCandidates[i].collider.m_Bounds, origin, direction, maxDistance)) m_QueryCandidates[w++] = m_QueryCandidates[i];
        return w;
    }

    /// <summary>Colliders touching the sphere, in broad-phase order, at most <c>results.Length</c>.</summary>
    public int OverlapSphere(Vec3 center, float radius, Collider[] results, int layerMask = LayerMask.Everything, bool queryTriggers = true) =>
        Overlap(WorldShape.Round(center, center, radius), results, layerMask, queryTriggers);

    /// <summary>Colliders touching the box (centre, half-sizes, rotation), at most <c>results.Length</c>.</summary>
    public int OverlapBox(Vec3 center, Vec3 halfExtents, Quat rotation, Collider[] results, int layerMask = ~0, bool queryTriggers = true) =>
        Overlap(WorldShape.Box(center, rotation, halfExtents), results, layerMask, queryTriggers);

    /// <summary>Colliders touching the capsule between the centres of its two end spheres.</summary>
    public int OverlapCapsule(Vec3 point0, Vec3 point1, float radius, Collider[] results, int layerMask = LayerMask.Everything, bool queryTriggers = true) =>
        Overlap(WorldShape.Round(point0, point1, radius), results, layerMask, queryTriggers);

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vec3 center, float radius, int layerMask = LayerMask.Everything, bool queryTriggers = true) =>
        Overlap(WorldShape.Round(center, center, radius), null, layerMask, queryTriggers) > 0;

    int Overlap(in WorldShape shape, Collider[] results, int layerMask, bool queryTriggers)
    {
        EnsureSynced();
        int n = m_Broad.Gather(shape.ComputeBounds(), ref m_QueryCandidates);
        int count = 0, cap = results?.Length ?? 1;
        for (int i = 0; i < n && count < cap; i++)
        {
            var c = m_QueryCandidates[i].collider;
            if (!Accepts(c, layerMask, queryTriggers) || !ShapeOverlap.Test(shape, c.m_Shape)) continue;
            if (results != null) results[count] = c;
            count++;
        }
        Array.Clear(m_QueryCandidates, 0, n);
        return count;
    }
}
