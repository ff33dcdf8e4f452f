using System.Diagnostics;

namespace HordeRunner.Runner.Host;

/// <summary>Shows a replay in the window at the window's pace: the theatre's speed and pause, its
/// strip of controls, the run's own camera and effects. In-game WATCH plays it in a world of its own
/// (silent, with the window's renderer and input) and leaves the game's world as it was.</summary>
public static class WindowTheatre
{
    // Seconds the last picture stays up once the run has ended, when the window closes after it.
    const float k_EndHold = 3f;

    /// <summary>Plays <paramref name="run"/> until BACK, Escape or the window's close; with
    /// <paramref name="closeAtEnd"/> also a moment after the run ends. Frames counted for screenshots.</summary>
    public static void Run(World world, ReplayRun run, IWindowHost window, HostOptions options, bool closeAtEnd)
    {
        var theatre = ReplayTheatre.Open(world, run);
        var pacer = new StepPacer();
        var clock = Stopwatch.StartNew();
        int held = 0, frame = 0;
        long deadline = 0;
        while (!world.input.closeRequested && !theatre.backAsked && world.fatalError == null)
        {
            long frameStart = Stopwatch.GetTimestamp();
            int steps = pacer.StepsAt(clock.Elapsed.TotalSeconds);
            if (steps == 0) world.DrawAgain();
            for (int s = 0; s < steps; s++)
            {
                theatre.Tick(s == steps - 1);
                DisplayKeys.Apply(world);
                foreach (var (at, file) in options.screenshots)
                    if (at == frame) window.RequestScreenshot(Path.GetFullPath(file));
                frame++;
            }
            if (closeAtEnd && run.over && (held += steps) > k_EndHold / StepPacer.Step) break;
            if (closeAtEnd && options.frameLimit > 0 && frame >= options.frameLimit) break;
            deadline = GameHost.WaitForNextTick(deadline, frameStart, world.backends.display.frameCap);
        }
    }

    /// <summary>WATCH from the game: <paramref name="replay"/> in a world of its own over the window's
    /// renderer and input; the game's world is held (its sound paused) and made current again after.</summary>
    public static void Watch(World game, RunReplay replay, IWindowHost window, HostOptions options)
    {
        var refused = ReplayVerifier.Check(replay, ReplayContent.Shipped);
        if (refused != null)
        {
            Log.Warning("Cannot watch the replay: " + refused + ".");
            return;
        }
        bool wasPaused = AudioListener.pause;
        AudioListener.pause = true;
        var b = window.backends;
        var watch = new World(new Backends { renderer = b.renderer, input = b.input, display = b.display, audio = new HeadlessAudio() }, new WorldServices());
        // The run is watched in the language the game speaks, not the new world's English.
        watch.services.GetOrAdd<Localization>().Use(game.services.GetOrAdd<Localization>().language);
        try
        {
            var error = ReplayWorld.Prepare(watch, replay, ReplayContent.Shipped);
            if (error != null) Log.Warning("Cannot watch the replay: " + error + ".");
            else Run(watch, new ReplayRun(watch, replay), window, options, closeAtEnd: false);
        }
        finally
        {
            watch.Close();
            game.MakeCurrent();
            AudioListener.pause = wasPaused;
        }
    }
}
