using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

public class KilledDuringSavesTests
{
    [Fact]
    public void A_game_killed_at_any_moment_leaves_a_whole_profile_and_a_whole_backup_and_loses_no_start()
    {
        using var game = new GameProcess();
        var save = Path.Combine(game.dataDir, "save.bin");
        int opened = 0, kills = 0;
        // Each session is killed a moment after the bot reports a point of the game, so the kills fall on
        // start-up, the title, the menu and the runs with their saves, however loaded the machine is.
        string[] marks = { "state Title", "click StartGame", "state Loadout", "state Run", "run 1 ended", "state Loadout at frame" };
        for (int i = 0; i < 16; i++)
        {
            using (var p = game.Start(null, "--headless", "--autoplay", "--seed", (i + 1).ToString(), "--seconds", "3600"))
            {
                var seen = new ManualResetEventSlim();
                string mark = "autoplay: " + marks[i % marks.Length];
                p.OutputDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains(mark)) seen.Set(); };
                p.BeginOutputReadLine();
                _ = p.StandardError.ReadToEndAsync();
                Assert.True(seen.Wait(TimeSpan.FromSeconds(60 * GameProcess.LoadAllowance)), $"session {i} never reported \"{mark}\"");
                Thread.Sleep(i * 7 % 40);
                if (!p.HasExited) { p.Kill(entireProcessTree: true); kills++; }
                p.WaitForExit();
            }
            if (!File.Exists(save)) continue;
            // The game's reader runs here as in the profile tool, with a set-up of its own.
            WorldServices.BeginSetUp();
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
        Assert.Equal(16, kills);
        Assert.True(opened >= 4, $"the bot pressed start only {opened} times over the sessions");
        var shown = game.Run(null, TimeSpan.FromMinutes(1), "profile", "show");
        Assert.True(shown.exitCode == 0, shown.stderr);
    }
}
