namespace HordeRunner.Engine.Audio.Synth;

/// <summary>A sound effect made of layered synth voices. With <see cref="loop"/> the voices that run
/// the whole length are made to meet themselves at the seam, and tails wrap to the start.</summary>
public sealed class SoundRecipe
{
    public string kind;
    public string name;
    /// <summary>Seconds; 0 ends the sound after its last voice (a loop must give it).</summary>
    public float length;
    public bool loop;
    public float volume = 1f;
    /// <summary>When above 0, the finished clip is scaled so its loudest sample is this.</summary>
    public float peak;
    public SynthLayer[] layers;

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(name)) throw new FormatException("missing \"name\"");
        if (layers == null || layers.Length == 0) throw new FormatException("a sound needs at least one layer");
        if (loop && !(length > 0)) throw new FormatException("a looping sound needs a \"length\"");
        if (length < 0 || length > 30) throw new FormatException("\"length\" must be between 0 and 30 seconds");
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i] ?? throw new FormatException($"layer {i} is empty");
            l.Validate($"layer {i}", needsPitch: true);
            if (!loop && length <= 0 && l.duration <= 0 && l.envelope == null)
                throw new FormatException($"layer {i} needs a \"duration\" or an envelope (or the sound a \"length\")");
        }
    }

    double Gate(SynthLayer l)
    {
        if (l.duration > 0) return l.duration;
        if (loop) return length - l.start;
        var env = l.envelope;
        if (length > 0) return Math.Max(0, length - l.start - (env?.release ?? 0));
        return env.attack + env.decay;
    }

    public AudioClip Render() => Render(new LayerRenderer());

    /// <summary>Samples the rendered clip has (a cached copy of another length is not this sound).</summary>
    public int lengthSamples
    {
        get
        {
            double seconds = length;
            if (seconds <= 0)
                foreach (var l in layers) seconds = Math.Max(seconds, l.start + (l.envelope ?? Envelope.Flat()).End(Gate(l)));
            return Math.Max(1, (int)Math.Round(seconds * AudioClip.SampleRate));
        }
    }

    internal AudioClip Render(LayerRenderer r)
    {
        var buf = new float[lengthSamples];
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            double gate = Gate(l);
            bool span = loop && l.start == 0 && gate >= length;
            double cents = Math.Pow(2, l.detune / 1200.0);
            int at = (int)Math.Round(l.start * AudioClip.SampleRate);
            uint seed = l.seed != 0 ? l.seed : (uint)(i + 1) * 2654435761u;
            r.Render(l, l.StartFrequency() * cents, l.EndFrequency() * cents, gate, volume, buf, at, loop, span, seed);
        }
        if (peak > 0) Normalise(buf, peak);
        return new AudioClip(name, buf);
    }

    internal static void Normalise(float[] buf, float peak)
    {
        float max = 0;
        foreach (var v in buf) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }
}
