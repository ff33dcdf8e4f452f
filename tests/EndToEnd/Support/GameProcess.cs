using System.Diagnostics;

namespace HordeRunner.EndToEnd.Support;

/// <summary>Runs the built game executable with its own data folder and a silent sound device.</summary>
public sealed class GameProcess : IDisposable
{
    public readonly string dataDir;
    readonly bool m_OwnsData;
    readonly string m_Home = Directory.CreateTempSubdirectory("horde-e2e-home-").FullName;

    readonly string m_Executable;

    /// <param name="dataDir">A data folder to use instead of a fresh temporary one.</param>
    /// <param name="executable">Another copy of the game to run (one with its own content folder).</param>
    public GameProcess(string dataDir = null, string executable = null)
    {
        m_Executable = executable ?? Executable;
        m_OwnsData = dataDir == null;
        this.dataDir = dataDir ?? Directory.CreateTempSubdirectory("horde-e2e-data-").FullName;
        // ALSA's null device: sound code runs as on a desktop, and nothing is heard.
        File.WriteAllText(Path.Combine(m_Home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
    }

    /// <summary>The game's home folder, where ALSA reads its <c>.asoundrc</c>.</summary>
    public string home => m_Home;

    /// <summary>Replaces the silent null device with another ALSA set-up.</summary>
    public void UseSoundDevice(string asoundrc) => File.WriteAllText(Path.Combine(m_Home, ".asoundrc"), asoundrc);

    /// <summary>Extra environment variables for the game process (runtime settings, for example).</summary>
    public readonly Dictionary<string, string> environment = new();

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "HordeRunner.dll");

    /// <summary>Names a copy of the game built as it ships, with precompiled code (CI and bench/run make one).</summary>
    public const string PrecompiledVariable = "HORDE_PRECOMPILED";

    /// <summary>That copy's HordeRunner.dll, or null when none was named.</summary>
    public static string Precompiled
    {
        get
        {
            var path = Environment.GetEnvironmentVariable(PrecompiledVariable);
            return string.IsNullOrEmpty(path) ? null : File.Exists(path) ? Path.GetFullPath(path)
                : throw new FileNotFoundException($"{PrecompiledVariable} names no game", path);
        }
    }

    /// <summary>How many times its allowance a session may take. Load on a shared machine stretches the
    /// wall time of the same work, so a slow session is waited for; a hung one is caught by its idle CPU.</summary>
    public const int LoadAllowance = 4;
    /// <summary>A game that has used no CPU time for this long is hung, whatever the load.</summary>
    static readonly TimeSpan s_Idle = TimeSpan.FromSeconds(90);

    /// <param name="timeout">What the session takes on a quiet machine, with room to spare.</param>
    public (int exitCode, string stdout, string stderr) Run(string display, TimeSpan timeout, params string[] args)
    {
        // A window on the test run's shared display gets a screen of its own instead: there the next test's
        // window takes the focus, and a game that loses it pauses, as it should for a player (the bot stalled
        // in the menu, and pictures and sessions ended short).
        Process own = null;
        if (display != null && display == Display.Name && (own = Display.StartPrivate(1280, 720, out var name)) != null) display = name;
        try
        {
            using var p = Start(display, args);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            var why = WaitForExit(p, timeout);
            if (why != null)
            {
                p.Kill(entireProcessTree: true);
                throw new Xunit.Sdk.XunitException($"{why}\n{stdout.Result}\n{stderr.Result}");
            }
            // A process that died of a signal says where, in what the test prints on failure.
            return (p.ExitCode, stdout.Result, stderr.Result + (p.ExitCode > 128 ? CrashReport.Summarize(m_Home) : null));
        }
        finally { Display.Stop(own); }
    }

    /// <summary>Where the crashed thread was, when the game died of a signal; null otherwise.</summary>
    public string CrashSummary() => CrashReport.Summarize(m_Home);

    /// <summary>Waits for <paramref name="p"/> to end: null once it has, else why it was given up on.</summary>
    public static string WaitForExit(Process p, TimeSpan allowance)
    {
        var clock = Stopwatch.StartNew();
        var limit = allowance * LoadAllowance;
        long cpu = CpuTicks(p), busyAt = 0;
        while (!p.WaitForExit(1000))
        {
            long now = CpuTicks(p);
            if (now != cpu) { cpu = now; busyAt = clock.ElapsedMilliseconds; }
            if (now >= 0 && clock.ElapsedMilliseconds - busyAt > s_Idle.TotalMilliseconds)
                return $"the game used no CPU time for {s_Idle.TotalSeconds} s: it hangs";
            if (clock.Elapsed > limit)
                return $"the game did not end within {limit.TotalSeconds} s ({LoadAllowance} times its {allowance.TotalSeconds} s, for machine load)";
        }
        return null;
    }

    /// <summary>User and system CPU time the process has used, in clock ticks; -1 where it cannot be read.</summary>
    static long CpuTicks(Process p)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{p.Id}/stat");
            // Fields after the parenthesised name: state is the first, utime the 12th, stime the 13th.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11]) + long.Parse(fields[12]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return -1;
        }
    }

    /// <summary>Starts the game and leaves it running; the caller reads or drops its output.</summary>
    public Process Start(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(m_Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.Environment["HOME"] = m_Home;
        CrashReport.Enable(psi.Environment, m_Home);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        return Process.Start(psi)!;
    }

    public void Dispose()
    {
        if (m_OwnsData) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        try { Directory.Delete(m_Home, true); } catch (IOException) { }
    }
}
