using HordeRunner.Engine;
using HordeRunner.Game.Tests.Bot;

namespace HordeRunner.Game.Tests.Budgets;

/// <summary>The shipped game, played by the bot: once the track is laid and the coins pooled, running
/// allocates nothing on the managed heap, the bot's own looking and steering included.</summary>
public sealed class SteadyRunBudgetTests : IDisposable
{
    readonly BotHarness m_Game = new(seed: 11);

    public void Dispose() => m_Game.Dispose();

    [Fact]
    public void A_steady_run_allocates_nothing_per_frame()
    {
        // The wheel's free spin is already taken: whether the bot finds it ready depends on when the
        // network time answers, and its prize (a life, a power-up) would change the run measured.
        PlayerData.Create();
        PlayerData.instance.lastSpinTime = TimeUtils.GetTimeString();
        PlayerData.instance.Save();
        m_Game.PlayUntil(() => m_Game.track != null && m_Game.track.isMoving, 60, "a run to start");
        // Warm-up: every kind of segment, obstacle and coin path gets laid once, pools and lists reach their size.
        m_Game.Play(1200);
        Assert.True(m_Game.track.isMoving, "the bot should still be running after twenty seconds");

        long before = m_Game.meter.steadyRunBytes, framesBefore = m_Game.meter.steadyRunFrames;
        long threadBefore = GC.GetAllocatedBytesForCurrentThread();
        int steady = 0;
        for (int i = 0; i < 600 && m_Game.track.isMoving; i++)
        {
            m_Game.Frame();
            steady = (int)(m_Game.meter.steadyRunFrames - framesBefore);
        }
        long bytes = m_Game.meter.steadyRunBytes - before;
        Assert.True(steady >= 300, $"only {steady} steady frames were measured");
        Assert.True(bytes == 0, $"{bytes} bytes over {steady} steady frames ({(double)bytes / steady:0.0} per frame, worst frame {m_Game.meter.maxSteadyFrameBytes}); all frames: {GC.GetAllocatedBytesForCurrentThread() - threadBefore}");
        Assert.DoesNotContain(m_Game.host.log.Lines, l => l.Level == LogLevel.Error);
    }
}
