using HordeRunner.Engine;

namespace HordeRunner.Runner;

/// <summary>The per-process extras around the world: local services, the autoplay bot, screenshots
/// and the run report.</summary>
public sealed class Session
{
    readonly World m_World;
    readonly HostOptions m_Options;
    readonly long m_StartAllocated = GC.GetTotalAllocatedBytes(precise: false);
    readonly RunReport m_Runs = new();
    readonly RunReportMeter m_Meter = new();
    readonly bool[] m_ShotTaken;
    readonly ScreenshotEvents m_Events = new();
    int m_WarningsAtStart, m_ErrorsAtStart;
    string m_Phase;
    int m_PhaseFrames;
    long m_EarlyHeap = -1;

    /// <summary>Simulated seconds after which the heap is weighed once, to compare with the end.</summary>
    public const float EarlyHeapSeconds = 60f;
    /// <summary>Window frames left out of the frame-time figures while the first scenes load.</summary>
    public const int UntimedStartFrames = 60;

    public Session(World world, HostOptions options, ScriptedInput botInput = null)
    {
        m_World = world;
        m_Options = options;
        m_ShotTaken = new bool[options.screenshotsOn.Count];
        if (options.autoplay) bot = new AutoplayBot(world, botInput ?? new ScriptedInput(), options);
    }

    public AutoplayBot bot { get; }
    /// <summary>The runs asked for with <c>--runs</c> have all finished.</summary>
    public bool done => m_Options.runs > 0 && m_Runs.runs.Count >= m_Options.runs;
    public RunReport runs => m_Runs;
    public RunReportMeter meter => m_Meter;

    /// <summary>Local stand-ins for the online services, wired before the first scene.</summary>
    public void Install()
    {
        m_WarningsAtStart = Log.WarningCount;
        m_ErrorsAtStart = Log.ErrorCount;
        LocalServices.Install(m_World, m_Options);
    }

    public void BeforeFrame(int frame)
    {
        bot?.BeforeFrame(frame);
        m_Meter.BeginFrame(m_World);
    }

    public void AfterFrame(int frame)
    {
        m_Meter.EndFrame(m_World, timed: !m_Options.headless && frame >= UntimedStartFrames);
        m_Runs.AfterFrame();
        if (m_EarlyHeap < 0 && m_World.time.unscaledTime >= EarlyHeapSeconds) m_EarlyHeap = GC.GetTotalMemory(forceFullCollection: true);
        foreach (var (at, file) in m_Options.screenshots)
            if (at == frame) WindowFactory.current?.RequestScreenshot(Path.GetFullPath(file));
        if (m_ShotTaken.Length > 0) { ScreenshotsOnEvent(frame); ScreenshotsOnState(); }
    }

    void ScreenshotsOnEvent(int frame)
    {
        string due = m_Events.Due(frame);
        if (due != null) Shoot(due);
    }

    void Shoot(string state)
    {
        for (int i = 0; i < m_ShotTaken.Length; i++)
        {
            var (name, file) = m_Options.screenshotsOn[i];
            if (m_ShotTaken[i] || name != state) continue;
            m_ShotTaken[i] = true;
            Log.Info($"Screenshot of {state} at frame {m_World.time.frameCount}: {file}");
            WindowFactory.current?.RequestScreenshot(Path.GetFullPath(file));
        }
    }

    /// <summary>Saves the frame after a state has settled on screen, once per requested state.</summary>
    void ScreenshotsOnState()
    {
        string phase = AutoplayScreens.Phase(m_World);
        // A run counts from the moment the character sets off, not from the countdown.
        bool counts = phase != AutoplayScreens.Run || (Game.TrackManager.instance?.isMoving ?? false);
        if (phase != m_Phase) { m_Phase = phase; m_PhaseFrames = 0; }
        if (counts) m_PhaseFrames++;
        if (m_PhaseFrames == AutoplayScreens.SettleFrames(phase)) Shoot(phase);
    }

    public void Finish(int frames, double wallSeconds)
    {
        if (m_Options.reportFile == null) return;
        var report = new RunReportFile
        {
            frames = frames,
            simulatedSeconds = m_World.time.unscaledTime,
            wallSeconds = wallSeconds,
            allocatedBytes = GC.GetTotalAllocatedBytes(precise: false) - m_StartAllocated,
            peakWorkingSetBytes = System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64,
            heapBytesEarly = m_EarlyHeap,
            heapBytesEnd = GC.GetTotalMemory(forceFullCollection: true),
            warnings = Log.WarningCount - m_WarningsAtStart,
            errors = Log.ErrorCount - m_ErrorsAtStart,
            window = !m_Options.headless,
            meter = m_Meter,
            runs = m_Runs.runs,
            runInProgressDistance = m_Runs.runInProgressDistance,
        };
        try { report.Write(m_Options.reportFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the report {m_Options.reportFile}: {e.Message}");
        }
    }
}
