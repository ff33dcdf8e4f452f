
namespace HordeRunner.Game.Tests.App;

/// <summary>The window's ticks fall on a fixed beat, so a slow frame is made up by the next ones and
/// a second still holds its 60 frames; only after a long stall does the beat start again.</summary>
public class FramePacingTests
{
    const long Tick = 1000;

    [Theory]
    [InlineData(0, 5000, 6000)]                        // the first frame: one tick after its start
    [InlineData(10000, 10000, 11000)]                   // on time
    [InlineData(10000, 12500, 11000)]                   // late: the next deadline stays on the beat (no wait)
    [InlineData(10000, 10000 + GameHost.CatchUpTicks * Tick, 11000)]      // as late as is made up
    [InlineData(10000, 10001 + GameHost.CatchUpTicks * Tick, 17001)]      // a stall: the beat starts again
    public void The_next_deadline_follows_the_beat_unless_the_frame_is_far_behind(long previous, long frameStart, long expected)
        => Assert.Equal(expected, GameHost.NextDeadline(previous, frameStart, Tick));

    [Fact]
    public void Sixty_ticks_with_a_slow_frame_among_them_still_end_one_second_after_the_first()
    {
        // Frames of 5 ms work, one of 40 ms: waiting for each deadline, the 60th ends on the beat.
        long now = 0, deadline = 0, tick = 16_667;
        for (int frame = 0; frame < 60; frame++)
        {
            long start = now;
            now += frame == 10 ? 40_000 : 5_000;
            deadline = GameHost.NextDeadline(deadline, start, tick);
            now = Math.Max(now, deadline);
        }
        Assert.Equal(60 * tick, now);
    }
}
