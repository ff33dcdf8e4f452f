using System.Diagnostics;
using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>A data folder somebody has tampered with: pipes and devices in place of its files, links
/// pointing out of it. The game starts, plays and ends as ever, and writes nothing outside it.</summary>
public class HostileDataFolderTests
{
    static readonly string[] s_ReadFiles =
    {
        "settings.json", "save.bin", "save.bin.bak", "purchases.json", "store-products.json",
        "remote-config.json", "leaderboards.json", "achievements.json",
    };

    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    public void Pipes_or_links_to_a_device_in_place_of_the_data_files_neither_block_nor_exhaust_the_game(string kind)
    {
        using var game = new GameProcess();
        foreach (var f in s_ReadFiles)
        {
            var path = Path.Combine(game.dataDir, f);
            if (kind == "fifo") MakeFifo(path);
            else File.CreateSymbolicLink(path, "/dev/zero");
        }
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(1), "--headless", "--autoplay", "--frames", "1200");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var log = File.ReadAllText(Path.Combine(game.dataDir, "game.log"));
        Assert.Contains("autoplay: state Run", log);
        Assert.Contains("not a regular file", log);
        // The profile started again is saved as a real file.
        Assert.True(new FileInfo(Path.Combine(game.dataDir, "save.bin")).LinkTarget == null && File.Exists(Path.Combine(game.dataDir, "save.bin")));
    }

    [Fact]
    public void The_log_and_the_analytics_do_not_follow_links_out_of_the_data_folder()
    {
        using var game = new GameProcess();
        var outside = Directory.CreateTempSubdirectory("horde-e2e-outside-").FullName;
        try
        {
            foreach (var f in new[] { "game.log", "analytics.jsonl" })
            {
                File.WriteAllText(Path.Combine(outside, f), "not the game's\n");
                File.CreateSymbolicLink(Path.Combine(game.dataDir, f), Path.Combine(outside, f));
            }
            var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(1), "--headless", "--autoplay", "--frames", "900");
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            foreach (var f in new[] { "game.log", "analytics.jsonl" })
                Assert.Equal("not the game's\n", File.ReadAllText(Path.Combine(outside, f)));
            Assert.Contains("game.log is a symbolic link", stderr);
            Assert.Contains("autoplay: state Run", stdout);
        }
        finally { Directory.Delete(outside, true); }
    }
}
