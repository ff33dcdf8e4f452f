
namespace HordeRunner.Game.Screens;

/// <summary>Back from the pause menu the run does not jump straight back into motion: the HUD comes
/// back with 3-2-1 over a still runner, so an obstacle that was close is seen before it comes. Only
/// the moment the run moves again is recorded; a replay resumes there at once.</summary>
public partial class GameState
{
    /// <summary>Seconds of the 3-2-1 (real time: the pause holds the game clock's meaning).</summary>
    public float resumeCountdownTime = 3f;
    float m_ResumeLeft;
    int m_ShownResumeCount = int.MinValue;

    public bool resumeCountingDown => m_ResumeLeft > 0f;

    /// <summary>The player's resume: counts down first when the run was moving, else resumes.</summary>
    void ResumeByPlayer()
    {
        if (!isPaused || !m_WasMoving || resumeCountdownTime <= 0f || m_Finished) { Resume(); return; }
        pauseMenu?.SetActive(false);
        wholeUI?.SetActive(true);
        pauseButton?.sceneObject.SetActive(false);
        m_ResumeLeft = resumeCountdownTime;
        m_ShownResumeCount = int.MinValue;
        if (countdownText != null) countdownText.sceneObject.SetActive(true);
    }

    void CancelResumeCountdown()
    {
        if (m_ResumeLeft <= 0f) return;
        m_ResumeLeft = 0f;
        if (countdownText != null) countdownText.sceneObject.transform.localScale = Vec3.Zero;
    }

    /// <summary>Each tick while counting: the number grows in over its second, then the run goes.</summary>
    void TickResumeCountdown()
    {
        if (m_ResumeLeft <= 0f) return;
        m_ResumeLeft -= world.time.unscaledDeltaTime;
        if (m_ResumeLeft <= 0f)
        {
            m_ResumeLeft = 0f;
            if (countdownText != null) countdownText.sceneObject.transform.localScale = Vec3.Zero;
            Resume();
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
