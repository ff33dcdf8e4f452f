namespace HordeRunner.Runner;

/// <summary>Opens the game window, or says why it cannot.</summary>
public static class WindowFactory
{
    public static IWindowHost current { get; private set; }

    public static IWindowHost Open(HostOptions options, out string why)
    {
        why = "This build has no window backend yet; run with --headless.";
        return current = null;
    }
}
