using HordeRunner.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>Keyboard, mouse and window state of the raylib window.</summary>
public sealed class RaylibInput : IInputBackend
{
    static readonly KeyboardKey[] s_Map = BuildMap();
    bool m_EverFocused;

    public void Poll(InputFrame f)
    {
        for (int i = 0; i < s_Map.Length; i++) f.keysDown[i] = s_Map[i] != KeyboardKey.Null && RL.IsKeyDown(s_Map[i]);
        f.mousePosition = RL.GetMousePosition();
        f.mouseLeftDown = RL.IsMouseButtonDown(MouseButton.Left);
        f.mouseWheel += RL.GetMouseWheelMove();
        f.screenWidth = RL.GetScreenWidth();
        f.screenHeight = RL.GetScreenHeight();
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
        return m;
    }
}
