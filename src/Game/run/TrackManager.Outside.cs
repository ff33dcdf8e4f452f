
namespace HordeRunner.Game.Run;

// What the run asks of the rest of the game and the engine, kept in one place: the loading
// curtain, fog, music volume and the animation calls on the character and the zombies.
public partial class TrackManager
{
    readonly List<Animator> m_AnimatorScratch = new();

    // The scene controller owns the loading curtain; without one (tests, tools) the level loads in the open.
    protected virtual void ShowLoader() => SceneController.instance?.ShowLoader();
    protected virtual bool LoaderFaded() => SceneController.instance == null || SceneController.instance.faded;
    protected virtual void SetLoadingProgress(float progress) => SceneController.instance?.SetSceneInitializeProgress(progress);

    // The music's extra layers follow the speed.
    protected virtual void UpdateMusic(float ratio) => MusicPlayer.instance?.UpdateVolumes(ratio);

    protected float fogEndDistance
    {
        get => RenderSettings.For(world).fogEndDistance;
        set => RenderSettings.For(world).fogEndDistance = value;
    }

    void ApplyFog(ThemeData theme)
    {
        if (theme == null) return;
        var settings = RenderSettings.For(world);
        settings.fogColor = theme.fogColor;
        if (theme.fogDistance > 0) settings.fogEndDistance = theme.fogDistance;
        settings.fog = true;
        theme.look?.ApplyTo(settings);
    }

    void SetCharacterRootMotion(bool on)
    {
        var animator = characterController.character?.animator;
        if (animator != null) animator.applyRootMotion = on;
    }

    /// <summary>Every zombie with an animation state machine gets the trigger.</summary>
    void TriggerEnemies(string trigger)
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
}
