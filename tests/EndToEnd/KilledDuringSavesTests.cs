using HordeRunner.EndToEnd.Support;
using HordeRunner.Game;

namespace HordeRunner.EndToEnd;

public class KilledDuringSavesTests
{
    [Fact]
    public void A_game_killed_at_any_moment_leaves_a_whole_profile_and_a_whole_backup_and_loses_no_start()
    {
        using var game = new GameProcess();
        var save = Path.Combine(game.dataDir, "save.bin");
        int opened = 0, kills = 0;
        for (int i = 0; i < 16; i++)
        {
            using (var p = game.Start(null, "--headless", "--autoplay", "--seed", (i + 1).ToString(), "--seconds", "3600"))
            {
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                // Spread over start-up, the title, the menu and the runs with their saves.
                Thread.Sleep(250 + i * 137 % 1400);
                if (!p.HasExited) { p.Kill(entireProcessTree: true); kills++; }
                p.WaitForExit();
            }
            if (!File.Exists(save)) continue;
            var profile = PlayerData.ReadFile(save, out int version);
            Assert.Equal(16, version);
            // Once a profile has been saved twice there is always a whole backup.
            if (profile.openedGame >= 2) Assert.True(File.Exists(save + ".bak"), $"kill {i}: no backup");
            if (File.Exists(save + ".bak")) PlayerData.ReadFile(save + ".bak", out _);
            Assert.Empty(Directory.GetFiles(game.dataDir, "save.bin.damaged-*"));
            // Each start of the game that reached the title's button is counted, and none is lost.
            Assert.True(profile.openedGame >= opened, $"kill {i}: openedGame went from {opened} to {profile.openedGame}");
            opened = profile.openedGame;
        }
        Assert.True(kills >= 12, $"only {kills} of 16 sessions were still running when killed");
        Assert.True(opened >= 4, $"the bot pressed start only {opened} times over the sessions");
        var shown = game.Run(null, TimeSpan.FromMinutes(1), "profile", "show");
        Assert.True(shown.exitCode == 0, shown.stderr);
    }
}
