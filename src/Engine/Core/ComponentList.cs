namespace HordeRunner.Engine.Core;

/// <summary>An ordered list that tolerates removal and addition while it is being iterated:
/// removed entries are nulled and compacted after the pass, added ones wait for the next pass.</summary>
internal sealed class ComponentList
{
    Component[] m_Items = new Component[64];
    int m_Count;
    int m_Iterating;
    bool m_HasHoles;

    public int Count => m_Count;

    public void Add(Component c)
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Count * 2);
        m_Items[m_Count++] = c;
    }

    public void Remove(Component c)
    {
        for (int i = m_Count - 1; i >= 0; i--)
        {
            if (m_Items[i] != c) continue;
            if (m_Iterating > 0) { m_Items[i] = null; m_HasHoles = true; }
            else { Array.Copy(m_Items, i + 1, m_Items, i, m_Count - i - 1); m_Items[--m_Count] = null; }
            return;
        }
    }

    /// <summary>Gives each entry present when the pass began its frame tick, or its physics tick with
    /// <paramref name="physics"/>. One that throws is logged and the pass goes on with the next: the
    /// calls are made directly (no delegate, no guard per entry), since hundreds run every frame.</summary>
    public void Tick(bool physics)
    {
        m_Iterating++;
        int n = m_Count, i = 0;
        try
        {
            while (i < n)
            {
                Component c = null;
                try
                {
                    for (; i < n; i++)
                    {
                        c = m_Items[i];
                        if (c == null) continue;
                        if (physics) c.PhysicsTick();
                        else c.FrameTick();
                    }
                }
                catch (Exception e)
                {
                    World.LogFailure(c, e);
                    i++;
                }
            }
        }
        finally
        {
            m_Iterating--;
            if (m_Iterating == 0 && m_HasHoles) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_Count; r++) if (m_Items[r] != null) m_Items[w++] = m_Items[r];
        for (int i = w; i < m_Count; i++) m_Items[i] = null;
        m_Count = w;
        m_HasHoles = false;
    }
}
