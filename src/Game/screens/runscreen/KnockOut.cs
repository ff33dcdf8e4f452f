using System.Collections;

namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>The runner's last life is lost: the knock-out plays slowed down for a moment, so the player
/// sees what hit them, then the revive offer opens (or, after a revive, the summary).</summary>
public sealed class KnockOut : RunScreenPart
{
    TaskHandle m_SlowDown;

    /// <summary>Once, as the last life goes: the run is finished from this step on.</summary>
    public void Fall(CharacterInputController c)
    {
        screen.pauseButton?.sceneObject.SetActive(false);
        SlowDown();
        c.CleanConsumable();
        c.character?.animator?.SetBool(GameState.s_DeadHash, true);
        var ko = c.characterCollider.koParticle;
        ko.sceneObject.SetActive(true);
        ko.Play();
        StartTask(WaitForGameOver());
    }

    IEnumerator WaitForGameOver()
    {
        screen.MarkFinished();
        trackManager.StopMove();
        Shader.SetGlobalFloat("_BlinkingValue", 0f);
        yield return Wait.Seconds(2f);
        if (!screen.currentModifier.OnRunEnd(screen)) yield break;
        if (trackManager.isRerun) screen.manager.SwitchState("GameOver");
        else screen.revive.Open();
    }

    /// <summary>Slows the game for a moment of real time as the knock-out begins.</summary>
    void SlowDown()
    {
        if (m_SlowDown != null) StopTask(m_SlowDown);
        m_SlowDown = StartTask(SlowDownFor(screen.knockOutTimeScale, screen.knockOutSlowSeconds));
    }

    IEnumerator SlowDownFor(float scale, float seconds)
    {
        world.time.timeScale = scale;
        yield return Wait.RealSeconds(seconds);
        // Someone else (a pause, leaving the run) may have set the clock meanwhile.
        if (world.time.timeScale == scale) world.time.timeScale = 1f;
        m_SlowDown = null;
    }

    /// <summary>Leaving the run: a slow-down still running ends now.</summary>
    public void EndSlowDown()
    {
        if (m_SlowDown == null) return;
        StopTask(m_SlowDown);
        m_SlowDown = null;
        world.time.timeScale = 1f;
    }
}
