using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Character;

/// <summary>A lane change in the shipped game is quick enough to dodge with: a sluggish one left the
/// runner between lanes for over a second, into the bus he was dodging.</summary>
public sealed class LaneChangeFeelTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void The_runner_is_in_the_next_lane_within_a_third_of_a_second_and_stays_there(int direction)
    {
        m_Kit.StartRun();
        var runner = m_Kit.character;
        float lane = m_Kit.track.laneOffset;
        float start = runner.transform.position.X;
        runner.ChangeLane(direction);
        m_Kit.host.StepSeconds(0.1f);
        float early = (runner.transform.position.X - start) * direction;
        Assert.True(early > 0.2f * lane && early < 0.95f * lane, $"after 0.1 s the runner has moved {early:0.00} of {lane}: it should be on its way, not there at once");
        m_Kit.host.StepSeconds(0.24f);
        float moved = (runner.transform.position.X - start) * direction;
        Assert.InRange(moved, 0.9f * lane, 1.02f * lane);
        m_Kit.host.StepSeconds(1f);
        Assert.Equal(start + direction * lane, runner.transform.position.X, 2);
    }
}
