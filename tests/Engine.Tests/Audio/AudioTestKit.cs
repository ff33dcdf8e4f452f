namespace HordeRunner.Engine.Tests.Audio;

/// <summary>Small helpers: emitters in a fresh world and clips with known samples.</summary>
internal static class AudioTestKit
{
    public static (World world, AudioSystem mixer) NewWorld()
    {
        var w = new World();
        return (w, AudioSystem.For(w));
    }

    public static AudioSource Emitter(World w, AudioClip clip, string name = "emitter")
    {
        var s = w.CreateObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>A clip whose every sample is <paramref name="value"/>.</summary>
    public static AudioClip Constant(float value, int samples, string name = "dc")
    {
        var d = new float[samples];
        Array.Fill(d, value);
        return new AudioClip(name, d);
    }

    /// <summary>Sample i is i / samples: position shows in the output.</summary>
    public static AudioClip Ramp(int samples, string name = "ramp")
    {
        var d = new float[samples];
        for (int i = 0; i < samples; i++) d[i] = i / (float)samples;
        return new AudioClip(name, d);
    }

    /// <summary>Left channel of <paramref name="frames"/> mixed frames.</summary>
    public static float[] MixLeft(AudioSystem m, int frames)
    {
        var buf = new float[frames * 2];
        m.Mix(buf, frames);
        var left = new float[frames];
        for (int i = 0; i < frames; i++) left[i] = buf[2 * i];
        return left;
    }
}
