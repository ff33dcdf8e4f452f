namespace HordeRunner.Engine.Audio;

/// <summary>A mono sound held in memory as float samples at <see cref="AudioClip.SampleRate"/>.
/// Clips come from WAV files or from the synthesiser; they are shared, never changed after creation.</summary>
public sealed class AudioClip : Asset
{
    public const int SampleRate = 44100;

    readonly float[] m_Data;
    readonly int m_Samples;

    public AudioClip(string name, float[] data)
    {
        this.name = name;
        m_Data = data ?? Array.Empty<float>();
        m_Samples = m_Data.Length;
    }

    AudioClip(string name, int samples)
    {
        this.name = name;
        m_Data = Array.Empty<float>();
        m_Samples = Math.Max(0, samples);
    }

    /// <summary>A clip that knows only how long it is, for processes that never make a sound (headless):
    /// voices move through it exactly as through the real one, and it mixes as silence.</summary>
    public static AudioClip LengthOnly(string name, int samples) => new(name, samples);

    /// <summary>False for a <see cref="LengthOnly"/> clip.</summary>
    public bool hasSamples => m_Data.Length == m_Samples;

    /// <summary>Samples per second (always the mixer's rate: files at other rates are resampled on load).</summary>
    public int frequency => SampleRate;
    public int channels => 1;
    /// <summary>Length in sample frames.</summary>
    public int samples => m_Samples;
    /// <summary>Length in seconds.</summary>
    public float length => m_Samples / (float)SampleRate;

    /// <summary>The samples themselves, for the mixer and for tests; do not write to them (empty for a length-only clip).</summary>
    public ReadOnlySpan<float> data => m_Data;
    internal float[] raw => m_Data;

    /// <summary>A clip from 16-bit PCM, scaled to -1..1.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm)
    {
        var d = new float[pcm.Length];
        for (int i = 0; i < d.Length; i++) d[i] = pcm[i] / 32768f;
        return new AudioClip(name, d);
    }

    /// <summary>The clip as 16-bit PCM (rounded, clamped).</summary>
    public short[] ToPcm16()
    {
        var o = new short[m_Data.Length];
        for (int i = 0; i < o.Length; i++) o[i] = FloatToShort(m_Data[i]);
        return o;
    }

    internal static short FloatToShort(float v)
    {
        float s = v * 32767f;
        if (s >= 32767f) return 32767;
        if (s <= -32768f) return -32768;
        return (short)MathF.Round(s);
    }

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s)";
}
