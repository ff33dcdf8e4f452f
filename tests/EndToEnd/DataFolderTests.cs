using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>A data folder the game cannot write: it plays, and says so at start (in the log and on the
/// title); one it cannot use at all ends the game with exit 1 and the reason.</summary>
public class DataFolderTests
{
    [Fact]
    public void A_read_only_data_folder_is_played_from_and_the_log_says_nothing_will_be_saved()
    {
        using var folder = new ReadOnlyFolder();
        using var game = new GameProcess(folder.path);
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seconds", "30");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains($"The data folder {folder.path} cannot be written", stdout + stderr);
        Assert.Contains("will not be saved", stdout + stderr);
        Assert.Contains("autoplay: state Run", stdout);
        Assert.Empty(Directory.GetFileSystemEntries(folder.path));
    }

    [Theory]
    [InlineData("a file in its place")]
    [InlineData("missing inside a read-only folder")]
    public void A_data_folder_that_cannot_be_used_at_all_ends_the_game_with_exit_1(string kind)
    {
        using var outer = new ReadOnlyFolder(("save-here", "not a folder"));
        var data = kind == "a file in its place" ? Path.Combine(outer.path, "save-here") : Path.Combine(outer.path, "HordeRunner");
        using var game = new GameProcess(data);
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(1), "--headless", "--frames", "30");
        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains($"Cannot use the data folder {data}", stderr);
    }

    [Fact]
    public void A_save_and_a_backup_that_both_cannot_be_read_are_both_kept_aside_while_a_new_profile_plays()
    {
        using var game = new GameProcess();
        var rnd = new Random(7);
        byte[] save = new byte[100], backup = new byte[50];
        rnd.NextBytes(save);
        rnd.NextBytes(backup);
        File.WriteAllBytes(Path.Combine(game.dataDir, "save.bin"), save);
        File.WriteAllBytes(Path.Combine(game.dataDir, "save.bin.bak"), backup);

        // Long enough for a run to save the new profile twice, which rotates the backup.
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seconds", "40");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("autoplay: state Run", stdout);
        var keptSave = Directory.GetFiles(game.dataDir, "save.bin.damaged-*").Single();
        var keptBackup = Directory.GetFiles(game.dataDir, "save.bin.bak.damaged-*").Single();
        Assert.Equal(save, File.ReadAllBytes(keptSave));
        Assert.Equal(backup, File.ReadAllBytes(keptBackup));
        var log = File.ReadAllText(Path.Combine(game.dataDir, "game.log"));
        Assert.Contains("the backup to " + keptBackup, log);
    }

    // The notice across the top of the title: a dark red band with an amber heading.
    static bool NoticeShown(Screenshot s) => s.Share(0.03, 0.01, 0.97, 0.09, "#511a17", 30) > 0.3 && s.Share(0.35, 0.015, 0.65, 0.05, "#ffd166", 40) > 0.05;

    [LiveWindowFact]
    public void The_title_tells_the_player_that_progress_cannot_be_saved_and_where()
    {
        using var folder = new ReadOnlyFolder();
        using var game = new LiveGame(new GameProcess(folder.path));
        game.WaitFor("the notice over the title and its usage terms", NoticeShown);
        game.Click(500, 450);   // ACCEPT: the notice stays on the title behind them
        game.WaitFor("the notice on the bare title", s => NoticeShown(s) && s.Share(0.2, 0.1, 0.8, 0.25, "#f2b631", 30) > 0.1, 10);
    }
}
