using System.Collections;

namespace HordeRunner.Game.Run;

// A run from its beginning to its end: the new run's reset, the frame and physics ticks, and the end.
public partial class TrackManager
{
    /// <summary>Starts a run, or resumes one after a revive when <see cref="isRerun"/> is set.</summary>
    public IEnumerator Begin()
    {
        while (!CharacterDatabase.loaded) yield return null;
        m_Layout.MarkLoaded();
        m_gameStarted = true;
        var profile = m_Profile;

        if (!m_Rerun)
        {
            m_bestDistanceHighScore = profile.GetBestHighScoreByDistance();
            firstObstacle = true;
            m_CharacterControllerOriginalPos = characterController.transform.position;

            int seed = RunSeeds.ForRun(world, m_TrackSeed);
            m_Random.InitState(seed);
            m_Scenery.SeedClouds(seed);
            // The fixed steps fall on the same frames of every run, whatever ran before it.
            world.ResetFixedPhase();

            m_Layout.ResetForRun(k_StartingSegmentDistance);
            m_Progress.ResetForRun();

            m_Zones.SetTheme(m_IsTutorial ? tutorialThemeData : ThemeDatabase.GetThemeData(RunRules.Theme(world, profile)));
            var theme = m_Zones.theme;
            if (!m_IsTutorial) RunRecorder.Of(world).BeginRun(world, this, seed);

            m_Zones.ResetDistance();
            m_Layout.ForgetPreviousSegment();
            characterController.killedZombie = 0;
            characterController.coins = 0;
            characterController.premium = 0;
            m_Spawner.ResetPickupClocks();
            // Obstacles are measured from this run's start: the last run's end left nothing ahead.
            m_Spawner.ResetObstacles();

            m_Spawner.StartSafe(m_IsTutorial ? 0 : k_StartingSafeSegments);

            // The previous run's free coins go with their pool; coins still on segments return to the new one.
            if (Coin.coinPool != null && Coin.coinPool.parentObject != null) world.Destroy(Coin.coinPool.parentObject);
            Coin.coinPool = new Pooler(theme.collectibleTemplate, k_StartingCoinPoolSize);

            var character = characterController.character;
            string characterName = character != null ? character.characterName : RunRules.Character(world, profile);
            CharacterDatabase.GetCharacter(characterName);
            profile.StartRunMissions(this);

            string accessory = "none";
            if (profile.usedAccessory >= 0 && character != null && profile.usedAccessory < character.accessories.Length)
                accessory = character.accessories[profile.usedAccessory].accessoryName;
            EngineAnalytics.service.GameStart(new[]
            {
                AnalyticsParam.Text("theme", theme.themeName),
                AnalyticsParam.Text("character", characterName),
                AnalyticsParam.Text("accessory", accessory),
            });
        }

        isPaused = false;
        m_Scenery.SetCharacterRootMotion(true);
        characterController.Begin();

        m_Countdown.Start();

        previousCharacterPosition = characterController.transform.position;
        isLoaded = true;
    }

    /// <summary>Tears the run down; the segments stay until the next level load.</summary>
    public void End()
    {
        fallowCamera.sceneObject.SetActive(false);
        characterController.End();
        characterController.transform.position = m_CharacterControllerOriginalPos;
        m_Scenery.ClearClouds();
        var held = characterController.inventory;
        if (held != null)
        {
            m_Profile.Add(held.GetConsumableType());
            characterController.inventory = null;
        }
    }

    protected override void FrameTick()
    {
        if (!m_initialized || !m_gameStarted) return;
        m_Layout.LayAhead(m_IsTutorial ? 4 : k_DesiredSegmentCount, m_IsTutorial);
        m_Scenery.FillClouds(m_Zones.theme);
        m_Layout.RemoveBehind(characterController.transform.position, k_SegmentRemovalDistance);
        float dt = world.time.deltaTime;
        m_Spawner.CountTime(dt);
        // The run gets faster by running: a pause, a countdown or the revive offer leaves its speed where it was.
        if (!m_IsTutorial && m_IsMoving) m_Progress.RaiseSpeed(acceleration, maxSpeed, dt);
        int perDistance = m_GameManager != null ? m_GameManager.scoreDistanceMultiplayer : 1000;
        m_Progress.UpdateMultiplier(RunRules.Rank(world, m_Profile), perDistance);
        if (!m_IsTutorial) m_Profile.UpdateMissions(this);
        // The speed layers belong to the running: a knock-out, the summary after it and a pause leave them
        // where the game-over theme (or the menu's) puts them.
        if (m_IsMoving) m_Scenery.UpdateMusic(speedRatio);
        characterController.Tick();
    }

    protected override void PhysicsTick()
    {
        // A level being rebuilt has no segment to run on.
        if (!m_IsMoving || m_Layout.segments.Count == 0) return;
        var character = characterController.transform;
        float d = character.position.Z - previousCharacterPosition.Z;
        m_Zones.Run(d);
        m_Progress.Run(d);
        m_Layout.Run(d);
        var q = m_Layout.CurrentTrackPoint();
        bool shift = FloatingOrigin.IsNeeded(q);
        m_Scenery.Drift(q, character.position.Z, parallaxRatio, shift);
        if (shift) q = m_Layout.ShiftWorldBack(q, character);
        m_Scenery.RecycleClouds(m_Zones.theme, q);
        previousCharacterPosition = character.position;
        characterController.FixedTick();
    }
}
