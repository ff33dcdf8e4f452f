namespace HordeRunner.Engine.Input;

/// <summary>The first gamepad this frame: buttons held, pressed and released, the left stick as four
/// direction buttons (with a gap between the press and release thresholds so a stick resting near
/// the edge does not chatter), and whether the pad was connected or removed this frame.</summary>
public sealed class GamepadState
{
    /// <summary>Stick travel that counts as a push, and the travel under which it counts as let go.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.3f;

    readonly bool[] m_Held = new bool[(int)PadButton.Count];
    readonly bool[] m_Pressed = new bool[(int)PadButton.Count];
    readonly bool[] m_Released = new bool[(int)PadButton.Count];
    readonly bool[] m_Now = new bool[(int)PadButton.Count];

    public bool connected { get; private set; }
    public bool connectedThisFrame { get; private set; }
    public bool removedThisFrame { get; private set; }
    public Vec2 leftStick { get; private set; }

    /// <summary>The input this pad belongs to: its buttons read as up while a modal holds the input.</summary>
    internal InputState owner;
    bool blocked => owner != null && owner.blocked;

    public bool GetButton(PadButton b) => !blocked && m_Held[(int)b];
    public bool GetButtonDown(PadButton b) => !blocked && m_Pressed[(int)b];
    public bool GetButtonUp(PadButton b) => !blocked && m_Released[(int)b];
    internal bool GetButtonDownUnblocked(PadButton b) => m_Pressed[(int)b];

    /// <summary>The button that went down this frame, for rebinding; null when none did.</summary>
    public PadButton? anyButtonDown
    {
        get
        {
            if (blocked) return null;
            for (int i = 0; i < (int)PadButton.Count; i++) if (m_Pressed[i]) return (PadButton)i;
            return null;
        }
    }

    internal void Update(PadFrame f)
    {
        connectedThisFrame = f.connected && !connected;
        removedThisFrame = !f.connected && connected;
        connected = f.connected;
        leftStick = f.connected ? f.leftStick : Vec2.Zero;
        for (int i = 0; i < (int)PadButton.StickLeft; i++) m_Now[i] = f.connected && f.buttons[i];
        Stick(PadButton.StickLeft, -leftStick.X);
        Stick(PadButton.StickRight, leftStick.X);
        Stick(PadButton.StickUp, -leftStick.Y);
        Stick(PadButton.StickDown, leftStick.Y);
        for (int i = 0; i < (int)PadButton.Count; i++)
        {
            m_Pressed[i] = m_Now[i] && !m_Held[i];
            m_Released[i] = !m_Now[i] && m_Held[i];
            m_Held[i] = m_Now[i];
        }
    }

    void Stick(PadButton b, float travel) =>
        m_Now[(int)b] = m_Held[(int)b] ? travel > StickRelease : travel >= StickPress;
}
