
namespace HordeRunner.Game.Tests.App;

/// <summary>The lock-free ring between the game thread's mixer and the sound device's thread.</summary>
public class PcmRingTests
{
    /// <summary>
    /// The second channel is the negative of the first, so Frames(1, 2) is 1, -1, 2, -2 and a shift
    /// by one sample shows.
    /// </summary>
    static short[] Frames(int first, int count)
    {
        var s = new short[count * 2];
        for (int i = 0; i < count; i++) { s[2 * i] = (short)(first + i); s[2 * i + 1] = (short)-(first + i); }
        return s;
    }

    static short[] Read(PcmRing ring, int frames)
    {
        var o = new short[frames * 2];
        ring.Read(o, frames);
        return o;
    }

    [Fact]
    public void Frames_come_out_in_order_across_the_wrap_and_silence_fills_an_underrun()
    {
        var ring = new PcmRing(10);
        Assert.Equal(6, ring.Write(Frames(1, 6), 6));
        Assert.Equal(Frames(1, 4), Read(ring, 4));
        Assert.Equal(8, ring.Write(Frames(7, 8), 8));     // wraps round the end
        Assert.Equal(10, ring.queued);
        Assert.Equal(0, ring.Write(Frames(99, 3), 3));    // full: nothing queued is overwritten
        // Frames 5 and 6 were left from the first write and 7 to 14 came with the second.
        Assert.Equal(Frames(5, 10), Read(ring, 10));
        var tail = Read(ring, 3);
        Assert.All(tail, v => Assert.Equal(0, v));
        Assert.Equal(3, ring.underrunFrames);
        // 4 + 10 = 14: the three silent frames count as underrun, not as read.
        Assert.Equal(14, ring.framesRead);
    }

    [Fact]
    public void A_reader_thread_gets_every_frame_once_while_the_writer_keeps_writing()
    {
        var ring = new PcmRing(64);
        const int total = 20000;
        var got = new List<short>(total);
        var reader = new Thread(() =>
        {
            var buf = new short[2 * 16];
            while (got.Count < total)
            {
                int before = (int)ring.framesRead;
                ring.Read(buf, 16);
                // Only this many of the 16 frames are real; the rest is silence and must not be
                // collected.
                int n = (int)ring.framesRead - before;
                for (int i = 0; i < n; i++) got.Add(buf[2 * i]);
            }
        });
        reader.Start();
        int next = 0;
        while (next < total)
        {
            int n = Math.Min(7, total - next);
            var chunk = Frames(next % 30000, n);
            // Write may take fewer than n, so next moves by what was accepted and the remainder is
            // sent again.
            next += ring.Write(chunk, n);
        }
        Assert.True(reader.Join(TimeSpan.FromSeconds(20)), "the reader stalled");
        for (int i = 0; i < total; i++) Assert.Equal((short)(i % 30000), got[i]);
    }
}
