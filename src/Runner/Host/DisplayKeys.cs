
namespace HordeRunner.Runner.Host;

/// <summary>F11 and Alt+Enter switch fullscreen on and off anywhere in the game; the choice is kept.</summary>
public static class DisplayKeys
{
    public static void Apply(World world)
    {
        var input = world.input;
        // The window's own keys work under a modal too.
        var keys = input.unblocked;
        if (!keys.GetKeyDown(Key.F11) && !(input.alt && keys.GetKeyDown(Key.Enter))) return;
        var display = world.backends.display;
        display.fullscreen = !display.fullscreen;
        PlayerSettings.current.display.fullscreen = display.fullscreen;
        PlayerSettings.current.Save();
        Log.Info(display.fullscreen ? "Fullscreen on." : "Fullscreen off.");
    }
}
