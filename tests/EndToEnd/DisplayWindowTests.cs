using System.Text.Json;
using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>The window's display choices in the real window: the remembered size, F11 for fullscreen,
/// and what is kept in settings.json for the next start.</summary>
public class DisplayWindowTests
{
    // The amber title, or the same dimmed to 30% behind the usage terms of a first start.
    static bool TitleShown(Screenshot s) =>
        s.Share(0.1, 0.08, 0.9, 0.25, "#f2b631") > 0.1 || s.Share(0.1, 0.08, 0.9, 0.25, "#48360f", 20) > 0.1;

    [LiveWindowFact]
    public void The_window_opens_at_its_remembered_size_F11_fills_the_screen_and_the_choice_is_kept()
    {
        string settings = """{ "display": { "windowWidth": 800, "windowHeight": 600, "frameCap": 30 } }""";
        // Frames are steps of the 1/60 s clock, paced by the wall clock at any frame cap: 2400 leave a loaded
        // machine the forty seconds the checks may need.
        using var game = new LiveGame(1280, 720, settings, "--frames", "2400");
        game.WaitFor("title at 800x600", s => s.width == 800 && s.height == 600 && TitleShown(s));
        Assert.Equal((800, 600), game.WindowSize());
        game.Key("F11");
        game.WaitFor("fullscreen", s => s.width == 1280 && s.height == 720, 10);
        Assert.Equal(0, game.WaitForExit());

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.dataDir, "settings.json")));
        var display = doc.RootElement.GetProperty("display");
        Assert.True(display.GetProperty("fullscreen").GetBoolean());
        Assert.Equal(30, display.GetProperty("frameCap").GetInt32());
        // The windowed size is what the next windowed start uses; fullscreen does not overwrite it.
        Assert.Equal(800, display.GetProperty("windowWidth").GetInt32());
    }

    /// <summary>A size and place saved on a bigger screen (or on a monitor since unplugged) come back fitted to
    /// this one: the whole title is seen, not a corner of sky.</summary>
    [LiveWindowTheory]
    [InlineData(7680, 4320, 5000, 3000)]
    [InlineData(7680, 4320, -1, -1)]
    [InlineData(800, 600, 4000, 2500)]
    public void A_remembered_window_bigger_than_the_screen_or_off_it_is_fitted_onto_the_monitor(int width, int height, int x, int y)
    {
        string settings = $$"""{ "display": { "windowWidth": {{width}}, "windowHeight": {{height}}, "windowX": {{x}}, "windowY": {{y}} } }""";
        using var game = new LiveGame(1280, 720, settings, "--frames", "600");
        game.WaitFor("the whole title in the window", TitleShown);
        var (wx, wy, ww, wh) = game.WindowGeometry();
        Assert.True(ww <= 1280 && wh <= 720, $"window {ww}x{wh} on a 1280x720 screen");
        Assert.True(wx >= 0 && wy >= 0 && wx + ww <= 1280 && wy + wh <= 720, $"window at {wx},{wy} size {ww}x{wh} is not all on the 1280x720 screen");
        if (width <= 1280) Assert.Equal((width, height), (ww, wh));
    }
}
