namespace HordeRunner.Engine.Audio;

/// <summary>A mixer description: groups (the first is the root; others name a parent) and the
/// volumes exposed by name.</summary>
internal sealed class MixerRecipe
{
    public string kind;
    public string name;
    public GroupRecipe[] groups;
    public Dictionary<string, string> exposed;

    /// <summary>A new mixer as the recipe describes it; a recipe that does not make sense is a FormatException.</summary>
    public AudioMixer Build()
    {
        if (string.IsNullOrWhiteSpace(name)) throw new FormatException("missing \"name\"");
        if (groups == null || groups.Length == 0) throw new FormatException("a mixer needs groups");
        var m = new AudioMixer(name);
        foreach (var g in groups)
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
        if (exposed != null)
            foreach (var (param, groupName) in exposed)
                m.Expose(param, m.FindGroup(groupName) ?? throw new FormatException($"exposed '{param}' names unknown group '{groupName}'"));
        return m;
    }
}

internal sealed class GroupRecipe
{
    public string name;
    public string parent;
    public float volume;
}
