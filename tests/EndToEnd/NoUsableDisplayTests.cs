using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>A DISPLAY that names no server, or a server without OpenGL, ends the game with exit 1 and
/// the reason, as no DISPLAY at all does; never with a crash inside raylib. (A window test: the case
/// without OpenGL starts an Xvfb of its own.)</summary>
public class NoUsableDisplayTests
{
    [WindowTheory]
    [InlineData("unset", "No display found")]
    [InlineData("no server", "No X server answers on DISPLAY=")]
    [InlineData("no GLX", "offers no OpenGL")]
    public void The_game_exits_1_and_says_why_when_no_window_can_open(string display, string reason)
    {
        System.Diagnostics.Process xvfb = null;
        string name = null;
        if (display == "no server") name = Display.Unused();
        if (display == "no GLX")
        {
            xvfb = Display.StartPrivate(640, 480, out name, "-extension", "GLX") ?? throw new Xunit.Sdk.XunitException("Xvfb could not be started");
        }
        try
        {
            using var game = new GameProcess();
            var (code, stdout, stderr) = game.Run(name, TimeSpan.FromMinutes(1), "--frames", "30");
            Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains(reason, stderr);
            Assert.Contains("--headless", stderr);
        }
        finally { Display.Stop(xvfb); }
    }
}
