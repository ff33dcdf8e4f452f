using static HordeRunner.Engine.Tests.Audio.AudioTestKit;

namespace HordeRunner.Engine.Tests.Audio;

/// <summary>Headless runs advance the voices without mixing; every position, delayed start, loop
/// and finished one-shot must come out exactly as mixing would have left it.</summary>
public class AdvanceTests
{
    /// <summary>The same set of voices in one world: loops, one-shots, delays, odd pitches, a paused one.</summary>
    /// <param name="lengthsOnly">Clips that know only their lengths, as a silent process keeps them.</param>
    static (AudioSystem mixer, AudioSource[] voices) Scene(bool lengthsOnly = false)
    {
        var (w, mixer) = NewWorld();
        AudioClip C(AudioClip c) => lengthsOnly ? AudioClip.LengthOnly(c.name, c.samples) : c;
        var voices = new[]
        {
            Emitter(w, C(Ramp(1000)), "loop"), Emitter(w, C(Ramp(733)), "pitched loop"), Emitter(w, C(Constant(0.2f, 900)), "once"),
            Emitter(w, C(Constant(0.3f, 500)), "delayed"), Emitter(w, C(Ramp(2000)), "slow"), Emitter(w, C(Ramp(400)), "shots"),
        };
        voices[0].loop = true; voices[0].Play();
        voices[1].loop = true; voices[1].pitch = 1.37f; voices[1].Play();
        voices[2].Play();
        voices[3].PlayDelayed(0.013f);
        voices[4].pitch = 0.61f; voices[4].Play();
        voices[5].pitch = 1.9f;
        voices[5].PlayOneShot(C(Ramp(300)), 0.5f);
        voices[5].PlayOneShot(C(Constant(1f, 5000)), 0.5f);
        return (mixer, voices);
    }

    static string State(AudioSystem mixer, AudioSource[] voices) =>
        string.Join("; ", voices.Select(v => $"{v.sceneObject.name}: {v.isPlaying} at {v.timeSamples} ({v.time:R})"))
        + $"; one-shots {mixer.activeOneShotCount}; clock {mixer.framesMixed}";

    public enum Other { Advanced, AdvancedLengthsOnly, MixedLengthsOnly }

    [Theory]
    [InlineData(735, 40, Other.Advanced)]     // a 60 Hz frame's worth at a time
    [InlineData(441, 90, Other.Advanced)]
    [InlineData(1024, 30, Other.Advanced)]
    [InlineData(7, 500, Other.Advanced)]      // tiny steps across every boundary
    // Clips without samples: headless advancing, and a mixer that is asked for sound all the same.
    [InlineData(735, 40, Other.AdvancedLengthsOnly)]
    [InlineData(7, 500, Other.AdvancedLengthsOnly)]
    [InlineData(735, 40, Other.MixedLengthsOnly)]
    [InlineData(7, 500, Other.MixedLengthsOnly)]
    public void Advancing_leaves_every_voice_where_mixing_leaves_it(int framesPerCall, int calls, Other other)
    {
        bool lengthsOnly = other != Other.Advanced;
        var (mixed, a) = Scene();
        var (advanced, b) = Scene(lengthsOnly);
        var buffer = new float[framesPerCall * 2];
        var silent = new float[framesPerCall * 2];
        for (int i = 0; i < calls; i++)
        {
            if (i == calls / 3) { a[4].Pause(); b[4].Pause(); }
            if (i == calls / 2)
            {
                a[4].UnPause(); b[4].UnPause();
                a[2].PlayOneShot(Ramp(120)); b[2].PlayOneShot(lengthsOnly ? AudioClip.LengthOnly("r", 120) : Ramp(120));
            }
            mixed.Mix(buffer, framesPerCall);
            if (other == Other.MixedLengthsOnly)
            {
                advanced.Mix(silent, framesPerCall);
                Assert.All(silent, v => Assert.Equal(0f, v));
            }
            else advanced.Advance(framesPerCall);
            Assert.Equal(State(mixed, a), State(advanced, b));
        }
        // The scene really moved through its events: something ended, the loops wrapped.
        Assert.False(a[2].isPlaying && a[3].isPlaying && mixed.activeOneShotCount == 2, State(mixed, a));
    }

    [Fact]
    public void A_mixed_buffer_after_advancing_sounds_as_if_it_had_been_mixed_all_along()
    {
        var (mixed, a) = Scene();
        var (advanced, b) = Scene();
        for (int i = 0; i < 20; i++) { MixLeft(mixed, 735); advanced.Advance(735); }
        Assert.Equal(MixLeft(mixed, 512), MixLeft(advanced, 512));
    }
}
