namespace HordeRunner.Engine;

/// <summary>Base of the collision shapes. A collider follows its transform (world position,
/// rotation and scale); its layer is its scene object's layer. A trigger reports contacts and is
/// found by queries but does not push bodies.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    // Physics-world bookkeeping (owned by PhysicsWorld / BroadPhase).
    internal WorldShape m_Shape;
    internal Bounds m_Bounds;
    internal int m_SeenVersion = -1;
    internal bool m_Registered, m_InAll, m_InSorted, m_Large;
    internal int m_Id;
    internal Rigidbody m_Body;

    /// <summary>The collision layer: the scene object's layer.</summary>
    public int layer => sceneObject.layer;

    /// <summary>The body this collider moves with: one on its own object or the nearest enabled one above it.</summary>
    public Rigidbody attachedRigidbody => m_Registered ? m_Body : PhysicsWorld.FindLiveBody(transform, null);

    /// <summary>World-space axis-aligned bounds of the shape, up to date with the transform.</summary>
    public Bounds bounds { get { Refresh(); return m_Bounds; } }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vec3 ClosestPoint(Vec3 p)
    {
        Refresh();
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

    /// <summary>Rebuilds the world shape when the transform or the shape fields changed; true if it did.</summary>
    internal bool Refresh()
    {
        var t = sceneObject.transform;
        if (t.m_Version == m_SeenVersion && !ShapeFieldsChanged()) return false;
        m_Shape = BuildShape(t);
        m_Bounds = m_Shape.ComputeBounds();
        m_SeenVersion = t.m_Version;
        return true;
    }

    internal abstract WorldShape BuildShape(Transform t);
    internal abstract bool ShapeFieldsChanged();

    internal static float MaxAbs(Vec3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
