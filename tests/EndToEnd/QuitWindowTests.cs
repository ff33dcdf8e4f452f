using System.Diagnostics;
using HordeRunner.EndToEnd.Support;
using HordeRunner.Tests.Shared;

namespace HordeRunner.EndToEnd;

/// <summary>QUIT closes the window whatever the sound device does: the silent null device (whose thread
/// holds raylib's audio lock nearly all the time) and a device that stops taking sound altogether.</summary>
public class QuitWindowTests
{
    static bool TermsShown(Screenshot s) => s.Share(0.3, 0.58, 0.48, 0.67, "#4cbf5a") > 0.5;

    [LiveWindowFact]
    public void Quit_closes_the_window_with_the_silent_null_device() => QuitFromTheTerms(stall: false);

    [LiveWindowFact]
    public void Quit_closes_the_window_when_the_sound_device_has_stopped_taking_sound() => QuitFromTheTerms(stall: true);

    static void QuitFromTheTerms(bool stall)
    {
        StalledSoundDevice device = null;
        try
        {
            var files = new GameProcess();
            if (stall)
            {
                device = new StalledSoundDevice(files.home);
                files.UseSoundDevice(device.asoundrc);
            }
            using var game = new LiveGame(files);
            game.WaitFor("terms panel", TermsShown);
            if (stall) Wait("the sound device to stall on its full pipe", () => device.stalled, 30);

            var clock = Stopwatch.StartNew();
            game.Click(780, 450);   // QUIT on the usage terms
            Wait("the window to close", () => !game.WindowShown(), 30);
            double closed = clock.Elapsed.TotalSeconds;
            Assert.Equal(0, game.WaitForExit(10));
            double exited = clock.Elapsed.TotalSeconds;
            string name = stall ? "stalled device" : "null device";
            BenchTable.Add(nameof(QuitWindowTests), "QUIT to window closed, " + name, closed * 1000, "ms");
            BenchTable.Add(nameof(QuitWindowTests), "QUIT to process end, " + name, exited * 1000, "ms");

            var log = File.ReadAllText(Path.Combine(game.dataDir, "game.log"));
            Assert.Contains("Horde Runner stopped after", log);
            // The stalled device really held on past quitting, and was left behind rather than waited for.
            if (stall) Assert.Contains("The sound device did not close within", log);
        }
        finally { device?.Dispose(); }
    }

    /// <summary>Polls <paramref name="done"/>; <paramref name="seconds"/> is a quiet machine's allowance (a hang
    /// detector, not a speed figure: the measured times go to the bench table).</summary>
    static void Wait(string what, Func<bool> done, double seconds)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds * GameProcess.LoadAllowance);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException(what + $": not within {seconds * GameProcess.LoadAllowance} s");
            Thread.Sleep(20);
        }
    }
}
