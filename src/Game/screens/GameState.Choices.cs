using System.Collections;

namespace HordeRunner.Game.Screens;

public partial class GameState
{
    // A button's choice waits here for the next tick (a struct: asking allocates nothing).
    ReplayEventKind? m_Asked;
    bool m_Quitting;

    /// <summary>A button of the run screen: the choice is made at the start of the next tick.</summary>
    public void Ask(ReplayEventKind choice) => m_Asked = choice;

    /// <summary>The player's choices of this tick: a button pressed since the last one, the back key, a pad pulled out.</summary>
    void ReadChoices()
    {
        if (m_Asked is ReplayEventKind asked)
        {
            m_Asked = null;
            if (asked == ReplayEventKind.Resume) resumeCountdown.ResumeByPlayer();
            else ApplyRecorded(asked);
        }
        var input = world.input;
        bool popupShown = gameOverPopup != null && gameOverPopup.activeSelf;
        // The pad's B is a run control; it only works as the back key while a menu is up.
        bool menuShown = popupShown || (pauseMenu != null && pauseMenu.activeSelf);
        if (RunControls.PausePressed(input) || (menuShown && input.pad.GetButtonDown(PadButton.B)))
        {
            if (popupShown) GameOver();
            // The back key leaves the pause menu the way it opened it.
            else if (pauseMenu != null && pauseMenu.activeSelf) resumeCountdown.ResumeByPlayer();
            else Pause(true);
        }
        // A gamepad pulled out mid-run stops the run, as losing focus does.
        if (input.pad.removedThisFrame) Pause(true);
    }

    /// <summary>Makes a choice of the run screen, the player's or a replay's.</summary>
    public void ApplyRecorded(ReplayEventKind choice)
    {
        switch (choice)
        {
            case ReplayEventKind.Pause: Pause(true); break;
            case ReplayEventKind.Resume: Resume(); break;
            case ReplayEventKind.RevivePremium: PremiumForLife(); break;
            case ReplayEventKind.AdvertAsked: ShowRewardedAd(); break;
            case ReplayEventKind.ReviveAdvert: revive.ReplayAdvertRevive(); break;
            case ReplayEventKind.AdvertNotWatched: revive.EndRun(); break;
            case ReplayEventKind.Decline: GameOver(); break;
            case ReplayEventKind.Quit: QuitToLoadout(); break;
        }
    }

    internal void Record(ReplayEventKind kind) => RunRecorder.Of(world).Add(kind);

    /// <summary>The run's recording ends with the run: its outcome as the screen leaves.</summary>
    void FinishRecording()
    {
        var recorder = RunRecorder.Of(world);
        bool quitting = m_Quitting;
        // Read once: a quit with nothing recorded (the tutorial's LET'S GO) must not mark the next run quit.
        m_Quitting = false;
        if (!recorder.recording || trackManager == null) return;
        string cause = quitting ? "quit" : trackManager.characterController.characterCollider.deathData.obstacleType;
        recorder.Finish(trackManager, cause);
    }

    /// <summary>The pause menu's quit, a tutorial's end or a run modifier: back to the menu.</summary>
    public void QuitToLoadout()
    {
        Record(ReplayEventKind.Quit);
        m_Quitting = true;
        FinishRecording();
        StartTask(LoadLoadout());
    }

    protected IEnumerator LoadLoadout()
    {
        world.time.timeScale = 1f;
        AudioListener.pause = false;
        var tm = trackManager;
        if (tm != null)
        {
            tm.isRerun = false;
            tm.End();
        }
        m_Profile?.Save();
        var sc = m_SceneController;
        if (sc != null)
        {
            sc.ShowLoader();
            while (!sc.faded) yield return Wait.EndOfFrame;
        }
        manager.SwitchState("Loadout");
    }
}
