/*
 * Pins down how a single emitter plays: ending, looping, restarting, one-shots, pitch, and what
 * happens when its object is disabled, destroyed or copied. Tests build a fresh world with
 * AudioTestKit, start voices, and move time forward only by mixing a chosen number of frames. Ramp
 * clips reveal the playback position in the output, while constant clips reveal which voices are
 * summed. The last two tests cover the limit on simultaneous one-shots and the absence of
 * allocations while mixing.
 */
using static HordeRunner.Engine.Tests.Audio.AudioTestKit;

namespace HordeRunner.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_clip_without_loop_ends_and_a_looping_one_wraps_without_a_gap()
    {
        var (w, mixer) = NewWorld();
        var once = Emitter(w, Ramp(100));
        once.Play();
        var left = MixLeft(mixer, 150);
        Assert.Equal(0.99f, left[99], 5);
        Assert.Equal(0f, left[100]);
        Assert.False(once.isPlaying);

        var looped = Emitter(w, Ramp(100));
        looped.loop = true;
        looped.Play();
        // 250 frames through a 100-sample loop make two full passes and half a third. Frame 100 is
        // therefore sample 0 again, frame 249 is sample 49 (0.49), and the next position is 50.
        left = MixLeft(mixer, 250);
        Assert.Equal(0.99f, left[99], 5);
        Assert.Equal(0f, left[100]);
        Assert.Equal(0.01f, left[101], 5);
        Assert.Equal(0.49f, left[249], 5);
        Assert.True(looped.isPlaying);
        Assert.Equal(50, looped.timeSamples);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice()
    {
        var (w, mixer) = NewWorld();
        var s = Emitter(w, Constant(0.1f, 1000));
        s.Play();
        s.PlayOneShot(Constant(0.2f, 50), 1f);
        // These 20 frames leave the first one-shot 30 to go, so in the next buffer it ends at
        // frame 30 and the second, started there, at frame 50.
        MixLeft(mixer, 20);
        s.PlayOneShot(Constant(0.2f, 50), 0.5f);
        var left = MixLeft(mixer, 100);
        Assert.Equal(0.4f, left[0], 5);     // main + first + half of second
        Assert.Equal(0.2f, left[30], 5);    // first has ended after its 50 frames
        Assert.Equal(0.1f, left[50], 5);    // second too
        Assert.Equal(0, mixer.activeOneShotCount);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_one_shot_keeps_the_emitter_playing_until_it_ends()
    {
        var (w, mixer) = NewWorld();
        // With no main clip, isPlaying can only come from the one-shot.
        var s = Emitter(w, null);
        s.PlayOneShot(Constant(0.3f, 30));
        Assert.True(s.isPlaying);
        MixLeft(mixer, 40);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_restarts_a_playing_voice_and_Stop_rewinds()
    {
        var (w, mixer) = NewWorld();
        var s = Emitter(w, Ramp(1000));
        s.Play();
        MixLeft(mixer, 300);
        s.Play();
        // Read before any mixing, so Play itself must reset the position.
        Assert.Equal(0, s.timeSamples);
        MixLeft(mixer, 10);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
        Assert.All(MixLeft(mixer, 10), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(2f, 50)]
    [InlineData(0.5f, 200)]
    public void Pitch_changes_speed(float pitch, int framesToEnd)
    {
        var (w, mixer) = NewWorld();
        var s = Emitter(w, Ramp(100));
        s.pitch = pitch;
        s.Play();
        // 100 samples last 100 / pitch frames: 50 at pitch 2, 200 at 0.5. The checks sit two
        // frames either side of that point, which leaves room for rounding in the fractional
        // position.
        MixLeft(mixer, framesToEnd - 2);
        Assert.True(s.isPlaying);
        MixLeft(mixer, 4);
        Assert.False(s.isPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deactivating_or_destroying_the_object_stops_the_emitter(bool destroy)
    {
        var (w, mixer) = NewWorld();
        var s = Emitter(w, Constant(0.5f, 10000));
        // Loop and a 10000-frame one-shot ensure that neither voice could have ended by itself
        // within the 10 frames mixed.
        s.loop = true;
        s.Play();
        s.PlayOneShot(Constant(0.5f, 10000));
        MixLeft(mixer, 10);
        if (destroy) w.DestroyImmediate(s.sceneObject);
        else s.sceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, mixer.activeSourceCount);
        Assert.Equal(0, mixer.activeOneShotCount);
        Assert.All(MixLeft(mixer, 10), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Play_on_enable_starts_each_time_the_object_comes_back()
    {
        var (w, mixer) = NewWorld();
        var so = w.CreateObject("loop");
        // The object is inactive before the component is added, so the clip and playOnEnable are
        // in place before the first enabling.
        so.SetActive(false);
        var s = so.AddComponent<AudioSource>();
        s.clip = Constant(0.5f, 100);
        s.playOnEnable = true;
        Assert.False(s.isPlaying);
        so.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, MixLeft(mixer, 5)[0]);
    }

    [Fact]
    public void Playing_on_an_inactive_emitter_is_refused_with_a_warning()
    {
        var (w, _) = NewWorld();
        var s = Emitter(w, Constant(0.5f, 100));
        s.sceneObject.SetActive(false);
        // Capture starts after the deactivation, so the single warning counted below comes from
        // Play.
        using var log = Log.StartCapture();
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_copy_of_a_playing_object_starts_silent()
    {
        var (w, mixer) = NewWorld();
        var s = Emitter(w, Constant(0.5f, 1000));
        s.Play();
        MixLeft(mixer, 100);
        var copy = w.Instantiate(s.sceneObject).GetComponent<AudioSource>();
        Assert.False(copy.isPlaying);
        Assert.Equal(0, copy.timeSamples);
        // Only the source object's voice is registered; the copy has neither inherited nor started
        // one.
        Assert.Equal(1, mixer.activeSourceCount);
    }

    [Fact]
    public void When_every_one_shot_voice_is_busy_the_most_finished_one_gives_way()
    {
        var (w, mixer) = NewWorld();
        var s = Emitter(w, null);
        s.PlayOneShot(Constant(0.001f, 1000));               // will be the most finished
        MixLeft(mixer, 500);
        // Starting at 1 counts the half-played shot above, so the loop fills the last free voice
        // and the next call finds none.
        for (int i = 1; i < AudioSystem.MaxOneShots; i++) s.PlayOneShot(Constant(0.001f, 1000));
        s.PlayOneShot(Constant(0.5f, 1000));
        Assert.Equal(AudioSystem.MaxOneShots, mixer.activeOneShotCount);
        // The new shot gives 0.5 and 63 remaining ones give 0.001 each, 0.563 in all. This ties
        // the test to a limit of 64, and a refused newcomer would leave only 0.064.
        Assert.Equal(0.5f + 63 * 0.001f, MixLeft(mixer, 1)[0], 4);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var (w, mixer) = NewWorld();
        var m = AudioMixer.CreateStandard();
        var clip = Ramp(5000);
        // The index spreads the voices over loop or no loop, two groups and two pitches, so the
        // measured loop covers these combinations, including one-shot clips that run out.
        for (int i = 0; i < 8; i++)
        {
            var s = Emitter(w, clip, "e" + i);
            s.loop = i % 2 == 0;
            s.pitch = i % 3 == 0 ? 1.3f : 1f;
            s.outputAudioMixerGroup = m.FindGroup(i % 2 == 0 ? "Music" : "SFX");
            s.Play();
        }
        var one = w.FindFirst<AudioSource>();
        var f = new float[2048];
        var pcm = new short[2048];
        mixer.Mix(pcm, 1024);                                // warm up the 16-bit scratch buffer
        // Taken after the setup and warm-up, so only the loop below is measured. Anything added
        // inside that loop must itself be free of allocations, or the test fails for the wrong
        // reason.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            // Each pass mixes 1024 + 735 frames, so ten passes give 17590 frames, ample for a
            // 5000-sample shot to end and its voice to be reused while the clock runs.
            if (i % 10 == 0) one.PlayOneShot(clip, 0.5f);
            if (i % 50 == 0) m.SetFloat("MusicVolume", -i / 10f);
            if (i == 250) AudioListener.pause = true;
            if (i == 260) AudioListener.pause = false;
            mixer.Mix(f, 1024);
            mixer.Mix(pcm, 735);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
