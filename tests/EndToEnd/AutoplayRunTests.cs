using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>The real executable played by its bot, headless: fast, clean, allocation-free while running.</summary>
public class AutoplayRunTests
{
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
        // Before its first run the bot took the reward wheel's free spin, and only that (adverts not allowed).
        var spin = Assert.Single(r.root.GetProperty("spins").EnumerateArray().ToList());
        Assert.Equal("free", spin.GetProperty("kind").GetString());
        Assert.True(spin.GetProperty("value").GetInt32() > 0, r.ToString());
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
