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

    public (int exitCode, string stdout, string stderr) Run(string display, TimeSpan timeout, params string[] args)
    {
        using var p = Start(display, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the game did not end within {timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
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
