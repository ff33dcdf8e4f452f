namespace HordeRunner.Engine.Input;

/// <summary>Turns the fingers a device reports each frame into touches with phases: began on the
/// first frame, moved or stationary while down, and ended once on the frame after a finger lifts,
/// at its last position, so a swipe reader always sees the end of a touch.</summary>
internal sealed class TouchTracker
{
    const int Slots = 10;
    readonly Touch[] m_Touches = new Touch[Slots];
    readonly Vec2[] m_PrevPos = new Vec2[Slots];
    readonly bool[] m_PrevDown = new bool[Slots];
    readonly bool[] m_SeenNow = new bool[Slots];
    int m_Count;

    public int count => m_Count;
    public Touch this[int i] => m_Touches[i];

    /// <summary>Reads this frame's fingers (window pixels, y down) and returns the touch count,
    /// ended touches included.</summary>
    public int Update(List<(int id, Vec2 position)> fingers, int screenHeight)
    {
        m_Count = 0;
        Array.Clear(m_SeenNow);
        foreach (var (id, pos) in fingers)
        {
            if (m_Count == Slots) break;
            int slot = Math.Clamp(id, 0, Slots - 1);
            if (m_SeenNow[slot]) continue;
            m_SeenNow[slot] = true;
            var p = new Vec2(pos.X, screenHeight - pos.Y);
            bool was = m_PrevDown[slot];
            var d = was ? p - m_PrevPos[slot] : Vec2.Zero;
            m_Touches[m_Count++] = new Touch
            {
                fingerId = id, position = p, deltaPosition = d,
                phase = !was ? TouchPhase.Began : d != Vec2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
            };
            m_PrevPos[slot] = p;
        }
        for (int s = 0; s < Slots && m_Count < Slots; s++)
        {
            if (!m_PrevDown[s] || m_SeenNow[s]) continue;
            m_Touches[m_Count++] = new Touch { fingerId = s, position = m_PrevPos[s], deltaPosition = Vec2.Zero, phase = TouchPhase.Ended };
        }
        Array.Copy(m_SeenNow, m_PrevDown, Slots);
        return m_Count;
    }

    /// <summary>The mouse standing in for finger 0; its phases come from the button.</summary>
    public void SetMouse(in Touch t)
    {
        m_Touches[0] = t;
        m_Count = 1;
    }
}
