using System.Text.Json.Nodes;
using HordeRunner.Engine;
using HordeRunner.Game.Tests.Support;
using HordeRunner.Runner;

namespace HordeRunner.Game.Tests.Language;

/// <summary>Which language a start picks, how numbers are written in each, and the command line's override.</summary>
public sealed class LanguageChoiceTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("horde-lang-").FullName;
    public void Dispose() { try { Directory.Delete(m_Dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de_AT", "de")]
    [InlineData("fr_CA.utf8", "fr")]
    [InlineData("es_MX.UTF-8", "es")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("ru_UA@euro", "ru")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("C", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("zh_CN.UTF-8", "en")]
    [InlineData("", "en")]
    public void A_desktop_locale_picks_the_nearest_shipped_language(string locale, string expected) =>
        Assert.Equal(expected, new Localization().FromLocale(locale));

    [Fact]
    public void LC_ALL_wins_over_LANG_and_a_saved_choice_over_the_desktop_and_the_session_over_both()
    {
        var env = new Dictionary<string, string> { ["LANG"] = "fr_FR.UTF-8", ["LC_ALL"] = "ru_RU.UTF-8" };
        Assert.Equal("ru", new Localization().FromEnvironment(n => env.GetValueOrDefault(n)));
        env.Remove("LC_ALL");
        Assert.Equal("fr", new Localization().FromEnvironment(n => env.GetValueOrDefault(n)));
        Assert.Equal("en", new Localization().FromEnvironment(_ => null));

        using var host = new GameTestHost();
        PlayerSettings.current = new PlayerSettings();
        Assert.Equal("fr", Languages.Start(null, n => env.GetValueOrDefault(n)));
        PlayerSettings.current.language = "es";
        Assert.Equal("es", Languages.Start(null, n => env.GetValueOrDefault(n)));
        Assert.Equal("de", Languages.Start("de", n => env.GetValueOrDefault(n)));
        // A saved code no longer shipped falls back to the desktop's, and says so.
        PlayerSettings.current.language = "xx";
        Assert.Equal("fr", Languages.Start(null, n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void The_choice_is_kept_in_settings_json_beside_what_else_is_there()
    {
        using var host = new GameTestHost();
        File.WriteAllText(Path.Combine(m_Dir, "settings.json"), """{ "rewardedFillRate": 0.5, "display": { "frameCap": 30 } }""");
        PlayerSettings.folder = m_Dir;
        PlayerSettings.current = PlayerSettings.Load(m_Dir);
        Assert.Null(PlayerSettings.current.language);
        Languages.Choose("pt-BR");
        Assert.Equal("pt-BR", Localization.current.language);
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(m_Dir, "settings.json")))!.AsObject();
        Assert.Equal("pt-BR", (string)root["language"]);
        Assert.Equal(0.5, (double)root["rewardedFillRate"]);
        Assert.Equal(30, (int)root["display"]!["frameCap"]);
        Assert.Equal("pt-BR", PlayerSettings.Load(m_Dir).language);
    }

    [Theory]
    [InlineData("en", 1234567, "1,234,567", 7.5, "7.5")]
    [InlineData("de", 1234567, "1.234.567", 7.5, "7,5")]
    [InlineData("fr", 1234567, "1\u00a0234\u00a0567", 7.5, "7,5")]
    [InlineData("es", 1234567, "1.234.567", 10.0, "10")]
    [InlineData("pt-BR", 1234567, "1.234.567", 7.5, "7,5")]
    [InlineData("ru", 1234567, "1\u00a0234\u00a0567", 7.5, "7,5")]
    public void Numbers_in_a_text_are_written_the_language_s_way(string code, long whole, string wholeText, double dec, string decText)
    {
        var loc = new Localization();
        loc.Use(code);
        Assert.Equal(wholeText + (code == "ru" ? " м" : " m"), loc.Format("boards.metres", TextArg.Grouped(whole)));
        Assert.Contains(whole.ToString(System.Globalization.CultureInfo.InvariantCulture), loc.Format("curtain.loading", whole));
        Assert.Contains(decText, loc.Format("shop.duration", TextArg.Dec(dec)));
        Assert.Equal(wholeText, loc.Number(whole));
    }

    [Fact]
    public void A_key_this_language_lacks_shows_english_and_an_unknown_key_shows_itself_once_in_the_log()
    {
        var loc = new Localization();
        loc.Use("ru");
        using var log = Log.StartCapture();
        Assert.Equal("no.such.key", loc.Get("no.such.key"));
        Assert.Equal("no.such.key", loc.Get("no.such.key"));
        Assert.Single(log.Lines, l => l.Text.Contains("no.such.key"));
        Assert.False(loc.Use("xx"));
        Assert.Equal("ru", loc.language);
    }

    [Theory]
    [InlineData("ru", "ru", null)]
    [InlineData("pt-br", "pt-BR", null)]
    [InlineData("klingon", null, "no language klingon")]
    public void The_command_line_takes_a_shipped_language_for_the_session(string code, string expected, string error)
    {
        var o = HostOptions.Parse(new[] { "--headless", "--language", code }, out var why);
        Assert.Equal(expected, o?.language);
        if (error != null) Assert.Contains(error, why);
    }
}
