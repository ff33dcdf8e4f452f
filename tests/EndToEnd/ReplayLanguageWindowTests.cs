using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary><c>--replay FILE</c> in the window speaks the player's language, as the game does: the saved
/// choice, or <c>--language</c> for the session.</summary>
public class ReplayLanguageWindowTests
{
    [WindowFact]
    public void A_replay_played_in_the_window_shows_its_strip_and_hud_in_the_players_language()
    {
        using var game = new GameProcess();
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--seed", "4", "--steer-seconds", "4", "--runs", "1", "--seconds", "300");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var file = Directory.GetFiles(Path.Combine(game.dataDir, "replays"), "run-*.hrr").Single();

        foreach (var (saved, session, back, score) in new[] { ("ru", (string)null, "НАЗАД", "ОЧКИ"), ("ru", "de", "ZURÜCK", "PUNKTE") })
        {
            File.WriteAllText(Path.Combine(game.dataDir, "settings.json"), $$"""{ "language": "{{saved}}" }""");
            var shot = Path.Combine(game.dataDir, $"replay-{session ?? saved}.png");
            var args = new List<string> { "--replay", file, "--screenshot", "90:" + shot };
            if (session != null) args.AddRange(new[] { "--language", session });
            (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(3), args.ToArray());
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var texts = DrawnFrame.Of(shot).ui.Where(u => u.kind == "text").Select(u => u.text).ToList();
            Assert.Contains(back, texts);
            Assert.Contains(score, texts);
            Assert.DoesNotContain("BACK", texts);
        }
    }
}
