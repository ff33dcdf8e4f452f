using System.Globalization;

namespace HordeRunner.Runner.Host;

/// <summary>The executable's command line.</summary>
public sealed class HostOptions
{
    public bool headless;
    public string dataDir;
    public int? seed;
    public float seconds;
    public int frames;
    public int runs;
    public float steerSeconds;
    /// <summary>Seconds into each run the bot pauses (and resumes two seconds later); 0: never.</summary>
    public float pauseAfter;
    public bool autoplay;
    public readonly List<(int frame, string file)> screenshots = new();
    public readonly List<(string state, string file)> screenshotsOn = new();
    /// <summary>A folder that gets pictures of each obstacle and zombie kind a run meets (<see cref="ScreenshotKinds"/>).</summary>
    public string screenshotKinds;
    public string reportFile;
    /// <summary>A folder each finished run's replay file is written to (run-1.replay, ...), for the verifier.</summary>
    public string replaysDir;
    /// <summary>Where the screen shown is written as it changes (<see cref="StateFile"/>), for tests driving the window.</summary>
    public string stateFile;
    public string tutorial = "skip";
    public string revive = "decline";
    public string afterRun = "menu";
    public string adOffers = "skip";
    /// <summary>How the local store answers a purchase: ask (a dialog), confirm, cancel or fail; empty = the settings' choice.</summary>
    public string store = "";
    /// <summary>A theme the bot gives the profile and picks before its first run (for screenshots).</summary>
    public string theme;
    /// <summary>A replay file to play instead of the game.</summary>
    public string replayFile;
    /// <summary>The language of this session only (a code of content/strings), over the saved choice.</summary>
    public string language;
    /// <summary>The game server to use instead of the one settings.json names (if any).</summary>
    public string server;
    public List<string> rest = new();

    public const string Usage = """
        usage: HordeRunner [--headless] [--data-dir DIR] [--seed N] [--seconds S | --frames N] [--runs N]
                           [--autoplay] [--tutorial play|skip] [--revive ad|premium|decline]
                           [--after-run menu|again|mix] [--ad-offers take|skip] [--steer-seconds S] [--pause-after S] [--store ask|confirm|cancel|fail] [--theme NAME]
                           [--language CODE]
                           [--server URL]
                           [--screenshot FRAME:FILE]... [--screenshot-on STATE:FILE]... [--screenshot-kinds DIR] [--report FILE] [--state-file FILE]
                           [--replays DIR]
                           [--replay FILE]
               --seconds       quit after S seconds (as frames of 1/60 s), --frames after N frames; 0 or left out: no limit
               --autoplay      a bot plays menus and runs through the player's input (logs "autoplay: state S at frame N")
               --steer-seconds the bot stops steering S seconds into each run (short runs for screenshots)
               --pause-after   the bot pauses each run S seconds in, with the pause button, and resumes 2 s later
               --runs          quit once N runs have finished (with --autoplay)
               --after-run     what the bot does on the game-over screen: back to the menu, run again, or both in turn
               --ad-offers     whether the bot also watches adverts offered on the menu (wheel spins, coins); it
                               always takes the wheel's free spin
               --store         how the local store answers purchases (default: a dialog in the window, confirm headless)
               --screenshot-on saves a frame once STATE has settled on screen (Title, Loadout, Run, Revive, GameOver;
                               repeat it for later visits;
                               Run counts from the moment the character sets off), or just after the first Pickup, Crash, last-life Tumble, tutorial Prompt or Powerup
               --screenshot-kinds saves DIR/KIND-N.png, three pictures of each obstacle and zombie kind a run
                               meets, wholly in view 22, 16 and 11 m before the eye
               --theme         the bot gives the profile this theme and picks it before its first run
               --replay        plays a replay file (the data folder's replays/ keeps them) in the window or headless;
                               exit 0 when it comes to the outcome the file holds, 4 when not, 5 when it cannot be played
               --language      shows the game in this language for the session (en, de, fr, es, pt-BR, ru); the
                               saved choice stays
               --server        the game server (sign-in, verified boards, remote configuration, analytics,
                               time), as the "server" line of settings.json would name it
               --report        one JSON object at exit: frames, times, speedup, allocations, heap, log counts,
                               frame times (window) and one entry per finished run
               --replays       writes each finished run's replay file into DIR (run-1.replay, run-2.replay, ...)
               --state-file    the screen shown, one line rewritten as it changes ("Run counting", "Run moving", "Run paused", "Loadout", ...)
               HordeRunner profile show|migrate|new [--data-dir DIR]
               HordeRunner verify FILE... [--repeat N] [--data-dir DIR]   plays replay files again as the server does, timed
        """;

