namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>Back from the pause menu the run does not jump straight back into motion: the HUD comes
/// back with 3-2-1 over a still runner, so an obstacle that was close is seen before it comes. Only
/// the moment the run moves again is recorded; a replay resumes there at once.</summary>
public sealed class ResumeCountdown : RunScreenPart
{
    float m_ResumeLeft;
    int m_ShownResumeCount = int.MinValue;

    public bool countingDown => m_ResumeLeft > 0f;

    /// <summary>The player's resume: counts down first when the run was moving, else resumes.</summary>
    public void ResumeByPlayer()
    {
        if (!screen.isPaused || !screen.pausing.wasMoving || screen.resumeCountdownTime <= 0f || screen.isFinished) { screen.Resume(); return; }
        screen.pauseMenu?.SetActive(false);
        screen.wholeUI?.SetActive(true);
        screen.pauseButton?.sceneObject.SetActive(false);
        m_ResumeLeft = screen.resumeCountdownTime;
        m_ShownResumeCount = int.MinValue;
        if (screen.countdownText != null) screen.countdownText.sceneObject.SetActive(true);
    }

    /// <summary>The run resumes now (the count is over, or it was not wanted).</summary>
    public void Stop() => m_ResumeLeft = 0f;

    /// <summary>The menu opened again mid-count: the number goes away with the count.</summary>
    public void Cancel()
    {
        if (m_ResumeLeft <= 0f) return;
        m_ResumeLeft = 0f;
        if (screen.countdownText != null) screen.countdownText.sceneObject.transform.localScale = Vec3.Zero;
    }

    /// <summary>Each tick while counting: the number grows in over its second, then the run goes.</summary>
    public void Tick()
    {
        if (m_ResumeLeft <= 0f) return;
        var countdownText = screen.countdownText;
        m_ResumeLeft -= world.time.unscaledDeltaTime;
        if (m_ResumeLeft <= 0f)
        {
            m_ResumeLeft = 0f;
            if (countdownText != null) countdownText.sceneObject.transform.localScale = Vec3.Zero;
            screen.Resume();
            return;
        }
        if (countdownText == null) return;
        int shown = (int)MathF.Ceiling(m_ResumeLeft);
        if (shown != m_ShownResumeCount)
        {
            m_ShownResumeCount = shown;
            countdownText.SetNumber(shown);
        }
        float s = MathF.Floor(m_ResumeLeft) - m_ResumeLeft + 1f;
        countdownText.sceneObject.transform.localScale = new Vec3(s, s, s);
    }
}
