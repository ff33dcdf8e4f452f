using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using HordeRunner.Engine.Audio;

namespace HordeRunner.Engine;

/// <summary>The game's sounds by name, made from the recipes in content/audio (*.json: "kind" is
/// "sound", "music" or "mixer") and any *.wav files there. Recipes are read and checked on load and
/// rendered on first use, then cached. A bad file is logged with its name and skipped; the rest loads.</summary>
public sealed partial class AudioLibrary
{
    static readonly JsonSerializerOptions s_Json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    static AudioLibrary s_Shared;
    static readonly object s_SharedGate = new();

    readonly object m_Gate = new();
    readonly Dictionary<string, AudioClip> m_Clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> m_Pending = new(StringComparer.Ordinal);  // clip name → recipe
    readonly Dictionary<string, AudioMixer> m_Mixers = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> m_Origin = new(StringComparer.Ordinal);   // clip name → file
    readonly LayerRenderer m_Renderer = new();

    /// <summary>Total time spent rendering recipes so far.</summary>
    public TimeSpan renderTime { get; private set; }
    public int fileErrors { get; private set; }

    /// <summary>The library of the game's content folder, loaded on first use.</summary>
    public static AudioLibrary shared
    {
        get { lock (s_SharedGate) return s_Shared ??= Load(Path.Combine(Application.contentPath, "audio")); }
    }

    public static AudioLibrary Load(string folder)
    {
        var lib = new AudioLibrary();
        if (!Directory.Exists(folder)) { Log.Warning("Audio folder not found: " + folder); return lib; }
        var files = Directory.GetFiles(folder);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext == ".json") lib.AddRecipeFile(f);
            else if (ext == ".wav") lib.AddWavFile(f);
        }
        return lib;
    }

    /// <summary>Every clip name the library can give.</summary>
    public IReadOnlyCollection<string> clipNames
    {
        get { lock (m_Gate) { var s = new SortedSet<string>(m_Clips.Keys, StringComparer.Ordinal); s.UnionWith(m_Pending.Keys); return s; } }
    }

    public IReadOnlyCollection<string> mixerNames { get { lock (m_Gate) return m_Mixers.Keys.ToArray(); } }

    public bool Contains(string clipName) { lock (m_Gate) return m_Clips.ContainsKey(clipName) || m_Pending.ContainsKey(clipName); }

    /// <summary>The clip with this name (rendered now if not yet), or null with a warning.</summary>
    public AudioClip GetClip(string clipName)
    {
        lock (m_Gate)
        {
            if (clipName != null && m_Clips.TryGetValue(clipName, out var c)) return c;
            if (clipName == null || !m_Pending.TryGetValue(clipName, out var recipe))
            {
                Log.Warning("No sound called '" + clipName + "'");
                return null;
            }
            RenderRecipe(recipe, m_Origin[clipName]);
            return m_Clips.TryGetValue(clipName, out c) ? c : null;
        }
    }

    public AudioMixer GetMixer(string mixerName)
    {
        lock (m_Gate)
        {
            if (mixerName != null && m_Mixers.TryGetValue(mixerName, out var m)) return m;
            Log.Warning("No mixer called '" + mixerName + "'");
            return null;
        }
    }

    /// <summary>Renders every recipe not yet rendered (start-up, so play never waits).</summary>
    public void RenderAll()
    {
        lock (m_Gate)
            foreach (var n in m_Pending.Keys.ToArray())
                if (m_Pending.TryGetValue(n, out var r)) RenderRecipe(r, m_Origin[n]);
    }

    void RenderRecipe(object recipe, string file)
    {
        var sw = Stopwatch.StartNew();
        try
        {
            switch (recipe)
            {
                case SoundRecipe s: Store(s.Render(m_Renderer)); break;
                case MusicRecipe m: foreach (var c in m.Render(m_Renderer)) Store(c); break;
            }
        }
        catch (Exception e)
        {
            Log.Error("Audio recipe " + file + " could not be rendered: " + e.Message);
            foreach (var k in m_Origin.Where(p => p.Value == file).Select(p => p.Key).ToArray()) m_Pending.Remove(k);
        }
        renderTime += sw.Elapsed;
    }

    void Store(AudioClip c) { m_Pending.Remove(c.name); m_Clips[c.name] = c; }
}
