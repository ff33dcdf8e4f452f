using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>Clicks and key taps whose press and release reach the window together, as a fast click,
/// a touchpad tap or xdotool sends them, must still work the game.</summary>
public class InstantInputWindowTests
{
    // The usage terms dim the title screen behind them to 30%: its amber title reads darker.
    static bool TitleShown(Screenshot s) => s.Share(0.2, 0.1, 0.8, 0.25, "#48360f", 20) > 0.15;
    static bool TermsShown(Screenshot s) => s.Share(0.3, 0.58, 0.48, 0.67, "#4cbf5a") > 0.5;
    static bool WelcomeShown(Screenshot s) => s.Share(0.54, 0.57, 0.68, 0.66, "#d9534f", 50) > 0.5;
    static bool MenuRunButton(Screenshot s) => s.Share(0.36, 0.8, 0.64, 0.94, "#4cbf5a") > 0.3;
    static bool PauseShown(Screenshot s) => s.Share(0.36, 0.46, 0.64, 0.57, "#4cbf5a") > 0.5 && s.Share(0.38, 0.27, 0.62, 0.36, "#f2b631") > 0.1;

    [LiveWindowFact]
    public void Instant_clicks_work_the_title_and_menu_and_an_instant_key_tap_pauses_the_run()
    {
        using var game = new LiveGame();
        game.WaitFor("terms panel", s => TitleShown(s) && TermsShown(s));
        game.Click(500, 450);   // ACCEPT
        game.WaitFor("terms accepted", s => !TermsShown(s), 10);
        game.Click(640, 570);   // START
        game.WaitFor("tutorial offer in the menu", WelcomeShown, 30);
        game.Click(780, 444);   // SKIP
        game.WaitFor("menu with the run button", s => !WelcomeShown(s) && MenuRunButton(s), 10);
        game.Click(640, 628);   // RUN!
        game.WaitFor("run under way", s => !MenuRunButton(s) && s.Share(0.0, 0.0, 1.0, 0.1, "#5b9be0", 70) > 0.2, 30);
        game.WaitForState("the countdown over", s => s.StartsWith("Run moving"));
        game.Key("Escape");
        game.WaitFor("pause menu after one Escape tap", PauseShown, 5);
        game.WaitForState("the game reporting the pause", s => s.StartsWith("Run paused"), 5);
    }
}
