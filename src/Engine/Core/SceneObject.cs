namespace HordeRunner.Engine.Core;

/// <summary>A node of the scene graph: name, tag, layer, active flag, transform and components.
/// An object either lives in a <see cref="World"/> or is a template (no world, never ticked).</summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "Untagged";
    int m_Layer;
    public int layer
    {
        get => m_Layer;
        // Both ends are allowed: 31 is stored, while 32 or -1 throws and leaves the old layer in
        // place.
        set => m_Layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(layer), "layer is 0 to 31");
    }

    public Transform transform { get; }
    public World world { get; internal set; }
    /// <summary>
    /// Kept in the order added, which decides the match a lookup returns first; pooling also pairs
    /// a copy's components with its template's by this order.
    /// </summary>
    internal readonly List<Component> m_Components = new();
    bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy;     // kept up to date while in a world
    internal bool m_DestroyQueued;
    public bool isDestroyed { get; internal set; }
    /// <summary>Survives scene loads (only meaningful on a root object).</summary>
    public bool keepAcrossScenes { get; internal set; }
    /// <summary>The content key this copy was made from, if any (for release).</summary>
    public string sourceKey { get; set; }
    /// <summary>Set on copies an <see cref="ObjectPool"/> made.</summary>
    internal ObjectPool.Entry m_Pooled;

    public SceneObject(string name = "Object") { this.name = name; transform = new Transform(this); }

    public bool activeSelf => m_ActiveSelf;
    /// <summary>
    /// Without a world the stored flag is not maintained, so a template reads as inactive even when
    /// its own flag is on.
    /// </summary>
    public bool activeInHierarchy => world == null ? false : m_ActiveInHierarchy;
    public IReadOnlyList<Component> components => m_Components;
    public SceneObject parent => transform.parent?.sceneObject;

    /// <summary>Tags compare by value.</summary>
    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        world?.lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type t) => AddComponent((Component)Activator.CreateInstance(t)!);

    public Component AddComponent(Component c)
    {
        if (c.sceneObject != null) throw new InvalidOperationException("Component already attached.");
        c.sceneObject = this;
        c.m_Info = ComponentTypeInfo.For(c.GetType());
        m_Components.Add(c);
        world?.lifecycle.OnComponentAdded(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_Components.Count; i++)
            if (m_Components[i] is T t && !m_Components[i].destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        for (int i = 0; i < m_Components.Count; i++)
            if (type.IsInstanceOfType(m_Components[i]) && !m_Components[i].destroyed) return m_Components[i];
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, so a reused list must be emptied by the caller.
        for (int i = 0; i < m_Components.Count; i++)
            if (m_Components[i] is T t && !m_Components[i].destroyed) into.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // In a world, a switched-off ancestor also ends the search; on a template this object's
        // own flag is not checked, only those of its descendants.
        if (!includeInactive && world != null && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = transform.m_Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var so = ch[i].sceneObject;
            if (!includeInactive && !so.activeSelf) continue;
            var found = so.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Tests only the object's own flag: called on a switched-on object below a switched-off
        // parent, it still collects.
        if (!includeInactive && !m_ActiveSelf) return;
        GetComponents(into);
        var ch = transform.m_Children;
        for (int i = 0; i < ch.Count; i++) ch[i].sceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags on the way up.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Child object by name or '/'-separated path.</summary>
    public SceneObject Find(string path) => transform.Find(path)?.sceneObject;

    internal void OnParentChanged(bool wasRoot) => world?.Reparented(this, wasRoot);

    /// <summary>Visits this object and every descendant, depth first.</summary>
    public void Visit(Action<SceneObject> action)
    {
        // Runs before the children are read, so children the action adds here are visited too.
        action(this);
        var ch = transform.m_Children;
        for (int i = 0; i < ch.Count; i++) ch[i].sceneObject.Visit(action);
    }

    public string path => parent == null ? name : parent.path + "/" + name;

    public override string ToString() => name;
}
