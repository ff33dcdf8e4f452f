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
    // The usage terms of a first start, with their green ACCEPT (and QUIT beside it) in a 1280x720 window.
    static bool TermsShown(Screenshot s) => s.Share(0.3, 0.58, 0.48, 0.67, "#4cbf5a") > 0.5;

    [LiveWindowFact]
    public void The_window_opens_at_its_remembered_size_F11_fills_the_screen_and_the_choice_is_kept()
    {
        string settings = """{ "display": { "windowWidth": 800, "windowHeight": 600, "frameCap": 30 } }""";
        // The game runs until the player quits: a frame limit would be a wall-clock budget for the checks,
        // which a loaded machine can spend before they are done.
        using var game = new LiveGame(1280, 720, settings);
        game.WaitFor("title at 800x600", s => s.width == 800 && s.height == 600 && TitleShown(s));
        Assert.Equal((800, 600), game.WindowSize());
        game.Key("F11");
        game.WaitFor("fullscreen with the usage terms", s => s.width == 1280 && s.height == 720 && TermsShown(s), 10);
        game.Click(780, 450);   // QUIT on the usage terms: the choices are kept on the way out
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
        // No frame limit: the game runs until the test has looked (and ends it), however long a loaded machine takes.
        using var game = new LiveGame(1280, 720, settings);
        game.WaitFor("the whole title in the window", TitleShown);
        var (wx, wy, ww, wh) = game.WindowGeometry();
        Assert.True(ww <= 1280 && wh <= 720, $"window {ww}x{wh} on a 1280x720 screen");
        Assert.True(wx >= 0 && wy >= 0 && wx + ww <= 1280 && wy + wh <= 720, $"window at {wx},{wy} size {ww}x{wh} is not all on the 1280x720 screen");
        if (width <= 1280) Assert.Equal((width, height), (ww, wh));
    }
}
