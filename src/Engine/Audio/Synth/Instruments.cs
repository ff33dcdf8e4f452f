namespace HordeRunner.Engine.Audio.Synth;

/// <summary>The built-in instrument voices music tracks name: pitched (bass, lead, pad, pluck, bell)
/// and drums made from noise and swept sines (kick, snare, hat, openhat, clap, tom).</summary>
public static class Instruments
{
    /// <summary>
    /// Arguments go by position as attack, decay, sustain, release and curve, so swapping two still
    /// compiles and only changes the sound. The pluck's Env(0.002f, 0.25f, 0f, 0.02f, 2.5f) has
    /// decay 0.25, sustain 0 and curve 2.5; with sustain 0 the voice dies away after its decay even
    /// while the note is held.
    /// </summary>
    static Envelope Env(float a, float d, float s, float r, float curve = 1f)
        => new() { attack = a, decay = d, sustain = s, release = r, curve = curve };

    /// <summary>
    /// The comparer ignores case, so "Kick" and "KICK" find the same entry. Entries are set through
    /// the indexer, so a second one whose name differs only in case would silently replace the
    /// first instead of throwing.
    /// </summary>
    static readonly Dictionary<string, SynthLayer[]> s_Presets = new(StringComparer.OrdinalIgnoreCase)
    {
        ["bass"] = new[]
        {
            new SynthLayer { wave = Waveform.Saw, envelope = Env(0.004f, 0.18f, 0.55f, 0.06f, 2f), lowPass = 1100f, lowPassEnd = 500f, volume = 0.7f },
            new SynthLayer { wave = Waveform.Square, ratio = 0.5f, envelope = Env(0.004f, 0.1f, 0.8f, 0.06f), lowPass = 400f, volume = 0.45f },
        },
        ["lead"] = new[]
        {
            new SynthLayer { wave = Waveform.Square, duty = 0.25f, vibratoRate = 5.5f, vibratoDepth = 0.12f, envelope = Env(0.01f, 0.12f, 0.7f, 0.12f), lowPass = 3200f, volume = 0.45f },
            new SynthLayer { wave = Waveform.Saw, detune = 7f, envelope = Env(0.01f, 0.12f, 0.6f, 0.12f), lowPass = 2600f, volume = 0.25f },
        },
        ["pad"] = new[]
        {
            new SynthLayer { wave = Waveform.Saw, detune = -9f, envelope = Env(0.35f, 0.4f, 0.75f, 0.5f), lowPass = 1300f, volume = 0.3f },
            new SynthLayer { wave = Waveform.Saw, detune = 9f, envelope = Env(0.35f, 0.4f, 0.75f, 0.5f), lowPass = 1300f, volume = 0.3f },
            new SynthLayer { wave = Waveform.Triangle, ratio = 0.5f, envelope = Env(0.3f, 0.3f, 0.8f, 0.5f), volume = 0.35f, tremoloRate = 3f, tremoloDepth = 0.2f },
        },
        ["pluck"] = new[]
        {
            new SynthLayer { wave = Waveform.Triangle, envelope = Env(0.002f, 0.25f, 0f, 0.02f, 2.5f), volume = 0.7f },
            new SynthLayer { wave = Waveform.Square, ratio = 2f, duty = 0.3f, envelope = Env(0.002f, 0.08f, 0f, 0.02f, 2f), lowPass = 2500f, volume = 0.2f },
        },
        ["bell"] = new[]
        {
            new SynthLayer { wave = Waveform.Sine, envelope = Env(0.002f, 0.6f, 0f, 0.05f, 2.5f), volume = 0.6f },
            new SynthLayer { wave = Waveform.Sine, ratio = 2.76f, envelope = Env(0.002f, 0.25f, 0f, 0.05f, 3f), volume = 0.25f },
        },
        ["kick"] = new[]
        {
            new SynthLayer { wave = Waveform.Sine, fixedPitch = true, frequency = 150f, frequencyEnd = 42f, sweepTime = 0.11f, envelope = Env(0.001f, 0.32f, 0f, 0.01f, 1.8f), volume = 1f },
            new SynthLayer { wave = Waveform.Noise, fixedPitch = true, envelope = Env(0.0005f, 0.012f, 0f, 0.002f), lowPass = 3000f, volume = 0.25f },
        },
        ["snare"] = new[]
        {
            new SynthLayer { wave = Waveform.Noise, fixedPitch = true, envelope = Env(0.001f, 0.16f, 0f, 0.02f, 2f), lowPass = 7000f, highPass = 900f, volume = 0.7f },
            new SynthLayer { wave = Waveform.Triangle, fixedPitch = true, frequency = 210f, frequencyEnd = 160f, sweepTime = 0.05f, envelope = Env(0.001f, 0.08f, 0f, 0.01f, 2f), volume = 0.5f },
        },
        ["clap"] = new[]
        {
            new SynthLayer { wave = Waveform.Noise, fixedPitch = true, envelope = Env(0.001f, 0.02f, 0f, 0f), lowPass = 5000f, highPass = 1200f, volume = 0.5f },
            new SynthLayer { wave = Waveform.Noise, fixedPitch = true, start = 0.012f, envelope = Env(0.001f, 0.14f, 0f, 0.01f, 2.5f), lowPass = 5000f, highPass = 1200f, volume = 0.6f },
        },
        ["hat"] = new[]
        {
            new SynthLayer { wave = Waveform.Noise, fixedPitch = true, envelope = Env(0.0005f, 0.045f, 0f, 0.005f, 2f), highPass = 7500f, volume = 0.45f },
        },
        ["openhat"] = new[]
        {
            new SynthLayer { wave = Waveform.Noise, fixedPitch = true, envelope = Env(0.001f, 0.28f, 0f, 0.02f, 1.5f), highPass = 6500f, volume = 0.35f },
        },
        ["tom"] = new[]
        {
            new SynthLayer { wave = Waveform.Sine, fixedPitch = true, frequency = 180f, frequencyEnd = 90f, sweepTime = 0.2f, envelope = Env(0.001f, 0.3f, 0f, 0.02f, 1.6f), volume = 0.8f },
        },
    };

    /// <summary>
    /// Yields the keys as spelled in the table, in no order a caller should rely on.
    /// </summary>
    public static IEnumerable<string> names => s_Presets.Keys;
    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key; here null is
    /// simply an unknown name.
    /// </summary>
    public static bool Exists(string name) => name != null && s_Presets.ContainsKey(name);

    /// <summary>Fresh copies of the preset's voices, or null for an unknown name.</summary>
    public static SynthLayer[] Get(string name)
    {
        // An empty or misspelled name ends here as well, without a warning, so callers must check
        // for null before using the layers.
        if (name == null || !s_Presets.TryGetValue(name, out var p)) return null;
        // The caller gets its own array, so replacing an element leaves the preset intact.
        var copy = new SynthLayer[p.Length];
        // Cloning layer by layer keeps a caller's edits out of the shared preset, and the order
        // stays: "snare" gives noise at 0 and the triangle at 1.
        for (int i = 0; i < p.Length; i++) copy[i] = p[i].Clone();
        return copy;
    }
}
