namespace HordeRunner.Engine.Rendering;

/// <summary>Says that the mesh renderers under this object (in the subtrees of its first
/// <see cref="staticChildren"/> children) keep their place, look and visibility relative to it, so a
/// renderer may upload them once and move them all with this object. Whoever rearranges them calls
/// <see cref="MarkChanged"/>; a member switched on or off, and the group itself, say so on their own.</summary>
public sealed class StaticGeometry : Component
{
    public int staticChildren = int.MaxValue;

    internal int m_SceneIndex = -1;
    RenderScene m_Scene;

    /// <summary>Moves whenever the group's members may have changed.</summary>
    public int version { get; private set; }

    public void MarkChanged()
    {
        version++;
        if (m_Scene != null) m_Scene.staticVersion++;
    }

    /// <summary>Adds the enabled renderers of the group to <paramref name="into"/> and has each of
    /// them report being switched on or off from now on.</summary>
    public void Collect(List<MeshRenderer> into)
    {
        var t = transform;
        Take(sceneObject, into);
        int n = Math.Min(staticChildren, t.childCount);
        for (int i = 0; i < n; i++) Walk(t.GetChild(i), into);
    }

    void Walk(Transform t, List<MeshRenderer> into)
    {
        if (!t.sceneObject.activeSelf) return;
        Take(t.sceneObject, into);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), into);
    }

    void Take(SceneObject o, List<MeshRenderer> into)
    {
        var list = o.m_Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r) continue;
            r.m_StaticOwner = this;
            if (r.enabled) into.Add(r);
        }
    }

    protected internal override void OnEnable()
    {
        m_Scene = RenderScene.For(world);
        m_Scene.Add(this);
        MarkChanged();
    }

    protected internal override void OnDisable()
    {
        MarkChanged();
        m_Scene?.Remove(this);
    }
}
