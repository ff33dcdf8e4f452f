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

    /// <summary>Calls <paramref name="call"/> on each entry present when the pass began; one that throws is
    /// logged and the pass goes on. A struct call is made directly, without a delegate, as the ticks are.</summary>
    public void ForEach<TCall>(TCall call) where TCall : struct, IComponentCall
    {
        m_Iterating++;
        int n = m_Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = m_Items[i];
                if (c == null) continue;
                try { call.Call(c); }
                catch (Exception e) { World.Failed(c, e); }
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

/// <summary>What <see cref="ComponentList.ForEach{TCall}"/> calls on each component.</summary>
internal interface IComponentCall
{
    void Call(Component c);
}
