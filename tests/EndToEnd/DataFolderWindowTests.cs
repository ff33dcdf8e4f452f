using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>The window game keeps everything it writes in the data folder it was given.</summary>
public class DataFolderWindowTests
{
    [WindowFact]
    public void The_rendered_sounds_are_cached_in_the_data_folder_given_not_in_the_default_one()
    {
        using var game = new GameProcess();
        var xdg = Directory.CreateTempSubdirectory("horde-e2e-xdg-").FullName;
        try
        {
            game.environment["XDG_DATA_HOME"] = xdg;
            var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(2), "--frames", "20");
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

            var cache = Path.Combine(game.dataDir, "cache", "audio");
            Assert.True(Directory.Exists(cache) && Directory.GetFiles(cache, "*.wav").Length > 10,
                "the sounds are cached under --data-dir");
            var strays = Directory.GetFileSystemEntries(xdg, "*", SearchOption.AllDirectories);
            Assert.True(strays.Length == 0, "nothing is written to the default data folder: " + string.Join(", ", strays.Take(5)));
        }
        finally { Directory.Delete(xdg, true); }
    }
}
