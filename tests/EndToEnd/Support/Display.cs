using System.Diagnostics;

namespace HordeRunner.EndToEnd.Support;

/// <summary>A display for window tests: the one the session has, else a private Xvfb started for the
/// test run. When neither exists, window tests are skipped with the reason.</summary>
public static class Display
{
    static readonly object s_Gate = new();
    static string s_Display;
    static Process s_Xvfb;
    static string s_Unavailable;

    public static string UnavailableReason
    {
        get { Ensure(); return s_Unavailable; }
    }

    public static string Name
    {
        get { Ensure(); return s_Display; }
    }

    static void Ensure()
    {
        lock (s_Gate)
        {
            if (s_Display != null || s_Unavailable != null) return;
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) { s_Display = existing; return; }
            if (FindOnPath("Xvfb") == null) { s_Unavailable = "no DISPLAY and no Xvfb on PATH: window tests skipped"; return; }
            s_Xvfb = StartPrivate(1280, 720, out s_Display);
            if (s_Xvfb == null) { s_Unavailable = "Xvfb could not be started: window tests skipped"; return; }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(s_Xvfb);
        }
    }

    /// <summary>A private Xvfb screen of the given size, for a test that needs the display to itself;
    /// null when Xvfb is missing or fails.</summary>
    public static Process StartPrivate(int width, int height, out string name) => StartPrivate(width, height, out name, []);

    /// <param name="extra">More Xvfb options (for example <c>-extension GLX</c> for a server without OpenGL).</param>
    public static Process StartPrivate(int width, int height, out string name, params string[] extra)
    {
        name = null;
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return null;
        // Xvfb picks a free display itself and writes its number on the given descriptor.
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }.Concat(extra)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        // A loaded machine may take seconds to start it; only a hang is given up on (and the window tests
        // would then be skipped, not failed, so a short wait would lose them quietly).
        if (line.Wait(TimeSpan.FromSeconds(30 * GameProcess.LoadAllowance)) && int.TryParse(line.Result, out var n) && !p.HasExited)
        {
            name = $":{n}";
            return p;
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        return null;
    }

    /// <summary>A display name no X server answers on: no socket and no lock file for it.</summary>
    public static string Unused()
    {
        for (int n = 900 + Environment.ProcessId % 50; n < 1000; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        throw new InvalidOperationException("no free X display number between :900 and :999");
    }

    /// <summary>A polite stop lets Xvfb remove its socket and lock file.</summary>
    public static void Stop(Process xvfb)
    {
        if (xvfb != null && !xvfb.HasExited) kill(xvfb.Id, 15);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    public static string FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A test that needs a display; skipped, with the reason, where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var why = Display.UnavailableReason;
        if (why != null) Skip = why;
    }
}

/// <summary>A window test with cases, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var why = Display.UnavailableReason;
        if (why != null) Skip = why;
    }
}
