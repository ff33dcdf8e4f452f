using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>Watching replays in the real window, heard through a sound device that writes what it is
/// given to a file: WATCH BEST from the high scores plays the run with its music and effects, at 4× too,
/// F11 switches fullscreen meanwhile (kept in the settings) and Escape goes back to the menu; and
/// <c>--replay FILE</c> in the window sounds the same way and still ends on the file's outcome.</summary>
public class WatchWindowTests
{
    /// <summary>ALSA's file plugin over its null device: nothing is heard, every sample is kept.</summary>
    static string RecordSound(GameProcess files)
    {
        var raw = Path.Combine(files.home, "heard.raw");
        files.UseSoundDevice($"pcm.!default {{ type file slave.pcm \"null\" file \"{raw}\" format \"raw\" }}\nctl.!default {{ type hw card 0 }}\n");
        return raw;
    }

    /// <summary>The loudest sample written from byte <paramref name="from"/> on; the device takes 32-bit floats, two channels.</summary>
    static float Loudest(string raw, long from)
    {
        var bytes = File.ReadAllBytes(raw);
        float loudest = 0;
        for (long i = from - from % 8; i + 4 <= bytes.Length; i += 4)
        {
            float v = BitConverter.ToSingle(bytes, (int)i);
            Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"not float samples at byte {i}: {v}");
            loudest = MathF.Max(loudest, MathF.Abs(v));
        }
        return loudest;
    }

    static long Size(string raw) => File.Exists(raw) ? new FileInfo(raw).Length : 0;

    /// <summary>A data folder after one headless bot run: its profile, its high score and the run's replays.</summary>
    static GameProcess PlayedOnce()
    {
        var files = new GameProcess();
        var (code, stdout, stderr) = files.Run(null, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seed", "5", "--steer-seconds", "20", "--runs", "1", "--seconds", "300");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(Path.Combine(files.dataDir, "replays", "best-score.hrr")), "no best run kept");
        return files;
    }

    static void WaitUntil(string what, Func<bool> done, double seconds)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds * GameProcess.LoadAllowance);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException(what + ": not within " + seconds * GameProcess.LoadAllowance + " s");
            Thread.Sleep(100);
        }
    }

    [LiveWindowFact]
    public void Watch_best_sounds_as_the_run_did_answers_F11_and_goes_back_on_escape()
    {
        var files = PlayedOnce();
        var raw = RecordSound(files);
        using var game = new LiveGame(files);
        game.WaitForState("the title", s => s.StartsWith("Title"), 60);
        game.Click(640, 570);                       // START
        game.WaitForState("the menu", s => s.StartsWith("Loadout"), 60);
        long menuFrom = Size(raw);
        // HIGH SCORES (pressed again until its gold title shows: the menu may still be coming up), then WATCH BEST.
        game.WaitFor("the high scores", shot =>
        {
            if (shot.Share(0.38, 0.12, 0.62, 0.165, "#f2b631") > 0.05) return true;
            game.Click(1094, 294);
            return false;
        });
        game.Click(640, 617);
        game.WaitForState("the replay", s => s.StartsWith("Watching 1x"), 60);
        long from = Size(raw);
        // Eight seconds of the run heard: its music, and its coins and jumps over it.
        WaitUntil("eight seconds of sound", () => Size(raw) - from > 8 * 44100 * 8, 30);
        float run = Loudest(raw, from);
        Assert.True(run > 0.1f, $"the watched run was near silent (loudest {run})");

        game.Key("F11");
        var settings = Path.Combine(game.dataDir, "settings.json");
        WaitUntil("fullscreen kept in the settings", () => File.Exists(settings) && File.ReadAllText(settings).Contains("\"fullscreen\": true"), 20);
        game.Key("4");
        game.WaitForState("4x", s => s.StartsWith("Watching 4x"), 20);
        long fast = Size(raw);
        WaitUntil("four seconds of sound at 4x", () => Size(raw) - fast > 4 * 44100 * 8, 30);
        Assert.True(Loudest(raw, fast) > 0.1f, "the replay went silent at 4x");
        game.Key("Escape");
        game.WaitForState("the menu again", s => s.StartsWith("Loadout"), 30);
        Assert.True(Loudest(raw, menuFrom) > 0, "nothing was heard at all");
    }

    [LiveWindowFact]
    public void Replay_in_the_window_sounds_and_ends_on_the_files_outcome()
    {
        var files = PlayedOnce();
        var replay = Path.Combine(files.dataDir, "replays", "best-score.hrr");
        var raw = RecordSound(files);
        using var game = new LiveGame(files, 1280, 720, null, "--replay", replay);
        game.WaitForState("the replay", s => s.StartsWith("Watching 1x"), 60);
        long from = Size(raw);
        WaitUntil("six seconds of sound", () => Size(raw) - from > 6 * 44100 * 8, 30);
        game.Key("4");
        game.WaitForState("the run's end", s => s.StartsWith("Watching ended"), 120);
        Assert.Equal(0, game.WaitForExit(60));
        float loudest = Loudest(raw, from);
        Assert.True(loudest > 0.1f, $"the replay was near silent (loudest {loudest})");
    }
}
