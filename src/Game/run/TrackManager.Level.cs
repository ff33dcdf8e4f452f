using System.Collections;

namespace HordeRunner.Game.Run;

public partial class TrackManager
{
    // Templates already loaded by key (a failed load is kept as null so it has a result).
    readonly Dictionary<string, SceneObject> m_LoadedAssets = new();

    /// <summary>Builds the level for the profile's character and theme, behind the loading curtain.</summary>
    public IEnumerator LoadLevel()
    {
        SetRemoteData();
        if (startTask != null) { StopTask(startTask); startTask = null; }
        ShowLoader();
        while (!LoaderFaded()) yield return Wait.EndOfFrame;

        characterController.sky?.SetActive(false);
        Clear();
        m_gameStarted = false;
        previousLoaded = true;
        m_initialized = false;
        m_CurrentZone = 0;
        lastObstaclePosition = 0;

        // Nothing else may have asked for the catalogues yet; a second request ends at once.
        if (CharacterDatabase.dictionary == null) world.tasks.StartUnowned(CharacterDatabase.LoadDatabase());
        if (ThemeDatabase.dictionary == null) world.tasks.StartUnowned(ThemeDatabase.LoadDatabase());
        while (!CharacterDatabase.loaded || !ThemeDatabase.loaded) yield return null;
        var owner = m_Profile;
        ProfileRepair.FixNames(owner, n => CharacterDatabase.GetCharacter(n) != null, n => ThemeDatabase.GetThemeData(n) != null);
        if (ThemeDatabase.GetThemeData(RunRules.Theme(world, owner)) == null)
        {
            world.Fail($"no track theme can be loaded (not even \"{ProfileRepair.DefaultTheme}\")");
            yield break;
        }

        SetLoadingProgress(0.1f);
        yield return SpawnPlayer();

        SetLoadingProgress(0.2f);
        var profile = m_Profile;
        m_CurrentThemeData = ThemeDatabase.GetThemeData(RunRules.Theme(world, profile));
        // Before anything is laid, so even the first segment takes its flag from the pool.
        WarmPools();
        // The first segment is part of the next run: laid from a seed its recording keeps, from the
        // same state in every level (nothing of the last run leaks into the choice).
        SharedRandom.InitState(RunSeeds.ForLevel(world, m_TrackSeed));
        m_PreviousSegment = -1;
        m_SegmentInZone = 0;
        m_PreviousObstacle = "";
        m_TimeSincePowerup = 0;
        m_TimeSinceLastPremium = 0;
        yield return SpawnNewSegment(m_CurrentZone, 0);

        SetLoadingProgress(0.3f);
        _spawnedSegments += 1;
        ApplyFog(m_CurrentThemeData);
        sceneObject.SetActive(true);
        characterController.sky?.SetActive(true);
        yield return PreLoadLevelElements();

        SetLoadingProgress(1.0f);
        m_initialized = true;
    }

    /// <summary>Remote speeds replace the local ones; 0 means none was delivered.</summary>
    protected void SetRemoteData()
    {
        var services = GoogleServicesManager.instance;
        if (services == null) return;
        ApplyRemoteSpeeds(services.MinSpeed, services.MaxSpeed, services.SpeedAcc);
    }

    public void ApplyRemoteSpeeds(float remoteMin, float remoteMax, float remoteAcc)
    {
        if (remoteMin != 0) minSpeed = remoteMin;
        if (remoteMax != 0) maxSpeed = remoteMax;
        // The acceleration is tied to the minimum: a configuration sets both or neither.
        if (remoteMin != 0) acceleration = remoteAcc;
        // A remote minimum above the maximum would leave no speed range at all.
        if (maxSpeed < minSpeed) maxSpeed = minSpeed;
    }

    protected void Clear()
    {
        for (int i = 0; i < m_Segments.Count; i++)
        {
            m_Segments[i].Cleanup();
            _spawnedSegments -= 1;
        }
        for (int i = 0; i < m_PastSegments.Count; i++) m_PastSegments[i].Cleanup();
        m_Segments.Clear();
        m_PastSegments.Clear();
        if (characterController.character != null)
        {
            world.assets.Release(characterController.character.sceneObject);
            characterController.character = null;
        }
    }

    protected IEnumerator SpawnPlayer()
    {
        var profile = m_Profile;
        string name = RunRules.Character(world, profile);
        var op = world.assets.InstantiateAsync(name, Vec3.Zero, Quat.Identity);
        yield return op;
        var character = op.result?.GetComponent<Character>();
        if (character == null)
        {
            if (op.result != null) world.assets.Release(op.result);
            Log.Warning($"Unable to load character {name}.");
            // The run can still go on without a model: the controller moves regardless.
            characterController.trackManager = this;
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
        characterController.trackManager = this;
        characterController.Init();
        characterController.CheatInvincible(invincible);
        var holder = characterController.characterCollider != null ? characterController.characterCollider.transform : characterController.transform;
        character.transform.SetParent(holder, false);
    }

    /// <summary>Loads every template the theme's track can lay behind the curtain: then no segment
    /// or obstacle waits for a load in the middle of a run, so a run lays its track on the same frames
    /// whether its templates were loaded before (a later run) or not (a replay's fresh world).</summary>
    protected IEnumerator PreLoadLevelElements()
    {
        var zones = m_CurrentThemeData?.zones;
        if (zones == null) yield break;
        var refs = new List<AssetReference>();
        foreach (var zone in zones)
        {
            if (zone.segmentList != null) refs.AddRange(zone.segmentList);
            if (zone.obstaclesList != null) refs.AddRange(zone.obstaclesList);
        }
        yield return LoadAll(refs, 0.3f, 0.5f);
        // Segments name the obstacles they take when their zone lists none.
        refs.Clear();
        foreach (var loaded in m_LoadedAssets.Values)
        {
            var segment = loaded?.GetComponent<TrackSegment>();
            if (segment != null) refs.AddRange(segment.possibleObstacles);
        }
        yield return LoadAll(refs, 0.8f, 0.2f);
    }

    IEnumerator LoadAll(List<AssetReference> refs, float progressFrom, float progressSpan)
    {
        int total = refs.Count, pending = 0;
        foreach (var r in refs)
        {
            if (r == null || !r.isSet || m_LoadedAssets.ContainsKey(r.key)) continue;
            pending++;
            var key = r.key;
            var op = world.assets.LoadAsync<SceneObject>(key);
            op.completed += o => { m_LoadedAssets[key] = o.result; pending--; };
        }
        while (pending > 0)
        {
            SetLoadingProgress(progressFrom + (total - pending) / (float)total * progressSpan);
            yield return null;
        }
    }

    /// <summary>Whether <see cref="LoadReference"/> has anything to wait for; asked first, so laying a
    /// loaded template makes no routine that would end at once.</summary>
    protected bool NeedsLoad(AssetReference reference) => reference != null && reference.isSet && !m_LoadedAssets.ContainsKey(reference.key);

    /// <summary>Waits, a frame at a time, until the template behind <paramref name="reference"/> has a result.</summary>
    protected IEnumerator LoadReference(AssetReference reference)
    {
        if (reference == null || !reference.isSet || m_LoadedAssets.ContainsKey(reference.key)) yield break;
        var op = world.assets.LoadAsync<SceneObject>(reference.key);
        while (!op.isDone) yield return null;
        m_LoadedAssets[reference.key] = op.result;
    }

    protected SceneObject LoadedTemplate(AssetReference reference) =>
        reference != null && reference.isSet && m_LoadedAssets.TryGetValue(reference.key, out var t) ? t : null;
}
