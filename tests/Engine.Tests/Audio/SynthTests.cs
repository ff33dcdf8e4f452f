
namespace HordeRunner.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Phase counts cycles, not radians, and whole cycles drop out: 1.125 acts as 0.125, an eighth
    /// of a turn, where the sine is 0.7071. The triangle starts at 0 and peaks at a quarter, so
    /// 0.625 lies half way down to its trough, at -0.5. The saw climbs as 2 * phase - 1, giving
    /// 0.75 at 0.875.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.0, 0f)]
    [InlineData(Waveform.Sine, 0.25, 1f)]
    [InlineData(Waveform.Sine, 0.75, -1f)]
    [InlineData(Waveform.Sine, 1.125, 0.70710677f)]
    [InlineData(Waveform.Square, 0.1, 1f)]
    [InlineData(Waveform.Square, 0.6, -1f)]
    [InlineData(Waveform.Triangle, 0.0, 0f)]
    [InlineData(Waveform.Triangle, 0.25, 1f)]
    [InlineData(Waveform.Triangle, 0.5, 0f)]
    [InlineData(Waveform.Triangle, 0.625, -0.5f)]
    [InlineData(Waveform.Saw, 0.0, -1f)]
    [InlineData(Waveform.Saw, 0.5, 0f)]
    [InlineData(Waveform.Saw, 0.875, 0.75f)]
    public void Oscillator_shapes_hit_their_values_at_exact_phases(Waveform wave, double phase, float expected)
        => Assert.Equal(expected, Oscillator.Sample(wave, phase), 5);

    [Fact]
    public void Square_duty_sets_the_high_fraction_of_the_cycle()
    {
        // With a duty of 0.25 the wave is high for the first quarter, so 0.2 is high and 0.3
        // already low.
        Assert.Equal(1f, Oscillator.Sample(Waveform.Square, 0.2, 0.25f));
        Assert.Equal(-1f, Oscillator.Sample(Waveform.Square, 0.3, 0.25f));
    }

    [Theory]
    [InlineData(0.0, 0f)]       // start of attack
    [InlineData(0.05, 0.5f)]    // half way up
    [InlineData(0.1, 1f)]       // top: decay begins
    [InlineData(0.15, 0.8f)]    // half way down to 0.6
    [InlineData(0.3, 0.6f)]     // sustained
    [InlineData(0.5, 0.6f)]     // released at 0.5 ...
    [InlineData(0.6, 0.3f)]     // ... half way through the 0.2 s release
    [InlineData(0.7, 0f)]
    [InlineData(2.0, 0f)]
    public void Envelope_runs_attack_decay_sustain_release(double t, float expected)
    {
        // The gate is the time in seconds at which the note is let go. Attack and decay are over
        // at 0.2 s, well before the gate at 0.5 s, so the release starts from the sustain level:
        // 0.6 * (1 - 0.1 / 0.2) = 0.3 at 0.6 s.
        var env = new Envelope { attack = 0.1f, decay = 0.1f, sustain = 0.6f, release = 0.2f };
        Assert.Equal(expected, env.Level(t, gate: 0.5), 5);
    }

    [Fact]
    public void Release_starts_from_the_level_reached_when_the_note_ends_in_the_attack()
    {
        var env = new Envelope { attack = 0.2f, decay = 0.1f, sustain = 0.5f, release = 0.1f };
        Assert.Equal(0.25f, env.Level(0.05, gate: 0.1), 5);   // released at 0.5, half way down
    }

    [Fact]
    public void A_rendered_sine_layer_matches_the_formula_sample_by_sample()
    {
        // 441 Hz: exactly 100 samples per cycle.
        var clip = new SoundRecipe
        {
            name = "t", length = 0.01f,
            layers = new[] { new SynthLayer { wave = Waveform.Sine, frequency = 441f } },
        }.Render();
        // 0.01 s at 44100 samples per second. Index 440, checked below, is therefore the last
        // sample.
        Assert.Equal(441, clip.samples);
        foreach (int n in new[] { 0, 25, 50, 75, 100, 133, 440 })
            Assert.Equal((float)Math.Sin(2 * Math.PI * n / 100.0), clip.data[n], 4);
    }

    [Fact]
    public void Pitch_sweep_ends_at_the_target_frequency()
    {
        // 200 Hz gliding to 800 Hz over 0.5 s, then held: count cycles in the held part.
        var clip = new SoundRecipe
        {
            name = "sweep", length = 1f,
            layers = new[] { new SynthLayer { wave = Waveform.Saw, frequency = 200f, frequencyEnd = 800f, sweepTime = 0.5f } },
        }.Render();
        // The window lies after the sweep ends at 0.5 s. 800 Hz over 0.3 s is 240 cycles, so the
        // range allows a miscount of three either way.
        Assert.InRange(RisingWraps(clip, 0.6, 0.9) / 0.3, 790, 810);
        // In 0.05 s one cycle counts for 20 Hz, and the pitch is already climbing from 200 Hz,
        // hence the wide range.
        Assert.InRange(RisingWraps(clip, 0.0, 0.05) / 0.05, 180, 240);
    }

    static int RisingWraps(AudioClip c, double from, double to)
    {
        // A saw falls from +1 to −1 once per cycle.
        int count = 0;
        // Starts one sample late because each sample is compared with the one before it. At 800 Hz
        // the saw rises only about 0.036 per sample, while a wrap falls by nearly 2, so a
        // threshold of 1 separates them clearly.
        for (int i = (int)(from * 44100) + 1; i < (int)(to * 44100); i++) if (c.data[i - 1] - c.data[i] > 1f) count++;
        return count;
    }

    [Fact]
    public void Low_pass_keeps_low_tones_and_cuts_high_ones()
    {
        float RmsAt(float hz) => Rms(new SoundRecipe
        {
            name = "lp", length = 0.3f,
            layers = new[] { new SynthLayer { wave = Waveform.Sine, frequency = hz, lowPass = 500f } },
        }.Render());
        Assert.InRange(RmsAt(100f), 0.6f, 0.72f);   // a sine's rms is 0.707
        // 8000 Hz is 16 times the cutoff. A simple first-order filter would still leave an RMS of
        // about 0.044, so the limit of 0.01 demands a steeper one.
        Assert.InRange(RmsAt(8000f), 0f, 0.01f);
    }

    /// <summary>
    /// Root of the mean square over the whole clip, summed in double. An empty clip gives NaN,
    /// which fails a "greater than" check.
    /// </summary>
    internal static float Rms(AudioClip c)
    {
        double s = 0;
        foreach (var v in c.data) s += v * v;
        return (float)Math.Sqrt(s / c.samples);
    }

    [Fact]
    public void Noise_is_repeatable_for_a_seed_and_differs_between_seeds()
    {
        AudioClip Make(uint seed) => new SoundRecipe
        {
            name = "n", length = 0.05f,
            layers = new[] { new SynthLayer { wave = Waveform.Noise, seed = seed } },
        }.Render();
        // Two separate renders with seed 3 must agree sample by sample, so the noise may depend on
        // the seed but not on state left over from an earlier render.
        Assert.Equal(Make(3).data.ToArray(), Make(3).data.ToArray());
        Assert.NotEqual(Make(3).data.ToArray(), Make(4).data.ToArray());
        Assert.InRange(Rms(Make(3)), 0.5f, 0.65f);   // uniform −1..1 has rms 0.577
    }

    /// <summary>
    /// A4 is 440 Hz and each semitone multiplies by the twelfth root of 2. C4 lies 9 semitones
    /// below, so 440 * 2^(-9/12) = 261.63, and Bb2 lies 23 below, giving 116.54.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("C#4", 277.1826f)]
    [InlineData("Bb2", 116.5409f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz)
        => Assert.Equal(hz, Notes.Frequency(note), 2);

    /// <summary>
    /// The rows cover a letter outside A to G, a missing octave and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("C#x")]
    public void Bad_note_names_are_refused(string note)
        => Assert.Throws<FormatException>(() => Notes.Frequency(note));
}
