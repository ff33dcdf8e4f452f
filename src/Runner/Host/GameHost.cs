using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HordeRunner.Runner.Host;

/// <summary>Sets up the data folder, the log, content, the backends and the local services, then
/// runs frames: in real time in the window, as fast as possible headless.</summary>
public static class GameHost
{
    public const float HeadlessFrame = 1f / 60f;
    public const string BootScene = "Boot";

    public static int Run(HostOptions options)
    {
        // The string tables are read on another core while the data folder, settings and content are set up,
        // and the names content gives its types are found on a third.
        var strings = Task.Run(Localization.Preload);
        var types = Task.Run(() => ContentTypes.Register(typeof(GameManager).Assembly));
        // What is set before the world exists lands in the registry the world then takes over.
        WorldServices.BeginSetUp();
        var dataDir = Path.GetFullPath(options.dataDir ?? Application.DefaultDataPath());
        var unusable = DataFolderCheck.Check(dataDir, out var unwritable);
        if (unusable != null)
        {
            Console.Error.WriteLine($"Cannot use the data folder {dataDir}: {unusable}");
            return 1;
        }
        Application.persistentDataPath = dataDir;
        Application.dataPathProblem = unwritable;
        PlayerSettings.folder = dataDir;
        PlayerSettings.current = PlayerSettings.Load(dataDir);
        Log.OpenFile(Path.Combine(dataDir, "game.log"));
        Log.Info($"Horde Runner starting; data folder {dataDir}; content {Application.contentPath}.");
        Languages.Start(options.language);
        if (unwritable != null)
            Log.Warning($"The data folder {dataDir} cannot be written ({unwritable}): this session's progress, settings and scores will not be saved.");

        // Synthesised sounds are made (or read from the cache) once, before the first frame, on another core
        // while the rest starts up (the window opens meanwhile). Nobody hears a headless process: its voices
        // need only the clips' lengths.
        if (options.headless) AudioLibrary.ShareLengthsOnly();
        else AudioLibrary.ShareCacheIn(Path.Combine(dataDir, "cache", "audio"));
        var sounds = Task.Run(() => { if (options.headless) _ = AudioLibrary.shared; else AudioLibrary.shared.RenderAll(); });
        types.GetAwaiter().GetResult();
        // Read through content the process shares: the ghost's world, made on another core, copies the same templates.
        var content = new ContentFolder(new SharedContent(Application.contentPath));
        strings.GetAwaiter().GetResult();
        Languages.Start(options.language);

        IWindowHost window = null;
        Backends backends;
        var botInput = options.autoplay ? new ScriptedInput() : null;
        if (options.headless) backends = new Backends { audio = new HeadlessAudio(), input = botInput ?? (IInputBackend)new NullInput(), unwatched = true };
        else
        {
            window = WindowFactory.Open(options, out var why);
            if (window == null)
            {
                Console.Error.WriteLine(why);
                sounds.GetAwaiter().GetResult();
                Log.CloseFile();
                return 1;
            }
            backends = window.backends;
            // The bot's keys and clicks go over the device's, so a person can still use the window.
            if (botInput != null) backends.input = new AutoplayInput(backends.input, botInput);
        }

        backends.display.graphicsQuality = PlayerSettings.current.graphicsQualityLevel;
        var world = new World(backends);
        Accessibility.Apply(world);
        world.UseContent(content);
        var session = new Session(world, options, botInput);
        session.Install();
        if (content.catalogue.error != null) world.Fail(content.catalogue.error);
        sounds.GetAwaiter().GetResult();
        StartupClock.Take(StartupClock.Point.SetUp);
        world.scenes.LoadSceneNow(BootScene);

        using var askedToStop = StopOnSignals();
        var clock = Stopwatch.StartNew();
        int frameLimit = options.frameLimit;
        var pacer = new StepPacer();
        int frame = 0;
        long deadline = 0;
        try
        {
            bool stop = false;
            while (!world.quitRequested && !stop)
            {
                // The world always steps 1/60 s: headless one step a frame, in the window as many as
                // the real time asks for, so a run is the same at any frame rate (and replays).
                int steps = options.headless ? 1 : pacer.StepsAt(clock.Elapsed.TotalSeconds);
                long frameStart = Stopwatch.GetTimestamp();
                if (steps == 0) world.DrawAgain();
                for (int s = 0; s < steps && !stop; s++)
                {
                    if (frameLimit > 0 && frame >= frameLimit) { stop = true; break; }
                    if (world.input.focusLost != world.isPaused) world.SetApplicationPaused(world.input.focusLost);
                    session.BeforeFrame(frame);
                    world.Step(HeadlessFrame, draw: s == steps - 1);
                    session.AfterFrame(frame, drawn: s == steps - 1);
                    // After each step: a key pressed in one of several steps of a frame is that step's only.
                    if (!options.headless) DisplayKeys.Apply(world);
                    frame++;
                    if (frame == 1) StartupClock.Take(StartupClock.Point.FirstFrame);
                    else if (frame == StartupClock.TenSecondsFrame && options.headless) StartupClock.Take(StartupClock.Point.TenSimulatedSeconds);
                    if (world.input.closeRequested || session.done || world.quitRequested || terminateAsked) stop = true;
                    // Without a window nobody reads the curtain: stop at once and say why.
                    if (options.headless && world.fatalError != null) stop = true;
                }
                if (frameLimit > 0 && frame >= frameLimit) stop = true;
                // WATCH: the replay plays in a world of its own; this one waits where it is.
                if (ReplayWatch.Take(world) is { } watch && window != null)
                {
                    WindowTheatre.Watch(world, watch, window, options, session.stateFile);
                    pacer = new StepPacer();
                }
                if (!options.headless && !stop)
                {
                    deadline = WaitForNextTick(deadline, frameStart, world.backends.display.frameCap);
                }
            }
            world.Quit();
            // Let the quit handlers' work (analytics lines, saves) finish on a last frame.
            world.Step(options.headless ? HeadlessFrame : 0.0001f);
            // What the game server has not got yet stays queued for the next start; a short try now.
            LocalServices.online?.Flush(TimeSpan.FromSeconds(3));
        }
        finally
        {
            session.Finish(frame, clock.Elapsed.TotalSeconds);
            window?.Dispose();
            Log.Info($"Horde Runner stopped after {frame} frames.");
            Log.CloseFile();
        }
        if (world.fatalError != null)
        {
            try { Console.Error.WriteLine("Horde Runner cannot go on: " + world.fatalError); } catch (IOException) { }
            return 3;
        }
        return 0;
    }

