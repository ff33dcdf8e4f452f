using System.Numerics;
using System.Runtime.InteropServices;

namespace HordeRunner.Engine.Input;

/// <summary>Keys and touches as the game reads them this frame. The mouse stands in for one
/// finger when the device reports no touches, so a drag is a swipe. A press that was already
/// released when the frame began still counts once: it reads as held for this frame and released
/// on the next.</summary>
public sealed class InputState
{
    readonly IInputBackend m_Backend;
    readonly InputFrame m_Frame = new();
    readonly bool[] m_Held = new bool[(int)Key.Count];
    readonly bool[] m_Pressed = new bool[(int)Key.Count];
    readonly bool[] m_Released = new bool[(int)Key.Count];
    readonly TouchTracker m_Touches = new();
    bool m_MousePrevDown;
    Vec2 m_MousePrev;

    public InputState(IInputBackend backend)
    {
        m_Backend = backend ?? new NullInput();
        pad.owner = this;
    }

    public int screenWidth => m_Frame.screenWidth;
    public int screenHeight => m_Frame.screenHeight;
    public int touchCount => m_Touches.count;
    public Touch GetTouch(int i) => m_Touches[i];

    public bool GetKey(Key k) => !blocked && m_Held[(int)k];
    public bool GetKeyDown(Key k) => !blocked && m_Pressed[(int)k];
    public bool GetKeyUp(Key k) => !blocked && m_Released[(int)k];

    object m_Modal;
    bool m_ClosedThisFrame;

    /// <summary>A modal (a purchase dialog, an advert) takes every key and pad button while it is open: the
    /// screens under it read none, and none of the frame it closes on either (the Escape that cancelled a
    /// dialog does not also close the shop behind it). The modal itself and the interface's navigator,
    /// which only reaches what the modal leaves reachable, read <see cref="unblocked"/>.</summary>
    public void OpenModal(object owner) => m_Modal = owner;

    public void CloseModal(object owner)
    {
        if (!ReferenceEquals(m_Modal, owner)) return;
        m_Modal = null;
        m_ClosedThisFrame = true;
    }

    public object modal => m_Modal;
    internal bool blocked => m_Modal != null || m_ClosedThisFrame;

    /// <summary>The keys and buttons as they are, for whoever may read them under a modal.</summary>
    public UnblockedInput unblocked => new(this);

    public readonly struct UnblockedInput
    {
        readonly InputState m_Input;
        internal UnblockedInput(InputState input) => m_Input = input;
        public bool GetKeyDown(Key k) => m_Input.m_Pressed[(int)k];
        public bool GetButtonDown(PadButton b) => m_Input.pad.GetButtonDownUnblocked(b);
    }
    /// <summary>Either shift key is held (or was let go this frame: a quick Shift+Tab can release the
    /// shift in the same frame the Tab arrives).</summary>
    public bool shift => Modifier(Key.LeftShift) || Modifier(Key.RightShift);
    public bool alt => Modifier(Key.LeftAlt) || Modifier(Key.RightAlt);
    bool Modifier(Key k) => m_Held[(int)k] || m_Released[(int)k];

    /// <summary>The first gamepad.</summary>
    public GamepadState pad { get; } = new();

    /// <summary>The game's named actions and their (rebindable) keys and buttons.</summary>
    public InputMap map { get; } = new();

    /// <summary>The key that went down this frame, for rebinding; <see cref="Key.None"/> when none did.</summary>
    public Key anyKeyDown
    {
        get
        {
            if (blocked) return Key.None;
            for (int i = 1; i < (int)Key.Count; i++) if (m_Pressed[i]) return (Key)i;
            return Key.None;
        }
    }

    /// <summary>Pointer for the user interface: mouse or first finger, window pixels, y down.</summary>
    public Vec2 pointerPosition { get; private set; }
    public bool pointerDown { get; private set; }
    public bool pointerPressed { get; private set; }
    public bool pointerReleased { get; private set; }
    public float mouseWheel => m_Frame.mouseWheel;
    public bool focusLost => m_Frame.focusLost;
    public bool closeRequested => m_Frame.closeRequested;

    // Presses, clicks, wheel turns and a close that came while the window drew without stepping.
    readonly InputFrame m_Gathered = new();
    bool m_HasGathered;

    /// <summary>What <see cref="Gather"/> read since the last step: presses and clicks not yet stepped.</summary>
    public InputFrame gathered => m_Gathered;

    /// <summary>Reads the device between two steps; what went down meanwhile counts on the next step.</summary>
    public void Gather()
    {
        m_Backend.Poll(m_Gathered);
        m_HasGathered = true;
    }

