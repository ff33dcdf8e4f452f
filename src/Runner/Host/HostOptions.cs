using System.Globalization;

namespace HordeRunner.Runner;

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
    public bool autoplay;
    public readonly List<(int frame, string file)> screenshots = new();
    public readonly List<(string state, string file)> screenshotsOn = new();
    public string reportFile;
    public string tutorial = "skip";
    public string revive = "decline";
    public string afterRun = "menu";
    public string adOffers = "skip";
    /// <summary>How the local store answers a purchase: ask (a dialog), confirm, cancel or fail; empty = the settings' choice.</summary>
    public string store = "";
    /// <summary>A theme the bot gives the profile and picks before its first run (for screenshots).</summary>
    public string theme;
    /// <summary>The language of this session only (a code of content/strings), over the saved choice.</summary>
    public string language;
    public List<string> rest = new();

    public const string Usage = """
        usage: HordeRunner [--headless] [--data-dir DIR] [--seed N] [--seconds S | --frames N] [--runs N]
                           [--autoplay] [--tutorial play|skip] [--revive ad|premium|decline]
                           [--after-run menu|again|mix] [--ad-offers take|skip] [--steer-seconds S] [--store ask|confirm|cancel|fail] [--theme NAME]
                           [--language CODE]
                           [--screenshot FRAME:FILE]... [--screenshot-on STATE:FILE]... [--report FILE]
               --autoplay      a bot plays menus and runs through the player's input (logs "autoplay: state S at frame N")
               --steer-seconds the bot stops steering S seconds into each run (short runs for screenshots)
               --runs          quit once N runs have finished (with --autoplay)
               --after-run     what the bot does on the game-over screen: back to the menu, run again, or both in turn
               --ad-offers     whether the bot also watches adverts offered on the menu (wheel spins, coins); it
                               always takes the wheel's free spin
               --store         how the local store answers purchases (default: a dialog in the window, confirm headless)
               --screenshot-on saves a frame once STATE has settled on screen (Title, Loadout, Run, Revive, GameOver;
                               repeat it for later visits;
                               Run counts from the moment the character sets off), or just after the first Pickup or Crash
               --theme         the bot gives the profile this theme and picks it before its first run
               --language      shows the game in this language for the session (en, de, fr, es, pt-BR, ru); the
                               saved choice stays
               --report        one JSON object at exit: frames, times, speedup, allocations, heap, log counts,
                               frame times (window) and one entry per finished run
               HordeRunner profile show|migrate|new [--data-dir DIR]
        """;

    public static HostOptions Parse(string[] args, out string error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--headless": o.headless = true; break;
                    case "--data-dir": o.dataDir = Next(); break;
                    case "--seed": o.seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seconds": o.seconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--frames": o.frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--steer-seconds": o.steerSeconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--runs": o.runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--autoplay": o.autoplay = true; break;
                    case "--report": o.reportFile = Next(); break;
                    case "--tutorial": o.tutorial = Next(); break;
                    case "--revive": o.revive = Next(); break;
                    case "--after-run": o.afterRun = Next(); break;
                    case "--ad-offers": o.adOffers = Next(); break;
                    case "--store": o.store = Next(); break;
                    case "--theme": o.theme = Next(); break;
                    case "--language":
                    {
                        var code = Next();
                        var shipped = new HordeRunner.Engine.Localization();
                        o.language = shipped.Table(code)?.code ?? throw new FormatException($"no language {code}; one of {string.Join(", ", shipped.languages)}");
                        break;
                    }
                    case "--screenshot":
                    {
                        var v = Next();
                        int colon = v.IndexOf(':');
                        if (colon <= 0) throw new FormatException("--screenshot takes FRAME:FILE");
                        o.screenshots.Add((int.Parse(v[..colon], CultureInfo.InvariantCulture), v[(colon + 1)..]));
                        break;
                    }
                    case "--screenshot-on":
                    {
                        var v = Next();
                        int colon = v.IndexOf(':');
                        if (colon <= 0 || (Array.IndexOf(AutoplayScreens.All, v[..colon]) < 0 && Array.IndexOf(ScreenshotEvents.All, v[..colon]) < 0))
                            throw new FormatException("--screenshot-on takes STATE:FILE with STATE one of " + string.Join(", ", AutoplayScreens.All.Concat(ScreenshotEvents.All)));
                        o.screenshotsOn.Add((v[..colon], v[(colon + 1)..]));
                        break;
                    }
                    default: throw new FormatException("unknown option");
                }
            }
            catch (FormatException e) { error = "bad argument " + a + ": " + e.Message; return null; }
            catch (OverflowException e) { error = "bad argument " + a + ": " + e.Message; return null; }
        }
        if (o.tutorial is not ("play" or "skip")) { error = "--tutorial takes play or skip"; return null; }
        if (o.revive is not ("ad" or "premium" or "decline")) { error = "--revive takes ad, premium or decline"; return null; }
        if (o.afterRun is not ("menu" or "again" or "mix")) { error = "--after-run takes menu, again or mix"; return null; }
        if (o.adOffers is not ("take" or "skip")) { error = "--ad-offers takes take or skip"; return null; }
        if (o.store is not ("" or "ask" or "confirm" or "cancel" or "fail")) { error = "--store takes ask, confirm, cancel or fail"; return null; }
        if (o.seconds < 0 || o.frames < 0 || o.runs < 0 || o.steerSeconds < 0) { error = "--seconds and --frames must not be negative"; return null; }
        return o;
    }
}
