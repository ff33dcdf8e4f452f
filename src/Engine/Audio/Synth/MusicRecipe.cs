using System.Text.Json.Serialization;

namespace HordeRunner.Engine.Audio.Synth;

/// <summary>A piece of music as note sequences, rendered to stems of the same length that loop
/// seamlessly: notes sounding past the end wrap round to the start. Each stem becomes a clip
/// named "{name}_{stem}".</summary>
public sealed class MusicRecipe
{
    public string kind;
    public string name;
    public float tempo = 120f;
    public int beatsPerBar = 4;
    public int bars = 4;
    public float volume = 1f;
    /// <summary>Stem names, the base stem first.</summary>
    public string[] stems;
    public MusicTrack[] tracks;

    public double totalBeats => (double)bars * beatsPerBar;
    public double samplesPerBeat => 60.0 / tempo * AudioClip.SampleRate;
    public int lengthSamples => (int)Math.Round(totalBeats * samplesPerBeat);
    public string ClipName(string stem) => name + "_" + stem;

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(name)) throw new FormatException("missing \"name\"");
        // Written as a negated range so that NaN, which fails both comparisons, is rejected too.
        if (!(tempo >= 30 && tempo <= 300)) throw new FormatException("\"tempo\" must be between 30 and 300");
        if (bars <= 0 || beatsPerBar <= 0 || totalBeats * 60 / tempo > 120) throw new FormatException("\"bars\" and \"beatsPerBar\" must make 0 to 120 seconds");
        if (stems == null || stems.Length == 0) throw new FormatException("a piece needs at least one stem");
        if (tracks == null || tracks.Length == 0) throw new FormatException("a piece needs at least one track");
        // Prepare checks the opposite direction, that a track's stem is listed. Null tracks are
        // passed over here and reported by the loop below.
        foreach (var s in stems)
            if (Array.FindIndex(tracks, t => t?.stem == s) < 0) throw new FormatException($"stem '{s}' has no track");
        for (int i = 0; i < tracks.Length; i++)
        {
            var t = tracks[i] ?? throw new FormatException($"track {i} is empty");
            t.Prepare($"track {i} ({t.name ?? t.instrument})", stems);
            // Prepare has just set m_PatternBeats. In a 16-beat piece a 4-beat pattern gives 4 and
            // passes; a 3-beat one gives 5.33 and fails. The tolerance absorbs rounding in summed
            // note lengths, and the lower bound catches a ratio so near 0 that it would count as
            // whole.
            double reps = totalBeats / t.m_PatternBeats;
            if (Math.Abs(reps - Math.Round(reps)) > 1e-6 || reps < 1 - 1e-6)
                throw new FormatException($"track {i} ({t.name ?? t.instrument}): its {t.m_PatternBeats:0.###} beats do not fill the piece's {totalBeats:0.###} beats a whole number of times");
        }
    }

    public AudioClip[] Render() => Render(new LayerRenderer());

    internal AudioClip[] Render(LayerRenderer r)
    {
        int n = lengthSamples;
        var clips = new AudioClip[stems.Length];
        for (int s = 0; s < stems.Length; s++)
        {
            var buf = new float[n];
            for (int ti = 0; ti < tracks.Length; ti++)
                if (tracks[ti].stem == stems[s]) RenderTrack(r, tracks[ti], (uint)ti, buf);
            clips[s] = new AudioClip(ClipName(stems[s]), buf);
        }
        return clips;
    }

    void RenderTrack(LayerRenderer r, MusicTrack t, uint trackIndex, float[] buf)
    {
        double spb = samplesPerBeat;
        uint hit = 0;
        // The margin stops a rounding error from starting one more repeat at the very end, where
        // its first note would wrap onto the start of the loop.
        for (double offset = 0; offset < totalBeats - 1e-9; offset += t.m_PatternBeats)
        {
            foreach (var e in t.m_Events)
            {
                double beat = offset + e.beat;
                // Both parsers list events in time order, so the rest of the pattern is past the
                // end as well.
                if (beat >= totalBeats - 1e-9) break;
                int at = (int)Math.Round(beat * spb);
                // In seconds: one beat at tempo 120 with a gate of 0.9 is held for 0.45.
                double gate = e.beats * spb / AudioClip.SampleRate * t.gate;
                float gain = volume * t.volume * e.velocity;
                foreach (var layer in t.m_Layers)
                {
                    var env = layer.envelope;
                    // Struck voices (no sustain) always ring through their whole decay.
                    double g = env != null && env.sustain <= 0 ? env.attack + env.decay : gate;
                    int lat = at + (int)Math.Round(layer.start * AudioClip.SampleRate);
                    // The hit count runs on across repeats, so a noise voice varies from hit to
                    // hit, yet rendering the recipe again gives the same seeds. Notes of one chord
                    // share a seed within a voice.
                    uint seed = (trackIndex + 1) * 2654435761u ^ (++hit * 40503u);
                    if (layer.fixedPitch || e.midi == null)
                        r.Render(layer, layer.StartFrequency(), layer.EndFrequency(), g, gain, buf, lat, true, false, seed);
                    else
                        foreach (int m in e.midi)
                        {
                            double f = Notes.MidiToFrequency(m) * layer.ratio * Math.Pow(2, layer.detune / 1200.0);
                            // Here frequencyEnd is a ratio, not Hz: 0.5 on a 440 Hz note glides to
                            // 220, and 0 means no glide.
                            double fe = layer.frequencyEnd > 0 ? f * layer.frequencyEnd : 0;
                            r.Render(layer, f, fe, g, gain, buf, lat, true, false, seed);
                        }
                }
            }
        }
    }
}

