using System.Diagnostics;

namespace HordeRunner.Runner.Raylib;

/// <summary>Keeps a sound device's requests to the wall clock. A real device asks for frames as fast as
/// it plays them; ALSA's null device (the silent one the tests use) asks again at once, so its thread
/// would spin a whole core for every game window open, on the machine the tests share. A device that
/// gets further ahead of real time than any real device's buffer waits for the clock.</summary>
public sealed class DevicePacer
{
    /// <summary>How far ahead of real time a device may ask before it waits: more than real devices buffer.</summary>
    public const double MaxLeadSeconds = 0.5;

    readonly int m_SampleRate;
    long m_StartTicks = -1, m_Frames;

    public DevicePacer(int sampleRate) => m_SampleRate = sampleRate;

    /// <summary>Counts a request of <paramref name="frames"/> made at <paramref name="nowTicks"/> (stopwatch
    /// ticks) and returns how many milliseconds the device's thread should wait before the next.</summary>
    public int Requested(int frames, long nowTicks)
    {
        if (m_StartTicks < 0) m_StartTicks = nowTicks;
        m_Frames += frames;
        double elapsed = (nowTicks - m_StartTicks) / (double)Stopwatch.Frequency;
        double ahead = (double)m_Frames / m_SampleRate - elapsed - MaxLeadSeconds;
        return ahead > 0 ? (int)Math.Ceiling(ahead * 1000) : 0;
    }
}
