namespace HordeRunner.Engine.Audio.Mixing;

/// <summary>A silent audio backend that still runs the mixer at the pace of the frames' real time,
/// so in headless runs one-shots end, delayed starts happen and positions move as with a device.</summary>
public sealed class HeadlessAudio : IAudioBackend
{
    double m_Owed;

    public bool isAvailable => false;

    public void Update(World world)
    {
        m_Owed += world.time.unscaledDeltaTime * (double)AudioSystem.SampleRate;
        // Frame times are floats: allow a hair of rounding so 0.01 s is 441 frames, not 440.
        int frames = (int)(m_Owed + 1e-3);
        if (frames <= 0) return;
        m_Owed -= frames;
        AudioSystem.For(world).Advance(frames);
    }
}
