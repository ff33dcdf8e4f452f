using System.Collections;

namespace HordeRunner.Game.Screens;

public partial class GameState
{
    bool m_Quitting;

    /// <summary>A button of the run screen: the choice is made at the start of the next tick.</summary>
    public void Ask(ReplayEventKind choice) => choices.Ask(choice);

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
