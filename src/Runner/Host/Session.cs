
namespace HordeRunner.Runner.Host;

/// <summary>The per-process extras around the world: local services, the autoplay bot, screenshots
/// and the run report.</summary>
public sealed class Session
{
    readonly World m_World;
    readonly HostOptions m_Options;
    readonly long m_StartAllocated = GC.GetTotalAllocatedBytes(precise: false);
    readonly int[] m_StartCollections = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
    readonly RunReport m_Runs;
    readonly RunReportMeter m_Meter = new();
    readonly SpinReport m_Spins;
    readonly bool[] m_ShotTaken;
    readonly ScreenshotEvents m_Events = new();
    readonly ScreenshotKinds m_Kinds;
    readonly StateFile m_StateFile;
    /// <summary>Where the screen shown is written (<c>--state-file</c>), or null.</summary>
    public StateFile stateFile => m_StateFile;
    int m_WarningsAtStart, m_ErrorsAtStart;
    string m_Phase;
    int m_PhaseFrames;
    int m_EarlyObjects = -1;
    bool m_TitleReady;
    readonly int m_WarmFrom;
    HordeRunner.Game.Platform.Local.LocalAdScreen m_AdScreen;

    /// <summary>Simulated seconds after which the live objects are counted once, to compare with the end.
    /// Counted, not weighed: weighing the heap would force a collection in the middle of the game.</summary>
    public const float EarlyCountSeconds = 60f;
    /// <summary>Window frames left out of the frame-time figures while the first scenes load.</summary>
    public const int UntimedStartFrames = 60;

    public Session(World world, HostOptions options, ScriptedInput botInput = null)
    {
        m_World = world;
        m_Options = options;
        m_ShotTaken = new bool[options.screenshotsOn.Count];
        if (options.screenshotKinds != null) m_Kinds = new ScreenshotKinds(options.screenshotKinds);
        if (options.stateFile != null) m_StateFile = new StateFile(options.stateFile);
        int limit = options.frameLimit;
        m_WarmFrom = options.headless ? limit / 2 : 0;
        // The log says who played: the bot's lines are "autoplay: ...", a person's "session: ...".
        string who = options.autoplay ? "autoplay" : "session";
        m_Runs = new RunReport(who);
        m_Spins = new SpinReport(who);
        if (options.autoplay) bot = new AutoplayBot(world, botInput ?? new ScriptedInput(), options);
    }

    public AutoplayBot bot { get; }
    /// <summary>The runs asked for with <c>--runs</c> have all finished.</summary>
    public bool done => m_Options.runs > 0 && m_Runs.runs.Count >= m_Options.runs;
    public RunReport runs => m_Runs;
    public RunReportMeter meter => m_Meter;
    public SpinReport spins => m_Spins;

    /// <summary>Local stand-ins for the online services, wired before the first scene.</summary>
    public void Install()
    {
        m_WarningsAtStart = Log.WarningCount;
        m_ErrorsAtStart = Log.ErrorCount;
        LocalServices.Install(m_World, m_Options);
        ReplayStore.Attach(m_World);
        if (m_Options.headless) FollowSimulatedTime();
        // A seeded session replays: whatever draws from the shared generator before the first run seeds
        // its track draws the same.
        if (m_Options.seed is int seed) SharedRandom.current.InitState(seed);
        m_Spins.Attach();
        if (m_Options.replaysDir != null) KeepReplays(m_Options.replaysDir);
    }