/// <summary>One line of a piece: an instrument (or its own voices) playing notes or drum steps into a stem.
/// The pattern repeats until the piece is full. For a pitched voice, frequencyEnd is a ratio of the note (a glide).</summary>
public sealed class MusicTrack
{
    public string name;
    public string instrument;
    public SynthLayer[] layers;
    public string stem;
    public string notes;
    public string steps;
    /// <summary>Beats per step character.</summary>
    public float step = 0.25f;
    public float volume = 1f;
    /// <summary>Fraction of each note's length that is held before the release.</summary>
    public float gate = 0.9f;
    public int transpose;

    [JsonIgnore] internal List<NoteEvent> m_Events;
    [JsonIgnore] internal double m_PatternBeats;
    [JsonIgnore] internal SynthLayer[] m_Layers;

    /// <summary>
    /// Fills the m_ fields. Format errors from the voices and parsers are caught and thrown again
    /// with the track's label in front.
    /// </summary>
    internal void Prepare(string where, string[] stems)
    {
        try
        {
            if (stem == null || Array.IndexOf(stems, stem) < 0) throw new FormatException($"stem '{stem}' is not in \"stems\"");
            m_Layers = layers ?? Instruments.Get(instrument)
                ?? throw new FormatException($"unknown instrument '{instrument}' (known: {string.Join(", ", Instruments.names)})");
            if (m_Layers.Length == 0) throw new FormatException("no voices");
            // A voice without fixedPitch can take its pitch from the played note, so only fixed
            // ones must bring a frequency.
            foreach (var l in m_Layers) l.Validate("voice", needsPitch: l.fixedPitch);
            // Equal null tests mean that both or neither were given.
            if ((notes == null) == (steps == null)) throw new FormatException("give either \"notes\" or \"steps\"");
            if (!(gate > 0 && gate <= 1)) throw new FormatException("\"gate\" must be in 0..1");
            // Rests count towards the pattern length: 16 steps of 0.25 make 4 beats even when some
            // are silent.
            m_Events = notes != null ? Sequence.ParseNotes(notes, transpose, out m_PatternBeats)
                                     : Sequence.ParseSteps(steps, step, out m_PatternBeats);
        }
        catch (FormatException e) { throw new FormatException(where + ": " + e.Message); }
    }
}
