using System.Diagnostics;

namespace HordeRunner.EndToEnd;

public class HeadlessRunTests
{
    [Fact]
    public void Headless_run_for_a_few_frames_exits_cleanly()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "HordeRunner.dll");
        Assert.True(File.Exists(exe), "the executable is built beside the tests");
        var data = Directory.CreateTempSubdirectory("horde-e2e-").FullName;
        var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" --headless --data-dir \"{data}\" --frames 30")
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the run ends within a minute");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
    }
}