    void KeepReplays(string folder)
    {
        int n = 0;
        RunRecorder.Of(m_World).finished += replay =>
        {
            string path = Path.Combine(folder, $"run-{++n}.replay");
            try
            {
                Directory.CreateDirectory(folder);
                // Through a temporary file: a verifier never reads half a replay.
                File.WriteAllBytes(path + ".tmp", ReplayFormat.Write(replay));
                File.Move(path + ".tmp", path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not write the replay {path}: {e.Message}");
            }
        };
    }

    /// <summary>Headless frames run far faster than the wall clock. The device clock (the wheel's periods,
    /// time stamps) and the advert pacing follow the simulated clock from the start of the session, so a
    /// seeded session is the same however fast it runs. The start is a whole second: stamps are written in
    /// whole seconds, and a fraction would round differently from one session to the next.</summary>
    void FollowSimulatedTime()
    {
        var now = DateTime.Now;
        var start = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
        var world = m_World;
        Func<DateTime> simulated = () => start.AddSeconds(world.time.unscaledTimeAsDouble);
        TimeUtils.localClock = simulated;
        AdMediationController.clock = simulated;
    }

    int m_ShotsSaved;

    public void BeforeFrame(int frame)
    {
        bot?.BeforeFrame(frame);
        m_Meter.BeginFrame(m_World);
    }

    /// <param name="drawn">The step ended with the frame drawn (a late window frame runs more steps than it draws).</param>
    public void AfterFrame(int frame, bool drawn = true)
    {
        var window = WindowFactory.current;
        int shots = window?.screenshotsSaved ?? 0;
        m_Meter.EndFrame(m_World, timed: !m_Options.headless && frame >= UntimedStartFrames,
            warm: m_WarmFrom > 0 && frame >= m_WarmFrom, glDraws: window?.lastGlDraws ?? 0, uploaded: window?.lastUploadedBytes ?? 0, drawn: drawn,
            savedScreenshot: shots != m_ShotsSaved);
        m_ShotsSaved = shots;
        m_Runs.AfterFrame();
        if (!m_TitleReady && AutoplayScreens.Phase(m_World) == AutoplayScreens.Title)
        {
            m_TitleReady = true;
            StartupClock.Take(StartupClock.Point.TitleReady);
        }
        if (m_EarlyObjects < 0 && m_World.time.unscaledTime >= EarlyCountSeconds) m_EarlyObjects = LiveObjects(m_World);
        foreach (var (at, file) in m_Options.screenshots)
            if (at == frame) RequestScreenshot(Path.GetFullPath(file));
        if (m_ShotTaken.Length > 0) { ScreenshotsOnEvent(frame); ScreenshotsOnState(); }
        if (m_Kinds?.Due(m_World, frame, m_World.input.screenWidth, m_World.input.screenHeight) is string kindShot) RequestScreenshot(Path.GetFullPath(kindShot));
        // Drawn between two steps, so neither step's figures carry the picture's cost.
        if (GameHost.ShootThisStep(m_World, window)) m_ShotsSaved = window.screenshotsSaved;
        m_StateFile?.AfterFrame(m_World);
    }

    void ScreenshotsOnEvent(int frame)
    {
        string due = m_Events.Due(frame);
        if (due != null) Shoot(due);
    }

    /// <summary>Takes the first screenshot still wanted of <paramref name="state"/>.</summary>
    void Shoot(string state)
    {
        for (int i = 0; i < m_ShotTaken.Length; i++)
        {
            var (name, file) = m_Options.screenshotsOn[i];
            if (m_ShotTaken[i] || name != state) continue;
            m_ShotTaken[i] = true;
            Log.Info($"Screenshot of {state} at frame {m_World.time.frameCount}: {file}");
            RequestScreenshot(Path.GetFullPath(file));
            break;
        }
    }

    /// <summary>Asks the window for the frame, and writes beside it where the run's things stand on it.</summary>
    void RequestScreenshot(string path)
    {
        var window = WindowFactory.current;
        if (window == null) return;
        window.RequestScreenshot(path);
        ScreenshotObjects.Write(m_World, path, m_World.input.screenWidth, m_World.input.screenHeight);
    }

    /// <summary>Saves the frame after a state has settled on screen; a state asked for twice is taken on
    /// its first and its second visit, and so on.</summary>
    void ScreenshotsOnState()
    {
        string phase = AutoplayScreens.Phase(m_World);
        // A run counts from the moment the character sets off, not from the countdown.
        bool counts = phase != AutoplayScreens.Run || (HordeRunner.Game.Run.TrackManager.instance?.isMoving ?? false);
        if (phase != m_Phase) { m_Phase = phase; m_PhaseFrames = 0; }
        // A screen behind an advert is not on screen: it settles again once the advert has closed.
        if (AdvertShowing()) { m_PhaseFrames = 0; return; }
        if (counts) m_PhaseFrames++;
        if (m_PhaseFrames == AutoplayScreens.SettleFrames(phase)) Shoot(phase);
    }

    /// <summary>Objects in the world's hierarchy, counted without allocating.</summary>
    static int LiveObjects(World world)
    {
        int n = 0;
        var roots = world.roots;
        for (int i = 0; i < roots.Count; i++) n += Count(roots[i].transform);
        return n;
    }

    static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    bool AdvertShowing()
    {
        if (m_AdScreen == null || m_AdScreen.sceneObject.isDestroyed) m_AdScreen = m_World.FindFirst<HordeRunner.Game.Platform.Local.LocalAdScreen>(true);
        return m_AdScreen != null && m_AdScreen.isShowing;
    }

    public void Finish(int frames, double wallSeconds)
    {
        m_Spins.Detach();
        if (m_Options.reportFile == null) return;
        // Counted before the report weighs the heap, which collects once.
        var collections = new int[3];
        for (int g = 0; g < 3; g++) collections[g] = GC.CollectionCount(g) - m_StartCollections[g];
        var report = new RunReportFile
        {
            gcCollections = collections,
            poolCopiesMadeOnDemand = TrackManager.instance?.objectPool?.madeOnDemand ?? 0,
            segmentCopiesMadeOnDemand = TrackManager.instance?.segmentPool.madeOnDemand ?? 0,
            frames = frames,
            simulatedSeconds = m_World.time.unscaledTimeAsDouble,
            wallSeconds = wallSeconds,
            allocatedBytes = GC.GetTotalAllocatedBytes(precise: false) - m_StartAllocated,
            peakWorkingSetBytes = ProcessFigures.PeakWorkingSetBytes(),
            liveObjectsEarly = m_EarlyObjects,
            liveObjectsEnd = LiveObjects(m_World),
            worldRootsEnd = m_World.roots.Count,
            // The game loop has ended: a collection here disturbs nothing.
            heapBytesEnd = GC.GetTotalMemory(forceFullCollection: true),
            warnings = Log.WarningCount - m_WarningsAtStart,
            errors = Log.ErrorCount - m_ErrorsAtStart,
            window = !m_Options.headless,
            meter = m_Meter,
            runs = m_Runs.runs,
            purchases = m_Runs.purchases,
            runInProgressDistance = m_Runs.runInProgressDistance,
            runInProgressScore = m_Runs.runInProgressScore,
            runInProgressCoins = m_Runs.runInProgressCoins,
            spins = m_Spins.spins,
        };
        try { report.Write(m_Options.reportFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the report {m_Options.reportFile}: {e.Message}");
        }
    }
}
