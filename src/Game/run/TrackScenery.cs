
namespace HordeRunner.Game.Run;

/// <summary>What the run asks of the rest of the game and the engine around the track: the loading
/// curtain, fog, music volume, the parallax clouds and the animation calls on the character and the zombies.</summary>
public sealed class TrackScenery
{
    readonly TrackManager m_Track;
    readonly CloudLayer m_Clouds = new();
    readonly List<Animator> m_AnimatorScratch = new();
    int _parallaxRootChildren;

    public TrackScenery(TrackManager track) => m_Track = track;

    World world => m_Track.world;
    SceneObject parallaxRoot => m_Track.parallaxRoot;

    /// <summary>Clouds under the parallax root.</summary>
    public int cloudCount => _parallaxRootChildren;

    // The scene controller owns the loading curtain; without one (tests, tools) the level loads in the open.
    public void ShowLoader() => m_Track.sceneController?.ShowLoader();
    public bool LoaderFaded() => m_Track.sceneController == null || m_Track.sceneController.faded;
    public void SetLoadingProgress(float progress) => m_Track.sceneController?.SetSceneInitializeProgress(progress);

    // The music's extra layers follow the speed.
    public void UpdateMusic(float ratio) => m_Track.music?.UpdateVolumes(ratio);

    public float fogEndDistance
    {
        get => RenderSettings.For(world).fogEndDistance;
        set => RenderSettings.For(world).fogEndDistance = value;
    }

    public void ApplyFog(ThemeData theme)
    {
        if (theme == null) return;
        var settings = RenderSettings.For(world);
        settings.fogColor = theme.fogColor;
        if (theme.fogDistance > 0) settings.fogEndDistance = theme.fogDistance;
        settings.fog = true;
        theme.look?.ApplyTo(settings);
    }

    public void SetCharacterRootMotion(bool on)
    {
        var animator = m_Track.characterController.character?.animator;
        if (animator != null) animator.applyRootMotion = on;
    }

    /// <summary>Every zombie with an animation state machine gets the trigger.</summary>
    public void TriggerEnemies(string trigger)
    {
        m_AnimatorScratch.Clear();
        var roots = world.roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(m_AnimatorScratch, includeInactive: false);
        for (int i = 0; i < m_AnimatorScratch.Count; i++)
        {
            var a = m_AnimatorScratch[i];
            if (a.sceneObject.CompareTag("Enemy")) a.SetTrigger(trigger);
        }
        m_AnimatorScratch.Clear();
    }

    /// <summary>A run's clouds draw from their own seed.</summary>
    public void SeedClouds(int seed) => m_Clouds.Seed(seed);

    public void FillClouds(ThemeData theme)
    {
        if (parallaxRoot != null) _parallaxRootChildren = m_Clouds.Fill(world, parallaxRoot.transform, theme, _parallaxRootChildren);
    }

    /// <summary>The clouds follow the character's forward motion at the parallax ratio, and move back with
    /// the world by <paramref name="trackPoint"/> when it is <paramref name="shifted"/>.</summary>
    public void Drift(Vec3 trackPoint, float characterZ, float parallaxRatio, bool shifted)
    {
        if (parallaxRoot == null) return;
        var delta = MathX.Forward * ((trackPoint.Z - characterZ) * parallaxRatio);
        if (shifted) delta -= trackPoint;
        CloudLayer.Drift(parallaxRoot.transform, delta);
    }

    /// <summary>Clouds fallen behind <paramref name="trackPoint"/> are placed ahead again.</summary>
    public void RecycleClouds(ThemeData theme, Vec3 trackPoint)
    {
        if (parallaxRoot != null && theme.cloudTemplates.Length > 0)
            _parallaxRootChildren = m_Clouds.Recycle(parallaxRoot.transform, trackPoint, _parallaxRootChildren);
    }

    /// <summary>Clouds are thrown away with the run: the next theme may have others.</summary>
    public void ClearClouds()
    {
        if (parallaxRoot != null) _parallaxRootChildren = m_Clouds.Clear(world, parallaxRoot.transform, _parallaxRootChildren);
    }
}
