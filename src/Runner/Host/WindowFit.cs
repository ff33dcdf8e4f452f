namespace HordeRunner.Runner;

/// <summary>Where a restored window goes on the monitor it opens on: a size or place saved on a bigger
/// screen (or a second monitor since unplugged) would leave the game cut off or out of sight.</summary>
public static class WindowFit
{
    /// <summary>The window's size at most the monitor's; its place (<c>x</c>/<c>y</c> below 0 mean "not
    /// remembered": centred) moved so the whole window is on the monitor.</summary>
    public static (int x, int y, int width, int height) Fit(int x, int y, int width, int height,
        int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        int w = Math.Clamp(width, 1, Math.Max(1, monitorWidth));
        int h = Math.Clamp(height, 1, Math.Max(1, monitorHeight));
        int px = x < 0 || y < 0 ? monitorX + (monitorWidth - w) / 2 : Math.Clamp(x, monitorX, monitorX + monitorWidth - w);
        int py = x < 0 || y < 0 ? monitorY + (monitorHeight - h) / 2 : Math.Clamp(y, monitorY, monitorY + monitorHeight - h);
        return (px, py, w, h);
    }
}
