using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

public class BrokenContentRunTests
{
    /// <summary>A copy of the built game whose content folder the test may break.</summary>
    static string CopyOfTheGame()
    {
        var to = Directory.CreateTempSubdirectory("horde-e2e-game-").FullName;
        var from = AppContext.BaseDirectory;
        foreach (var f in Directory.GetFiles(from))
        {
            var n = Path.GetFileName(f);
            if (n.StartsWith("HordeRunner") || n.StartsWith("Raylib")) File.Copy(f, Path.Combine(to, n));
        }
        foreach (var f in Directory.GetFiles(Path.Combine(from, "content"), "*", SearchOption.AllDirectories))
        {
            // The path below content is kept, so scenes/Main.json lands in
            // content/scenes/Main.json of the copy. Its folder has to be created first, because
            // File.Copy does not make one.
            var dest = Path.Combine(to, "content", Path.GetRelativePath(Path.Combine(from, "content"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return to;
    }

    /// <summary>
    /// Each replacement text is valid JSON of the wrong shape, so the cases test what the loader
    /// makes of the content, not syntax errors.
    /// </summary>
    [Theory]
    [InlineData("scenes/Main.json", "[]")]
    [InlineData("themes/day.json", "null")]
    [InlineData("catalogue.json", "{ \"assets\": 3 }")]
    public void Headless_a_required_content_file_that_cannot_be_read_ends_the_game_with_the_reason_and_an_error_code(string file, string text)
    {
        var game = CopyOfTheGame();
        try
        {
            File.WriteAllText(Path.Combine(game, "content", file), text);
            using var p = new GameProcess(executable: Path.Combine(game, "HordeRunner.dll"));
            var (code, stdout, stderr) = p.Run(display: null, TimeSpan.FromMinutes(2),
                "--headless", "--autoplay", "--seconds", "600");
            Assert.True(code == 3, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("Horde Runner cannot go on: ", stderr);
            // For the theme file the message is only required to mention "theme"; the other two
            // must be named by file.
            Assert.Contains(Path.GetFileName(file) == "day.json" ? "theme" : Path.GetFileName(file), stderr);
            // It stopped at once, not after the ten minutes asked for.
            Assert.DoesNotContain("stopped after 36000 frames", stdout);
        }
        finally { try { Directory.Delete(game, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_sound_recipe_taken_out_of_the_content_is_an_error_line_and_the_game_plays_on()
    {
        var game = CopyOfTheGame();
        try
        {
            File.Delete(Path.Combine(game, "content", "audio", "sfx_jump.json"));
            using var p = new GameProcess(executable: Path.Combine(game, "HordeRunner.dll"));
            var (code, stdout, stderr) = p.Run(display: null, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--frames", "1200");
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var log = File.ReadAllText(Path.Combine(p.dataDir, "game.log"));
            Assert.Contains("[error] No sound called 'sfx_jump'", log);
            Assert.Contains("autoplay: state Run", log);
        }
        finally { try { Directory.Delete(game, true); } catch (IOException) { } }
    }
}
