using System.Collections.Concurrent;
using System.Text.Json;

namespace HordeRunner.Engine.Content;

/// <summary>A content folder read once for a whole process: the catalogue, the templates, the data
/// assets and the scene files, shared by every world built over it (the server's verifier plays
/// many runs at once, each in a world of its own, and reading the same files again for each cost
/// more than a short run). Templates and assets are never changed after they are read, so worlds on
/// any thread can copy from them; what a world makes of them (its copies) is its own. A template or
/// asset that holds something of the world that read it (its mixer) stays that world's own.</summary>
public sealed class SharedContent
{
    public string root { get; }
    public readonly Catalogue catalogue;

    // One gate for every read: a template names others, which are read within its own read. What was
    // read is found without it, so worlds copying on many threads never wait for each other.
    internal readonly object gate = new();
    internal readonly ConcurrentDictionary<string, SceneObject> templates = new();
    internal readonly ConcurrentDictionary<string, Asset> assets = new();
    readonly ConcurrentDictionary<string, JsonDocument> m_Scenes = new();

    public SharedContent(string contentRoot)
    {
        root = contentRoot;
        catalogue = new Catalogue(contentRoot);
    }

    /// <summary>Templates and assets read so far by key, for the checks that nothing changes them.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> readSoFar
    {
        get
        {
            lock (gate)
                return templates.Select(p => KeyValuePair.Create("template " + p.Key, (object)p.Value))
                    .Concat(assets.Select(p => KeyValuePair.Create("asset " + p.Key, (object)p.Value))).ToArray();
        }
    }

    /// <summary>The parsed scene file at <paramref name="path"/>; kept, never disposed (reading a parsed
    /// document from several threads is safe).</summary>
    internal JsonDocument Scene(string path, Func<string, JsonDocument> parse)
    {
        if (m_Scenes.TryGetValue(path, out var doc)) return doc;
        lock (gate)
        {
            if (m_Scenes.TryGetValue(path, out doc)) return doc;
            doc = parse(path);
            m_Scenes[path] = doc;
            return doc;
        }
    }

    /// <summary>Works out the cached world placement of every object of a template now, while it is read
    /// under the gate: a copy reads a template's placement, and worlds copy it from several threads.</summary>
    internal static void Settle(SceneObject template) => template.Visit(static o => _ = o.transform.localToWorldMatrix);

    // ------------------------------------------------------------------ what holds a world's own things

    [ThreadStatic] static bool t_WorldBound;

    /// <summary>Notes that what is being read now holds something of the current world.</summary>
    internal static void MarkWorldBound() => t_WorldBound = true;

    /// <summary>Runs <paramref name="read"/> and says whether what it read holds something of the current
    /// world (directly or through what it read in turn); an outer read inherits it.</summary>
    internal static T Read<T>(Func<T> read, out bool worldBound)
    {
        bool outer = t_WorldBound;
        t_WorldBound = false;
        try { return read(); }
        finally
        {
            worldBound = t_WorldBound;
            t_WorldBound = outer | worldBound;
        }
    }
}
