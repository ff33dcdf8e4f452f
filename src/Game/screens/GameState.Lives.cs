using System.Collections;

namespace HordeRunner.Game.Screens;

public partial class GameState
{
    /// <summary>The runner's portrait on the revive offer.</summary>
    public CharacterPortrait revivePortrait;
    /// <summary>The lives left, beside the coins.</summary>
    public Label livesText;
    /// <summary>The knock-out plays slowed down for a moment, so the player sees what hit them.</summary>
    public float knockOutTimeScale = 0.3f;
    public float knockOutSlowSeconds = 0.6f;

    int m_ShownLives = int.MinValue;
    TaskHandle m_SlowDown;

    /// <summary>Shows the lives left (the HUD's hit flash marks a life lost).</summary>
    void TickLives(CharacterInputController c)
    {
        int lives = c.currentLife;
        if (lives == m_ShownLives) return;
        m_ShownLives = lives;
        livesText?.SetNumber(Math.Max(lives, 0), "x");
    }

    /// <summary>Slows the game for a moment of real time as the knock-out begins.</summary>
    void SlowDownForKnockOut()
    {
        if (m_SlowDown != null) StopTask(m_SlowDown);
        m_SlowDown = StartTask(SlowDown());
    }

    IEnumerator SlowDown()
    {
        world.time.timeScale = knockOutTimeScale;
        yield return Wait.RealSeconds(knockOutSlowSeconds);
        // Someone else (a pause, leaving the run) may have set the clock meanwhile.
        if (world.time.timeScale == knockOutTimeScale) world.time.timeScale = 1f;
        m_SlowDown = null;
    }

    void EndSlowDown()
    {
        if (m_SlowDown == null) return;
        StopTask(m_SlowDown);
        m_SlowDown = null;
        world.time.timeScale = 1f;
    }
}
