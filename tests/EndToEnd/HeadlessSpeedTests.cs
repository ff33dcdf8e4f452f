using HordeRunner.EndToEnd.Support;
using HordeRunner.Tests.Shared;

namespace HordeRunner.EndToEnd;

/// <summary>The speed figures are measured alone: this collection runs after the others in the
/// assembly, so the soak and the window tests do not share the processors with it.</summary>
[CollectionDefinition(nameof(SpeedBudget), DisableParallelization = true)]
public sealed class SpeedBudget { }

/// <summary>The real executable played by its bot, headless: clean and allocation-free while running.
/// Its speed depends on machine load, so it is printed, not asserted.</summary>
[Collection(nameof(SpeedBudget))]
public class HeadlessSpeedTests
{
    [Fact]
    public void Headless_autoplay_runs_ten_minutes_cleanly_without_allocating_while_running()
    {
        // The game as it ships when CI has built that copy, else the test build.
        var shipped = GameProcess.Precompiled;
        using var game = new GameProcess(executable: shipped);
        var report = Path.Combine(game.dataDir, "report.json");
        // Ten simulated minutes of a bot that keeps running: start-up is a small share of the time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--seed", "2",
            "--seconds", "600", "--report", report);
        double wall = clock.Elapsed.TotalSeconds;
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var r = new Report(report);
        Assert.Equal(0, r.Number("errors"));
        Assert.InRange(r.Number("simulatedSeconds"), 599, 601);
        string test = shipped != null ? "headless, bot, 600 s" : "headless, bot, 600 s, JIT build";
        BenchTable.Add(test, "speed, whole process", r.Number("simulatedSeconds") / wall, "x real time (goal 2000)");
        BenchTable.Add(test, "speed, start-up left out", r.Number("speedup"), "x real time");
        BenchTable.Add(test, "warmed frame", r.Number("warmFrameMicroseconds"), "us (goal 5)");
        // Start-up in order: set up, first frame, the title taking clicks, ten simulated seconds (title and menu)
        // within the process's time, the main thread busy for at most the wall time it had.
        var points = new[] { "main", "setUp", "firstFrame", "titleReady", "tenSimulatedSeconds" };
        var wallMs = points.Select(p => r.root.GetProperty("startupMilliseconds").GetProperty(p).GetDouble()).ToArray();
        var cpuMs = points.Select(p => r.root.GetProperty("startupMainThreadCpuMilliseconds").GetProperty(p).GetDouble()).ToArray();
        for (int i = 1; i < points.Length; i++)
        {
            Assert.True(wallMs[i] >= wallMs[i - 1] && cpuMs[i] >= cpuMs[i - 1], $"start-up points out of order\n{r}");
            Assert.True(cpuMs[i] - cpuMs[0] <= wallMs[i] - wallMs[0] + 1, $"{points[i]}: more processor time than wall time\n{r}");
        }
        Assert.True(wallMs[^1] < wall * 1000, $"start-up took longer than the whole process\n{r}");
        BenchTable.Add(test, "start-up to the first frame", wallMs[2], "ms (goal 40)");
        BenchTable.Add(test, "start-up to the title taking clicks", wallMs[3], "ms");
        BenchTable.Add(test, "start-up to 10 simulated s", wallMs[4], $"ms (main thread cpu {cpuMs[4]:0} ms; goal 100)");
        BenchTable.Add(test, "peak working set", r.Number("peakWorkingSetBytes") / 1048576.0, "MiB (goal 60)");
        Assert.True(r.Number("steadyRunFrames") > 10000, r.ToString());
        Assert.True(r.Number("allocatedBytesPerFrameInRun") < 1, $"steady running allocates\n{r}");
        // Every frame of running, segments, obstacles, zombies, coins and pickups being laid included:
        // they all come from pools filled on the loading screen.
        Assert.True(r.Number("movingFrames") > 30000, r.ToString());
        Assert.True(r.Number("allocatedBytesPerMovingFrame") < 8, $"running allocates\n{r}");
        Assert.True(r.Number("maxAllocatedBytesInMovingFrame") <= 1024, $"a running frame allocates more than 1 KB\n{r}");
        // The bot lasts: its runs, the one in progress included, average well over half a kilometre.
        var distances = r.runs.Select(run => run.GetProperty("distance").GetDouble()).ToList();
        if (r.root.GetProperty("runInProgressDistance").ValueKind == System.Text.Json.JsonValueKind.Number) distances.Add(r.Number("runInProgressDistance"));
        Assert.True(distances.Average() > 600, $"the bot's runs are short\n{r}");
    }
}
