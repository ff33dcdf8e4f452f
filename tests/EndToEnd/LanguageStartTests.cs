using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>The executable picks its language as a desktop player expects: the desktop's locale on a first
/// start, the saved choice after, and <c>--language</c> for one session without changing the saved one.</summary>
public class LanguageStartTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "", null, null, "de")]
    [InlineData("fr_FR.UTF-8", "ru_RU.UTF-8", null, null, "ru")]   // LC_ALL over LANG
    [InlineData("C.UTF-8", "", null, null, "en")]
    [InlineData("de_DE.UTF-8", "", "es", null, "es")]             // a saved choice over the desktop
    [InlineData("de_DE.UTF-8", "", "es", "pt-BR", "pt-BR")]       // the session's over both
    public void The_language_comes_from_the_session_then_the_settings_then_the_desktop(string lang, string lcAll, string saved, string session, string expected)
    {
        using var game = new GameProcess();
        game.environment["LANG"] = lang;
        game.environment["LC_ALL"] = lcAll;
        game.environment["LC_MESSAGES"] = "";
        var settings = Path.Combine(game.dataDir, "settings.json");
        if (saved != null) File.WriteAllText(settings, $$"""{ "language": "{{saved}}" }""");
        var args = new List<string> { "--headless", "--frames", "60" };
        if (session != null) args.AddRange(new[] { "--language", session });
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(2), args.ToArray());
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var log = File.ReadAllText(Path.Combine(game.dataDir, "game.log"));
        Assert.Contains($"Language: {expected} (", log);
        // Only the player's own choice is written; a session's language and the desktop's are not.
        if (saved == null) Assert.False(File.Exists(settings) && File.ReadAllText(settings).Contains("\"language\""), "the start wrote a language");
        else Assert.Contains($"\"language\": \"{saved}\"", File.ReadAllText(settings).Replace("\"language\":\"", "\"language\": \""));
    }

    [Fact]
    public void An_unknown_session_language_is_refused_with_the_shipped_codes()
    {
        using var game = new GameProcess();
        var (code, _, stderr) = game.Run(display: null, TimeSpan.FromMinutes(1), "--headless", "--frames", "10", "--language", "xx");
        Assert.Equal(2, code);
        Assert.Contains("no language xx; one of en, de, fr, es, pt-BR, ru", stderr);
    }
}
