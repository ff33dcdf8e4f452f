using System.Diagnostics;

namespace HordeRunner.Game.Tests.App;

/// <summary>The sound device's requests are held to the wall clock only when they run ahead of it.</summary>
public class DevicePacerTests
{
    const int Rate = 44100, Chunk = 1024;

    static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);

    [Theory]
    // A real device: each request comes when the frames before it have played.
    [InlineData("real time", 1.0)]
    // A device that has fallen behind (a stall) catches up without waiting.
    [InlineData("behind", 3.0)]
    public void A_device_no_faster_than_real_time_never_waits(string what, double secondsPerChunkTime)
    {
        var pacer = new DevicePacer(Rate);
        for (int i = 0; i < 2000; i++)
        {
            double now = i * secondsPerChunkTime * Chunk / Rate;
            Assert.True(pacer.Requested(Chunk, Ticks(now)) == 0, $"{what}: request {i} waited");
        }
    }

    [Fact]
    public void A_device_that_asks_at_once_waits_out_what_it_is_ahead_beyond_the_lead()
    {
        var pacer = new DevicePacer(Rate);
        int first = -1;
        for (int i = 0; i < 100; i++)
        {
            int wait = pacer.Requested(Chunk, Ticks(0));
            double ahead = (i + 1) * (double)Chunk / Rate - DevicePacer.MaxLeadSeconds;
            Assert.Equal(ahead > 0 ? (int)Math.Ceiling(ahead * 1000) : 0, wait);
            if (wait > 0 && first < 0) first = i;
        }
        // Half a second of frames goes out at once, then each request waits about its own length.
        Assert.Equal((int)(DevicePacer.MaxLeadSeconds * Rate / Chunk), first);
        Assert.InRange(pacer.Requested(Chunk, Ticks(0)) - pacer.Requested(Chunk, Ticks(0)), -24, -23);
    }
}
