using System.Diagnostics;

namespace HordeRunner.EndToEnd.Support;

/// <summary>The game running in a real window that a test works like a player: xdotool sends
/// clicks and keys to the window, ImageMagick's import grabs it. Disposing ends the game.</summary>
public sealed class LiveGame : IDisposable
{
    readonly GameProcess m_Files;
    readonly Process m_Process;
    readonly string m_Display;
    readonly Process m_Xvfb;
    string m_Window;
    int m_Shots;

    public string dataDir => m_Files.dataDir;
    string StatePath => Path.Combine(dataDir, "state.txt");

    /// <summary>The screen the game reports it shows ("Run moving", "Run paused", "Loadout" ...), or "" before the first.</summary>
    public string State()
    {
        try { return File.Exists(StatePath) ? File.ReadAllText(StatePath).Trim() : ""; }
        catch (IOException) { return ""; }   // replaced at that instant: read again on the next look
    }

    /// <summary>Waits until the game reports a state that <paramref name="ready"/> accepts (its screen, as
    /// "Run moving frame=812"); fails with the last one reported otherwise.</summary>
    public void WaitForState(string what, Func<string, bool> ready, double seconds = 30)
    {
        seconds *= GameProcess.LoadAllowance;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        string last;
        while (!ready(last = State()))
        {
            if (DateTime.UtcNow > until || m_Process.HasExited)
                throw new Xunit.Sdk.XunitException($"{what}: not reported within {seconds} s (last state \"{last}\")"
                    + (m_Process.HasExited ? $"; the game ended with {m_Process.ExitCode}\n{m_Files.CrashSummary()}" : ""));
            Thread.Sleep(100);
        }
    }

    /// <summary>Why a live game cannot be driven here (no display or no tools), or null.</summary>
    public static string UnavailableReason =>
        Display.FindOnPath("Xvfb") == null ? "no Xvfb on PATH: live window tests skipped"
        : Display.FindOnPath("xdotool") != null && Display.FindOnPath("import") != null ? null
        : "xdotool or ImageMagick's import is missing: live window tests skipped";

    /// <summary>Starts the game on a private screen of the given size, so no other window is in the way.</summary>
    public LiveGame(int screenWidth = 1280, int screenHeight = 720, string settingsJson = null, params string[] args)
        : this(new GameProcess(), screenWidth, screenHeight, settingsJson, args) { }

    /// <param name="files">The game's files (its data folder, its sound device), set up by the test; disposed with the game.</param>
    public LiveGame(GameProcess files, int screenWidth = 1280, int screenHeight = 720, string settingsJson = null, params string[] args)
    {
        m_Files = files;
        if (settingsJson != null) File.WriteAllText(Path.Combine(dataDir, "settings.json"), settingsJson);
        m_Xvfb = Display.StartPrivate(screenWidth, screenHeight, out m_Display)
            ?? throw new Xunit.Sdk.XunitException("Xvfb could not be started");
        m_Process = m_Files.Start(m_Display, args.Concat(new[] { "--state-file", StatePath }).ToArray());
        // Drained so a chatty game never blocks on a full pipe.
        m_Process.StandardOutput.ReadToEndAsync();
        m_Process.StandardError.ReadToEndAsync();
    }

    /// <summary>The game's window id, once it has opened.</summary>
    string Window()
    {
        if (m_Window != null) return m_Window;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60 * GameProcess.LoadAllowance);
        while (DateTime.UtcNow < until)
        {
            if (m_Process.HasExited) throw new Xunit.Sdk.XunitException($"the game ended early with {m_Process.ExitCode}\n{m_Files.CrashSummary()}");
            var (code, output) = Tool("xdotool", "search", "--pid", m_Process.Id.ToString(), "--name", "^Horde Runner$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null) return m_Window = id.Trim();
            Thread.Sleep(200);
        }
        throw new Xunit.Sdk.XunitException($"the game window did not open within {60 * GameProcess.LoadAllowance} s");
    }

    /// <summary>An instant click (press and release sent together) at window pixels.</summary>
    public void Click(int x, int y) => Check(Tool("xdotool", "mousemove", "--window", Window(), x.ToString(), y.ToString(), "click", "1"));

    /// <summary>An instant key tap (press and release sent together), by X key name.</summary>
    public void Key(string name) => Check(Tool("xdotool", "key", "--window", Window(), name));

