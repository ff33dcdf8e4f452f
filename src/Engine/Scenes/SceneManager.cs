using System.Collections;

namespace HordeRunner.Engine.Scenes;

/// <summary>Builds the root objects of a named scene, detached from any world, a piece at a time.
/// Each yielded value is the share of the work done so far (0 to 1).</summary>
public interface ISceneSource
{
    bool Contains(string sceneName);
    IEnumerator<float> Build(string sceneName, List<SceneObject> roots);
    /// <summary>Why the last build cannot be used, or null when it can.</summary>
    string lastBuildError => null;
}

/// <summary>Scene loading by name, at once (applied at the end of the frame) or asynchronously with progress.</summary>
public sealed class SceneManager
{
    readonly World m_World;
    readonly List<ISceneSource> m_Sources = new();
    string m_PendingLoad;
    readonly Dictionary<string, List<SceneObject>> m_Additive = new();
    public string activeSceneName { get; private set; } = "";
    /// <summary>Raised after a scene's objects have entered the world.</summary>
    public event Action<string> sceneLoaded;

    internal SceneManager(World world) => m_World = world;

    public void AddSource(ISceneSource source) => m_Sources.Add(source);

    public bool Exists(string name) => FindSource(name) != null;

    ISceneSource FindSource(string name)
    {
        foreach (var s in m_Sources) if (s.Contains(name)) return s;
        return null;
    }

    /// <summary>Replaces the current scene with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (FindSource(name) == null) { m_World.Fail($"scene '{name}' is not in the content"); return; }
        m_PendingLoad = name;
    }

    /// <summary>Replaces the current scene now. For hosts and tests that set up the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        var src = FindSource(name);
        if (src == null) { m_World.Fail($"scene '{name}' is not in the content"); return; }
        var roots = new List<SceneObject>();
        var it = src.Build(name, roots);
        while (it.MoveNext()) { }
        if (BuildFailed(src, name)) return;
        Activate(name, roots);
    }

    internal void ApplyPendingLoad()
    {
        if (m_PendingLoad == null) return;
        var name = m_PendingLoad;
        m_PendingLoad = null;
        LoadSceneNow(name);
    }

    /// <summary>Builds the scene over several frames; the old scene stays until the new one is ready.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        var src = FindSource(name);
        if (src == null)
        {
            m_World.Fail($"scene '{name}' is not in the content");
            op.Fail();
            return op;
        }
        m_World.tasks.StartUnowned(LoadRoutine(src, op));
        return op;
    }

    IEnumerator LoadRoutine(ISceneSource src, SceneLoadOperation op)
    {
        var roots = new List<SceneObject>();
        var it = src.Build(op.sceneName, roots);
        // One building step a frame, counted, not timed: a load then takes the same frames on any
        // machine and under any load, so a seeded session replays exactly. The last tenth is activation.
        while (it.MoveNext())
        {
            op.progress = 0.9f * Math.Clamp(it.Current, 0f, 1f);
            yield return null;
        }
        op.progress = 0.9f;
        if (BuildFailed(src, op.sceneName)) { op.Fail(); yield break; }
        yield return null;
        Activate(op.sceneName, roots);
        op.progress = 1f;
        op.isDone = true;
    }

    /// <summary>Builds a scene over several frames and adds its roots to the scene already loaded, as an
    /// overlay; <paramref name="keep"/> picks the roots wanted (all when null). The current scene is untouched.</summary>
    public SceneLoadOperation LoadSceneAdditiveAsync(string name, Predicate<SceneObject> keep = null)
    {
        var op = new SceneLoadOperation(name);
        var src = FindSource(name);
        if (src == null || m_Additive.ContainsKey(name))
        {
            Log.Error(src == null ? $"Scene '{name}' couldn't be loaded: it is not in the content." : $"Scene '{name}' is already loaded on top.");
            op.Fail();
            return op;
        }
        m_Additive[name] = new List<SceneObject>();
        m_World.tasks.StartUnowned(AdditiveRoutine(src, op, keep));
        return op;
    }

    IEnumerator AdditiveRoutine(ISceneSource src, SceneLoadOperation op, Predicate<SceneObject> keep)
    {
        var roots = new List<SceneObject>();
        var it = src.Build(op.sceneName, roots);
        while (it.MoveNext())
        {
            op.progress = 0.9f * Math.Clamp(it.Current, 0f, 1f);
            yield return null;
        }
        // Unloaded (or replaced by a full load) while it was being built.
        if (!m_Additive.TryGetValue(op.sceneName, out var list)) { op.Fail(); yield break; }
        if (BuildFailed(src, op.sceneName)) { m_Additive.Remove(op.sceneName); op.Fail(); yield break; }
        foreach (var r in roots)
        {
            if (keep != null && !keep(r)) continue;
            list.Add(r);
            m_World.RegisterServices(r);
            m_World.FillDependencies(r);
            m_World.Adopt(r);
        }
        op.progress = 1f;
        op.isDone = true;
    }

    /// <summary>Whether an overlay scene of that name is loaded (or loading).</summary>
    public bool IsLoadedOnTop(string name) => m_Additive.ContainsKey(name);

    /// <summary>Whether an overlay scene of that name has its objects in the world (loaded, not just loading).</summary>
    public bool IsShownOnTop(string name) => m_Additive.TryGetValue(name, out var roots) && roots.Count > 0;

    /// <summary>Removes an overlay scene's objects (destroyed at the end of the frame).</summary>
    public bool UnloadAdditive(string name)
    {
        if (!m_Additive.Remove(name, out var roots)) return false;
        foreach (var r in roots) if (!r.isDestroyed) m_World.Destroy(r);
        return true;
    }

    // A scene that cannot be built whole is not shown: the game stops with the reason.
    bool BuildFailed(ISceneSource src, string name)
    {
        var why = src.lastBuildError;
        if (why == null) return false;
        m_World.Fail($"scene '{name}' cannot be loaded: {why}");
        return true;
    }

    void Activate(string name, List<SceneObject> roots)
    {
        // A full load replaces the overlays too.
        m_Additive.Clear();
        m_World.ClearScene();
        activeSceneName = name;
        // Every object of the scene gets what it needs before the first of them wakes: a manager
        // entering a state on another root calls into it before that root is adopted.
        foreach (var r in roots) m_World.RegisterServices(r);
        foreach (var r in roots) m_World.FillDependencies(r);
        foreach (var r in roots) m_World.Adopt(r);
        sceneLoaded?.Invoke(name);
    }
}

public sealed class SceneLoadOperation : IAsyncOperation
{
    public readonly string sceneName;
    public bool isDone { get; internal set; }
    public bool failed { get; private set; }
    public float progress { get; internal set; }
    internal SceneLoadOperation(string name) => sceneName = name;
    internal void Fail() { failed = true; isDone = true; }
}