    static volatile bool s_TerminateAsked;

    /// <summary>The system asked the game to stop (a logout's SIGTERM, a plain <c>kill</c>, Ctrl+C).</summary>
    public static bool terminateAsked => s_TerminateAsked;

    /// <summary>SIGTERM and SIGINT end the session as the window's close does (the quit handlers save,
    /// the log says it stopped) instead of killing it mid-frame; a second one ends it at once.</summary>
    static IDisposable StopOnSignals()
    {
        void Ask(PosixSignalContext c)
        {
            c.Cancel = !s_TerminateAsked;
            s_TerminateAsked = true;
        }
        try
        {
            var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Ask);
            var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Ask);
            return new Both(term, interrupt);
        }
        catch (PlatformNotSupportedException) { return null; }
    }

    sealed class Both(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose() { a.Dispose(); b.Dispose(); }
    }

    /// <summary>The window runs at the player's frame cap (60 Hz unless changed): the host waits out the
    /// rest of the tick itself, so the time a frame's work takes can be measured apart from the wait.
    /// Ticks fall on a fixed beat from the previous deadline, not from each frame's start, so one slow
    /// frame is made up by the next ones and a second holds its 60 frames; after a stall of more than
    /// <see cref="CatchUpTicks"/> ticks (a load, a dragged window) the beat starts again instead of racing.
    /// Returns the deadline just waited for.</summary>
    public static long WaitForNextTick(long previous, long frameStart, int hz)
    {
        if (hz <= 0) return 0;
        long until = NextDeadline(previous, frameStart, Stopwatch.Frequency / hz);
        while (true)
        {
            long left = until - Stopwatch.GetTimestamp();
            if (left <= 0) return until;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 2) Thread.Sleep((int)(ms - 1));
            else Thread.SpinWait(50);
        }
    }

    /// <summary>A picture asked for after a step shows that step, whatever the frame rate: a loaded machine
    /// runs several steps a frame and draws only the last, so the picture would show a later moment than
    /// the objects written beside it (or none at all, when the session ended within that frame).
    /// Returns whether it drew.</summary>
    public static bool ShootThisStep(World world, IWindowHost window)
    {
        if (window == null || !window.screenshotPending) return false;
        world.DrawAgain();
        return true;
    }

    /// <summary>Late ticks the window makes up at most, back to back.</summary>
    public const int CatchUpTicks = 6;

    /// <summary>When the frame that started at <paramref name="frameStart"/> ends: one tick after the
    /// previous deadline, or one tick after its start for the first frame and after a long stall.</summary>
    public static long NextDeadline(long previous, long frameStart, long tick)
        => previous == 0 || frameStart - previous > CatchUpTicks * tick ? frameStart + tick : previous + tick;

    public const int WindowHz = 60;
}

/// <summary>What the host needs from a window: its backends and whether the user closed it.</summary>
public interface IWindowHost : IDisposable
{
    Backends backends { get; }
    void RequestScreenshot(string path);
    /// <summary>A screenshot was asked for and not taken yet.</summary>
    bool screenshotPending { get; }
    /// <summary>OpenGL draw calls and bytes uploaded to the GPU by the last rendered frame.</summary>
    int lastGlDraws { get; }
    /// <summary>Screenshots saved so far (a frame that saves one writes files and its record: not a steady frame).</summary>
    int screenshotsSaved { get; }
    long lastUploadedBytes { get; }
}
