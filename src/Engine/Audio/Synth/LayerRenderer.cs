using System.Runtime.CompilerServices;

namespace HordeRunner.Engine.Audio.Synth;

/// <summary>Renders one synth layer (a voice) into a clip buffer. Holds a scratch buffer so a whole
/// recipe renders with few allocations. Load-time code: not used per frame.</summary>
internal sealed class LayerRenderer
{
    const double Sr = AudioClip.SampleRate;
    const double Ln2 = 0.69314718055994530942;
    float[] m_Temp = new float[4096];

    /// <param name="freq">Start frequency in Hz (ignored for noise sampled every sample).</param>
    /// <param name="freqEnd">Sweep target, 0 for none.</param>
    /// <param name="gate">Seconds held before the release.</param>
    /// <param name="wrap">Write past the end around to the start (loops).</param>
    /// <param name="spanLoop">The voice covers the whole loop: whole cycles only and a filter that wraps too.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(SynthLayer layer, double freq, double freqEnd, double gate, float gain,
        float[] target, int at, bool wrap, bool spanLoop, uint seed)
    {
        int n = target.Length;
        var env = layer.envelope ?? Envelope.Flat();
        bool flat = layer.envelope == null;
        int len = spanLoop ? n : (int)Math.Ceiling(env.End(gate) * Sr);
        if (len <= 0 || n == 0) return;
        if (m_Temp.Length < len) m_Temp = new float[len];
        var temp = m_Temp;

        double vr = layer.vibratoRate, tr = layer.tremoloRate;
        if (spanLoop) { vr = WholeCycles(vr, n); tr = WholeCycles(tr, n); }
        double vDepth = layer.vibratoDepth / 12.0 * Ln2;
        int sweepSamples = freqEnd > 0 && freq > 0 ? (int)Math.Max(1, (layer.sweepTime > 0 ? layer.sweepTime : gate) * Sr) : 0;
        double sweepStep = sweepSamples > 0 ? Math.Pow(freqEnd / freq, 1.0 / sweepSamples) : 1.0;
        bool noise = layer.wave == Waveform.Noise;
        bool noiseEverySample = noise && (freq <= 0 || freq >= Sr);
        double scale = 1.0;
        if (spanLoop && !noiseEverySample) scale = CycleScale(freq, sweepSamples, sweepStep, vr, vDepth, len);

        double phase = 0;
        uint ns = seed == 0 ? 0x9E3779B9u : seed;
        float held = Oscillator.Noise(ref ns);
        float duty = layer.duty;
        bool trem = tr > 0 && layer.tremoloDepth > 0;
        float tDepth = layer.tremoloDepth;
        // Slow-moving values (envelope, tremolo, vibrato, sweep) are computed per block of samples and
        // the level is slid linearly inside it: much cheaper, and inaudible at this block length.
        float level0 = Level(env, flat, trem, tr, tDepth, 0, gate);
        for (int b = 0; b < len; b += Block)
        {
            int bEnd = Math.Min(len, b + Block);
            float level1 = Level(env, flat, trem, tr, tDepth, bEnd / Sr, gate);
            float dLevel = (level1 - level0) / (bEnd - b);
            float level = level0;
            double inc = Increment(freq * scale, b, sweepSamples, sweepStep, vr, vDepth);
            switch (noiseEverySample ? -1 : (int)layer.wave)
            {
                case -1:
                    for (int i = b; i < bEnd; i++) { temp[i] = Oscillator.Noise(ref ns) * level; level += dLevel; }
                    break;
                case (int)Waveform.Noise:
                    for (int i = b; i < bEnd; i++)
                    {
                        phase += inc;
                        if (phase >= 1) { phase -= Math.Floor(phase); held = Oscillator.Noise(ref ns); }
                        temp[i] = held * level; level += dLevel;
                    }
                    break;
                // A constant wave per loop lets the compiler drop the shape switch from the inner loop.
                case (int)Waveform.Sine: Fill(Waveform.Sine, temp, b, bEnd, ref phase, inc, duty, level, dLevel); break;
                case (int)Waveform.Square: Fill(Waveform.Square, temp, b, bEnd, ref phase, inc, duty, level, dLevel); break;
                case (int)Waveform.Triangle: Fill(Waveform.Triangle, temp, b, bEnd, ref phase, inc, duty, level, dLevel); break;
                default: Fill(Waveform.Saw, temp, b, bEnd, ref phase, inc, duty, level, dLevel); break;
            }
            level0 = level1;
        }

        if (layer.lowPass > 0 || layer.highPass > 0)
        {
            var lp1 = new OnePole(); var lp2 = new OnePole(); var hp1 = new OnePole(); var hp2 = new OnePole();
            if (spanLoop) Filter(layer, temp, len, ref lp1, ref lp2, ref hp1, ref hp2, write: false);
            Filter(layer, temp, len, ref lp1, ref lp2, ref hp1, ref hp2, write: true);
        }

        float g = gain * layer.volume;
        for (int i = 0; i < len; i++)
        {
            int j = at + i;
            if (j >= n) { if (!wrap) break; j %= n; }
            target[j] += temp[i] * g;
        }
    }

    /// <summary>Two-pole low-pass (cutoff may glide exponentially to lowPassEnd) then two-pole high-pass.
    /// A first pass with write off only settles the filters, so a loop's filtered end meets its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Filter(SynthLayer layer, float[] x, int len, ref OnePole lp1, ref OnePole lp2, ref OnePole hp1, ref OnePole hp2, bool write)
    {
        bool lp = layer.lowPass > 0, hp = layer.highPass > 0;
        float c0 = layer.lowPass, c1 = layer.lowPassEnd > 0 ? layer.lowPassEnd : layer.lowPass;
        if (hp) { hp1.SetCutoff(layer.highPass); hp2.SetCutoff(layer.highPass); }
        if (lp) { lp1.SetCutoff(c0); lp2.SetCutoff(c0); }
        for (int i = 0; i < len; i++)
        {
            if (lp && c0 != c1 && (i & 31) == 0)
            {
                float c = c0 * MathF.Pow(c1 / c0, i / (float)len);
                lp1.SetCutoff(c); lp2.SetCutoff(c);
            }
            float v = x[i];
            if (lp) v = lp2.LowPass(lp1.LowPass(v));
            if (hp) v = hp2.HighPass(hp1.HighPass(v));
            if (write) x[i] = v;
        }
    }

    const int Block = 16;

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    static void Fill(Waveform wave, float[] temp, int from, int to, ref double phase, double inc, float duty, float level, float dLevel)
    {
        double p = phase;
        for (int i = from; i < to; i++)
        {
            temp[i] = Oscillator.Cycle(wave, p, duty) * level;
            level += dLevel;
            p += inc;
            if (p >= 1) p -= 1;
        }
        phase = p;
    }

    /// <summary>Phase step per sample for the block starting at sample <paramref name="b"/>: sweep and vibrato included.</summary>
    static double Increment(double f0, int b, int sweepSamples, double sweepStep, double vr, double vDepth)
    {
        double f = sweepSamples > 0 ? f0 * Math.Pow(sweepStep, Math.Min(b, sweepSamples)) : f0;
        if (vDepth != 0 && vr > 0) f *= Math.Exp(vDepth * Math.Sin(2 * Math.PI * vr * (b / Sr)));
        return f / Sr;
    }

    static float Level(Envelope env, bool flat, bool trem, double tr, float depth, double t, double gate)
    {
        float level = flat ? 1f : env.Level(t, gate);
        if (trem) level *= 1f - depth * (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * tr * t));
        return level;
    }

    static double WholeCycles(double rate, int n)
    {
        if (rate <= 0) return 0;
        double seconds = n / Sr;
        return Math.Max(1, Math.Round(rate * seconds)) / seconds;
    }

    /// <summary>Factor that makes the voice complete a whole number of cycles over the loop, so the
    /// waveform's end runs straight into its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double CycleScale(double freq, int sweepSamples, double sweepStep, double vr, double vDepth, int len)
    {
        double total = 0;
        for (int b = 0; b < len; b += Block) total += Increment(freq, b, sweepSamples, sweepStep, vr, vDepth) * (Math.Min(len, b + Block) - b);
        return total < 0.5 ? 1.0 : Math.Max(1, Math.Round(total)) / total;
    }
}
