using System.Collections;

namespace HordeRunner.Game.Screens;

public partial class GameState
{
    bool m_FocusPausing;

    public bool isPaused => trackManager != null && trackManager.isPaused;

    /// <summary>Freezes the run; with <paramref name="displayMenu"/> the pause menu opens.</summary>
    public void Pause(bool displayMenu)
    {
        if (m_Finished) return;
        // Already paused (a focus loss, a tutorial hint): what the first pause saved stands; only the menu may open.
        if (isPaused)
        {
            if (displayMenu) { CancelResumeCountdown(); ShowPauseMenu(); }
            return;
        }
        // The scene controller may have paused the audio for a focus loss a moment before us.
        if (AudioListener.pause && !m_FocusPausing) return;
        // A focus loss is recorded as such; the tutorial's own pauses are no part of a recording.
        if (displayMenu && !m_FocusPausing) Record(ReplayEventKind.Pause);
        AudioListener.pause = true;
        SetEnemyAnimators(false);

        if (displayMenu) ShowPauseMenu();
        else
        {
            pauseButton?.sceneObject.SetActive(false);
            wholeUI?.SetActive(false);
        }
        m_Ads?.ShowBanner(false);

        var tm = trackManager;
        if (tm == null) return;
        m_WasMoving = tm.isMoving;
        tm.isPaused = true;
        character?.Pause(true);
        tm.StopMove();
    }

    void ShowPauseMenu()
    {
        pauseButton?.sceneObject.SetActive(false);
        pauseMenu?.SetActive(true);
        wholeUI?.SetActive(false);
    }

    bool pauseMenuOpen => pauseMenu != null && pauseMenu.activeSelf;

    public void Resume()
    {
        m_ResumeLeft = 0f;
        Record(ReplayEventKind.Resume);
        world.time.timeScale = 1f;
        pauseButton?.sceneObject.SetActive(!m_IsTutorial);
        pauseMenu?.SetActive(false);
        wholeUI?.SetActive(true);
        ShowRunBanner(!m_IsTutorial);

        var tm = trackManager;
        if (tm != null)
        {
            tm.isPaused = false;
            character?.Pause(false);
            SetEnemyAnimators(true);
            if (m_WasMoving) tm.StartMove(false);
        }
        AudioListener.pause = false;
    }

    /// <summary>The window lost focus or the application was sent away: pause with the menu.</summary>
    void PauseForFocusLoss()
    {
        if (trackManager == null || trackManager.isPaused) return;
        m_FocusPausing = true;
        try { Pause(true); }
        finally { m_FocusPausing = false; }
    }

    void SetEnemyAnimators(bool on)
    {
        var animators = world.FindAll<Animator>();
        for (int i = 0; i < animators.Count; i++)
            if (IsEnemy(animators[i].sceneObject)) animators[i].enabled = on;
    }

    static bool IsEnemy(SceneObject so)
    {
        for (var o = so; o != null; o = o.parent)
            if (o.tag == "Enemy") return true;
        return false;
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
