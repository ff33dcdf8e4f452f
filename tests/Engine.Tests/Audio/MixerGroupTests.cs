/*
 * Covers the path from an emitter's level to the output: decibel conversion, exposed mixer
 * parameters, group lookup, and the gains applied while mixing. The standard mixer has a Master
 * group with Music and SFX below it, and a source reaches them through outputAudioMixerGroup.
 * Tests set parameters by name, play constant clips, and read the resulting gain straight from the
 * buffer, whose samples alternate left and right.
 */
using static HordeRunner.Engine.Tests.Audio.AudioTestKit;

namespace HordeRunner.Engine.Tests.Audio;

public class MixerGroupTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so −20 dB gives 0.1. At −80 dB the formula would give 0.0001, which
    /// four decimals still tell from zero, so the floor must yield true silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_convert_to_linear_gain(float dB, float gain)
        => Assert.Equal(gain, AudioMixer.DbToLinear(dB), 4);

    [Fact]
    public void Exposed_values_read_back_exactly_as_set_and_unknown_names_fail()
    {
        var m = AudioMixer.CreateStandard();
        float master = (1f - 0.8f) * -80f;   // −15.999999 in single precision
        Assert.True(m.SetFloat("MasterVolume", master));
        Assert.True(m.GetFloat("MasterVolume", out float back));
        Assert.Equal(master, back);
        // Values below the floor are clamped when stored, so −200 reads back as −80, while the
        // in-range master value above must survive bit for bit.
        Assert.True(m.SetFloat("MusicVolume", -200f));
        Assert.True(m.GetFloat("MusicVolume", out float music));
        Assert.Equal(-80f, music);

        using var log = Log.StartCapture();
        Assert.False(m.SetFloat("Nope", 0f));
        Assert.False(m.GetFloat("Nope", out _));
        Assert.True(log.Contains(LogLevel.Warning, "Nope"));
    }

    [Fact]
    public void Matching_groups_come_exact_name_first_then_partial_paths()
    {
        var m = AudioMixer.CreateStandard();
        Assert.Equal(new[] { "SFX" }, m.FindMatchingGroups("SFX").Select(g => g.name));
        // Lookup ignores case and accepts part of a name.
        Assert.Equal(new[] { "Music" }, m.FindMatchingGroups("mus").Select(g => g.name));
        // Children match too, because their paths begin with "Master/"; the exact name still comes
        // first.
        Assert.Equal(new[] { "Master", "Music", "SFX" }, m.FindMatchingGroups("Master").Select(g => g.name));
        Assert.Empty(m.FindMatchingGroups("Voices"));
        Assert.Equal("Master/SFX", m.FindGroup("SFX").path);
    }

    /// <summary>
    /// Expected is 0.8 times both gains, for example 0.8 * 0.5 * 0.5 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.8f)]
    [InlineData(-6.0206f, 0f, 0.4f)]        // effects group at −6 dB halves the level
    [InlineData(0f, -6.0206f, 0.4f)]        // so does the master above it
    [InlineData(-6.0206f, -6.0206f, 0.2f)]  // and both multiply
    [InlineData(-80f, 0f, 0f)]              // −80 dB is silence
    [InlineData(0f, -80f, 0f)]
    public void An_emitters_level_passes_through_its_group_and_the_master(float sfxDb, float masterDb, float expected)
    {
        var (w, mixer) = NewWorld();
        var m = AudioMixer.CreateStandard();
        m.SetFloat("MasterSFXVolume", sfxDb);
        m.SetFloat("MasterVolume", masterDb);
        var s = Emitter(w, Constant(1f, 1000));
        s.volume = 0.8f;
        s.outputAudioMixerGroup = m.FindGroup("SFX");
        s.Play();
        var buf = new float[200];
        mixer.Mix(buf, 100);
        // Left and right of the first frame, then the right of the last: a new voice starts at its
        // full level without fading in.
        Assert.Equal(expected, buf[0], 4);
        Assert.Equal(expected, buf[1], 4);
        Assert.Equal(expected, buf[199], 4);
    }

    [Fact]
    public void Music_volume_does_not_touch_effects()
    {
        var (w, mixer) = NewWorld();
        var m = AudioMixer.CreateStandard();
        m.SetFloat("MusicVolume", -80f);
        var fx = Emitter(w, Constant(0.5f, 1000));
        fx.outputAudioMixerGroup = m.FindGroup("SFX");
        var music = Emitter(w, Constant(0.25f, 1000));
        music.outputAudioMixerGroup = m.FindGroup("Music");
        fx.Play(); music.Play();
        // Unmuted music would raise this to 0.75.
        Assert.Equal(0.5f, MixLeft(mixer, 10)[5], 5);
    }

    [Fact]
    public void Volume_changes_glide_across_one_buffer_instead_of_jumping()
    {
        var (w, mixer) = NewWorld();
        var s = Emitter(w, Constant(1f, 10000));
        s.loop = true;
        s.Play();
        // Lets the voice reach gain 1 first, so the change below has a level to glide from.
        MixLeft(mixer, 100);
        s.volume = 0f;
        // The gain falls from 1 to 0 over these 100 frames, about 0.01 per frame: near 0.5 halfway
        // and 0 at the last, so the next buffer starts silent.
        var left = MixLeft(mixer, 100);
        Assert.InRange(left[0], 0.98f, 1f);
        Assert.InRange(left[50], 0.45f, 0.55f);
        Assert.Equal(0f, left[99], 5);
        Assert.Equal(0f, MixLeft(mixer, 10)[0]);
    }

    [Fact]
    public void Pan_moves_the_sound_between_channels_and_output_is_clipped()
    {
        var (w, mixer) = NewWorld();
        var s = Emitter(w, Constant(1f, 100));
        s.panStereo = -1f;
        s.Play();
        Emitter(w, Constant(0.9f, 100)).Play();
        Emitter(w, Constant(0.9f, 100)).Play();
        var buf = new float[20];
        mixer.Mix(buf, 10);
        Assert.Equal(1f, buf[0]);        // 1 + 0.9 + 0.9 clipped
        Assert.Equal(1f, buf[1]);        // 0.9 + 0.9 clipped
        var pcm = new short[20];
        Emitter(w, Constant(0.9f, 100), "late").Play();
        mixer.Mix(pcm, 10);
        // Four voices now add up to 3.7 on the left; the 16-bit path must limit the sum before
        // converting, or it could wrap to a wrong value.
        Assert.Equal(short.MaxValue, pcm[0]);
    }
}
