
namespace HordeRunner.Game.Characters;

/// <summary>The run's actions and their default keys and gamepad buttons: arrows and WASD, the D-pad
/// and left stick for lanes, jump and slide; A jump, B slide, X attack, Y the held power-up. The
/// player's own bindings from the settings file replace the defaults.</summary>
public static class RunControls
{
    public const int Left = 0, Right = 1, Jump = 2, Slide = 3, Attack = 4, PowerUp = 5;
    public static readonly string[] Names = { "Left", "Right", "Jump", "Slide", "Attack", "Power-up" };

    /// <summary>The input's action map, set up with the run's actions on first use.</summary>
    public static InputMap Of(InputState input)
    {
        var map = input.map;
        if (map.count == 0) Define(map, PlayerSettings.current.controls);
        return map;
    }

    public static void Define(InputMap map, Dictionary<string, List<string>> saved)
    {
        map.Define(Names[Left], new[] { Key.Left, Key.A }, new[] { PadButton.DpadLeft, PadButton.StickLeft });
        map.Define(Names[Right], new[] { Key.Right, Key.D }, new[] { PadButton.DpadRight, PadButton.StickRight });
        map.Define(Names[Jump], new[] { Key.Up, Key.W }, new[] { PadButton.A, PadButton.DpadUp, PadButton.StickUp });
        map.Define(Names[Slide], new[] { Key.Down, Key.S }, new[] { PadButton.B, PadButton.DpadDown, PadButton.StickDown });
        map.Define(Names[Attack], new[] { Key.Space }, new[] { PadButton.X });
        map.Define(Names[PowerUp], new[] { Key.E }, new[] { PadButton.Y });
        // Back, press, focus steps, fullscreen and the modifiers belong to the menus and the window.
        map.Reserve(Key.Escape, Key.Enter, Key.Tab, Key.F11, Key.LeftAlt, Key.RightAlt, Key.LeftShift, Key.RightShift);
        map.Import(saved);
    }

    /// <summary>Whether the pause button of the running game went down: Escape (the back key) or the pad's Start.</summary>
    public static bool PausePressed(InputState input) => input.GetKeyDown(Key.Escape) || input.pad.GetButtonDown(PadButton.Start);

    /// <summary>The back key of the menus: Escape or the pad's B.</summary>
    public static bool BackPressed(InputState input) => input.GetKeyDown(Key.Escape) || input.pad.GetButtonDown(PadButton.B);
    /// <summary>Back, read by a modal that holds the input.</summary>
    public static bool BackPressedUnblocked(InputState input) => input.unblocked.GetKeyDown(Key.Escape) || input.unblocked.GetButtonDown(PadButton.B);
}
