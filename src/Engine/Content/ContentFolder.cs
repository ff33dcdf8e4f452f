using System.Text.Json;

namespace HordeRunner.Engine.Content;

/// <summary>The game's content folder: the catalogue, templates and data assets (read once and
/// cached), and the scenes in content/scenes/NAME.json. One world reads through one folder; built
/// over a <see cref="SharedContent"/>, it reads what the process already read and caches only what
/// holds this world's own things.</summary>
public sealed class ContentFolder : ISceneSource
{
    static readonly Dictionary<string, Func<string, Asset>> s_FileLoaders = new(StringComparer.OrdinalIgnoreCase);

    readonly SharedContent m_Shared;
    readonly Dictionary<string, SceneObject> m_Templates = new();
    readonly Dictionary<string, Asset> m_Assets = new();
    readonly HashSet<string> m_Loading = new();
    public readonly Catalogue catalogue;
    public readonly ContentReader reader;
    public string root { get; }
    /// <summary>The process-wide content this folder reads through, or null when it reads on its own.</summary>
    public SharedContent shared => m_Shared;
    /// <summary>Problems found while reading (also logged as warnings); the lint test reads them.</summary>
    public readonly List<string> problems = new();

    public ContentFolder(string contentRoot)
    {
        root = contentRoot;
        catalogue = new Catalogue(contentRoot);
        reader = new ContentReader(this);
    }

    /// <summary>A world's view of content the process reads once.</summary>
    public ContentFolder(SharedContent shared)
    {
        m_Shared = shared;
        root = shared.root;
        catalogue = shared.catalogue;
        reader = new ContentReader(this);
    }

    /// <summary>Assets stored in files of another kind (".wav"): the loader turns a path into an asset.</summary>
    public static void RegisterFileLoader(string extension, Func<string, Asset> loader) { lock (s_FileLoaders) s_FileLoaders[extension] = loader; }

    static readonly Dictionary<Type, Func<string, Asset>> s_Resolvers = new();

    static readonly HashSet<Type> s_PerWorld = new();

    /// <summary>Assets of <paramref name="type"/> that live outside the catalogue (sounds come from the
    /// audio library): "@key" falls back to <paramref name="resolve"/> when the catalogue lacks the key.
    /// <paramref name="perWorld"/>: each world gets its own (so what names one is never shared).</summary>
    public static void RegisterResolver(Type type, Func<string, Asset> resolve, bool perWorld = false)
    {
        lock (s_Resolvers)
        {
            s_Resolvers[type] = resolve;
            if (perWorld) s_PerWorld.Add(type);
            else s_PerWorld.Remove(type);
        }
    }

    static Asset Resolve(string key, Type type)
    {
        Func<string, Asset> r = null;
        bool perWorld = false;
        lock (s_Resolvers)
            foreach (var (t, f) in s_Resolvers)
                if (type.IsAssignableFrom(t) || t.IsAssignableFrom(type)) { r = f; perWorld = s_PerWorld.Contains(t); break; }
        var a = r?.Invoke(key);
        if (a != null && perWorld) SharedContent.MarkWorldBound();
        return a != null && type.IsInstanceOfType(a) ? a : null;
    }

    public bool Has(string key) => catalogue.Contains(key);

    /// <summary>The template of <paramref name="key"/> (a detached, never-ticked tree), or null with a warning.</summary>
    public SceneObject LoadTemplate(string key) => LoadTemplate(key, required: false);

    /// <summary>As <see cref="LoadTemplate(string)"/>; a <paramref name="required"/> template that cannot be read
    /// (an object a scene is made of) makes the scene being built unusable.</summary>
    public SceneObject LoadTemplate(string key, bool required)
    {
        if (m_Shared == null) return ReadTemplate(key, required);
        if (m_Templates.TryGetValue(key, out var own)) { SharedContent.MarkWorldBound(); return own; }
        if (m_Shared.templates.TryGetValue(key, out var t)) return t;
        lock (m_Shared.gate)
        {
            if (m_Shared.templates.TryGetValue(key, out t)) return t;
            t = SharedContent.Read(() => ReadTemplate(key, required), out bool worldBound);
            if (t == null) return null;
            if (worldBound) return m_Templates[key] = t;
            SharedContent.Settle(t);
            return m_Shared.templates[key] = t;
        }
    }

    SceneObject ReadTemplate(string key, bool required)
    {
        if (m_Templates.TryGetValue(key, out var t)) return t;
        var e = catalogue.Get(key);
        if (e == null) return null;
        if (!m_Loading.Add(key)) { Problem($"{e.file}: template '@{key}' includes itself"); return null; }
        try
        {
            using var doc = ParseObject(catalogue.PathOf(e));
            if (doc.RootElement.TryGetProperty("$type", out _)) return null;
            t = TemplateVariants.IsVariant(doc.RootElement)
                ? TemplateVariants.Build(doc.RootElement, e.file, this, reader, problems)
                : reader.ReadTemplate(doc.RootElement, e.file, problems);
            t.sourceKey = key;
            if (m_Shared == null) m_Templates[key] = t;
            return t;
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            Unreadable($"{e.file}: {ex.Message}", required);
            return null;
        }
        finally { m_Loading.Remove(key); }
    }

