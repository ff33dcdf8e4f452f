using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>Screenshots of the real window, checked for what the player must see: shadows on the
/// road, even shading across segments, particles after a pickup and a crash, the night sky, the
/// title street's runner and horde, and the chosen character's face on the menu's runner panel.</summary>
[Collection(nameof(PlaysAlone))]
public class LookWindowTests
{
    static void NoSeams(Screenshot s, string what)
    {
        double step = LookChecks.WorstRoadStep(LookChecks.RoadRows(s, 0.56, 0.86));
        Assert.True(step < 1.35, $"{what}: a band of another brightness across the road (step x{step:0.00})");
    }

    [WindowFact]
    public void A_day_run_shows_shadows_even_road_and_particles_after_a_pickup_and_a_crash()
    {
        using var game = new GameProcess();
        string Shot(string name) => Path.Combine(game.dataDir, name + ".png");
        // The bot steers through the first coins and then stops, so the run holds a pickup and ends in a
        // crash; the session ends with it, well under half the frames of 110 s, so a loaded machine has
        // less to get through.
        var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(4), "--autoplay", "--seed", "6",
            "--steer-seconds", "30", "--seconds", "110", "--runs", "1",
            "--screenshot-on", "Run:" + Shot("run"), "--screenshot-on", "Pickup:" + Shot("pickup"), "--screenshot-on", "Crash:" + Shot("crash"));
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        using (var run = new Screenshot(Shot("run")))
        {
            NoSeams(run, "day run");
            // The runner stands in the middle, his shadow cast ahead and to the right of his feet.
            double shaded = LookChecks.ShadedRoadShare(run, 0.4, 0.62, 0.64, 0.86);
            Assert.True(shaded > 0.03, $"no shadow on the road around the runner ({shaded:P1} of the road shaded)");
        }
        using (var pickup = new Screenshot(Shot("pickup")))
        {
            Assert.True(DrawnFrame.Of(Shot("pickup")).particles > 0, "no particles drawn just after the pickup\n" + stdout);
            // Gold sparkles: brighter and paler than the coins themselves.
            int sparkle = LookChecks.Count(pickup, 0.2, 0.3, 0.8, 0.87, p => p.r > 220 && p.g > 180 && p.b > 60 && p.b < 220);
            Assert.True(sparkle > 4, $"no sparkle on screen after the pickup ({sparkle} pixels)");
        }
        double runRed;
        using (var run = new Screenshot(Shot("run"))) runRed = LookChecks.Redness(run);
        using (var crash = new Screenshot(Shot("crash")))
        {
            Assert.True(DrawnFrame.Of(Shot("crash")).particles > 0, "no particles drawn just after the crash");
            // The screen flashes red on the hit (which also tints the road, so shadows are checked on the run frame).
            double red = LookChecks.Redness(crash);
            Assert.True(red > runRed + 12, $"no hit flash (redness {red:0} against {runRed:0} while running)");
        }
    }

    [WindowFact]
    public void A_night_run_has_a_dark_sky_with_a_moon_and_even_road()
    {
        using var game = new GameProcess();
        var shot = Path.Combine(game.dataDir, "night.png");
        var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(3), "--autoplay", "--seed", "6", "--theme", "Night",
            "--steer-seconds", "15", "--seconds", "30", "--screenshot-on", "Run:" + shot);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var night = new Screenshot(shot);
        // What the renderer painted: a dark sky over the top fifth of the screen, a moon high on the right in it.
        var drawn = DrawnFrame.Of(shot);
        Assert.True(drawn.SkyLuma("top") < 45, $"the night sky is not dark (brightness {drawn.SkyLuma("top"):0} at the top)");
        Assert.True(drawn.skyBottom > 0.2 * drawn.height, $"the sky ends at row {drawn.skyBottom} of {drawn.height}");
        var moon = drawn.moon;
        Assert.True(moon != null, "no moon drawn");
        var (mx, my, mr) = moon.Value;
        Assert.True(mx > 0.6 * drawn.width && my < 0.3 * drawn.height && mr > 0.02 * drawn.height, $"the moon is not high on the right ({mx}, {my}, r {mr})");
        Assert.True(my + mr < drawn.skyBottom, $"the moon sinks below the sky (its bottom at {my + mr}, the sky's at {drawn.skyBottom})");
        // And it is seen: the pixel at its centre is the moon's pale disc.
        Assert.True(LookChecks.Count(night, (double)mx / night.width - 0.002, (double)my / night.height - 0.003, (double)mx / night.width + 0.002,
            (double)my / night.height + 0.003, p => p.r > 225 && p.g > 225 && p.b > 200) > 0, "the moon is drawn over");
        NoSeams(night, "night run");
    }

    [WindowFact]
    public void The_title_street_has_the_runner_and_the_horde_and_the_menu_shows_the_runner_on_his_panel()
    {
        using var game = new GameProcess();
        var title = Path.Combine(game.dataDir, "title.png");
        var shot = Path.Combine(game.dataDir, "menu.png");
        // The first visit skips the tutorial offer, which covers the middle of the menu.
        var first = game.Run(Display.Name, TimeSpan.FromMinutes(2), "--autoplay", "--seed", "3", "--frames", "260");
        Assert.True(first.exitCode == 0, $"exit {first.exitCode}\n{first.stdout}\n{first.stderr}");
        var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(2), "--autoplay", "--seed", "3", "--frames", "260",
            "--screenshot-on", "Title:" + title, "--screenshot-on", "Loadout:" + shot);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        using (var street = new Screenshot(title))
        {
            // The runner's blue hoodie in the middle, the horde's grey-green skin and bloodied shirts around and behind him.
            int hoodie = LookChecks.Count(street, 0.45, 0.4, 0.6, 0.7, p => p.b > 150 && p.b > p.r + 64 && p.b > p.g + 25);
            int skin = LookChecks.Count(street, 0.38, 0.38, 0.64, 0.56, p => Math.Abs(p.r - 159) < 22 && Math.Abs(p.g - 180) < 22 && Math.Abs(p.b - 134) < 22);
            int blood = LookChecks.Count(street, 0.38, 0.38, 0.64, 0.56, p => p.r > 70 && p.r < 170 && p.g < 60 && p.b < 60 && p.r > 2.5 * p.g);
            Assert.True(hoodie > 600, $"no runner in the title street ({hoodie} hoodie pixels)");
            Assert.True(skin > 60 && blood > 150, $"no horde behind the runner ({skin} skin, {blood} blood pixels)");
        }

        using var menu = new Screenshot(shot);
        // The head stands on the runner panel, at the top left: skin, the whites of the eyes, dark pupils and brows.
        int face = LookChecks.Count(menu, 0.11, 0.17, 0.19, 0.24, p => p.r > 150 && p.r > p.g + 15 && p.g > p.b + 15 && p.r - p.b > 45);
        // Eye whites: pale and grey, dimmer when the idling runner turns aside.
        int whites = LookChecks.Count(menu, 0.11, 0.17, 0.19, 0.24, p => p.r > 160 && p.g > 160 && p.b > 150 && Math.Abs(p.r - p.b) < 30);
        int pupils = LookChecks.Count(menu, 0.11, 0.17, 0.19, 0.24, p => LookChecks.Luma(p) < 45 && p.b < p.r + 5);
        Assert.True(face > 250, $"no face on the runner panel ({face} skin pixels)");
        Assert.True(whites > 15 && pupils > 10, $"the face has no eyes ({whites} white, {pupils} dark pixels)");
        // And not a second time in the middle of the menu, where the street to be run is seen.
        int middle = LookChecks.Count(menu, 0.4, 0.3, 0.6, 0.75, p => p.r > 150 && p.r > p.g + 15 && p.g > p.b + 15 && p.r - p.b > 45);
        Assert.True(middle < 60, $"a runner still stands in the middle of the menu ({middle} skin pixels)");
    }
}
