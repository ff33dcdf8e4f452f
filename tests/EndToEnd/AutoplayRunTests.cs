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
        // The 240 seconds are simulated and the three minutes are wall time, so the session has to
        // run faster than real time to finish within the limit.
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
        // Counted in the loop so that an empty list of runs cannot pass: the checks inside the
        // loop would then never execute.
        Assert.True(runs >= 2, $"{runs} runs finished\n{r}");
        // Before its first run the bot took the reward wheel's free spin, and only that (adverts not allowed).
        var spin = Assert.Single(r.root.GetProperty("spins").EnumerateArray().ToList());
        Assert.Equal("free", spin.GetProperty("kind").GetString());
        Assert.True(spin.GetProperty("value").GetInt32() > 0, r.ToString());
    }

    [Theory]
    [InlineData("Night", "Night")]
    [InlineData("Nope", "Day")]
    public void The_bots_theme_is_played_when_it_exists_and_never_written_into_the_save_when_it_does_not(string asked, string played)
    {
        using var game = new GameProcess();
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--tutorial", "skip",
            "--seconds", "40", "--theme", asked);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var shown = game.Run(null, TimeSpan.FromMinutes(1), "profile", "show");
        using var json = System.Text.Json.JsonDocument.Parse(shown.stdout);
        var themes = json.RootElement.GetProperty("themes").EnumerateArray().Select(t => t.GetString()).ToList();
        Assert.Equal(played, themes[json.RootElement.GetProperty("usedTheme").GetInt32()]);
        var log = File.ReadAllText(Path.Combine(game.dataDir, "game.log"));
        Assert.DoesNotContain("is not known", log);
        if (asked != played)
        {
            Assert.DoesNotContain(asked, themes);
            Assert.Single(log.Split('\n'), l => l.Contains("autoplay: no theme " + asked));
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 5)]
    public void With_adverts_allowed_the_bot_takes_what_the_network_fills_and_never_waits_on_an_offer(int fill, int spins)
    {
        using var game = new GameProcess();
        // Written before the process starts, so the game finds it at start-up. With fill 1 the
        // text is { "rewardedFillRate": 1 }.
        File.WriteAllText(Path.Combine(game.dataDir, "settings.json"), "{ \"rewardedFillRate\": " + fill + " }");
        var report = Path.Combine(game.dataDir, "adverts.json");
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--seed", "3",
            "--seconds", "300", "--steer-seconds", "20", "--revive", "ad", "--ad-offers", "take", "--report", report);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var r = new Report(report);
        Assert.Equal(0, r.Number("errors"));
        var kinds = r.root.GetProperty("spins").EnumerateArray().Select(x => x.GetProperty("kind").GetString()).ToList();
        // The free spin is part of the count: without fill it is the only one, and with fill four
        // advert spins follow it. The exact count also guarantees that kinds[0] exists.
        Assert.Equal(spins, kinds.Count);
        Assert.Equal("free", kinds[0]);
        // Without fill nothing is left after the skip, and Assert.All passes on an empty sequence.
        Assert.All(kinds.Skip(1), k => Assert.Equal("ad", k));
        Assert.True(r.runs.Count() >= 2, $"the bot should go on playing runs\n{r}");
        // A revive video is watched to the end when the network has one; without fill the offer is declined.
        Assert.Equal(fill == 1, r.runs.Any(x => x.GetProperty("revived").GetBoolean()));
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
        // Counted, not weighed mid-game: the hierarchy a minute in against the end, and the heap once the loop is over.
        double early = r.Number("liveObjectsEarly"), end = r.Number("liveObjectsEnd");
        // A floor for the baseline, so that the growth check below compares against a populated
        // hierarchy. With 400 objects early on, 799 at the end still pass and 800 fail.
        Assert.True(early > 100, r.ToString());
        Assert.True(end < early * 2, $"the hierarchy grew from {early} to {end} objects\n{r}");
        Assert.True(r.Number("worldRootsEnd") < 60, $"objects pile up at the root\n{r}");
        Assert.True(r.Number("heapBytesEnd") < 64e6, $"the heap ends at {r.Number("heapBytesEnd") / 1e6:0.0} MB\n{r}");

        // A second process on the same data directory, so it reads the profile the soak left
        // behind.
        var shown = game.Run(null, TimeSpan.FromMinutes(1), "profile", "show");
        Assert.Equal(0, shown.exitCode);
        using var profile = System.Text.Json.JsonDocument.Parse(shown.stdout);
        // HeadlessRunTests expects the same version number; a change of the profile version has to
        // reach both.
        Assert.Equal(16, profile.RootElement.GetProperty("version").GetInt32());
    }
}
