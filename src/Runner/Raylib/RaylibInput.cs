using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>Keyboard, mouse, gamepad and window state of the raylib window. Key presses come from
/// raylib's key queue and clicks from the mouse hook, so a tap that is over before the frame polls
/// still counts.</summary>
public sealed class RaylibInput : IInputBackend
{
    static readonly KeyboardKey[] s_Map = BuildMap();
    static readonly Key[] s_Reverse = BuildReverse();
    bool m_EverFocused, m_HookTried;

    public void Poll(InputFrame f)
    {
        for (int i = 0; i < s_Map.Length; i++) f.keysDown[i] = s_Map[i] != KeyboardKey.Null && RL.IsKeyDown(s_Map[i]);
        // The queue holds every press of the last event poll, including ones already released.
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (k > 0 && k < s_Reverse.Length && s_Reverse[k] != Key.None) f.keysPressed[(int)s_Reverse[k]] = true;
        while (RL.GetCharPressed() != 0) { }

        if (!m_HookTried) { m_HookTried = true; GlfwMouseHook.Install(); }
        f.mousePosition = RL.GetMousePosition();
        f.mouseLeftDown = RL.IsMouseButtonDown(MouseButton.Left);
        f.mouseLeftPressed |= GlfwMouseHook.TakeLeftPresses() > 0 || RL.IsMouseButtonPressed(MouseButton.Left);
        f.mouseWheel += RL.GetMouseWheelMove();
        f.screenWidth = RL.GetScreenWidth();
        f.screenHeight = RL.GetScreenHeight();
        RaylibGamepad.Poll(f.pad);
        // Paused when minimised, or when focus goes away after the window once had it (a display
        // without a window manager never gives focus, and the game must still run there).
        bool focused = RL.IsWindowFocused();
        m_EverFocused |= focused;
        f.focusLost = RL.IsWindowMinimized() || (m_EverFocused && !focused);
        if (RL.WindowShouldClose()) f.closeRequested = true;
    }

    static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[(int)Key.Count];
        m[(int)Key.Left] = KeyboardKey.Left; m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Up] = KeyboardKey.Up; m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.Space] = KeyboardKey.Space; m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Enter] = KeyboardKey.Enter; m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Num0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift; m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt; m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl; m[(int)Key.RightControl] = KeyboardKey.RightControl;
        return m;
    }

    static Key[] BuildReverse()
    {
        var r = new Key[400];
        for (int i = 0; i < s_Map.Length; i++)
            if (s_Map[i] != KeyboardKey.Null && (int)s_Map[i] < r.Length) r[(int)s_Map[i]] = (Key)i;
        r[(int)KeyboardKey.KpEnter] = Key.Enter;
        return r;
    }
}