    /// <summary>A data asset by key, read as <paramref name="type"/> (or the type its file names).</summary>
    public Asset LoadAsset(string key, Type type)
    {
        if (m_Shared == null) return ReadAsset(key, type);
        if (m_Assets.TryGetValue(key, out var own)) { SharedContent.MarkWorldBound(); return type.IsInstanceOfType(own) ? own : null; }
        if (m_Shared.assets.TryGetValue(key, out var a)) return type.IsInstanceOfType(a) ? a : null;
        lock (m_Shared.gate)
        {
            if (m_Shared.assets.TryGetValue(key, out a)) return type.IsInstanceOfType(a) ? a : null;
            a = SharedContent.Read(() => ReadAsset(key, type), out bool worldBound);
            // Kept as read (not only when it is of the type asked for), as a folder of its own keeps it.
            if (!m_Assets.Remove(key, out var read) || read == null) return a;
            if (worldBound) m_Assets[key] = read;
            else m_Shared.assets[key] = read;
            return a;
        }
    }

    Asset ReadAsset(string key, Type type)
    {
        if (m_Assets.TryGetValue(key, out var a)) return type.IsInstanceOfType(a) ? a : null;
        var e = catalogue.Get(key);
        if (e == null) return Resolve(key, type);
        try
        {
            var path = catalogue.PathOf(e);
            var ext = Path.GetExtension(path);
            if (!ext.Equals(".json", StringComparison.OrdinalIgnoreCase))
            {
                Func<string, Asset> loader;
                lock (s_FileLoaders) s_FileLoaders.TryGetValue(ext, out loader);
                if (loader == null) { Problem($"{e.file}: no loader for '{ext}' files"); return null; }
                a = loader(path);
            }
            else
            {
                using var doc = ParseObject(path);
                var ctx = new ContentReader.ReadContext { file = e.file, content = this, problems = problems };
                a = (Asset)reader.ReadValue(doc.RootElement, type, ctx, key);
            }
            if (a == null) return null;
            a.key = key;
            a.name ??= key;
            m_Assets[key] = a;
            return type.IsInstanceOfType(a) ? a : null;
        }
        catch (Exception ex) when (IsReadFailure(ex) || ex is FormatException or InvalidCastException)
        {
            Unreadable($"{e.file}: {ex.Message}", required: false);
            return null;
        }
    }

    public T LoadAsset<T>(string key) where T : Asset => (T)LoadAsset(key, typeof(T));

    /// <summary>Whether the catalogue entry is an object template (not a data asset).</summary>
    public bool IsTemplate(string key)
    {
        var e = catalogue.Get(key);
        if (e == null || !e.file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return false;
        if (m_Templates.ContainsKey(key)) return true;
        try
        {
            using var doc = ParseObject(catalogue.PathOf(e));
            return !doc.RootElement.TryGetProperty("$type", out _);
        }
        catch (Exception ex) when (IsReadFailure(ex)) { return false; }
    }

    void Problem(string text) { problems.Add(text); Log.Warning(text); }

    // ------------------------------------------------------------------ files that cannot be read

    /// <summary>Required files found unreadable (missing, not JSON, not an object, wrongly typed) since the last scene build began.</summary>
    readonly List<string> m_Unreadable = new();

    static bool IsReadFailure(Exception ex) =>
        ex is IOException or JsonException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException;

    void Unreadable(string text, bool required)
    {
        text = "cannot read " + text;
        if (required) m_Unreadable.Add(text);
        problems.Add(text);
        Log.Error(text);
    }

    /// <summary>A content file whose top level must be a JSON object (templates, scenes, data assets).</summary>
    static JsonDocument ParseObject(string path)
    {
        var doc = ContentReader.ParseFile(path);
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        var kind = doc.RootElement.ValueKind;
        doc.Dispose();
        throw new JsonException($"the file holds {kind} where a JSON object is expected");
    }

    /// <summary>Why the last scene build cannot be used (its file or a template it needs cannot be read), or null.</summary>
    public string lastBuildError { get; private set; }

    // ------------------------------------------------------------------ scenes

    string ScenePath(string name) => Path.Combine(root, "scenes", name + ".json");

    public bool Contains(string sceneName) => File.Exists(ScenePath(sceneName));

    public IEnumerator<float> Build(string sceneName, List<SceneObject> roots)
    {
        lastBuildError = null;
        m_Unreadable.Clear();
        var file = $"scenes/{sceneName}.json";
        JsonDocument doc = null;
        try { doc = m_Shared == null ? ParseObject(ScenePath(sceneName)) : m_Shared.Scene(ScenePath(sceneName), ParseObject); }
        catch (Exception ex) when (IsReadFailure(ex)) { Unreadable($"{file}: {ex.Message}", required: true); }
        if (doc != null)
        {
            using (m_Shared == null ? doc : null)
            {
                var it = reader.ReadScene(doc.RootElement, file, roots, problems);
                while (true)
                {
                    bool more = false;
                    try { more = it.MoveNext(); }
                    catch (Exception ex) when (IsReadFailure(ex)) { Unreadable($"{file}: {ex.Message}", required: true); }
                    if (!more) break;
                    yield return it.Current;
                }
            }
        }
        // Everything a scene names is needed: a scene with a part missing is not loaded at all.
        if (m_Unreadable.Count > 0) lastBuildError = string.Join("; ", m_Unreadable);
    }
}
