using System.Text.Json;

namespace HordeRunner.Engine.Audio;

public sealed partial class AudioLibrary
{
    /// <summary>Reads one recipe file. Any problem is logged as one error line naming the file; nothing of it is kept.</summary>
    public bool AddRecipeFile(string path)
    {
        try
        {
            var text = File.ReadAllText(path);
            string kind;
            using (var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("expected a JSON object");
                kind = doc.RootElement.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            }
            lock (m_Gate)
            {
                switch (kind)
                {
                    case "sound":
                    {
                        var r = Parse<SoundRecipe>(text);
                        r.Validate();
                        Claim(path, text, r, r.name);
                        break;
                    }
                    case "music":
                    {
                        var r = Parse<MusicRecipe>(text);
                        r.Validate();
                        var names = r.stems.Select(r.ClipName).ToArray();
                        Claim(path, text, r, names);
                        break;
                    }
                    case "mixer":
                    {
                        var recipe = Parse<MixerRecipe>(text);
                        var m = recipe.Build();
                        if (m_Mixers.ContainsKey(m.name)) throw new FormatException($"a mixer called '{m.name}' already exists");
                        m_Mixers[m.name] = m;
                        m_MixerRecipes[m.name] = recipe;
                        break;
                    }
                    default: throw new FormatException("\"kind\" must be \"sound\", \"music\" or \"mixer\"");
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            fileErrors++;
            Log.Error("Audio recipe " + path + " skipped: " + e.Message);
            return false;
        }
    }

    public bool AddWavFile(string path)
    {
        try
        {
            var clip = lengthsOnly ? WavFile.LoadLength(path) : WavFile.Load(path);
            lock (m_Gate)
            {
                // Contains also covers recipes still waiting to be rendered, and takes m_Gate
                // again, which a lock allows on the same thread.
                if (Contains(clip.name)) throw new FormatException($"a sound called '{clip.name}' already exists");
                m_Clips[clip.name] = clip;
                m_Origin[clip.name] = path;
            }
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            fileErrors++;
            Log.Error("Sound file " + path + " skipped: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Deserialize returns null for the JSON literal null, hence the fallback.
    /// </summary>
    static T Parse<T>(string text) => JsonSerializer.Deserialize<T>(text, s_Json) ?? throw new FormatException("empty recipe");

    /// <summary>
    /// The caller must hold m_Gate.
    /// </summary>
    void Claim(string path, string text, object recipe, params string[] names)
    {
        m_Files[recipe] = path;
        // CachePaths hashes this text, so an edited recipe gets new cache file names.
        m_Texts[recipe] = text;
        foreach (var n in names)
            if (Contains(n)) throw new FormatException($"a sound called '{n}' already exists (from {m_Origin[n]})");
        // Reached only when every name is free, so a music recipe with one taken stem name queues
        // none.
        foreach (var n in names) { m_Pending[n] = recipe; m_Origin[n] = path; }
    }
}
