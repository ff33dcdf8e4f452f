using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>The whole menu path played with the keyboard alone in the real window, with the focus
/// marker (a white frame) seen around the widget that has the focus.</summary>
public class KeyboardWindowTests
{
    // Window pixels of the buttons on the 1280x720 screens.
    static readonly (int x0, int y0, int x1, int y1) Accept = (380, 412, 620, 488), Start = (450, 520, 830, 620),
        Play = (390, 404, 630, 484), Skip = (680, 404, 880, 484), Run = (430, 570, 850, 686),
        Close = (385, 587, 625, 657), More = (655, 587, 895, 657), Gear = (1197, 11, 1259, 73), Resume = (450, 322, 830, 418),
        MusicSwitch = (789, 213, 890, 266);

    /// <summary>Pure white in the bands just above and below the button (8 px, of which the 4 px frame
    /// fills about half), where nothing else on these screens is white across the button's width.</summary>
    static bool MarkerAround(Screenshot s, (int x0, int y0, int x1, int y1) b)
    {
        double W(int x0, int y0, int x1, int y1) => s.Share((double)x0 / s.width, (double)y0 / s.height, (double)x1 / s.width, (double)y1 / s.height, "#ffffff", 12);
        return W(b.x0 + 10, b.y0 - 11, b.x1 - 10, b.y0 - 3) > 0.3 && W(b.x0 + 10, b.y1 + 3, b.x1 - 10, b.y1 + 11) > 0.3;
    }

    /// <summary>Steps the focus with Tab until it frames the button (the menu's widget count may grow).
    /// Each Tab is seen on screen before the next is sent: on a slow machine a frame that does not show
    /// the last Tab yet would otherwise send another, and two Tabs could step past the button.</summary>
    static void TabUntil(LiveGame game, (int x0, int y0, int x1, int y1) button, string what)
    {
        string before;
        using (var first = game.Shot("tab")) before = WhiteRuns(first);
        for (int i = 0; i < 16; i++)
        {
            game.Key("Tab");
            bool there = false;
            game.WaitFor("the focus to move on Tab", s =>
            {
                var runs = WhiteRuns(s);
                if (runs == before) return false;
                before = runs;
                there = MarkerAround(s, button);
                return true;
            }, 5);
            if (there) return;
        }
        throw new Xunit.Sdk.XunitException(what + ": not reached with Tab");
    }

    /// <summary>Where the long runs of pure white are (the focus frame's top and bottom edges; text strokes
    /// are shorter): it changes when, and only when, the frame moves.</summary>
    static string WhiteRuns(Screenshot s)
    {
        var text = new System.Text.StringBuilder();
        for (int y = 0; y < s.height; y++)
        {
            int run = 0;
            for (int x = 0; x <= s.width; x++)
            {
                var p = x < s.width ? s.Pixel(x, y) : default;
                if (x < s.width && p.r >= 243 && p.g >= 243 && p.b >= 243) { run++; continue; }
                if (run >= 30) text.Append(y).Append(':').Append(x - run).Append('-').Append(x).Append(' ');
                run = 0;
            }
        }
        return text.ToString();
    }

    // The usage terms dim the title screen behind them to 30%: its amber title reads darker.
    static bool TitleShown(Screenshot s) => s.Share(0.2, 0.1, 0.8, 0.25, "#48360f", 20) > 0.15;
    static bool TermsShown(Screenshot s) => s.Share(0.3, 0.58, 0.48, 0.67, "#4cbf5a") > 0.5;
    static bool WelcomeShown(Screenshot s) => s.Share(0.54, 0.57, 0.68, 0.66, "#d9534f", 50) > 0.5;
    static bool MenuShown(Screenshot s) => s.Share(0.36, 0.8, 0.64, 0.94, "#4cbf5a") > 0.3 && !WelcomeShown(s);
    static bool SettingsShown(Screenshot s) => s.Share(0.43, 0.19, 0.57, 0.25, "#f2b631", 50) > 0.1 && s.Share(0.42, 0.83, 0.58, 0.9, "#3b7dd8", 60) > 0.3;
    static bool PauseShown(Screenshot s) => s.Share(0.36, 0.46, 0.64, 0.57, "#4cbf5a") > 0.5 && s.Share(0.38, 0.27, 0.62, 0.36, "#f2b631") > 0.1;

    [LiveWindowFact]
    public void Title_menu_settings_run_pause_and_resume_work_by_keyboard_alone_with_the_focus_shown()
    {
        using var game = new LiveGame();
        game.WaitFor("terms panel", s => TitleShown(s) && TermsShown(s));
        game.Key("Tab");
        game.WaitFor("focus on ACCEPT", s => MarkerAround(s, Accept), 5);
        game.Key("Return");
        game.WaitFor("focus moved to START once the terms are accepted", s => !TermsShown(s) && MarkerAround(s, Start), 5);
        game.Key("Return");
        game.WaitFor("tutorial offer with the focus on PLAY TUTORIAL", s => WelcomeShown(s) && MarkerAround(s, Play), 30);
        game.Key("Tab");
        game.WaitFor("focus on SKIP", s => MarkerAround(s, Skip), 5);
        game.Key("Return");
        game.WaitFor("menu with the focus on RUN!", s => MenuShown(s) && MarkerAround(s, Run), 10);

        TabUntil(game, Gear, "focus on the settings button in the top bar");
        game.Key("Return");
        // The pop-up takes the focus a few frames after it shows; a key before that only shows the focus.
        game.WaitFor("settings pop-up with the focus on its first switch", s => SettingsShown(s) && MarkerAround(s, MusicSwitch), 5);
        game.Key("shift+Tab");   // from the first switch round to the last button, MORE
        game.WaitFor("focus on MORE", s => MarkerAround(s, More), 5);
        game.Key("shift+Tab");   // and back to CLOSE
        game.WaitFor("focus on CLOSE", s => MarkerAround(s, Close), 5);
        game.Key("Return");
        game.WaitFor("back in the menu with the focus on RUN!", s => !SettingsShown(s) && MarkerAround(s, Run), 5);

        game.Key("Return");
        game.WaitFor("run under way", s => !MenuShown(s) && s.Share(0.0, 0.0, 1.0, 0.1, "#5b9be0", 70) > 0.2, 30);
        game.WaitForState("the countdown over", s => s.StartsWith("Run moving"));
        game.Key("Escape");
        game.WaitFor("pause menu with the focus on RESUME", s => PauseShown(s) && MarkerAround(s, Resume), 5);
        game.Key("Return");
        game.WaitFor("run resumed", s => !PauseShown(s), 5);
    }
}
