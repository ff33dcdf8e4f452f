using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>Screenshots of the real window, checked for what the player must see: shadows on the
/// road, even shading across segments, particles after a pickup and a crash, the night sky, the
/// title street's runner and horde, and the chosen character's face on the menu's runner panel.</summary>
[Collection(nameof(PlaysAlone))]
public class LookWindowTests
{
    /// <summary>No band of another brightness across the road: every piece of road the renderer drew is of one
    /// colour, and down the road from the horizon the renderer painted, the road's brightness has no step.</summary>
    static void NoSeams(Screenshot s, DrawnFrame drawn, string what)
    {
        var road = drawn.Drawn(p => p.EndsWith("/Road"));
        Assert.True(road.Count > 1, $"{what}: the renderer drew {road.Count} pieces of road");
        Assert.True(road.Select(r => r.colour).Distinct().Count() == 1, $"{what}: pieces of road of different colours: " + string.Join(", ", road.Select(r => $"{r.path} {r.colour}")));
        double step = LookChecks.WorstRoadStep(LookChecks.RoadRows(s, (double)drawn.skyBottom / s.height, 1.0));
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
            var drawn = DrawnFrame.Of(Shot("run"));
            NoSeams(run, drawn, "day run");
            // The runner is drawn, casting the flattened shadows of the default quality...
            var runner = drawn.Drawn(p => p.StartsWith("Player/"));
            Assert.True(runner.Count > 0, "the renderer drew no runner");
            Assert.Equal("flattened", drawn.shadows);
            Assert.True(runner.Any(m => m.castsShadow), "no part of the runner cast a shadow: " + string.Join(", ", runner.Select(m => m.path)));
            // ... and it is seen on the road at his feet, ahead of him and to the right, on the sun's side.
            var body = DrawnFrame.Around(runner)!.Value;
            var feet = new DrawnFrame.Box(body.x0 - body.width * 6 / 5, body.y0 + body.height * 2 / 5, body.x1 + body.width * 2, body.y1 + body.height / 5);
            double shaded = LookChecks.ShadedRoadShare(run, feet);
            Assert.True(shaded > 0.03, $"no shadow on the road around the runner's feet {feet} ({shaded:P1} of the road shaded)");
        }
        using (var pickup = new Screenshot(Shot("pickup")))
        {
            Assert.True(DrawnFrame.Of(Shot("pickup")).particles > 0, "no particles drawn just after the pickup\n" + stdout);
            // Gold sparkles: brighter and paler than the coins themselves.
            int sparkle = LookChecks.Count(pickup, 0.2, 0.3, 0.8, 0.87, p => p.r > 220 && p.g > 180 && p.b > 60 && p.b < 220);
            Assert.True(sparkle > 4, $"no sparkle on screen after the pickup ({sparkle} pixels)");
        }
        // The screen flashes red on the hit: a red sheet over the whole picture in the crash frame, none while running.
        static DrawnFrame.UiDraw Flash(DrawnFrame f) => f.ui.FirstOrDefault(u => u.kind == "shape" && u.box.width >= 0.9 * f.width && u.box.height >= 0.9 * f.height
            && u.rgb.r > u.rgb.g + 60 && u.rgb.r > u.rgb.b + 60 && u.alpha >= 30);
        var running = DrawnFrame.Of(Shot("run"));
        Assert.True(Flash(running) == null, "a red sheet over the run before any hit: " + Flash(running));
        var crashed = DrawnFrame.Of(Shot("crash"));
        Assert.True(crashed.particles > 0, "no particles drawn just after the crash");
        Assert.True(Flash(crashed) != null, "no hit flash drawn over the crash: " + string.Join(", ", crashed.ui.Where(u => u.kind == "shape").Select(u => $"{u.path} {u.box} {u.colour}")));
        // And it is seen: the picture is redder than while running (the flash also tints the road, so
        // shadows are checked on the run frame).
        double runRed;
        using (var run = new Screenshot(Shot("run"))) runRed = LookChecks.Redness(run);
        using (var crash = new Screenshot(Shot("crash")))
        {
            double red = LookChecks.Redness(crash);
            Assert.True(red > runRed + 12, $"the hit flash is not seen (redness {red:0} against {runRed:0} while running)");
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
        NoSeams(night, drawn, "night run");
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
            var drawn = DrawnFrame.Of(title);
            // The runner stands in the middle of the street; the horde (the title's walkers, patrols and the
            // eater) around and behind him.
            var runner = drawn.Drawn(p => p.StartsWith("Backdrop/Runner/"));
            Assert.True(runner.Count > 0, "no runner drawn in the title street");
            var him = DrawnFrame.Around(runner)!.Value;
            double centre = (him.x0 + him.x1) / 2.0 / drawn.width;
            Assert.True(centre > 0.35 && centre < 0.65, $"the runner is not in the middle of the street ({him})");
            var horde = drawn.Drawn(p => p.StartsWith("Backdrop/") && new[] { "Walker", "Patrol", "Eater" }.Any(n => p.Split('/')[1].StartsWith(n)));
            var zombies = horde.GroupBy(m => m.path.Split('/')[1]).ToList();
            Assert.True(zombies.Count >= 3, "no horde drawn in the title street: " + string.Join(", ", zombies.Select(z => z.Key)));
            double runnerDepth = runner.Min(m => m.depth);
            Assert.True(zombies.All(z => z.Min(m => m.depth) > runnerDepth - 0.5), "a zombie stands in front of the runner");
            // Both are seen: his blue hoodie in his box, the horde's grey-green skin and bloodied shirts in theirs.
            int hoodie = LookChecks.Count(street, him, p => p.b > 150 && p.b > p.r + 64 && p.b > p.g + 25);
            var them = DrawnFrame.Around(horde)!.Value;
            int skin = LookChecks.Count(street, them, p => Math.Abs(p.r - 159) < 22 && Math.Abs(p.g - 180) < 22 && Math.Abs(p.b - 134) < 22);
            int blood = LookChecks.Count(street, them, p => p.r > 70 && p.r < 170 && p.g < 60 && p.b < 60 && p.r > 2.5 * p.g);
            Assert.True(hoodie > 0.05 * him.width * him.height, $"the runner is not seen in the title street ({hoodie} hoodie pixels in {him})");
            Assert.True(skin > 60 && blood > 150, $"the horde is not seen behind the runner ({skin} skin, {blood} blood pixels in {them})");
        }

