namespace HordeRunner.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform. Sub-mesh i uses <see cref="materials"/>[i] when
/// given, else <see cref="material"/>.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh mesh;
    public Material material;
    public Material[] materials;
    public bool castsShadow = true;
    /// <summary>A stand-in shadow (a dark disc): drawn only when the renderer draws no real shadows.</summary>
    public bool shadowStandIn;

    internal int m_SceneIndex = -1;
    RenderScene m_Scene;
    /// <summary>The static group that holds this renderer, told when it is switched on or off.</summary>
    internal StaticGeometry m_StaticOwner;

    /// <summary>Free for the window backend (which static upload holds this renderer); the engine never reads it.</summary>
    public int backendStamp { get; set; }

    public Material GetMaterial(int subMesh)
    {
        if (materials != null && subMesh < materials.Length && materials[subMesh] != null) return materials[subMesh];
        return material;
    }

    /// <summary>Shares <paramref name="m"/> across all sub-meshes.</summary>
    public void SetMaterial(Material m) { material = m; materials = null; }

    protected internal override void OnEnable()
    {
        m_SceneIndex = -1;
        m_Scene = RenderScene.For(world);
        m_Scene.Add(this);
        m_StaticOwner?.MarkChanged();
    }

    protected internal override void OnDisable()
    {
        m_Scene?.Remove(this);
        m_StaticOwner?.MarkChanged();
    }
}
