namespace HordeRunner.Engine;

/// <summary>Input driven by code: tests and the bot press keys and move a pointer as a player would.
/// A tap or key press set now is seen by the next frame.</summary>
public sealed class ScriptedInput : IInputBackend
{
    // Sized up front so the first key press of a session does not allocate mid-run.
    readonly HashSet<Key> m_Held = new((int)Key.Count);
    readonly HashSet<Key> m_TapQueue = new((int)Key.Count);
    readonly HashSet<Key> m_TapLive = new((int)Key.Count);
    Vec2 m_Pointer;
    bool m_PointerDown;
    float m_Wheel;
    public int screenWidth = 1280, screenHeight = 720;
    public bool closeRequested;

    /// <summary>Key goes down for exactly one frame.</summary>
    public void Press(Key k) => m_TapQueue.Add(k);
    public void Hold(Key k) => m_Held.Add(k);
    public void Release(Key k) => m_Held.Remove(k);

    /// <summary>Pointer positions are window pixels, origin top left.</summary>
    public void PointerDown(Vec2 p) { m_Pointer = p; m_PointerDown = true; }
    public void PointerMove(Vec2 p) => m_Pointer = p;
    public void PointerUp() => m_PointerDown = false;
    /// <summary>Turns the mouse wheel once; seen by the next frame (positive = away from the user).</summary>
    public void Scroll(float notches) => m_Wheel += notches;
    public Vec2 pointer => m_Pointer;
    public bool isPointerDown => m_PointerDown;

    public void Poll(InputFrame f)
    {
        for (int i = 0; i < f.keysDown.Length; i++) f.keysDown[i] = false;
        // A tap lasts one frame: down now, up on the next poll.
        m_TapLive.Clear();
        foreach (var k in m_TapQueue) m_TapLive.Add(k);
        m_TapQueue.Clear();
        foreach (var k in m_Held) f.keysDown[(int)k] = true;
        foreach (var k in m_TapLive) f.keysDown[(int)k] = true;
        f.mousePosition = m_Pointer;
        f.mouseLeftDown = m_PointerDown;
        f.mouseWheel += m_Wheel;
        m_Wheel = 0;
        f.screenWidth = screenWidth;
        f.screenHeight = screenHeight;
        f.closeRequested = closeRequested;
    }
}
