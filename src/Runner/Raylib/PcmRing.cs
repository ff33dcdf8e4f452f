namespace HordeRunner.Runner.Raylib;

/// <summary>Interleaved stereo 16-bit frames passed from the game thread (the only writer) to the
/// sound device's thread (the only reader) without a lock: each side moves only its own counter,
/// and reads the other's with a volatile read. The reader gets silence when the writer is behind.</summary>
public sealed unsafe class PcmRing
{
    readonly short[] m_Samples;
    readonly int m_Frames;
    long m_Written, m_Read;

    public PcmRing(int frames)
    {
        m_Frames = frames;
        m_Samples = new short[frames * 2];
    }

    public int capacity => m_Frames;
    /// <summary>Frames written but not yet read.</summary>
    public int queued => (int)(Volatile.Read(ref m_Written) - Volatile.Read(ref m_Read));
    public long framesRead => Volatile.Read(ref m_Read);
    /// <summary>Frames of silence the reader had to make up because nothing was queued.</summary>
    public long underrunFrames { get; private set; }

    /// <summary>Game thread: copies up to <paramref name="frames"/> frames in; returns how many fitted.</summary>
    public int Write(ReadOnlySpan<short> interleaved, int frames)
    {
        long w = m_Written, r = Volatile.Read(ref m_Read);
        int room = m_Frames - (int)(w - r);
        int n = Math.Min(frames, room);
        int at = (int)(w % m_Frames);
        int first = Math.Min(n, m_Frames - at);
        interleaved.Slice(0, first * 2).CopyTo(m_Samples.AsSpan(at * 2));
        interleaved.Slice(first * 2, (n - first) * 2).CopyTo(m_Samples.AsSpan(0));
        Volatile.Write(ref m_Written, w + n);
        return n;
    }

    /// <summary>Device thread: fills <paramref name="frames"/> frames at <paramref name="output"/>, with
    /// silence past what is queued.</summary>
    public void Read(short* output, int frames) => Read(new Span<short>(output, frames * 2), frames);

    public void Read(Span<short> o, int frames)
    {
        long r = m_Read, w = Volatile.Read(ref m_Written);
        int n = (int)Math.Min(frames, w - r);
        int at = (int)(r % m_Frames);
        int first = Math.Min(n, m_Frames - at);
        m_Samples.AsSpan(at * 2, first * 2).CopyTo(o);
        m_Samples.AsSpan(0, (n - first) * 2).CopyTo(o.Slice(first * 2));
        o.Slice(n * 2).Clear();
        if (n < frames) underrunFrames += frames - n;
        Volatile.Write(ref m_Read, r + n);
    }
}
