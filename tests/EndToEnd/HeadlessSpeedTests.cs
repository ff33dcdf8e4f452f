using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>The speed budget is measured alone: this collection runs after the others in the
/// assembly, so the soak and the window tests do not share the processors with it.</summary>
[CollectionDefinition(nameof(SpeedBudget), DisableParallelization = true)]
public sealed class SpeedBudget { }

/// <summary>The real executable played by its bot, headless: fast, clean, allocation-free while running.</summary>
[Collection(nameof(SpeedBudget))]
public class HeadlessSpeedTests
{
    [Fact]
    public void Headless_autoplay_runs_far_faster_than_real_time_without_allocating_while_running()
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
        // The budget is 100 times real time; the bot and the report run inside the measured time.
        Assert.True(r.Number("speedup") >= 100, $"only {r.Number("speedup"):0}x real time\n{r}");
        Assert.True(r.Number("steadyRunFrames") > 10000, r.ToString());
        Assert.True(r.Number("allocatedBytesPerFrameInRun") < 1, $"steady running allocates\n{r}");
        // The bot lasts: ten minutes of one seeded run cover far more than a kilometre.
        Assert.True(r.Number("runInProgressDistance") > 1000, $"the bot's run is short\n{r}");
    }
}
