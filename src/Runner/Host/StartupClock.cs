using System.Diagnostics;

namespace HordeRunner.Runner.Host;

/// <summary>Where start-up time goes, for the report: wall time since the process started and the main
/// thread's processor time at a few points. Processor time is what machine load moves least.</summary>
public static class StartupClock
{
    /// <summary><see cref="Point.TitleReady"/>: the end of the first frame that shows the title with its buttons
    /// taking clicks (no loading curtain over it).</summary>
    public enum Point { Main, SetUp, FirstFrame, TenSimulatedSeconds, TitleReady }
    /// <summary>The frame after which <see cref="Point.TenSimulatedSeconds"/> is taken (headless frames are 1/60 s).</summary>
    public const int TenSecondsFrame = 600;

    static readonly Stopwatch s_SinceMain = Stopwatch.StartNew();
    static readonly double[] s_WallMs = new double[5];
    static readonly double[] s_CpuMs = new double[5];
    static readonly bool[] s_Taken = new bool[5];
    static double s_BeforeMainMs = double.NaN;

    /// <summary>Called first thing in Main. The time before it comes from the system's record of the
    /// process's start, which is coarse (about 10 ms).</summary>
    public static void Start()
    {
        s_SinceMain.Restart();
        s_BeforeMainMs = ProcessFigures.MillisecondsSinceStart();
        Take(Point.Main);
    }

    public static void Take(Point p)
    {
        int i = (int)p;
        if (s_Taken[i]) return;
        s_Taken[i] = true;
        s_WallMs[i] = (double.IsNaN(s_BeforeMainMs) ? 0 : s_BeforeMainMs) + s_SinceMain.Elapsed.TotalMilliseconds;
        s_CpuMs[i] = ThreadCpuMs();
    }

    /// <summary>Processor time of the calling thread, where the system tells it (Linux), else NaN.</summary>
    static double ThreadCpuMs()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            int space = text.IndexOf(' ');
            return long.TryParse(space > 0 ? text[..space] : text, out long ns) ? ns / 1e6 : double.NaN;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return double.NaN; }
    }

    /// <summary>Each point taken: wall milliseconds since the process started and the main thread's
    /// processor milliseconds by then.</summary>
    public static IEnumerable<(string name, double wallMs, double cpuMs)> points
    {
        get
        {
            for (int i = 0; i < s_Taken.Length; i++)
                if (s_Taken[i]) yield return (Name((Point)i), s_WallMs[i], s_CpuMs[i]);
        }
    }

    static string Name(Point p) => p switch
    {
        Point.Main => "main",
        Point.SetUp => "setUp",
        Point.FirstFrame => "firstFrame",
        Point.TitleReady => "titleReady",
        _ => "tenSimulatedSeconds",
    };
}
