using HordeRunner.EndToEnd.Support;
using HordeRunner.Tests.Shared;

namespace HordeRunner.EndToEnd;

/// <summary>The bot plays the real window under the test display; screenshots of each screen must show it,
/// and each frame must stay within what the renderer may send to OpenGL and allocate. The frame times
/// depend on machine load, so they are printed, not asserted.</summary>
public class AutoplayWindowTests
{
    [WindowFact]
    public void The_bot_plays_through_the_screens_in_the_window_within_the_draw_and_allocation_budget()
    {
        using var game = new GameProcess();
        string Shot(string name) => Path.Combine(game.dataDir, name + ".png");
        var report = Path.Combine(game.dataDir, "window.json");
        var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(4), "--autoplay", "--seed", "2",
            "--steer-seconds", "15", "--seconds", "75", "--report", report,
            "--screenshot-on", "Title:" + Shot("title"), "--screenshot-on", "Loadout:" + Shot("menu"),
            "--screenshot-on", "Run:" + Shot("run"), "--screenshot-on", "GameOver:" + Shot("over"));
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        using (var title = new Screenshot(Shot("title")))
        {
            Assert.True(title.DistinctColours() > 40, "the title frame is blank");
            // The usage terms of a first start dim the title behind them to 30%.
            Assert.True(title.Share(0.2, 0.1, 0.8, 0.25, "#48360f", 20) > 0.1, "dimmed amber title text at the top");
        }
        foreach (var name in new[] { "menu", "run", "over" })
        {
            using var image = new Screenshot(Shot(name));
            Assert.Equal(1280, image.width);
            Assert.True(image.DistinctColours() > 30, $"the {name} frame is blank");
        }
        using (var run = new Screenshot(Shot("run")))
        {
            // Sky at the top, the grey street in the lower middle where the character runs.
            Assert.True(run.Share(0.0, 0.0, 1.0, 0.15, "#5b9be0", 70) > 0.2, "sky above the track");
            Assert.True(run.DistinctColours() > 60, "track, character and coins make a varied frame");
        }

        using var r = new Report(report);
        Assert.Equal(0, r.Number("errors"));
        Assert.True(r.Number("timedFrames") > 600, r.ToString());
        // What a frame costs the GPU driver, counted, so load cannot move it.
        // Interface shapes share the text's texture, so a screen of panels and labels is a draw or two;
        // a run adds the batch, the coins (instanced when many show), the static scenery, two shadow draws
        // and the sky; the busiest are menus over a run with a 3D preview, and a running power-up
        // adds its glow.
        Assert.True(r.Number("glDrawsPerFrameMedian") <= 9, $"GL draws per frame\n{r}");
        Assert.True(r.Number("glDrawsPerFrameMax") <= 16, $"GL draws in the busiest frame\n{r}");
        // The scenery stays on the GPU and coins send a matrix each: about 160 KB a frame is left
        // (what moved: the runner, zombies, clouds, particles and the interface's text).
        Assert.True(r.Number("uploadedBytesPerFrame") <= 240_000, $"bytes uploaded per frame\n{r}");
        Assert.True(r.Number("uploadedBytesPerSteadyFrame") <= 240_000, $"bytes uploaded per steady running frame\n{r}");
        Assert.True(r.Number("steadyRunFrames") > 300, r.ToString());
        Assert.True(r.Number("allocatedBytesPerFrameInRun") < 8, $"steady running allocates in the window\n{r}");
        const string test = "window, bot, 75 s";
        BenchTable.Add(test, "median frame work", r.Number("medianFrameMs"), "ms (budget 16.7)");
        BenchTable.Add(test, "p95 frame work", r.Number("p95FrameMs"), "ms (budget 16.7)");
        BenchTable.Add(test, "frames per wall second", r.Number("frames") / r.Number("wallSeconds"), "fps (goal 60)");
        // A late frame runs several steps and draws once: the drawn frames are what a player sees.
        BenchTable.Add(test, "median drawn frame work", r.Number("medianDrawnFrameMs"), "ms (budget 16.7)");
        BenchTable.Add(test, "p95 drawn frame work", r.Number("p95DrawnFrameMs"), "ms (budget 16.7)");
        Assert.True(r.Number("drawnFrames") > 0 && r.Number("drawnFrames") <= r.Number("timedFrames"), r.ToString());
        Assert.True(r.root.GetProperty("runs").GetArrayLength() >= 1, "no run finished");
    }
}
