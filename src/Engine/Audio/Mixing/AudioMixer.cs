namespace HordeRunner.Engine.Audio.Mixing;

/// <summary>A tree of mixer groups with volume values exposed by name, in decibels.
/// −80 dB (<see cref="MinVolume"/>) or lower is silence.</summary>
public sealed class AudioMixer : Asset
{
    public const float MinVolume = -80f;
    public const float MaxVolume = 20f;

    readonly List<AudioMixerGroup> m_Groups = new();
    readonly Dictionary<string, AudioMixerGroup> m_Exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name) { this.name = name; }

    public AudioMixerGroup master => m_Groups.Count > 0 ? m_Groups[0] : null;
    public IReadOnlyList<AudioMixerGroup> groups => m_Groups;
    public IEnumerable<string> exposedParameters => m_Exposed.Keys;

    /// <summary>The mixer the game uses: "Master" with "Music" and "SFX" under it, exposing
    /// "MasterVolume", "MusicVolume" and "MasterSFXVolume".</summary>
    public static AudioMixer CreateStandard(string name = "Mixer")
    {
        var m = new AudioMixer(name);
        var master = m.AddGroup("Master", null);
        var music = m.AddGroup("Music", master);
        var sfx = m.AddGroup("SFX", master);
        m.Expose("MasterVolume", master);
        m.Expose("MusicVolume", music);
        m.Expose("MasterSFXVolume", sfx);
        return m;
    }

    /// <summary>Adds a group; the first group added is the root and must have no parent.</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup parent)
    {
        if (string.IsNullOrEmpty(groupName)) throw new ArgumentException("a mixer group needs a name");
        if (m_Groups.Count == 0 && parent != null) throw new ArgumentException("the first group is the root");
        if (m_Groups.Count > 0 && parent == null) parent = m_Groups[0];
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("parent belongs to another mixer");
        var g = new AudioMixerGroup(this, groupName, parent);
        m_Groups.Add(g);
        return g;
    }

    /// <summary>Makes the group's volume settable as <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (group == null || group.audioMixer != this) throw new ArgumentException("group belongs to another mixer");
        m_Exposed[parameter] = group;
    }

    /// <summary>Sets an exposed value in dB (clamped to −80..+20). False, with a warning, for an unknown name.</summary>
    public bool SetFloat(string parameter, float dB)
    {
        if (parameter == null || !m_Exposed.TryGetValue(parameter, out var g))
        {
            Log.Warning("Mixer '" + name + "' has no exposed parameter '" + parameter + "'");
            return false;
        }
        if (float.IsNaN(dB)) dB = MinVolume;
        g.volume = Math.Clamp(dB, MinVolume, MaxVolume);
        return true;
    }

    /// <summary>Reads an exposed value in dB; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string parameter, out float dB)
    {
        if (parameter != null && m_Exposed.TryGetValue(parameter, out var g)) { dB = g.volume; return true; }
        dB = 0f;
        return false;
    }

    /// <summary>Puts an exposed value back to 0 dB.</summary>
    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);

    /// <summary>Groups whose path ("Master/SFX") contains <paramref name="subPath"/>, ignoring case;
    /// an empty text matches every group. Exact names come first.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var exact = new List<AudioMixerGroup>();
        var partial = new List<AudioMixerGroup>();
        foreach (var g in m_Groups)
        {
            if (string.IsNullOrEmpty(subPath)) { partial.Add(g); continue; }
            if (g.name == subPath) exact.Add(g);
            else if (g.path.Contains(subPath, StringComparison.OrdinalIgnoreCase)) partial.Add(g);
        }
        exact.AddRange(partial);
        return exact.ToArray();
    }

    /// <summary>The group with exactly this name, or null.</summary>
    public AudioMixerGroup FindGroup(string groupName)
    {
        foreach (var g in m_Groups) if (g.name == groupName) return g;
        return null;
    }

    /// <summary>Linear gain of a dB value; −80 dB and below is exactly 0.</summary>
    public static float DbToLinear(float dB) => dB <= MinVolume ? 0f : MathF.Pow(10f, dB / 20f);

    /// <summary>dB of a linear gain; 0 and below gives −80 dB.</summary>
    public static float LinearToDb(float gain) => gain <= 0f ? MinVolume : Math.Max(MinVolume, 20f * MathF.Log10(gain));
}

/// <summary>One bus of a mixer. Its volume multiplies with every parent's on the way to the output.</summary>
public sealed class AudioMixerGroup : Asset
{
    float m_Volume;
    float m_Gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string groupName, AudioMixerGroup parent)
    {
        audioMixer = mixer;
        name = groupName;
        this.parent = parent;
        path = parent == null ? groupName : parent.path + "/" + groupName;
    }

    public AudioMixer audioMixer { get; }
    public AudioMixerGroup parent { get; }
    /// <summary>Names from the root down, joined by '/'.</summary>
    public string path { get; }

    /// <summary>The group's own volume in dB.</summary>
    public float volume
    {
        get => m_Volume;
        set { m_Volume = value; m_Gain = AudioMixer.DbToLinear(value); }
    }

    /// <summary>Linear gain of this group and all its parents together.</summary>
    public float effectiveGain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.parent) g *= x.m_Gain;
            return g;
        }
    }

    public override string ToString() => "AudioMixerGroup " + path;
}
