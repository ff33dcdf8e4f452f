using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_boots_the_game_saves_nothing_broken_and_exits_cleanly()
    {
        using var game = new GameProcess();
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(2), "--headless", "--frames", "600");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var log = File.ReadAllText(Path.Combine(game.dataDir, "game.log"));
        Assert.Contains("Horde Runner stopped after 600 frames.", log);
        Assert.DoesNotContain("[error]", log);
        // Nobody hears a headless run: no sound is rendered or read, so none is cached either.
        Assert.False(Directory.Exists(Path.Combine(game.dataDir, "cache")), "the headless run made a sound cache");
    }

    [Fact]
    public void Advert_pacing_in_a_headless_session_follows_simulated_time_not_the_wall_clock()
    {
        using var game = new GameProcess();
        // Interstitials after 30 s; short runs that end in the menu, each time asking for one.
        File.WriteAllText(Path.Combine(game.dataDir, "remote-config.json"), """{ "FirstInterstitialAfterSeconds": 30 }""");
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seed", "4",
            "--steer-seconds", "20", "--after-run", "menu", "--seconds", "150");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var log = File.ReadAllText(Path.Combine(game.dataDir, "game.log"));
        // Each match is one logged wait in seconds, in log order. The invariant culture makes
        // "20.5" parse the same on a machine whose decimal separator is a comma.
        var waits = System.Text.RegularExpressions.Regex.Matches(log, @"secondsFromLastInterstitial: ([0-9.]+)")
            .Select(m => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Two menus are needed: the first can come soon after 20 s, short of the 30 s the config
        // asks for, while another run of steering carries the session past it.
        Assert.True(waits.Length >= 2, log);
        // The first run steered for 20 simulated seconds before the menu asked: on the wall clock the whole
        // session takes about a second, and no advert would ever be due.
        Assert.True(waits[0] > 20, $"{waits[0]} s since the last interstitial at the first menu\n{log}");
        Assert.Contains("interstitial opened", log);
    }

    [Fact]
    public void A_remote_configuration_naming_a_newer_version_does_not_keep_the_bot_at_the_title()
    {
        using var game = new GameProcess();
        File.WriteAllText(Path.Combine(game.dataDir, "remote-config.json"), """{ "Version": "99.0", "VersionLog": "All new." }""");
        var report = Path.Combine(game.dataDir, "report.json");
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seed", "3",
            "--steer-seconds", "20", "--seconds", "240", "--report", report);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var log = File.ReadAllText(Path.Combine(game.dataDir, "game.log"));
        // The notice was seen and closed as a player would, and the session went on to play runs.
        Assert.Contains("autoplay: click Close", log);
        var runs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("runs");
        Assert.True(runs.GetArrayLength() > 0, log);
    }

    [Fact]
    public void The_state_file_follows_the_screens_to_a_moving_run()
    {
        using var game = new GameProcess();
        var state = Path.Combine(game.dataDir, "state.txt");
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seed", "2",
            "--frames", "1800", "--state-file", state);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // Thirty seconds in, the bot has left the menu and its runner is running.
        Assert.Matches(@"^Run moving frame=\d+$", File.ReadAllText(state).Trim());
        Assert.False(File.Exists(state + ".tmp"));
    }

    [Theory]
    [InlineData("--state-file", "")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--data-dir", "")]
    [InlineData("--report", "")]
    [InlineData("--report", "--seed", "3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "1e30")]
    [InlineData("--screenshot", "-5:x.png")]
    [InlineData("--screenshot", "5:")]
    [InlineData("--screenshot-on", "Sunset:x.png")]
    [InlineData("--tutorial", "maybe")]
    [InlineData("--theme", " ")]
    [InlineData("--bogus")]
    public void Bad_options_are_refused_with_the_usage(params string[] bad)
    {
        using var game = new GameProcess();
        // Headless with a frame limit: an option the game took after all ends the session at once.
        var (code, _, stderr) = game.Run(display: null, TimeSpan.FromMinutes(1), ["--headless", "--frames", "1", .. bad]);
        Assert.True(code == 2, $"exit {code} for {string.Join(' ', bad)}\n{stderr}");
        Assert.Contains("bad argument " + bad[0], stderr);
        Assert.Contains("usage: HordeRunner", stderr);
    }

    [Fact]
    public void The_profile_inspector_reads_the_save_the_game_wrote()
    {
        using var game = new GameProcess();
        // Asked before any save exists: the inspector must fail and must not create one. The
        // pattern save.bin* also catches files with a suffix after that name.
        var none = game.Run(display: null, TimeSpan.FromMinutes(1), "profile", "show");
        Assert.Equal(1, none.exitCode);
        Assert.Empty(Directory.GetFiles(game.dataDir, "save.bin*"));

        // This has to come between the two show commands, since it writes the save that the second
        // one reads.
        Assert.Equal(0, game.Run(display: null, TimeSpan.FromMinutes(1), "profile", "new").exitCode);
        var shown = game.Run(display: null, TimeSpan.FromMinutes(1), "profile", "show");
        Assert.Equal(0, shown.exitCode);
        using var json = System.Text.Json.JsonDocument.Parse(shown.stdout);
        Assert.Equal(16, json.RootElement.GetProperty("version").GetInt32());
        // A new profile is expected to own this character first in its list.
        Assert.Equal("Kid", json.RootElement.GetProperty("characters")[0].GetString());
    }
}
