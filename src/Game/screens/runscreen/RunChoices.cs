namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>The player's choices on the run screen, made at the start of a tick where a replay makes
/// them too: a button pressed since the last tick, the back key (or the pad's B over a menu), a pad
/// pulled out.</summary>
public sealed class RunChoices : RunScreenPart
{
    // A button's choice waits here for the next tick (a struct: asking allocates nothing).
    ReplayEventKind? m_Asked;

    public void Ask(ReplayEventKind choice) => m_Asked = choice;

    public void Read()
    {
        if (m_Asked is ReplayEventKind asked)
        {
            m_Asked = null;
            if (asked == ReplayEventKind.Resume) screen.resumeCountdown.ResumeByPlayer();
            else screen.ApplyRecorded(asked);
        }
        var input = world.input;
        var pauseMenu = screen.pauseMenu;
        bool popupShown = screen.revive.shown;
        // The pad's B is a run control; it only works as the back key while a menu is up.
        bool menuShown = popupShown || (pauseMenu != null && pauseMenu.activeSelf);
        if (RunControls.PausePressed(input) || (menuShown && input.pad.GetButtonDown(PadButton.B)))
        {
            if (popupShown) screen.GameOver();
            // The back key leaves the pause menu the way it opened it.
            else if (pauseMenu != null && pauseMenu.activeSelf) screen.resumeCountdown.ResumeByPlayer();
            else screen.Pause(true);
        }
        // A gamepad pulled out mid-run stops the run, as losing focus does.
        if (input.pad.removedThisFrame) screen.Pause(true);
    }
}
