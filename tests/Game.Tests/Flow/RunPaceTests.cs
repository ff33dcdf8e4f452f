using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Flow;

/// <summary>The shipped run gets visibly faster in its first two minutes, and tops out at its maximum.</summary>
public sealed class RunPaceTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    [Fact]
    public void The_speed_climbs_from_the_minimum_to_well_above_it_within_two_minutes()
    {
        m_Kit.StartRun();
        var track = m_Kit.track;
        Assert.Equal(track.minSpeed, track.speed, 2);
        var seen = new List<float>();
        for (int minute = 0; minute < 4; minute++)
        {
            m_Kit.host.StepSeconds(30f);
            seen.Add(track.speed);
        }
        // Half a minute in the pace has picked up; at two minutes it is close to double the start.
        Assert.True(seen[0] > track.minSpeed + 0.8f, $"speeds every 30 s: {string.Join(", ", seen)}");
        Assert.True(seen[3] > track.minSpeed * 1.7f && seen[3] <= track.maxSpeed, $"speeds every 30 s: {string.Join(", ", seen)}");
        m_Kit.host.StepSeconds(120f);
        Assert.Equal(track.maxSpeed, track.speed, 1);
    }
}
