namespace HordeRunner.Engine.Input;

/// <summary>Input driven by code: tests and the bot press keys, move a pointer and work a gamepad as a
/// player would. A tap or key press set now is seen by the next frame.</summary>
public sealed class ScriptedInput : IInputBackend
{
    // Sized up front so the first key press of a session does not allocate mid-run.
    readonly HashSet<Key> m_Held = new((int)Key.Count);
    readonly HashSet<Key> m_TapQueue = new((int)Key.Count);
    readonly HashSet<Key> m_TapLive = new((int)Key.Count);
    readonly HashSet<Key> m_QuickTaps = new((int)Key.Count);
    readonly bool[] m_PadHeld = new bool[(int)PadButton.Count];
    readonly bool[] m_PadTapQueue = new bool[(int)PadButton.Count];
    readonly bool[] m_PadTapLive = new bool[(int)PadButton.Count];
    Vec2 m_Pointer;
    bool m_PointerDown, m_QuickClick;
    float m_Wheel;
    public int screenWidth = 1280, screenHeight = 720;
    public bool closeRequested;
    public bool padConnected;
    /// <summary>Left stick, -1..1, y down.</summary>
    public Vec2 padStick;

    /// <summary>Key goes down for exactly one frame.</summary>
    public void Press(Key k) => m_TapQueue.Add(k);
    public void Hold(Key k) => m_Held.Add(k);
    public void Release(Key k) => m_Held.Remove(k);
    /// <summary>Key goes down and up again between two frames, as a fast tap does on a real keyboard.</summary>
    public void TapWithinFrame(Key k) => m_QuickTaps.Add(k);

    /// <summary>Pad button goes down for exactly one frame (connects the pad if needed).</summary>
    public void PadPress(PadButton b) { padConnected = true; m_PadTapQueue[(int)b] = true; }
    public void PadHold(PadButton b) { padConnected = true; m_PadHeld[(int)b] = true; }
    public void PadRelease(PadButton b) => m_PadHeld[(int)b] = false;

    /// <summary>Pointer positions are window pixels, origin top left.</summary>
    public void PointerDown(Vec2 p) { m_Pointer = p; m_PointerDown = true; }
    public void PointerMove(Vec2 p) => m_Pointer = p;
    public void PointerUp() => m_PointerDown = false;
    /// <summary>Turns the mouse wheel once; seen by the next frame (positive = away from the user).</summary>
    public void Scroll(float notches) => m_Wheel += notches;
    /// <summary>Press and release at <paramref name="p"/> between two frames, as an instant click does.</summary>
    public void ClickWithinFrame(Vec2 p) { m_Pointer = p; m_QuickClick = true; }
    public Vec2 pointer => m_Pointer;
    public bool isPointerDown => m_PointerDown;

    public void Poll(InputFrame f)
    {
        Array.Clear(f.keysDown);
        // A tap lasts one frame: down now, up on the next poll.
        m_TapLive.Clear();
        foreach (var k in m_TapQueue) m_TapLive.Add(k);
        m_TapQueue.Clear();
        foreach (var k in m_Held) f.keysDown[(int)k] = true;
        // Each press is a fresh one, even right after a press of the same key.
        foreach (var k in m_TapLive) f.keysDown[(int)k] = f.keysPressed[(int)k] = true;
        foreach (var k in m_QuickTaps) f.keysPressed[(int)k] = true;
        m_QuickTaps.Clear();
        f.mousePosition = m_Pointer;
        f.mouseLeftDown = m_PointerDown;
        f.mouseWheel += m_Wheel;
        m_Wheel = 0;
        f.mouseLeftPressed |= m_QuickClick;
        m_QuickClick = false;
        f.screenWidth = screenWidth;
        f.screenHeight = screenHeight;
        f.closeRequested = closeRequested;
        PollPad(f.pad);
    }

    void PollPad(PadFrame p)
    {
        p.connected = padConnected;
        p.leftStick = padStick;
        for (int i = 0; i < m_PadHeld.Length; i++)
        {
            m_PadTapLive[i] = m_PadTapQueue[i];
            m_PadTapQueue[i] = false;
            p.buttons[i] = m_PadHeld[i] || m_PadTapLive[i];
        }
    }
}
