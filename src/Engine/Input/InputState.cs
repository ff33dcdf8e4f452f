namespace HordeRunner.Engine;

/// <summary>Keys and touches as the game reads them this frame. The mouse stands in for one
/// finger when the device reports no touches, so a drag is a swipe.</summary>
public sealed class InputState
{
    readonly IInputBackend m_Backend;
    readonly InputFrame m_Frame = new();
    readonly bool[] m_Held = new bool[(int)Key.Count];
    readonly bool[] m_Pressed = new bool[(int)Key.Count];
    readonly bool[] m_Released = new bool[(int)Key.Count];
    readonly Touch[] m_Touches = new Touch[10];
    readonly Vec2[] m_PrevTouchPos = new Vec2[10];
    readonly bool[] m_PrevTouchDown = new bool[10];
    int m_TouchCount;
    bool m_MousePrevDown;
    Vec2 m_MousePrev;

    public InputState(IInputBackend backend) => m_Backend = backend ?? new NullInput();

    public int screenWidth => m_Frame.screenWidth;
    public int screenHeight => m_Frame.screenHeight;
    public int touchCount => m_TouchCount;
    public Touch GetTouch(int i) => m_Touches[i];

    public bool GetKey(Key k) => m_Held[(int)k];
    public bool GetKeyDown(Key k) => m_Pressed[(int)k];
    public bool GetKeyUp(Key k) => m_Released[(int)k];

    /// <summary>Pointer for the user interface: mouse or first finger, window pixels, y down.</summary>
    public Vec2 pointerPosition { get; private set; }
    public bool pointerDown { get; private set; }
    public bool pointerPressed { get; private set; }
    public bool pointerReleased { get; private set; }
    public float mouseWheel => m_Frame.mouseWheel;
    public bool focusLost => m_Frame.focusLost;
    public bool closeRequested => m_Frame.closeRequested;

    internal void BeginFrame(float dt)
    {
        m_Frame.mouseWheel = 0;
        m_Frame.touches.Clear();
        m_Frame.closeRequested = false;
        m_Backend.Poll(m_Frame);
        for (int i = 0; i < (int)Key.Count; i++)
        {
            bool down = m_Frame.keysDown[i];
            m_Pressed[i] = down && !m_Held[i];
            m_Released[i] = !down && m_Held[i];
            m_Held[i] = down;
        }

        int h = m_Frame.screenHeight;
        m_TouchCount = 0;
        if (m_Frame.touches.Count > 0)
        {
            foreach (var (id, pos) in m_Frame.touches)
            {
                if (m_TouchCount == m_Touches.Length) break;
                int slot = Math.Clamp(id, 0, 9);
                var p = new Vec2(pos.X, h - pos.Y);
                bool was = m_PrevTouchDown[slot];
                var d = was ? p - m_PrevTouchPos[slot] : Vec2.Zero;
                m_Touches[m_TouchCount++] = new Touch
                {
                    fingerId = id, position = p, deltaPosition = d,
                    phase = !was ? TouchPhase.Began : d != Vec2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
                };
            }
            for (int s = 0; s < 10; s++) m_PrevTouchDown[s] = false;
            for (int i = 0; i < m_TouchCount; i++) { int s = Math.Clamp(m_Touches[i].fingerId, 0, 9); m_PrevTouchDown[s] = true; m_PrevTouchPos[s] = m_Touches[i].position; }
            pointerPosition = m_Frame.touches[0].position;
            UpdatePointer(true);
            return;
        }
        for (int s = 0; s < 10; s++) m_PrevTouchDown[s] = false;

        // Mouse as finger 0.
        var mp = new Vec2(m_Frame.mousePosition.X, h - m_Frame.mousePosition.Y);
        if (m_Frame.mouseLeftDown || m_MousePrevDown)
        {
            var phase = !m_MousePrevDown ? TouchPhase.Began
                : !m_Frame.mouseLeftDown ? TouchPhase.Ended
                : mp != m_MousePrev ? TouchPhase.Moved : TouchPhase.Stationary;
            m_Touches[0] = new Touch { fingerId = 0, position = mp, deltaPosition = m_MousePrevDown ? mp - m_MousePrev : Vec2.Zero, phase = phase };
            m_TouchCount = 1;
        }
        m_MousePrevDown = m_Frame.mouseLeftDown;
        m_MousePrev = mp;
        pointerPosition = m_Frame.mousePosition;
        UpdatePointer(m_Frame.mouseLeftDown);
    }

    void UpdatePointer(bool down)
    {
        pointerPressed = down && !pointerDown;
        pointerReleased = !down && pointerDown;
        pointerDown = down;
    }
}