    /// <summary>The window's size in screen pixels.</summary>
    public (int width, int height) WindowSize()
    {
        var (_, _, w, h) = WindowGeometry();
        return (w, h);
    }

    /// <summary>The window's place on the screen and its size, in screen pixels.</summary>
    public (int x, int y, int width, int height) WindowGeometry()
    {
        var (code, output) = Tool("xdotool", "getwindowgeometry", "--shell", Window());
        Check((code, output));
        int Get(string key) => int.Parse(output.Split('\n').First(l => l.StartsWith(key + "=")).Substring(key.Length + 1));
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>Whether the game's window is on the screen now.</summary>
    public bool WindowShown()
    {
        var (code, output) = Tool("xdotool", "search", "--pid", m_Process.Id.ToString(), "--name", "^Horde Runner$");
        return code == 0 && output.Trim().Length > 0;
    }

    public bool hasExited => m_Process.HasExited;

    /// <summary>Waits for the game to end by itself (a --frames limit) and returns its exit code.</summary>
    public int WaitForExit(double seconds = 60)
    {
        var why = GameProcess.WaitForExit(m_Process, TimeSpan.FromSeconds(seconds));
        if (why != null) throw new Xunit.Sdk.XunitException(why);
        if (m_Process.ExitCode > 128) throw new Xunit.Sdk.XunitException($"the game died with {m_Process.ExitCode}\n{m_Files.CrashSummary()}");
        return m_Process.ExitCode;
    }

    public Screenshot Shot(string name = null)
    {
        // Beside the game's home, not in its data folder: that one may be read-only.
        var path = Path.Combine(m_Files.home, $"{name ?? "shot"}-{m_Shots++}.png");
        // A window that has only just been mapped cannot be read for a moment (longer on a loaded machine).
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5 * GameProcess.LoadAllowance);
        while (true)
        {
            var r = Tool("import", "-window", Window(), path);
            if (r.code == 0) break;
            if (DateTime.UtcNow > until) Check(r);
            Thread.Sleep(250);
        }
        return new Screenshot(path);
    }

    /// <summary>Grabs the window until <paramref name="ready"/> holds; fails with the last frame's path otherwise.
    /// <paramref name="seconds"/> is the quiet machine's allowance; load may stretch it.</summary>
    public void WaitFor(string what, Func<Screenshot, bool> ready, double seconds = 30)
    {
        seconds *= GameProcess.LoadAllowance;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        string last = null;
        while (true)
        {
            using (var shot = Shot(what.Replace(' ', '-')))
            {
                last = shot.path;
                if (ready(shot)) return;
            }
            if (DateTime.UtcNow > until || m_Process.HasExited)
            {
                // The data folder goes with the game; the last frame is kept for whoever reads the failure.
                var kept = Path.Combine(Path.GetTempPath(), "horde-e2e-failed-" + Path.GetFileName(last));
                File.Copy(last, kept, overwrite: true);
                string ended = m_Process.HasExited ? $"; the game ended with {m_Process.ExitCode}\n{m_Files.CrashSummary()}" : "";
                throw new Xunit.Sdk.XunitException($"{what}: not seen within {seconds} s (last frame {kept}){ended}");
            }
            Thread.Sleep(250);
        }
    }

    void Check((int code, string output) r)
    {
        if (r.code != 0) throw new Xunit.Sdk.XunitException($"tool failed ({r.code}): {r.output}");
    }

    (int code, string output) Tool(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = m_Display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd() + err.Result;
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    public void Dispose()
    {
        try { if (!m_Process.HasExited) m_Process.Kill(entireProcessTree: true); m_Process.WaitForExit(10000); }
        catch (InvalidOperationException) { }
        m_Process.Dispose();
        Display.Stop(m_Xvfb);
        m_Files.Dispose();
    }
}

/// <summary>A test that drives the real window with xdotool; skipped, with the reason, where it cannot.</summary>
public sealed class LiveWindowFactAttribute : FactAttribute
{
    public LiveWindowFactAttribute()
    {
        var why = LiveGame.UnavailableReason;
        if (why != null) Skip = why;
    }
}

/// <summary>A live window test with cases, skipped like <see cref="LiveWindowFactAttribute"/>.</summary>
public sealed class LiveWindowTheoryAttribute : TheoryAttribute
{
    public LiveWindowTheoryAttribute()
    {
        var why = LiveGame.UnavailableReason;
        if (why != null) Skip = why;
    }
}
