using System.Text.Json;

namespace HordeRunner.Engine.Audio;

public sealed partial class AudioLibrary
{
    /// <summary>A mixer description: groups (the first is the root; others name a parent) and the
    /// volumes exposed by name.</summary>
    sealed class MixerRecipe
    {
        public string kind;
        public string name;
        public GroupRecipe[] groups;
        public Dictionary<string, string> exposed;
    }

    sealed class GroupRecipe
    {
        public string name;
        public string parent;
        public float volume;
    }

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
                        var m = BuildMixer(recipe);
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

    static T Parse<T>(string text) => JsonSerializer.Deserialize<T>(text, s_Json) ?? throw new FormatException("empty recipe");

    void Claim(string path, string text, object recipe, params string[] names)
    {
        m_Files[recipe] = path;
        m_Texts[recipe] = text;
        foreach (var n in names)
            if (Contains(n)) throw new FormatException($"a sound called '{n}' already exists (from {m_Origin[n]})");
        foreach (var n in names) { m_Pending[n] = recipe; m_Origin[n] = path; }
    }

    static AudioMixer BuildMixer(MixerRecipe r)
    {
        if (string.IsNullOrWhiteSpace(r.name)) throw new FormatException("missing \"name\"");
        if (r.groups == null || r.groups.Length == 0) throw new FormatException("a mixer needs groups");
        var m = new AudioMixer(r.name);
        foreach (var g in r.groups)
        {
            if (g?.name == null) throw new FormatException("a group needs a name");
            if (m.FindGroup(g.name) != null) throw new FormatException($"group '{g.name}' appears twice");
            AudioMixerGroup parent = null;
            if (g.parent != null && (parent = m.FindGroup(g.parent)) == null)
                throw new FormatException($"group '{g.name}' names parent '{g.parent}', which is not defined before it");
            if (m.groups.Count > 0 && parent == null) parent = m.master;
            if (m.groups.Count == 0 && g.parent != null) throw new FormatException("the first group is the root and has no parent");
            m.AddGroup(g.name, parent).volume = Math.Clamp(g.volume, AudioMixer.MinVolume, AudioMixer.MaxVolume);
        }
        if (r.exposed != null)
            foreach (var (param, groupName) in r.exposed)
                m.Expose(param, m.FindGroup(groupName) ?? throw new FormatException($"exposed '{param}' names unknown group '{groupName}'"));
        return m;
    }
}
