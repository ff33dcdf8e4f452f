
namespace HordeRunner.Runner.Host;

/// <summary>Measures each frame: managed bytes allocated on the main thread (split into the steady part
/// of runs and everything else), the work time of a frame without the wait for the next one, and in
/// the window what the frame sent to OpenGL. Nothing here allocates.</summary>
public sealed class RunReportMeter
{
    const double k_BinMs = 0.1;
    readonly int[] m_AllFrames = new int[4000];
    readonly int[] m_RunFrames = new int[4000];
    // Only the steps that drew: on a loaded machine a late frame runs several steps, and the ones that
    // only step would pull the median of all steps down.
    readonly int[] m_DrawnFrames = new int[4000];
    // Warmed headless frames in quarter-microsecond bins, up to 2 ms.
    const double k_WarmBinUs = 0.25;
    readonly int[] m_WarmFrames = new int[8000];
    readonly int[] m_GlDraws = new int[512];
    long m_FrameStartBytes, m_FrameStartTicks;
    bool m_SteadyBefore;
    int m_Segments, m_Past, m_Spawned, m_Active, m_FreeCoins;
    long m_Adopted, m_Started;
    string m_Scene;

    public long steadyRunBytes, steadyRunFrames, runningBytes, runningFrames, maxSteadyFrameBytes;
    /// <summary>Every frame the character runs through, segment laying included.</summary>
    public long movingBytes, movingFrames, maxMovingFrameBytes;
    /// <summary>The world's frame count at the moving frame that allocated the most.</summary>
    public int maxMovingFrameAt = -1;
    /// <summary>Garbage collections that happened during moving frames.</summary>
    public int movingCollections;
    int m_CollectionsBefore;
    bool m_MovingBefore;
    public int timedFrames, drawnFrames, maxGlDraws;
    public long uploadedBytes, maxUploadedBytes;
    /// <summary>Bytes sent to the GPU in the steady running frames the window timed.</summary>
    public long steadyUploadedBytes, steadyUploadFrames;

    public void BeginFrame(World world)
    {
        m_SteadyBefore = Capture(world, out m_Segments, out m_Past, out m_Spawned, out m_Active);
        m_MovingBefore = Moving(world);
        m_Scene = world.scenes.activeSceneName;
        m_Adopted = world.objectsAdopted;
        m_Started = world.componentsStarted;
        m_FreeCoins = Coin.coinPool?.freeCount ?? 0;
        m_CollectionsBefore = GC.CollectionCount(0);
        m_FrameStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        m_FrameStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Right after the frame's step; <paramref name="timed"/> is set for window frames worth timing,
    /// <paramref name="warm"/> for headless frames once the code has had time to be optimised.</summary>
    public void EndFrame(World world, bool timed, bool warm = false, int glDraws = 0, long uploaded = 0, bool drawn = true, bool savedScreenshot = false)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - m_FrameStartBytes;
        double ms = (System.Diagnostics.Stopwatch.GetTimestamp() - m_FrameStartTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        bool running = Capture(world, out int segments, out int past, out int spawned, out int active);
        if (m_MovingBefore && Moving(world))
        {
            movingBytes += bytes;
            movingFrames++;
            if (bytes > maxMovingFrameBytes) { maxMovingFrameBytes = bytes; maxMovingFrameAt = world.time.frameCount; }
            movingCollections += GC.CollectionCount(0) - m_CollectionsBefore;
        }
        if (running && m_SteadyBefore)
        {
            runningBytes += bytes;
            runningFrames++;
            // Laying a segment or its coins, passing one, making any object or giving it its first
            // frame, starting a power-up, changing scene or saving a screenshot (its picture and the
            // renderer's record of it) loads or writes things: not steady.
            bool steady = !savedScreenshot && segments == m_Segments && past == m_Past && spawned == m_Spawned && active == m_Active
                && world.objectsAdopted == m_Adopted && world.componentsStarted == m_Started && (Coin.coinPool?.freeCount ?? 0) >= m_FreeCoins
                && ReferenceEquals(m_Scene, world.scenes.activeSceneName) && TrackManager.instance.previousLoaded;
            if (steady)
            {
                steadyRunBytes += bytes;
                steadyRunFrames++;
                if (timed) { steadyUploadedBytes += uploaded; steadyUploadFrames++; }
                if (bytes > maxSteadyFrameBytes) maxSteadyFrameBytes = bytes;
            }
        }
        if (warm && running) m_WarmFrames[(int)Math.Min(ms * 1000.0 / k_WarmBinUs, m_WarmFrames.Length - 1)]++;
        if (!timed) return;
        timedFrames++;
        m_GlDraws[Math.Min(glDraws, m_GlDraws.Length - 1)]++;
        if (glDraws > maxGlDraws) maxGlDraws = glDraws;
        uploadedBytes += uploaded;
        if (uploaded > maxUploadedBytes) maxUploadedBytes = uploaded;
        int bin = (int)Math.Min(ms / k_BinMs, m_AllFrames.Length - 1);
        m_AllFrames[bin]++;
        if (running) m_RunFrames[bin]++;
        if (!drawn) return;
        drawnFrames++;
        m_DrawnFrames[bin]++;
    }

    public double MedianFrameMs() => Percentile(m_AllFrames, 0.5);
    public double MedianRunFrameMs() => Percentile(m_RunFrames, 0.5);
    public double P95FrameMs() => Percentile(m_AllFrames, 0.95);
    public double MedianDrawnFrameMs() => Percentile(m_DrawnFrames, 0.5);
    public double P95DrawnFrameMs() => Percentile(m_DrawnFrames, 0.95);
    public double MedianWarmFrameUs() => Percentile(m_WarmFrames, 0.5, k_WarmBinUs);
    public double MedianGlDraws() => Percentile(m_GlDraws, 0.5, 1) - 0.5;

    static double Percentile(int[] bins, double q, double binWidth = k_BinMs)
    {
        long total = 0;
        for (int i = 0; i < bins.Length; i++) total += bins[i];
        if (total == 0) return 0;
        long want = (long)Math.Ceiling(total * q), seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= want) return (i + 0.5) * binWidth;
        }
        return bins.Length * binWidth;
    }

    static bool Moving(World world)
    {
        var track = TrackManager.instance;
        return track != null && track.isMoving && GameManager.instance?.topState is GameState;
    }

    /// <summary>Whether the character is running a run now, with the counts that change when something is laid or started.</summary>
    static bool Capture(World world, out int segments, out int past, out int spawned, out int active)
    {
        segments = past = spawned = active = 0;
        var track = TrackManager.instance;
        if (track == null || !(GameManager.instance?.topState is GameState)) return false;
        var c = track.characterController;
        if (c == null || !track.isMoving || !c.isRunning || !track.previousLoaded) return false;
        segments = track.segments.Count;
        past = track.pastSegments.Count;
        spawned = track.spawnedSegments;
        active = c.consumables.Count;
        return true;
    }
}
