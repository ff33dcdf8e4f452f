using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>The first gamepad raylib knows, in the engine's button names.</summary>
public static class RaylibGamepad
{
    /// <summary>
    /// An entry BuildMap leaves unset is GamepadButton.Unknown, the enum's zero value, and Poll
    /// reports that button as up.
    /// </summary>
    static readonly GamepadButton[] s_Map = BuildMap();
    static bool s_WasConnected;

    public static void Poll(PadFrame p)
    {
        p.connected = RL.IsGamepadAvailable(0);
        if (p.connected != s_WasConnected)
        {
            // Remembered before logging; without it the same message would be written on every
            // poll.
            s_WasConnected = p.connected;
            Log.Info(p.connected ? $"Gamepad connected: {RL.GetGamepadName_(0)}." : "Gamepad removed.");
        }
        if (!p.connected)
        {
            // A pad pulled out while a button is held would otherwise leave that button down in
            // the frame.
            Array.Clear(p.buttons);
            p.leftStick = Vec2.Zero;
            return;
        }
        for (int i = 0; i < s_Map.Length; i++) p.buttons[i] = s_Map[i] != GamepadButton.Unknown && RL.IsGamepadButtonDown(0, s_Map[i]);
        // Analog triggers also count as buttons when pulled half way.
        p.buttons[(int)PadButton.LeftTrigger] |= RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.5f;
        // The |= keeps a press already reported by the digital button.
        p.buttons[(int)PadButton.RightTrigger] |= RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f;
        // Raw axis values, with no dead zone applied here.
        p.leftStick = new Vec2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    static GamepadButton[] BuildMap()
    {
        // Sized by StickLeft, so the copying loop in Poll covers only PadButton values below it.
        var m = new GamepadButton[(int)PadButton.StickLeft];
        m[(int)PadButton.A] = GamepadButton.RightFaceDown;
        m[(int)PadButton.B] = GamepadButton.RightFaceRight;
        m[(int)PadButton.X] = GamepadButton.RightFaceLeft;
        m[(int)PadButton.Y] = GamepadButton.RightFaceUp;
        m[(int)PadButton.LeftBumper] = GamepadButton.LeftTrigger1;
        m[(int)PadButton.RightBumper] = GamepadButton.RightTrigger1;
        m[(int)PadButton.LeftTrigger] = GamepadButton.LeftTrigger2;
        m[(int)PadButton.RightTrigger] = GamepadButton.RightTrigger2;
        m[(int)PadButton.Back] = GamepadButton.MiddleLeft;
        m[(int)PadButton.Guide] = GamepadButton.Middle;
        m[(int)PadButton.Start] = GamepadButton.MiddleRight;
        m[(int)PadButton.LeftThumb] = GamepadButton.LeftThumb;
        m[(int)PadButton.RightThumb] = GamepadButton.RightThumb;
        m[(int)PadButton.DpadUp] = GamepadButton.LeftFaceUp;
        m[(int)PadButton.DpadDown] = GamepadButton.LeftFaceDown;
        m[(int)PadButton.DpadLeft] = GamepadButton.LeftFaceLeft;
        m[(int)PadButton.DpadRight] = GamepadButton.LeftFaceRight;
        return m;
    }
}
