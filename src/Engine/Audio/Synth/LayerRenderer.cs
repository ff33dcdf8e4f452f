namespace HordeRunner.Engine.Audio;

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

        double f = freq * scale, phase = 0;
        uint ns = seed == 0 ? 0x9E3779B9u : seed;
        float held = Oscillator.Noise(ref ns);
        for (int i = 0; i < len; i++)
        {
            double t = i / Sr;
            double fi = vDepth != 0 && vr > 0 ? f * Math.Exp(vDepth * Math.Sin(2 * Math.PI * vr * t)) : f;
            float v;
            if (noiseEverySample) v = Oscillator.Noise(ref ns);
            else if (noise)
            {
                phase += fi / Sr;
                if (phase >= 1) { phase -= Math.Floor(phase); held = Oscillator.Noise(ref ns); }
                v = held;
            }
            else
            {
                v = Oscillator.Sample(layer.wave, phase, layer.duty);
                phase += fi / Sr;
                if (phase >= 1) phase -= Math.Floor(phase);
            }
            if (i < sweepSamples) f *= sweepStep;
            float level = flat ? 1f : env.Level(t, gate);
            if (tr > 0 && layer.tremoloDepth > 0) level *= 1f - layer.tremoloDepth * (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * tr * t));
            temp[i] = v * level;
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
    static void Filter(SynthLayer layer, float[] x, int len, ref OnePole lp1, ref OnePole lp2, ref OnePole hp1, ref OnePole hp2, bool write)
    {
        bool lp = layer.lowPass > 0, hp = layer.highPass > 0;
        float c0 = layer.lowPass, c1 = layer.lowPassEnd > 0 ? layer.lowPassEnd : layer.lowPass;
        if (hp) { hp1.SetCutoff(layer.highPass); hp2.SetCutoff(layer.highPass); }
        for (int i = 0; i < len; i++)
        {
            if (lp && (i & 31) == 0)
            {
                float c = c0 == c1 ? c0 : c0 * MathF.Pow(c1 / c0, i / (float)len);
                lp1.SetCutoff(c); lp2.SetCutoff(c);
            }
            float v = x[i];
            if (lp) v = lp2.LowPass(lp1.LowPass(v));
            if (hp) v = hp2.HighPass(hp1.HighPass(v));
            if (write) x[i] = v;
        }
    }

    static double WholeCycles(double rate, int n)
    {
        if (rate <= 0) return 0;
        double seconds = n / Sr;
        return Math.Max(1, Math.Round(rate * seconds)) / seconds;
    }

    /// <summary>Factor that makes the voice complete a whole number of cycles over the loop, so the
    /// waveform's end runs straight into its start.</summary>
    static double CycleScale(double freq, int sweepSamples, double sweepStep, double vr, double vDepth, int len)
    {
        double f = freq, total = 0;
        for (int i = 0; i < len; i++)
        {
            double fi = vDepth != 0 && vr > 0 ? f * Math.Exp(vDepth * Math.Sin(2 * Math.PI * vr * (i / Sr))) : f;
            total += fi / Sr;
            if (i < sweepSamples) f *= sweepStep;
        }
        return total < 0.5 ? 1.0 : Math.Max(1, Math.Round(total)) / total;
    }
}
