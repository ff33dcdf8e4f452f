namespace HordeRunner.Engine.Input;

public enum Key
{
    None = 0,
    Left, Right, Up, Down, Space, Escape, Enter, Backspace, Tab,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftAlt, RightAlt, LeftControl, RightControl,
    Count
}

/// <summary>Buttons of a standard gamepad (south face button first), plus the left stick's four
/// directions, which the input state turns into buttons so a stick push reads like a press.</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start, Guide, LeftThumb, RightThumb,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    StickLeft, StickRight, StickUp, StickDown,
    Count
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger. <see cref="position"/> is in window pixels with the origin at the bottom
/// left and y up, as phone touch screens report it.</summary>
public struct Touch
{
    public int fingerId;
    public Vec2 position;
    public Vec2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>The first gamepad as a backend reports it for one frame.</summary>
public sealed class PadFrame
{
    public bool connected;
    /// <summary>Buttons held now (the stick directions are left to the input state).</summary>
    public readonly bool[] buttons = new bool[(int)PadButton.Count];
    /// <summary>Left stick, -1..1, x right and y down as devices report it.</summary>
    public Vec2 leftStick;
}

/// <summary>What a backend reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly bool[] keysDown = new bool[(int)Key.Count];
    /// <summary>Keys that went down since the last poll, even if they are already up again: a tap
    /// shorter than a frame still counts.</summary>
    public readonly bool[] keysPressed = new bool[(int)Key.Count];
    /// <summary>Mouse position in window pixels, origin top left, y down.</summary>
    public Vec2 mousePosition;
    public bool mouseLeftDown;
    /// <summary>The left button went down since the last poll (it may be up again already).</summary>
    public bool mouseLeftPressed;
    public float mouseWheel;
    /// <summary>Real touches, if the device has a touch screen (positions y-down like the mouse).</summary>
    public readonly List<(int id, Vec2 position)> touches = new();
    public readonly PadFrame pad = new();
    public int screenWidth = 1280, screenHeight = 720;
    public bool focusLost;
    public bool closeRequested;
}

public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> with the current device state.</summary>
    void Poll(InputFrame frame);
}

public sealed class NullInput : IInputBackend
{
    public void Poll(InputFrame frame) { }
}
