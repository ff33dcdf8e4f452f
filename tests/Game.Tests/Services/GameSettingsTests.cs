
namespace HordeRunner.Game.Tests.Services;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case an empty folder
    /// and no settings.json leaks between them.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "hr-settings-" + Guid.NewGuid().ToString("N"));
    public GameSettingsTests() => Directory.CreateDirectory(m_Dir);
    /// <summary>
    /// A folder that cannot be deleted because a file is still in use must not fail a test that has
    /// already passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(m_Dir, true); } catch (IOException) { } }

    GameSettings LoadText(string json)
    {
        File.WriteAllText(Path.Combine(m_Dir, "settings.json"), json);
        return GameSettings.Load(m_Dir);
    }

    [Fact]
    public void Defaults_work_offline()
    {
        // The folder is empty here, so the load has to succeed without any settings.json.
        var s = GameSettings.Load(m_Dir);
        Assert.Equal("", s.timeServer);
        Assert.Equal("remote-config.json", s.remoteConfigSource);
        Assert.Equal((1280, 720), (s.windowWidth, s.windowHeight));
        Assert.True(s.bannerEnabled);
        Assert.Equal(1f, s.rewardedFillRate);
    }

    [Fact]
    public void Values_are_read_and_unknown_keys_ignored()
    {
        // Besides the unknown nested object, the text ends in a trailing comma, which strict JSON
        // forbids and the loader has to accept.
        var s = LoadText("""
            { "timeServer": "https://time.example.org", "remoteConfigSource": "https://cfg.example.org/r.json",
              "rewardedFillRate": 0.5, "interstitialFillRate": 0.25, "adLoadDelaySeconds": 2, "rewardedAdSeconds": 12,
              "interstitialSeconds": 4, "bannerEnabled": false, "windowWidth": 1920, "windowHeight": 1080,
              "somethingNew": { "nested": [1, 2] }, }
            """);
        Assert.Equal("https://time.example.org", s.timeServer);
        Assert.Equal("https://cfg.example.org/r.json", s.remoteConfigSource);
        Assert.Equal((0.5f, 0.25f, 2f, 12f, 4f), (s.rewardedFillRate, s.interstitialFillRate, s.adLoadDelaySeconds, s.rewardedAdSeconds, s.interstitialSeconds));
        Assert.False(s.bannerEnabled);
        Assert.Equal((1920, 1080), (s.windowWidth, s.windowHeight));
    }

    /// <summary>
    /// The four texts fail in different ways: cut off in the middle, an array at the root, text
    /// where a number belongs, and a bare null.
    /// </summary>
    [Theory]
    [InlineData("{ \"windowWidth\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"windowWidth\": \"wide\" }")]
    [InlineData("null")]
    public void A_malformed_file_gives_the_defaults_and_one_line_naming_it(string json)
    {
        using var log = Log.StartCapture();
        var s = LoadText(json);
        Assert.Equal(1280, s.windowWidth);
        var lines = log.Lines.Where(l => l.Text.Contains("settings.json")).ToArray();
        // Lines of any level are counted, so a second message about the file, even a debug one,
        // fails the case.
        Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        Assert.Contains(Path.Combine(m_Dir, "settings.json"), lines[0].Text);
    }

    [Fact]
    public void Out_of_range_values_are_kept_usable()
    {
        // Out of range means the default, not the nearest limit: a bannerFillRate of -1 becomes 1,
        // not 0, and a windowWidth of 10 becomes 1280.
        var s = LoadText("""{ "rewardedFillRate": 3, "bannerFillRate": -1, "rewardedAdSeconds": 0, "windowWidth": 10, "timeServer": null }""");
        Assert.Equal((1f, 1f), (s.rewardedFillRate, s.bannerFillRate));
        Assert.Equal(5f, s.rewardedAdSeconds);
        Assert.Equal(1280, s.windowWidth);
        Assert.Equal("", s.timeServer);
    }

    [Theory]
    [InlineData("webTimeoutSeconds", "3000000")]
    [InlineData("webTimeoutSeconds", "1e9")]
    [InlineData("webTimeoutSeconds", "\"Infinity\"")]
    [InlineData("webTimeoutSeconds", "\"NaN\"")]
    [InlineData("webTimeoutSeconds", "1e-9")]
    [InlineData("webTimeoutSeconds", "-5")]
    [InlineData("windowWidth", "40000")]
    [InlineData("windowWidth", "2147483647")]
    [InlineData("windowHeight", "40000")]
    [InlineData("windowHeight", "-2147483648")]
    [InlineData("interstitialCap", "-1")]
    [InlineData("adLoadDelaySeconds", "1e30")]
    [InlineData("bannerFillRate", "1.5")]
    public void A_number_outside_its_range_takes_the_default_with_one_line_naming_it(string name, string value)
    {
        using var log = Log.StartCapture();
        // The value is pasted in raw, so the "Infinity" and "NaN" rows arrive as JSON strings.
        // They still have to be handled as numbers out of range, because interstitialSeconds must
        // stay 4 rather than fall with the whole file.
        var s = LoadText("{ \"" + name + "\": " + value + ", \"interstitialSeconds\": 4 }");
        var prop = typeof(GameSettings).GetProperty(name)!;
        Assert.Equal(Convert.ToDouble(prop.GetValue(new GameSettings())), Convert.ToDouble(prop.GetValue(s)));
        // The other values of the file stand.
        Assert.Equal(4f, s.interstitialSeconds);
        var lines = log.Lines.Where(l => l.Level == LogLevel.Warning).ToArray();
        Assert.Single(lines);
        Assert.Contains("Setting " + name + " = ", lines[0].Text);
    }

    [Fact]
    public void Every_numeric_setting_has_a_range()
    {
        // Reflection finds the writable numeric properties, so adding one without a range, or
        // leaving a range whose property is gone, fails here.
        var numeric = typeof(GameSettings).GetProperties()
            .Where(p => p.CanWrite && (p.PropertyType == typeof(int) || p.PropertyType == typeof(float) || p.PropertyType == typeof(double)))
            .Select(p => p.Name).OrderBy(n => n).ToArray();
        Assert.NotEmpty(numeric);
        Assert.Equal(numeric, GameSettings.rangedSettings.OrderBy(n => n).ToArray());
    }

    [Fact]
    public void The_defaults_are_inside_their_own_ranges()
    {
        using var log = Log.StartCapture();
        // An empty object sends the untouched defaults through the same checks; a default outside
        // its own range would show up as a warning.
        var s = LoadText("{}");
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(10f, s.webTimeoutSeconds);
    }

    [Theory]
    [InlineData(null, "medium")]
    [InlineData("\"High \"", "high")]
    [InlineData("\"low\"", "low")]
    [InlineData("\"ultra\"", "medium")]
    public void The_graphics_quality_is_one_of_three_and_medium_otherwise(string value, string expected)
    {
        // A null row stands for no file at all. The "High " row shows that case and surrounding
        // spaces do not matter.
        var s = value == null ? GameSettings.Load(m_Dir) : LoadText("{ \"graphicsQuality\": " + value + " }");
        Assert.Equal(expected, s.graphicsQuality);
    }

    [Theory]
    [InlineData("windowWidth", "40000", 0)]
    [InlineData("windowHeight", "2147483647", 0)]
    [InlineData("windowX", "2147483647", -1)]
    [InlineData("windowY", "-100000", -1)]
    [InlineData("frameCap", "7", 60)]
    public void A_display_choice_outside_its_range_takes_the_default_with_one_line_naming_it(string name, string value, int expected)
    {
        // For the windowWidth and windowHeight rows the name appears twice in the object, and the
        // later value is the one that must count: 1600 followed by 40000 gives 0, not 1600.
        File.WriteAllText(Path.Combine(m_Dir, "settings.json"),
            "{ \"display\": { \"windowWidth\": 1600, \"windowHeight\": 900, \"" + name + "\": " + value + " } }");
        using var log = Log.StartCapture();
        var d = PlayerSettings.Load(m_Dir).display;
        Assert.Equal(expected, (int)typeof(DisplayOptions).GetProperty(name)!.GetValue(d)!);
        var lines = log.Lines.Where(l => l.Level == LogLevel.Warning).ToArray();
        Assert.Single(lines);
        Assert.Contains("display." + name + " = ", lines[0].Text);
    }

    [Fact]
    public void Every_numeric_display_choice_has_a_range()
    {
        // frameCap is left out because it is not in rangedSettings; its own row above covers it,
        // where 7 becomes 60.
        var numeric = typeof(DisplayOptions).GetProperties()
            .Where(p => p.CanWrite && p.PropertyType == typeof(int) && p.Name != nameof(DisplayOptions.frameCap))
            .Select(p => p.Name).OrderBy(n => n).ToArray();
        Assert.Equal(numeric, DisplayOptions.rangedSettings.OrderBy(n => n).ToArray());
    }
}
