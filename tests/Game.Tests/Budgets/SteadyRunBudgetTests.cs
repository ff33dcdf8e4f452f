using HordeRunner.Game.Tests.Bot;

namespace HordeRunner.Game.Tests.Budgets;

/// <summary>The shipped game, played by the bot: once the track is laid and the coins pooled, running
/// allocates nothing on the managed heap, the bot's own looking and steering included.</summary>
public sealed class SteadyRunBudgetTests : IDisposable
{
    readonly BotHarness m_Game = new(seed: 11);

    public void Dispose() => m_Game.Dispose();

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]   // grouped with no-break spaces, units in Cyrillic: the HUD formats through the table
    public void A_steady_run_allocates_nothing_per_frame(string language)
    {
        Localization.current.Use(language);
        // The wheel's free spin is already taken: whether the bot finds it ready depends on when the
        // network time answers, and its prize (a life, a power-up) would change the run measured.
        PlayerData.Create();
        PlayerData.instance.lastSpinTime = TimeUtils.GetTimeString();
        PlayerData.instance.Save();
        m_Game.PlayUntil(() => m_Game.track != null && m_Game.track.isMoving, 60, "a run to start");
        // Warm-up: every kind of segment, obstacle and coin path gets laid once, pools and lists reach their size.
        m_Game.Play(1200);
        Assert.True(m_Game.track.isMoving, "the bot should still be running after twenty seconds");
        var caption = m_Game.host.world.FindAll<Label>().First(l => l.key == "common.score" && l.sceneObject.activeInHierarchy);
        Assert.Equal(new Localization().Table(language).TryGet("common.score", out var shown) ? shown : null, caption.text);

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

    [Fact]
    public void Every_running_frame_of_ten_minutes_allocates_at_most_a_kilobyte_and_under_eight_bytes_on_average()
    {
        // Every frame the runner runs through counts: those laying segments with their obstacles,
        // zombies and coins, taking pickups, killing zombies and passing segments too.
        PlayerData.Create();
        PlayerData.instance.lastSpinTime = TimeUtils.GetTimeString();
        PlayerData.instance.Save();
        m_Game.PlayUntil(() => m_Game.track != null && m_Game.track.isMoving, 60, "a run to start");
        int madeBefore = m_Game.track.objectPool.madeOnDemand;
        m_Game.Play((int)(600f / Support.GameTestHost.Frame));

        var meter = m_Game.meter;
        Assert.True(meter.movingFrames > 20000, $"only {meter.movingFrames} running frames in ten minutes");
        double average = (double)meter.movingBytes / meter.movingFrames;
        Assert.True(meter.maxMovingFrameBytes <= 1024, $"frame {meter.maxMovingFrameAt} allocated {meter.maxMovingFrameBytes} bytes (average {average:0.00} over {meter.movingFrames} running frames)");
        Assert.True(average < 8, $"{average:0.00} bytes a running frame over {meter.movingFrames} frames (worst {meter.maxMovingFrameBytes})");
        int made = m_Game.track.objectPool.madeOnDemand - madeBefore;
        Assert.True(made == 0, $"{made} copies were made in the middle of a run");
        Assert.DoesNotContain(m_Game.host.log.Lines, l => l.Level == LogLevel.Error);
    }
}
