namespace HordeRunner.Engine.Audio.Synth;

/// <summary>One oscillator voice of a recipe or instrument: waveform, pitch and its sweep, vibrato,
/// tremolo, envelope, filters and level. Times are seconds, frequencies Hz.</summary>
public sealed class SynthLayer
{
    public Waveform wave = Waveform.Sine;
    /// <summary>Start frequency; a note name in <see cref="note"/> wins over it. For an instrument's
    /// layer a pitched voice uses the played note instead.</summary>
    public float frequency;
    public string note;
    /// <summary>Frequency the pitch sweeps to (0: no sweep).</summary>
    public float frequencyEnd;
    public string noteEnd;
    /// <summary>Seconds the sweep takes (0: the whole held part).</summary>
    public float sweepTime;
    /// <summary>Played-note multiplier in instruments (2 = an octave up).</summary>
    public float ratio = 1f;
    /// <summary>Fixed pitch in instruments (drums): ignore the played note.</summary>
    public bool fixedPitch;
    public float detune;           // cents
    public float duty = 0.5f;      // square only
    public float vibratoRate, vibratoDepth;   // Hz, semitones
    public float tremoloRate, tremoloDepth;   // Hz, 0..1
    public Envelope envelope;
    /// <summary>Start within the sound, seconds.</summary>
    public float start;
    /// <summary>How long the voice is held before its release (0: until the sound ends, or attack + decay for a struck voice).</summary>
    public float duration;
    public float volume = 1f;
    public float lowPass, lowPassEnd, highPass;  // Hz; 0 is off
    public uint seed;

    internal float StartFrequency() => note != null ? Notes.Frequency(note) : frequency;
    internal float EndFrequency() => noteEnd != null ? Notes.Frequency(noteEnd) : frequencyEnd;

    /// <summary>Throws with a plain reason when a value cannot make sound.</summary>
    internal void Validate(string where, bool needsPitch)
    {
        if (note != null) Notes.Frequency(note);
        if (noteEnd != null) Notes.Frequency(noteEnd);
        if (needsPitch && wave != Waveform.Noise && !(StartFrequency() > 0f)) throw new FormatException(where + ": frequency must be above 0");
        if (EndFrequency() < 0f || sweepTime < 0f || duration < 0f || start < 0f) throw new FormatException(where + ": negative time or frequency");
        if (envelope != null && (envelope.attack < 0 || envelope.decay < 0 || envelope.release < 0 || envelope.sustain < 0 || envelope.sustain > 1 || envelope.curve <= 0))
            throw new FormatException(where + ": envelope values out of range");
        if (duty <= 0f || duty >= 1f) throw new FormatException(where + ": duty must be between 0 and 1");
    }

    internal SynthLayer Clone()
    {
        var c = (SynthLayer)MemberwiseClone();
        if (envelope != null) c.envelope = envelope.Clone();
        return c;
    }
}