    /// <summary>Frames to run before quitting (from <c>--frames</c>, else <c>--seconds</c>); 0: no limit.</summary>
    public int frameLimit
    {
        get
        {
            if (frames > 0) return frames;
            float f = seconds > 0 ? MathF.Ceiling(seconds / GameHost.HeadlessFrame) : 0;
            return f >= int.MaxValue ? int.MaxValue : (int)f;
        }
    }

    // The options that take no value, and what each sets.
    static readonly Dictionary<string, Action<HostOptions>> s_Switches = new()
    {
        ["--headless"] = o => o.headless = true,
        ["--autoplay"] = o => o.autoplay = true,
    };

    // The options that take a value, and how each reads it. A bad value throws FormatException with what it wants.
    static readonly Dictionary<string, Action<HostOptions, string>> s_Valued = new()
    {
        ["--data-dir"] = (o, v) => o.dataDir = Named(v, "a folder"),
        ["--seed"] = (o, v) => o.seed = Integer(v, int.MinValue),
        ["--seconds"] = (o, v) => o.seconds = Seconds(v),
        ["--frames"] = (o, v) => o.frames = Integer(v, 0),
        ["--steer-seconds"] = (o, v) => o.steerSeconds = Seconds(v),
        ["--pause-after"] = (o, v) => o.pauseAfter = Seconds(v),
        ["--runs"] = (o, v) => o.runs = Integer(v, 0),
        ["--report"] = (o, v) => o.reportFile = Named(v, "a file"),
        ["--replays"] = (o, v) => o.replaysDir = Named(v, "a folder"),
        ["--state-file"] = (o, v) => o.stateFile = Named(v, "a file"),
        ["--screenshot-kinds"] = (o, v) => o.screenshotKinds = Named(v, "a folder"),
        ["--tutorial"] = (o, v) => o.tutorial = OneOf(v, "play", "skip"),
        ["--revive"] = (o, v) => o.revive = OneOf(v, "ad", "premium", "decline"),
        ["--after-run"] = (o, v) => o.afterRun = OneOf(v, "menu", "again", "mix"),
        ["--ad-offers"] = (o, v) => o.adOffers = OneOf(v, "take", "skip"),
        ["--store"] = (o, v) => o.store = OneOf(v, "ask", "confirm", "cancel", "fail"),
        ["--theme"] = (o, v) => o.theme = Named(v, "a theme's name"),
        ["--replay"] = (o, v) => o.replayFile = Named(v, "a replay file"),
        ["--language"] = (o, v) => o.language = Language(v),
        ["--server"] = (o, v) => o.server = Named(v, "the server's address"),
        ["--screenshot"] = (o, v) =>
        {
            var (frame, file) = Pair(v, "FRAME:FILE");
            o.screenshots.Add((Integer(frame, 0), file));
        },
        ["--screenshot-on"] = (o, v) =>
        {
            var (state, file) = Pair(v, "STATE:FILE");
            OneOf(state, AutoplayScreens.All.Concat(ScreenshotEvents.All).ToArray());
            o.screenshotsOn.Add((state, file));
        },
    };

    /// <summary>The options of <paramref name="args"/>, or null with <paramref name="error"/> saying which one is wrong and why.</summary>
    public static HostOptions Parse(string[] args, out string error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            try
            {
                if (s_Switches.TryGetValue(a, out var set)) set(o);
                else if (s_Valued.TryGetValue(a, out var read))
                {
                    // The next option is no value: "--report --seed 3" lost the report's file.
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException("it needs a value");
                    read(o, args[++i]);
                }
                else throw new FormatException("unknown option");
            }
            catch (FormatException e) { error = "bad argument " + a + ": " + e.Message; return null; }
        }
        return o;
    }

    static string Language(string v)
    {
        var shipped = new Localization();
        return shipped.Table(v)?.code ?? throw new FormatException($"no language {v}; one of {string.Join(", ", shipped.languages)}");
    }

    static string Named(string v, string what) =>
        string.IsNullOrWhiteSpace(v) ? throw new FormatException("it takes " + what + ", not an empty text") : v;

    static int Integer(string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new FormatException(min == 0 ? "it takes a whole number from 0 up" : "it takes a whole number");
        return n;
    }

    // The longest time a session can count its frames for (int frames of the headless step).
    static readonly double s_MaxSeconds = Math.Floor(int.MaxValue * (double)GameHost.HeadlessFrame);

    static float Seconds(string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0 && s <= s_MaxSeconds))
            throw new FormatException($"it takes a number of seconds from 0 to {s_MaxSeconds}");
        return (float)s;
    }

    static string OneOf(string v, params string[] choices) =>
        Array.IndexOf(choices, v) >= 0 ? v : throw new FormatException("it takes " + string.Join(", ", choices));

    static (string, string) Pair(string v, string form)
    {
        int colon = v.IndexOf(':');
        if (colon <= 0 || colon == v.Length - 1) throw new FormatException("it takes " + form);
        return (v[..colon], v[(colon + 1)..]);
    }
}
