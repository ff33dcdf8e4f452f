/*
 * Checks timing to the frame, at 44100 frames per second. Most tests advance the clock by mixing
 * buffers of known size and compare the samples heard with the positions the sources report; the
 * last one lets World.Step drive it through the headless backend. AudioListener.pause is static
 * and so shared between tests, which matters to any test that sets it. Expected values come from
 * ramp or impulse clips, where a slip of one frame changes the result.
 */
using static HordeRunner.Engine.Tests.Audio.AudioTestKit;

namespace HordeRunner.Engine.Tests.Audio;

/// <summary>The sound clock: delayed starts, pauses, and stems that must stay in step.</summary>
public class AudioTimingTests
{
    [Fact]
    public void PlayDelayed_starts_on_the_exact_frame_of_the_delay()
    {
        var (w, mixer) = NewWorld();
        var s = Emitter(w, Constant(0.5f, 1000));
        s.PlayDelayed(0.01f);                       // 441 frames
        Assert.True(s.isPlaying);
        var a = MixLeft(mixer, 400);
        var b = MixLeft(mixer, 100);
        Assert.All(a, v => Assert.Equal(0f, v));
        // b starts at frame 400, so b[40] is frame 440, the last silent one, and b[41] is frame
        // 441. Of the 500 frames mixed, 59 belong to the clip.
        Assert.Equal(0f, b[40]);
        Assert.Equal(0.5f, b[41]);
        Assert.Equal(59, s.timeSamples);
    }

    [Fact]
    public void Listener_pause_holds_every_position_and_delay_until_lifted()
    {
        var (w, mixer) = NewWorld();
        var main = Emitter(w, Ramp(1000));
        main.Play();
        var delayed = Emitter(w, Constant(0.25f, 1000), "delayed");
        // Dividing by the rate expresses a delay of exactly 100 frames in seconds; 50 of them pass
        // before the pause.
        delayed.PlayDelayed(100 / 44100f);
        main.PlayOneShot(Constant(0.5f, 200));
        MixLeft(mixer, 50);

        AudioListener.pause = true;
        Assert.True(mixer.paused);
        var silent = MixLeft(mixer, 500);
        Assert.All(silent, v => Assert.Equal(0f, v));
        // The 500 paused frames must not count: the position stays at the 50 frames mixed before.
        Assert.Equal(50, main.timeSamples);
        Assert.True(main.isPlaying);

        AudioListener.pause = false;
        var left = MixLeft(mixer, 60);
        Assert.Equal(0.05f + 0.5f, left[0], 5);            // ramp resumes at sample 50, one-shot too
        Assert.Equal(0.099f + 0.5f, left[49], 5);
        Assert.Equal(0.1f + 0.5f + 0.25f, left[50], 5);    // the delayed voice waited its last 50 frames
    }

    [Fact]
    public void Emitter_pause_holds_only_that_emitter_and_unpause_resumes_in_place()
    {
        var (w, mixer) = NewWorld();
        var a = Emitter(w, Ramp(1000), "a");
        var b = Emitter(w, Constant(0.5f, 1000), "b");
        a.Play(); b.Play();
        MixLeft(mixer, 100);
        a.Pause();
        Assert.False(a.isPlaying);
        // During this buffer only b is heard; a resumes below at sample 100 of its ramp, worth
        // 0.1.
        var left = MixLeft(mixer, 100);
        Assert.Equal(0.5f, left[10], 5);
        Assert.Equal(100, a.timeSamples);
        a.UnPause();
        Assert.Equal(0.5f + 0.1f, MixLeft(mixer, 10)[0], 5);
    }

    [Fact]
    public void An_emitter_that_ignores_the_listener_pause_keeps_playing()
    {
        var (w, mixer) = NewWorld();
        var click = Emitter(w, Constant(0.5f, 1000));
        click.ignoreListenerPause = true;
        // The pause is already on when Play is called, so starting during a pause is covered as
        // well as continuing through one.
        AudioListener.pause = true;
        click.Play();
        Assert.Equal(0.5f, MixLeft(mixer, 10)[0]);
    }

    [Fact]
    public void Stems_started_together_stay_sample_aligned_through_loops_pauses_and_odd_buffer_sizes()
    {
        var (w, mixer) = NewWorld();
        const int n = 1000;
        // One impulse at the same sample in each stem: aligned they sum to 0.75, while a slip of
        // one frame would show as separate 0.25 and 0.5 values.
        var a = new float[n]; a[123] = 0.25f;
        var b = new float[n]; b[123] = 0.5f;
        var stemA = Emitter(w, new AudioClip("a", a), "stemA");
        var stemB = Emitter(w, new AudioClip("b", b), "stemB");
        stemA.loop = stemB.loop = true;
        stemA.Play(); stemB.Play();

        var heard = new List<(int frame, float value)>();
        int frame = 0;
        // The sizes straddle the 1000-sample loop at irregular points. Those of 3 and 1024 are
        // mixed while paused.
        foreach (int size in new[] { 77, 512, 3, 1024, 999, 250, 1, 1200 })
        {
            if (size == 3) AudioListener.pause = true;
            if (size == 999) AudioListener.pause = false;
            var left = MixLeft(mixer, size);
            for (int i = 0; i < size; i++) if (left[i] != 0) heard.Add((frame + i, left[i]));
            // Paused buffers are left out of the count, so frame follows the clip position and the
            // modulo check below holds. The 3039 running frames contain the impulse at 123, 1123
            // and 2123.
            if (!mixer.paused) frame += size;
            Assert.Equal(stemA.timeSamples, stemB.timeSamples);
        }
        Assert.NotEmpty(heard);
        Assert.All(heard, h => Assert.Equal(0.75f, h.value, 6));       // never apart
        Assert.All(heard, h => Assert.Equal(123, h.frame % n));
    }

    [Fact]
    public void Setting_time_lines_a_later_stem_up_with_a_running_one()
    {
        var (w, mixer) = NewWorld();
        var first = Emitter(w, Ramp(1000), "first");
        first.loop = true;
        first.Play();
        MixLeft(mixer, 333);
        var second = Emitter(w, Ramp(1000), "second");
        second.loop = true;
        // The position passes through seconds and must come back as the same frame, 333. It is set
        // before Play, which has to start from it instead of from zero.
        second.time = first.time;
        second.Play();
        Assert.Equal(first.timeSamples, second.timeSamples);
        var left = MixLeft(mixer, 10);
        Assert.Equal(2 * 0.333f, left[0], 5);
    }

    [Fact]
    public void Headless_backend_runs_the_sound_clock_at_the_frames_real_time()
    {
        var w = new World(new Backends { audio = new HeadlessAudio() });
        var mixer = AudioSystem.For(w);
        var s = Emitter(w, Constant(0.5f, 4410));               // 0.1 s
        s.Play();
        w.time.timeScale = 0f;                                  // sound follows real time, not game time
        // Each step of 0.01 s is 441 frames, so five give 2205, half the clip. Six more bring the
        // total to 4851, past its 4410 samples.
        for (int i = 0; i < 5; i++) w.Step(0.01f);
        Assert.Equal(2205, mixer.framesMixed);
        Assert.True(s.isPlaying);
        for (int i = 0; i < 6; i++) w.Step(0.01f);
        Assert.False(s.isPlaying);
    }
}
