
namespace HordeRunner.Game.Store;

/// <summary>Base of every shop tab: rows copied from a template under <see cref="listRoot"/>, each
/// registering a check of its own buy button in <see cref="m_RefreshCallback"/>.</summary>
public abstract class ShopList : Component
{
    public delegate void RefreshCallback();

    public AssetReference rowTemplate;
    public SceneObject listRoot;

    protected RefreshCallback m_RefreshCallback;
    // Rows requested by an older Populate are thrown away when they arrive.
    int m_Generation;

    public bool hasRefreshEntries => m_RefreshCallback != null;

    public virtual void Open()
    {
        Populate();
        sceneObject.SetActive(true);
    }

    public virtual void Close()
    {
        sceneObject.SetActive(false);
        m_RefreshCallback = null;
        m_Generation++;
    }

    public void Refresh() => m_RefreshCallback?.Invoke();

    public virtual void Clear() { }

    public abstract void Populate();

    /// <summary>Starts a rebuild: no checks left, and rows still on their way from the last one dropped.</summary>
    protected void BeginPopulate(params SceneObject[] roots)
    {
        m_RefreshCallback = null;
        m_Generation++;
        foreach (var root in roots) DestroyChildren(root);
    }

    protected void DestroyChildren(SceneObject root)
    {
        if (root == null) return;
        foreach (var t in root.transform.children.ToArray()) world.Destroy(t.sceneObject);
    }

    protected void AddRefresh(RefreshCallback check) => m_RefreshCallback += check;

    /// <summary>Asks for one copy of <paramref name="template"/>; <paramref name="placed"/> gets it once it
    /// is under <paramref name="parent"/>, or null when the copy failed (the warning is logged here).</summary>
    protected void RequestRow(AssetReference template, SceneObject parent, string warning, Action<SceneObject> placed)
    {
        int generation = m_Generation;
        var key = template?.key ?? "";
        if (world.assets == null || string.IsNullOrEmpty(key))
        {
            Log.Warning(string.Format(warning, key));
            placed(null);
            return;
        }
        var op = world.assets.InstantiateAsync(key, Vec3.Zero, Quat.Identity);
        op.completed += o =>
        {
            var copy = o.result;
            if (generation != m_Generation || !isAlive)
            {
                if (copy != null) world.assets.Release(copy);
                return;
            }
            if (copy == null)
            {
                Log.Warning(string.Format(warning, key));
                placed(null);
                return;
            }
            if (parent != null) copy.transform.SetParent(parent.transform, false);
            placed(copy);
            // Laid out at once, so a new row never shows a frame at the top of the list.
            parent?.GetComponent<ListLayout>()?.Arrange();
        };
    }

    /// <summary>The text of the first label among a button's children ("Owned").</summary>
    protected static Label ButtonLabel(Button b) => b?.sceneObject.GetComponentInChildren<Label>(true);
}
