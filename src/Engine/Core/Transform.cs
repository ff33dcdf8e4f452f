namespace HordeRunner.Engine.Core;

/// <summary>Placement of a scene object relative to its parent. World values are cached and
/// recomputed lazily after any change up the chain.</summary>
public sealed class Transform
{
    public SceneObject sceneObject { get; }
    internal Transform m_Parent;
    internal readonly List<Transform> m_Children = new();

    Vec3 m_LocalPosition;
    Quat m_LocalRotation = Quat.Identity;
    Vec3 m_LocalScale = Vec3.One;

    /// <summary>
    /// Starts true so that the first world read computes the cache instead of returning default
    /// values.
    /// </summary>
    bool m_Dirty = true;
    Matrix4x4 m_World;
    Quat m_WorldRotation;
    Vec3 m_WorldScale;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public Transform parent => m_Parent;
    public int childCount => m_Children.Count;
    /// <summary>Makes room for <paramref name="count"/> children, so filling a holder again and again never grows it.</summary>
    public void EnsureChildCapacity(int count) => m_Children.EnsureCapacity(count);
    public Transform GetChild(int i) => m_Children[i];
    /// <summary>
    /// Hands out the live list, not a copy, so reparenting or reordering children inside a foreach
    /// over it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> children => m_Children;

    public Vec3 localPosition { get => m_LocalPosition; set { m_LocalPosition = value; MarkDirty(); } }
    public Quat localRotation { get => m_LocalRotation; set { m_LocalRotation = Quat.Normalize(value); MarkDirty(); } }
    public Vec3 localScale { get => m_LocalScale; set { m_LocalScale = value; MarkDirty(); } }

    public Vec3 position
    {
        get { Refresh(); return m_World.Translation; }
        // Undoes the parent's full matrix, scale included: under an unrotated parent at x = 10
        // with scale 2, setting world x = 14 stores local x = 2.
        set { m_LocalPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quat rotation
    {
        get { Refresh(); return m_WorldRotation; }
        set
        {
            // Refresh computes parent * local, so multiplying by the parent's inverse on the left
            // cancels out and leaves the requested world rotation.
            localRotation = m_Parent == null ? value : Quat.Inverse(m_Parent.rotation) * value;
        }
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vec3 lossyScale { get { Refresh(); return m_WorldScale; } }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return m_World; } }

    public Vec3 forward => MathX.Rotate(rotation, MathX.Forward);
    public Vec3 up => MathX.Rotate(rotation, MathX.Up);
    public Vec3 right => MathX.Rotate(rotation, MathX.Right);

    public Vec3 TransformPoint(Vec3 local) { Refresh(); return ExactMath.TransformPoint(local, m_World); }
    /// <summary>
    /// Uses rotation only, so the length is unaffected by scale and position plays no part, unlike
    /// TransformPoint.
    /// </summary>
    public Vec3 TransformDirection(Vec3 local) => MathX.Rotate(rotation, local);

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Refresh();
        // A matrix flattened by a zero scale has no inverse; the fallback then removes only the
        // translation.
        return ExactMath.InvertAffine(m_World, out var inv) ? ExactMath.TransformPoint(world, inv) : world - m_World.Translation;
    }

    public Vec3 InverseTransformDirection(Vec3 world) => MathX.Rotate(Quat.Inverse(rotation), world);

    public void SetPositionAndRotation(Vec3 pos, Quat rot) { rotation = rot; position = pos; }

    public void Translate(Vec3 worldDelta) => position += worldDelta;

    /// <summary>
    /// The new turn is multiplied on the right, so it goes around the transform's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vec3 eulerDegrees) => localRotation = m_LocalRotation * MathX.Euler(eulerDegrees);

    public void LookAt(Vec3 worldTarget) => rotation = MathX.LookRotation(worldTarget - position);

    /// <summary>Moves this transform under <paramref name="newParent"/>. With
    /// <paramref name="worldPositionStays"/> the world placement is kept, else the local one.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == m_Parent) return;
        // The walk starts at the new parent itself, so self-parenting is caught too, and it throws
        // before any link has changed.
        for (var p = newParent; p != null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException("Cannot parent a transform under itself.");
        Vec3 wp = default; Quat wr = default; Vec3 ws = default;
        // World values must be read while the old parent is still linked, since Refresh derives
        // them from it.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasRoot = m_Parent == null;
        m_Parent?.m_Children.Remove(this);
        m_Parent = newParent;
        newParent?.m_Children.Add(this);
        if (worldPositionStays)
        {
            Vec3 ps = newParent == null ? Vec3.One : newParent.lossyScale;
            m_LocalScale = new Vec3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            m_LocalRotation = newParent == null ? wr : Quat.Normalize(Quat.Inverse(newParent.rotation) * wr);
            MarkDirty();
            m_LocalPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        sceneObject.OnParentChanged(wasRoot);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept: 2 under 4 gives 0.5,
    /// but 2 under 0 stays 2.
    /// </summary>
    static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Child by name, or a path of names separated by '/'.</summary>
    public Transform Find(string path)
    {
        Transform cur = this;
        int start = 0;
        // For "a/b" the passes look up "a" from 0, then "b" from 2. The <= lets "a/" run a last
        // pass with an empty name instead of returning "a".
        while (start <= path.Length && cur != null)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform next = null;
            foreach (var c in cur.m_Children)
                if (part.SequenceEqual(c.sceneObject.name)) { next = c; break; }
            cur = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    public int GetSiblingIndex() => m_Parent == null ? 0 : m_Parent.m_Children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (m_Parent == null) return;
        var list = m_Parent.m_Children;
        list.Remove(this);
        // The clamp sees the count after removal: with three children, int.MaxValue becomes 2, the
        // last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; a null argument gives
        // false.
        for (var p = this; p != null; p = p.m_Parent) if (p == other) return true;
        return false;
    }

    /// <summary>Enabled colliders on this object; while any, a change queues the transform for the physics world.</summary>
    internal int m_PhysicsRefs;
    internal bool m_PhysicsQueued;

    void MarkDirty()
    {
        // Refresh cleans ancestors before descendants, so below a dirty transform everything is
        // already dirty and the walk can stop here.
        if (m_Dirty) return;
        m_Dirty = true;
        if (m_PhysicsRefs > 0 && !m_PhysicsQueued) sceneObject.world?.physics.QueueTransform(this);
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!m_Dirty) return;
        var local = ExactMath.Trs(m_LocalPosition, m_LocalRotation, m_LocalScale);
        if (m_Parent == null)
        {
            m_World = local; m_WorldRotation = m_LocalRotation; m_WorldScale = m_LocalScale;
        }
        else
        {
            // The matrix product takes local first and the quaternion product below takes the
            // parent first; both mean local is applied before the parent, so neither order can be
            // swapped.
            m_World = ExactMath.Multiply(local, m_Parent.localToWorldMatrix);
            m_WorldRotation = Quat.Normalize(m_Parent.rotation * m_LocalRotation);
            m_WorldScale = m_Parent.lossyScale * m_LocalScale;
        }
        m_Dirty = false;
    }
}
