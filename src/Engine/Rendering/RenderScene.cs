namespace HordeRunner.Engine.Rendering;

/// <summary>Everything a renderer needs from one world, kept up to date by the components as they
/// are enabled and disabled, so drawing a frame walks flat lists and allocates nothing.</summary>
public sealed class RenderScene
{
    static readonly RenderScene s_Detached = new();

    public readonly RenderSettings settings = new();
    public readonly ShaderGlobals globals = new();
    readonly List<MeshRenderer> m_Renderers = new();
    readonly List<ParticleSystem> m_Particles = new();
    readonly List<Light> m_Lights = new();
    readonly List<StaticGeometry> m_Static = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<VirtualCamera> virtualCameras = new();

    public IReadOnlyList<MeshRenderer> renderers => m_Renderers;
    public IReadOnlyList<ParticleSystem> particleSystems => m_Particles;
    public IReadOnlyList<Light> lights => m_Lights;
    /// <summary>Groups of renderers that stay put relative to their object.</summary>
    public IReadOnlyList<StaticGeometry> staticGroups => m_Static;
    /// <summary>Moves whenever a static group comes, goes or changes.</summary>
    public int staticVersion { get; internal set; }

    /// <summary>The scene of <paramref name="world"/>; code running outside any world shares one scene.</summary>
    public static RenderScene For(World world) => world == null ? s_Detached : world.services.GetOrAdd<RenderScene>();

    /// <summary>The scene of the world whose frame is running on this thread.</summary>
    public static RenderScene current => For(World.Current);

    internal void Add(MeshRenderer r) => AddTo(m_Renderers, r, ref r.m_SceneIndex);
    internal void Remove(MeshRenderer r) => RemoveFrom(m_Renderers, ref r.m_SceneIndex, static (x, i) => x.m_SceneIndex = i);
    internal void Add(ParticleSystem p) => AddTo(m_Particles, p, ref p.m_SceneIndex);
    internal void Remove(ParticleSystem p) => RemoveFrom(m_Particles, ref p.m_SceneIndex, static (x, i) => x.m_SceneIndex = i);
    internal void Add(Light l) => AddTo(m_Lights, l, ref l.m_SceneIndex);
    internal void Remove(Light l) => RemoveFrom(m_Lights, ref l.m_SceneIndex, static (x, i) => x.m_SceneIndex = i);
    internal void Add(StaticGeometry g) => AddTo(m_Static, g, ref g.m_SceneIndex);
    internal void Remove(StaticGeometry g) => RemoveFrom(m_Static, ref g.m_SceneIndex, static (x, i) => x.m_SceneIndex = i);

    static void AddTo<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    /// <summary>Swap-removes in O(1); the moved item learns its new index.</summary>
    static void RemoveFrom<T>(List<T> list, ref int index, Action<T, int> reindex)
    {
        int i = index;
        if (i < 0 || i >= list.Count) { index = -1; return; }
        int last = list.Count - 1;
        if (i != last) { list[i] = list[last]; reindex(list[i], i); }
        list.RemoveAt(last);
        index = -1;
    }
}
