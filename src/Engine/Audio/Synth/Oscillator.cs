using System.Runtime.CompilerServices;

namespace HordeRunner.Engine.Audio.Synth;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Raw waveform shapes over one cycle (phase 0..1), and the noise source.</summary>
public static class Oscillator
{
    const int TableSize = 4096;
    static readonly float[] s_Sine = MakeSine();

    static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine starts at 0 rising; square is +1 for the first <paramref name="duty"/> of the cycle;
    /// triangle starts at 0, peaks at a quarter; saw rises from −1 to +1.</summary>
    public static float Sample(Waveform wave, double phase, float duty = 0.5f)
        => wave == Waveform.Noise ? 0f : Cycle(wave, phase - Math.Floor(phase), duty);

    /// <summary>The shape at a phase already in 0..1 (the renderer keeps it there).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Cycle(Waveform wave, double p, float duty)
    {
        switch (wave)
        {
            case Waveform.Sine:
            {
                // Table with linear interpolation: within 3e-7 of the true sine, several times faster.
                double x = p * TableSize;
                int i = (int)x;
                float a = s_Sine[i];
                return a + (s_Sine[i + 1] - a) * (float)(x - i);
            }
            case Waveform.Square: return p < duty ? 1f : -1f;
            case Waveform.Triangle: return (float)(p < 0.25 ? 4 * p : p < 0.75 ? 2 - 4 * p : 4 * p - 4);
            case Waveform.Saw: return (float)(2 * p - 1);
            default: return 0f;
        }
    }

    /// <summary>Next white-noise value in −1..1 from a xorshift state (never 0), so noise is repeatable.</summary>
    public static float Noise(ref uint state)
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return (x >> 8) / 8388607.5f - 1f;
    }
}

/// <summary>Attack, decay, sustain, release. Times in seconds; sustain is a level 0..1.
/// A curve above 1 makes decay and release fall fast first, as struck sounds do.</summary>
public sealed class Envelope
{
    public float attack;
    public float decay;
    public float sustain = 1f;
    public float release;
    public float curve = 1f;

    public static Envelope Flat() => new() { sustain = 1f };
    public Envelope Clone() => (Envelope)MemberwiseClone();

    /// <summary>Level at <paramref name="t"/> seconds after the note began, the note held for <paramref name="gate"/> seconds.</summary>
    public float Level(double t, double gate)
    {
        if (t < 0) return 0f;
        if (t < gate) return Held(t);
        if (release <= 0f) return 0f;
        double x = (t - gate) / release;
        if (x >= 1) return 0f;
        return Held(gate) * Shape(1 - x);
    }

    float Held(double t)
    {
        if (t < attack) return (float)(t / attack);
        t -= attack;
        if (t < decay) return sustain + (1f - sustain) * Shape(1 - t / decay);
        return sustain;
    }

    float Shape(double x) => curve == 1f ? (float)x : (float)Math.Pow(x, curve);

    /// <summary>Seconds after the start past which the note is silent.</summary>
    public double End(double gate)
    {
        if (sustain <= 0f && gate >= attack + decay) return attack + decay;
        return gate + Math.Max(0f, release);
    }
}

/// <summary>One-pole low-pass (run twice for a 12 dB/octave slope) and its high-pass complement.</summary>
public struct OnePole
{
    float m_A;
    public float y;

    public void SetCutoff(float hz)
    {
        hz = Math.Clamp(hz, 1f, AudioClip.SampleRate * 0.49f);
        m_A = 1f - MathF.Exp(-2f * MathF.PI * hz / AudioClip.SampleRate);
    }

    public float LowPass(float x) => y += m_A * (x - y);
    public float HighPass(float x) => x - LowPass(x);
}
