using System.Text.Json;
using HordeRunner.Engine;

namespace HordeRunner.Runner;

/// <summary>The per-process extras around the world: local services, screenshots and the run report.</summary>
public sealed class Session
{
    readonly World m_World;
    readonly HostOptions m_Options;
    readonly long m_StartAllocated = GC.GetTotalAllocatedBytes(precise: false);
    int m_WarningsAtStart, m_ErrorsAtStart;

    public Session(World world, HostOptions options)
    {
        m_World = world;
        m_Options = options;
    }

    /// <summary>Local stand-ins for the online services, wired before the first scene.</summary>
    public void Install()
    {
        m_WarningsAtStart = Log.WarningCount;
        m_ErrorsAtStart = Log.ErrorCount;
        LocalServices.Install(m_World, m_Options);
    }

    public void BeforeFrame(int frame) { }

    public void AfterFrame(int frame)
    {
        foreach (var (at, file) in m_Options.screenshots)
            if (at == frame) WindowFactory.current?.RequestScreenshot(Path.GetFullPath(file));
    }

    public void Finish(int frames, double wallSeconds)
    {
        if (m_Options.reportFile == null) return;
        double simulated = m_World.time.unscaledTime;
        var report = new Dictionary<string, object>
        {
            ["frames"] = frames,
            ["simulatedSeconds"] = simulated,
            ["wallSeconds"] = wallSeconds,
            ["speedup"] = wallSeconds > 0 ? simulated / wallSeconds : 0,
            ["allocatedBytes"] = GC.GetTotalAllocatedBytes(precise: false) - m_StartAllocated,
            ["peakWorkingSetBytes"] = System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64,
            ["warnings"] = Log.WarningCount - m_WarningsAtStart,
            ["errors"] = Log.ErrorCount - m_ErrorsAtStart,
        };
        try
        {
            File.WriteAllText(m_Options.reportFile, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the report {m_Options.reportFile}: {e.Message}");
        }
    }
}
