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
    public void Bad_options_are_refused_with_the_usage()
    {
        using var game = new GameProcess();
        var (code, _, stderr) = game.Run(display: null, TimeSpan.FromMinutes(1), "--headless", "--frames", "many");
        Assert.Equal(2, code);
        Assert.Contains("usage:", stderr);
    }

    [Fact]
    public void The_profile_inspector_reads_the_save_the_game_wrote()
    {
        using var game = new GameProcess();
        var none = game.Run(display: null, TimeSpan.FromMinutes(1), "profile", "show");
        Assert.Equal(1, none.exitCode);
        Assert.Empty(Directory.GetFiles(game.dataDir, "save.bin*"));

        Assert.Equal(0, game.Run(display: null, TimeSpan.FromMinutes(1), "profile", "new").exitCode);
        var shown = game.Run(display: null, TimeSpan.FromMinutes(1), "profile", "show");
        Assert.Equal(0, shown.exitCode);
        using var json = System.Text.Json.JsonDocument.Parse(shown.stdout);
        Assert.Equal(16, json.RootElement.GetProperty("version").GetInt32());
        Assert.Equal("Kid", json.RootElement.GetProperty("characters")[0].GetString());
    }
}
