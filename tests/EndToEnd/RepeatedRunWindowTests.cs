using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>Three runs in a row in the real window, by RUN AGAIN and by the menu: every run must show the
/// street with the runner on it, and every menu after a run the street and the runner on his panel, not
/// an empty sky. It plays alone (after
/// the others): in a window the frame times steer the runs, and a loaded machine can make one last long.</summary>
[Collection(nameof(SpeedBudget))]
public class RepeatedRunWindowTests
{
    const string Road = "#65676f";

    [WindowTheory]
    [InlineData("again")]
    [InlineData("menu")]
    public void Every_run_and_every_menu_after_a_run_shows_the_street_and_the_runner(string afterRun)
    {
        using var game = new GameProcess();
        string Shot(string name) => Path.Combine(game.dataDir, name + ".png");
        var report = Path.Combine(game.dataDir, "runs.json");
        var args = new List<string> { "--autoplay", "--seed", "8", "--steer-seconds", "3", "--after-run", afterRun,
            "--runs", "3", "--seconds", "540", "--report", report };
        // Repeated requests for a state take its later visits.
        for (int i = 1; i <= 3; i++) args.AddRange(new[] { "--screenshot-on", $"Run:{Shot("run" + i)}" });
        if (afterRun == "menu")
            for (int i = 1; i <= 3; i++) args.AddRange(new[] { "--screenshot-on", $"Loadout:{Shot("menu" + i)}" });
        var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(10), args.ToArray());
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        for (int i = 1; i <= 3; i++)
        {
            using var run = new Screenshot(Shot("run" + i));
            // The grey street fills the lower middle of the frame, above the banner, with the runner on it.
            double street = run.Share(0.3, 0.55, 0.7, 0.86, Road, 20);
            Assert.True(street > 0.4, $"run {i} ({afterRun}): street share {street:0.00} in the lower middle");
            double underRunner = run.Share(0.46, 0.55, 0.54, 0.82, Road, 20);
            Assert.True(underRunner < 0.6, $"run {i} ({afterRun}): no runner on the street (street share {underRunner:0.00} where it runs)");
        }
        if (afterRun == "menu")
        {
            for (int i = 2; i <= 3; i++)
            {
                using var menu = new Screenshot(Shot("menu" + i));
                // Between the menu's two panels: the street; on the runner panel: the runner, with his face.
                double street = menu.Share(0.3, 0.45, 0.7, 0.78, Road, 20);
                Assert.True(street > 0.3, $"menu after run {i - 1}: street share {street:0.00} behind the panels");
                int skin = LookChecks.Count(menu, 0.11, 0.17, 0.19, 0.24, p => p.r > 150 && p.r > p.g + 15 && p.g > p.b + 15 && p.r - p.b > 45);
                // Eye whites: pale and grey, dimmer when the idling runner turns aside.
                int eyes = LookChecks.Count(menu, 0.11, 0.17, 0.19, 0.24, p => p.r > 160 && p.g > 160 && p.b > 150 && Math.Abs(p.r - p.b) < 30);
                Assert.True(skin > 250 && eyes > 15, $"menu after run {i - 1}: no runner on the runner panel ({skin} skin, {eyes} eye pixels)");
            }
        }

        using var r = new Report(report);
        Assert.Equal(0, r.Number("errors"));
        var runs = r.root.GetProperty("runs");
        Assert.Equal(3, runs.GetArrayLength());
        foreach (var one in runs.EnumerateArray())
            Assert.True(one.GetProperty("distance").GetDouble() < 1500, $"a run went on too long: {one}");
    }
}
