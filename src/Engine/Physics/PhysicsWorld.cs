namespace HordeRunner.Engine;

/// <summary>Collision world. Bodies, colliders, queries and contacts live here.
/// Queries see colliders where their transforms are now; a step integrates bodies, pushes them
/// out of solid colliders and reports trigger contacts.</summary>
public sealed partial class PhysicsWorld
{
    readonly World m_World;
    readonly BroadPhase m_Broad = new();
    readonly List<Rigidbody> m_Bodies = new();

    /// <summary>Bumped by every transform of this world that changes (see Transform.MarkDirty).</summary>
    internal int m_TransformStamp;
    int m_SyncedStamp = -1;
    bool m_StructureDirty;

    /// <summary>World gravity, in units per second squared.</summary>
    public Vec3 gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(World world)
    {
        m_World = world;
        m_TriggerCall = c => c.OnTriggerContact(m_TriggerOther);
    }

    /// <summary>Number of enabled colliders and bodies (diagnostics and tests).</summary>
    public int colliderCount => m_Broad.count;
    public int bodyCount => m_Bodies.Count;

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
        if (c.m_Registered) return;
        m_Broad.Add(c);
        m_StructureDirty = true;
        Attach(c, FindLiveBody(c.transform, null));
    }

    void Unregister(Collider c)
    {
        if (!c.m_Registered) return;
        m_Broad.Remove(c);
        m_StructureDirty = true;
        Attach(c, null);
    }

    void Register(Rigidbody rb)
    {
        if (rb.m_Registered) return;
        rb.m_Registered = true;
        m_Bodies.Add(rb);
        // Colliders below this body now belong to it unless a nearer body sits in between.
        int n = m_Broad.CopyAll(ref m_AttachScratch);
        for (int i = 0; i < n; i++)
        {
            var c = m_AttachScratch[i];
            if (c.transform.IsChildOf(rb.transform)) Attach(c, FindLiveBody(c.transform, null));
        }
        Array.Clear(m_AttachScratch, 0, n);
    }

    void Unregister(Rigidbody rb)
    {
        if (!rb.m_Registered) return;
        rb.m_Registered = false;
        m_Bodies.Remove(rb);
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
    internal static Rigidbody FindLiveBody(Transform t, Rigidbody except)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.sceneObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb != except && rb.m_Registered) return rb;
        }
        return null;
    }

    /// <summary>Brings the broad phase up to date when any transform or the collider set changed.</summary>
    void EnsureSynced()
    {
        if (!m_StructureDirty && m_SyncedStamp == m_TransformStamp) return;
        SyncNow();
    }

    void SyncNow()
    {
        m_Broad.Sync();
        m_StructureDirty = false;
        m_SyncedStamp = m_TransformStamp;
    }
}
