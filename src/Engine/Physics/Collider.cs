namespace HordeRunner.Engine.Physics;

/// <summary>Base of the collision shapes. A collider follows its transform (world position,
/// rotation and scale); its layer is its scene object's layer. A trigger reports contacts and is
/// found by queries but does not push bodies.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    // Physics-world bookkeeping (owned by PhysicsWorld / BroadPhase).
    internal WorldShape m_Shape;
    internal Bounds m_Bounds;
    internal bool m_Registered, m_Large;
    internal int m_Id;
    internal int m_Index = -1;   // slot in the broad phase's sorted array, −1 when not there
    internal Rigidbody m_Body;

    /// <summary>The collision layer: the scene object's layer.</summary>
    public int layer => sceneObject.layer;

    /// <summary>The body this collider moves with: one on its own object or the nearest enabled one above it.</summary>
    public Rigidbody attachedRigidbody
    {
        get
        {
            var physics = sceneObject?.world?.physics;
            if (physics == null) return null;
            return physics.IsLive(this) ? m_Body : physics.FindLiveBody(transform, null);
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape, up to date with the transform.</summary>
    public Bounds bounds { get { if (IsStale()) Rebuild(); return m_Bounds; } }

    /// <summary>Shape fields (centre, size, radius…) are read when the collider is enabled and whenever
    /// its transform changes; code that changes them at run time calls this to apply them at once.</summary>
    public void RefreshShape()
    {
        if (sceneObject?.world != null && world.physics.IsLive(this)) world.physics.QueueTransform(transform);
        else Rebuild();
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vec3 ClosestPoint(Vec3 p)
    {
        if (IsStale()) Rebuild();
        return m_Shape.kind == ShapeKind.Box
            ? Geometry.ClosestOnBox(m_Shape, p)
            : m_Shape.ContainsPoint(p) ? p : PushToSurface(p);
    }

    Vec3 PushToSurface(Vec3 p)
    {
        Vec3 c = Geometry.ClosestOnSegment(m_Shape.a, m_Shape.b, p);
        Vec3 d = p - c;
        float len = d.Length();
        return len > 0 ? c + d / len * m_Shape.radius : c;
    }

    internal bool IsStale() => !m_Registered || sceneObject.world == null || !sceneObject.world.physics.IsLive(this) || sceneObject.transform.m_PhysicsQueued || ShapeFieldsChanged();

    /// <summary>Recomputes the world shape and bounds from the transform and the shape fields.</summary>
    internal void Rebuild()
    {
        m_Shape = BuildShape(sceneObject.transform);
        m_Bounds = m_Shape.ComputeBounds();
    }

    /// <summary>The world shape; a collider type without its own shape is a point at its transform.</summary>
    internal virtual WorldShape BuildShape(Transform t) => WorldShape.Box(t.position, t.rotation, Vec3.Zero);
    internal virtual bool ShapeFieldsChanged() => false;

    internal static float MaxAbs(Vec3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
