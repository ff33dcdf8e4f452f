namespace HordeRunner.Engine.Physics;

/// <summary>Collision world. Bodies, colliders, queries and contacts live here.
/// Queries see colliders where their transforms are now; a step integrates bodies, pushes them
/// out of solid colliders and reports trigger contacts.</summary>
public sealed partial class PhysicsWorld
{
    readonly World m_World;
    readonly BroadPhase m_Broad = new();
    readonly List<Rigidbody> m_Bodies = new();
    readonly BodyMotion m_Motion;
    readonly TriggerContacts m_Triggers;

    /// <summary>Transforms carrying colliders that changed since the last sync (see Transform.MarkDirty).</summary>
    Transform[] m_Queued = new Transform[64];
    int m_QueuedCount;

    /// <summary>World gravity, in units per second squared.</summary>
    public Vec3 gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(World world)
    {
        m_World = world;
        m_Motion = new BodyMotion(m_Broad);
        m_Triggers = new TriggerContacts(this, m_Broad, m_Bodies);
    }

    /// <summary>Number of enabled colliders and bodies (diagnostics and tests).</summary>
    public int colliderCount => m_Broad.count;
    public int bodyCount => m_Bodies.Count;
    /// <summary>Number of overlapping trigger pairs after the last step (diagnostics and tests).</summary>
    public int triggerPairCount => m_Triggers.pairCount;

    internal void OnComponentEnabled(Component c)
    {
        if (c is Collider col) Register(col);
        else if (c is Rigidbody rb) Register(rb);
    }

    internal void OnComponentDisabled(Component c)
    {
        if (c is Collider col) Unregister(col);
        else if (c is Rigidbody rb) Unregister(rb);
    }

    void Register(Collider c)
    {
        if (m_Broad.Holds(c)) return;
        // A copy of a live collider arrives with the source's bookkeeping: start clean.
        c.m_Registered = false; c.m_Body = null; c.m_Index = -1; c.m_Large = false;
        c.transform.m_PhysicsRefs++;
        m_Broad.Add(c);
        // Code often sets the shape fields right after adding the collider: read them again at the next sync.
        QueueTransform(c.transform);
        Attach(c, FindLiveBody(c.transform, null));
    }

    void Unregister(Collider c)
    {
        if (!m_Broad.Holds(c)) return;
        c.transform.m_PhysicsRefs--;
        m_Broad.Remove(c);
        Attach(c, null);
    }

    void Register(Rigidbody rb)
    {
        if (IsLive(rb)) return;
        rb.m_Colliders.Clear();   // a copy of a live body arrives with a copy of the source's list
        rb.m_Registered = true;
        rb.m_Slot = m_Bodies.Count;
        m_Bodies.Add(rb);
        // Colliders on this object and below now belong to it, down to any other enabled body.
        AttachSubtree(rb.transform, rb);
    }

    void AttachSubtree(Transform t, Rigidbody rb)
    {
        var comps = t.sceneObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Rigidbody other && other != rb && IsLive(other)) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && m_Broad.Holds(c)) Attach(c, rb);
        for (int i = 0; i < t.childCount; i++) AttachSubtree(t.GetChild(i), rb);
    }

    void Unregister(Rigidbody rb)
    {
        if (!IsLive(rb)) return;
        rb.m_Registered = false;
        m_Bodies.RemoveAt(rb.m_Slot);
        for (int i = rb.m_Slot; i < m_Bodies.Count; i++) m_Bodies[i].m_Slot = i;
        rb.m_Slot = -1;
        int n = 0;
        for (int i = 0; i < rb.m_Colliders.Count; i++) BroadPhase.Push(ref m_AttachScratch, ref n, rb.m_Colliders[i]);
        for (int i = 0; i < n; i++) Attach(m_AttachScratch[i], FindLiveBody(m_AttachScratch[i].transform, rb));
        Array.Clear(m_AttachScratch, 0, n);
        rb.m_Colliders.Clear();
    }
    Collider[] m_AttachScratch = new Collider[16];

    static void Attach(Collider c, Rigidbody rb)
    {
        if (c.m_Body == rb) return;
        c.m_Body?.m_Colliders.Remove(c);
        c.m_Body = rb;
        rb?.m_Colliders.Add(c);
    }

    /// <summary>The nearest enabled body on <paramref name="t"/> or above it, skipping <paramref name="except"/>.</summary>
    internal Rigidbody FindLiveBody(Transform t, Rigidbody except)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.sceneObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb != except && IsLive(rb)) return rb;
        }
        return null;
    }

    internal bool IsLive(Rigidbody rb) => rb.m_Registered && rb.m_Slot >= 0 && rb.m_Slot < m_Bodies.Count && m_Bodies[rb.m_Slot] == rb;
    internal bool IsLive(Collider c) => m_Broad.Holds(c);

    /// <summary>A transform with colliders changed (or a collider asked for a refresh).</summary>
    internal void QueueTransform(Transform t)
    {
        if (t.m_PhysicsQueued) return;
        t.m_PhysicsQueued = true;
        BroadPhase.Push(ref m_Queued, ref m_QueuedCount, t);
    }

    /// <summary>Brings the broad phase up to date with every changed transform; cheap when nothing changed.</summary>
    void EnsureSynced()
    {
        if (m_QueuedCount == 0 && !m_Broad.needsMaintenance) return;
        // Rebuilding reads transforms, which can queue nothing new (reads never dirty).
        for (int q = 0; q < m_QueuedCount; q++)
        {
            var t = m_Queued[q];
            m_Queued[q] = null;
            t.m_PhysicsQueued = false;
            var comps = t.sceneObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider c || !m_Broad.Holds(c)) continue;
                c.Rebuild();
                m_Broad.Moved(c);
            }
        }
        m_QueuedCount = 0;
        m_Broad.Maintain();
    }
}
