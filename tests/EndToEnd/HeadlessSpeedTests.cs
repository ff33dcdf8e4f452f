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
        using var game = new GameProcess();
        var report = Path.Combine(game.dataDir, "report.json");
        // Ten simulated minutes of a bot that keeps running: start-up is a small share of the time.
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--seed", "2",
            "--seconds", "600", "--report", report);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var r = new Report(report);
        Assert.Equal(0, r.Number("errors"));
        Assert.InRange(r.Number("simulatedSeconds"), 599, 601);
        const string test = "headless, bot, 600 s";
        BenchTable.Add(test, "speed, start-up left out", r.Number("speedup"), "x real time");
        BenchTable.Add(test, "warmed frame", r.Number("warmFrameMicroseconds"), "us (goal 15)");
        Assert.True(r.Number("steadyRunFrames") > 10000, r.ToString());
        Assert.True(r.Number("allocatedBytesPerFrameInRun") < 1, $"steady running allocates\n{r}");
        // Every frame of running, segments, obstacles, zombies, coins and pickups being laid included:
        // they all come from pools filled on the loading screen.
        Assert.True(r.Number("movingFrames") > 30000, r.ToString());
        Assert.True(r.Number("allocatedBytesPerMovingFrame") < 8, $"running allocates\n{r}");
        Assert.True(r.Number("maxAllocatedBytesInMovingFrame") <= 1024, $"a running frame allocates more than 1 KB\n{r}");
        // The bot lasts: ten minutes of one seeded run cover far more than a kilometre.
        Assert.True(r.Number("runInProgressDistance") > 1000, $"the bot's run is short\n{r}");
    }
}
