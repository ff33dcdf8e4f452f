
namespace HordeRunner.Runner.Host;

/// <summary>F11 and Alt+Enter switch fullscreen on and off anywhere in the game, watching a replay
/// included; the choice is kept in the game's settings.</summary>
public static class DisplayKeys
{
    public static void Apply(World world)
    {
        var input = world.input;
        // The window's own keys work under a modal too.
        var keys = input.unblocked;
        if (!keys.GetKeyDown(Key.F11) && !(input.alt && keys.GetKeyDown(Key.Enter))) return;
        Toggle(world.backends.display, PlayerSettings.current, PlayerSettings.folder);
    }

    /// <summary>The same keys read straight from the device between steps (the replay theatre takes
    /// them before any world steps); <paramref name="settings"/> are the game's, kept in <paramref name="folder"/>.</summary>
    public static void Apply(InputFrame device, IDisplay display, PlayerSettings settings, string folder)
    {
        bool alt = device.keysDown[(int)Key.LeftAlt] || device.keysDown[(int)Key.RightAlt];
        if (device.keysPressed[(int)Key.F11] || (alt && device.keysPressed[(int)Key.Enter])) Toggle(display, settings, folder);
    }

    static void Toggle(IDisplay display, PlayerSettings settings, string folder)
    {
        display.fullscreen = !display.fullscreen;
        settings.display.fullscreen = display.fullscreen;
        if (folder != null) settings.Save(folder);
        Log.Info(display.fullscreen ? "Fullscreen on." : "Fullscreen off.");
    }
}
