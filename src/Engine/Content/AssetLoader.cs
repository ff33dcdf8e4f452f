namespace HordeRunner.Engine.Content;

/// <summary>Asynchronous access to the content catalogue: loads, copies and label groups.
/// Every completion arrives on the main thread in a later frame, never inside the call.</summary>
public sealed class AssetLoader
{
    readonly World m_World;
    public readonly ContentFolder content;
    readonly Dictionary<SceneObject, string> m_Copies = new();

    public AssetLoader(World world, ContentFolder content) { m_World = world; this.content = content; }

    public int liveCopies => m_Copies.Count;

    /// <summary>Loads a template or data asset; result is the template root or the asset.</summary>
    public AssetOperation<T> LoadAsync<T>(string key) where T : class
    {
        var op = new AssetOperation<T>(key);
        m_World.tasks.StartUnowned(Complete(op, () =>
        {
            object r = typeof(T) == typeof(SceneObject) ? content.LoadTemplate(key)
                : typeof(Asset).IsAssignableFrom(typeof(T)) ? content.LoadAsset(key, typeof(T))
                : typeof(Component).IsAssignableFrom(typeof(T)) ? content.LoadTemplate(key)?.GetComponent(typeof(T))
                : null;
            return r as T;
        }));
        return op;
    }

    /// <summary>Copies the template <paramref name="key"/> into the world at a position and rotation.</summary>
    public AssetOperation<SceneObject> InstantiateAsync(string key, Vec3 position, Quat rotation, Transform parent = null)
        => InstantiateAsync(key, parent, true, position, rotation, null);

    /// <summary>As <see cref="InstantiateAsync(string, Vec3, Quat, Transform)"/>, taking the copy from
    /// <paramref name="pool"/> when one is given; <see cref="Release"/> gives it back there.</summary>
    public AssetOperation<SceneObject> InstantiateAsync(string key, Vec3 position, Quat rotation, Transform parent, ObjectPool pool)
        => InstantiateAsync(key, parent, true, position, rotation, pool);

    /// <summary>Copies the template <paramref name="key"/> into the world where the template itself stands,
    /// from <paramref name="pool"/> when one is given.</summary>
    public AssetOperation<SceneObject> InstantiateAsync(string key, ObjectPool pool = null) => InstantiateAsync(key, null, false, default, Quat.Identity, pool);

    AssetOperation<SceneObject> InstantiateAsync(string key, Transform parent, bool placed, Vec3 position, Quat rotation, ObjectPool pool)
    {
        var op = new AssetOperation<SceneObject>(key);
        if (pool != null)
        {
            m_World.tasks.StartUnowned(CompletePooled(op, placed, position, rotation, parent, pool));
            return op;
        }
        m_World.tasks.StartUnowned(Complete(op, () =>
        {
            var t = content.LoadTemplate(key);
            if (t == null) return null;
            var copy = placed ? m_World.Instantiate(t, position, rotation, parent) : m_World.Instantiate(t);
            copy.sourceKey = key;
            m_Copies[copy] = key;
            return copy;
        }));
        return op;
    }

    // No closure: a pickup taken from a pool mid-run costs as little as it can. A pooled copy is its
    // pool's to account for, so it is not listed among the copies made here.
    System.Collections.IEnumerator CompletePooled(AssetOperation<SceneObject> op, bool placed, Vec3 position, Quat rotation, Transform parent, ObjectPool pool)
    {
        yield return null;
        SceneObject copy = null;
        try
        {
            var t = content.LoadTemplate(op.key);
            if (t != null)
            {
                if (!placed) { position = t.transform.position; rotation = t.transform.rotation; }
                copy = pool.Get(t, position, rotation, parent);
                copy.sourceKey = op.key;
            }
        }
        catch (Exception e) { Log.Error($"Loading '{op.key}' failed: {e.Message}"); }
        op.Finish(copy);
    }

    /// <summary>Loads every asset with <paramref name="label"/>, calling <paramref name="each"/> per asset as it arrives.</summary>
    public AssetOperation<List<T>> LoadAllWithLabel<T>(string label, Action<T> each) where T : class
    {
        var op = new AssetOperation<List<T>>(label);
        m_World.tasks.StartUnowned(LoadAll(op, label, each));
        return op;
    }

    System.Collections.IEnumerator LoadAll<T>(AssetOperation<List<T>> op, string label, Action<T> each) where T : class
    {
        yield return null;
        var list = new List<T>();
        foreach (var e in content.catalogue.WithLabel(label).ToArray())
        {
            object r = typeof(Asset).IsAssignableFrom(typeof(T)) ? content.LoadAsset(e.key, typeof(T))
                : typeof(T) == typeof(SceneObject) ? content.LoadTemplate(e.key)
                : content.LoadTemplate(e.key)?.GetComponent(typeof(T));
            if (r is T t) { list.Add(t); each?.Invoke(t); }
            else each?.Invoke(null);
        }
        op.Finish(list);
    }

    /// <summary>Destroys a copy made by <see cref="InstantiateAsync"/>. Returns false for objects it did not make.</summary>
    public bool Release(SceneObject copy)
    {
        if (copy == null) return false;
        bool ours = m_Copies.Remove(copy) || copy.m_Pooled != null;
        if (!copy.isDestroyed) m_World.Recycle(copy);
        return ours;
    }

    System.Collections.IEnumerator Complete<T>(AssetOperation<T> op, Func<T> work) where T : class
    {
        yield return null;
        T result = null;
        try { result = work(); }
        catch (Exception e) { Log.Error($"Loading '{op.key}' failed: {e.Message}"); }
        op.Finish(result);
    }
}

/// <summary>A pending load; <see cref="result"/> is null when the asset could not be loaded.</summary>
public sealed class AssetOperation<T> : IAsyncOperation where T : class
{
    public readonly string key;
    public T result { get; private set; }
    public bool isDone { get; private set; }
    public bool succeeded => isDone && result != null;
    public float progress => isDone ? 1 : 0;
    public event Action<AssetOperation<T>> completed;
    internal AssetOperation(string key) => this.key = key;
    internal void Finish(T r)
    {
        result = r;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>A field that names a catalogue asset to load later ("@key" in content).</summary>
[Serializable]
public sealed class AssetReference
{
    public string key;
    public AssetReference() { }
    public AssetReference(string key) => this.key = key;
    public bool isSet => !string.IsNullOrEmpty(key);
    public override string ToString() => key ?? "";
}
