namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>Pausing the run and resuming it: the track, the runner, the zombies' animators and the
/// sound stop together, with or without the pause menu (a tutorial hint holds the run without it).</summary>
public sealed class RunPause : RunScreenPart
{
    bool m_FocusPausing;
    bool m_WasMoving;

    public bool isPaused => trackManager != null && trackManager.isPaused;
    /// <summary>The track was moving when the run was paused (a paused start countdown resumes still).</summary>
    public bool wasMoving => m_WasMoving;
    public bool menuOpen => screen.pauseMenu != null && screen.pauseMenu.activeSelf;

    /// <summary>Freezes the run; with <paramref name="displayMenu"/> the pause menu opens.</summary>
    public void Pause(bool displayMenu)
    {
        if (screen.isFinished) return;
        // Already paused (a focus loss, a tutorial hint): what the first pause saved stands; only the menu may open.
        if (isPaused)
        {
            if (displayMenu) { screen.resumeCountdown.Cancel(); ShowMenu(); }
            return;
        }
        // The scene controller may have paused the audio for a focus loss a moment before us.
        if (AudioListener.pause && !m_FocusPausing) return;
        // A focus loss is recorded as such; the tutorial's own pauses are no part of a recording.
        if (displayMenu && !m_FocusPausing) screen.Record(ReplayEventKind.Pause);
        AudioListener.pause = true;
        SetEnemyAnimators(false);

        if (displayMenu) ShowMenu();
        else
        {
            screen.pauseButton?.sceneObject.SetActive(false);
            screen.wholeUI?.SetActive(false);
        }
        screen.banner.Hide();

        var tm = trackManager;
        if (tm == null) return;
        m_WasMoving = tm.isMoving;
        tm.isPaused = true;
        character?.Pause(true);
        tm.StopMove();
    }

    void ShowMenu()
    {
        if (character != null) character.menuOverRun = true;
        screen.pauseButton?.sceneObject.SetActive(false);
        screen.pauseMenu?.SetActive(true);
        screen.wholeUI?.SetActive(false);
    }

    public void Resume()
    {
        screen.resumeCountdown.Stop();
        screen.Record(ReplayEventKind.Resume);
        world.time.timeScale = 1f;
        screen.pauseButton?.sceneObject.SetActive(!screen.isTutorial);
        screen.pauseMenu?.SetActive(false);
        screen.wholeUI?.SetActive(true);
        screen.banner.Show(!screen.isTutorial);

        if (character != null) character.menuOverRun = false;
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
    public void PauseForFocusLoss()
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
}
