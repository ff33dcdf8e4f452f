using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace HordeRunner.Engine.Audio;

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
        // The recipes' readers are made at build time: building them by reflection on every start took longer
        // than reading all the recipes.
        TypeInfoResolver = RecipeJson.Default,
    };

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(SoundRecipe))]
    [JsonSerializable(typeof(MusicRecipe))]
    [JsonSerializable(typeof(MixerRecipe))]
    sealed partial class RecipeJson : JsonSerializerContext { }

    static AudioLibrary s_Shared;
    static readonly object s_SharedGate = new();

    readonly object m_Gate = new();
    readonly Dictionary<string, AudioClip> m_Clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> m_Pending = new(StringComparer.Ordinal);  // clip name → recipe
    readonly Dictionary<string, AudioMixer> m_Mixers = new(StringComparer.Ordinal);
    readonly Dictionary<string, MixerRecipe> m_MixerRecipes = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> m_Origin = new(StringComparer.Ordinal);   // clip name → file
    readonly Dictionary<object, string> m_Files = new(ReferenceEqualityComparer.Instance); // recipe → file
    readonly Dictionary<object, string> m_Texts = new(ReferenceEqualityComparer.Instance); // recipe → its text, for the cache key
    readonly LayerRenderer m_Renderer = new();
    RenderedClipCache m_Cache;

    /// <summary>Folder of rendered clips kept between runs (see <see cref="RenderedClipCache"/>). Null: no cache.</summary>
    public string cacheFolder
    {
        get => m_Cache?.folder;
        init => m_Cache = value == null ? null : new RenderedClipCache(value);
    }

    /// <summary>Total time spent rendering recipes so far.</summary>
    public TimeSpan renderTime { get; private set; }
    public int fileErrors { get; private set; }

    /// <summary>The library of the game's content folder, loaded on first use.</summary>
    public static AudioLibrary shared
    {
        get
        {
            lock (s_SharedGate)
                return s_Shared ??= s_SharedLengthsOnly
                    ? Load(Path.Combine(Application.contentPath, "audio"), lengthsOnly: true)
                    : Load(Path.Combine(Application.contentPath, "audio"), s_SharedCacheFolder);
        }
    }

    static string s_SharedCacheFolder;

    /// <summary>Where the shared library, when it is loaded, keeps its rendered clips. The host names it from
    /// its data folder before the first sound is asked for: the library is often loaded on a worker thread,
    /// which has no world whose data folder it could read. Unnamed, nothing is cached.</summary>
    public static void ShareCacheIn(string folder)
    {
        lock (s_SharedGate) s_SharedCacheFolder = folder;
    }

    static bool s_SharedLengthsOnly;

    /// <summary>Makes the shared library, when it is loaded, one of length-only clips (<see cref="lengthsOnly"/>),
    /// for a process that never makes a sound. Call it before the first sound is asked for; false when that
    /// was too late.</summary>
    public static bool ShareLengthsOnly()
    {
        lock (s_SharedGate)
        {
            if (s_Shared != null) return s_Shared.lengthsOnly;
            s_SharedLengthsOnly = true;
            return true;
        }
    }

    /// <summary>Clips carry only their lengths, taken from the recipes and the WAV headers: nothing is
    /// rendered, cached or decoded. Voices move through them as through the real sounds.</summary>
    public bool lengthsOnly { get; private init; }

    /// <param name="cacheFolder">Where rendered clips are kept between runs (none: always render).</param>
    /// <param name="lengthsOnly">See <see cref="lengthsOnly"/>.</param>
    public static AudioLibrary Load(string folder, string cacheFolder = null, bool lengthsOnly = false)
    {
        var lib = new AudioLibrary { cacheFolder = lengthsOnly ? null : cacheFolder, lengthsOnly = lengthsOnly };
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
                // A recipe taken out of the content leaves its sounds silent: say so as loudly as a broken one.
                Log.Error("No sound called '" + clipName + "': no recipe or WAV file in the audio folder makes it; it stays silent.");
                return null;
            }
            RenderRecipe(recipe);

            return m_Clips.TryGetValue(clipName, out c) ? c : null;
        }
    }

    // A world's own copies of the mixers: their levels are the world's settings, not the process's.
    sealed class WorldMixers { public readonly Dictionary<string, AudioMixer> byName = new(StringComparer.Ordinal); }

    /// <summary>The named mixer as <paramref name="world"/> uses it: built for that world on first use from
    /// the same recipe, so worlds side by side never change each other's levels.</summary>
    public AudioMixer GetMixer(string mixerName, World world)
    {
        if (world == null) return GetMixer(mixerName);
        var own = world.services.GetOrAdd<WorldMixers>();
        if (mixerName != null && own.byName.TryGetValue(mixerName, out var m)) return m;
        MixerRecipe recipe;
        lock (m_Gate)
        {
            if (mixerName == null || !m_MixerRecipes.TryGetValue(mixerName, out recipe)) return GetMixer(mixerName);
        }
        m = recipe.Build();
        own.byName[mixerName] = m;
        return m;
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

    /// <summary>Renders every recipe not yet rendered (start-up, so play never waits), several at once.</summary>
    public void RenderAll()
    {
        // Length-only clips cost nothing to make: they are made when first asked for.
        if (lengthsOnly) return;
        m_Cache?.RemoveStaleTemporaryFiles();
        lock (m_Gate)
        {
            var jobs = m_Pending.Values.Distinct().ToArray();
            var results = new AudioClip[jobs.Length][];
            var errors = new string[jobs.Length];
            var sw = Stopwatch.StartNew();
            Parallel.For(0, jobs.Length, () => new LayerRenderer(), (i, _, r) =>
            {
                try { results[i] = Produce(jobs[i], r); }
                catch (Exception e) { errors[i] = e.Message; }
                return r;
            }, _ => { });
            renderTime += sw.Elapsed;
            for (int i = 0; i < jobs.Length; i++) Finish(jobs[i], results[i], errors[i]);
        }
    }

    void RenderRecipe(object recipe)
    {
        var sw = Stopwatch.StartNew();
        AudioClip[] clips = null;
        string error = null;
        try { clips = Produce(recipe, m_Renderer); }
        catch (Exception e) { error = e.Message; }
        renderTime += sw.Elapsed;
        Finish(recipe, clips, error);
    }

    AudioClip[] Produce(object recipe, LayerRenderer r)
    {
        if (lengthsOnly)
            return recipe switch
            {
                SoundRecipe s => new[] { AudioClip.LengthOnly(s.name, s.lengthSamples) },
                MusicRecipe m => m.stems.Select(stem => AudioClip.LengthOnly(m.ClipName(stem), m.lengthSamples)).ToArray(),
                _ => Array.Empty<AudioClip>(),
            };
        m_Texts.TryGetValue(recipe, out var text);
        var names = ClipNamesOf(recipe);
        var cached = m_Cache?.Read(text, names, LengthOf(recipe));
        if (cached != null) return cached;
        var clips = recipe switch
        {
            SoundRecipe s => new[] { s.Render(r) },
            MusicRecipe m => m.Render(r),
            _ => Array.Empty<AudioClip>(),
        };
        m_Cache?.Write(text, names, clips);
        return clips;
    }

    static string[] ClipNamesOf(object recipe) => recipe switch
    {
        SoundRecipe s => new[] { s.name },
        MusicRecipe m => m.stems.Select(m.ClipName).ToArray(),
        _ => Array.Empty<string>(),
    };

    static int LengthOf(object recipe) => recipe switch
    {
        SoundRecipe s => s.lengthSamples,
        MusicRecipe m => m.lengthSamples,
        _ => -1,
    };

    void Finish(object recipe, AudioClip[] clips, string error)
    {
        if (clips != null) { foreach (var c in clips) Store(c); return; }
        var file = m_Files[recipe];
        Log.Error("Audio recipe " + file + " could not be rendered: " + error);
        foreach (var k in m_Pending.Where(p => p.Value == recipe).Select(p => p.Key).ToArray()) m_Pending.Remove(k);
    }

    void Store(AudioClip c) { m_Pending.Remove(c.name); m_Clips[c.name] = c; }
}
