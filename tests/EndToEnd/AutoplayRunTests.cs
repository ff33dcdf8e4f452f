using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>The real executable played by its bot, headless: fast, clean, allocation-free while running.</summary>
public class AutoplayRunTests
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

    [Fact]
    public void Runs_that_end_are_reported_with_their_distance_and_fatal_obstacle()
    {
        using var game = new GameProcess();
        var report = Path.Combine(game.dataDir, "report.json");
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--seed", "2",
            "--seconds", "240", "--steer-seconds", "40", "--report", report);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var r = new Report(report);
        Assert.Equal(0, r.Number("errors"));
        int runs = 0;
        foreach (var run in r.runs)
        {
            runs++;
            Assert.True(run.GetProperty("distance").GetDouble() > 0);
            Assert.False(string.IsNullOrEmpty(run.GetProperty("obstacleType").GetString()));
        }
        Assert.True(runs >= 2, $"{runs} runs finished\n{r}");
    }

    [Fact]
    public void Half_an_hour_of_autoplay_ends_without_errors_with_a_stable_heap_and_a_readable_profile()
    {
        using var game = new GameProcess();
        var report = Path.Combine(game.dataDir, "soak.json");
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(4), "--headless", "--autoplay", "--seed", "7",
            "--after-run", "mix", "--seconds", "1800", "--report", report);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var r = new Report(report);
        Assert.Equal(0, r.Number("errors"));
        double early = r.Number("heapBytesEarly"), end = r.Number("heapBytesEnd");
        Assert.True(early > 0, r.ToString());
        Assert.True(end < early * 1.5 + 16e6, $"the heap grew from {early / 1e6:0.0} MB to {end / 1e6:0.0} MB");

        var shown = game.Run(null, TimeSpan.FromMinutes(1), "profile", "show");
        Assert.Equal(0, shown.exitCode);
        using var profile = System.Text.Json.JsonDocument.Parse(shown.stdout);
        Assert.Equal(16, profile.RootElement.GetProperty("version").GetInt32());
    }
}
