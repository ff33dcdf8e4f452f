using System.Collections;

namespace HordeRunner.Game.Run;

public partial class TrackManager
{

    /// <summary>Starts a run, or resumes one after a revive when <see cref="isRerun"/> is set.</summary>
    public IEnumerator Begin()
    {
        while (!CharacterDatabase.loaded) yield return null;
        previousLoaded = true;
        m_gameStarted = true;
        var profile = m_Profile;

        if (!m_Rerun)
        {
            m_bestDistanceHighScore = profile.GetBestHighScoreByDistance();
            firstObstacle = true;
            m_CharacterControllerOriginalPos = characterController.transform.position;

            int seed = RunSeeds.ForRun(world, m_TrackSeed);
            SharedRandom.InitState(seed);
            m_Clouds.Seed(seed);
            // The fixed steps fall on the same frames of every run, whatever ran before it.
            world.ResetFixedPhase();

            m_CurrentSegmentDistance = k_StartingSegmentDistance;
            m_TotalSegmentsDistance = 0;
            m_TotalWorldDistance = 0;

            m_CurrentThemeData = m_IsTutorial ? tutorialThemeData : ThemeDatabase.GetThemeData(RunRules.Theme(world, profile));
            if (!m_IsTutorial) RunRecorder.Of(world).BeginRun(world, this, seed);

            m_CurrentZoneDistance = 0;
            m_PreviousSegment = -1;
            characterController.killedZombie = 0;
            characterController.coins = 0;
            characterController.premium = 0;
            m_Score = 0;
            m_ScoreAccum = 0;
            // The countdown's speed builds from nothing in every run, not from where the last one ended.
            m_Speed = 0;
            m_TimeSincePowerup = 0;
            m_TimeSinceLastPremium = 0;
            m_PreviousObstacle = "";
            // Obstacles are measured from this run's start: the last run's end left nothing ahead.
            lastObstaclePosition = 0;

            m_SafeSegementLeft = m_IsTutorial ? 0 : k_StartingSafeSegments;

            // The previous run's free coins go with their pool; coins still on segments return to the new one.
            if (Coin.coinPool != null && Coin.coinPool.parentObject != null) world.Destroy(Coin.coinPool.parentObject);
            Coin.coinPool = new Pooler(m_CurrentThemeData.collectibleTemplate, k_StartingCoinPoolSize);

            var character = characterController.character;
            string characterName = character != null ? character.characterName : RunRules.Character(world, profile);
            CharacterDatabase.GetCharacter(characterName);
            profile.StartRunMissions(this);

            string accessory = "none";
            if (profile.usedAccessory >= 0 && character != null && profile.usedAccessory < character.accessories.Length)
                accessory = character.accessories[profile.usedAccessory].accessoryName;
            EngineAnalytics.service.GameStart(new[]
            {
                AnalyticsParam.Text("theme", m_CurrentThemeData.themeName),
                AnalyticsParam.Text("character", characterName),
                AnalyticsParam.Text("accessory", accessory),
            });
        }

        isPaused = false;
        SetCharacterRootMotion(true);
        characterController.Begin();

        startTask = StartTask(WaitToStart());

        previousCharacterPosition = characterController.transform.position;
        isLoaded = true;
    }

    protected IEnumerator WaitToStart()
    {
        var character = characterController.character;
        var animator = character?.animator;
        if (animator != null)
        {
            // A menu idle asked for while the model already idled is still pending: drop it, or it
            // would take the model straight back to its idle for the whole countdown.
            animator.ResetTrigger(s_MainSceneIdleHash);
            animator.CrossFade(s_StartHash, k_StartPoseBlend);
        }
        if (m_CurrentThemeData.fogDistance > 0) fogEndDistance = m_CurrentThemeData.fogDistance;
        float fogDistanceStartValue = fogEndDistance;
        float fogDistanceDelta = fogDistanceStartValue - m_CurrentThemeData.fogDistance;
        TriggerEnemies("Attack");
        m_TimeToStart = k_CountdownToStartLength;

        while (m_TimeToStart >= 0)
        {
            yield return null;
            if (isPaused) continue;
            fogEndDistance = fogDistanceStartValue - fogDistanceDelta * (1 - m_TimeToStart / k_CountdownToStartLength);
            m_TimeToStart -= world.time.deltaTime * k_CountdownSpeed;
        }

        fogEndDistance = m_CurrentThemeData.fogDistance;
        SetCharacterRootMotion(false);
        if (character != null) character.transform.localRotation = Quat.Identity;
        m_TimeToStart = -1;
        if (m_Rerun) characterController.characterCollider.SetInvincible(2.0f);
        fallowCamera.sceneObject.SetActive(true);
        characterController.StartRunning();
        StartMove(true);
    }

    /// <summary>Tears the run down; the segments stay until the next level load.</summary>
    public void End()
    {
        fallowCamera.sceneObject.SetActive(false);
        characterController.End();
        characterController.transform.position = m_CharacterControllerOriginalPos;
        ClearClouds();
        var held = characterController.inventory;
        if (held != null)
        {
            m_Profile.Add(held.GetConsumableType());
            characterController.inventory = null;
        }
    }
}
