using System.Collections;

namespace HordeRunner.Game.Run;

/// <summary>The countdown before a run moves: the runner crouches, the zombies go for it, the fog draws in
/// to the theme's distance, and at the end the camera follows and the runner sets off. Stands still while
/// the run is paused.</summary>
public sealed class RunCountdown
{
    static readonly int s_StartHash = Animator.StringToHash("Start");
    static readonly int s_MainSceneIdleHash = Animator.StringToHash("MainSceneIdle");
    // Seconds over which the character settles into the crouch of the countdown.
    const float k_StartPoseBlend = 0.25f;

    readonly TrackManager m_Track;
    readonly ZoneCursor m_Zones;
    readonly TrackScenery m_Scenery;
    float m_TimeToStart = -1;
    TaskHandle startTask;

    public RunCountdown(TrackManager track, ZoneCursor zones, TrackScenery scenery)
    {
        m_Track = track;
        m_Zones = zones;
        m_Scenery = scenery;
    }

    /// <summary>The value counting down from <see cref="TrackManager.k_CountdownToStartLength"/>; −1 when none runs.</summary>
    public float timeToStart => m_TimeToStart;

    /// <summary>Starts the countdown; its first step runs at once.</summary>
    public void Start() => startTask = m_Track.StartTask(WaitToStart());

    public void Stop()
    {
        if (startTask != null) { m_Track.StopTask(startTask); startTask = null; }
    }

    IEnumerator WaitToStart()
    {
        var characterController = m_Track.characterController;
        var character = characterController.character;
        var animator = character?.animator;
        if (animator != null)
        {
            // A menu idle asked for while the model already idled is still pending: drop it, or it
            // would take the model straight back to its idle for the whole countdown.
            animator.ResetTrigger(s_MainSceneIdleHash);
            animator.CrossFade(s_StartHash, k_StartPoseBlend);
        }
        var theme = m_Zones.theme;
        if (theme.fogDistance > 0) m_Scenery.fogEndDistance = theme.fogDistance;
        float fogDistanceStartValue = m_Scenery.fogEndDistance;
        float fogDistanceDelta = fogDistanceStartValue - theme.fogDistance;
        m_Scenery.TriggerEnemies("Attack");
        m_TimeToStart = TrackManager.k_CountdownToStartLength;

        while (m_TimeToStart >= 0)
        {
            yield return null;
            if (m_Track.isPaused) continue;
            m_Scenery.fogEndDistance = fogDistanceStartValue - fogDistanceDelta * (1 - m_TimeToStart / TrackManager.k_CountdownToStartLength);
            m_TimeToStart -= m_Track.world.time.deltaTime * TrackManager.k_CountdownSpeed;
        }

        m_Scenery.fogEndDistance = m_Zones.theme.fogDistance;
        m_Scenery.SetCharacterRootMotion(false);
        if (character != null) character.transform.localRotation = Quat.Identity;
        m_TimeToStart = -1;
        if (m_Track.isRerun) characterController.characterCollider.SetInvincible(2.0f);
        m_Track.fallowCamera.sceneObject.SetActive(true);
        characterController.StartRunning();
        m_Track.StartMove(true);
    }
}
