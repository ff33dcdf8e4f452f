using System.Diagnostics;

namespace HordeRunner.Runner.Host;

/// <summary>Shows a replay in the window at the window's pace: the theatre's speed and pause, its
/// strip of controls, the run's own camera, effects and sound. In-game WATCH plays it in a world of its
/// own (with the window's renderer, input and speaker) and leaves the game's world as it was.</summary>
public static class WindowTheatre
{
    // Seconds the last picture stays up once the run has ended, when the window closes after it.
    const float k_EndHold = 3f;

    /// <summary>Plays <paramref name="run"/> until BACK, Escape or the window's close; with
    /// <paramref name="closeAtEnd"/> also a moment after the run ends. Frames counted for screenshots.</summary>
    public static void Run(World world, ReplayRun run, IWindowHost window, HostOptions options, bool closeAtEnd, Action<InputFrame> hostKeys, StateFile state = null)
    {
        var theatre = ReplayTheatre.Open(world, run, hostKeys);
        var pacer = new StepPacer();
        var clock = Stopwatch.StartNew();
        int held = 0, frame = 0;
        long deadline = 0;
        while (!world.input.closeRequested && !theatre.backAsked && world.fatalError == null && !GameHost.terminateAsked)
        {
            long frameStart = Stopwatch.GetTimestamp();
            int steps = pacer.StepsAt(clock.Elapsed.TotalSeconds);
            if (steps == 0) world.DrawAgain();
            for (int s = 0; s < steps; s++)
            {
                theatre.Tick(s == steps - 1);
                state?.Watching(theatre, frame);
                foreach (var (at, file) in options.screenshots)
                    if (at == frame) window.RequestScreenshot(Path.GetFullPath(file));
                GameHost.ShootThisStep(world, window);
                frame++;
            }
            if (closeAtEnd && run.over && (held += steps) > k_EndHold / StepPacer.Step) break;
            if (closeAtEnd && options.frameLimit > 0 && frame >= options.frameLimit) break;
            deadline = GameHost.WaitForNextTick(deadline, frameStart, world.backends.display.frameCap);
        }
    }

    /// <summary>WATCH from the game: <paramref name="replay"/> in a world of its own over the window's
    /// renderer, input and speaker; the game's world is held (its sound paused) and made current again after.</summary>
    public static void Watch(World game, RunReplay replay, IWindowHost window, HostOptions options, StateFile state = null)
    {
        var content = ReplayContent.Of(game);
        var refused = ReplayVerifier.Check(replay, content);
        if (refused != null)
        {
            Log.Warning("Cannot watch the replay: " + refused + ".");
            return;
        }
        bool wasPaused = AudioListener.pause;
        AudioListener.pause = true;
        var watch = WatchWorld(game);
        try
        {
            var error = ReplayWorld.Prepare(watch, replay, content, ListenerIn(game));
            if (error != null) Log.Warning("Cannot watch the replay: " + error + ".");
            else Run(watch, new ReplayRun(watch, replay), window, options, closeAtEnd: false, HostKeysOf(game), state);
        }
        finally
        {
            watch.Close();
            game.MakeCurrent();
            AudioListener.pause = wasPaused;
        }
    }

    /// <summary>A world of its own for a replay watched from <paramref name="game"/>: the same window, pad
    /// and speaker, the same display choices and accessibility options, none of its services.</summary>
    public static World WatchWorld(World game)
    {
        var b = game.backends;
        var watch = new World(new Backends { renderer = b.renderer, input = b.input, display = b.display, audio = b.audio }, new WorldServices());
        var settings = game.services.Get<PlayerSettings>();
        if (settings != null) watch.services.Set(settings);
        var was = World.Current;
        watch.MakeCurrent();
        Accessibility.Apply(watch);
        was?.MakeCurrent();
        return watch;
    }

    /// <summary>The game's player, as a replay watched from it should sound to them.</summary>
    public static ReplayWorld.Listener ListenerIn(World game) =>
        ReplayWorld.Listener.Of(game.services.Get<PlayerData>(), game.services.Get<Localization>()?.language);

    /// <summary>The window's own keys while watching from <paramref name="game"/>: they change the game's settings.</summary>
    public static Action<InputFrame> HostKeysOf(World game)
    {
        var settings = game.services.Get<PlayerSettings>() ?? new PlayerSettings();
        string folder = game.services.Get<PlayerSettings>() == null ? null : FolderOf(game);
        var display = game.backends.display;
        return device => DisplayKeys.Apply(device, display, settings, folder);
    }

    static string FolderOf(World game)
    {
        var was = World.Current;
        game.MakeCurrent();
        try { return PlayerSettings.folder; }
        finally { was?.MakeCurrent(); }
    }
}
