using System.Diagnostics;
using System.Globalization;

namespace HordeRunner.Runner.Host;

/// <summary>The process's age and peak working set for the report, read from /proc on Linux: loading
/// System.Diagnostics.Process for two numbers costs a start-up more than everything it measures.
/// Elsewhere the Process class answers.</summary>
public static class ProcessFigures
{
    /// <summary>Milliseconds since the system started the process (coarse: the system counts in 10 ms
    /// ticks), or NaN if it cannot tell.</summary>
    public static double MillisecondsSinceStart()
    {
        try
        {
            if (File.Exists("/proc/self/stat"))
            {
                // Field 22 of stat is the start in clock ticks since boot; /proc/uptime is seconds since boot.
                string stat = File.ReadAllText("/proc/self/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                long startTicks = long.Parse(fields[22 - 3], CultureInfo.InvariantCulture);
                string uptime = File.ReadAllText("/proc/uptime");
                double upSeconds = double.Parse(uptime[..uptime.IndexOf(' ')], CultureInfo.InvariantCulture);
                return Math.Max(0, upSeconds * 1000 - startTicks * 10.0);
            }
            return Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException
            or ArgumentOutOfRangeException or InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    /// <summary>The most memory the process has had resident at once, in bytes.</summary>
    public static long PeakWorkingSetBytes()
    {
        try
        {
            if (File.Exists("/proc/self/status"))
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64;
    }
}
