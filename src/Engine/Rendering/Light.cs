namespace HordeRunner.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>A light. An enabled directional light replaces the settings' sun (shining along its
/// forward axis); point lights add colour nearby, fading out at <see cref="range"/>.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;

    internal int m_SceneIndex = -1;
    RenderScene m_Scene;

    protected internal override void OnEnable()
    {
        m_SceneIndex = -1;
        m_Scene = RenderScene.For(world);
        m_Scene.Add(this);
    }

    protected internal override void OnDisable() => m_Scene?.Remove(this);
}
