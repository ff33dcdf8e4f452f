using System.Collections;

namespace HordeRunner.Game.Run;

/// <summary>Builds a level behind the loading curtain: the catalogues, the player's character, the theme,
/// the pools, the first segment and every template the theme's track can lay.</summary>
public sealed class LevelLoader
{
    readonly TrackManager m_Track;
    readonly ZoneCursor m_Zones;
    readonly TemplateCache m_Templates;
    readonly TrackPools m_Pools;
    readonly TrackLayout m_Layout;
    readonly TrackSpawner m_Spawner;
    readonly TrackScenery m_Scenery;

    public LevelLoader(TrackManager track, ZoneCursor zones, TemplateCache templates, TrackPools pools,
        TrackLayout layout, TrackSpawner spawner, TrackScenery scenery)
    {
        m_Track = track;
        m_Zones = zones;
        m_Templates = templates;
        m_Pools = pools;
        m_Layout = layout;
        m_Spawner = spawner;
        m_Scenery = scenery;
    }

    World world => m_Track.world;
    CharacterInputController characterController => m_Track.characterController;

    public IEnumerator LoadLevel(PlayerData profile)
    {
        SetRemoteData();
        m_Track.StopCountdown();
        m_Scenery.ShowLoader();
        while (!m_Scenery.LoaderFaded()) yield return Wait.EndOfFrame;

        characterController.sky?.SetActive(false);
        Clear();
        m_Track.LevelUnloaded();
        m_Layout.MarkLoaded();
        m_Zones.BackToFirstZone();
        m_Spawner.ResetObstaclePosition();

        // Nothing else may have asked for the catalogues yet; a second request ends at once.
        if (CharacterDatabase.dictionary == null) world.tasks.StartUnowned(CharacterDatabase.LoadDatabase());
        if (ThemeDatabase.dictionary == null) world.tasks.StartUnowned(ThemeDatabase.LoadDatabase());
        while (!CharacterDatabase.loaded || !ThemeDatabase.loaded) yield return null;
        ProfileRepair.FixNames(profile, n => CharacterDatabase.GetCharacter(n) != null, n => ThemeDatabase.GetThemeData(n) != null);
        if (ThemeDatabase.GetThemeData(RunRules.Theme(world, profile)) == null)
        {
            world.Fail($"no track theme can be loaded (not even \"{ProfileRepair.DefaultTheme}\")");
            yield break;
        }

        m_Scenery.SetLoadingProgress(0.1f);
        yield return SpawnPlayer(profile);

        m_Scenery.SetLoadingProgress(0.2f);
        m_Zones.SetTheme(ThemeDatabase.GetThemeData(RunRules.Theme(world, profile)));
        // Before anything is laid, so even the first segment takes its flag from the pool.
        m_Pools.Warm(m_Zones.theme, m_Track.consumableDatabase);
        // The first segment is part of the next run: laid from a seed its recording keeps, from the
        // same state in every level (nothing of the last run leaks into the choice).
        m_Track.random.InitState(RunSeeds.ForLevel(world, m_Track.trackSeed));
        m_Layout.ForgetPreviousSegment();
        m_Zones.ResetSegmentCount();
        m_Spawner.ResetObstacles();
        m_Spawner.ResetPickupClocks();
        yield return m_Layout.SpawnNewSegment(m_Zones.currentZone, 0);

        m_Scenery.SetLoadingProgress(0.3f);
        m_Layout.CountFirstSegment();
        m_Scenery.ApplyFog(m_Zones.theme);
        m_Track.sceneObject.SetActive(true);
        characterController.sky?.SetActive(true);
        yield return PreLoadLevelElements();

        m_Scenery.SetLoadingProgress(1.0f);
        m_Track.LevelReady();
    }

    /// <summary>Remote speeds replace the local ones; 0 means none was delivered.</summary>
    void SetRemoteData()
    {
        var services = m_Track.gameServices;
        if (services == null) return;
        m_Track.ApplyRemoteSpeeds(services.MinSpeed, services.MaxSpeed, services.SpeedAcc);
    }

    void Clear()
    {
        m_Layout.Clear();
        if (characterController.character != null)
        {
            world.assets.Release(characterController.character.sceneObject);
            characterController.character = null;
        }
    }

    IEnumerator SpawnPlayer(PlayerData profile)
    {
        string name = RunRules.Character(world, profile);
        var op = world.assets.InstantiateAsync(name, Vec3.Zero, Quat.Identity);
        yield return op;
        var character = op.result?.GetComponent<Character>();
        if (character == null)
        {
            if (op.result != null) world.assets.Release(op.result);
            Log.Warning($"Unable to load character {name}.");
            // The run can still go on without a model: the controller moves regardless.
            characterController.trackManager = m_Track;
            characterController.Init();
            yield break;
        }
        character.SetupAccesory(RunRules.Accessory(world, profile));
        if (character.animator != null)
        {
            character.animator.applyRootMotion = true;
            character.animator.SetTrigger("MainSceneIdle");
        }
        characterController.character = character;
        characterController.sceneObject.SetActive(true);
        characterController.trackManager = m_Track;
        characterController.Init();
        characterController.CheatInvincible(m_Track.invincible);
        var holder = characterController.characterCollider != null ? characterController.characterCollider.transform : characterController.transform;
        character.transform.SetParent(holder, false);
    }

    /// <summary>Loads every template the theme's track can lay behind the curtain: then no segment
    /// or obstacle waits for a load in the middle of a run, so a run lays its track on the same frames
    /// whether its templates were loaded before (a later run) or not (a replay's fresh world).</summary>
    IEnumerator PreLoadLevelElements()
    {
        var zones = m_Zones.theme?.zones;
        if (zones == null) yield break;
        var refs = new List<AssetReference>();
        foreach (var zone in zones)
        {
            if (zone.segmentList != null) refs.AddRange(zone.segmentList);
            if (zone.obstaclesList != null) refs.AddRange(zone.obstaclesList);
        }
        Action<float> progress = m_Scenery.SetLoadingProgress;
        yield return m_Templates.LoadAll(refs, 0.3f, 0.5f, progress);
        // Segments name the obstacles they take when their zone lists none.
        refs.Clear();
        foreach (var loaded in m_Templates.loaded)
        {
            var segment = loaded?.GetComponent<TrackSegment>();
            if (segment != null) refs.AddRange(segment.possibleObstacles);
        }
        yield return m_Templates.LoadAll(refs, 0.8f, 0.2f, progress);
    }
}