        using var menu = new Screenshot(shot);
        var face = DrawnFrame.Of(shot);
        // The runner panel at the top left shows a camera's picture, and in it that camera drew the runner's head.
        var picture = face.ui.FirstOrDefault(u => u.kind == "picture" && u.path != null && u.path.Contains("Character"));
        Assert.True(picture != null, "no picture of the runner on the menu: " + string.Join(", ", face.ui.Where(u => u.kind == "picture").Select(u => u.path)));
        Assert.True(picture.box.x1 < 0.4 * face.width && picture.box.y1 < 0.6 * face.height, $"the runner's picture is not on the panel at the top left ({picture.box})");
        var head = face.Drawn(p => p.EndsWith("/Head"), view: picture.picture);
        Assert.True(head.Count == 1, $"the picture's camera drew {head.Count} heads");
        // Its box, from the camera's picture onto the screen where the panel shows it.
        var (pw, ph) = face.ViewSize(picture.picture);
        var h = head[0].box;
        var onScreen = new DrawnFrame.Box(picture.box.x0 + h.x0 * picture.box.width / pw, picture.box.y0 + h.y0 * picture.box.height / ph,
            picture.box.x0 + h.x1 * picture.box.width / pw, picture.box.y0 + h.y1 * picture.box.height / ph);
        // Seen there: skin, the whites of the eyes (dimmer when the idling runner turns aside), dark pupils and brows.
        int skinPixels = LookChecks.Count(menu, onScreen, p => p.r > 150 && p.r > p.g + 15 && p.g > p.b + 15 && p.r - p.b > 45);
        int whites = LookChecks.Count(menu, onScreen, p => p.r > 160 && p.g > 160 && p.b > 150 && Math.Abs(p.r - p.b) < 30);
        int pupils = LookChecks.Count(menu, onScreen, p => LookChecks.Luma(p) < 45 && p.b < p.r + 5);
        Assert.True(skinPixels > 0.2 * onScreen.width * onScreen.height, $"no face on the runner panel ({skinPixels} skin pixels in {onScreen})");
        Assert.True(whites > 15 && pupils > 10, $"the face has no eyes ({whites} white, {pupils} dark pixels in {onScreen})");
        // And no runner stands in the street in the middle of the menu.
        var standing = face.Drawn(p => p.StartsWith("Player/")).Where(m => (m.box.x0 + m.box.x1) / 2.0 > 0.3 * face.width && (m.box.x0 + m.box.x1) / 2.0 < 0.7 * face.width).ToList();
        Assert.True(standing.Count == 0, "a runner still stands in the middle of the menu: " + string.Join(", ", standing.Select(m => $"{m.path} {m.box}")));
    }
}