    /// <summary>Held, pressed and released for every key from this frame's taps and downs. A fresh press
    /// event counts even when the key also read as held last frame (released and pressed again between two
    /// frames). Worked on many keys at once: every frame pays it, and bools are bytes of 0 or 1.</summary>
    void UpdateKeys(bool[] tappedKeys, bool[] downKeys)
    {
        var tapped = MemoryMarshal.Cast<bool, byte>(tappedKeys.AsSpan());
        var downs = MemoryMarshal.Cast<bool, byte>(downKeys.AsSpan());
        var held = MemoryMarshal.Cast<bool, byte>(m_Held.AsSpan());
        var pressed = MemoryMarshal.Cast<bool, byte>(m_Pressed.AsSpan());
        var released = MemoryMarshal.Cast<bool, byte>(m_Released.AsSpan());
        int n = (int)Key.Count, i = 0;
        for (; i + Vector<byte>.Count <= n; i += Vector<byte>.Count)
        {
            var t = new Vector<byte>(tapped.Slice(i));
            var down = new Vector<byte>(downs.Slice(i)) | t;
            var was = new Vector<byte>(held.Slice(i));
            (t | Vector.AndNot(down, was)).CopyTo(pressed.Slice(i));
            Vector.AndNot(was, down).CopyTo(released.Slice(i));
            down.CopyTo(held.Slice(i));
        }
        for (; i < n; i++)
        {
            bool tap = tappedKeys[i];
            bool down = downKeys[i] || tap;
            m_Pressed[i] = tap || (down && !m_Held[i]);
            m_Released[i] = !down && m_Held[i];
            m_Held[i] = down;
        }
    }

    internal void BeginFrame(float dt)
    {
        m_ClosedThisFrame = false;
        m_Frame.mouseWheel = 0;
        m_Frame.touches.Clear();
        m_Frame.closeRequested = false;
        m_Frame.mouseLeftPressed = false;
        Array.Clear(m_Frame.keysPressed);
        if (m_HasGathered) TakeGathered();
        m_Backend.Poll(m_Frame);
        UpdateKeys(m_Frame.keysPressed, m_Frame.keysDown);
        pad.Update(m_Frame.pad);

        int h = m_Frame.screenHeight;
        if (m_Frame.touches.Count > 0)
        {
            m_Touches.Update(m_Frame.touches, h);
            pointerPosition = m_Frame.touches[0].position;
            UpdatePointer(true, false);
            return;
        }
        // Fingers lifted this frame still report their end once.
        if (m_Touches.Update(m_Frame.touches, h) > 0) { UpdatePointer(false, false); return; }

        // Mouse as finger 0; a click shorter than a frame reads as down now and up next frame.
        bool mouseDown = m_Frame.mouseLeftDown || m_Frame.mouseLeftPressed;
        var mp = new Vec2(m_Frame.mousePosition.X, h - m_Frame.mousePosition.Y);
        if (mouseDown || m_MousePrevDown)
        {
            var phase = !m_MousePrevDown ? TouchPhase.Began
                : !mouseDown ? TouchPhase.Ended
                : mp != m_MousePrev ? TouchPhase.Moved : TouchPhase.Stationary;
            m_Touches.SetMouse(new Touch { fingerId = 0, position = mp, deltaPosition = m_MousePrevDown ? mp - m_MousePrev : Vec2.Zero, phase = phase });
        }
        m_MousePrevDown = mouseDown;
        m_MousePrev = mp;
        pointerPosition = m_Frame.mousePosition;
        UpdatePointer(mouseDown, m_Frame.mouseLeftPressed);
    }

    void TakeGathered()
    {
        for (int i = 0; i < m_Gathered.keysPressed.Length; i++) m_Frame.keysPressed[i] |= m_Gathered.keysPressed[i];
        m_Frame.mouseLeftPressed |= m_Gathered.mouseLeftPressed;
        m_Frame.mouseWheel += m_Gathered.mouseWheel;
        m_Frame.closeRequested |= m_Gathered.closeRequested;
        DropGathered();
    }

    /// <summary>Forgets the presses and clicks gathered since the last step (a caller took them for itself);
    /// a close asked for stays.</summary>
    public void DropGathered()
    {
        m_HasGathered = false;
        m_Frame.closeRequested |= m_Gathered.closeRequested;
        Array.Clear(m_Gathered.keysPressed);
        m_Gathered.mouseLeftPressed = false;
        m_Gathered.mouseWheel = 0;
        m_Gathered.closeRequested = false;
        m_Gathered.touches.Clear();
    }

    void UpdatePointer(bool down, bool pressEvent)
    {
        pointerPressed = (down && !pointerDown) || (pressEvent && pointerDown);
        pointerReleased = !down && pointerDown;
        pointerDown = down;
    }
}
