namespace HordeRunner.Engine.Physics;

/// <summary>Trigger contacts: a pair of colliders is reported once when it starts to overlap, if
/// at least one has a body and at least one is a trigger. Pairs are keyed by the colliders'
/// registration ids, so disabling a collider ends its pairs and re-enabling starts new ones.</summary>
internal sealed class TriggerContacts
{
    readonly PhysicsWorld m_Physics;
    readonly BroadPhase m_Broad;
    readonly List<Rigidbody> m_Bodies;

    struct Enter { public Collider a, b; public int idA, idB; }

    HashSet<long> m_Current = new(), m_Previous = new();
    Enter[] m_Enters = new Enter[16];
    ColliderSlot[] m_TriggerCandidates = new ColliderSlot[64];
    Component[] m_Receivers = new Component[8];
    readonly Action<Component> m_TriggerCall;
    Collider m_TriggerOther;

    public TriggerContacts(PhysicsWorld physics, BroadPhase broad, List<Rigidbody> bodies)
    {
        m_Physics = physics;
        m_Broad = broad;
        m_Bodies = bodies;
        m_TriggerCall = c => c.OnTriggerContact(m_TriggerOther);
    }

    /// <summary>Overlapping pairs after the last step.</summary>
    public int pairCount => m_Previous.Count;

    /// <summary>Tells both sides of every pair that started to overlap since the last step.</summary>
    public void Report()
    {
        m_Current.Clear();
        int enters = 0;
        for (int bi = 0; bi < m_Bodies.Count; bi++)
        {
            var rb = m_Bodies[bi];
            for (int ci = 0; ci < rb.m_Colliders.Count; ci++)
            {
                var a = rb.m_Colliders[ci];
                if (!a.m_Registered) continue;
                int n = m_Broad.Gather(a.m_Bounds, ref m_TriggerCandidates);
                for (int k = 0; k < n; k++)
                {
                    var b = m_TriggerCandidates[k].collider;
                    if (b == a || b.m_Body == rb || (!a.isTrigger && !b.isTrigger)) continue;
                    if (!ShapeOverlap.Test(a.m_Shape, b.m_Shape)) continue;
                    long key = a.m_Id < b.m_Id ? ((long)a.m_Id << 32) | (uint)b.m_Id : ((long)b.m_Id << 32) | (uint)a.m_Id;
                    if (!m_Current.Add(key) || m_Previous.Contains(key)) continue;
                    BroadPhase.Push(ref m_Enters, ref enters, new Enter { a = a, b = b, idA = a.m_Id, idB = b.m_Id });
                }
                Array.Clear(m_TriggerCandidates, 0, n);
            }
        }
        (m_Current, m_Previous) = (m_Previous, m_Current);

        for (int i = 0; i < enters; i++)
        {
            var e = m_Enters[i];
            if (Live(e.a, e.idA) && Live(e.b, e.idB)) Notify(e.a, e.b);
            if (Live(e.a, e.idA) && Live(e.b, e.idB)) Notify(e.b, e.a);
        }
        Array.Clear(m_Enters, 0, enters);
    }

    static bool Live(Collider c, int id) => c.m_Registered && c.m_Id == id;

    /// <summary>Calls OnTriggerContact(other) on the components of self's object, and of its body's object when that is another one.</summary>
    void Notify(Collider self, Collider other)
    {
        var so = self.sceneObject;
        var body = self.m_Body;
        CallOn(so, other);
        if (body != null && body.sceneObject != so && m_Physics.IsLive(body)) CallOn(body.sceneObject, other);
    }

    void CallOn(SceneObject so, Collider other)
    {
        var comps = so.m_Components;
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].m_Info.trigger && comps[i].live) BroadPhase.Push(ref m_Receivers, ref n, comps[i]);
        for (int i = 0; i < n; i++)
        {
            var c = m_Receivers[i];
            if (!c.live) continue;
            m_TriggerOther = other;
            World.Safe(c, m_TriggerCall);
        }
        Array.Clear(m_Receivers, 0, n);
    }
}
