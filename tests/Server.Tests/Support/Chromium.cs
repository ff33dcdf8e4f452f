using System.Diagnostics;

namespace HordeRunner.Server.Tests.Support;

/// <summary>Debian's chromium, headless, for looking at the server's page as a browser shows it.</summary>
public static class Chromium
{
    public static string Path => new[] { Environment.GetEnvironmentVariable("CHROMIUM"), "/usr/bin/chromium", "/usr/bin/chromium-browser" }
        .FirstOrDefault(p => !string.IsNullOrEmpty(p) && File.Exists(p));

    public const string Missing = "No chromium here (apt-get install chromium, or CHROMIUM=PATH): the page was checked as text only.";

    /// <summary>Runs chromium on <paramref name="url"/> with <paramref name="args"/>; returns what it printed.</summary>
    public static string Run(string url, int width, int height, params string[] args)
    {
        var profile = Directory.CreateTempSubdirectory("horde-chromium-").FullName;
        try
        {
            var psi = new ProcessStartInfo(Path) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                         "--disable-sync", "--disable-quic", "--hide-scrollbars", "--user-data-dir=" + profile, $"--window-size={width},{height}" })
                psi.ArgumentList.Add(a);
            // Chromium will not start as root with its sandbox; players are not root.
            if (Environment.UserName == "root") psi.ArgumentList.Add("--no-sandbox");
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("chromium did not finish in 60 s"); }
            return output.Result;
        }
        finally
        {
            try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Skipped, with the reason, when no chromium is installed and this is not CI (CI installs it).</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Path == null && !Backends.InCi) Skip = Chromium.Missing;
    }
}
