namespace HordeRunner.Engine.Core;

/// <summary>What a frame asked to destroy, destroyed together at its end, so nothing disappears from
/// under the components still ticking that frame.</summary>
internal sealed class DestroyQueue
{
    readonly World m_World;
    // The queues and their scratch copies start with room, so a frame that destroys a few things
    // (a pooled segment shedding its obstacles, zombies timing out) never grows them mid-run.
    readonly List<SceneObject> m_Objects = new(64);
    readonly List<SceneObject> m_ObjectScratch = new(64);
    readonly List<Component> m_Components = new(16);
    readonly List<Component> m_ComponentScratch = new(16);

    public DestroyQueue(World world) => m_World = world;

    public void Add(SceneObject so)
    {
        if (so == null || so.m_DestroyQueued || so.isDestroyed) return;
        so.m_DestroyQueued = true;
        m_Objects.Add(so);
    }

    public void Add(Component c)
    {
        if (c == null || c.destroyed) return;
        m_Components.Add(c);
    }

    /// <summary>Destroys what is queued: components first, then objects.</summary>
    public void Flush()
    {
        // Scratch copies, not new arrays; OnDestroyed may queue more while we go, so keep going until quiet.
        while (m_Components.Count > 0)
        {
            m_ComponentScratch.Clear();
            m_ComponentScratch.AddRange(m_Components);
            m_Components.Clear();
            foreach (var c in m_ComponentScratch)
            {
                if (c.destroyed) continue;
                m_World.lifecycle.End(c, disable: true);
                c.sceneObject.m_Components.Remove(c);
            }
            m_ComponentScratch.Clear();
        }
        while (m_Objects.Count > 0)
        {
            m_ObjectScratch.Clear();
            m_ObjectScratch.AddRange(m_Objects);
            m_Objects.Clear();
            foreach (var so in m_ObjectScratch) m_World.DestroyImmediate(so);
            m_ObjectScratch.Clear();
        }
    }
}
